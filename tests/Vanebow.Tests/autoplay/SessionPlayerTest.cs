/*
 * Plays autoplay sessions through SessionPlayer on a temporary data folder and checks the gold,
 * the session numbers, the exit code and the parsing of the launch options. Run parses a command
 * line, starts the game on a folder and returns one result per session; tests then open that
 * folder's database themselves to compare what was stored with what was reported. Engine and
 * profile state is static, so SessionRunWorld.Reset follows each play before another may start.
 */
using Vanebow.Autoplay;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Tests.Autoplay;

public sealed class SessionPlayerTest : IDisposable
{
    // Short sessions keep the test quick; the tutorial and the battles still reach their result or give up.
    private const int Frames = 2400;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and starts from a fresh profile.
    /// </summary>
    private readonly SessionRunWorld world = new("vanebow-sessions-");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Goes through the real option parser, so the flags are tested along with the play. A null
    /// folder means the world's own. The startup is disposed on return, so callers open the
    /// database only after that.
    /// </summary>
    private List<SessionPlayer.SessionResult> Run(int sessions, bool shop = true, Action<SessionPlayer.SessionResult>? report = null, string? folder = null)
    {
        var args = new List<string> { "--autoplay", "--sessions", sessions.ToString(), "--frames", Frames.ToString() };
        if (!shop) args.Add("--no-shop");
        LaunchOptions options = LaunchOptions.Parse(args);
        // Parse reports a bad command line through Error, so it is checked before anything is
        // started.
        Assert.Null(options.Error);
        using var startup = new GameStartup(options, folder ?? world.DataDir);
        List<SessionPlayer.SessionResult> results = SessionPlayer.Play(startup, options.Seed, options.Sessions, options.Frames, report, shop: !options.NoShop);
        SessionRunWorld.Reset();
        return results;
    }

    /// <summary>
    /// Reads the gold through a database of its own, not from the profile in memory. The default of
    /// -1 tells a missing key from a saved 0.
    /// </summary>
    private static int SavedGold(string folder)
    {
        using var db = new SqlitePreferenceDatabase(folder);
        return db.Secure.GetInt("gold", -1);
    }

    // A profile past the tutorial with gold in hand, as a player's after some battles.
    private void SeedProfile(int gold)
    {
        // Disposed on return, before Run starts the game on the same folder. The save is asserted
        // because a lost write would let the test play a fresh profile unnoticed.
        using var db = new SqlitePreferenceDatabase(world.DataDir);
        db.Secure.SetInt("gold", gold);
        db.Secure.SetString("b_tuto", "False");
        Assert.True(db.Save());
    }

    /// <summary>
    /// Covers a fresh and a seeded profile, each with and without the shop.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void ThreeSessionsLeaveTheSavedGoldAtTheGoldBeforePlusTheBattlesGoldMinusTheShop(bool existingProfile, bool shop)
    {
        // 100 is the gold a fresh profile starts with; nothing is written for it.
        int before = existingProfile ? 5000 : 100;
        if (existingProfile) SeedProfile(before);

        List<SessionPlayer.SessionResult> run = Run(3, shop);

        Assert.Equal(3, run.Count);
        // A fresh profile opens with the tutorial, a seeded one goes straight to battle.
        Assert.Equal(existingProfile ? GameScenes.Battle : GameScenes.Training, run[0].battle.scene);
        // goldBefore is the gold before the whole run, the same in each result, so goldEarned and
        // goldSpent are running totals. That is why the last result's goldEarned is compared with
        // the sum over the run.
        Assert.All(run, r => Assert.Equal(before, r.goldBefore));
        Assert.All(run, r => Assert.True(r.GoldBalanced, $"session {r.session}: {r.profileGold} saved, {r.goldBefore} + {r.goldEarned} - {r.goldSpent}"));
        // Earned is what the result windows paid: every battle's gold, tripled where the video paid.
        Assert.Equal(run.Sum(r => r.battle.gold), run[^1].goldEarned);
        // The tutorial pays no gold, so a fresh profile's first session is skipped.
        Assert.True(run.Skip(existingProfile ? 0 : 1).All(r => r.battle.gold > 0), "every battle paid gold");
        SessionPlayer.SessionResult last = run[^1];
        // The reported gold must be what is on disk, not only what the game held in memory.
        Assert.Equal(SavedGold(world.DataDir), last.profileGold);
        if (shop)
        {
            Assert.True(last.goldSpent > 0, "the shop took gold");
            Assert.True(last.weaponTotalLv > 1, "the weapon level rose");
        }
        else
        {
            Assert.All(run, r => Assert.Equal(0, r.goldSpent));
            Assert.All(run, r => Assert.Equal(1, r.weaponTotalLv));
            // With nothing spent the sum can be done without the report's own totals: a seeded
            // profile ends at 5000 plus what its three battles paid.
            Assert.Equal(before + run.Sum(r => r.battle.gold), SavedGold(world.DataDir));
        }
        Assert.Equal(0, SessionPlayer.ExitCode(run));
        Assert.Empty(world.BotWarnings);
    }

    [Fact]
    public void GoldFromOutsideTheBattlesAndTheShopFailsTheRun()
    {
        var errors = new List<string>();
        void OnError(LogLevel level, string text)
        {
            // The log may be written from another thread, so the list is locked. Other levels and
            // other sources are left out.
            if (level == LogLevel.Error && text.StartsWith("autoplay:", StringComparison.Ordinal)) lock (errors) errors.Add(text);
        }
        // The event is static: without the removal in the finally block the handler would go on
        // collecting messages from later tests.
        Debug.MessageLogged += OnError;
        try
        {
            // A stray payment after the first session, as an ad reward the run did not ask for would be.
            List<SessionPlayer.SessionResult> run = Run(2, shop: false, report: r =>
            {
                // The report runs once the session's result is made, so the first result still
                // balances and the extra 1000 shows up only in the second.
                if (r.session == 1) UserData.I()!.gold += 1000;
            });

            Assert.True(run[0].GoldBalanced);
            Assert.False(run[1].GoldBalanced);
            // The gap is exactly the stray payment, so no other gold went astray.
            Assert.Equal(run[1].goldBefore + run[1].goldEarned + 1000, run[1].profileGold);
            Assert.Equal(1, SessionPlayer.ExitCode(run));
            Assert.Contains(errors, e => e.Contains("after session 2 the saved profile holds", StringComparison.Ordinal));
        }
        finally
        {
            Debug.MessageLogged -= OnError;
        }
    }

    [Fact]
    public void AProfileThatCannotBeSavedFailsTheRun()
    {
        // The world only chooses the folder's name, so the folder must be made before a file can
        // be put in it.
        Directory.CreateDirectory(world.DataDir);
        // The game is given a file's path as its data folder, so no database can be created
        // beneath it.
        string blocked = Path.Combine(world.DataDir, "a-file");
        File.WriteAllText(blocked, "not a folder");
        LaunchOptions options = LaunchOptions.Parse(new[] { "--autoplay", "--sessions", "1", "--frames", "300", "--no-shop" });
        int code;
        // The block form closes the startup before Reset clears the engine under it.
        using (var startup = new GameStartup(options, blocked))
        {
            code = SessionPlayer.Run(startup, options.Seed, options.Sessions, options.Frames, shop: false);
        }
        SessionRunWorld.Reset();

        // The gold stayed in memory, so nothing says it was kept: the run must not report success.
        Assert.Equal(1, code);
        // The failed save must not have replaced or changed the file in its way.
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void AWindowClosedDuringTheRunEndsItWithAFailureAndKeepsWhatWasSaved()
    {
        LaunchOptions options = LaunchOptions.Parse(new[] { "--autoplay", "--sessions", "3", "--frames", "600" });
        int code;
        // Kept outside the lambda so that the test can read the frame count after the run has
        // ended.
        ClosingHost? host = null;
        using (var startup = new GameStartup(options, world.DataDir))
        {
            // Closed in the second session, after the first was saved.
            code = SessionPlayer.Run(startup, options.Seed, options.Sessions, options.Frames, shop: true,
                openHost: input => host = new ClosingHost(input, closeAtFrame: 1100));
        }
        SessionRunWorld.Reset();

        Assert.Equal(1, code);
        // Shows that the run lasted until the window closed and did not fail earlier for another
        // reason.
        Assert.True(host!.Frames >= 1100);
        using var db = new SqlitePreferenceDatabase(world.DataDir);
        // The stored counter stands at 1: the finished session was counted, the interrupted one
        // was not.
        Assert.Equal(1, db.Plain.GetInt(SessionPlayer.SessionKey, 0));
        Assert.True(db.Secure.GetInt("gold", -1) >= 0, "the first session's gold is saved");
    }

    /// <summary>A headless host whose window "closes" after a number of frames.</summary>
    private sealed class ClosingHost : ISessionHost
    {
        private readonly GameHost host;
        private readonly int closeAtFrame;

        public ClosingHost(IInputSource input, int closeAtFrame)
        {
            host = new GameHost(input, headless: true);
            this.closeAtFrame = closeAtFrame;
        }

        /// <summary>
        /// Counts on across sessions, since one host serves the run; closeAtFrame is therefore a
        /// frame of the run, not of a session.
        /// </summary>
        public int Frames { get; private set; }
        public double LastRenderMs => 0;
        public int LastDrawCalls => 0;
        /// <summary>
        /// Closing is a state to be polled, not an event. Frames only grows, so once true it stays
        /// true.
        /// </summary>
        public bool Closed => Frames >= closeAtFrame;

        public void Step()
        {
            // A fixed time step makes a frame the same amount of game time on a slow and a fast
            // machine.
            host.Step(AutoPlayer.FrameDelta);
            Frames++;
        }

        public void Dispose() => GameHost.NotifyQuit();
    }

    [Fact]
    public void TheSameSeedOnTheSameStartingProfilePlaysTheSameSessions()
    {
        // Both folders lie beside the world's folder, not inside it, so the world's Dispose does
        // not remove them and the finally block must.
        string other = world.DataDir + "-again";
        string cut = world.DataDir + "-cut";
        try
        {
            List<SessionPlayer.SessionResult> a = Run(2);
            // A run stopped mid-battle leaves ads loading and answers on their way: the next run must not see them.
            LaunchOptions options = LaunchOptions.Parse(new[] { "--autoplay", "--sessions", "2", "--frames", Frames.ToString() });
            // A run in a third folder, between the two that are compared. Its result is ignored:
            // it is there only to leave unfinished work behind.
            using (var startup = new GameStartup(options, cut))
            {
                SessionPlayer.Run(startup, options.Seed, options.Sessions, options.Frames, shop: true,
                    openHost: input => new ClosingHost(input, closeAtFrame: 1500));
            }
            // Waits for answers still on worker threads and drops pending requests; without it
            // they could arrive during the second run and change its play.
            SessionRunWorld.Reset();
            // A new folder gives the same fresh profile that the first run had; the world's folder
            // now holds two sessions' progress.
            List<SessionPlayer.SessionResult> b = Run(2, folder: other);

            // Compared first, so the loop below cannot index past the end of the second list.
            Assert.Equal(a.Count, b.Count);
            // One line at a time, so a failure points at the field that differs.
            for (int i = 0; i < a.Count; i++) Assert.Equal(Untimed(a[i]), Untimed(b[i]));
        }
        finally
        {
            foreach (string folder in new[] { other, cut })
            {
                // Each folder has its own try, so a failure on one does not keep the other. A
                // folder that was never made lands here too, as DirectoryNotFoundException is an
                // IOException.
                try
                {
                    Directory.Delete(folder, true);
                }
                catch (IOException)
                {
                    // Left for the system's temp cleaner.
                }
            }
        }
    }

    // The line without the fields that measure this machine's speed.
    private static string Untimed(SessionPlayer.SessionResult r) => r.ToJson()
        .Split(',')
        .Where(f => !f.Contains("Ms", StringComparison.Ordinal) && !f.Contains("allocBytes", StringComparison.Ordinal) && !f.Contains("drawCalls", StringComparison.Ordinal))
        .Aggregate((x, y) => x + "," + y);

    [Fact]
    public void AFreshProfilePlaysTheTutorialThenBattlesSpendingGoldAndASecondRunContinues()
    {
        // Three sessions in one run: the tutorial, then two battles with the shop open.
        List<SessionPlayer.SessionResult> first = Run(3);

        Assert.Equal(new[] { 1, 2, 3 }, first.Select(r => r.session));
        Assert.Equal(GameScenes.Training, first[0].battle.scene);
        Assert.All(first.Skip(1), r => Assert.Equal(GameScenes.Battle, r.battle.scene));
        Assert.All(first, r => Assert.True(r.battle.frames > 0 && r.battle.frames <= Frames));
        // A fresh profile's weapon is level 1 with 100 gold; the bot spends it and the battle gold on levels.
        Assert.True(first[^1].weaponTotalLv > 1, "the weapon level rose");
        Assert.Contains(1, first[^1].skills);
        Assert.Contains(1, first[^1].costumes);
        // The most gold the profile could hold had it bought nothing: the starting 100 plus all
        // battle gold. Anything less means a purchase.
        int earned = 100 + first.Sum(r => r.battle.gold);
        Assert.True(first[^1].profileGold < earned, "gold was spent");
        Assert.True(first[^1].profileGold >= 0);

        // The purchases and the tutorial's end are in the data folder's database, not in memory.
        using (var db = new SqlitePreferenceDatabase(world.DataDir))
        {
            // Each of the three levels starts at 1 while the total starts at 1, not 3, hence the
            // minus 2: levels 1, 1 and 1 give 1, and 3, 1 and 1 give 3.
            int levels = db.Secure.GetInt("weaponCrLv", 1) + db.Secure.GetInt("weaponExLv", 1) + db.Secure.GetInt("weaponPrLv", 1) - 2;
            Assert.Equal(first[^1].weaponTotalLv, levels);
            Assert.Equal(first[^1].profileGold, db.Secure.GetInt("gold", -1));
            // The default is "true", so a key that was never written does not pass for a finished
            // tutorial.
            Assert.False(UserData.IsTrueText(db.Secure.GetString("b_tuto", "true")));
        }

        // A new startup on the same folder has only the database to go by, so session 4 shows that
        // the counter was read back.
        List<SessionPlayer.SessionResult> second = Run(1);
        SessionPlayer.SessionResult next = Assert.Single(second);
        Assert.Equal(4, next.session);
        Assert.Equal(GameScenes.Battle, next.battle.scene);
        // Equal is allowed, because the gold at hand may not be enough for another level in this
        // one session.
        Assert.True(next.weaponTotalLv >= first[^1].weaponTotalLv, "the weapon level carried over");
        // Everything went through the shown buttons and the result window paid each battle's gold.
        Assert.Empty(world.BotWarnings);
    }

    [Fact]
    public void AFreshProfilesFirstSessionPlaysTheTutorialsLessonsToTheirEndAndTheNextIsABattle()
    {
        // The shop is off so that gold can change through battles alone, which makes the exact 100
        // after the tutorial checkable.
        List<SessionPlayer.SessionResult> run = Run(2, shop: false);

        SessionPlayer.SessionResult tutorial = run[0];
        Assert.Equal(GameScenes.Training, tutorial.battle.scene);
        Assert.True(tutorial.lessonsDone, "the lessons were followed to the pause");
        // Left once the lessons were done, well before the tutorial's frame cap.
        Assert.True(tutorial.battle.frames < SessionPlayer.TutorialFrames, $"{tutorial.battle.frames} frames");
        // The opening guide and at least one monster's guide were read and closed.
        Assert.True(tutorial.guidesClosed >= 2, $"{tutorial.guidesClosed} guides closed");
        Assert.True(tutorial.battle.kills > 0 && tutorial.battle.hits > 0, "the lesson monsters were shot");
        // The tutorial pays nothing, so the profile still holds its starting 100.
        Assert.Equal(0, tutorial.battle.gold);
        Assert.Equal(100, tutorial.profileGold);
        using (var db = new SqlitePreferenceDatabase(world.DataDir))
        {
            Assert.False(UserData.IsTrueText(db.Secure.GetString("b_tuto", "true")));
        }

        SessionPlayer.SessionResult battle = run[1];
        Assert.Equal(GameScenes.Battle, battle.battle.scene);
        // Guides and lessons belong to the tutorial, so an ordinary battle must report none.
        Assert.Equal(0, battle.guidesClosed);
        Assert.False(battle.lessonsDone);
        Assert.True(battle.battle.gold > 0);
        // Every guide, the pause and the give-up went through taps on the shown buttons.
        Assert.Empty(world.BotWarnings);
    }

    [Fact]
    public void TheJsonLineHoldsTheBattleFieldsAndTheProfile()
    {
        // Made by hand, so no session is played and every expected value is known.
        var battle = new AutoPlayer.Result("main_game_1", 10, 2, 300, 4, 5, 4, 12, 10, 0.1, 0.2, 0);
        var r = new SessionPlayer.SessionResult(7, battle, 5, new[] { 1, 3 }, new[] { 1 }, 40, guidesClosed: 5, lessonsDone: true);
        string json = r.ToJson();
        // Parsed rather than compared as text, so field order is not fixed here. The battle's
        // fields sit at the root beside the profile's, not in a nested object.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        System.Text.Json.JsonElement root = doc.RootElement;
        Assert.Equal(7, root.GetProperty("session").GetInt32());
        Assert.Equal("main_game_1", root.GetProperty("scene").GetString());
        Assert.Equal(300, root.GetProperty("score").GetInt32());
        Assert.Equal(5, root.GetProperty("weaponTotalLv").GetInt32());
        Assert.Equal(new[] { 1, 3 }, root.GetProperty("skills").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(new[] { 1 }, root.GetProperty("costumes").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(5, root.GetProperty("guidesClosed").GetInt32());
        Assert.True(root.GetProperty("lessonsDone").GetBoolean());
    }

    /// <summary>
    /// Zero, a word and a missing value share one message. In rows with an error the sessions
    /// number is not checked.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--sessions", "10" }, 10, null)]
    [InlineData(new[] { "--autoplay", "--sessions", "0" }, 0, "--sessions needs a whole number from 1 to 10000")]
    [InlineData(new[] { "--autoplay", "--sessions", "x" }, 0, "--sessions needs a whole number from 1 to 10000")]
    [InlineData(new[] { "--autoplay", "--sessions" }, 0, "--sessions needs a whole number from 1 to 10000")]
    [InlineData(new[] { "--headless", "--sessions", "3" }, 3, "--sessions goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--sessions", "3", "--no-shop" }, 3, null)]
    [InlineData(new[] { "--autoplay", "--no-shop" }, 0, "--no-shop goes with --sessions")]
    [InlineData(new[] { "--autoplay", "--window", "--sessions", "2", "--screenshot", "x.png" }, 2, "--screenshot does not go with --sessions")]
    [InlineData(new[] { "--autoplay" }, 0, null)]
    public void TheSessionsOptionIsParsed(string[] args, int sessions, string? error)
    {
        LaunchOptions o = LaunchOptions.Parse(args);
        Assert.Equal(error, o.Error);
        if (error is null)
        {
            Assert.Equal(sessions, o.Sessions);
            // Holds for each row that gets here, as the only row with --window expects an error.
            Assert.True(o.Headless, "without --window the bot plays headless");
            Assert.Equal(args.Contains("--no-shop"), o.NoShop);
        }
    }

    /// <summary>
    /// Only the parsing is checked; no window is opened.
    /// </summary>
    [Fact]
    public void WindowSessionsAreAllowedAndPlayInTheWindow()
    {
        LaunchOptions o = LaunchOptions.Parse(new[] { "--autoplay", "--window", "--sessions", "3" });
        Assert.Null(o.Error);
        Assert.Equal(3, o.Sessions);
        Assert.False(o.Headless);
    }
}
