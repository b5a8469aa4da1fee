/*
 * Plays the home and battle scenes with simulated input and checks after each action which control
 * has the focus. A test builds its own BattleWorld, sends keys and buttons mostly through Press
 * and Pad, which also step the frames that handle them, and then reads EventSystem.current and the
 * windows' active flags. Controls are compared by name where that is enough, and by object where a
 * name such as BtnYes occurs in more than one window. Where a window opens or closes, further
 * steps let it settle before the focus is read.
 */
using Vanebow.Widgets;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Shop;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>Both scenes played with the keys and the pad only: the focus order, Enter, the windows and the back key.</summary>
public sealed class KeyFocusTest
{
    /// <summary>
    /// Null when nothing holds the focus, so a failed comparison reports the missing focus instead
    /// of throwing.
    /// </summary>
    private static string? Focused => EventSystem.current.FocusedSelectable()?.name;

    /// <summary>
    /// Keeps the event system's order, which the home test takes as the Tab order, with the last
    /// name followed by the first.
    /// </summary>
    private static string[] Candidates() => EventSystem.current.FocusCandidates().Select(s => s.name).ToArray();

    /// <summary>
    /// Steps a single frame, enough to handle the key; whatever a window does in later frames needs
    /// more steps from the caller.
    /// </summary>
    private static void Press(BattleWorld w, KeyCode key)
    {
        w.Input.PressKey(key);
        w.Step();
    }

    /// <summary>
    /// The second step runs with the button released, so the next call counts as a new press and
    /// not as a hold. Connecting the pad on each call lets a test mix keys and pad.
    /// </summary>
    private static void Pad(BattleWorld w, PadButton b)
    {
        w.Input.SetGamepadConnected(true);
        w.Input.HoldPadButton(b, true);
        w.Step();
        w.Input.HoldPadButton(b, false);
        w.Step();
    }

    /// <summary>Tabs until <paramref name="name"/> holds the focus (at most one round).</summary>
    private static void TabTo(BattleWorld w, string name)
    {
        // The name is compared before each Tab, so a control that already has the focus costs no
        // key press. The cap ends the search for a name outside the focus order, and the assert
        // then shows where the focus stopped.
        for (int i = 0; i < 40 && Focused != name; i++)
        {
            Press(w, KeyCode.Tab);
        }
        Assert.Equal(name, Focused);
    }

    private static BattleWorld Home(bool title = false)
    {
        // The title flag is set in the beforeBattle callback so that it is in place when the scene
        // comes up. The steps after it let the panel that is shown take the focus.
        var w = new BattleWorld(GameScenes.Home, spawner: false, beforeBattle: () => UserData.I()!.b_start = title);
        w.Step(2);
        return w;
    }

    [Fact]
    public void Enter_leaves_the_title_and_the_home_panel_focuses_its_play_button()
    {
        using var w = Home(title: true);
        UIManager ui = UIManager.I()!;
        Assert.True(ui.g_IntroPanel!.activeSelf);
        Press(w, KeyCode.Return);
        Assert.False(ui.g_IntroPanel.activeSelf);
        Assert.True(ui.mHomePanel!.activeSelf);
        // The panels have already swapped; this step gives the focus a frame to move to the home
        // panel.
        w.Step();
        Assert.Equal("BtnStart", Focused);
        Assert.True(EventSystem.current.focusVisible);
    }

    [Fact]
    public void The_home_screen_goes_top_bar_first_then_the_cards_then_play_and_the_arrows_move_between_neighbours()
    {
        using var w = Home();
        string[] order = Candidates();
        Assert.Equal("BtnStart", order[^1]);
        int buy = Array.IndexOf(order, "BtnBuy"), setting = Array.IndexOf(order, "BtnSetting");
        int weapon = Array.IndexOf(order, "BtnUpgradeWeapon"), skill = Array.IndexOf(order, "BtnSkillChange"), costume = Array.IndexOf(order, "BtnUpgradeCostume");
        // IndexOf gives -1 for a missing name. Buy and setting are tested for that directly;
        // weapon must be greater than buy, and skill and costume greater than the one before, so
        // none of them can be -1 either.
        Assert.True(buy >= 0 && setting >= 0 && buy < weapon);
        Assert.True(weapon < skill && skill < costume);

        Assert.Equal("BtnStart", Focused);
        // Play is last in the order yet has the focus at the start, so one Tab wraps round to the
        // first entry and Shift+Tab wraps back.
        Press(w, KeyCode.Tab);
        Assert.Equal(order[0], Focused);
        // Shift is held around Press because it must be down in the very frame that handles Tab.
        w.Input.HoldKey(KeyCode.LeftShift, true);
        Press(w, KeyCode.Tab);
        w.Input.HoldKey(KeyCode.LeftShift, false);
        Assert.Equal("BtnStart", Focused);

        // The cards form a row above play: up lands on the middle one, left and then right twice
        // runs from one end to the other, and down returns to play from an outer card too.
        Press(w, KeyCode.UpArrow);
        Assert.Equal("BtnSkillChange", Focused);
        Press(w, KeyCode.LeftArrow);
        Assert.Equal("BtnUpgradeWeapon", Focused);
        Press(w, KeyCode.RightArrow);
        Press(w, KeyCode.RightArrow);
        Assert.Equal("BtnUpgradeCostume", Focused);
        Press(w, KeyCode.DownArrow);
        Assert.Equal("BtnStart", Focused);
    }

    [Fact]
    public void The_quit_question_focuses_yes_escape_still_answers_no_and_the_focus_comes_back()
    {
        using var w = Home();
        UIManager ui = UIManager.I()!;
        // Moves the focus off play first, so that its return to this card shows it was remembered
        // and not merely reset to the default.
        Press(w, KeyCode.UpArrow);
        Assert.Equal("BtnSkillChange", Focused);

        Press(w, KeyCode.Escape);
        Assert.True(ui.mYesNoWin!.IsShown);
        Assert.Equal("BtnYes", Focused);
        // The open question shuts the home screen's buttons out of the order. No comes before yes,
        // although yes gets the focus.
        Assert.Equal(new[] { "BtnNo", "BtnYes" }, Candidates());
        Press(w, KeyCode.Escape);
        Assert.False(ui.mYesNoWin.IsShown);
        Assert.False(Application.quitRequested);
        Assert.Equal("BtnSkillChange", Focused);

        // Pad: B opens the question, the D-pad reaches no, A presses it.
        Pad(w, PadButton.B);
        Assert.True(ui.mYesNoWin.IsShown);
        Pad(w, PadButton.DpadLeft);
        Assert.Equal("BtnNo", Focused);
        Pad(w, PadButton.A);
        Assert.False(ui.mYesNoWin.IsShown);
        Assert.False(Application.quitRequested);
        Assert.Equal("BtnSkillChange", Focused);
    }

    [Fact]
    public void Enter_opens_the_menu_on_its_tabs_the_arrows_switch_tabs_and_escape_comes_back_to_the_card()
    {
        using var w = Home();
        UIManager ui = UIManager.I()!;
        MenuPanel menu = ui.mMenuPanel!.GetComponent<MenuPanel>()!;
        TabTo(w, "BtnUpgradeWeapon");
        Press(w, KeyCode.Return);
        w.Step(30);
        Assert.True(menu.gameObject.activeSelf);
        Assert.Equal("BtnON0", Focused);
        Assert.True(menu.g_Tap[0]!.activeSelf);

        // The arrow moves the focus along the tabs and Return opens the focused one; the number in
        // the button's name matches the index in g_Tap, so BtnON1 shows g_Tap[1].
        Press(w, KeyCode.RightArrow);
        Assert.Equal("BtnON1", Focused);
        Press(w, KeyCode.Return);
        Assert.True(menu.g_Tap[1]!.activeSelf);
        Assert.False(menu.g_Tap[0]!.activeSelf);
        Press(w, KeyCode.RightArrow);
        Assert.Equal("BtnON2", Focused);
        Press(w, KeyCode.Return);
        Assert.True(menu.g_Tap[2]!.activeSelf);
        // Down from the tabs reaches the tab's own buttons.
        Press(w, KeyCode.DownArrow);
        // Which control lies below is left open; the focus only has to exist and to have left the
        // row of tabs.
        Assert.NotNull(Focused);
        Assert.DoesNotContain("BtnON", Focused);

        Press(w, KeyCode.Escape);
        w.Step(30);
        Assert.False(menu.gameObject.activeSelf);
        Assert.True(ui.mHomePanel!.activeSelf);
        // The focus returns to the card that opened the menu, the weapon one, although the third
        // tab was showing at the end.
        Assert.Equal("BtnUpgradeWeapon", Focused);
    }

    [Fact]
    public void The_right_arrow_walks_the_costume_list_past_its_edge_and_scrolls_it()
    {
        using var w = Home();
        UIManager ui = UIManager.I()!;
        MenuPanel menu = ui.mMenuPanel!.GetComponent<MenuPanel>()!;
        TabTo(w, "BtnUpgradeCostume");
        Press(w, KeyCode.Return);
        w.Step(30);
        Costume costume = menu.g_Tap[2]!.GetComponent<Costume>()!;
        ScrollRect scroll = costume.mScrollRect!;
        float start = scroll.content!.anchoredPosition.X;
        var items = costume.itemList!;
        // There must be more costumes than fit in view, or the list would have no need to scroll
        // and the position check below would prove nothing.
        Assert.True(items.Count > costume.VisibleEntries);

        // Into the list, then right until its last costume.
        Press(w, KeyCode.DownArrow);
        for (int i = 0; i < 3 && !InList(items); i++)
        {
            // The first press may land on a control between the tabs and the list, so up to three
            // more are allowed.
            Press(w, KeyCode.DownArrow);
        }
        Assert.True(InList(items), "the focus reached the list: " + Focused);
        // Past the last costume the focus stays on it.
        for (int i = 0; i < items.Count + 3; i++)
        {
            // With n entries and one entry per press, the last is at most n - 1 presses away, so
            // at least four of the n + 3 presses push against the end.
            Press(w, KeyCode.RightArrow);
        }
        w.Step(5);
        GameObject last = EventSystem.current.currentSelectedGameObject!;
        Assert.True(last.transform.IsChildOf(items[^1].transform), "the last costume has the focus: " + last.name);
        Assert.NotEqual(start, scroll.content.anchoredPosition.X);
        var view = new Vector3[4];
        var box = new Vector3[4];
        scroll.viewRect.GetWorldCorners(view);
        ((RectTransform)last.transform).GetWorldCorners(box);
        // One unit of slack absorbs rounding: a box starting at 99.5 still passes against a view
        // starting at 100.
        Assert.True(box[0].X >= view[0].X - 1f && box[2].X <= view[2].X + 1f);
    }

    /// <summary>
    /// An object under an entry's transform counts, so a button inside the item is enough; no
    /// selection counts as outside the list.
    /// </summary>
    private static bool InList(List<CostumeItem> items)
    {
        GameObject? sel = EventSystem.current.currentSelectedGameObject;
        return sel != null && items.Exists(i => sel.transform.IsChildOf(i.transform));
    }

    [Fact]
    public void The_shop_focuses_its_first_item_enter_taps_it_like_the_pointer_and_closing_returns_to_the_shop_button()
    {
        using var w = Home();
        UIManager ui = UIManager.I()!;
        ShopWin shop = ui.mShopWin!;
        TabTo(w, "BtnBuy");
        Press(w, KeyCode.Return);
        w.Step();
        Assert.True(shop.gameObject.activeSelf);
        // Compared by object, because the home screen's shop button is itself named BtnBuy.
        Assert.Same(shop.BtnBuy[0].gameObject, EventSystem.current.currentSelectedGameObject);
        string[] inShop = Candidates();
        Assert.Contains("BtnClose", inShop);
        Assert.DoesNotContain("BtnSetting", inShop);

        var tapped = new List<CustomButton>();
        foreach (CustomButton b in shop.BtnBuy)
        {
            // The event passes the button itself, so the list records which item was tapped and
            // how often; a double click event would fail the Single check.
            b.onCustomClick.AddListener(tapped.Add);
        }
        Press(w, KeyCode.DownArrow);
        GameObject? item = EventSystem.current.currentSelectedGameObject;
        Assert.NotSame(shop.BtnBuy[0].gameObject, item);
        Press(w, KeyCode.Return);
        Assert.Single(tapped);
        Assert.Same(item, tapped[0].gameObject);

        // Whatever the tap opened, the back key closes it and then the shop.
        for (int i = 0; i < 4 && shop.gameObject.activeSelf; i++)
        {
            // How many windows the tap opened is left open, hence up to four presses. The loop
            // stops once the shop is closed, so no surplus Escape reaches the home screen and
            // opens the quit question.
            Press(w, KeyCode.Escape);
            w.Step();
        }
        Assert.False(shop.gameObject.activeSelf);
        Assert.Equal("BtnBuy", Focused);
    }

    [Fact]
    public void The_options_window_focuses_its_first_switch_and_enter_flips_it()
    {
        using var w = Home();
        UIManager ui = UIManager.I()!;
        TabTo(w, "BtnSetting");
        Press(w, KeyCode.Return);
        w.Step();
        OptionWin option = EngineObject.FindObjectOfType<OptionWin>()!;
        Assert.True(option.gameObject.activeInHierarchy);
        Assert.Equal("btn_soundBGMOn", Focused);
        Assert.Contains("btn_Close", Candidates());
        Assert.Contains("btn_lanEng", Candidates());

        bool before = SoundManager.I().b_Sound_BGM;
        Press(w, KeyCode.Return);
        Assert.NotEqual(before, SoundManager.I().b_Sound_BGM);
        // The switch's other face takes the focus, so Enter again flips it back.
        w.Step();
        Assert.Equal("btn_soundBGMOff", Focused);
        // The second flip also puts the sound setting back to the value found at the start.
        Press(w, KeyCode.Return);
        Assert.Equal(before, SoundManager.I().b_Sound_BGM);

        Press(w, KeyCode.Escape);
        w.Step();
        Assert.False(option.gameObject.activeInHierarchy);
        Assert.Equal("BtnSetting", Focused);
    }

    [Fact]
    public void Pause_focuses_resume_the_d_pad_reaches_give_up_and_resuming_leaves_nothing_selected_for_the_draw()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        // Carries the scene from its opening into play, which the next assert confirms.
        w.Step(240);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // The HUD is not in the focus order while playing.
        Assert.Equal("", string.Join(",", Candidates()));
        // With no candidates Tab must select nothing, since a selected control could take the keys
        // meant for drawing.
        Press(w, KeyCode.Tab);
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        Press(w, KeyCode.Escape);
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        Assert.Equal("BtnYes_PauseWin", Focused);
        Pad(w, PadButton.DpadDown);
        Assert.Equal("BtnNo_PauseWin", Focused);
        Pad(w, PadButton.DpadUp);
        Assert.Equal("BtnYes_PauseWin", Focused);

        Press(w, KeyCode.Return);
        Assert.False(w.Ui.g_PauseWin!.activeSelf);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // The pause window is gone at once, but the return to play takes longer, so drawing is
        // tried only after this wait.
        w.StepSeconds(3.5f);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);

        // The pad's A draws again at once: nothing holds the selection.
        w.Input.HoldPadButton(PadButton.A, true);
        // The button has to stay down while the bow is drawn; Pad would release it after one step.
        w.Step(20);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        w.Input.HoldPadButton(PadButton.A, false);
        w.Step();
    }

    [Fact]
    public void A_hud_button_pressed_with_the_pointer_does_not_keep_the_keys_from_drawing()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        w.Step(240);
        w.Gm.skillCoolCount = 100f;
        Button skill = w.Ui.BtnActivateSkill!;
        var corners = new Vector3[4];
        ((RectTransform)skill.transform).GetWorldCorners(corners);
        // Halfway between opposite corners is the button's centre: x 100 and 180 give 140. World
        // corners serve directly as pointer coordinates here.
        Vector2 at = new((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        w.Input.Tap(at);
        w.Step(2);
        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(20);
        // Checked while Space is still down, when a selection left on the tapped button could
        // claim the key.
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        w.Input.HoldKey(KeyCode.Space, false);
        w.Step();
    }

    [Fact]
    public void Game_over_focuses_the_revive_then_the_result_focuses_play_again_tab_cycles_it_and_escape_still_exits()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        w.Step(240);
        BattleScreens screens = BattleScreens.I()!;
        // Sets the result state and opens the window directly, so the battle need not be played
        // until it is lost.
        w.Gm.mSTATE = GameManager.STATE._RESULT;
        screens.mGameoverWin!.Init();
        w.Step(2);
        Assert.Equal("BtnYes", Focused);
        Assert.Same(screens.mGameoverWin.BtnYes!.gameObject, EventSystem.current.currentSelectedGameObject);

        // Past the first second, the focused "no thanks" leads on to the result.
        w.StepSeconds(1.2f);
        Press(w, KeyCode.Tab);
        Assert.Same(screens.mGameoverWin.BtnNo!.gameObject, EventSystem.current.currentSelectedGameObject);
        Press(w, KeyCode.Return);
        w.Step(2);
        ResultWin result = screens.mResultWin!;
        Assert.True(result.gameObject.activeSelf);
        Assert.Same(result.BtnRestart!.gameObject, EventSystem.current.currentSelectedGameObject);

        var seen = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            // Recorded before the Tab, so the starting control counts too; a set is used because
            // the cycle may come back to the same button.
            seen.Add(Focused!);
            Press(w, KeyCode.Tab);
        }
        Assert.Contains("BtnExit", seen);
        Assert.Contains("BtnRestart", seen);

        Press(w, KeyCode.Escape);
        w.Step();
        Assert.False(result.gameObject.activeSelf);
    }
}

