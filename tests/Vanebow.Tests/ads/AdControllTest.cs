/*
 * Checks how AdControll picks among four ad providers, pauses and resumes the game, pays rewards,
 * retries loads and handles banners. Each test builds an AdTestHost, whose settings text decides
 * which providers fill and how fast, then steps frames until ads are loaded. The presenter shows
 * the card that a test watches or closes, and Finish drains the SDK's answers before stepping the
 * frames that handle them. Time.timeScale and SoundManager's pause flag show whether the game is
 * held.
 */
using Vanebow.Adsdk;
using Vanebow.Ads;
using Vanebow.Audio;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Ads;

public sealed class AdControllTest
{
    private const string Lumo = AdControll.LumoPlacementName;

    /// <summary>Settings where only the named providers ever fill.</summary>
    private static string Only(params string[] filling)
    {
        // The value is for FailLoads, so a provider named in the list gets "false" and the others
        // "true"; with no names, all four fail.
        string Fail(string p) => filling.Contains(p) ? "false" : "true";
        // The order of the replacements matters. The first puts a FAIL marker after each closing
        // "LoadSeconds": 0, the Vireo step needs that marker to match, and the last one removes
        // the markers left over so the text stays valid JSON. A pattern that no longer matches
        // FastAds changes nothing and raises no error.
        return AdTestHost.FastAds
            .Replace("\"LoadSeconds\": 0 }", "\"LoadSeconds\": 0, \"FailLoads\": FAIL }")
            .Replace("\"BannerId\": \"house-banner\",", "\"BannerId\": \"house-banner\", \"FailLoads\": " + Fail("House") + ",")
            .Replace("\"AppId\": \"gannet-app\",", "\"AppId\": \"gannet-app\", \"FailLoads\": " + Fail("Gannet") + ",")
            .Replace("\"Vireo\": { \"LoadSeconds\": 0, \"FailLoads\": FAIL }", "\"Vireo\": { \"LoadSeconds\": 0, \"FailLoads\": " + Fail("Vireo") + " }")
            .Replace("\"GameId\": \"1234567\",", "\"GameId\": \"1234567\", \"FailLoads\": " + Fail("Lumo") + ",")
            .Replace(", \"FailLoads\": FAIL }", " }");
    }

    /// <summary>Runs <paramref name="a"/> on a thread of its own, as an SDK answer would arrive.</summary>
    private static void OnWorker(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        // Waits for the thread to end, so the signal has been given before the test steps its next
        // frame.
        t.Join();
    }

    /// <summary>
    /// One condition per provider. Waiting for all four leaves the choice to the rotation rather
    /// than to which load came first.
    /// </summary>
    private static bool AllVideosReady(AdControll ads) =>
        ads.client.IsReadyAd(Product.VIDEO) && ads.b_RewardBasedVideoLoaded && ads.b_RewardedVideoPlacementLoaded
        && PlatformServices.Lumo.IsReady(Lumo);

    /// <summary>Runs the card on screen to its end (or closes it early) and lets every answer arrive.</summary>
    private static void Finish(AdTestHost h, bool watch)
    {
        // Both paths press close; only a watched card first waits for Finished. Drain comes before
        // the steps so that the SDK's queued answers are already there for the frames to deliver.
        DesktopAdPresenter p = h.Presenter;
        h.StepUntil(() => p.IsCardUp);
        if (watch)
        {
            h.StepUntil(() => p.Finished);
        }
        p.PressClose();
        DesktopQuor2d.getInstance().Drain();
        h.Step(3);
    }

    [Fact]
    public void Rewarded_videos_rotate_across_the_four_providers_pausing_the_game_and_paying_once_on_the_main_thread()
    {
        using var h = new AdTestHost();
        AdControll ads = h.Ads();
        h.StepUntil(() => AllVideosReady(ads));
        // Stores the thread id of each payment, so the list proves both the number of payments and
        // where they ran.
        var paidOn = new List<int>();
        var providers = new List<string>();

        for (int i = 0; i < 4; i++)
        {
            // The provider just shown has to load again, so each round waits for all four.
            h.StepUntil(() => AllVideosReady(ads));
            Assert.True(ads.IsRewardBasedVide());
            ads.RewardBasedVideoShow(() => paidOn.Add(Environment.CurrentManagedThreadId));
            h.StepUntil(() => h.Presenter.IsCardUp);
            providers.Add(h.Presenter.Card!.Provider);
            // The pause may come some frames after the card appears, so it is waited for, not
            // asserted at once.
            h.StepUntil(() => Time.timeScale == 0f);
            Assert.True(SoundManager.I().b_pause);
            Finish(h, watch: true);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(SoundManager.I().b_pause);
            Assert.Equal(i + 1, paidOn.Count);
        }

        // The house SDK's card carries the name Belvin, although the settings and Only call that
        // provider House.
        Assert.Equal(new[] { "Belvin", "Gannet", "Vireo", "Lumo" }, providers);
        Assert.All(paidOn, id => Assert.Equal(h.MainThreadId, id));
        // Four shows take the index from 0 through 1, 2 and 3 and back to 0.
        Assert.Equal(0, ads.videoIndex);
        Assert.Equal(4, ads.rewardsPaid);
    }

    [Theory]
    [InlineData("House")]
    [InlineData("Gannet")]
    [InlineData("Vireo")]
    [InlineData("Lumo")]
    public void A_video_closed_before_its_end_pays_nothing_and_resumes_the_game(string provider)
    {
        // The other three providers fail their loads, so both requests must land on the named one
        // wherever the rotation stands.
        using var h = new AdTestHost(Only(provider));
        AdControll ads = h.Ads();
        h.StepUntil(ads.IsRewardBasedVide);
        int paid = 0;

        ads.RewardBasedVideoShow(() => paid++);
        h.StepUntil(() => Time.timeScale == 0f);
        Finish(h, watch: false);

        Assert.Equal(0, paid);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SoundManager.I().b_pause);

        // The provider loads its next video; watched to the end, that one pays exactly once.
        h.StepUntil(ads.IsRewardBasedVide);
        ads.RewardBasedVideoShow(() => paid++);
        Finish(h, watch: true);
        // Extra frames give a late second payment the chance to show up before the count is
        // checked.
        h.Step(5);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Only_the_fourth_provider_ready_skips_the_first_three_and_the_next_request_starts_at_the_first()
    {
        using var h = new AdTestHost(Only("Lumo"));
        AdControll ads = h.Ads();
        h.StepUntil(() => PlatformServices.Lumo.IsReady(Lumo));
        Assert.Equal(0, ads.videoIndex);

        ads.RewardBasedVideoShow(() => { });

        // No frame is stepped after the request, so the Lumo card must go up within the call
        // itself.
        Assert.Equal("Lumo", h.Presenter.Card?.Provider);
        // Showing the fourth provider, index 3, wraps the index to 0; it does not advance by one
        // from where the request began.
        Assert.Equal(0, ads.videoIndex);
        Finish(h, watch: true);
    }

    [Fact]
    public void Two_interstitials_in_a_row_come_from_the_house_sdk_then_from_gannet()
    {
        using var h = new AdTestHost();
        AdControll ads = h.Ads();
        h.StepUntil(() => ads.client.IsReadyAd(Product.INTERSTITIAL) && ads.b_InterstitialLoaded);

        ads.InterstitialShow();
        h.StepUntil(() => h.Presenter.IsCardUp);
        Assert.Equal("Belvin", h.Presenter.Card!.Provider);
        Assert.Equal(AdCardKind.Interstitial, h.Presenter.Card.Kind);
        Finish(h, watch: true);

        // Both interstitials are loaded again here, so Gannet comes up because of the turn and not
        // because the house ad is missing.
        h.StepUntil(() => ads.client.IsReadyAd(Product.INTERSTITIAL) && ads.b_InterstitialLoaded);
        ads.InterstitialShow();
        h.StepUntil(() => h.Presenter.IsCardUp);
        Assert.Equal("Gannet", h.Presenter.Card!.Provider);
        Finish(h, watch: true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void No_provider_ready_logs_no_ad_and_changes_nothing()
    {
        using var h = new AdTestHost(Only());
        AdControll ads = h.Ads();
        h.Step(5);
        int paid = 0;

        Assert.False(ads.IsRewardBasedVide());
        ads.RewardBasedVideoShow(() => paid++);
        h.Step(3);

        Assert.True(h.Logged("광고 없음"));
        Assert.False(h.Presenter.IsCardUp);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Failed_gannet_loads_are_retried_one_at_a_time_every_thirty_seconds()
    {
        using var h = new AdTestHost(Only("House"));
        AdControll ads = h.Ads();
        h.Step(3);
        // Counts failures by their log lines, so each retry that fails adds one.
        int Failures() => h.Lines.Count(l => l.StartsWith("HandleFailedToReceiveAd", StringComparison.Ordinal));
        Assert.Equal(2, Failures());
        Assert.Equal(2, ads.GannReTry.Count);

        // 29.5 seconds bring no retry; one more second passes 30 and brings one. Its failure puts
        // the entry back, so the queue holds two again.
        h.StepSeconds(29.5f);
        Assert.Equal(2, Failures());

        h.StepSeconds(1f);
        Assert.Equal(3, Failures());
        Assert.Equal(2, ads.GannReTry.Count);

        // While an ad holds the clock at 0 the retry clock stands still.
        Time.timeScale = 0f;
        h.StepSeconds(40f);
        Assert.Equal(3, Failures());
        Time.timeScale = 1f;
        // About half a second had already run since the last retry, so 31 more seconds pass the 30
        // second mark once but not twice, giving four failures in all.
        h.StepSeconds(31f);
        Assert.Equal(4, Failures());
    }

    [Fact]
    public void Reward_signals_before_a_show_twice_for_one_video_or_for_a_destroyed_screen_pay_nothing_more()
    {
        using var h = new AdTestHost();
        AdControll ads = h.Ads();
        h.StepUntil(() => AllVideosReady(ads));

        // Before any request: nothing stored, nothing runs.
        OnWorker(() => ads.OnReward((int)Product.VIDEO, "gold", 1));
        h.Step(2);
        Assert.Equal(0, ads.rewardsPaid);

        int paid = 0;
        ads.RewardBasedVideoShow(() => paid++);
        h.StepUntil(() => h.Presenter.IsCardUp);
        // Two signals arrive before any frame and a third after two frames; only the first may
        // pay. The real end of the video in Finish must not add another.
        OnWorker(() =>
        {
            ads.OnReward((int)Product.VIDEO, "gold", 1);
            ads.OnReward((int)Product.VIDEO, "gold", 1);
        });
        h.Step(2);
        OnWorker(() => ads.OnReward((int)Product.VIDEO, "gold", 1));
        h.Step(2);
        Assert.Equal(1, paid);
        Finish(h, watch: true);
        Assert.Equal(1, paid);

        // The asking screen is gone by the time the video pays.
        h.StepUntil(() => AllVideosReady(ads));
        var screen = new GameObject("Screen").AddComponent<RewardProbe>();
        // A method group is passed here instead of a lambda, so the delegate's target is the
        // component itself and the controller can tell that it was destroyed.
        ads.RewardBasedVideoShow(screen.Pay);
        h.StepUntil(() => h.Presenter.IsCardUp);
        // Destroyed at once, while the card is still up, so the reward arrives for a screen that
        // no longer exists.
        EngineObject.DestroyImmediate(screen.gameObject);
        Finish(h, watch: true);
        Assert.Equal(0, RewardProbe.Paid);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_full_screen_ad_that_never_closes_is_treated_as_closed_at_the_time_out()
    {
        using var h = new AdTestHost(AdTestHost.FastAds.Replace("\"PauseTimeoutSeconds\": 120", "\"PauseTimeoutSeconds\": 2"));
        AdControll ads = h.Ads();
        h.StepUntil(() => AllVideosReady(ads));
        int paid = 0;

        ads.RewardBasedVideoShow(() => paid++);
        h.StepUntil(() => Time.timeScale == 0f);
        // These seconds pass with timeScale at 0, so the time-out has to count on a clock that the
        // pause does not stop, unlike the retry clock.
        h.StepSeconds(2.5f);
        DesktopQuor2d.getInstance().Drain();
        h.Step(3);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.Presenter.IsCardUp);
        // A forced close counts as a video not watched: the game resumes but no reward is paid.
        Assert.Equal(0, paid);
        Assert.True(h.Logged("---AdControll--- : the ad did not close in time, resuming the game"));
    }

    [Fact]
    public void The_interstitial_count_shows_an_ad_when_it_reaches_the_wave_rows_need_and_starts_again()
    {
        using var h = new AdTestHost();
        var user = h.Profile();
        AdControll ads = h.Ads();
        h.StepUntil(() => ads.client.IsReadyAd(Product.INTERSTITIAL));
        int need = Vanebow.Tables.DataManager.I().mDWaveInfo[user.maxWave]!.needCountForAd;
        // With a need of 1 the loop below would check nothing.
        Assert.True(need > 1);
        // Past the pacing floor's first battles, so the count alone decides.
        for (int i = 0; i < ads.pacing.FirstAfterBattles; i++)
        {
            ads.BattleEnded();
        }

        // With a need of 3, for example, the first two calls return false and leave 1 and 2, and
        // the third returns true and sets the count back to 0.
        for (int i = 1; i < need; i++)
        {
            Assert.False(ads.InterstitialCount());
            Assert.Equal(i, user.countForAd);
        }
        Assert.True(ads.InterstitialCount());
        Assert.Equal(0, user.countForAd);
        Assert.True(h.LoggedStart("InterstitialShow "));
        h.StepUntil(() => h.Presenter.IsCardUp);
        Finish(h, watch: true);
    }

    [Fact]
    public void An_interstitial_asked_for_before_any_is_loaded_waits_and_shows_once_one_is()
    {
        // The two replacements together change the house SDK's load time from 0 to 0.3 seconds.
        // The second one moves the new entry to the place of the old, so that LoadSeconds appears
        // only once in the object.
        using var h = new AdTestHost(Only("House").Replace("\"BannerId\": \"house-banner\",", "\"BannerId\": \"house-banner\", \"LoadSeconds\": 0.3,").Replace("\"LoadSeconds\": 0.3, \"FailLoads\": false, \"InterstitialId\": \"house-inter\", \"RewardedVideoId\": \"house-video\", \"LoadSeconds\": 0", "\"FailLoads\": false, \"InterstitialId\": \"house-inter\", \"RewardedVideoId\": \"house-video\", \"LoadSeconds\": 0.3"));
        AdControll ads = h.Ads();
        // The flag stands for a waiting request: it stays true while nothing is loaded and is
        // cleared once the ad goes up.
        ads.b_Interstitial = true;
        h.Step(2);
        Assert.True(ads.b_Interstitial);
        Assert.False(h.Presenter.IsCardUp);

        h.StepUntil(() => h.Presenter.IsCardUp);
        Assert.False(ads.b_Interstitial);
        Finish(h, watch: true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_battle_banner_asked_for_before_it_loaded_goes_up_when_it_arrives_and_home_takes_it_down()
    {
        // The load time is added beside the banner id and the old zero entry is taken out, which
        // leaves a single LoadSeconds of 0.2.
        using var h = new AdTestHost(AdTestHost.FastAds.Replace("\"BannerId\": \"house-banner\",", "\"BannerId\": \"house-banner\", \"LoadSeconds\": 0.2,").Replace("\"RewardedVideoId\": \"house-video\", \"LoadSeconds\": 0", "\"RewardedVideoId\": \"house-video\""));
        AdControll ads = h.Ads();
        ads.BannerLoad();
        Assert.False(h.Presenter.IsBannerUp);
        // The default of -1 makes a key that was never written fail the check.
        Assert.Equal(1, h.Plain.GetInt(AdControll.BannerRandomKey, -1));

        h.StepUntil(() => h.Presenter.IsBannerUp);
        Assert.True(ads.b_Quor2BannerShowing);
        // A banner, unlike a full-screen ad, must leave the game running.
        Assert.Equal(1f, Time.timeScale);

        ads.BannerHide();
        h.Step(2);
        Assert.False(h.Presenter.IsBannerUp);
        Assert.False(ads.b_Quor2BannerShowing);
    }

    [Fact]
    public void With_auto_watch_every_video_is_watched_to_the_end_and_counted()
    {
        using var h = new AdTestHost(AdTestHost.FastAds.Replace("\"AutoWatch\": false", "\"AutoWatch\": true"));
        AdControll ads = h.Ads();
        int paid = 0;
        for (int i = 0; i < 2; i++)
        {
            h.StepUntil(() => AllVideosReady(ads));
            ads.RewardBasedVideoShow(() => paid++);
            h.StepUntil(() => h.Presenter.IsCardUp);
            // Finish is not used because it presses close; here the card has to go down by itself.
            h.StepUntil(() => !h.Presenter.IsCardUp);
            DesktopQuor2d.getInstance().Drain();
            h.Step(3);
        }

        Assert.Equal(2, paid);
        Assert.Equal((2, 2), (ads.adsShown, ads.rewardsPaid));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_keeps_working()
    {
        using var h = new AdTestHost();
        AdControll first = h.Ads();
        AdControll second = new GameObject("AdControll").AddComponent<AdControll>();
        // The second controller's removal is checked after a frame, and the static instance must
        // still be the first.
        h.Step();

        Assert.False(second.IsAlive);
        Assert.Same(first, AdControll.I());
        h.StepUntil(first.IsRewardBasedVide);
    }
}

/// <summary>A screen whose reward method counts the payments.</summary>
public sealed class RewardProbe : Behaviour
{
    /// <summary>
    /// Static, so the count can still be read after the probe and its screen are destroyed.
    /// </summary>
    public static int Paid;

    /// <summary>
    /// Each new probe starts the shared count from zero, so payments counted by an earlier probe do
    /// not carry over.
    /// </summary>
    public RewardProbe()
    {
        Paid = 0;
    }

    public void Pay() => Paid++;
}
