using System.Globalization;

namespace Vanebow.Battle;

/// <summary>
/// The battle HUD's numbers in "N0" (score, gold, combo), each text made once. A battle fills the table before
/// play with the values it is likely to show (small counts, and scores in the combo table's steps), so changing
/// a label in play finds its text ready; any other value is made and kept, within a bound.
/// </summary>
public static class HudNumbers
{
    /// <summary>Texts kept at most (about a megabyte).</summary>
    public const int MaxKept = 24_000;

    private static readonly Dictionary<int, string> s_texts = new();
    private static string s_culture = "";

    /// <summary>The value in "N0" of the current culture.</summary>
    public static string N0(int value)
    {
        CheckCulture();
        if (!s_texts.TryGetValue(value, out string? text))
        {
            text = value.ToString("N0", CultureInfo.CurrentCulture);
            if (s_texts.Count < MaxKept)
            {
                s_texts[value] = text;
            }
        }
        return text;
    }

    /// <summary>Makes the texts of 0..<paramref name="small"/> and of the multiples of <paramref name="step"/> up to <paramref name="scores"/>.</summary>
    public static void Prepare(int small, int step, int scores)
    {
        CheckCulture();
        for (int v = 0; v <= small && s_texts.Count < MaxKept; v++)
        {
            Keep(v);
        }
        if (step <= 0)
        {
            return;
        }
        for (long v = 0; v <= scores && s_texts.Count < MaxKept; v += step)
        {
            Keep((int)v);
        }
    }

    private static void Keep(int v)
    {
        if (!s_texts.ContainsKey(v))
        {
            s_texts[v] = v.ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    // A language change (a reload of "main") can bring other separators.
    private static void CheckCulture()
    {
        string name = CultureInfo.CurrentCulture.Name;
        if (!string.Equals(name, s_culture, StringComparison.Ordinal))
        {
            s_texts.Clear();
            s_culture = name;
        }
    }
}
