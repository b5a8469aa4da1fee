/*
 * Exercises message and choice dialogs, the jump-start window, two click widgets and the opening
 * animation in a fresh test world per test. A dialog is opened with Birth, which takes its text
 * and actions, and is closed by invoking its button. It sits under a dim parent object whose
 * visibility it also manages, so several tests check that parent as well. Windows that animate or
 * start a battle need world steps before their outcome can be read.
 */
using Vanebow.Audio;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Tests.Screens;

public sealed class DialogsTest
{
    [Fact]
    public void A_second_message_is_dropped_and_the_action_runs_once_after_the_dialog_closed()
    {
        using var world = new ScreenTestWorld();
        Canvas canvas = UiKit.Canvas("C", 0);
        OKWin ok = OKWin.Create(canvas.transform);
        int first = 0, second = 0;
        // Starting from true means the later false can only come from the action having run with
        // the dialog already closed.
        bool shownDuringAction = true;
        ok.Birth("first", () => { first++; shownDuringAction = ok.IsShown; });
        // The dialog is still shown, so this call is ignored whole: neither its text nor its
        // action replaces the first.
        ok.Birth("second", () => second++);
        Assert.Equal("first", ok.text_content!.text);

        ok.BtnYes!.onClick.Invoke();
        ok.BtnYes.onClick.Invoke();
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.False(shownDuringAction);
        Assert.False(ok.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_a_dialog_opened_over_a_shown_parent_leaves_the_parent_shown()
    {
        using var world = new ScreenTestWorld();
        Canvas canvas = UiKit.Canvas("C", 0);
        YesNoWin yn = YesNoWin.Create(canvas.transform);
        GameObject dim = yn.transform.parent!.gameObject;
        // The parent is active before Birth, so closing must leave it so. In the test above the
        // dialog itself brought the parent up, and there it goes down again.
        dim.SetActive(true);
        int no = 0;
        yn.Birth("?", null, () => no++);
        yn.BtnNo!.onClick.Invoke();
        Assert.True(dim.activeSelf);
        Assert.False(yn.IsShown);
        Assert.Equal(1, no);
    }

    [Fact]
    public void An_action_may_open_the_same_dialog_again()
    {
        using var world = new ScreenTestWorld();
        OKWin ok = OKWin.Create(UiKit.Canvas("C", 0).transform);
        // This works because the dialog closes before its action runs; otherwise the inner Birth
        // would be dropped as a second message.
        ok.Birth("one", () => ok.Birth("two", null));
        ok.BtnYes!.onClick.Invoke();
        Assert.True(ok.IsShown);
        Assert.Equal("two", ok.text_content!.text);
    }

    [Fact]
    public void The_jump_start_window_fills_its_texts_and_a_paid_video_starts_the_battle_ahead()
    {
        using var world = new ScreenTestWorld();
        world.Profile.maxWave = 10;
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        AdStartWin w = ui.mAdStartWin!;
        w.Birth();
        Assert.Contains("500", w.t_Gold!.text);
        // A remaining brace would mean a format placeholder was left unfilled.
        Assert.DoesNotContain("{", w.t_Expian!.text);

        world.Ads.VideoReady = true;
        w.BtnYes!.onClick.Invoke();
        // The window closes on the press, but the wave skip is set only by the reward, and the
        // scene changes one step later.
        Assert.False(w.gameObject.activeSelf);
        world.Ads.Pay();
        Assert.True(world.Profile.b_skipWave);
        world.Step();
        Assert.Equal("main_game_1", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_silent_custom_button_still_raises_its_click_and_a_disabled_one_skips_only_the_standard_click()
    {
        using var world = new ScreenTestWorld();
        var b = new GameObject("B").AddComponent<CustomButton>();
        b.mSound = SoundManager.Sound._NONE;
        // Disabling suppresses onClick alone; onCustomClick still fires and passes the button
        // itself.
        b.interactable = false;
        int standard = 0;
        CustomButton? raised = null;
        b.onClick.AddListener(() => standard++);
        b.onCustomClick.AddListener(x => raised = x);
        b.OnPointerClick(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });
        Assert.Same(b, raised);
        Assert.Equal(0, standard);
    }

    [Fact]
    public void An_image_button_ignores_the_secondary_button()
    {
        using var world = new ScreenTestWorld();
        var img = new GameObject("I").AddComponent<ImgBtn>();
        int clicks = 0;
        img.onClick.AddListener(() => clicks++);
        // The right click comes first, so the final count of one belongs to the left click only.
        img.OnPointerClick(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Right });
        Assert.Equal(0, clicks);
        img.OnPointerClick(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_window_pops_in_over_a_fading_dim_on_real_time_and_rests_at_full_size()
    {
        using var world = new ScreenTestWorld();
        OKWin ok = OKWin.Create(UiKit.Canvas("C", 0).transform);
        Image dim = ok.transform.parent!.GetComponent<Image>()!;
        // Stopped game time shows that the animation runs on real time. After two steps it is
        // still under way, and a further second brings dim and scale to their final values within
        // three decimals.
        Time.timeScale = 0f;
        ok.Birth("paused", null);
        world.Step(2);
        Assert.True(dim.color.a < Vanebow.Art.Ui.UiPalette.Dim.a);
        Assert.True(ok.transform.localScale.X < 1f);
        world.Step(60);
        Assert.Equal(Vanebow.Art.Ui.UiPalette.Dim.a, dim.color.a, 3);
        Assert.Equal(1f, ok.transform.localScale.X, 3);
    }
}
