using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Tests;

/// <summary>
/// What the tests that open the real game window share: where their pictures go, a window with the UI pass,
/// a silent sound bank while they run, waiting for a condition, and a check that a picture shows something.
/// </summary>
internal static class GameWindow
{
    /// <summary>VANEBOW_SHOTS names a folder that keeps the pictures to look at; otherwise a fresh one.</summary>
    public static string ShotFolder(string? otherwise = null)
    {
        string folder = Environment.GetEnvironmentVariable("VANEBOW_SHOTS") is { Length: > 0 } keep
            ? keep
            : otherwise ?? Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A silent window without vertical sync, drawing the UI.</summary>
    public static RaylibHost Open()
    {
        var host = new RaylibHost(new RaylibHostOptions { Audio = false, VSync = false });
        if (!host.Passes.Any(p => p is Vanebow.Engine.Raylib.UI.UiRenderer))
        {
            host.AddPass(new Vanebow.Engine.Raylib.UI.UiRenderer());
        }
        return host;
    }

    /// <summary>Silent audio and an empty sound bank, so a window test does not synthesise every sound.</summary>
    public static void SilenceSound()
    {
        AudioSystem.Device = new HeadlessAudioDevice();
        SoundManager.ClipProvider = () => new List<AudioClip>();
        SoundManager.ForgetInstance();
    }

    /// <summary>Forgets the window's world and puts the real sound bank back: the silent one must not follow later tests.</summary>
    public static void Restore()
    {
        GameHost.ResetEngine();
        AudioSystem.Device = new HeadlessAudioDevice();
        SoundManager.ClipProvider = static () => SoundBank.LoadAll();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 15 s.</summary>
    public static void Until(RaylibHost host, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < 15000, "condition never held");
            host.StepFrame();
        }
    }

    /// <summary>Saves the next frame to <paramref name="path"/> and checks it shows the scene drawn.</summary>
    public static void Shoot(RaylibHost host, string path)
    {
        host.RequestScreenshot(path);
        host.StepFrame();
        Assert.True(host.LastScreenshotSaved);
        AssertDrawn(path, minColours: 4);
    }

    /// <summary>A 16×16 grid of samples across the picture holds at least <paramref name="minColours"/> colours.</summary>
    public static void AssertDrawn(string png, int minColours)
    {
        Assert.True(File.Exists(png), png + " was not written");
        var image = RL.LoadImage(png);
        try
        {
            var seen = new HashSet<int>();
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    var c = RL.GetImageColor(image, (x * 2 + 1) * image.Width / 32, (y * 2 + 1) * image.Height / 32);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            Assert.True(seen.Count >= minColours, png + " looks blank");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
