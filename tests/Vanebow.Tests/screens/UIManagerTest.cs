/*
 * Covers the home screen's UIManager: which window Escape dismisses, the title panel, and the
 * ad-gold button with its stored cool-down. The Escape and title tests use the nested Home
 * fixture, which fills every window slot and runs one frame, while the ad-gold tests build the
 * canvas directly so they can set preferences or the clock before that frame. Escape is pressed
 * through the scripted input, and time comes from a fixed clock where the cool-down is measured.
 */
using System.Globalization;
using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Screens;

namespace Vanebow.Tests.Screens;

public sealed class UIManagerTest
{
    /// <summary>
    /// Owns the world and disposes it with itself, so a test needs only one using.
    /// </summary>
    private sealed class Home : IDisposable
    {
        public readonly ScreenTestWorld World = new();
        public readonly UIManager Ui;
        public readonly GameObject[] Windows = new GameObject[7];

        /// <summary>
        /// The title flag must be set before the first frame, which consumes it.
        /// </summary>
        public Home(bool title = false)
        {
            World.Profile.b_start = title;
            Ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
            // Stand-ins for the windows other screens own: a shown object whose dismiss button hides it.
            foreach (HomeWindow slot in new[] { HomeWindow.StatusGuide, HomeWindow.LackGold, HomeWindow.Shop, HomeWindow.Option })
            {
                var w = new GameObject(slot.ToString());
                w.AddComponent<RectTransform>().SetParent(Ui.transform, false);
                var b = new GameObject("Dismiss").AddComponent<Button>();
                b.transform.SetParent(w.transform, false);
                b.onClick.AddListener(() => w.SetActive(false));
                w.SetActive(false);
                Ui.RegisterWindow(slot, w, b);
                Windows[(int)slot] = w;
            }
            Windows[(int)HomeWindow.OK] = Ui.mOKWin!.gameObject;
            Windows[(int)HomeWindow.YesNo] = Ui.mYesNoWin!.gameObject;
            Windows[(int)HomeWindow.AdStart] = Ui.mAdStartWin!.gameObject;
            // The first frame comes last, when all slots are filled.
            World.Step();
        }

        public void Open(HomeWindow slot)
        {
            switch (slot)
            {
                case HomeWindow.OK: Ui.mOKWin!.Birth("message", null); break;
                case HomeWindow.YesNo: Ui.mYesNoWin!.Birth("question", null, null); break;
                case HomeWindow.AdStart: Ui.mAdStartWin!.Birth(); break;
                default: Windows[(int)slot].SetActive(true); break;
            }
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Yields each unordered pair once, from (0,1) to (5,6), 21 in all. The smaller value always
    /// comes first and is expected to win, so the order of the HomeWindow values is the Escape
    /// priority; reordering the enum changes what the test demands.
    /// </summary>
    public static IEnumerable<object[]> WindowPairs()
    {
        for (int a = 0; a < 7; a++)
        {
            for (int b = a + 1; b < 7; b++)
            {
                yield return new object[] { (HomeWindow)a, (HomeWindow)b };
            }
        }
    }

    [Theory]
    [MemberData(nameof(WindowPairs))]
    public void Escape_dismisses_the_window_first_in_priority_and_leaves_the_other(HomeWindow first, HomeWindow second)
    {
        using var home = new Home();
        // Opened in reverse order, so the outcome depends on the priority and not on which came last.
        home.Open(second);
        home.Open(first);
        home.World.Step();

        home.World.Escape();

        Assert.False(home.Windows[(int)first].activeSelf, $"{first} should have been dismissed");
        Assert.True(home.Windows[(int)second].activeSelf, $"{second} should stay open");
        // When the second window is the yes/no dialog itself, the test opened it, so its being
        // shown proves nothing about a quit question.
        Assert.False(home.Ui.mYesNoWin!.IsShown && second != HomeWindow.YesNo, "no quit question while a window is open");
    }

    [Fact]
    public void Escape_with_nothing_open_asks_before_quitting_and_a_second_escape_takes_the_question_back()
    {
        using var home = new Home();
        home.World.Escape();

        YesNoWin ask = home.Ui.mYesNoWin!;
        Assert.True(ask.IsShown);
        Assert.Equal("Do you want to quit the game?", ask.text_content!.text);
        Assert.True(ask.transform.parent!.gameObject.activeSelf, "the dimming layer shows with the question");

        home.World.Escape();
        Assert.False(ask.IsShown);
        Assert.False(ask.transform.parent!.gameObject.activeSelf);
        Assert.False(Application.quitRequested);

        // Asking a third time shows that a withdrawn question can be raised again; only its yes
        // button requests the quit.
        home.World.Escape();
        ask.BtnYes!.onClick.Invoke();
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Escape_on_the_menu_closes_the_menu_and_the_reward_panel_goes_first()
    {
        using var home = new Home();
        var menu = new GameObject("Menu");
        var close = new GameObject("BtnClose").AddComponent<Button>();
        int closes = 0;
        // The handler mimics leaving the menu: it hides the menu and brings the home panel back,
        // and the counter catches a repeated close.
        close.onClick.AddListener(() => { closes++; menu.SetActive(false); home.Ui.mHomePanel!.SetActive(true); });
        home.Ui.mMenuPanel = menu;
        home.Ui.mMenuPanelBtnClose = close;
        home.Ui.mHomePanel!.SetActive(false);

        // Both delegates share this local, so once the close delegate clears it the next Escape
        // sees the panel as gone.
        bool rewardPanel = true;
        home.Ui.rewardPanelShown = () => rewardPanel;
        home.Ui.closeRewardPanel = () => rewardPanel = false;
        // Three layers are now open. The Escapes must peel them off one at a time: reward panel,
        // then shop, then menu, with the menu closed exactly once.
        home.Open(HomeWindow.Shop);

        home.World.Escape();
        Assert.False(rewardPanel);
        Assert.True(home.Windows[(int)HomeWindow.Shop].activeSelf);

        home.World.Escape();
        home.World.Escape();
        Assert.Equal(1, closes);
        Assert.False(home.Ui.mYesNoWin!.IsShown);
    }

    [Fact]
    public void The_title_panel_shows_once_per_launch_and_a_press_opens_the_home_screen()
    {
        using var home = new Home(title: true);
        Assert.True(home.Ui.g_IntroPanel!.activeSelf);
        Assert.False(home.Ui.g_TopPanel!.activeSelf);
        Assert.False(home.Ui.mHomePanel!.activeSelf);
        // The flag is already cleared after the first frame, before any press, so a later build of
        // the home screen would skip the title.
        Assert.False(home.World.Profile.b_start);

        home.World.Input.MovePointer(new Vector2(100f, 100f));
        // Press and release each get a frame of their own so that the screen can see both.
        home.World.Input.Press();
        home.World.Step();
        home.World.Input.Release();
        home.World.Step();

        Assert.False(home.Ui.g_IntroPanel.activeSelf);
        Assert.True(home.Ui.g_TopPanel.activeSelf);
        Assert.True(home.Ui.mHomePanel.activeSelf);
    }

    /// <summary>
    /// Each row gives the seconds from now to the stored time and whether the button shows. Null
    /// stores nothing, and 0.0 is the boundary: a cool-down ending exactly now counts as passed.
    /// </summary>
    public static IEnumerable<object?[]> CoolTimes() =>
    [
        [null, true],
        [-30.0, true],
        [0.0, true],
        [120.0, false],
        // Further ahead than one cool-down can last: an edited value must not hide the button for good.
        [86400.0 * 30, true],
    ];

    [Theory]
    [MemberData(nameof(CoolTimes))]
    public void The_ad_gold_button_shows_only_when_its_stored_cool_down_has_passed(double? secondsAhead, bool shown)
    {
        using var world = new ScreenTestWorld();
        world.Profile.b_start = false;
        // A frozen clock keeps the boundary row exact; with a running one, 0.0 would already lie
        // in the past when checked.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        if (secondsAhead is double s)
        {
            SecurePrefs.SetString(UIManager.AdGoldCoolTimeKey, UIManager.FormatTime(now.AddSeconds(s)));
        }
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        // The clock is replaced before the first step, so the check made in that frame uses it.
        ui.now = () => now;
        world.Step();
        Assert.Equal(shown, ui.ADBonusGold!.gameObject.activeSelf);
    }

    [Fact]
    public void Unreadable_cool_down_text_shows_the_button_and_logs()
    {
        using var world = new ScreenTestWorld();
        SecurePrefs.SetString(UIManager.AdGoldCoolTimeKey, "not a date");
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        Assert.True(ui.ADBonusGold!.gameObject.activeSelf);
        // The bad value must leave a trace in the log that names its key, not just be ignored.
        Assert.Contains(world.Tables.Lines, l => l.Contains("ADBonusGoldCoolTime", StringComparison.Ordinal));
    }

    [Fact]
    public void Ad_gold_pays_the_table_gold_saves_the_cool_down_and_hides_the_button()
    {
        using var world = new ScreenTestWorld();
        world.Profile.b_start = false;
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        ui.now = () => now;
        world.Step();
        int before = world.Profile.gold;

        world.Ads.VideoReady = false;
        // Without a ready video the call ends in a notice, and no reward is left pending.
        ui.ADGold();
        Assert.True(ui.mOKWin!.IsShown);
        Assert.Equal("No video is available right now.\nPlease try again later.", ui.mOKWin.text_content!.text);
        ui.mOKWin.BtnYes!.onClick.Invoke();

        world.Ads.VideoReady = true;
        ui.ADGold();
        // The reward arrives only here; the gold, the saved time and the hidden button all follow
        // from this callback.
        world.Ads.Pay();

        Assert.Equal(before + 100, world.Profile.gold);
        // Reads the stored value, not the profile, to show that the payment was saved; the
        // fallback of -1 exposes a missing key.
        Assert.Equal(before + 100, world.Tables.Secure.GetInt("gold", -1));
        // The label is formatted with the current culture, so the expected text must be too, or
        // the group separator could differ between machines.
        Assert.Equal((before + 100).ToString("N0", CultureInfo.CurrentCulture), ui.t_Gold!.text);
        Assert.False(ui.ADBonusGold!.gameObject.activeSelf);
        string stored = world.Tables.Secure.GetString(UIManager.AdGoldCoolTimeKey, "");
        // The cool-down is 600 seconds from the frozen clock: paid at 12:00:00, the stored time is
        // 12:10:00.
        Assert.Equal(UIManager.FormatTime(now.AddSeconds(600)), stored);
    }

    [Fact]
    public void The_ad_gold_button_opens_the_offer_window_whose_home_reward_hides_the_button()
    {
        using var world = new ScreenTestWorld();
        world.Profile.b_start = false;
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        Assert.True(ui.ADBonusGold!.gameObject.activeSelf);

        ui.ADBonusGold.onClick.Invoke();
        Vanebow.Shop.LackGoldWin offer = UnityLikeFind<Vanebow.Shop.LackGoldWin>();
        Assert.True(offer.gameObject.activeSelf);
        world.Escape();
        Assert.False(offer.gameObject.activeSelf);

        // With this flag off, the reward counts as the home offer and must hide the home button.
        // ADGold is called directly, on a closed window and with no video ready.
        offer.b_LackGold = false;
        offer.ADGold();
        Assert.False(ui.ADBonusGold.gameObject.activeSelf);
    }

    /// <summary>
    /// Passing true includes inactive objects, so a hidden window is found as well; if none exists,
    /// the null surfaces at the caller's first use.
    /// </summary>
    private static T UnityLikeFind<T>() where T : Component => EngineObject.FindObjectOfType<T>(true)!;
}
