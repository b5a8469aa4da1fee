/*
 * Plays the game in a separate probe process, since a kill has to end a real process in the middle
 * of a commit. Run starts the probe on a data folder, follows the commit numbers it prints, checks
 * how it ended, and hands the folder to Read, which opens the database in this process and prices
 * what was bought. The kill test first runs the probe to its end to learn how many commits there
 * are, then repeats the run once for each kill point. The key test reuses one folder across runs
 * to show that an unusable key costs nothing already saved.
 */
using System.Diagnostics;
using System.Globalization;
using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Profile;

/// <summary>
/// Kills a child playing two autoplay sessions with shopping at every commit of the preference database,
/// once just before the commit reaches the disk and once just after, and opens the profile it leaves. The
/// profile always opens cleanly, and the player's worth (gold plus the price of every ability level and
/// skill tier bought) never falls from one kill point to the next: a purchase is never half saved.
/// </summary>
public sealed class ProgressCrashTest : IDisposable
{
    private const int Sessions = 2;
    private const int FramesPerSession = 3000;
    /// <summary>
    /// Limit on the wait for the probe to exit, after which its process tree is killed and the test
    /// fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and cannot
    /// see another's profile.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vanebow-kill-" + Guid.NewGuid().ToString("N"));

    public ProgressCrashTest() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are disposed, and
        // an open file can block the deletion on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that is still held open is left behind rather than turning a finished test into
        // a failure.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the saved profile holds after a kill.</summary>
    private sealed record Saved(int Gold, int Cr, int Ex, int Pr, bool Tier2, bool Tier3, int Spent, string[] Problems)
    {
        /// <summary>
        /// Buying moves value from Gold to Spent and leaves the sum alone: 100 gold and nothing
        /// spent is worth 100, and so is 40 gold after a purchase of 60.
        /// </summary>
        public int Worth => Gold + Spent;

        public override string ToString() =>
            $"gold {Gold}, levels {Cr}/{Ex}/{Pr}, tiers {Tier2}/{Tier3}, spent {Spent}, worth {Worth}";
    }

    [Fact]
    public void A_run_killed_at_any_commit_leaves_a_profile_that_opens_and_never_loses_worth()
    {
        (int commits, Saved finished) = Run("never", "before", "whole");
        // Guards against an empty proof: with few or no commits there would be hardly any kill
        // points, and the loops below would pass without testing much.
        Assert.True(commits >= 6, $"the run made only {commits} commits");
        Assert.True(finished.Spent > 0, "the run bought nothing: " + finished);

        // Ordered as before 1, after 1, before 2, after 2 and so on. The comparison further down
        // relies on this order, since it checks each result against its predecessor.
        var points = new List<(int commit, string when)>();
        for (int n = 1; n <= commits; n++)
        {
            points.Add((n, "before"));
            points.Add((n, "after"));
        }
        // Runs finish in any order, but each writes only to its own index and uses its own "kill"
        // folder, so no lock is needed.
        var saved = new Saved[points.Count];
        // A quarter of the processors, kept between 1 and 4: 2 processors give 1 run at a time, 8
        // give 2, and 32 give 4.
        Parallel.For(0, points.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, i =>
        {
            saved[i] = Run(points[i].commit.ToString(CultureInfo.InvariantCulture), points[i].when, "kill" + i.ToString(CultureInfo.InvariantCulture)).saved;
        });

        // The state of a new profile, worth 100. It matches the defaults Read falls back on, so a
        // kill before anything was stored compares as equal in worth.
        Saved previous = new(100, 1, 1, 1, false, false, 0, []);
        for (int i = 0; i < points.Count; i++)
        {
            string at = $"killed {points[i].when} commit {points[i].commit}";
            Saved now = saved[i];
            Assert.True(now.Problems.Length == 0, at + ": the profile opened with " + string.Join(" | ", now.Problems));
            Assert.True(now.Worth >= previous.Worth, $"{at}: {now} is worth less than the kill before ({previous})");
            // The first point has no earlier kill to match, so it only has to pass the worth
            // check.
            if (points[i].when == "before" && i > 0)
            {
                // A commit that did not reach the disk leaves exactly what the commit before it left.
                Assert.True(now with { Problems = [] } == previous with { Problems = [] }, $"{at}: {now}, but the commit before left {previous}");
            }
            previous = now;
        }
        Assert.True(finished.Worth >= previous.Worth, $"the finished run ({finished}) is worth less than the last kill ({previous})");
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("cut short")]
    public void A_start_whose_key_cannot_be_read_saves_nothing_and_the_next_start_loads_everything(string how)
    {
        (_, Saved before) = Run("never", "before", "game", sessions: 1);
        // Gold must differ from the starting 100 and something must have been bought, otherwise a
        // profile reset to its defaults could pass for the saved one.
        Assert.True(before.Spent > 0 && before.Gold != 100, "the first run left nothing to lose: " + before);
        string folder = Path.Combine(root, "game");
        string key = Path.Combine(folder, "prefs.key");
        // Key and database are held in memory: the key is put back later, and the database bytes
        // are compared after the spoiled start.
        byte[] secret = File.ReadAllBytes(key);
        byte[] database = File.ReadAllBytes(Path.Combine(folder, "prefs.db"));
        File.Delete(key);
        switch (how)
        {
            // A directory at the key's path exists but cannot be read as a file, which differs
            // from a file with too little in it.
            case "folder": Directory.CreateDirectory(key); break;
            case "empty": File.WriteAllBytes(key, []); break;
            default: File.WriteAllBytes(key, secret[..7]); break;
        }

        // A whole session played (and shopped) on the profile kept in memory.
        Run("never", "before", "game", sessions: 1, mustSucceed: false);
        // Compared byte for byte, so even a write that left the same values behind would show up.
        Assert.Equal(database, File.ReadAllBytes(Path.Combine(folder, "prefs.db")));
        Assert.Contains(File.ReadAllLines(Path.Combine(folder, "logs", "vanebow.log")), l => l.Contains("prefs.key") && l.Contains("cannot be used"));

        if (Directory.Exists(key)) Directory.Delete(key);
        else File.Delete(key);
        File.WriteAllBytes(key, secret);
        // Record equality compares the Problems arrays by reference, so the copy borrows the
        // earlier array and only the profile values decide. The messages are checked on their own
        // in the next assertion.
        Assert.Equal(before, Read(folder) with { Problems = before.Problems });
        Assert.Empty(Read(folder).Problems);
    }

    // Runs the probe on a data folder (new unless it exists); answers how many commits it began and what the profile holds.
    private (int commits, Saved saved) Run(string dieAt, string when, string name, int sessions = Sessions, bool mustSucceed = true)
    {
        // CreateDirectory accepts an existing folder, which lets a second run under the same name
        // continue the same profile.
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        string probe = Path.Combine(AppContext.BaseDirectory, "Vanebow.AutoplayCrashProbe.dll");
        Assert.True(File.Exists(probe), "probe not built next to the tests: " + probe);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The order matters: "exec" and the probe's path are for the dotnet host, and the rest are
        // positional arguments for the probe.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dieAt);
        start.ArgumentList.Add(when);
        start.ArgumentList.Add(sessions.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(FramesPerSession.ToString(CultureInfo.InvariantCulture));
        // Set only in the child's environment, so this process keeps its own data folder setting.
        start.Environment[DataFolder.OverrideVariable] = folder;

        int commits = 0;
        using (var child = Process.Start(start) ?? throw new InvalidOperationException("probe did not start"))
        {
            child.StandardInput.Close();
            // Read in the background while stdout is drained below. Otherwise a child filling the
            // stderr pipe would block, and this loop would wait for it forever.
            Task<string> errors = child.StandardError.ReadToEndAsync();
            string? line;
            // ReadLine returns null once the child's output closes, whether it finished or was
            // killed. The last number seen is kept, so "COMMIT 12" leaves 12.
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("COMMIT ", StringComparison.Ordinal))
                {
                    commits = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                }
            }
            if (!child.WaitForExit(Patience))
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail($"probe {name} did not end");
            }
            bool killed = dieAt != "never";
            // A killed run must end with a non-zero code, and an undisturbed one with zero unless
            // the caller allows failure through mustSucceed.
            Assert.True(killed ? child.ExitCode != 0 : child.ExitCode == 0 || !mustSucceed,
                $"probe {name} ended with {child.ExitCode} after {commits} commits: {errors.Result}");
            if (killed)
            {
                // Shows that the probe died at the commit asked for. It holds for "before" kills
                // too, so the number is printed before that commit reaches the disk.
                Assert.Equal(int.Parse(dieAt, CultureInfo.InvariantCulture), commits);
            }
        }
        return (commits, Read(folder));
    }

    /// <summary>
    /// Opens a folder after its probe has ended. The tables are loaded first because the prices
    /// come from them, and the log is watched only from then on, so Problems covers opening and
    /// reading the database.
    /// </summary>
    private static Saved Read(string folder)
    {
        using var world = new TableTestWorld();
        DataManager.I().Load();
        var problems = new List<string>();
        void Watch(LogLevel level, string message)
        {
            if (level != LogLevel.Info)
            {
                problems.Add(message);
            }
        }
        Vanebow.Engine.Debug.MessageLogged += Watch;
        try
        {
            using var db = new SqlitePreferenceDatabase(folder);
            if (!db.IsPersistent)
            {
                problems.Add("the database did not open");
            }
            int cr = db.Secure.GetInt("weaponCrLv", 1);
            int ex = db.Secure.GetInt("weaponExLv", 1);
            int pr = db.Secure.GetInt("weaponPrLv", 1);
            bool tier2 = UserData.IsTrueText(db.Secure.GetString("b_Skill2Open", "false"));
            bool tier3 = UserData.IsTrueText(db.Secure.GetString("b_Skill3Open", "false"));
            // With levels 3, 1 and 1 and only the second tier open, this is the price of levels 2
            // and 3 of ability 0 plus UnlockPrice(1).
            int spent = Bought(0, cr) + Bought(1, ex) + Bought(2, pr) + (tier2 ? Skill.UnlockPrice(1) : 0) + (tier3 ? Skill.UnlockPrice(2) : 0);
            return new Saved(db.Secure.GetInt("gold", 100), cr, ex, pr, tier2, tier3, spent, problems.ToArray());
        }
        finally
        {
            Vanebow.Engine.Debug.MessageLogged -= Watch;
        }
    }

    /// <summary>
    /// Adds up the prices paid to reach a level. Level 1 is free, so the sum starts at 2: level 4
    /// costs the prices of 2, 3 and 4, and level 1 or lower gives 0.
    /// </summary>
    private static int Bought(int ability, int level)
    {
        int sum = 0;
        for (int l = 2; l <= level; l++)
        {
            sum += Weapon.Price(ability, l);
        }
        return sum;
    }

    /// <summary>
    /// Takes the host path from DOTNET_HOST_PATH if that file exists, then this process's own
    /// executable if it is dotnet, and finally the bare name, which is looked up on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }
        return "dotnet";
    }
}
