/*
 * Drives the game-over and result windows of a battle through countdown, revive, reward, payout
 * and exit. Each test builds a Battle fixture, opens a window with Init, presses buttons by
 * invoking their click events and moves time with World.Step, where 60 steps make one second. The
 * fake ads in World stand between a press and its reward: a video starts on the press, but nothing
 * is granted until Pay is called. Assertions read both the live profile and the stored values.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Scenes;
using Vanebow.Screens;

namespace Vanebow.Tests.Screens;

public sealed class BattleWindowsTest
{
    /// <summary>
    /// Bundles a test world with the manager, spawner and screens the windows rely on. It owns the
    /// world, so each test holds it in a using declaration.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        public readonly ScreenTestWorld World = new();
        public readonly GameManager Gm;
        public readonly BattleScreens Screens;
        public readonly EnemyCtrl Spawner;

        public Battle(int score = 0, int gold = 0)
        {
            // The scene is loaded first so that the objects made below are created in it.
            SceneManager.LoadSceneImmediate("main_game_1");
            BattleTemplates.RegisterResources();
            Gm = new GameObject("GameManager").AddComponent<GameManager>();
            Spawner = new GameObject("EnemyCtrl").AddComponent<EnemyCtrl>();
            // A disabled spawner gets no updates, which leaves the wave index at whatever a test
            // writes.
            Spawner.enabled = false;
            Screens = BattleScreens.Build(Vanebow.Widgets.UiKit.Canvas("Hud", 0).transform);
            World.Step();
            // These values follow the first step so that start-up code running in it can't
            // overwrite them.
            Gm.score = score;
            Gm.getGold = gold;
            Gm.mSTATE = GameManager.STATE._RESULT;
        }

        public GameoverWin Over => Screens.mGameoverWin!;
        public ResultWin Result => Screens.mResultWin!;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_revive_countdown_runs_from_ten_to_zero_on_real_time_even_while_paused()
    {
        using var b = new Battle();
        b.Over.Init();
        Assert.True(b.Over.gameObject.activeSelf);
        Assert.Equal("10", b.Over.t_CountNum!.text);

        // With game time stopped, only real time can move the countdown: 300 steps are five
        // seconds, taking 10 to 5.
        Time.timeScale = 0f;
        b.World.Step(60 * 5);
        Assert.Equal("5", b.Over.t_CountNum.text);
        Assert.False(b.Result.gameObject.activeSelf);

        // The two extra steps carry the count past zero despite rounding. Running out closes this
        // window, opens the result and sets the time scale back to 1.
        b.World.Step(60 * 5 + 2);
        Assert.False(b.Over.gameObject.activeSelf);
        Assert.True(b.Result.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_countdown_stands_still_under_the_message_dialog_and_during_the_revive_video()
    {
        using var b = new Battle();
        b.Over.Init();
        // Seventy steps pass the first second, in which presses are ignored.
        b.World.Step(70);

        // With no video ready, Yes opens the message dialog instead. Twenty seconds then pass,
        // more than the countdown has left, so an unchanged time proves that it is held.
        b.World.Ads.VideoReady = false;
        b.Over.BtnYes!.onClick.Invoke();
        Assert.True(b.Screens.mOKWin!.IsShown);
        float left = b.Over.time;
        b.World.Step(60 * 20);
        Assert.Equal(left, b.Over.time);
        b.Screens.mOKWin.BtnYes!.onClick.Invoke();

        b.World.Ads.VideoReady = true;
        b.Over.BtnYes.onClick.Invoke();
        Time.timeScale = 0f; // the ad holds the game while it plays
        // Thirty seconds would end the countdown several times over, yet the window must wait for
        // the reward. Pay then returns the battle to play with one hit point.
        b.World.Step(60 * 30);
        Assert.True(b.Over.gameObject.activeSelf);
        Assert.False(b.Result.gameObject.activeSelf);

        b.World.Ads.Pay();
        Assert.False(b.Over.gameObject.activeSelf);
        Assert.Equal(GameManager.STATE._PLAY, b.Gm.mSTATE);
        Assert.Equal(1, b.Gm.Hp);
    }

    [Fact]
    public void Presses_in_the_first_second_do_nothing_and_the_revive_is_offered_once()
    {
        using var b = new Battle();
        b.Over.Init();
        // Half a second in, both the escape key and the back handler must leave the window open.
        b.World.Step(30);
        b.World.Escape();
        b.Screens.BackKeyEndWindows();
        Assert.True(b.Over.gameObject.activeSelf);

        // Together with the earlier 30 steps this makes 70, just beyond the ignored first second.
        b.World.Step(40);
        b.World.Ads.VideoReady = true;
        b.Over.BtnYes!.onClick.Invoke();
        b.World.Ads.Pay();
        Assert.False(b.Over.gameObject.activeSelf);

        // Second death: no offer, straight to the result.
        b.Gm.mSTATE = GameManager.STATE._RESULT;
        b.Over.Init();
        Assert.False(b.Over.gameObject.activeSelf);
        Assert.True(b.Result.gameObject.activeSelf);
    }

    [Fact]
    public void A_reward_arriving_after_the_countdown_ended_revives_nothing()
    {
        using var b = new Battle();
        b.Over.Init();
        b.World.Step(70);
        b.World.Ads.VideoReady = true;
        b.Over.BtnYes!.onClick.Invoke();
        // The video never paused the game; the countdown ran out meanwhile.
        b.World.Step(60 * 10);
        Assert.True(b.Result.gameObject.activeSelf);
        b.World.Ads.Pay();
        Assert.Equal(GameManager.STATE._RESULT, b.Gm.mSTATE);
    }

    /// <summary>
    /// The middle row is the boundary: a score equal to the best is not a new best.
    /// </summary>
    [Theory]
    [InlineData(500, 400, true)]
    [InlineData(500, 500, false)]
    [InlineData(500, 900, false)]
    public void The_result_shows_the_battle_and_saves_a_beaten_best_score_only(int score, int best, bool newBest)
    {
        using var b = new Battle(score, 1234);
        b.World.Profile.bestScore = best;
        b.World.Profile.maxWave = 7;
        b.Gm.maxCombo = 42;
        // The window shows the index minus one, so 5 reads as wave 4. That is below the stored
        // maximum of 7, which must survive.
        b.Spawner.nowWaveIndex = 5;

        b.Result.Init();

        Assert.Equal(score.ToString("N0"), b.Result.t_Score!.text);
        Assert.Equal("4", b.Result.t_LastWave!.text);
        Assert.Equal("42", b.Result.t_Combo!.text);
        Assert.Equal("1234", b.Result.t_TotalGold!.text);
        Assert.Equal(newBest, b.Result.g_BestScoreLabel!.activeSelf);
        Assert.Equal(newBest ? score : best, b.World.Profile.bestScore);
        // The default of -1 tells a value that was never saved from a real one.
        Assert.Equal(newBest ? score : best, b.World.Tables.Secure.GetInt("bestScore", -1));
        Assert.Equal(7, b.World.Tables.Secure.GetInt("maxWave", -1));
    }

    public static IEnumerable<object[]> ExitPaths() =>
    [
        ["home", "main"],
        ["again", "main_game_1"],
        ["escape", "main"],
    ];

    [Theory]
    [MemberData(nameof(ExitPaths))]
    public void Leaving_the_result_pays_the_gold_once_whatever_is_pressed(string path, string scene)
    {
        using var b = new Battle(100, 250);
        int before = b.World.Profile.gold;
        b.Result.Init();
        b.World.Step();

        // Three rounds press the chosen exit and then the exit button, six presses in all. Gold
        // must rise by 250 once, and the first press decides the scene, so "again" still leads to
        // the battle.
        for (int i = 0; i < 3; i++)
        {
            switch (path)
            {
                case "home": b.Result.BtnExit!.onClick.Invoke(); break;
                case "again": b.Result.BtnRestart!.onClick.Invoke(); break;
                default: b.Screens.BackKeyEndWindows(); break;
            }
            b.Result.BtnExit!.onClick.Invoke();
        }

        Assert.True(b.Result.GoldPaid);
        Assert.Equal(before + 250, b.World.Profile.gold);
        Assert.Equal(before + 250, b.World.Tables.Secure.GetInt("gold", -1));
        // Leaving only requests the load; the active scene changes in the next step.
        Assert.True(SceneManager.IsLoadPending);
        b.World.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(250, true)]
    public void Triple_gold_is_offered_only_for_a_battle_that_earned_gold(int gold, bool offered)
    {
        using var b = new Battle(10, gold);
        b.World.Ads.VideoReady = true;
        b.Result.Init();
        Assert.Equal(offered, b.Result.BtnViewAD!.gameObject.activeInHierarchy);

        // Invoking the event reaches the handler even when the button is hidden, so the zero-gold
        // row also checks that no video starts that way.
        b.Result.BtnViewAD.onClick.Invoke();
        Assert.Equal(offered ? 1 : 0, b.World.Ads.VideosShown);
    }

    [Fact]
    public void Tripling_pays_once_and_the_gold_is_paid_when_the_game_closes_on_the_result()
    {
        using var b = new Battle(10, 1234);
        int before = b.World.Profile.gold;
        b.Result.Init();
        b.World.Ads.VideoReady = true;
        b.Result.BtnViewAD!.onClick.Invoke();
        b.World.Ads.Pay();
        // A second call after the paid reward must change nothing: 1234 × 3 = 3702, not 11106.
        b.Result.GetGold2();

        Assert.Equal("3702", b.Result.t_TotalGold!.text);
        Assert.Equal(3702, b.Gm.getGold);
        Assert.True(b.Result.g_BtnGetGold!.activeSelf);

        // Quitting pays the tripled gold into the profile, and the exit press after it must not
        // pay again.
        Vanebow.Engine.Hosting.GameHost.NotifyQuit();
        Assert.Equal(before + 3702, b.World.Profile.gold);
        b.Result.BtnExit!.onClick.Invoke();
        Assert.Equal(before + 3702, b.World.Profile.gold);
    }

    [Fact]
    public void The_interstitial_comes_when_the_exit_count_reaches_the_wave_rows_need()
    {
        using var b = new Battle(10, 0);
        b.World.Profile.maxWave = 0;
        // The count starts one short of the row's need, so this single exit reaches it, shows the
        // ad and resets the count to zero.
        b.World.Profile.countForAd = Vanebow.Tables.DataManager.I().mDWaveInfo[0]!.needCountForAd - 1;
        b.Result.Init();
        b.Result.BtnExit!.onClick.Invoke();
        Assert.Equal(1, b.World.Ads.Interstitials);
        Assert.Equal(0, b.World.Profile.countForAd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_result_window_tells_the_ad_pacing_once_that_a_battle_ended(bool home)
    {
        using var b = new Battle(10, 5);
        b.Result.Init();
        Vanebow.Engine.UI.Button leave = home ? b.Result.BtnExit! : b.Result.BtnRestart!;
        leave.onClick.Invoke();
        leave.onClick.Invoke();
        Assert.Equal(1, b.World.Ads.BattlesEnded);
    }
}
