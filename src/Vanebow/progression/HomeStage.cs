using System.Globalization;
using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Particles;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// What the home and menu panels share: the bowman under the screen controller's <c>t_Char</c>, effect
/// restarts, number texts, the lack-of-gold offer, and the one-time log of ids the tables do not hold.
/// </summary>
public static class HomeStage
{
    private static readonly HashSet<string> s_logged = new();

    /// <summary>
    /// Replaces the bowman shown on the home screen with model entry <paramref name="modelIndex"/> (costume id − 1)
    /// and arms him with the bow of the weapon's look. The old model leaves <c>t_Char</c> at once (so the new one
    /// is its first child straight away); it is destroyed at the end of the frame unless <paramref name="atOnce"/>.
    /// </summary>
    public static GameObject? ReplaceCharacter(int modelIndex, bool atOnce)
    {
        Transform? tChar = UIManager.I()?.t_Char;
        if (tChar == null)
        {
            return null;
        }
        if (tChar.childCount > 0)
        {
            GameObject old = tChar.GetChild(0).gameObject;
            if (atOnce)
            {
                EngineObject.DestroyImmediate(old);
            }
            else
            {
                old.SetActive(false);
                old.transform.SetParent(null, false);
                EngineObject.Destroy(old);
            }
        }
        ResourceCon res = ResourceCon.I();
        int id = modelIndex + 1;
        if (id < 1 || id > res.g_Coustume.Count)
        {
            LogUnknownOnce("costume model", id);
            id = 1;
        }
        GameObject? template = res.CostumeModel(id);
        if (template == null)
        {
            return null;
        }
        GameObject model = EngineObject.Instantiate(template, tChar);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localEulerAngles = Vector3.Zero;
        model.GetComponent<AnimationPlayer>()?.Play("idle01");
        UserData.I()?.ArrowLink(model);
        return model;
    }

    /// <summary>The bowman now shown under <c>t_Char</c>, or null.</summary>
    public static GameObject? Character()
    {
        Transform? tChar = UIManager.I()?.t_Char;
        return tChar != null && tChar.childCount > 0 ? tChar.GetChild(0).gameObject : null;
    }

    /// <summary>Shows <paramref name="g"/> and restarts every active particle system in it, so an effect replays from its start.</summary>
    public static void ParticlePlay(GameObject? g)
    {
        if (g == null)
        {
            return;
        }
        g.SetActive(true);
        foreach (ParticleSystem ps in g.GetComponentsInChildren<ParticleSystem>(false))
        {
            ps.Stop(false);
            ps.Clear(false);
            ps.Play(false);
        }
    }

    /// <summary>Opens the ad-gold offer in its lack-of-gold form.</summary>
    public static void LackGold()
    {
        Action<bool>? offer = UIManager.I()?.openAdGoldOffer;
        if (offer == null)
        {
            Debug.LogWarning("---LackGold--- : no ad-gold window in this scene");
            return;
        }
        offer(true);
    }

    /// <summary>Gold, score and prices: thousands separators, no decimals.</summary>
    public static string N0(long value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>The localised text of a key, or the key itself when the tables lack it.</summary>
    public static string Text(string? key) => string.IsNullOrEmpty(key) ? "" : UiKit.S(key);

    /// <summary>Writes one warning per kind and id for a profile entry the tables do not hold; the entry itself stays saved.</summary>
    public static void LogUnknownOnce(string kind, int id)
    {
        string key = kind + " " + id.ToString(CultureInfo.InvariantCulture);
        if (s_logged.Add(key))
        {
            Debug.LogWarning("---Profile--- : unknown " + key + " ignored");
        }
    }

    internal static void ForgetLogged() => s_logged.Clear();

    /// <summary>The wave row at the profile's furthest wave (the last row beyond the table), or null without a table.</summary>
    public static DWaveInfo.data? WaveRowAtMax(UserData user)
    {
        DataManager dm = DataManager.I();
        int count = dm.IsLoaded ? dm.mDWaveInfo.mData.Count : 0;
        if (count == 0)
        {
            return null;
        }
        // Past the last row the battle repeats that row, so it answers for every later position too.
        return dm.mDWaveInfo[Math.Clamp(user.maxWave, 0, count - 1)];
    }
}
