using Vanebow.Ads;
using Vanebow.Adsdk;
using Vanebow.Platform.Desktop;
using Vanebow.Progression;

namespace Vanebow.Tests.Ads;

public sealed class InterstitialPacingTest
{
    // battles ended; when the last interstitial showed (negative: none yet); now; allowed
    [Theory]
    [InlineData(0, -1f, 1000f, false)]
    [InlineData(2, -1f, 1000f, false)]
    [InlineData(3, -1f, 0f, true)]
    [InlineData(3, 100f, 339f, false)]
    [InlineData(3, 100f, 340f, true)]
    [InlineData(9, 100f, 101f, false)]
    public void The_floor_waits_for_three_battles_and_then_four_minutes_between_interstitials(int battles, float lastShown, float now, bool allowed)
    {
        var pacing = new InterstitialPacing();
        for (int i = 0; i < battles; i++)
        {
            pacing.BattleEnded();
        }
        if (lastShown >= 0f)
        {
            pacing.Shown(lastShown);
        }
        Assert.Equal(allowed, pacing.Allows(now));
        Assert.Equal(allowed, pacing.HeldBecause(now) is null);
    }

    /// <summary>
    /// A player on the shipped tables and the real ad controller: battles of the given length, each left from
    /// the result window (a count and a battle end) and followed by menu closings and a little time at home.
    /// Answers the game-clock times at which interstitials started.
    /// </summary>
    private static List<float> Play(AdTestHost h, int battles, float battleSeconds, int menuClosings, Func<int, int> maxWaveAfter)
    {
        AdControll ads = h.Ads();
        h.StepUntil(() => ads.client.IsReadyAd(Product.INTERSTITIAL) && ads.b_InterstitialLoaded);
        var shownAt = new List<float>();
        int seen = ads.adsShown;
        void Pass(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.25f)
            {
                h.Host.Step(0.25f);
                DesktopQuor2d.getInstance().Drain();
                if (ads.adsShown != seen)
                {
                    seen = ads.adsShown;
                    shownAt.Add(Time.unscaledTime);
                }
                if (h.Presenter.Finished)
                {
                    h.Presenter.PressClose();
                }
            }
        }
        var user = h.Profile();
        for (int b = 0; b < battles; b++)
        {
            Pass(battleSeconds);
            user.maxWave = maxWaveAfter(b);
            // The result window's exit.
            ads.BattleEnded();
            ads.InterstitialCount();
            Pass(5f);
            for (int m = 0; m < menuClosings; m++)
            {
                MenuPanel.CountForAd();
                Pass(5f);
            }
            Pass(10f);
        }
        return shownAt;
    }

    [Fact]
    public void A_new_player_who_keeps_closing_the_menu_sees_no_interstitial_before_the_third_battle_has_ended()
    {
        using var h = new AdTestHost();
        // Short first battles and the menu opened and closed six times after each: the counts alone would
        // reach the table's need after every battle.
        List<float> shown = Play(h, battles: 2, battleSeconds: 40f, menuClosings: 6, maxWaveAfter: _ => 3);
        Assert.Empty(shown);
        Assert.True(h.LoggedStart("---AdControll--- : interstitial held back, only"));

        shown = Play(h, battles: 1, battleSeconds: 40f, menuClosings: 6, maxWaveAfter: _ => 3);
        Assert.NotEmpty(shown);
    }

    [Theory]
    [InlineData(45f, 1)]
    [InlineData(90f, 2)]
    [InlineData(150f, 1)]
    [InlineData(300f, 0)]
    public void After_the_first_battles_interstitials_come_at_most_about_every_four_minutes(float battleSeconds, int menuClosings)
    {
        using var h = new AdTestHost();
        // The furthest wave grows with the length of the battles played.
        int row = battleSeconds < 60f ? 4 : battleSeconds < 120f ? 9 : battleSeconds < 200f ? 15 : 30;
        float cycle = battleSeconds + 15f + menuClosings * 5f;
        int battles = (int)MathF.Ceiling(30f * 60f / cycle);
        List<float> shown = Play(h, battles, battleSeconds, menuClosings, _ => row);

        for (int i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i] - shown[i - 1] >= InterstitialPacing.DefaultMinSeconds,
                $"interstitials at {shown[i - 1]:0} s and {shown[i]:0} s");
        }
        // Half an hour of play still carries a few, neither one per battle nor none at all.
        Assert.InRange(shown.Count, 2, 8);
    }
}
