using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vanebow.Autoplay;

/// <summary>
/// The balance curve: every bot (<see cref="BotProfile.All"/>) plays the same seeds of the headless battle, each
/// battle in a child process of this program (a few at once), and the outcomes go to "balance.csv" (one row per
/// battle: the wave reached, the battle's length and its seconds per wave level) and "balance.png", the chart
/// of <see cref="BalanceChart"/>. A battle runs until the bowman falls for good or the frame cap stops it.
/// </summary>
public static class BalanceRun
{
    public const int DefaultSeeds = 20;
    public const int DefaultJobs = 4;

    /// <summary>Frames a battle may last: twenty minutes at the autoplay's fixed step.</summary>
    public const int DefaultFrames = 20 * 60 * 60;

    public const string CsvFile = "balance.csv";
    public const string ChartFile = "balance.png";

    /// <summary>One battle of the run.</summary>
    public sealed record Row(string bot, int seed, int wave, double battleSeconds, int frames, bool fell, int score, int kills, int arrows, int hits,
        int skillUses, IReadOnlyList<double> waveSeconds, int firstFallWave = 0)
    {
        /// <summary>Minutes of running battle.</summary>
        public double Minutes => battleSeconds / 60.0;
    }

    /// <summary>Command-line entry: plays, writes both files and prints a summary per bot. Exit code 0 done, 1 failed.</summary>
    public static int Run(LaunchOptions options)
    {
        string folder = options.BalanceFolder ?? "docs";
        int frames = options.Frames > 0 ? options.Frames : DefaultFrames;
        List<Row> rows;
        try
        {
            rows = Play(options.Seeds, options.Jobs, frames, line => Console.Out.WriteLine(line));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("balance failed: " + e.Message);
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, CsvFile), ToCsv(rows));
            File.WriteAllBytes(Path.Combine(folder, ChartFile), BalanceChart.Draw(rows).EncodeToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the balance files could not be written to {folder}: {e.Message}");
            return 1;
        }
        foreach (string line in Summary(rows))
        {
            Console.Out.WriteLine(line);
        }
        Console.Out.WriteLine("written: " + Path.Combine(folder, CsvFile) + ", " + Path.Combine(folder, ChartFile));
        return 0;
    }

    /// <summary>
    /// Plays seeds 1 to <paramref name="seeds"/> for every bot, <paramref name="jobs"/> battles at a time, and
    /// answers the rows in bot order (weakest first), then by seed. <paramref name="progress"/> hears of each
    /// battle as it ends. Each worker keeps a data folder of its own (log, caches), removed at the end.
    /// </summary>
    public static List<Row> Play(int seeds, int jobs, int frames, Action<string>? progress = null)
    {
        var work = new ConcurrentQueue<(BotProfile bot, int seed)>();
        foreach (BotProfile bot in BotProfile.All)
        {
            for (int s = 1; s <= seeds; s++)
            {
                work.Enqueue((bot, s));
            }
        }
        var done = new ConcurrentBag<Row>();
        var failures = new ConcurrentQueue<string>();
        string root = Path.Combine(Path.GetTempPath(), "vanebow-balance-" + Guid.NewGuid().ToString("N"));
        var lockProgress = new object();
        try
        {
            var workers = new Task[Math.Max(1, jobs)];
            for (int w = 0; w < workers.Length; w++)
            {
                string data = Path.Combine(root, w.ToString(CultureInfo.InvariantCulture));
                workers[w] = Task.Run(() =>
                {
                    Directory.CreateDirectory(data);
                    while (work.TryDequeue(out var item))
                    {
                        try
                        {
                            Row row = PlayOne(item.bot, item.seed, frames, data);
                            done.Add(row);
                            lock (lockProgress)
                            {
                                progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                                    $"{row.bot} seed {row.seed}: wave {row.wave}, {row.Minutes:0.0} min{(row.fell ? "" : " (frame cap)")}"));
                            }
                        }
                        catch (InvalidOperationException e)
                        {
                            failures.Enqueue($"{item.bot.Name} seed {item.seed}: {e.Message}");
                        }
                    }
                });
            }
            Task.WaitAll(workers);
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the system's temp cleaner.
            }
        }
        if (!failures.IsEmpty)
        {
            throw new InvalidOperationException(string.Join("; ", failures));
        }
        var rows = new List<Row>(done);
        rows.Sort((a, b) =>
        {
            int byBot = BotOrder(a.bot).CompareTo(BotOrder(b.bot));
            return byBot != 0 ? byBot : a.seed.CompareTo(b.seed);
        });
        return rows;
    }

    private static int BotOrder(string name)
    {
        for (int i = 0; i < BotProfile.All.Count; i++)
        {
            if (BotProfile.All[i].Name == name) return i;
        }
        return BotProfile.All.Count;
    }

    // One headless autoplay of this very program, its report line read back.
    private static Row PlayOne(BotProfile bot, int seed, int frames, string dataDir)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        start.FileName = self;
        // Started through the dotnet host, the game is the assembly it was given.
        if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        }
        foreach (string a in new[] { "--headless", "--autoplay", "--bot", bot.Name, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["VANEBOW_DATA_DIR"] = dataDir;
        using Process p = Process.Start(start) ?? throw new InvalidOperationException("the autoplay could not be started");
        Task<string> error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"autoplay exited with {p.ExitCode}: {error.Result.Trim()}");
        }
        string? line = null;
        foreach (string l in output.Split('\n'))
        {
            if (l.TrimStart().StartsWith('{')) line = l.Trim();
        }
        return FromJson(line ?? throw new InvalidOperationException("autoplay printed no report line"), seed);
    }

    /// <summary>A battle's row from its autoplay report line.</summary>
    public static Row FromJson(string json, int seed)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement r = doc.RootElement;
            var waves = new List<double>();
            foreach (JsonElement w in r.GetProperty("waveSeconds").EnumerateArray())
            {
                waves.Add(w.GetDouble());
            }
            return new Row(r.GetProperty("bot").GetString() ?? "", seed, r.GetProperty("wave").GetInt32(), r.GetProperty("battleSeconds").GetDouble(),
                r.GetProperty("frames").GetInt32(), r.GetProperty("hp").GetInt32() <= 0, r.GetProperty("score").GetInt32(), r.GetProperty("kills").GetInt32(),
                r.GetProperty("arrows").GetInt32(), r.GetProperty("hits").GetInt32(), r.GetProperty("skillUses").GetInt32(), waves,
                r.GetProperty("firstFallWave").GetInt32());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidOperationException("the report line could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// The rows as CSV: one line per battle, then its seconds in wave levels 1, 2, … (empty where it never got).
    /// "fell" is 1 when the bowman fell for good, 0 when the frame cap ended the battle; "firstFallWave" is the
    /// wave level he first fell in, before the revive (0 when he never fell).
    /// </summary>
    public static string ToCsv(IReadOnlyList<Row> rows)
    {
        int levels = 0;
        foreach (Row r in rows) levels = Math.Max(levels, r.waveSeconds.Count);
        CultureInfo c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("bot,seed,wave,battleSeconds,fell,firstFallWave,frames,score,kills,arrows,hits,skillUses");
        for (int l = 1; l <= levels; l++) b.Append(",wave").Append(l.ToString(c)).Append("Seconds");
        b.Append('\n');
        foreach (Row r in rows)
        {
            b.Append(r.bot).Append(',').Append(r.seed.ToString(c)).Append(',').Append(r.wave.ToString(c)).Append(',')
                .Append(r.battleSeconds.ToString("0.0", c)).Append(',').Append(r.fell ? '1' : '0').Append(',').Append(r.firstFallWave.ToString(c)).Append(',')
                .Append(r.frames.ToString(c)).Append(',').Append(r.score.ToString(c)).Append(',').Append(r.kills.ToString(c)).Append(',')
                .Append(r.arrows.ToString(c)).Append(',').Append(r.hits.ToString(c)).Append(',').Append(r.skillUses.ToString(c));
            for (int l = 0; l < levels; l++)
            {
                b.Append(',');
                if (l < r.waveSeconds.Count) b.Append(r.waveSeconds[l].ToString("0.0", c));
            }
            b.Append('\n');
        }
        return b.ToString();
    }

    /// <summary>What one bot's battles came to.</summary>
    /// <param name="pastWave3BeforeFall">Battles whose bowman was still up when wave 3 ended, before any revive.</param>
    public sealed record BotSummary(string bot, int battles, int pastWave3, double medianWave, double medianMinutes, double minMinutes, double maxMinutes, int hits, int arrows,
        int pastWave3BeforeFall = 0);

    /// <summary>The summary of each bot present in the rows, weakest first.</summary>
    public static List<BotSummary> Summarise(IReadOnlyList<Row> rows)
    {
        var list = new List<BotSummary>();
        foreach (BotProfile p in BotProfile.All)
        {
            var mine = rows.Where(r => r.bot == p.Name).ToList();
            if (mine.Count == 0) continue;
            list.Add(new BotSummary(p.Name, mine.Count, mine.Count(r => r.wave > 3), Median(mine.Select(r => (double)r.wave)),
                Median(mine.Select(r => r.Minutes)), mine.Min(r => r.Minutes), mine.Max(r => r.Minutes), mine.Sum(r => r.hits), mine.Sum(r => r.arrows),
                mine.Count(r => r.firstFallWave == 0 ? r.wave > 3 : r.firstFallWave > 3)));
        }
        return list;
    }

    /// <summary>The median of the values (the mean of the middle two for an even count; 0 for none).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2.0;
    }

    private static IEnumerable<string> Summary(IReadOnlyList<Row> rows)
    {
        foreach (BotSummary s in Summarise(rows))
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{s.bot}: past wave 3 in {s.pastWave3} of {s.battles} ({s.pastWave3BeforeFall} before a first fall), median wave {s.medianWave:0.#}, battle {s.medianMinutes:0.0} min (median; {s.minMinutes:0.0}-{s.maxMinutes:0.0}), hits {s.hits} of {s.arrows} arrows");
        }
    }
}
