/*
 * Checks that one Escape press is answered by one layer only, by running whole scenes frame by
 * frame in a BattleWorld and recording what the dialog or ad hands to its callback. A test puts
 * something over the home screen, the shop or the battle, presses Escape through the shared
 * helper, then asserts both the recorded answers and that the screen underneath did not react.
 * Except in the purchase test, a further Escape then shows that the screen underneath still takes
 * the key, so its earlier silence came from the layer above.
 */
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Widgets;

/// <summary>Escape answering a desktop dialog or an ad does nothing else in the same press.</summary>
public sealed class BackKeyClaimTest
{
    private static void Escape(BattleWorld w)
    {
        // The press is followed by exactly one frame, so the asserts after a call see the effect
        // of that press alone.
        w.Input.PressKey(KeyCode.Escape);
        w.Step();
    }

    [Fact]
    public void At_home_the_escape_that_cancels_the_name_question_does_not_also_ask_to_quit()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        var answers = new List<string?>();
        DisplayNameWin.I().Ask("Archer", answers.Add);
        w.Step(3);

        Escape(w);
        // Cancelling is reported as a null name, and comparing the whole list also proves that the
        // callback ran only once.
        Assert.Equal(new string?[] { null }, answers);
        Assert.False(ui.mYesNoWin!.IsShown, "one press, one answer: no quit question behind the dialog");

        // The next press is the home screen's again.
        Escape(w);
        Assert.True(ui.mYesNoWin!.IsShown);
    }

    [Fact]
    public void In_battle_the_escape_that_cancels_the_name_question_does_not_also_pause()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        w.Step(3);
        var answers = new List<string?>();
        DisplayNameWin.I().Ask("Archer", answers.Add);
        w.Step(3);

        Escape(w);
        Assert.Equal(new string?[] { null }, answers);
        Assert.False(w.Ui.g_PauseWin!.activeSelf);

        // With the dialog gone the same key pauses, which shows that the first press was claimed
        // and not merely ignored by the battle.
        Escape(w);
        Assert.True(w.Ui.g_PauseWin!.activeSelf);
    }

    // An ad card as every provider puts it up, with the countdown run by the test (nobody watches it by itself).
    private static List<bool> PutUpCard(AdCardKind kind, float seconds = 5f)
    {
        // The card appends to this list when it closes, so callers keep it and read it after later
        // frames: empty means still up, true means watched to the end.
        var closes = new List<bool>();
        DesktopAdPresenter presenter = DesktopAdPresenter.I();
        presenter.AutoWatch = false;
        Assert.True(presenter.ShowCard(new AdCard { Kind = kind, Provider = "Belvin", Sponsor = "Test", Seconds = seconds, Closed = closes.Add }));
        return closes;
    }

    [Theory]
    [InlineData(AdCardKind.Interstitial)]
    [InlineData(AdCardKind.RewardedVideo)]
    public void At_home_escape_during_an_ad_reaches_the_ad_only(AdCardKind kind)
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        w.Step(3);
        List<bool> closes = PutUpCard(kind);

        // Mid-ad the key is swallowed: the ad stays, and no quit question waits behind it.
        Escape(w);
        Assert.True(DesktopAdPresenter.I().IsCardUp);
        Assert.Empty(closes);
        Assert.False(ui.mYesNoWin!.IsShown);

        // Once it may be closed, the key closes it (watched to the end) and nothing else.
        w.StepSeconds(5.1f);
        // 5.1 seconds have run against the card's default 5, so this press finds the countdown
        // over and closes the card with true.
        Escape(w);
        Assert.False(DesktopAdPresenter.I().IsCardUp);
        Assert.Equal(new[] { true }, closes);
        Assert.False(ui.mYesNoWin!.IsShown);

        Escape(w);
        Assert.True(ui.mYesNoWin!.IsShown);
    }

    [Fact]
    public void Escape_during_a_video_over_the_shop_leaves_the_shop_open()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        w.Step(3);
        ui.mShopWin!.Birth();
        w.Step();
        List<bool> closes = PutUpCard(AdCardKind.RewardedVideo);

        Escape(w);
        w.StepSeconds(5.1f);
        Escape(w);
        Assert.Equal(new[] { true }, closes);
        Assert.True(ui.mShopWin.gameObject.activeSelf, "the video's key never closes the shop under it");

        // The third press meets no card and closes the shop.
        Escape(w);
        Assert.False(ui.mShopWin.gameObject.activeSelf);
    }

    [Fact]
    public void In_battle_escape_during_an_ad_does_not_pause()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        w.Step(3);
        // A countdown of 0 makes the card closable from the start, so the first Escape closes it
        // with true instead of being swallowed.
        List<bool> closes = PutUpCard(AdCardKind.Interstitial, seconds: 0f);

        Escape(w);
        Assert.Equal(new[] { true }, closes);
        Assert.False(w.Ui.g_PauseWin!.activeSelf);

        Escape(w);
        Assert.True(w.Ui.g_PauseWin!.activeSelf);
    }

    [Fact]
    public void Escape_on_the_purchase_confirmation_cancels_it_and_leaves_the_shop_open()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        w.Step(3);
        ui.mShopWin!.Birth();
        w.Step();
        var answers = new List<bool>();
        var product = new StoreProduct(new ProductDefinition("vanebow.gold.1000", ProductType.Consumable), "vanebow.gold.1000", true,
            new ProductMetadata { localizedTitle = "Gold", localizedPriceString = "$0.99" });
        DesktopPurchaseDialog.I().Confirm(product, answers.Add);
        w.Step();

        Escape(w);
        // Escape counts as declining: the callback gets a single false.
        Assert.Equal(new[] { false }, answers);
        Assert.True(ui.mShopWin.gameObject.activeSelf);
    }
}
