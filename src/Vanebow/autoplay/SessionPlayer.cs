using System.Globalization;
using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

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
public static class SessionPlayer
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

    // Frames allowed for a scene change or a window to appear before the session is called stuck.
    private const int WaitFrames = 600;

    // The profile's saved gold, as the next start reads it.
    private const string GoldKey = "gold";

    /// <summary>
    /// One session's outcome: the battle's figures plus where the profile stands afterwards. The gold fields
    /// cover the run so far: <paramref name="goldBefore"/> the profile's gold when the run started,
    /// <paramref name="goldEarned"/> the battle gold the result windows paid (tripling included),
    /// <paramref name="goldSpent"/> the shop's prices, and <paramref name="profileGold"/> the gold read back
    /// from the saved profile after this session.
    /// </summary>
    public sealed record SessionResult(int session, AutoPlayer.Result battle, int weaponTotalLv, IReadOnlyList<int> skills, IReadOnlyList<int> costumes, int profileGold,
        int bestScore = 0, int goldTotal = 0, int sessions = 0, int goldBefore = 0, int goldEarned = 0, int goldSpent = 0,
        int guidesClosed = 0, bool lessonsDone = false)
    {
        /// <summary>The saved gold is exactly the gold before the run plus what the battles paid minus what the shop took.</summary>
        public bool GoldBalanced => profileGold == goldBefore + goldEarned - goldSpent;

        public string ToJson() => ReportJson.Write(w =>
        {
            w.WriteNumber("session", session);
            battle.WriteFields(w);
            w.WriteNumber("weaponTotalLv", weaponTotalLv);
            ReportJson.Numbers(w, "skills", skills);
            ReportJson.Numbers(w, "costumes", costumes);
            w.WriteNumber("goldBefore", goldBefore);
            w.WriteNumber("goldEarned", goldEarned);
            w.WriteNumber("goldSpent", goldSpent);
            w.WriteNumber("profileGold", profileGold);
            w.WriteNumber("bestScore", bestScore);
            w.WriteNumber("goldTotal", goldTotal);
            w.WriteNumber("sessions", sessions);
            // The tutorial's guides closed and whether its lessons were followed to the end (0 and false in a battle).
            w.WriteNumber("guidesClosed", guidesClosed);
            w.WriteBoolean("lessonsDone", lessonsDone);
        });
    }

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
            Shop(host, input, ledger);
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

    /// <summary>
    /// Spends the gold through the home panel's menu, pressing its buttons: on the skill tab, unlocks a tier
    /// the weapon allows and picks a part; on the weapon tab, buys the cheapest next ability level while the
    /// gold lasts (unless it is being saved for an allowed tier); on the costume tab, wears the best owned
    /// costume; then closes the menu. One press per frame, as a player taps. Every purchase that went
    /// through is booked in <paramref name="ledger"/> at the table's price.
    /// </summary>
    private static void Shop(ISessionHost host, SessionInput input, GoldLedger ledger)
    {
        UserData? user = UserData.I();
        HomePanel? home = EngineObject.FindObjectOfType<HomePanel>(true);
        MenuPanel? menu = home?.mMenuPanel ?? MenuPanel.Current;
        if (user == null || home == null || menu == null)
        {
            Debug.LogWarning("autoplay: no home panel or menu to shop in");
            return;
        }
        if (!Press(host, input, home.BtnUpgradeWeapon))
        {
            Debug.LogWarning("autoplay: the weapon button is not shown; opening the menu directly");
            menu.Open(MenuPanel.STATE._Weapon);
        }
        Settle(host, 30);

        Skill? skill = menu.g_Tap[1]?.GetComponent<Skill>();
        if (skill != null)
        {
            Tab(host, input, menu, MenuPanel.STATE._Skill);
            for (int i = 1; i < Skill.Tiers; i++)
            {
                if (!Skill.TierOpen(user, i) && Skill.TierAllowed(user, i) && user.gold >= Skill.UnlockPrice(i) && Press(host, input, skill.BtnUnlock[i]))
                {
                    Step(host);
                    if (Skill.TierOpen(user, i))
                    {
                        ledger.Spent += Skill.UnlockPrice(i);
                    }
                }
            }
            PickParts(host, input, user, skill);
        }

        Weapon? weapon = menu.g_Tap[0]?.GetComponent<Weapon>();
        if (weapon != null && !SavingForTier(user))
        {
            Tab(host, input, menu, MenuPanel.STATE._Weapon);
            for (int guard = 0; guard < 500; guard++)
            {
                int cheapest = CheapestAbility(user, out int price);
                if (cheapest < 0 || user.gold < price || SavingForTier(user))
                {
                    break;
                }
                int before = Weapon.Level(user, cheapest);
                Press(host, input, weapon.BtnUpgrade[cheapest]);
                Step(host);
                if (Weapon.Level(user, cheapest) <= before)
                {
                    Debug.LogWarning("autoplay: the upgrade button bought nothing");
                    break;
                }
                ledger.Spent += price;
            }
        }

        SelectBestCostume(host, input, user, menu);
        if (!Press(host, input, menu.BtnClose))
        {
            Debug.LogWarning("autoplay: the menu's close button is not shown; closing it directly");
            menu.Close();
        }
        Settle(host, 30);
        WaitForCard(host, input, "the menu's video to end");
    }

    private static void Tab(ISessionHost host, SessionInput input, MenuPanel menu, MenuPanel.STATE tab)
    {
        if (menu.mSTATE == tab && menu.g_Tap[(int)tab] is { activeInHierarchy: true })
        {
            return;
        }
        CustomButton? button = menu.BtnON[(int)tab];
        if (Press(host, input, button))
        {
            Step(host);
            return;
        }
        if (button != null)
        {
            menu.Click_Item(button);
        }
        else
        {
            menu.Init(tab);
        }
        Step(host);
    }

    private static int CheapestAbility(UserData user, out int best)
    {
        int cheapest = -1;
        best = int.MaxValue;
        for (int a = 0; a < Weapon.Abilities; a++)
        {
            int level = Weapon.Level(user, a);
            if (level >= Weapon.TopLevel(a)) continue;
            int price = Weapon.Price(a, level + 1);
            if (price >= 0 && price < best)
            {
                best = price;
                cheapest = a;
            }
        }
        return cheapest;
    }

    /// <summary>
    /// A tap on a shown, enabled button, at the middle of where it is drawn, stepping frames until the
    /// button has clicked. While that spot is covered by something else (a panel still sliding in) the bot
    /// waits a moment, as a player would; if it stays covered, the press goes to the button's own click
    /// events instead, with a warning.
    /// </summary>
    private static bool Press(ISessionHost host, SessionInput input, Button? button, Func<bool>? moot = null)
    {
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable)
        {
            return false;
        }
        bool reachable = ButtonTap.Point(button, out Vector2 at);
        for (int i = 0; i < CoveredFrames && !reachable; i++)
        {
            Step(host);
            if (!button.gameObject.activeInHierarchy || !button.interactable) return false;
            reachable = ButtonTap.Point(button, out at);
        }
        if (reachable)
        {
            int clicks = 0;
            Action counted = () => clicks++;
            button.onClick.AddListener(counted);
            try
            {
                input.Tapper.Tap(at);
                for (int i = 0; i < TapFrames && clicks == 0; i++)
                {
                    Step(host);
                }
            }
            finally
            {
                button.onClick.RemoveListener(counted);
            }
            if (clicks > 0)
            {
                return true;
            }
        }
        if (!button.gameObject.activeInHierarchy || !button.interactable)
        {
            return false;
        }
        // What the press was for happened otherwise meanwhile.
        if (moot is not null && moot())
        {
            return false;
        }
        Debug.LogWarning("autoplay: no tap reached '" + button.name + "'; pressing it directly");
        button.onClick.Invoke();
        if (button is CustomButton custom)
        {
            custom.onCustomClick.Invoke(custom);
        }
        return true;
    }

    // A tap is down one frame and up the next; a click arrives with the release.
    private const int TapFrames = 4;

    // How long a covered button is waited for: longer than a window's open or close animation.
    private const int CoveredFrames = 60;

    private static bool SavingForTier(UserData user)
    {
        for (int i = 1; i < Skill.Tiers; i++)
        {
            if (!Skill.TierOpen(user, i) && Skill.TierAllowed(user, i)) return true;
        }
        return false;
    }

    // Every open tier holds a part: the first of the pair unless one is held already.
    private static void PickParts(ISessionHost host, SessionInput input, UserData user, Skill skill)
    {
        for (int i = 0; i < Skill.Tiers; i++)
        {
            int p = 2 * i + 1;
            if (!Skill.TierOpen(user, i) || !Skill.TierAllowed(user, i) || user.getSkill.Contains(p) || user.getSkill.Contains(p + 1))
            {
                continue;
            }
            if (Press(host, input, skill.g_Default[p - 1]?.GetComponent<CustomButton>()))
            {
                Step(host);
            }
        }
    }

    // The owned costume with the highest critical plus avoid chance is worn.
    private static void SelectBestCostume(ISessionHost host, SessionInput input, UserData user, MenuPanel menu)
    {
        DCostumeInfo table = DataManager.I().mDCostumeInfo;
        int best = user.selCustume;
        float bestValue = table.mData.TryGetValue(best, out DCostumeInfo.data? cur) ? Worth(cur) : float.MinValue;
        foreach (int id in user.getCustume)
        {
            if (table.mData.TryGetValue(id, out DCostumeInfo.data? row) && Worth(row) > bestValue)
            {
                best = id;
                bestValue = Worth(row);
            }
        }
        if (best == user.selCustume)
        {
            return;
        }
        Tab(host, input, menu, MenuPanel.STATE._Costume);
        foreach (CostumeItem item in EngineObject.FindObjectsOfType<CostumeItem>())
        {
            if (item.info?.ID == best && Press(host, input, item.BtnSelect))
            {
                Step(host);
                return;
            }
        }
        Debug.LogWarning("autoplay: no select button for costume " + best.ToString(CultureInfo.InvariantCulture));
    }

    private static float Worth(DCostumeInfo.data row) => row.addCriticalProbability + row.addAvoidProbability;

    // The title of the run's first home visit goes away with a tap on it.
    private static void DismissTitle(ISessionHost host, SessionInput input)
    {
        for (int i = 0; i < 10; i++)
        {
            GameObject? title = UIManager.I()?.g_IntroPanel;
            if (title == null || !title.activeSelf) return;
            input.Tapper.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.8f));
            Settle(host, 10);
        }
        Debug.LogWarning("autoplay: the title is still up; shopping without the home panel's buttons");
    }

    private static void Settle(ISessionHost host, int frames)
    {
        for (int i = 0; i < frames; i++) Step(host);
    }

    private static void WaitFor(ISessionHost host, Func<bool> done, string what)
    {
        for (int i = 0; i < WaitFrames; i++)
        {
            if (done()) return;
            Step(host);
        }
        if (!done()) throw new InvalidOperationException("autoplay: timed out waiting for " + what);
    }

    /// <summary>Waits while an ad card is up, tapping its close button once it has been watched to the end.</summary>
    private static void WaitForCard(ISessionHost host, SessionInput input, string what)
    {
        for (int i = 0; i < WaitFrames; i++)
        {
            if (!Platform.PlatformServices.AdPresenter.IsCardUp) return;
            if (!Press(host, input, OfferTaker.WatchedCardClose()))
            {
                Step(host);
            }
        }
        if (Platform.PlatformServices.AdPresenter.IsCardUp) throw new InvalidOperationException("autoplay: timed out waiting for " + what);
    }

    private static void Step(ISessionHost host)
    {
        if (host.Closed) throw new InvalidOperationException("autoplay: the window was closed");
        host.Step();
    }

    /// <summary>The run's gold: the profile's when it started, what the battles paid, what the shop took.</summary>
    private sealed class GoldLedger
    {
        public GoldLedger(int before) => Before = before;

        public int Before { get; }
        public int Earned { get; set; }
        public int Spent { get; set; }
    }

    /// <summary>The sessions without a window: the fixed step, silent audio.</summary>
    private sealed class HeadlessSessionHost : ISessionHost
    {
        private readonly GameHost host;

        public HeadlessSessionHost(IInputSource input)
        {
            host = new GameHost(input, headless: true);
            AudioSystem.Device = new HeadlessAudioDevice();
        }

        public double LastRenderMs => 0;
        public int LastDrawCalls => 0;
        public bool Closed => false;

        public void Step()
        {
            host.Step(AutoPlayer.FrameDelta);
            AutoPlayer.AwaitServiceAnswers();
        }

        public void Dispose() => GameHost.NotifyQuit();
    }

    /// <summary>The aiming bot in battle; on the home screen, the taps the session makes.</summary>
    private sealed class SessionInput : IInputSource
    {
        private readonly AimBot bot;

        public SessionInput(AimBot bot) => this.bot = bot;

        /// <summary>The aiming bot, which also taps the battle's buttons.</summary>
        public AimBot Bot => bot;

        public ScriptedInput Tapper { get; } = new();

        /// <summary>True while the home screen is shown: the session's taps are the input, not the bot's.</summary>
        public bool Taps { get; set; }

        private IInputSource Active => Taps ? Tapper : bot;

        public void BeginFrame()
        {
            bot.BeginFrame();
            Tapper.BeginFrame();
        }

        public Vector2 PointerPosition => Active.PointerPosition;
        public Vector2 PointerDelta => Active.PointerDelta;
        public int TouchCount => Active.TouchCount;
        public bool GetButton(int button) => Active.GetButton(button);
        public bool GetButtonDown(int button) => Active.GetButtonDown(button);
        public bool GetButtonUp(int button) => Active.GetButtonUp(button);
        public bool GetKey(KeyCode key) => Active.GetKey(key);
        public bool GetKeyDown(KeyCode key) => Active.GetKeyDown(key);
    }
}
