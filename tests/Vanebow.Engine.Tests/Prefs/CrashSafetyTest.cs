/*
 * Tests the atomicity of saves by killing a real process, because a kill cannot be imitated inside
 * the test's own process. Each round starts the probe on the same folder, counts the SAVED lines
 * on its output, kills it after a random number of them, and opens what is left on disk. The
 * folder is kept between rounds, so later rounds also start from a database that an earlier kill
 * left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.PrefsCrashProbe;

namespace Vanebow.Engine.Tests.Prefs;

/// <summary>
/// Kills a child process that saves generation after generation, then checks that the database holds
/// exactly one whole saved generation, at least as new as the last save the child reported.
/// </summary>
public sealed class CrashSafetyTest : IDisposable
{
    private const int KeysPerGeneration = 150;
    /// <summary>
    /// Limits the wait for all the saves of one round together, not for each line.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_killed_process_leaves_one_whole_saved_generation()
    {
        // The seed fixes the save counts and pauses, but the exact moment of the kill still varies
        // with process timing.
        var random = new Random(20261222);
        int lastReported = -1;
        for (int round = 0; round < 5; round++)
        {
            // The upper bound is exclusive: 1 to 11 saves, and a pause of 0 to 19 ms.
            int killAfter = random.Next(1, 12);
            int seenInThisRound = RunProbeAndKill(killAfter, random.Next(0, 20), out int reported);
            Assert.True(seenInThisRound >= killAfter, $"round {round}: the child stopped after {seenInThisRound} saves");
            lastReported = reported;

            using var capture = new LogCapture();
            using var db = new SqlitePreferenceDatabase(folder.Path);
            // Opening after a kill must be silent, since a log line here would mean the store
            // found something wrong with the file.
            Assert.Empty(capture.Lines);
            int generation = db.Secure.GetInt(CrashProbeKeys.Generation, -1);
            // Newer is allowed because the child can commit and die before its line is read: with
            // 7 reported, the file may hold 8.
            Assert.True(generation >= lastReported, $"round {round}: saved generation {generation} is older than reported {lastReported}");
            AssertWholeGeneration(db, generation);
        }
    }

    /// <summary>
    /// Checks four entries for each index, two in each store, against one generation number. A mix
    /// of old and new values, or one store ahead of the other, fails. The -1 defaults make a
    /// missing number fail as well.
    /// </summary>
    private static void AssertWholeGeneration(SqlitePreferenceDatabase db, int generation)
    {
        Assert.Equal(generation, db.Plain.GetInt(CrashProbeKeys.Generation, -1));
        for (int i = 0; i < KeysPerGeneration; i++)
        {
            Assert.Equal(generation, db.Secure.GetInt(CrashProbeKeys.IntKey(i), -1));
            Assert.Equal(CrashProbeKeys.Text(generation), db.Secure.GetString(CrashProbeKeys.TextKey(i)));
            Assert.Equal(generation, db.Plain.GetInt(CrashProbeKeys.IntKey(i), -1));
            Assert.Equal(CrashProbeKeys.Float(generation), db.Plain.GetFloat(CrashProbeKeys.FloatKey(i), -1f));
        }
    }

    // Returns how many saves the child reported before the kill; reported = the last generation it reported.
    private int RunProbeAndKill(int killAfterSaves, int extraMilliseconds, out int reported)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Vanebow.PrefsCrashProbe.dll");
        Assert.True(File.Exists(probe), "probe not built next to the tests: " + probe);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add(KeysPerGeneration.ToString(CultureInfo.InvariantCulture));
        start.Environment[DataFolder.OverrideVariable] = folder.Path;

        using var child = Process.Start(start) ?? throw new InvalidOperationException("probe did not start");
        // The error handler runs on another thread, so both the appends and the read for the
        // failure message take this lock.
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        // Reading the error stream in the background keeps the child from blocking on a full pipe
        // while this thread waits for its standard output.
        child.BeginErrorReadLine();
        int saves = 0;
        reported = -1;
        try
        {
            var deadline = Stopwatch.StartNew();
            while (saves < killAfterSaves)
            {
                Task<string?> line = child.StandardOutput.ReadLineAsync();
                // Waits for what remains of the limit: after 45 seconds, 15 are left. It is cut
                // off at zero because Wait rejects negative times. A null line means the child
                // closed its output.
                if (!line.Wait(Patience - deadline.Elapsed > TimeSpan.Zero ? Patience - deadline.Elapsed : TimeSpan.Zero) || line.Result is null)
                {
                    string stderr;
                    lock (errors)
                    {
                        stderr = errors.ToString();
                    }
                    Assert.Fail($"probe ended or stalled after {saves} saves: {stderr}");
                }
                string text = line.Result!;
                if (text.StartsWith("SAVED ", StringComparison.Ordinal))
                {
                    saves++;
                    // Skips the six characters of the prefix, so "SAVED 12" gives 12.
                    reported = int.Parse(text.AsSpan(6), CultureInfo.InvariantCulture);
                }
            }
        }
        finally
        {
            // A short random pause lands the kill at varying points of the next write and save.
            Thread.Sleep(extraMilliseconds);
            // The finally block also runs when the assertion above fails, and the child may have
            // ended by itself by then.
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            child.WaitForExit();
        }
        // A killed process ends with a non-zero code, so zero would mean the child finished
        // normally and the round tested no crash.
        Assert.NotEqual(0, child.ExitCode);
        return saves;
    }

    /// <summary>
    /// Prefers the host named by the SDK, then the current process if it is dotnet itself, and last
    /// the bare name, which is looked up on the PATH.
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
