/*
 * Plays the training scene with the pointer and by invoking its buttons, and checks the lesson
 * order, the slot monsters and the ways out. Tests that need the lessons first close the guide
 * panel, then step until TutoCtrl has moved from index 0 to 1. The slot tests walk tutoBirthTime
 * and tutoEnemyList side by side, as one index means the same slot in both. The others check that
 * a player who only reads, or who has the monster guide open, loses no hit points, and that giving
 * up leads home.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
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
        // The flag is false in both the profile and the store as soon as the scene is up, before
        // any lesson is played. It is stored as the text "False", not as a number.
        Assert.Equal("False", SecurePrefs.GetString("b_tuto", ""));
        Assert.Equal("Training", w.Ui.t_Wave!.text);
        Assert.False(w.Ui.t_Gold!.transform.parent!.gameObject.activeSelf);
        // With the guide panel open the lessons must not start, however many frames go by.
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
        // A drag of 60 px is enough to draw the bow and bring up the second text. The further move
        // by Screen.dpi pixels, one inch on the screen, is what counts as aiming and raises the
        // index to 2.
        w.Input.MovePointer(start + new Vector2(60f, 0f));
        w.Step(2);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_2"), w.Ui.t_TutorialText.text);
        w.Input.MovePointer(start + new Vector2(60f + Screen.dpi, 0f));
        w.Step(2);
        Assert.Equal(2, tuto.TutoIndex);
        w.StepSeconds(0.6f);
        Assert.Equal(3, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_3"), w.Ui.t_TutorialText.text);

        w.Input.Release();
        w.StepSeconds(2.6f);
        Assert.Equal(4, tuto.TutoIndex);
        Assert.True(w.Ui.BtnPauseGuide!.activeSelf);

        w.Ui.BtnPause!.onClick.Invoke();
        // Checked without a step in between, so the click itself has to end the tutorial.
        Assert.True(tuto.b_tutoEnd);
        w.Ui.BtnYes_PauseWin!.onClick.Invoke();
        // Three seconds of countdown, then two of play in the last lesson.
        w.StepSeconds(3.1f);
        // After 3.1 seconds the countdown has used 3 and only 0.1 of play has passed, so lesson 4
        // still stands. Another 2.1 make 2.2 seconds of play, past the 2 that are needed.
        Assert.Equal(4, tuto.TutoIndex);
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
        // Slot monsters hold their place exactly; half a minute's worth of frames is not needed to
        // see a walker move.
        Assert.Equal(stand, first.transform.position);

        first.Damage(1000);
        // Looks 0.2 seconds before the delay is over, then again 1.3 seconds after it. The slot is
        // read anew each time, because the refill may put another object there.
        w.StepSeconds(tuto.tutoBirthTime[0] - 0.2f);
        Assert.NotEqual(Enemy.STATE._PLAY, tuto.tutoEnemyList[0]!.mSTATE);
        w.StepSeconds(1.5f);
        Assert.Equal(Enemy.STATE._PLAY, tuto.tutoEnemyList[0]!.mSTATE);
    }

    [Fact]
    public void A_player_who_only_reads_keeps_every_hit_point_with_the_guide_open_and_after_closing_it()
    {
        using var w = new BattleWorld(GameScenes.Training);
        int full = w.Gm.Hp;
        w.StepSeconds(60f);
        Assert.True(w.Ui.g_GuidePanel!.activeSelf);
        Assert.Equal(full, w.Gm.Hp);

        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.StepSeconds(60f);
        Assert.Equal(full, w.Gm.Hp);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        // Still the first lesson after a minute, since only the player's own actions move the
        // lessons on.
        Assert.Equal(1, TutoCtrl.Instance!.TutoIndex);
    }

    [Fact]
    public void Every_slot_monster_stands_beyond_its_attack_reach()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step();
        TutoCtrl tuto = TutoCtrl.Instance!;
        for (int i = 0; i < tuto.tutoBirthTime.Length; i++)
        {
            Enemy e = tuto.tutoEnemyList[i]!;
            float reach = e.monsterInfo!.attackEffectiveDistance;
            float d = Vec.HorizontalDistance(e.transform.position, w.Gm.PlayerPosition);
            // One unit of margin beyond the reach: a monster with a reach of 6 must stand more
            // than 7 away.
            Assert.True(d > reach + 1f, $"slot {i} (monster {e.ID}) stands {d:0.0} from the bowman, reach {reach:0.0}");
        }
    }

    [Fact]
    public void Every_slot_monster_is_seen_whole_beside_the_first_lesson_text()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        for (int i = 0; i < 90 && TutoCtrl.Instance!.TutoIndex < 1; i++)
        {
            w.Step();
        }
        Assert.Equal(1, TutoCtrl.Instance!.TutoIndex);
        RectTransform panel = w.Ui.t_TutorialText!.transform.parent!.GetComponent<RectTransform>()!;
        Assert.True(panel.gameObject.activeInHierarchy);
        var c = new Vector3[4];
        panel.GetWorldCorners(c);
        // The panel's world corners are compared directly with screen points below, which holds
        // only while the canvas is laid out in screen pixels.
        float panelTop = MathF.Max(c[1].Y, c[2].Y);
        float panelBottom = MathF.Min(c[0].Y, c[3].Y);
        Camera cam = Camera.main!;
        TutoCtrl tuto = TutoCtrl.Instance!;
        for (int i = 0; i < tuto.tutoBirthTime.Length; i++)
        {
            Enemy e = tuto.tutoEnemyList[i]!;
            Vector3 feet = cam.WorldToScreenPoint(e.transform.position);
            // The head is taken as 1.5 units above the feet, so each monster is checked as an
            // upright line and not by its real outline.
            Vector3 head = cam.WorldToScreenPoint(e.transform.position + new Vector3(0f, 1.5f, 0f));
            string where = $"slot {i} (monster {e.ID}) at ({feet.X:0}, {feet.Y:0}..{head.Y:0}) px";
            // Half a goblin's width inside each side of the window, and below the top bar.
            Assert.True(feet.X > 30f && feet.X < 510f, where + " is cut by a side of the window");
            // Screen Y grows upwards, so the head must stay below 960 - 90 = 870.
            Assert.True(head.Y < 960f - 90f, where + " is under the top bar");
            // The two vertical spans must not overlap. With a panel from 300 to 400, feet at 410
            // pass, while feet at 250 with a head at 320 fail. Sideways position is ignored, so a
            // monster beside the panel at the same height fails too.
            Assert.True(feet.Y > panelTop || head.Y < panelBottom, where + $" is behind the lesson text ({panelBottom:0}..{panelTop:0} px)");
        }
    }

    [Fact]
    public void While_the_monster_guide_is_open_nothing_moves_or_hurts_the_bowman()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step();
        int full = w.Gm.Hp;
        // A walker already at the bowman and an archer well within its reach.
        Vector3 me = w.Gm.PlayerPosition;
        Enemy walker = w.Spawn(1, me + new Vector3(0f, -1f, 0.8f), me + new Vector3(0f, -1f, 0.5f));
        w.Spawn(3, me + new Vector3(0f, -1f, 6f), me + new Vector3(0f, -1f, 5f));
        w.Ui.OpenMonsterGuide(walker.monsterInfo!);
        w.StepSeconds(20f);
        Assert.Equal(full, w.Gm.Hp);

        w.Ui.BtnMonsterGuideClose!.onClick.Invoke();
        w.StepSeconds(3f);
        // The counter-check: the same monsters do hurt the bowman once the guide is closed, so the
        // unchanged hit points above were not due to monsters that could not reach him.
        Assert.True(w.Gm.Hp < full, "with the window closed the lesson's monsters act again");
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
        // The time scale is global and outlives the scene, so a paused value left behind would
        // also freeze the home screen.
        Assert.Equal(1f, Time.timeScale);
    }
}
