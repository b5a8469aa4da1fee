
using System.Globalization;
using Vanebow.Battle;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using static Vanebow.Autoplay.SessionTaps;

namespace Vanebow.Autoplay;

/// <summary>
/// Autoplay over several sessions on the player's real profile: each session starts at the home scene,
/// spends the gold as a player would (skill tiers when the weapon allows them, then the cheapest weapon
/// ability, the best owned costume), presses start (the tutorial first on a fresh profile), lets
/// <see cref="AimBot"/> play, takes the video offers and leaves the result window by its home button so the
/// battle's gold is paid. The profile is saved after every session, so a later run continues from there.
/// The same sessions play headless or in the window (<see cref="ISessionHost"/>); either way the bot acts
/// only through the pointer: it taps the shown buttons where they are drawn and aims by dragging. Gold is
/// accounted for: what the battles paid, what the shop took, and the gold read back from the saved profile
/// must add up, or the run fails.
/// </summary>
public static partial class SessionPlayer
{
    /// <summary>Frames a session may take before the bot gives up the battle.</summary>
    public const int DefaultSessionFrames = 20000;

    /// <summary>
    /// The tutorial has no end of its own: it is given up from the pause window once its lessons are done,
    /// or after this many frames at most.
    /// </summary>
    public const int TutorialFrames = 3600;

    /// <summary>Store key counting the sessions played on this profile.</summary>
    public const string SessionKey = "autoplaySessions";

    // The profile's saved gold, as the next start reads it.
    private const string GoldKey = "gold";

    /// <summary>
    /// Command-line entry: plays <paramref name="sessions"/> sessions on the profile of the startup's data
    /// folder, one JSON line each on standard output. Exit code 0 done, 1 failed (gold that does not add up
    /// included). Without <paramref name="openHost"/> the sessions play headless.
    /// </summary>
    public static int Run(GameStartup startup, int seed, int sessions, int framesPerSession, bool shop = true, Func<IInputSource, ISessionHost>? openHost = null,
        BotProfile? bot = null)
    {
        bool console = Debug.ConsoleEnabled;
        try
        {
            Debug.ConsoleEnabled = false;
            List<SessionResult> results = Play(startup, seed, sessions, framesPerSession, r => Console.Out.WriteLine(r.ToJson()), shop, openHost, bot);
            int code = ExitCode(results);
            if (code != 0)
            {
                Console.Error.WriteLine("autoplay failed: the saved gold does not add up (see the log)");
            }
            return code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("autoplay failed: " + (e is InvalidOperationException ? e.Message : e.ToString()));
            return 1;
        }
        finally
        {
            Debug.ConsoleEnabled = console;
        }
    }

    /// <summary>
    /// Opens the startup (the real preference database), plays the sessions and hands each result to
    /// <paramref name="report"/> as it ends. <paramref name="shop"/> false goes straight from the home screen
    /// into the battle. <paramref name="openHost"/> opens the window the sessions play in (headless without
    /// one); the sessions close it. The caller disposes the startup. A session whose saved gold does not add
    /// up is logged as an error and shows in <see cref="SessionResult.GoldBalanced"/>. <paramref name="bot"/> is how
    /// well the bot aims (the expert when none).
    /// </summary>
    public static List<SessionResult> Play(GameStartup startup, int seed, int sessions, int framesPerSession, Action<SessionResult>? report = null,
        bool shop = true, Func<IInputSource, ISessionHost>? openHost = null, BotProfile? bot = null)
    {
        if (sessions < 1) throw new ArgumentOutOfRangeException(nameof(sessions), "at least one session");
        if (framesPerSession <= 0) framesPerSession = DefaultSessionFrames;
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        startup.Open();
        var input = new SessionInput(new AimBot(bot, seed));
        ISessionHost host = openHost != null ? openHost(input) : new HeadlessSessionHost(input);
        var results = new List<SessionResult>(sessions);
        int goldTotal = 0;
        try
        {
            SceneManager.LoadSceneImmediate(GameScenes.Home);
            Step(host);
            var ledger = new GoldLedger((UserData.I() ?? throw new InvalidOperationException("the home scene holds no profile")).gold);
            for (int s = 0; s < sessions; s++)
            {
                int number = PlayerPrefs.GetInt(SessionKey, 0) + 1;
                Rng.InitState(seed * 7919 + number);
                SessionResult r = PlayOne(host, input, number, framesPerSession, shop, ledger, seed * 7919 + number);
                // Battle gold of this run so far, and how many sessions it has played.
                goldTotal += r.battle.gold;
                PlayerPrefs.SetInt(SessionKey, number);
                PlayerPrefs.Save();
                if (startup.Database is { } db && !db.Save())
                {
                    Debug.LogError("autoplay: the profile could not be saved after session " + number.ToString(CultureInfo.InvariantCulture));
                }
                r = r with
                {
                    goldTotal = goldTotal,
                    sessions = s + 1,
                    goldBefore = ledger.Before,
                    goldEarned = ledger.Earned,
                    goldSpent = ledger.Spent,
                    profileGold = SavedGold(startup),
                };
                if (!r.GoldBalanced)
                {
                    Debug.LogError("autoplay: " + Imbalance(r));
                }
                results.Add(r);
                report?.Invoke(r);
            }
        }
        finally
        {
            host.Dispose();
            GameHost.ResetEngine();
            BattleReset.ForgetSingletons();
        }
        return results;
    }

    /// <summary>0 when every session's saved gold adds up, else 1.</summary>
    public static int ExitCode(IReadOnlyList<SessionResult> results)
    {
        for (int i = 0; i < results.Count; i++)
        {
            if (!results[i].GoldBalanced) return 1;
        }
        return results.Count > 0 ? 0 : 1;
    }

    private static string Imbalance(SessionResult r)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return "after session " + r.session.ToString(c) + " the saved profile holds " + r.profileGold.ToString(c) + " gold, but "
            + r.goldBefore.ToString(c) + " before + " + r.goldEarned.ToString(c) + " earned - " + r.goldSpent.ToString(c) + " spent = "
            + (r.goldBefore + r.goldEarned - r.goldSpent).ToString(c);
    }

    /// <summary>
    /// The gold the saved profile holds, read through a second handle on the data folder's database, so it
    /// is what the next start finds, not what this process remembers; −1 when nothing readable was saved.
    /// </summary>
    private static int SavedGold(GameStartup startup)
    {
        if (startup.Database is not { IsPersistent: true })
        {
            Debug.LogError("autoplay: the profile is kept in memory only; no saved gold to check");
            return -1;
        }
        using var saved = new SqlitePreferenceDatabase(startup.DataPath);
        if (!saved.IsPersistent || !saved.Secure.HasKey(GoldKey))
        {
            Debug.LogError("autoplay: the saved profile has no readable gold");
            return -1;
        }
        return saved.Secure.GetInt(GoldKey, -1);
    }

    private static SessionResult PlayOne(ISessionHost host, SessionInput input, int number, int framesPerSession, bool shop, GoldLedger ledger, int dice)
    {
        input.Taps = true;
        Settle(host, 30);
        // The last battle's exit may have brought an interstitial up over the home screen.
        WaitForCard(host, input, "the home screen's video to end");
        DismissTitle(host, input);
        UserData user = UserData.I() ?? throw new InvalidOperationException("the home scene holds no profile");
        if (shop)
        {
            SessionShopper.Shop(host, input, ledger);
        }
        string scene = user.b_tuto ? HomePanel.TrainingScene : HomePanel.BattleScene;
        HomePanel? home = EngineObject.FindObjectOfType<HomePanel>(true);
        // The start button (the tutorial's caption on a fresh profile); without one the scene it would open.
        if (!Press(host, input, home?.BtnStart) && !SceneManager.IsLoadPending)
        {
            Debug.LogWarning("autoplay: no start button on the home panel; loading " + scene);
            SceneManager.LoadScene(scene);
        }
        WaitFor(host, () => SceneManager.GetActiveScene().name == scene && !SceneManager.IsLoadPending, "the battle scene");
        input.Taps = false;

        bool tutorial = scene == HomePanel.TrainingScene;
        int cap = tutorial ? Math.Min(framesPerSession, TutorialFrames) : framesPerSession;
        var offers = new OfferTaker(input.Bot);
        // In the tutorial the guides are read and closed and the lessons followed; the finger pulls on as the lesson asks.
        TutorialTaker? lessons = tutorial ? new TutorialTaker(input.Bot, dice) : null;
        input.Bot.PullPixels = tutorial ? TutorialTaker.PullPixels : 0f;
        var measured = new MeasuredBattle(cap);
        measured.Play(host, _ => SceneManager.GetActiveScene().name != scene || offers.Step() || (lessons?.Step() ?? false));
        input.Bot.PullPixels = 0f;

        AutoPlayer.Result battle = Snapshot(scene, measured, offers);
        int paid = LeaveBattle(host, input, scene, tutorial);
        ledger.Earned += paid;
        // The battle's gold as the profile got it: tripled or not, and nothing for a tutorial given up.
        battle = battle with { gold = paid };

        user = UserData.I() ?? throw new InvalidOperationException("the profile is gone after the battle");
        var skills = new List<int>(user.getSkill);
        skills.Sort();
        var costumes = new List<int>(user.getCustume);
        costumes.Sort();
        return new SessionResult(number, battle, user.weaponTotalLv, skills, costumes, user.gold, user.bestScore,
            guidesClosed: lessons?.GuidesClosed ?? 0, lessonsDone: lessons?.LessonsDone ?? false);
    }

    private static AutoPlayer.Result Snapshot(string scene, MeasuredBattle measured, OfferTaker offers)
    {
        GameManager? gm = GameManager.I();
        EnemyCtrl? spawner = EngineObject.FindObjectOfType<EnemyCtrl>();
        int wave = 0;
        DataManager dm = DataManager.I();
        if (spawner != null && spawner is not TutoCtrl && dm.mDWaveInfo.mData.Count > 0)
        {
            wave = dm.mDWaveInfo[Math.Min(spawner.nowWaveIndex, dm.mDWaveInfo.mData.Count - 1)]?.level ?? 0;
        }
        var (mean, p99) = measured.GameMs();
        var (render50, render95, render99) = measured.RenderMs();
        return new AutoPlayer.Result(scene, measured.Frames, wave, gm?.score ?? 0, gm?.kills ?? 0, gm?.arrowsLoosed ?? 0, gm?.arrowHits ?? 0,
            gm?.getGold ?? 0, gm?.Hp ?? 0, mean, p99, measured.Allocations.PerFrame,
            offers.AdsShown, offers.RewardsPaid, Rewardpoints.DataCW.Instance.todayCW,
            renderMsP50: render50, renderMsP95: render95, renderMsP99: render99,
            drawCalls: measured.DrawCallsPerFrame,
            skillUses: gm?.skillUses ?? 0,
            bot: offers.BotName, battleSeconds: offers.Clock.Total, waveSeconds: offers.Clock,
            allocFrames: measured.Allocations.Allocating);
    }

    /// <summary>
    /// Back to the home scene the way a player gets there, so the result window pays the gold. Answers the
    /// battle gold the result window paid (0 when none was paid, as when the tutorial is given up).
    /// </summary>
    private static int LeaveBattle(ISessionHost host, SessionInput input, string scene, bool tutorial)
    {
        int paid = 0;
        // From here the session's taps are the input, not the aiming bot's drags.
        input.Taps = true;
        if (SceneManager.GetActiveScene().name == scene && !SceneManager.IsLoadPending)
        {
            WaitForCard(host, input, "the video to end");
            ResultWin? result = OfferTaker.ShownResult();
            if (result == null)
            {
                // Out of frames (or the tutorial, which never ends by itself): give the battle up.
                GiveUp(host, input);
                if (!tutorial)
                {
                    WaitFor(host, () => OfferTaker.ShownResult() != null || SceneManager.IsLoadPending, "the result window");
                }
                result = OfferTaker.ShownResult();
            }
            WaitForCard(host, input, "the video to end");
            if (result != null && !SceneManager.IsLoadPending)
            {
                bool paidBefore = result.GoldPaid;
                // The battle's gold as it stands at the press: a video's tripling may still land before it.
                int due = 0;
                Action atPress = () => due = GameManager.I()?.getGold ?? 0;
                result.BtnExit?.onClick.AddListener(atPress);
                Press(host, input, result.BtnExit);
                result.BtnExit?.onClick.RemoveListener(atPress);
                if (!result.GoldPaid)
                {
                    Debug.LogWarning("autoplay: the result window did not pay the battle's gold");
                }
                else if (!paidBefore)
                {
                    paid = due;
                }
            }
            if (!SceneManager.IsLoadPending && SceneManager.GetActiveScene().name == scene)
            {
                Debug.LogWarning("autoplay: the battle had no way home; loading the home scene");
                Time.timeScale = 1f;
                SceneManager.LoadScene(GameScenes.Home);
            }
        }
        WaitFor(host, () => SceneManager.GetActiveScene().name == GameScenes.Home && !SceneManager.IsLoadPending, "the home scene");
        Time.timeScale = 1f;
        return paid;
    }

    /// <summary>
    /// Ends the battle as a player does: declines a revive on offer (which leads to the result window), or
    /// pauses and gives up from the pause window. Presses the pause window's give-up directly only when
    /// neither button can be pressed.
    /// </summary>
    private static void GiveUp(ISessionHost host, SessionInput input)
    {
        // The battle may end by itself in these very frames (the bowman loses his last hit point): its own
        // game-over or result window is then the way out, and the pause button does nothing.
        if (EndingByItself()) WaitFor(host, () => OwnEndShown() || SceneManager.IsLoadPending, "the battle's own end");
        GameoverWin? over = EngineObject.FindObjectOfType<GameoverWin>();
        if (over != null && over.gameObject.activeInHierarchy)
        {
            // The window ignores presses during its first second.
            for (int i = 0; i < 90 && over.gameObject.activeInHierarchy; i++)
            {
                Press(host, input, over.BtnNo);
                Step(host);
            }
            // A revive video that ended meanwhile put the bowman back in the battle: give that up instead.
            if (GameManager.I() is { mSTATE: GameManager.STATE._PLAY })
            {
                GiveUp(host, input);
            }
            return;
        }
        if (OfferTaker.ShownResult() != null || SceneManager.IsLoadPending) return;
        UIPlayUI? hud = UIPlayUI.I();
        if (hud == null)
        {
            return;
        }
        // The tutorial's guides cover the pause button until they are closed.
        if (hud.g_GuidePanel is { activeInHierarchy: true } && Press(host, input, hud.BtnGuidePanelClose))
        {
            Step(host);
        }
        if (hud.MonsterGuideWin is { activeInHierarchy: true } && Press(host, input, hud.BtnMonsterGuideClose))
        {
            Step(host);
        }
        if (hud.g_PauseWin is not { activeInHierarchy: true })
        {
            Press(host, input, hud.BtnPause, moot: EndingByItself);
            Step(host);
        }
        if (hud.g_PauseWin is not { activeInHierarchy: true } && EndingByItself())
        {
            // It ended while the pause was pressed.
            GiveUp(host, input);
            return;
        }
        if (!Press(host, input, hud.BtnNo_PauseWin))
        {
            Debug.LogWarning("autoplay: the pause window's give-up button is not shown; giving up directly");
            hud.GiveUp();
        }
    }

    /// <summary>The battle has reached its result by itself (no pause can be opened any more).</summary>
    private static bool EndingByItself() => GameManager.I() is { mSTATE: GameManager.STATE._RESULT };

    private static bool OwnEndShown() =>
        OfferTaker.ShownResult() != null || EngineObject.FindObjectOfType<GameoverWin>() is { gameObject.activeInHierarchy: true };
}
