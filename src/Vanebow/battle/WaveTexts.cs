using System.Globalization;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// The texts a new wave row shows and sends (the HUD's wave title, the funnel event of a new level), made
/// once per level and language, so the spawner's row change in play finds them ready.
/// </summary>
public static class WaveTexts
{
    private static readonly Dictionary<int, string> s_titles = new();
    private static readonly Dictionary<int, string> s_funnel = new();
    private static DataManager.LANGUAGE s_language = (DataManager.LANGUAGE)(-1);

    /// <summary>The HUD's wave title for a level ("STR_UI_GameMode_Wave").</summary>
    public static string Title(int level)
    {
        CheckLanguage();
        if (!s_titles.TryGetValue(level, out string? text))
        {
            text = Util.StringTable("STR_UI_GameMode_Wave", level);
            s_titles[level] = text;
        }
        return text;
    }

    /// <summary>The funnel event name sent when a level is first reached.</summary>
    public static string FunnelEvent(int level)
    {
        if (!s_funnel.TryGetValue(level, out string? text))
        {
            text = "웨이브 " + level.ToString(CultureInfo.InvariantCulture) + "진입";
            s_funnel[level] = text;
        }
        return text;
    }

    /// <summary>Makes the texts of every level of the wave table.</summary>
    public static void Prepare(List<DWaveInfo.data> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            Title(rows[i].level);
            FunnelEvent(rows[i].level);
        }
    }

    private static void CheckLanguage()
    {
        DataManager.LANGUAGE now = DataManager.I().mLANGUAGE;
        if (now != s_language)
        {
            s_titles.Clear();
            s_language = now;
        }
    }
}
