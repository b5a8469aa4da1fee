/*
 * Plays the training scene through its real buttons and a simulated pointer, with
 * TutoCtrl.TutoIndex as the measure of progress. One test walks through the lessons in order, one
 * watches the slot monsters stand, die and come back, and one leaves through the pause window.
 * Nothing moves until the guide panel is closed, so each test closes it first or checks that it
 * holds the lessons back.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Scenes;

namespace Vanebow.Tests.Battle;

public sealed class TutorialTest
{
    [Fact]
    public void The_lessons_run_in_order_from_the_guide_panel_to_the_pause()
    {
        using var w = new BattleWorld(GameScenes.Training);
        TutoCtrl tuto = TutoCtrl.Instance!;
        Assert.True(w.Ui.g_GuidePanel!.activeSelf);
        Assert.False(UserData.I()!.b_tuto);
        // The flag is read from the secure store as well as from the profile, where it is kept as
        // the text "False".
        Assert.Equal("False", SecurePrefs.GetString("b_tuto", ""));
        Assert.Equal("Training", w.Ui.t_Wave!.text);
        Assert.False(w.Ui.t_Gold!.transform.parent!.gameObject.activeSelf);
        // Thirty frames with the panel open must not start a lesson.
        w.Step(30);
        Assert.Equal(0, tuto.TutoIndex);

        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step(3);
        Assert.Equal(1, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1"), w.Ui.t_TutorialText!.text);

        // Draw towards the left edge, where no slot monster stands.
        var start = new Vector2(270f, 400f);
        w.Input.MovePointer(start);
        w.Input.Press();
        w.Step();
        // A 60 pixel pull is enough to allow firing and to change the text, while the next lesson
        // needs a further Screen.dpi pixels, one inch on the screen.
        w.Input.MovePointer(start + new Vector2(60f, 0f));
        w.Step(2);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_2"), w.Ui.t_TutorialText.text);
        w.Input.MovePointer(start + new Vector2(60f + Screen.dpi, 0f));
        w.Step(2);
        Assert.Equal(2, tuto.TutoIndex);
        // Index 2 is only a short step: within 0.6 seconds it gives way to index 3.
        w.StepSeconds(0.6f);
        Assert.Equal(3, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_3"), w.Ui.t_TutorialText.text);

        w.Input.Release();
        w.StepSeconds(2.6f);
        Assert.Equal(4, tuto.TutoIndex);
        Assert.True(w.Ui.BtnPauseGuide!.activeSelf);

        w.Ui.BtnPause!.onClick.Invoke();
        Assert.True(tuto.b_tutoEnd);
        w.Ui.BtnYes_PauseWin!.onClick.Invoke();
        // Three seconds of countdown, then two of play in the last lesson.
        w.StepSeconds(3.1f);
        Assert.Equal(4, tuto.TutoIndex);
        // 3.1 + 2.1 seconds passes both the countdown and the two seconds of play; the index must
        // still be 4 after the first part.
        w.StepSeconds(2.1f);
        Assert.Equal(5, tuto.TutoIndex);
        Assert.False(w.Ui.t_TutorialText.gameObject.activeSelf);
    }

    [Fact]
    public void Every_slot_is_filled_and_a_killed_slot_refills_after_its_delay()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step();
        TutoCtrl tuto = TutoCtrl.Instance!;
        for (int i = 0; i < tuto.tutoBirthTime.Length; i++)
        {
            Assert.NotNull(tuto.tutoEnemyList[i]);
        }
        Enemy first = tuto.tutoEnemyList[0]!;
        Vector3 stand = first.transform.position;
        w.Step(30);
        Assert.Equal(stand, first.transform.position);

        first.Damage(1000);
        // Checked 0.2 seconds before the delay ends, then 1.3 seconds after it, so a refill that
        // is too early or missing fails.
        w.StepSeconds(tuto.tutoBirthTime[0] - 0.2f);
        Assert.NotEqual(Enemy.STATE._PLAY, tuto.tutoEnemyList[0]!.mSTATE);
        w.StepSeconds(1.5f);
        Assert.Equal(Enemy.STATE._PLAY, tuto.tutoEnemyList[0]!.mSTATE);
    }

    [Fact]
    public void Giving_up_in_the_tutorial_returns_home()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Ui.Pause();
        w.Ui.BtnNo_PauseWin!.onClick.Invoke();
        w.Step();
        Assert.Equal(GameScenes.Home, SceneManager.GetActiveScene().name);
        // Time.timeScale is static and outlives the scene, so it must be back at 1 after leaving
        // from a pause.
        Assert.Equal(1f, Time.timeScale);
    }
}
