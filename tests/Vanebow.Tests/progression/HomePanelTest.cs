/*
 * Covers the home panel and the ways from it into play and into the menu. Values the panel shows
 * are set through the callback of ProgressionWorld, which runs before the panels are built, so the
 * first display already reflects them. The tests then press buttons or the back key and read the
 * scene, the active objects, the labels and the ad counter. Expected levels and counts are mostly
 * looked up in the same tables the game loads.
 */
using Vanebow.Engine;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;

namespace Vanebow.Tests.Progression;

public sealed class HomePanelTest
{
    [Theory]
    [InlineData(true, "STR_UI_GameStart_Tutorial", "main_game_training")]
    [InlineData(false, "STR_UI_GameStart_Game", "main_game_1")]
    public void The_start_button_plays_the_tutorial_first_and_battles_afterwards(bool tutorial, string caption, string scene)
    {
        using var w = new ProgressionWorld(u => u.b_tuto = tutorial);
        Assert.Equal(Util.StringTable(caption), w.Home.t_start!.text);
        w.Home.BtnStart!.onClick.Invoke();
        // A second press before the frame steps must do no harm: the same scene is still the
        // active one after the step.
        w.Home.BtnStart.onClick.Invoke();
        w.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    // furthest wave position -> jump-start level shown (0 hides the button)
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(100000)] // beyond the table: its last row
    public void The_jump_start_offers_the_wave_rows_level(int maxWave)
    {
        using var w = new ProgressionWorld(u => u.maxWave = maxWave);
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        // Positions past the end fall back to the last row, so 100000 is read as rows.Count - 1.
        int level = rows[Math.Min(maxWave, rows.Count - 1)].jumpPlayLevel;
        Assert.Equal(level, w.Home.skipLv);
        Assert.Equal(level != 0, w.Home.BtnJumpStart!.gameObject.activeSelf);
        // The label is filled in even for level 0, when its button is hidden.
        Assert.Equal(Util.StringTable("STR_UI_GameStart_JumpPlay", level), w.Home.t_JumpStart!.text);
        if (level != 0)
        {
            w.Home.BtnJumpStart.onClick.Invoke();
            Assert.True(w.Ui.mAdStartWin!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// Parts come in pairs, one pair to a slot: 1 and 2 light slot 0, 3 and 4 slot 1, 5 and 6 slot
    /// 2. The order held does not matter, so 5, 1, 4 lights all three.
    /// </summary>
    public static TheoryData<int[], bool[]> SkillSlotCases => new()
    {
        { new[] { 5, 1, 4 }, new[] { true, true, true } },
        { new[] { 2 }, new[] { true, false, false } },
        { new[] { 1, 9 }, new[] { true, false, false } }, // 9: no such part, ignored (and kept)
    };

    [Theory]
    [MemberData(nameof(SkillSlotCases))]
    public void The_home_panel_shows_the_weapon_level_costume_and_held_skills(int[] held, bool[] shown)
    {
        using var w = new ProgressionWorld(u =>
        {
            // A new profile already holds part 1, which would light the first slot in every case.
            u.getSkill.Clear();
            u.getSkill.AddRange(held);
            u.weaponExLv = 4;
            u.bestScore = 12345;
        });
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(shown[i], w.Home.g_skill[i]!.activeSelf);
        }
        Assert.Equal(Util.StringTable("STR_UI_WeaponLevel", 4), w.Home.t_LvWeapon!.text);
        Assert.Equal(Util.StringTable("STR_Costume_1_Name"), w.Home.t_CostumeName!.text);
        Assert.Equal(12345.ToString("N0"), w.Home.t_BestScore!.text);
        // Display must not tidy the list: in the case with part 9 both entries are still there.
        Assert.Equal(held.Length, w.Profile.getSkill.Count);
    }

    [Fact]
    public void A_saved_costume_the_tables_do_not_hold_still_shows_a_bowman_and_is_logged_once()
    {
        using var w = new ProgressionWorld(u => u.selCustume = 42);
        // Building the world has already shown the home panel once. This second pass would add
        // another log line if the id were not remembered; the world clears that memory when it is
        // built, so earlier tests cannot swallow the first line.
        w.Home.Init();
        Assert.NotNull(w.Character);
        Assert.Equal(42, w.Profile.selCustume);
        Assert.Single(w.Lines, l => l.Contains("unknown costume 42"));
    }

    [Fact]
    public void The_menu_opens_once_on_the_asked_tab_and_plays_the_camera_clips()
    {
        using var w = new ProgressionWorld();
        w.Home.BtnSkillChange!.onClick.Invoke();
        Assert.True(w.Menu.IsShown);
        Assert.False(w.Home.gameObject.activeSelf);
        Assert.True(w.Menu.g_Tap[1]!.activeSelf);
        Assert.True(w.Ui.mMenuAni!.IsPlaying(MenuPanel.MenuClip));

        // The home panel is hidden by now, but its handler can still be called. The open menu
        // ignores the request and stays on tab 1 instead of going to the weapon tab.
        w.Home.BtnUpgradeWeapon!.onClick.Invoke();
        Assert.True(w.Menu.g_Tap[1]!.activeSelf);
        // A custom click hands over the button itself, which tells the shared handler which tab
        // was asked for.
        w.Menu.BtnON[2]!.onCustomClick.Invoke(w.Menu.BtnON[2]!);
        Assert.True(w.Menu.g_Tap[2]!.activeSelf);
        Assert.False(w.Menu.g_Tap[1]!.activeSelf);
        Assert.True(w.Menu.g_BtnON[2]!.activeSelf);

        w.Ui.BackKey();
        Assert.False(w.Menu.IsShown);
        Assert.True(w.Home.gameObject.activeSelf);
        Assert.True(w.Ui.mMenuAni.IsPlaying(MenuPanel.MenuBackClip));
    }

    // needCountForAd of the row at the furthest wave; closings; interstitials expected
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(0, 6, 1)]
    [InlineData(0, 13, 2)]
    [InlineData(10, 4, 1)]
    [InlineData(10, 3, 0)]
    [InlineData(30, 5, 2)]
    public void Closing_the_menu_counts_towards_the_next_interstitial(int maxWave, int closings, int interstitials)
    {
        using var w = new ProgressionWorld(u => u.maxWave = maxWave);
        // The row's count is the length of one round. Row 0 needs 6 closings, so 5 show no ad and
        // 13 show two with 1 left over; row 10 needs 4 and row 30 needs 2.
        int need = DataManager.I().mDWaveInfo[maxWave]!.needCountForAd;
        for (int i = 0; i < closings; i++)
        {
            w.Home.BtnUpgradeWeapon!.onClick.Invoke();
            w.Menu.BtnClose!.onClick.Invoke();
            w.Step();
        }
        Assert.Equal(interstitials, w.Screen.Ads.Interstitials);
        // The counter starts again after each ad, so what stays in the profile is the remainder.
        Assert.Equal(closings % need, w.Profile.countForAd);
    }

    [Fact]
    public void The_ability_explanation_opens_once_and_the_back_key_closes_it_first()
    {
        using var w = new ProgressionWorld();
        w.Home.BtnUpgradeWeapon!.onClick.Invoke();
        Weapon weapon = w.Weapon;
        // Button indexes start at 0 and the text keys at 1, so index 2 shows the name of ability
        // 3.
        weapon.BtnExplain[2]!.onCustomClick.Invoke(weapon.BtnExplain[2]!);
        StatusGuideWin guide = weapon.mStatusGuideWin!;
        Assert.True(guide.IsShown);
        Assert.Equal(Util.StringTable("STR_Ability_3_Name"), guide.t_name!.text);
        // Asking for another ability while the window is open changes nothing; the name checked
        // below is still that of ability 3.
        weapon.Click_Explain(weapon.BtnExplain[0]!);
        Assert.Equal(Util.StringTable("STR_Ability_3_Name"), guide.t_name!.text);

        // One press closes only the window on top, so the menu behind it must still be shown.
        w.Ui.BackKey();
        Assert.False(guide.IsShown);
        Assert.True(w.Menu.IsShown);
    }
}
