/*
 * Checks the second page of the options window and the settings behind it, from the click down to
 * the stored value and the scene that uses it. Page tests start with OpenPcPage and work in a
 * ScreenTestWorld; tests of the effect in play write the preference first and then start a
 * BattleWorld. Fallback tests write a bad value into the plain store and catch the log line with
 * CaptureLog. Key bindings and the focus ring's pulse are static, so tests that change them put
 * them back before they end.
 */
using Vanebow.Art;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>The options' desktop page: UI scale, warning shapes, master volume and the key list, kept and read back.</summary>
public sealed class PcOptionsTest
{
    private static (ScreenTestWorld world, UIManager ui, OptionWin win) OpenPcPage()
    {
        var world = new ScreenTestWorld();
        world.Profile.b_start = false;
        // The bindings are static, so they are read again from this world's store before the
        // canvas with its key buttons is built.
        KeyBindings.Load();
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        ui.BtnSetting!.onClick.Invoke();
        world.Step();
        OptionWin win = EngineObject.FindObjectOfType<OptionWin>(true)!;
        win.btn_pcOptions!.onClick.Invoke();
        world.Step();
        return (world, ui, win);
    }

    /// <summary>
    /// Runs the action and returns the lines logged meanwhile, whatever their level. The handler
    /// comes off in the finally block, so an action that throws does not leave it on the static
    /// event for later tests.
    /// </summary>
    private static List<string> CaptureLog(Action act)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Debug.MessageLogged += OnLog;
        try
        {
            act();
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
        return lines;
    }

    [Fact]
    public void The_second_page_replaces_the_first_takes_the_focus_and_the_window_reopens_on_the_first()
    {
        (ScreenTestWorld world, UIManager ui, OptionWin win) = OpenPcPage();
        using (world)
        {
            Assert.False(win.g_page1!.activeSelf);
            Assert.True(win.g_page2!.activeSelf);
            // Opening the page moves the focus to its first scale button, so keyboard play does
            // not stay on a hidden control.
            Assert.Same(win.btn_uiScale[0]!.gameObject, EventSystem.current.currentSelectedGameObject);
            win.btn_pcBack!.onClick.Invoke();
            Assert.True(win.g_page1.activeSelf);
            win.btn_pcOptions!.onClick.Invoke();
            // Escape on the second page closes the whole window instead of going back one page,
            // and the next opening starts on the first page again.
            world.Escape();
            Assert.False(win.gameObject.activeSelf);
            ui.BtnSetting!.onClick.Invoke();
            world.Step();
            Assert.True(win.g_page1.activeSelf);
            Assert.False(win.g_page2.activeSelf);
        }
    }

    [Fact]
    public void Every_option_of_the_page_is_stored_in_the_plain_store_and_read_back()
    {
        (ScreenTestWorld world, _, OptionWin win) = OpenPcPage();
        using (world)
        {
            // Index 2 is the 150 step: the click stores the percentage, not the index.
            win.btn_uiScale[2]!.onClick.Invoke();
            win.btn_shapesOff!.onClick.Invoke();
            // Two steps down end at 80, kept as a whole percentage and shown as "80%".
            win.btn_volumeDown!.onClick.Invoke();
            win.btn_volumeDown.onClick.Invoke();

            IPreferenceStore plain = world.Tables.Plain;
            Assert.Equal(150, plain.GetInt(UiScaleSetting.Key, 0));
            Assert.Equal(1, plain.GetInt(TelegraphSetting.Key, 0));
            Assert.Equal(80, plain.GetInt(SoundManager.VolumeKey, 0));
            Assert.Equal(150, UiScaleSetting.Percent);
            Assert.True(TelegraphSetting.Shapes);
            Assert.True(win.g_uiScale[2]!.activeSelf);
            Assert.False(win.g_uiScale[0]!.activeSelf);
            Assert.True(win.btn_shapesOn!.gameObject.activeSelf);
            Assert.Equal("80%", win.t_volume!.text);

            // The On button is showing because shapes are on, so clicking it turns them off.
            win.btn_shapesOn.onClick.Invoke();
            Assert.False(TelegraphSetting.Shapes);
        }
    }

    /// <summary>
    /// Zero, a value between the offered steps, and an offered value with its sign turned: being
    /// near a valid step is not enough.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(130)]
    [InlineData(-150)]
    public void A_stored_ui_scale_that_is_not_offered_falls_back_to_100_with_a_log_line(int stored)
    {
        using var world = new ScreenTestWorld();
        world.Tables.Plain.SetInt(UiScaleSetting.Key, stored);
        int percent = 0;
        // The value is read inside the captured action because the log line is written during that
        // read; the local carries the result out.
        List<string> lines = CaptureLog(() => percent = UiScaleSetting.Percent);
        Assert.Equal(100, percent);
        Assert.Contains(lines, l => l.Contains(UiScaleSetting.Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The layout height is 1920 divided by the scale: 1920 / 1.25 = 1536 and 1920 / 1.5 = 1280. A
    /// smaller layout stretched over the same screen makes everything on it larger.
    /// </summary>
    [Theory]
    [InlineData(100, 1920f)]
    [InlineData(125, 1536f)]
    [InlineData(150, 1280f)]
    public void The_ui_scale_sets_the_battle_canvas_layout_and_its_windows_keep_their_size(int percent, float layoutHeight)
    {
        // The preference is written before the battle starts, so the canvas is built with it.
        using var w = new BattleWorld(spawner: false, beforeBattle: () => PlayerPrefs.SetInt(UiScaleSetting.Key, percent));
        Canvas canvas = w.Ui.GetComponent<Canvas>()!;
        Assert.Equal(layoutHeight, canvas.layoutSize.Y, 2);
        // The width follows the 540 by 960 shape: at 150% it is 1280 * 540 / 960 = 720.
        Assert.Equal(layoutHeight * 540f / 960f, canvas.layoutSize.X, 2);

        // The windows are laid out in the full-size layout, drawn back at their 100% size.
        var screens = (RectTransform)EngineObject.FindObjectOfType<BattleScreens>(true)!.transform;
        Assert.Equal(1920f, screens.rect.height, 1);
        // The window's own scale cancels the canvas's: at 150% it is 1280 / 1920, about 0.667, and
        // 0.667 * 1.5 brings it back to 1.
        Assert.Equal(layoutHeight / 1920f, screens.localScale.X, 3);

        // The pause button keeps its distance from the right edge.
        var pause = (RectTransform)w.Ui.BtnPause!.transform;
        // The position counts from the middle, so the right edge is at half the width: 540 - 110 =
        // 430 at 100%, and 360 - 110 = 250 at 150%.
        Assert.Equal(canvas.layoutSize.X * 0.5f - 110f, pause.anchoredPosition.X, 1);
    }

    [Fact]
    public void Reduced_motion_stops_the_focus_ring_breathing()
    {
        using var world = new ScreenTestWorld();
        // Assigning the property updates the ring at once, with no scene start in between.
        MotionSetting.Reduced = true;
        Assert.Equal(0f, FocusRing.pulse);
        MotionSetting.Reduced = false;
        Assert.Equal(MotionSetting.RingPulse, FocusRing.pulse);

        // A stored choice is applied when a scene starts.
        world.Tables.Plain.SetInt(MotionSetting.Key, 1);
        // Writing the store directly goes round the property, so the ring changes only when this
        // call reads the value back.
        MotionSetting.ApplyToFocusRing();
        Assert.Equal(0f, FocusRing.pulse);
        // The ring's pulse is static, so it is set breathing again for the tests that follow.
        MotionSetting.Reduced = false;
    }

    [Fact]
    public void A_free_key_binds_at_once_and_is_stored_and_read_back()
    {
        (ScreenTestWorld world, _, OptionWin win) = OpenPcPage();
        using (world)
        {
            // The key buttons stand in the order of KeyBindings.Actions, so an action's index
            // there is also its button's index.
            int draw = KeyBindings.Actions.ToList().IndexOf(BoundAction.Draw);
            win.btn_keys[draw]!.onClick.Invoke();
            // The click only starts the wait; the key is taken in the next frame that sees one
            // pressed.
            Assert.Equal(BoundAction.Draw, win.capturing);
            world.Input.PressKey(KeyCode.F);
            world.Step();
            Assert.Null(win.capturing);
            Assert.Equal(KeyCode.F, KeyBindings.Get(BoundAction.Draw));
            // A key is stored by its name, under the prefix followed by the action's name.
            Assert.Equal("F", world.Tables.Plain.GetString(KeyBindings.KeyPrefix + "Draw", ""));
            Assert.Equal("F", win.btn_keys[draw]!.transform.Find("Caption")!.GetComponent<Text>()!.text);

            // A new start reads it back.
            KeyBindings.Load();
            Assert.Equal(KeyCode.F, KeyBindings.Get(BoundAction.Draw));
            // Put back while this world is still in place, since the static bindings outlive it.
            KeyBindings.ResetAll();
        }
    }

    [Fact]
    public void Escape_while_a_key_button_waits_gives_up_and_leaves_the_window_open()
    {
        (ScreenTestWorld world, _, OptionWin win) = OpenPcPage();
        using (world)
        {
            win.btn_keys[0]!.onClick.Invoke();
            // The waiting button uses up this Escape, so the key is neither bound nor passed on to
            // close the window.
            world.Escape();
            Assert.Null(win.capturing);
            Assert.True(win.gameObject.activeSelf);
            Assert.Equal(KeyBindings.Default(KeyBindings.Actions[0]), KeyBindings.Get(KeyBindings.Actions[0]));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_another_action_holds_asks_which_to_keep(bool moveIt)
    {
        (ScreenTestWorld world, UIManager ui, OptionWin win) = OpenPcPage();
        using (world)
        {
            // E is the skill's key.
            win.OfferKey(BoundAction.Draw, KeyCode.E);
            Assert.True(ui.mYesNoWin!.IsShown);
            // Until the question is answered, nothing has moved.
            Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
            (moveIt ? ui.mYesNoWin.BtnYes : ui.mYesNoWin.BtnNo)!.onClick.Invoke();
            if (moveIt)
            {
                Assert.Equal(KeyCode.E, KeyBindings.Get(BoundAction.Draw));
                // Yes swaps the two keys: Draw takes E and Skill gets Draw's old Space, so neither
                // action is left without a key and they do not share one.
                Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Skill));
                Assert.Equal("Space", world.Tables.Plain.GetString(KeyBindings.KeyPrefix + "Skill", ""));
            }
            else
            {
                Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
                Assert.Equal(KeyCode.E, KeyBindings.Get(BoundAction.Skill));
            }
            KeyBindings.ResetAll();
        }
    }

    /// <summary>
    /// An unknown name, a bare number (which C# enum parsing alone would accept), a real key that
    /// may not be bound, the no-key value and an empty text are each refused.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("7")]
    [InlineData("Escape")]
    [InlineData("None")]
    [InlineData("")]
    public void A_bad_stored_key_falls_back_to_the_default_with_a_log_line(string stored)
    {
        using var world = new ScreenTestWorld();
        world.Tables.Plain.SetString(KeyBindings.KeyPrefix + "Skill", stored);
        // A good entry beside the bad one shows that the fallback is made per action: Pause still
        // gets its stored Q.
        world.Tables.Plain.SetString(KeyBindings.KeyPrefix + "Pause", "Q");
        List<string> lines = CaptureLog(KeyBindings.Load);
        Assert.Equal(KeyCode.E, KeyBindings.Get(BoundAction.Skill));
        Assert.Equal(KeyCode.Q, KeyBindings.Get(BoundAction.Pause));
        Assert.Contains(lines, l => l.Contains(KeyBindings.KeyPrefix + "Skill", StringComparison.Ordinal));
        KeyBindings.ResetAll();
    }

    [Fact]
    public void Stored_keys_shared_by_two_actions_put_every_action_back_on_its_default()
    {
        using var world = new ScreenTestWorld();
        world.Tables.Plain.SetString(KeyBindings.KeyPrefix + "Skill", "Q");
        world.Tables.Plain.SetString(KeyBindings.KeyPrefix + "Pause", "Q");
        List<string> lines = CaptureLog(KeyBindings.Load);
        // With a clash there is no telling which action should keep the key, so the whole set goes
        // back, not just the two that share Q.
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Default(a), KeyBindings.Get(a)));
        Assert.Contains(lines, l => l.Contains("share", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bound_key_plays_and_the_old_one_no_longer_does()
    {
        // Stored before the battle starts, because the battle loads the bindings on its way up.
        using var w = new BattleWorld(spawner: false, beforeBattle: () => PlayerPrefs.SetString(KeyBindings.KeyPrefix + "Draw", "F"));
        try
        {
            Assert.Equal(KeyCode.F, KeyBindings.Get(BoundAction.Draw));
            w.Input.HoldKey(KeyCode.Space, true);
            w.Step(20);
            Assert.NotEqual(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
            // Space is let go before F is held, so reaching the ready state can only come from F.
            w.Input.HoldKey(KeyCode.Space, false);
            w.Input.HoldKey(KeyCode.F, true);
            w.Step(20);
            Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
            // The release gets a frame of its own before the world is disposed.
            w.Input.HoldKey(KeyCode.F, false);
            w.Step();
        }
        finally
        {
            // In a finally block, so a failed assert does not leave Draw on F for other tests.
            KeyBindings.ResetAll();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_monster_warning_wears_its_shape_plate_only_with_shape_warnings_on(bool shapes)
    {
        using var w = new BattleWorld(spawner: false, beforeBattle: () => TelegraphSetting.Shapes = shapes);
        Enemy e = w.Spawn(1, w.Ahead(20f), w.Ahead(2f), speed: 1f, dashSpeed: 3f);
        w.Step();
        e.Dash();
        // The plate is part of the mark in both cases and only its active flag differs, so it must
        // be found even with shapes off.
        Transform? mark = e.transform.FindDeep(EffectFactory.MarkShapeName);
        Assert.NotNull(mark);
        Assert.Equal(shapes, mark!.gameObject.activeSelf);
    }
}
