/*
 * Tests the skill tab: unlocking tiers 2 and 3 with gold, and choosing one part out of each tier's
 * pair. A tier index t covers the parts with ids 2t + 1 and 2t + 2, which sit at indexes 2t and 2t
 * + 1 of the panel's arrays. The handlers are called directly with their buttons, and the outcome
 * is checked in the profile, in the saved keys and in the objects the panel switches on. The
 * memory-backed preference store counts its saves, which shows whether a purchase was written in
 * one go.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Progression;
using Vanebow.Tables;

namespace Vanebow.Tests.Progression;

public sealed class SkillTest
{
    /// <summary>
    /// Prices and thresholds come from the environment table, but the weapon levels in UnlockCases
    /// are fixed numbers and must be changed along with the thresholds.
    /// </summary>
    private static int Env(string key) => (int)DataManager.I().mDEnvironment[key];

    // tier index, weapon levels (critical, explosion, projectiles), gold over the price (negative: short), expected open
    public static TheoryData<int, int, int, bool> UnlockCases => new()
    {
        { 1, 9, 0, false },     // weapon level 9 < 10: locked by level, the button is not offered
        { 1, 10, 0, true },     // level 10 and the exact price
        { 1, 10, -1, false },   // one gold short
        { 2, 24, 500, false },  // tier 3 needs level 25
        { 2, 25, 0, true },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_tier_opens_for_its_price_once_the_weapon_level_allows_it(int tier, int weaponLevel, int spare, bool opens)
    {
        using var w = new ProgressionWorld();
        bool lack = false;
        // Stands in for the gold offer and only records that it was asked for.
        w.Ui.openAdGoldOffer = _ => lack = true;
        w.Profile.weaponCrLv = weaponLevel; // with 1/1 the level is exactly this
        int price = Skill.UnlockPrice(tier);
        Assert.Equal(Env(tier == 1 ? "needGoldWhenUnlockSkillLevel2" : "needGoldWhenUnlockSkillLevel3"), price);
        w.Profile.gold = price + spare;
        w.Menu.Open(MenuPanel.STATE._Skill);
        w.Step();
        // Only the weapon level decides what is offered. A player who is short of gold still sees
        // the button.
        bool allowed = weaponLevel >= Env(tier == 1 ? "needWeaponLevelWhenUnlockSkillLevel2" : "needWeaponLevelWhenUnlockSkillLevel3");
        Assert.Equal(!allowed, w.Skill.g_TapLock[tier]!.activeSelf);
        Assert.Equal(allowed, w.Skill.BtnUnlock[tier]!.gameObject.activeSelf);

        var store = (MemoryPreferenceStore)Preferences.Secure;
        // Counted after the menu has opened, so saves made on the way here do not enter the
        // comparison.
        int saves = store.SaveCount;
        // The handler is called even when the button is hidden, so it must check the level itself:
        // at level 24 with 500 gold to spare, tier 3 still stays closed.
        w.Skill.Click_Unlock(w.Skill.BtnUnlock[tier]!);

        bool open = tier == 1 ? w.Profile.b_Skill2Open : w.Profile.b_Skill3Open;
        // The price and the tier are saved together, once.
        Assert.Equal(saves + (opens ? 1 : 0), store.SaveCount);
        Assert.Equal(opens, open);
        Assert.Equal(opens ? spare : price + spare, w.Profile.gold);
        // A refused unlock must leave no key behind, which null stands for here; a stored "False"
        // would fail.
        Assert.Equal(opens ? "True" : null, SecurePrefs.HasKey(tier == 1 ? "b_Skill2Open" : "b_Skill3Open")
            ? SecurePrefs.GetString(tier == 1 ? "b_Skill2Open" : "b_Skill3Open", "") : null);
        // The offer appears only when gold is the one thing missing. Below the required level,
        // nothing is offered.
        Assert.Equal(allowed && spare < 0, lack);
        if (opens)
        {
            // Unlocking picks nothing: the tier asks for a choice.
            Assert.True(w.Skill.g_SelectSkill[tier]!.activeSelf);
            // For tier 1 this is index 2, the part with id 3.
            Assert.False(w.Skill.g_Lock[2 * tier]!.activeSelf);
            Assert.DoesNotContain(2 * tier + 1, w.Profile.getSkill);
        }
    }

    [Fact]
    public void Picking_a_part_drops_the_other_of_its_pair_and_saves_both_keys()
    {
        using var w = new ProgressionWorld();
        w.Menu.Open(MenuPanel.STATE._Skill);
        w.Step();
        Assert.Equal(new[] { 1 }, w.Profile.getSkill);
        Assert.True(w.Skill.g_Select[0]!.activeSelf);
        Assert.True(w.Skill.g_Lock[2]!.activeSelf);

        // The clickable component sits on the object shown for an unchosen part; index 1 is the
        // part with id 2.
        var part2 = w.Skill.g_Default[1]!.GetComponent<Vanebow.Widgets.CustomButton>()!;
        w.Skill.Click_Default(part2);
        Assert.Equal(new[] { 2 }, w.Profile.getSkill);
        Assert.Equal("False", SecurePrefs.GetString("skill1", ""));
        Assert.Equal("True", SecurePrefs.GetString("skill2", ""));
        Assert.True(w.Skill.g_Select[1]!.activeSelf);
        Assert.True(w.Skill.g_Default[0]!.activeSelf);
        Assert.Equal(Vanebow.Profile.Util.StringTable("STR_SkillParts_2_Name"), w.Skill.t_SkillName[0]!.text);

        // A part of a tier that is still closed is not taken.
        w.Skill.Click_Default(w.Skill.g_Default[2]!.GetComponent<Vanebow.Widgets.CustomButton>()!);
        Assert.Equal(new[] { 2 }, w.Profile.getSkill);

        // These are written straight to the profile, past the panel, so Init has to run before the
        // parts of the tier are clicked.
        w.Profile.b_Skill2Open = true;
        w.Profile.weaponCrLv = 10;
        w.Skill.Init();
        // Part 4 is taken first and part 3 then replaces it. Part 2 belongs to another pair and
        // stays, which leaves 2 and 3.
        w.Skill.Click_Default(w.Skill.g_Default[3]!.GetComponent<Vanebow.Widgets.CustomButton>()!);
        w.Skill.Click_Default(w.Skill.g_Default[2]!.GetComponent<Vanebow.Widgets.CustomButton>()!);
        Assert.Equal(new[] { 2, 3 }, w.Profile.getSkill);
        Assert.Equal("True", SecurePrefs.GetString("skill3", ""));
        Assert.Equal("False", SecurePrefs.GetString("skill4", ""));
    }
}
