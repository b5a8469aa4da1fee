using Vanebow.Engine.Rendering;

namespace Vanebow.Engine;

/// <summary>
/// Reading back what the window shows. A routine calls <see cref="RequestFrame"/>, waits for the end of the
/// frame, then reads the kept frame with <see cref="ReadPixels"/>. The backend keeps the frame while it draws
/// (after the last pass, before the buffers swap); without a window the frame reads as opaque black of the
/// window's size.
/// </summary>
public static class ScreenCapture
{
    private static Color32[]? s_frame;
    private static int s_frameWidth;
    private static int s_frameHeight;
    private static int s_keptAt = -1;

    /// <summary>True from a request until the backend kept the frame being drawn.</summary>
    public static bool isFrameRequested { get; private set; }

    /// <summary>Asks the backend to keep the frame being drawn now.</summary>
    public static void RequestFrame() => isFrameRequested = true;

    /// <summary>
    /// Called by the backend while it draws a requested frame: the pixels, bottom row first. The array is
    /// kept as given (the backend hands over a fresh one).
    /// </summary>
    public static void KeepFrame(int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            Debug.LogError($"screen capture: frame of {width}x{height} with {pixels.Length} pixels ignored");
            return;
        }
        s_frame = pixels;
        s_frameWidth = width;
        s_frameHeight = height;
        s_keptAt = Time.frameCount;
        isFrameRequested = false;
    }

    /// <summary>
    /// Copies the block (x, y, width, height) of the kept frame (bottom-left origin) into
    /// <paramref name="target"/> at (destX, destY). Parts outside either image are skipped. Without a kept
    /// frame of this frame (no window) the block reads as opaque black.
    /// </summary>
    public static void ReadPixels(Texture2D target, int x, int y, int width, int height, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(target);
        Color32[]? frame = s_keptAt == Time.frameCount ? s_frame : null;
        int fw = frame is null ? Screen.width : s_frameWidth;
        int fh = frame is null ? Screen.height : s_frameHeight;
        var black = new Color32(0, 0, 0, 255);
        for (int row = 0; row < height; row++)
        {
            int sy = y + row, dy = destY + row;
            if (sy < 0 || sy >= fh || dy < 0 || dy >= target.height) continue;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, dx = destX + col;
                if (sx < 0 || sx >= fw || dx < 0 || dx >= target.width) continue;
                target.pixels[dy * target.width + dx] = frame is null ? black : frame[sy * fw + sx];
            }
        }
        isFrameRequested = false;
    }

    /// <summary>A new texture of the window's size holding the kept frame.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var tex = new Texture2D(Screen.width, Screen.height) { name = "ScreenCapture" };
        ReadPixels(tex, 0, 0, Screen.width, Screen.height, 0, 0);
        tex.Apply();
        return tex;
    }

    /// <summary>Forgets requests and frames (tests start from nothing).</summary>
    public static void Reset()
    {
        s_frame = null;
        s_keptAt = -1;
        isFrameRequested = false;
    }
}
