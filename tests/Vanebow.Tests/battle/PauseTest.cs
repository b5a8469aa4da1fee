/*
 * Drives pause and resume through the real buttons, the back key and UI calls, then steps the
 * world frame by frame. The states go from _PLAY to _PAUSE, then through _READY during the
 * countdown, and back to _PLAY. A walking enemy's position shows whether game time is standing
 * still.
 */
using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class PauseTest
{
    [Fact]
    public void A_pause_freezes_the_field_and_the_resume_counts_three_seconds_of_real_time()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy e = w.Spawn(1, w.Ahead(30f), w.Ahead(1f), speed: 2f);
        w.StepSeconds(0.5f);
        w.Ui.BtnPause!.onClick.Invoke();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Ui.g_PauseWin!.activeInHierarchy);
        Vector3 frozen = e.transform.position;
        // Frames still run here, but with timeScale at 0 the enemy must not move.
        w.StepSeconds(2f);
        Assert.Equal(frozen, e.transform.position);

        w.Ui.BtnYes_PauseWin!.onClick.Invoke();
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
        Assert.False(w.Ui.g_PauseWin.activeInHierarchy);
        var texts = new List<string>();
        int frames = 0;
        // The cap of 600 frames turns a countdown that never ends into a failed assertion instead
        // of a hang.
        while (w.Gm.mSTATE == GameManager.STATE._READY && frames < 600)
        {
            w.Step();
            frames++;
            // Only changes of the shown text are kept, so about sixty frames of "3" add one entry.
            if (w.Ui.t_ResumeCount!.gameObject.activeSelf && (texts.Count == 0 || texts[^1] != w.Ui.t_ResumeCount.text))
            {
                texts.Add(w.Ui.t_ResumeCount.text);
            }
            // The state is read again because the step just taken may have ended the countdown and
            // let the enemy walk.
            if (w.Gm.mSTATE == GameManager.STATE._READY)
            {
                Assert.Equal(frozen, e.transform.position);
            }
        }

        Assert.Equal(new[] { "3", "2", "1" }, texts);
        // Three seconds at 60 frames a second is 180 frames, with one frame of rounding either
        // way.
        Assert.InRange(frames, 179, 181);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(w.Ui.t_ResumeCount!.gameObject.activeSelf);
        w.Step(10);
        Assert.NotEqual(frozen, e.transform.position);
    }

    [Fact]
    public void The_back_key_pauses_and_then_resumes()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.PressKey(KeyCode.Escape);
        w.Step();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        w.Input.PressKey(KeyCode.Escape);
        w.Step();
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
        // Escape during the countdown pauses again.
        w.Step(30);
        w.Input.PressKey(KeyCode.Escape);
        w.Step();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
    }

    [Fact]
    public void The_controller_cannot_aim_while_paused()
    {
        using var w = new BattleWorld(spawner: false);
        w.Ui.Pause();
        var start = new Vector2(270f, 400f);
        w.Input.MovePointer(start);
        w.Input.Press();
        w.Step();
        // This press, drag and release must leave the attack state at _READY and loose no arrow.
        w.Input.MovePointer(start + new Vector2(0f, -150f));
        w.Step(20);
        w.Input.Release();
        w.Step();
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);
        Assert.Equal(0, w.Gm.arrowsLoosed);
    }
}
