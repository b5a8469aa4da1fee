using Vanebow.Profile;

namespace Vanebow.Shop;

/// <summary>
/// The message dialog the shop's windows open (the home screen's OK window). The screen controller
/// sets <see cref="Show"/>; until then a message is written to the log.
/// </summary>
public static class ShopMessage
{
    /// <summary>Opens the OK dialog with a finished text.</summary>
    public static Action<string>? Show;

    /// <summary>The last string-table key opened (tests, diagnostics).</summary>
    public static string LastKey { get; private set; } = "";

    public static void Open(string key)
    {
        LastKey = key;
        string text = Util.StringTable(key);
        Action<string>? show = Show;
        if (show is null)
        {
            Debug.Log("---Shop--- : " + key);
            return;
        }
        try
        {
            show(text);
        }
        catch (Exception e)
        {
            Debug.LogError("---Shop--- : message dialog failed: " + e.Message);
        }
    }

    internal static void Reset()
    {
        Show = null;
        LastKey = "";
    }
}
