using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests;

/// <summary>A fresh engine and an open window for one test; closes the window and clears the engine after.</summary>
public sealed class WindowTestWorld : IDisposable
{
    private static readonly Lazy<(bool ok, string? reason)> s_display = new(static () =>
    {
        bool ok = RaylibHost.CanOpenWindow(out string? reason);
        return (ok, reason);
    });

    /// <summary>Asked once per test run: a display that is there at the start stays for the run.</summary>
    public static bool HasDisplay => s_display.Value.ok;

    public static string? NoDisplayReason => s_display.Value.reason;

    public WindowTestWorld(RaylibHostOptions? options = null)
    {
        GameHost.ResetEngine();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        EngineSystems.RegisterDefaults();
        Host = new RaylibHost(options ?? new RaylibHostOptions { Audio = false, StandardPasses = false });
        SceneManager.Register("test", static () => { });
        SceneManager.LoadSceneImmediate("test");
    }

    public RaylibHost Host { get; }

    // This test's own folder, deleted with the world: screenshots add up over many runs.
    private readonly string _tempDir = Path.Combine(Path.GetTempPath(), "vanebow-window-tests", Guid.NewGuid().ToString("N"));

    public string TempFile(string name)
    {
        Directory.CreateDirectory(_tempDir);
        return Path.Combine(_tempDir, $"{Guid.NewGuid():N}-{name}");
    }

    /// <summary>Colour at pixel (x, y) of a PNG, y from the top.</summary>
    public static (byte r, byte g, byte b) Pixel(string png, int x, int y)
    {
        var image = RL.LoadImage(png);
        try
        {
            var c = RL.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Size and number of distinct colours on a 16 x 16 grid of a PNG.</summary>
    public static (int width, int height, int colours) Survey(string png)
    {
        var image = RL.LoadImage(png);
        try
        {
            var seen = new HashSet<int>();
            for (int gy = 0; gy < 16; gy++)
            {
                for (int gx = 0; gx < 16; gx++)
                {
                    var c = RL.GetImageColor(image, (gx * 2 + 1) * image.Width / 32, (gy * 2 + 1) * image.Height / 32);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            return (image.Width, image.Height, seen.Count);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GameHost.ResetEngine();
        AudioSystem.Device = new HeadlessAudioDevice();
        try
        {
            if (Directory.Exists(_tempDir)) Directory.Delete(_tempDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere: the system's temp clean-up takes it.
        }
    }
}
