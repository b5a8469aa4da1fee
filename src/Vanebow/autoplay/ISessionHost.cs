namespace Vanebow.Autoplay;

/// <summary>
/// Where <see cref="SessionPlayer"/> runs its frames: headless, or a window that also draws each one. The
/// session's own input (the aiming bot and its taps) is the only input the game reads, in either.
/// </summary>
public interface ISessionHost : IDisposable
{
    /// <summary>One frame of the game at the autoplay's fixed step.</summary>
    void Step();

    /// <summary>Milliseconds the last frame spent drawing (0 headless).</summary>
    double LastRenderMs { get; }

    /// <summary>Draw calls of the last frame (0 headless).</summary>
    int LastDrawCalls { get; }

    /// <summary>True once the window was closed; the run stops there.</summary>
    bool Closed { get; }
}
