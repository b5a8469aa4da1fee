/*
 * Opens windows of the home and battle scenes in Korean and in English and collects the words that
 * belong to the other language. World loads a scene in the chosen language; Walk opens a window,
 * has Look scan it and closes it again; Look hands the visible texts to Foreign. Finds go into a
 * list that is asserted empty only after the walk, so one run reports them together. Look also
 * notes in Seen where text of the chosen language turned up; the home test clears that set first
 * and checks it last.
 */
using System.Text.RegularExpressions;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>
/// Walks every window and dialog of the home and battle scenes (the desktop stand-ins for the store, the games
/// service and the ads included) in one language and looks at every text on screen: in Korean no Latin word may
/// show outside an allow-list of names, in English no Hangul.
/// </summary>
public sealed class OneLanguageTest
{
    // Names that stay as they are in both languages: the reward-point service and its unit, the ad sponsors
    // and providers of the desktop stand-ins.
    private static readonly HashSet<string> ProductNames = new(StringComparer.Ordinal)
    {
        "CW", "Coinwell", "Belvin", "Gannet", "Vireo", "Lumo", "Arcade", "Games", "Offers", "Racing", "Puzzles", "Travel",
    };

    // Each language's button in the language choice carries that language's own name.
    private static readonly HashSet<string> LanguageNames = new(StringComparer.Ordinal) { "English", "한국어" };

    /// <summary>
    /// Matches runs of ASCII letters only, so digits and punctuation are ignored: "1,234 CW" yields
    /// just CW.
    /// </summary>
    private static readonly Regex LatinWord = new("[A-Za-z]+", RegexOptions.CultureInvariant);

    /// <summary>
    /// World and Foreign compare with "ko" and treat any other code as English.
    /// </summary>
    public static TheoryData<string> Languages => new() { "ko", "en" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_home_window_shows_only_the_chosen_language(string lang)
    {
        using var w = World(lang, GameScenes.Home);
        // The set outlives a test on its thread, and places left in it would satisfy the check at
        // the end.
        Seen.Clear();
        var bad = new List<string>();
        UIManager ui = UIManager.I()!;
        HomePanel home = Home();

        Look(w, bad, "home");
        UserData.I()!.b_start = true;
        Reload(w, GameScenes.Home);
        Look(w, bad, "title");
        Reload(w, GameScenes.Home);
        // Reloading replaces the scene's objects, so both references are fetched again. The
        // lambdas below capture these variables and therefore use the new objects.
        home = Home();
        ui = UIManager.I()!;

        Walk(w, bad, "weapon tab", () => home.BtnUpgradeWeapon!.onClick.Invoke(), () => home.mMenuPanel!.BtnClose!.onClick.Invoke());
        Walk(w, bad, "skill tab", () => home.BtnSkillChange!.onClick.Invoke(), () => home.mMenuPanel!.BtnClose!.onClick.Invoke());
        Walk(w, bad, "costume tab", () => home.BtnUpgradeCostume!.onClick.Invoke(), () => home.mMenuPanel!.BtnClose!.onClick.Invoke());
        StatusGuideWin guide = EngineObject.FindObjectsOfType<StatusGuideWin>(true).First(g => g.IsAlive);
        Walk(w, bad, "ability guide", () => guide.Birth(1), guide.Close);
        Walk(w, bad, "shop", () => ui.mShopWin!.Birth(), () => ui.mShopWin!.Close());
        Walk(w, bad, "ad gold (lack)", () => ui.mLackGoldWin!.Birth(true), () => ui.mLackGoldWin!.Close());
        Walk(w, bad, "ad gold (home)", () => ui.mLackGoldWin!.Birth(false), () => ui.mLackGoldWin!.Close());
        Walk(w, bad, "jump start", () => ui.mAdStartWin!.Birth(), () => ui.mAdStartWin!.Close());
        Walk(w, bad, "options", () => ui.BtnSetting!.onClick.Invoke(), () => ui.mOptionWin!.btn_Close!.onClick.Invoke());
        Walk(w, bad, "quit question", ui.BackKey, () => ui.mYesNoWin!.Close());
        Walk(w, bad, "language question", () =>
        {
            ui.BtnSetting!.onClick.Invoke();
            // The options window gets a few steps before its language button is pressed. The close
            // action then dismisses the two in reverse order, the question first.
            w.Step(3);
            ui.mOptionWin!.btn_lanEng!.onClick.Invoke();
        }, () =>
        {
            ui.mYesNoWin!.Close();
            ui.mOptionWin!.btn_Close!.onClick.Invoke();
        });
        Walk(w, bad, "message", () => ui.mOKWin!.Birth(Util.StringTable("STR_Msg_NoAd"), null), () => ui.mOKWin!.Close());
        Walk(w, bad, "leaderboard", () => home.mLeaderboardWin!.Open("board"), () => home.mLeaderboardWin!.Close());
        DesktopDialogs(w, bad);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // A walk that saw no text would also leave the list of finds empty. These places sample
        // the scene itself, its windows and the desktop dialogs.
        foreach (string where in new[] { "home", "shop", "ad gold (lack)", "sign-in name", "saved games (load)", "purchase", "ad card RewardedVideo", "banner" })
        {
            Assert.Contains(where, Seen);
        }
    }

    [Theory]
    [InlineData("ko", GameScenes.Battle)]
    [InlineData("en", GameScenes.Battle)]
    [InlineData("ko", GameScenes.Training)]
    [InlineData("en", GameScenes.Training)]
    public void Every_battle_window_shows_only_the_chosen_language(string lang, string scene)
    {
        using var w = World(lang, scene);
        var bad = new List<string>();
        UIPlayUI ui = w.Ui;
        Look(w, bad, "start");
        // The panel can be missing or hidden, so it is closed only when it shows.
        if (ui.g_GuidePanel != null && ui.g_GuidePanel.activeSelf)
        {
            ui.BtnGuidePanelClose!.onClick.Invoke();
        }
        w.Gm.mSTATE = GameManager.STATE._PLAY;
        w.Step(30);
        Look(w, bad, "playing");
        w.Gm.SkillUse();
        w.Step(10);
        Look(w, bad, "skill cooling down");
        Walk(w, bad, "new wave", () => ui.g_NewWave!.SetActive(true), () => ui.g_NewWave!.SetActive(false));
        if (scene == GameScenes.Training)
        {
            Walk(w, bad, "monster guide", () => ui.OpenMonsterGuide(w.Data.mDMonsterInfo.mData.Values.First()), () => ui.BtnMonsterGuideClose!.onClick.Invoke());
        }
        Walk(w, bad, "pause", ui.Pause, ui.Resume);
        // Resuming does not return to play at once, so this wait lets it finish before the next
        // window opens.
        w.Step(240);
        Walk(w, bad, "message", () => ui.mOKWin!.Birth(Util.StringTable("STR_Msg_NoAd"), null), () => ui.mOKWin!.Close());
        if (scene == GameScenes.Battle)
        {
            // The close action is empty because the reload below clears the window and gives the
            // result a fresh scene.
            Walk(w, bad, "game over", () => { w.Gm.mSTATE = GameManager.STATE._RESULT; ui.OpenGameover(); }, () => { });
            Reload(w, scene);
        }
        Walk(w, bad, "result", () =>
        {
            // Fetched here because the battle scene has been reloaded since the test began.
            GameManager gm = GameManager.I()!;
            gm.score = 12840;
            gm.getGold = 1234;
            gm.mSTATE = GameManager.STATE._RESULT;
            BattleScreens.I()!.mResultWin!.Init();
        }, () => { });
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>The Latin words (Korean) or Hangul runs (English) of a text that are not allowed.</summary>
    public static IEnumerable<string> Foreign(string text, string lang)
    {
        if (lang == "ko")
        {
            foreach (Match m in LatinWord.Matches(text))
            {
                // Whole words are compared with case: "CW" passes, while "cw" or "CWs" would be
                // reported.
                if (!ProductNames.Contains(m.Value)) yield return m.Value;
            }
        }
        else
        {
            foreach (char c in text)
            {
                // Covers Hangul syllables, the combining letters and the compatibility letters. In
                // a pattern "and" binds tighter than "or", so this reads as three ranges.
                if (c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F')
                {
                    yield return c.ToString();
                    // One character is enough to report an English text, so "닫기" yields only its
                    // first syllable, whereas the Korean branch yields each foreign word.
                    yield break;
                }
            }
        }
    }

    /// <summary>
    /// "Gannet Travel" passes only because both words are on the list; "광고 AD" fails for AD alone,
    /// although the rest is Korean.
    /// </summary>
    [Theory]
    [InlineData("ko", "웨이브 12  1,234 CW", false)]
    [InlineData("ko", "Gannet Travel", false)]
    [InlineData("ko", "SHOP", true)]
    [InlineData("ko", "광고 AD", true)]
    [InlineData("en", "Wave 12", false)]
    [InlineData("en", "닫기", true)]
    public void The_check_itself_tells_foreign_words_from_names_and_numbers(string lang, string text, bool foreign)
    {
        Assert.Equal(foreign, Foreign(text, lang).Any());
    }

    private static void DesktopDialogs(BattleWorld w, List<string> bad)
    {
        // The random name keeps saved games and leaderboard data apart from those of other runs.
        string folder = Path.Combine(Path.GetTempPath(), "vanebow-lang-" + Guid.NewGuid().ToString("N"));
        var store = new SavedGamesStore(folder);
        var games = new DesktopGamesService(store, new LocalGamesService(new LocalLeaderboard(folder))) { LocalPlayerId = "robin" };
        // Answers the name prompt at once, so signing in does not wait for a dialog; the dialog
        // itself is opened separately below.
        games.NamePrompt = (_, reply) => reply("Robin");
        games.Initialize(true);
        store.SetAccountName("robin", "Robin");
        // Gives the select window an entry whose texts can be looked at.
        store.Write("robin", "save", "", TimeSpan.FromMinutes(42), 11, 15300, Array.Empty<byte>(), DateTime.UtcNow.AddHours(-3));
        try
        {
            games.SignIn(_ => { });
            Walk(w, bad, "sign-in name", () => DisplayNameWin.I().Ask("", _ => { }), () => DisplayNameWin.I().PressCancel());
            Walk(w, bad, "saved games (save)", () => SavedGameSelectWin.I().Show(games, "Select Slot to Save", 2, true, true, (_, _) => { }),
                () => SavedGameSelectWin.I().PressClose());
            Walk(w, bad, "saved games (load)", () => SavedGameSelectWin.I().Show(games, "Select Slot to Load", 2, true, true, (_, _) => { }),
                () => SavedGameSelectWin.I().PressClose());
            // The title comes from the string table and follows the language; the price holds
            // neither Latin letters nor Hangul, so it passes in both.
            var product = new StoreProduct(new ProductDefinition("vanebow.gold.1000", ProductType.Consumable), "vanebow.gold.1000", true,
                new ProductMetadata { localizedTitle = Util.StringTable(w.Data.mDShopInfo.mData.Values.First().name!), localizedPriceString = "₩1,200" });
            Walk(w, bad, "purchase", () => DesktopPurchaseDialog.I().Confirm(product, _ => { }), () => DesktopPurchaseDialog.I().PressCancel());
            DesktopAdPresenter ads = DesktopAdPresenter.I();
            // The loop below waits and closes each card itself, so that the card can be scanned
            // before and after it is watched.
            ads.AutoWatch = false;
            foreach ((AdCardKind kind, string provider, string sponsor) in new[]
            {
                (AdCardKind.Interstitial, "Gannet", "Gannet Travel"), (AdCardKind.RewardedVideo, "Belvin", "Belvin Arcade"),
                (AdCardKind.Offers, "Vireo", "Vireo Offers"),
            })
            {
                // The close action is empty because the card must stay open. At sixty steps a
                // second, 6 * 60 steps are six seconds, longer than the card's five, and only then
                // is it scanned again and closed.
                Walk(w, bad, "ad card " + kind, () => ads.ShowCard(new AdCard { Kind = kind, Provider = provider, Sponsor = sponsor, Seconds = 5f }), () => { });
                w.Step(6 * 60);
                Look(w, bad, "ad card " + kind + " watched");
                ads.PressClose();
                w.Step(30);
            }
            Walk(w, bad, "banner", () => ads.ShowBanner("Lumo", "Lumo Racing", null), ads.HideBanner);
        }
        finally
        {
            games.Close();
        }
    }

    private static HomePanel Home()
    {
        // Inactive panels are included, while IsAlive leaves out destroyed ones. The asserts make
        // a missing button or menu fail here, not as a null reference in the middle of a walk.
        HomePanel? found = EngineObject.FindObjectsOfType<HomePanel>(true).FirstOrDefault(h => h.IsAlive);
        Assert.NotNull(found);
        Assert.NotNull(found.BtnUpgradeWeapon);
        Assert.NotNull(found.mMenuPanel);
        return found;
    }

    private static BattleWorld World(string lang, string scene)
    {
        var w = new BattleWorld(scene, spawner: false);
        w.Data.mLANGUAGE = lang == "ko" ? DataManager.LANGUAGE._KOR : DataManager.LANGUAGE._ENG;
        // The scene came up before the language was set, so it is loaded again to build its texts
        // in the chosen one.
        Reload(w, scene);
        return w;
    }

    private static void Reload(BattleWorld w, string scene)
    {
        SceneManager.LoadSceneImmediate(scene);
        w.Step(3);
    }

    [ThreadStatic]
    private static HashSet<string>? seen;

    /// <summary>
    /// Each thread has its own set, so tests on different threads do not mix their places. It is
    /// created on first use because an initializer on a thread-static field runs for one thread
    /// only.
    /// </summary>
    private static HashSet<string> Seen => seen ??= new HashSet<string>();

    /// <summary>
    /// The steps after opening let the window settle before the scan; those after closing keep it
    /// out of the next one.
    /// </summary>
    private static void Walk(BattleWorld w, List<string> bad, string where, Action open, Action close)
    {
        open();
        w.Step(20);
        Look(w, bad, where);
        close();
        w.Step(20);
    }

    /// <summary>
    /// Foreign is called with the languages swapped as well: what is foreign to Korean is proof of
    /// English, and the other way round. A text made up only of allowed names proves nothing for
    /// English.
    /// </summary>
    private static void Look(BattleWorld w, List<string> bad, string where)
    {
        string lang = w.Data.mLANGUAGE == DataManager.LANGUAGE._KOR ? "ko" : "en";
        foreach (Text t in EngineObject.FindObjectsOfType<Text>(false))
        {
            // Inactive objects are already left out by the search; this skips disabled, blank and
            // nearly transparent texts. An alpha of 0.04 is skipped, 0.05 is scanned.
            if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a < 0.05f) continue;
            if (LanguageNames.Contains(t.text) || IsPlayerData(t)) continue;
            // The walk must see the chosen language too, or it looked at nothing.
            if (Foreign(t.text, lang == "ko" ? "en" : "ko").Any()) Seen.Add(where);
            foreach (string word in Foreign(t.text, lang))
            {
                string line = $"{where}: {PathOf(t.transform)} \"{t.text}\" ({word})";
                // The whole line is compared, so a repeated word is listed once per text and
                // place, but again if another place shows it.
                if (!bad.Contains(line)) bad.Add(line);
            }
        }
    }

    // Texts the player or the machine wrote, not the game: the typed name and the name keyboard's keys, the
    // names of saved games and of leaderboard players. The reward-point panel is the Korean service's own and is
    // looked at only while it is open.
    private static bool IsPlayerData(Text t)
    {
        string path = PathOf(t.transform);
        if (path.StartsWith("DisplayNamePrompt/", StringComparison.Ordinal)
            && (path.Contains("/Key", StringComparison.Ordinal) || path.EndsWith("/Field/Name", StringComparison.Ordinal))) return true;
        if (path.StartsWith("SavedGameSelect/", StringComparison.Ordinal) && path.EndsWith("/Name", StringComparison.Ordinal)) return true;
        if (t.GetComponentInParent<LeaderboardWin>() is { } board && board.t_Name.Contains(t)) return true;
        // The pattern also matches null, so the panel's texts are skipped both when there is no
        // instance and when it is not shown.
        if (path.StartsWith("CoinwellCanvas/", StringComparison.Ordinal)) return Vanebow.Rewardpoints.Coinwell.Instance is not { isShow: true };
        return false;
    }

    /// <summary>
    /// Builds the path from the root down, as in Root/Panel/Label, so the prefix tests above match
    /// the name of the root object.
    /// </summary>
    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;
}
