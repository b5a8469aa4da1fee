using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop windows' texts from the string table in the current language. Before the tables are loaded (or
/// for a key they lack) the key itself shows, as on the screens.
/// </summary>
internal static class DesktopText
{
    public static string Get(string key, params object?[] args) => Has(key) ? Util.StringTable(key, args) : key;

    /// <summary>The text of <paramref name="key"/>, or <paramref name="fallback"/> without the tables.</summary>
    public static string GetOr(string key, string fallback) => Has(key) ? Util.StringTable(key) : fallback;

    private static bool Has(string key)
    {
        DataManager dm = DataManager.I();
        return dm.IsLoaded && dm.mDStringTable.ContainsKey(key);
    }

    /// <summary>
    /// Writes each label's key in the current language. The desktop windows outlive the scene reload that
    /// follows a language change, so they relabel themselves every time they open.
    /// </summary>
    public static void Relabel(List<(Engine.UI.Text Label, string Key)> labels)
    {
        foreach ((Engine.UI.Text label, string key) in labels)
        {
            if (label != null) label.text = Get(key);
        }
    }

    /// <summary>The caption of a button made by the screens' pill-button builder, remembered under its key.</summary>
    public static void Keep(List<(Engine.UI.Text Label, string Key)> labels, Engine.UI.Button button, string key)
    {
        Engine.UI.Text? caption = button.transform.Find("Caption")?.GetComponent<Engine.UI.Text>();
        if (caption != null) labels.Add((caption, key));
    }
}
