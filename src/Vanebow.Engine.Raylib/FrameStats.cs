namespace Vanebow.Engine.Raylib;

/// <summary>
/// Counters of the frame being drawn, read by the frame-time overlay and the autoplay report. The host
/// opens a frame before its passes draw; the renderer counts its GPU draws into it.
/// </summary>
public static class FrameStats
{
    private static int s_drawCalls;
    private static int s_pictures;
    private static int s_sprites;

    /// <summary>Draw calls of the last finished frame.</summary>
    public static int LastDrawCalls { get; private set; }

    /// <summary>Draw calls counted so far in the frame being drawn.</summary>
    public static int CurrentDrawCalls => s_drawCalls;

    /// <summary>Counts one GPU draw (a mesh, or a flush of the immediate-mode batch).</summary>
    public static void CountDrawCall() => s_drawCalls++;

    /// <summary>Counts <paramref name="n"/> GPU draws at once.</summary>
    public static void CountDrawCalls(int n)
    {
        if (n > 0) s_drawCalls += n;
    }

    /// <summary>Pictures of models drawn in the last finished frame.</summary>
    public static int LastPictures { get; private set; }

    /// <summary>Sprites (particles, blob shadows, line segments) drawn in the last finished frame.</summary>
    public static int LastSprites { get; private set; }

    public static void CountPictures(int n) => s_pictures += Math.Max(0, n);

    public static void CountSprites(int n) => s_sprites += Math.Max(0, n);

    /// <summary>Milliseconds the host took to render the last finished frame (0 before the first).</summary>
    public static double LastRenderMs { get; set; }

    /// <summary>Starts counting a new frame.</summary>
    public static void BeginFrame() => s_drawCalls = s_pictures = s_sprites = 0;

    /// <summary>Keeps the frame's counts as the last frame's.</summary>
    public static void EndFrame()
    {
        LastDrawCalls = s_drawCalls;
        LastPictures = s_pictures;
        LastSprites = s_sprites;
    }
}
