using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine.Raylib;

namespace Vanebow;

/// <summary>
/// The window the autoplay sessions play in: the bot's input is the game's, the game steps at the
/// autoplay's fixed delta and frames are drawn as fast as they can be, so their render times are their cost.
/// </summary>
public sealed class WindowSessionHost : ISessionHost
{
    private readonly IInputSource input;

    private WindowSessionHost(RaylibHost window, IInputSource input)
    {
        Window = window;
        this.input = input;
        Input.Source = input;
    }

    /// <summary>
    /// Opens the window (with the font cache in <paramref name="cacheFolder"/> when given); throws
    /// <see cref="InvalidOperationException"/> when none can be opened here.
    /// </summary>
    public static WindowSessionHost Open(IInputSource input, string? cacheFolder = null)
    {
        RaylibHost window;
        try
        {
            window = new RaylibHost(new RaylibHostOptions { FixedDeltaTime = AutoPlayer.FrameDelta, Uncapped = true, QuietNativeLog = true, CacheFolder = cacheFolder });
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"no window could be opened ({e.Message}); leave out --window to play headless", e);
        }
        return new WindowSessionHost(window, input);
    }

    /// <summary>The window itself (screenshots).</summary>
    public RaylibHost Window { get; }

    public double LastRenderMs => Window.LastRenderMs;
    public int LastDrawCalls => Window.LastDrawCalls;
    public bool Closed => Window.ShouldClose;

    public void Step()
    {
        // The window reads its own devices each frame too, but the game listens to the bot, which takes
        // its new state before the frame as it does at the start of a headless frame.
        input.BeginFrame();
        Window.StepFrame();
    }

    public void Dispose() => Window.Dispose();
}
