/*
 * Drives whole scenes through BattleWorld and checks what remains of a window once it is told to
 * close. The object goes inactive at once, while its CloseAnimation goes on playing and UiDrawList
 * carries the last look as a ghost entry. Tests act through Press, which also advances a frame, or
 * through a button's click event, and then compare the window's own state, CloseAnimation and the
 * draw list. Tests that read the draw list call UiDrawList.Build after stepping, and IndexOf then
 * finds the panel in that build.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tests.Battle;
using Vanebow.Widgets;

namespace Vanebow.Tests.Screens;

/// <summary>
/// Windows close with a clip that plays on a ghost: the window object is hidden at once (so the back key, the
/// "is a window open" checks and Birth see it closed straight away) while its last look shrinks and fades.
/// </summary>
public sealed class WindowCloseTest
{
    /// <summary>Frames of the test delta that cover the close clip with a frame to spare.</summary>
    private static readonly int CloseFrames = (int)MathF.Ceiling(UiKit.CloseLength / BattleWorld.Dt) + 1;

    /// <summary>
    /// The names in each row are a minimum, not the full set. The loop checks the clip pairing on
    /// whatever animation players the scene holds, so a window missing from the row is still
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Home, new[] { "OKWin", "YesNoWin", "AdStartWin", "OptionWin", "StatusGuideWin", "LeaderboardWin", "ShopWin", "LackGoldWin" })]
    [InlineData(GameScenes.Battle, new[] { "g_PauseWin", "GameoverWin", "ResultWin", "OKWin" })]
    [InlineData(GameScenes.Training, new[] { "g_PauseWin", "ResultWin", "g_GuidePanel", "MonsterGuideWin", "Box" })]
    public void Every_window_and_dimming_layer_that_animates_in_closes_with_the_matching_clip(string scene, string[] expected)
    {
        using var w = new BattleWorld(scene, spawner: false);
        var windows = new List<string>();
        // Passing true asks for inactive objects as well, so windows that start hidden are
        // examined too.
        foreach (AnimationPlayer anim in EngineObject.FindObjectsOfType<AnimationPlayer>(true))
        {
            // A player with the open clip counts as a window, and one with just the dim clip as a
            // dimming layer. The null-conditional chain turns a missing CloseAnimation or clip
            // into a failed comparison instead of an exception.
            if (anim.GetClip(UiKit.OpenClip) != null)
            {
                windows.Add(anim.name);
                Assert.Equal(UiKit.CloseClip, anim.GetComponent<CloseAnimation>()?.clip?.name);
            }
            else if (anim.GetClip(UiKit.DimClip) != null)
            {
                windows.Add(anim.name);
                Assert.Equal(UiKit.DimCloseClip, anim.GetComponent<CloseAnimation>()?.clip?.name);
            }
        }
        // Without this check the loop above would also pass if it had found no player at all.
        foreach (string name in expected)
        {
            Assert.Contains(name, windows);
        }
    }

    [Fact]
    public void Escape_during_the_pop_in_dismisses_once_and_escape_during_the_close_sees_the_dialog_gone()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        OKWin ok = ui.mOKWin!;
        int actions = 0;
        ok.Birth("message", () => actions++);
        // A single step leaves the pop-in running, which the next assertion confirms before Escape
        // is pressed.
        w.Step();
        Assert.True(ok.GetComponent<AnimationPlayer>()!.IsPlaying(UiKit.OpenClip));

        Press(w, KeyCode.Escape);
        Assert.Equal(1, actions);
        Assert.False(ok.IsShown);
        // The parent is switched off along with the dialog, yet the clip on the dialog still
        // reports that it plays.
        Assert.False(ok.transform.parent!.gameObject.activeSelf);
        Assert.True(ok.GetComponent<CloseAnimation>()!.isPlaying);

        // The dialog is gone for the back key already: the next line of its table acts (the quit question).
        Press(w, KeyCode.Escape);
        Assert.Equal(1, actions);
        Assert.True(ui.mYesNoWin!.IsShown);
        // The first dialog's ghost is still fading while the quit question opens, so the two
        // animations overlap without disturbing each other.
        Assert.True(ok.GetComponent<CloseAnimation>()!.isPlaying);
        // And the question's own close can be pressed during its pop-in just once.
        Press(w, KeyCode.Escape);
        Assert.False(ui.mYesNoWin.IsShown);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void The_closing_dialog_lets_presses_through_and_a_new_message_shows_one_dialog()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        OKWin ok = UIManager.I()!.mOKWin!;
        ok.Birth("first", null);
        // The steps let the pop-in pass, so the centre is taken from a settled panel. The same
        // point is used again after the close.
        w.Step(20);
        Image panel = ok.GetComponent<Image>()!;
        UiDrawList.Build();
        Rect shown = UiDrawList.WindowBoundsAt(IndexOf(panel));
        Vector2 centre = shown.center;
        Assert.True(IsUnder(EventSystem.current.RaycastTopmost(centre), ok.transform.parent!));

        ok.BtnYes!.onClick.Invoke();
        w.Step();
        UiDrawList.Build();
        // The panel is looked up again after each Build, because its index belongs to one build of
        // the list.
        Assert.True(UiDrawList.IsGhostAt(IndexOf(panel)));
        Assert.False(IsUnder(EventSystem.current.RaycastTopmost(centre), ok.transform.parent!), "the ghost and its dim catch nothing");

        // Birth arrives while the ghost of the first message is still playing and has to end it. A
        // leftover ghost would make CountOf return 2 for the panel and leave playingCount at 1.
        ok.Birth("second", null);
        w.Step();
        UiDrawList.Build();
        Assert.Equal(1, UiDrawList.CountOf(panel));
        Assert.False(UiDrawList.IsGhostAt(IndexOf(panel)));
        Assert.Equal(1, UiDrawList.CountOf(ok.text_content!));
        Assert.Equal("second", ok.text_content!.text);
        Assert.Equal(0, CloseAnimation.playingCount);
    }

    [Fact]
    public void The_pause_window_closes_on_real_time_while_the_battle_is_still_frozen()
    {
        using var w = new BattleWorld(spawner: false);
        Press(w, KeyCode.Escape);
        GameObject pause = w.Ui.g_PauseWin!;
        Assert.True(pause.activeInHierarchy);
        w.Step(20);

        Press(w, KeyCode.Escape);
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
        Assert.False(pause.activeInHierarchy);
        // The state is back to _READY but the time scale is still 0. Scaled time stands still, so
        // the clip can finish within CloseFrames just because it runs on real time.
        Assert.Equal(0f, Time.timeScale);
        CloseAnimation close = pause.GetComponent<CloseAnimation>()!;
        Assert.True(close.isPlaying);
        w.Step(CloseFrames);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(close.isPlaying);
        UiDrawList.Build();
        Assert.Equal(0, UiDrawList.CountOf(pause.GetComponent<Image>()!));
    }

    [Fact]
    public void Escape_during_the_pause_windows_close_pauses_again_with_one_window()
    {
        using var w = new BattleWorld(spawner: false);
        Press(w, KeyCode.Escape);
        w.Step(20);
        Press(w, KeyCode.Escape);
        GameObject pause = w.Ui.g_PauseWin!;
        Assert.True(pause.GetComponent<CloseAnimation>()!.isPlaying);

        // This Escape comes one step after the close began. It must count as a fresh pause, which
        // stops the clip and brings the live window back in place of its ghost.
        Press(w, KeyCode.Escape);
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        Assert.True(pause.activeInHierarchy);
        Assert.False(pause.GetComponent<CloseAnimation>()!.isPlaying);
        UiDrawList.Build();
        Image panel = pause.GetComponent<Image>()!;
        Assert.Equal(1, UiDrawList.CountOf(panel));
        Assert.False(UiDrawList.IsGhostAt(IndexOf(panel)));
    }

    [Fact]
    public void Leaving_the_scene_during_a_close_drops_the_ghost()
    {
        using var w = new BattleWorld(spawner: false);
        Press(w, KeyCode.Escape);
        w.Step(20);
        // Give up from the pause window: the result window opens; leaving it loads the home scene mid-close.
        w.Ui.BtnNo_PauseWin!.onClick.Invoke();
        Assert.True(w.Ui.g_PauseWin!.GetComponent<CloseAnimation>()!.isPlaying);
        SceneManager.LoadScene(GameScenes.Home);
        // The new scene is read after a step, since LoadScene does not switch at the moment of the
        // call.
        w.Step();
        Assert.Equal(GameScenes.Home, SceneManager.GetActiveScene().name);
        // The count is static, so a clip left over from the battle scene would still show up here.
        Assert.Equal(0, CloseAnimation.playingCount);
    }

    [Fact]
    public void The_desktop_name_question_closes_with_the_same_clip_and_escape_answers_it_once()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        Vanebow.Platform.Desktop.DisplayNameWin ask = Vanebow.Platform.Desktop.DisplayNameWin.I();
        var answers = new List<string?>();
        ask.Ask("Archer", answers.Add);
        w.Step(3);
        CloseAnimation close = ask.GetComponentInChildren<CloseAnimation>(true)!;
        // What is compared here is the dimming layer's close clip, found on a child of the
        // question.
        Assert.Equal(UiKit.DimCloseClip, close.clip!.name);

        Press(w, KeyCode.Escape);
        Assert.False(ask.IsOpen);
        Assert.False(close.gameObject.activeInHierarchy);
        Assert.True(close.isPlaying);
        Press(w, KeyCode.Escape);
        // The first Escape answers with null and the second adds nothing, so the list holds
        // exactly one null.
        Assert.Equal(new string?[] { null }, answers);
        w.Step(CloseFrames);
        Assert.False(close.isPlaying);
    }

    /// <summary>
    /// Sends a key and runs one frame so that it is handled. That frame also moves running clips
    /// forward, which matters when presses follow each other closely.
    /// </summary>
    private static void Press(BattleWorld w, KeyCode key)
    {
        w.Input.PressKey(key);
        w.Step();
    }

    /// <summary>
    /// Finds the first entry that is this very object, or returns -1 if the graphic is not drawn.
    /// Callers pass the result straight on as an index, so the panel has to be in the current
    /// build.
    /// </summary>
    private static int IndexOf(Graphic g)
    {
        for (int i = 0; i < UiDrawList.Count; i++)
        {
            if (ReferenceEquals(UiDrawList.GraphicAt(i), g))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Climbs the parents from the hit object. The root itself counts as being under root, and a
    /// raycast that hit nothing gives false.
    /// </summary>
    private static bool IsUnder(GameObject? hit, Transform root)
    {
        for (Transform? t = hit?.transform; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }
        return false;
    }
}
