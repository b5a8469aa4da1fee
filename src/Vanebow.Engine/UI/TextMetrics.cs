namespace Vanebow.Engine.UI;

/// <summary>The font measures that text layout uses; a backend installs its font's metrics here.</summary>
public static class TextMetrics
{
    private static IFontMetrics s_current = HeadlessFontMetrics.Instance;

    public static IFontMetrics Current
    {
        get => s_current;
        set
        {
            s_current = value ?? HeadlessFontMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Bumped whenever the metrics change, so cached text layouts rebuild.</summary>
    public static int Version { get; private set; }
}
