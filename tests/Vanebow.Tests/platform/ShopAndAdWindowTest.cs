/*
 * Takes one battle scene through the banner, a video card, the shop and the purchase question, and
 * photographs each in turn. Ads and the store become ready over several frames, so the test steps
 * the host until a condition holds before it goes on. Settings, services and window instances are
 * static: they are reset before the window opens and restored in the finally block. Purchases are
 * confirmed through HoldConfirmer, which holds the question until the test passes it to the real
 * dialog.
 */
using Vanebow.Ads;
using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Shop;
using Vanebow.Tables;

namespace Vanebow.Tests.Platform;

/// <summary>
/// The shop window, a rewarded-video card, the battle banner and the purchase confirmation in the real
/// window. Each picture must show the window drawn (many colours); set VANEBOW_SHOTS to a folder to keep them.
/// </summary>
public sealed class ShopAndAdWindowTest
{
    /// <summary>
    /// Zero load times make ads available without a wait, and the fixed prices give the dialog
    /// assertion a known value.
    /// </summary>
    private const string Fast = """
    { "Ads": { "VideoSeconds": 5, "House": { "LoadSeconds": 0 }, "Gannet": { "LoadSeconds": 0 }, "Vireo": { "LoadSeconds": 0 }, "Lumo": { "LoadSeconds": 0 } },
      "Store": { "Currency": "USD", "Prices": { "vanebow.gold.1000": "$0.99", "vanebow.gold.3500": "$2.99", "vanebow.gold.8000": "$5.99", "vanebow.gold.20000": "$12.99" } } }
    """;

    [DisplayFact]
    public void The_shop_a_video_card_the_battle_banner_and_the_purchase_dialog_are_drawn()
    {
        string folder = GameWindow.ShotFolder();
        string ledger = Path.Combine(folder, "ledger");
        // Registered first, so the reset also forgets canvases of earlier tests.
        EngineSystems.RegisterDefaults();
        GameHost.ResetEngine();
        Preferences.UseMemory();
        Settings.LoadFromText(Fast);
        GameWindow.SilenceSound();
        AdControll.ForgetInstance();
        UserData.ForgetInstance();
        DataManager.ForgetInstance();
        InAppPurchaser.ResetForTests();
        DesktopPlatform.ResetAds();
        var dialog = new HoldConfirmer();
        // The ledger is made by a factory when the store first needs it, so it may still be null
        // if the test fails early; the cleanup allows for that.
        var store = new DesktopStore(() => new DesktopReceiptLedger(ledger), dialog);
        PlatformServices.Store = store;
        try
        {
            using RaylibHost host = GameWindow.Open();
            GameScenes.RegisterAll();
            SceneManager.LoadSceneImmediate(GameScenes.Battle);
            host.StepFrame();

            AdControll ads = AdControll.I();
            ads.BannerLoad();
            GameWindow.Until(host, () => DesktopAdPresenter.I().IsBannerUp);
            GameWindow.Shoot(host, Path.Combine(folder, "banner-in-battle.png"));

            GameWindow.Until(host, ads.IsRewardBasedVide);
            ads.RewardBasedVideoShow(() => { });
            GameWindow.Until(host, () => DesktopAdPresenter.I().IsCardUp);
            // Lets the card run for 70 frames so that the picture shows it in progress, not at its
            // first frame.
            for (int i = 0; i < 70; i++)
            {
                host.StepFrame();
            }
            GameWindow.Shoot(host, Path.Combine(folder, "rewarded-video-card.png"));
            DesktopAdPresenter.I().PressClose();
            ads.BannerHide();
            host.StepFrame();

            // The shop needs a profile, and a second one must not be added if the battle scene
            // already made it.
            if (UserData.I() is null)
            {
                new GameObject("UserData").AddComponent<UserData>();
            }
            // Called only to bring the purchaser into being; the next line waits until it has
            // connected to the store.
            InAppPurchaser.I();
            GameWindow.Until(host, InAppPurchaser.IsInitialized);
            var canvasGo = new GameObject("ShotCanvas");
            canvasGo.AddComponent<RectTransform>();
            // The high sorting order draws the shop over the battle's canvases.
            canvasGo.AddComponent<Canvas>().sortingOrder = 500;
            ShopWin shop = ShopWinBuilder.BuildShop(canvasGo.transform);
            shop.Birth();
            host.StepFrame();
            shop.Reward();
            shop.adIndex = 0;
            shop.Reward();
            host.StepFrame();
            host.StepFrame();
            GameWindow.Shoot(host, Path.Combine(folder, "shop-window.png"));

            shop.keydelay = 1f;
            // Finds the button by counting the rows before the wanted product: if it is the third
            // row, slot ends at 2. This relies on BtnBuy having the same order as the table's
            // values.
            int slot = 0;
            foreach (DShopInfo.data row in DataManager.I().mDShopInfo.mData.Values)
            {
                if (row.needInAppPurchaseID == "vanebow.gold.3500")
                {
                    break;
                }
                slot++;
            }
            // The purchase stops at HoldConfirmer, so no dialog is open until Pass runs on the
            // next line.
            shop.BtnBuy[slot].onCustomClick.Invoke(shop.BtnBuy[slot]);
            dialog.Pass(DesktopPurchaseDialog.I());
            host.StepFrame();
            GameWindow.Shoot(host, Path.Combine(folder, "purchase-confirmation.png"));
            // The price set in Fast for vanebow.gold.3500, carried through the store to the
            // dialog.
            Assert.Equal("$2.99", DesktopPurchaseDialog.I().PriceText);
            DesktopPurchaseDialog.I().PressCancel();
            host.StepFrame();
        }
        finally
        {
            store.Ledger?.Dispose();
            GameWindow.Restore();
            Settings.Reload();
            DesktopPlatform.ResetAds();
            // Puts a plain store back in the static slot so that later tests do not use this one
            // with its disposed ledger.
            PlatformServices.Store = new DesktopStore();
        }
    }

    /// <summary>Keeps the question open in the real dialog so it can be photographed.</summary>
    private sealed class HoldConfirmer : IPurchaseConfirmer
    {
        /// <summary>
        /// Both fields are null until a purchase is asked for, and Pass does nothing in that case.
        /// </summary>
        private StoreProduct? product;
        private Action<bool>? answer;

        /// <summary>
        /// Keeps the question without answering, so the purchase stays pending; a newer question
        /// replaces the older one.
        /// </summary>
        public void Confirm(StoreProduct p, Action<bool> a)
        {
            product = p;
            answer = a;
        }

        public void Pass(DesktopPurchaseDialog dialog)
        {
            if (product is not null && answer is not null)
            {
                dialog.Confirm(product, answer);
            }
        }
    }
}
