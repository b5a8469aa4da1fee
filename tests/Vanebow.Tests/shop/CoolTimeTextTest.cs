/*
 * Checks how the end of a cool-down is kept as preference text: it reads back to the second, and a
 * text that makes no sense counts as expired. The last test follows the same store through the ad
 * gold window, where one of the two forms starts a wait. Each test fixes GameClock at Now before
 * it reads or writes, so end times can be compared exactly.
 */
using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Shop;
using Vanebow.Tests.Ads;

namespace Vanebow.Tests.Shop;

public sealed class CoolTimeTextTest
{
    // The clock every case reads: whole seconds, so a stored text reads back exactly.
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The last entry is well formed, unlike the others, and is refused for its value alone.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "31/31/2024 99:99:99",
        "not a date",
        "",
        // Edited to lie a year ahead: would block the offer for good.
        CoolTimeText.Format(Now.AddDays(365)),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_text_that_cannot_be_read_back_is_an_expired_cool_down_and_is_rewritten(string saved)
    {
        using var h = new AdTestHost();
        using var clock = GameClock.Use(() => Now);
        SecurePrefs.SetString(ShopWin.CoolTimeKey, saved);

        // The limit passed in is 900 seconds. An end 365 days ahead lies far beyond it, so it is
        // dropped like the unreadable texts and the end becomes Now.
        DateTime end = CoolTimeText.Read(ShopWin.CoolTimeKey, 900);

        Assert.Equal(Now, end);
        Assert.True(h.LoggedStart("---CoolTime--- : shopCoolTime"));
        Assert.True(DateTime.TryParse(h.Secure.GetString(ShopWin.CoolTimeKey, ""), CultureInfo.CurrentCulture, DateTimeStyles.None, out _));
    }

    [Fact]
    public void A_running_cool_down_survives_as_text_to_the_second()
    {
        using var h = new AdTestHost();
        using var clock = GameClock.Use(() => Now);
        // The fraction is lost in the text: 300.7 seconds are written and 300 come back.
        DateTime end = Now.AddSeconds(300.7);
        CoolTimeText.Write(ShopWin.CoolTimeKey, end);

        DateTime read = CoolTimeText.Read(ShopWin.CoolTimeKey, 900);

        Assert.Equal(Now.AddSeconds(300), read);
        Assert.False(h.LoggedStart("---CoolTime---"));
    }

    /// <summary>
    /// With lackGold the window pays 150 and starts no wait. The home form pays 100 and stores an
    /// end 600 seconds ahead.
    /// </summary>
    [Theory]
    [InlineData(true, 150, false)]
    [InlineData(false, 100, true)]
    public void The_ad_gold_window_pays_its_forms_amount_and_only_the_home_form_starts_the_cool_down(bool lackGold, int paid, bool coolDown)
    {
        using var h = new AdTestHost();
        using var clock = GameClock.Use(() => Now);
        var user = h.Profile();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Vanebow.Engine.UI.RectTransform>();
        LackGoldWin w = ShopWinBuilder.BuildLackGold(canvas.transform);
        // Stays null unless the event fires, which is how the form without a cool-down is told
        // apart.
        DateTime? taken = null;
        LackGoldWin.HomeBonusTaken += end => taken = end;
        int before = user.gold;

        w.Birth(lackGold);
        Assert.Equal(paid.ToString("N0", CultureInfo.CurrentCulture), w.t_Gold!.text);
        w.ADGold();

        Assert.Equal(before + paid, user.gold);
        Assert.Equal(coolDown, taken.HasValue);
        Assert.Equal(coolDown, h.Secure.HasKey(LackGoldWin.HomeCoolTimeKey));
        if (coolDown)
        {
            Assert.Equal(Now.AddSeconds(600), LackGoldWin.HomeCoolTime());
            Assert.Equal(Now.AddSeconds(600), taken);
        }
    }
}
