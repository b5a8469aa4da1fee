using System.Globalization;
using Vanebow.Audio;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The weapon tab of the menu: three abilities (critical strike, death explosion, death projectiles), each
/// bought level by level with gold. Every upgrade is saved before it is shown; the bow on the home screen's
/// bowman follows the weapon's look and a small or big level-up effect plays.
/// </summary>
public sealed class Weapon : Behaviour
{
    public const int Abilities = 3;

    /// <summary>Store keys of the ability levels, by slot.</summary>
    public static readonly string[] LevelKeys = { "weaponCrLv", "weaponExLv", "weaponPrLv" };

    /// <summary>Text key prefixes of the abilities, by slot.</summary>
    public static readonly string[] TextPrefixes =
    {
        "STR_UI_WeaponLevelAbility_CriticalStrike",
        "STR_UI_WeaponLevelAbility_GhostExplosion",
        "STR_UI_WeaponLevelAbility_GhostMissile",
    };

    public Text? t_WeaponLv;
    public Text?[] t_Value = new Text?[Abilities];
    public CustomButton?[] BtnExplain = new CustomButton?[Abilities];
    public GameObject?[] g_BtnUpgradeMax = new GameObject?[Abilities];
    public Button?[] BtnUpgrade = new Button?[Abilities];
    public Text?[] t_LvMax = new Text?[Abilities];
    public Text?[] t_Gold = new Text?[Abilities];

    /// <summary>The explanation window the info buttons open.</summary>
    public StatusGuideWin? mStatusGuideWin;

    /// <summary>Whether the last effect was the big one (null before any).</summary>
    public bool? lastEffectHigh;

    private bool registered;
    private int lastUpgradeFrame = -1;

    protected override void Start() => Register();

    /// <summary>Hooks the buttons once (also called by the menu before the first refresh).</summary>
    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        for (int a = 0; a < Abilities; a++)
        {
            int slot = a;
            BtnExplain[a]?.onCustomClick.AddListener(Click_Explain);
            BtnUpgrade[a]?.onClick.AddListener(() => Upgrade(slot));
        }
    }

    /// <summary>Refreshes the whole tab from the profile and the tables.</summary>
    public void Init()
    {
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        if (t_WeaponLv != null)
        {
            t_WeaponLv.text = Util.StringTable("STR_UI_WeaponLevel", user.weaponTotalLv);
        }
        for (int a = 0; a < Abilities; a++)
        {
            Refresh(user, a);
        }
    }

    private void Refresh(UserData user, int a)
    {
        int level = Level(user, a);
        int top = TopLevel(a);
        // A saved level past the table (an old save, a changed table) reads as the table's top level.
        float? cur = Value(a, Math.Min(level, top));
        float? next = level < top ? Value(a, level + 1) : null;
        Text? value = t_Value[a];
        if (next is float n)
        {
            float c = cur ?? 0f;
            if (value != null)
            {
                value.text = Util.StringTable(TextPrefixes[a] + (c == n ? "_NoChangeAbility" : "_ChangeAbility"), c, n);
            }
            if (t_Gold[a] != null)
            {
                t_Gold[a]!.text = HomeStage.N0(Price(a, level + 1));
            }
            if (BtnUpgrade[a] is Button up)
            {
                AffordLook.Set(up, t_Gold[a], Price(a, level + 1));
            }
            UiKit.SetShown(BtnUpgrade[a]?.gameObject, true);
            UiKit.SetShown(g_BtnUpgradeMax[a], false);
        }
        else
        {
            if (value != null)
            {
                value.text = Util.StringTable(TextPrefixes[a] + "_MaxWeaponLevel", cur ?? 0f);
            }
            UiKit.SetShown(BtnUpgrade[a]?.gameObject, false);
            UiKit.SetShown(g_BtnUpgradeMax[a], true);
        }
        if (t_LvMax[a] != null)
        {
            t_LvMax[a]!.text = Util.StringTable("STR_UI_WeaponLevelUpgrade_MaxWeaponLevel", user.weaponTotalLv);
        }
    }

    /// <summary>Explanation of the ability whose info button was pressed.</summary>
    public void Click_Explain(CustomButton cb)
    {
        for (int i = 0; i < Abilities; i++)
        {
            if (ReferenceEquals(BtnExplain[i], cb))
            {
                mStatusGuideWin?.Birth(i + 1);
                return;
            }
        }
    }

    /// <summary>Buys the next level of ability <paramref name="a"/> (0 critical, 1 explosion, 2 projectiles).</summary>
    public void Upgrade(int a)
    {
        UserData? user = UserData.I();
        if (user == null || a < 0 || a >= Abilities)
        {
            return;
        }
        // A second press arriving in the same frame (double click, two pointers) buys once.
        if (lastUpgradeFrame == Time.frameCount)
        {
            return;
        }
        int level = Level(user, a);
        if (level >= TopLevel(a) || Value(a, level + 1) == null)
        {
            return;
        }
        int price = Price(a, level + 1);
        if (price < 0)
        {
            Debug.LogWarning("---Weapon--- : negative price in the table, upgrade refused");
            return;
        }
        if (user.gold < price)
        {
            HomeStage.LackGold();
            return;
        }
        lastUpgradeFrame = Time.frameCount;
        user.Buy(price, () =>
        {
            SetLevel(user, a, level + 1);
            SecurePrefs.SetInt(LevelKeys[a], level + 1);
        });
        try
        {
            Init();
            OnEffect();
        }
        catch (Exception e)
        {
            // The purchase is saved; only its display failed.
            Debug.LogWarning("---Weapon--- : refresh after upgrade failed: " + e.Message);
        }
    }

    /// <summary>The upgrade effect: cue, the bow of the new look, and the low or high level-up burst.</summary>
    public void OnEffect()
    {
        SoundManager.I().Play(SoundManager.Sound._ui_upgrade, false);
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        GameObject? model = HomeStage.Character();
        if (model != null)
        {
            user.ArrowLink(model);
        }
        (int before, int now) = VisualRows(user);
        DWeaponLevelInfo table = DataManager.I().mDWeaponLevelInfo;
        DWeaponLevelInfo.data? rowBefore = table[before];
        DWeaponLevelInfo.data? rowNow = table[now];
        if (rowBefore == null || rowNow == null)
        {
            throw new InvalidOperationException("weapon level row " + (rowBefore == null ? before : now).ToString(CultureInfo.InvariantCulture) + " is missing");
        }
        bool high = rowBefore.visualLevel != rowNow.visualLevel;
        lastEffectHigh = high;
        UIManager? ui = UIManager.I();
        HomeStage.ParticlePlay(high ? ui?.g_Levelup_high01 : ui?.g_Levelup_low01);
    }

    /// <summary>The weapon level rows compared by the effect: the look before the last upgrade and now.</summary>
    public static (int before, int now) VisualRows(UserData user)
    {
        int s = Math.Max(1, user.weaponCrLv) + Math.Max(1, user.weaponExLv) + Math.Max(1, user.weaponPrLv);
        if (s > 92)
        {
            return (29, 30);
        }
        return (s / 3 - 1, s / 3);
    }

    public static int Level(UserData user, int a) => a switch
    {
        0 => user.weaponCrLv,
        1 => user.weaponExLv,
        _ => user.weaponPrLv,
    };

    private static void SetLevel(UserData user, int a, int level)
    {
        switch (a)
        {
            case 0: user.weaponCrLv = level; break;
            case 1: user.weaponExLv = level; break;
            default: user.weaponPrLv = level; break;
        }
    }

    /// <summary>The ability's value at a level, or null (the look-up logs it) when the table has no such level.</summary>
    public static float? Value(int a, int level)
    {
        DataManager dm = DataManager.I();
        return a switch
        {
            0 => dm.mDWeaponCriticalInfo[level]?.criticalProbability,
            1 => dm.mDWeaponExplosionInfo[level]?.dieAttackExplosionRangeExpandRatio,
            _ => dm.mDWeaponProjectileInfo[level]?.dieAttackProjectileCount,
        };
    }

    /// <summary>The highest level the ability's table holds.</summary>
    public static int TopLevel(int a)
    {
        DataManager dm = DataManager.I();
        IEnumerable<int> keys = a switch
        {
            0 => dm.mDWeaponCriticalInfo.mData.Keys,
            1 => dm.mDWeaponExplosionInfo.mData.Keys,
            _ => dm.mDWeaponProjectileInfo.mData.Keys,
        };
        int top = 0;
        foreach (int k in keys)
        {
            top = Math.Max(top, k);
        }
        return top;
    }

    /// <summary>Gold needed to reach <paramref name="level"/> of ability <paramref name="a"/> (0 when the row is missing).</summary>
    public static int Price(int a, int level)
    {
        DataManager dm = DataManager.I();
        return a switch
        {
            0 => dm.mDWeaponCriticalInfo.mData.TryGetValue(level, out DWeaponCriticalInfo.data? c) ? c.needGold : 0,
            1 => dm.mDWeaponExplosionInfo.mData.TryGetValue(level, out DWeaponExplosionInfo.data? e) ? e.needGold : 0,
            _ => dm.mDWeaponProjectileInfo.mData.TryGetValue(level, out DWeaponProjectileInfo.data? p) ? p.needGold : 0,
        };
    }
}
