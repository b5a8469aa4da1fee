using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Autoplay;

public sealed class TutorialTakerTest
{
    // Plays the tutorial with the aiming bot and the lesson taker until the taker is done or the frames run out.
    private static (int frames, bool done) Play(BattleWorld w, TutorialTaker lessons, int frames, Action<int>? afterFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            afterFrame?.Invoke(i);
            if (lessons.Step()) return (i + 1, true);
        }
        return (frames, false);
    }

    [Fact]
    public void The_bot_reads_the_guides_shoots_the_lesson_monsters_and_pauses_when_the_lesson_asks()
    {
        var bot = new AimBot(seed: 1) { PullPixels = TutorialTaker.PullPixels };
        using var w = new BattleWorld(GameScenes.Training, input: bot);
        var lessons = new TutorialTaker(bot, 1);
        TutoCtrl tuto = TutoCtrl.Instance!;
        int full = w.Gm.Hp;
        int guideFrames = 0;
        int heldWithAGuideUp = 0;
        int longestHold = 0;
        var taps = new List<string>();
        (int frames, bool done) = Play(w, lessons, SessionPlayer.TutorialFrames, i =>
        {
            if (bot.Taps > taps.Count) taps.Add($"frame {i}: guide {w.Ui.g_GuidePanel!.activeSelf}, monster guide {w.Ui.MonsterGuideWin!.activeSelf}, step {tuto.TutoIndex}");
            if (!GameManager.GuideHolds) return;
            guideFrames++;
            heldWithAGuideUp = bot.GetButton(0) ? heldWithAGuideUp + 1 : 0;
            longestHold = Math.Max(longestHold, heldWithAGuideUp);
        });

        Assert.True(done, $"the lessons were not done in {frames} frames (step {tuto.TutoIndex})");
        Assert.True(lessons.LessonsDone);
        Assert.Equal(4, tuto.TutoIndex);
        Assert.True(tuto.b_tutoEnd, "the pause was pressed during the last lesson");
        Assert.True(w.Ui.g_PauseWin!.activeInHierarchy);
        Assert.True(TutorialTaker.AllMonstersMet(tuto), "every kind of lesson monster had its guide shown");
        // The opening guide and one monster guide per kind, each read for at least a second.
        int kinds = tuto.MonsterGuideIndex.Count;
        Assert.Equal(1 + kinds, lessons.GuidesClosed);
        Assert.True(guideFrames >= 60 * (1 + kinds), $"{guideFrames} frames with a guide up");
        // The finger is off the screen while a guide is read: a draw under way when a guide opens is let go the
        // next frame, and a tap is down for one.
        Assert.True(longestHold <= 2, $"the finger was held {longestHold} frames with a guide up");
        Assert.True(w.Gm.kills > 0 && w.Gm.arrowHits > 0);
        Assert.Equal(full, w.Gm.Hp);
        // Every guide and the pause went shut through the bot's taps.
        Assert.True(1 + kinds + 1 == bot.Taps, string.Join("\n", taps));
    }

    [Fact]
    public void Without_the_pulling_finger_the_lesson_waits_at_its_aiming_step()
    {
        var bot = new AimBot(seed: 1);
        using var w = new BattleWorld(GameScenes.Training, input: bot);
        var lessons = new TutorialTaker(bot, 1);

        (_, bool done) = Play(w, lessons, 1800);

        // A finger that stands still once it aims never "moves to aim": the lesson stays at its first steps.
        Assert.False(done);
        Assert.InRange(TutoCtrl.Instance!.TutoIndex, 0, 1);
        Assert.True(w.Gm.arrowsLoosed > 0, "the bot still shot");
    }

    [Fact]
    public void The_same_seed_plays_the_same_tutorial()
    {
        (int, int, int) Once()
        {
            var bot = new AimBot(seed: 3) { PullPixels = TutorialTaker.PullPixels };
            using var w = new BattleWorld(GameScenes.Training, seed: 3, input: bot);
            var lessons = new TutorialTaker(bot, 3);
            (int frames, _) = Play(w, lessons, SessionPlayer.TutorialFrames);
            return (frames, w.Gm.kills, w.Gm.arrowsLoosed);
        }

        Assert.Equal(Once(), Once());
    }
}
