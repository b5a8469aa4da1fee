namespace Vanebow.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = "Vanebow";
    public bool VSync { get; init; } = true;
    /// <summary>4x multisampling for smoother model edges.</summary>
    public bool Antialias { get; init; } = true;
    /// <summary>Open the audio device (tests of the window alone switch it off).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Add the standard 3D scene and UI passes.</summary>
    public bool StandardPasses { get; init; } = true;
    /// <summary>Step the game by this many seconds each frame instead of the measured time (0: measured).</summary>
    public float FixedDeltaTime { get; init; }
    /// <summary>No frame-rate cap and no vsync: frames take what drawing them costs (measuring runs).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Restore the window's size and place from the preferences and keep them there at close.</summary>
    public bool RememberPlacement { get; init; }
    /// <summary>Folder for what the window makes once and keeps (the font's glyphs); null keeps nothing.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>Show a loading screen from the moment the window opens until the first game frame.</summary>
    public bool Splash { get; init; } = true;
    /// <summary>
    /// Under a CPU rasteriser, let a frame's picture be rasterised onto the window while the next frame is stepped
    /// and its scene drawn, as a GPU's driver keeps a frame queued; the picture is swapped onto the window when the
    /// next frame reaches its window pass. A GPU swaps every frame at its end either way.
    /// </summary>
    public bool FrameInFlight { get; init; } = true;
    /// <summary>
    /// With a frame in flight on an X11 window, put the frames on the window from a thread of the host's own
    /// instead of the driver's swap, which waits for the X server on the drawing thread (see
    /// <see cref="XWindowPresenter"/>).
    /// </summary>
    public bool ThreadedPresent { get; init; } = true;
    /// <summary>
    /// With <see cref="ThreadedPresent"/>: draw the window pass into textures that the presenting thread reads back
    /// through a second, shared GL context, so the drawing thread neither waits for the rasteriser nor copies the
    /// picture. Where no such context can be made the drawing thread reads the back buffer as before.
    /// </summary>
    public bool ReadBackOnPresentThread { get; init; } = true;
    /// <summary>
    /// Where a CPU rasteriser is certain, start fewer of its threads than there are cores (see
    /// <see cref="SoftwareGl.LimitRasterThreads"/>); the user's own setting wins.
    /// </summary>
    public bool LimitRasterThreads { get; init; } = true;
    /// <summary>Only raylib's errors reach standard output (runs that print a report there).</summary>
    public bool QuietNativeLog { get; init; }
}
