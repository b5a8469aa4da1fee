/*
 * Tests the weapon tab, where gold buys levels for three abilities: 0 critical, 1 explosion, 2
 * projectiles. Levels and gold are written to the profile, then Upgrade is called or its button
 * pressed, and the text, the saved keys and the effects are compared with the tables. Where the
 * levels change after the world is built, Register and Init run again before the labels are read.
 * A purchase blocks further ones until the next frame, so a test that buys twice must step in
 * between.
 */
using Vanebow.Art;
using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;

namespace Vanebow.Tests.Progression;

public sealed class WeaponTest
{
    /// <summary>
    /// Indexed by ability, in the same order as Price and SetLevels.
    /// </summary>
    private static readonly string[] Keys = { "weaponCrLv", "weaponExLv", "weaponPrLv" };

    /// <summary>
    /// The weapon level shown to the player is the sum of the three minus 2, so 1, 1, 1 is level 1
    /// and 2, 1, 1 is level 2.
    /// </summary>
    private static void SetLevels(UserData u, int cr, int ex, int pr)
    {
        u.weaponCrLv = cr;
        u.weaponExLv = ex;
        u.weaponPrLv = pr;
    }

    /// <summary>
    /// The level is the one being bought, not the one held: going from 1 to 2 costs the needGold of
    /// row 2. A level without a row throws.
    /// </summary>
    private static int Price(int a, int level) => a switch
    {
        0 => DataManager.I().mDWeaponCriticalInfo[level]!.needGold,
        1 => DataManager.I().mDWeaponExplosionInfo[level]!.needGold,
        _ => DataManager.I().mDWeaponProjectileInfo[level]!.needGold,
    };

    // ability, its level before, the text key suffix shown before buying
    public static TheoryData<int, int, string> TextCases => new()
    {
        { 0, 1, "_ChangeAbility" },      // critical 3 -> 3.5
        { 2, 1, "_NoChangeAbility" },    // projectiles 3 -> 3
        { 2, 3, "_ChangeAbility" },      // projectiles 3 -> 4
        { 1, 30, "_ChangeAbility" },
        { 0, 31, "_MaxWeaponLevel" },
        { 2, 31, "_MaxWeaponLevel" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void The_ability_line_names_the_change_and_the_price_of_the_next_level(int a, int level, string suffix)
    {
        using var w = new ProgressionWorld(u => { SetLevels(u, 1, 1, 1); });
        // Only the ability under test is raised; the other two stay at 1.
        SetLevels(w.Profile, a == 0 ? level : 1, a == 1 ? level : 1, a == 2 ? level : 1);
        w.Weapon.Register();
        w.Weapon.Init();
        float cur = Weapon.Value(a, level)!.Value;
        // Null past the last row. At level 31 there is no row 32, so the expected text takes one
        // value instead of two.
        float? next = Weapon.Value(a, level + 1);
        string expected = next is float n
            ? Util.StringTable(Weapon.TextPrefixes[a] + suffix, cur, n)
            : Util.StringTable(Weapon.TextPrefixes[a] + suffix, cur);
        Assert.Equal(expected, w.Weapon.t_Value[a]!.text);
        bool max = suffix == "_MaxWeaponLevel";
        Assert.Equal(!max, w.Weapon.BtnUpgrade[a]!.gameObject.activeSelf);
        Assert.Equal(max, w.Weapon.g_BtnUpgradeMax[a]!.activeSelf);
        if (!max)
        {
            Assert.Equal(Price(a, level + 1).ToString("N0"), w.Weapon.t_Gold[a]!.text);
        }
        // A brace left in the text means a placeholder got no value, for example a two-value text
        // filled with one.
        Assert.DoesNotContain("{", w.Weapon.t_Value[a]!.text);
    }

    [Theory]
    [InlineData(0, 0)]     // gold left over
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, -1)]    // gold exactly the price
    public void An_upgrade_takes_the_tables_price_and_saves_the_new_level(int a, int exact)
    {
        using var w = new ProgressionWorld();
        int price = Price(a, 2);
        // A negative flag means gold for exactly the price, leaving 0; otherwise 500 is left over.
        w.Profile.gold = exact < 0 ? price : price + 500;
        w.Menu.Open(MenuPanel.STATE._Weapon);
        w.Step();
        var store = (MemoryPreferenceStore)Preferences.Secure;
        // Read after the menu has opened, so only the upgrade's own save is counted.
        int saves = store.SaveCount;
        w.Weapon.BtnUpgrade[a]!.onClick.Invoke();

        // The gold and the level are one commit: a crash never keeps the one without the other.
        Assert.Equal(saves + 1, store.SaveCount);
        Assert.Equal(exact < 0 ? 0 : 500, w.Profile.gold);
        Assert.Equal(exact < 0 ? 0 : 500, SecurePrefs.GetInt("gold", -1));
        Assert.Equal(2, Weapon.Level(w.Profile, a));
        Assert.Equal(2, SecurePrefs.GetInt(Keys[a], -1));
        Assert.Equal(2, w.Profile.weaponTotalLv);
        Assert.Equal(Util.StringTable("STR_UI_WeaponLevel", 2), w.Weapon.t_WeaponLv!.text);
    }

    [Fact]
    public void Too_little_gold_opens_the_lack_of_gold_offer_and_changes_nothing()
    {
        using var w = new ProgressionWorld();
        // Starts as null so that an offer never made differs from one made with false; the
        // assertion needs a call with true.
        bool? offered = null;
        w.Ui.openAdGoldOffer = lack => offered = lack;
        w.Profile.gold = Price(0, 2) - 1;
        w.Weapon.Register();
        w.Weapon.Upgrade(0);
        Assert.True(offered);
        Assert.Equal(Price(0, 2) - 1, w.Profile.gold);
        Assert.Equal(1, w.Profile.weaponCrLv);
        // Nothing was saved for this ability before, so a refused upgrade must not create the key
        // either.
        Assert.False(SecurePrefs.HasKey("weaponCrLv"));
    }

    [Fact]
    public void A_saved_level_past_the_table_shows_the_top_value_and_buys_nothing()
    {
        using var w = new ProgressionWorld();
        w.Profile.gold = 100000;
        // The table ends at level 31. The display falls back to the top row, but the saved 40 is
        // neither lowered nor raised.
        w.Profile.weaponCrLv = 40;
        w.Weapon.Register();
        w.Weapon.Init();
        float top = Weapon.Value(0, Weapon.TopLevel(0))!.Value;
        Assert.Equal(Util.StringTable("STR_UI_WeaponLevelAbility_CriticalStrike_MaxWeaponLevel", top), w.Weapon.t_Value[0]!.text);
        Assert.True(w.Weapon.g_BtnUpgradeMax[0]!.activeSelf);
        w.Weapon.Upgrade(0);
        Assert.Equal((40, 100000), (w.Profile.weaponCrLv, w.Profile.gold));
    }

    [Fact]
    public void At_the_maximum_and_on_a_second_press_in_the_same_frame_nothing_more_is_bought()
    {
        using var w = new ProgressionWorld();
        w.Profile.gold = 100000;
        SetLevels(w.Profile, 31, 1, 1);
        // A refused upgrade does not use up the frame: the next call, for ability 1, still buys.
        w.Weapon.Upgrade(0);
        Assert.Equal(31, w.Profile.weaponCrLv);
        Assert.Equal(100000, w.Profile.gold);

        w.Weapon.Upgrade(1);
        // The block covers all abilities, not just the one bought, so this call and the one for
        // ability 2 both do nothing until the step.
        w.Weapon.Upgrade(1);
        w.Weapon.Upgrade(2);
        Assert.Equal(2, w.Profile.weaponExLv);
        Assert.Equal(1, w.Profile.weaponPrLv);
        Assert.Equal(100000 - Price(1, 2), w.Profile.gold);
        w.Step();
        w.Weapon.Upgrade(1);
        Assert.Equal(3, w.Profile.weaponExLv);
    }

    // levels before the upgrade of the projectile ability; whether the look row changes (big effect)
    public static TheoryData<int, int, int, bool> EffectCases => new()
    {
        { 1, 1, 1, false },    // s 4: rows 0 and 1 look alike
        { 5, 5, 4, true },     // s 15: rows 4 -> 5 change look
        { 5, 5, 5, true },     // s 16: still compares rows 4 and 5
        { 6, 6, 5, false },    // s 18: rows 5 and 6 look alike
        { 31, 31, 30, false }, // s 93: rows 29 and 30 from here on, which look alike
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void The_big_level_up_effect_plays_when_the_look_row_changes_and_the_bow_follows(int cr, int ex, int pr, bool high)
    {
        using var w = new ProgressionWorld();
        w.Profile.gold = 1000000;
        SetLevels(w.Profile, cr, ex, pr);
        w.Weapon.Upgrade(2);
        Assert.Equal(pr + 1, w.Profile.weaponPrLv);
        Assert.Equal(high, w.Weapon.lastEffectHigh);
        // The two effects exclude each other, so each upgrade shows one of them.
        Assert.Equal(high, w.Ui.g_Levelup_high01!.activeSelf);
        Assert.Equal(!high, w.Ui.g_Levelup_low01!.activeSelf);

        // The look number starts at 1 and the bow models under the hand bone at 0. Look 2
        // therefore means that child 1 is active and the others are off.
        int look = DataManager.I().mDWeaponLevelInfo[w.Profile.weaponVisualLv]!.visualLevel;
        Transform hand = w.Character!.transform.FindDeep(BowmanModels.BowBoneName)!;
        for (int k = 0; k < hand.childCount; k++)
        {
            Assert.Equal(k + 1 == look, hand.GetChild(k).gameObject.activeSelf);
        }
    }
}
