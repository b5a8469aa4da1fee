namespace Vanebow.Engine;

/// <summary>Window size in pixels, dots per inch and the sleep setting.</summary>
public static class Screen
{
    public const int NeverSleep = -1;

    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
    public static float dpi { get; internal set; } = 96f;
    public static int sleepTimeout { get; set; } = -2;

    /// <summary>Backends report the window size here.</summary>
    public static void SetSize(int w, int h, float dotsPerInch)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        dpi = dotsPerInch > 0 ? dotsPerInch : 96f;
    }
}
