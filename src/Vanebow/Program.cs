using System.Globalization;
using System.Runtime.InteropServices;
using Vanebow.Audio;
using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine.Raylib;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow;

/// <summary>
/// The command line: the developer tools (table check, sound export) answer at once; otherwise the game
/// starts in the Raylib window, or with <c>--headless</c> without one. Exit codes: 0 done, 1 failed,
/// 2 wrong command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options = LaunchOptions.Parse(args);
        if (options.Error is null && options.Headless && options.ScreenshotFile is not null)
        {
            options = options with { Error = "--screenshot needs the window; leave out --headless" };
        }
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        Debug.Verbose = options.Verbose;
        if (options.CheckTables)
        {
            return TableChecker.RunCli(options.TablesFolder);
        }
        if (options.ExportSoundsDir is not null)
        {
            return ExportSounds(options.ExportSoundsDir);
        }
        if (options.Balance)
        {
            return BalanceRun.Run(options);
        }
        if (options.AutoPlay)
        {
            return options.Headless ? AutoPlay(options) : AutoPlayWindow(options);
        }
        return Run(options);
    }

    private static int ExportSounds(string dir)
    {
        try
        {
            SoundBank.ExportAll(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the sounds to {dir}: {e.Message}");
            return 1;
        }
        Console.Out.WriteLine($"{SoundBank.Count} sounds written to {Path.GetFullPath(dir)}");
        return 0;
    }

    /// <summary>The aiming bot plays a battle on a throw-away profile; the log file gets the run's messages.</summary>
    private static int AutoPlay(LaunchOptions options)
    {
        // Standard output carries only the bot's report line.
        Debug.ConsoleEnabled = false;
        using var startup = new GameStartup(options);
        if (options.Sessions > 0)
        {
            return SessionPlayer.Run(startup, options.Seed, options.Sessions, options.Frames, shop: !options.NoShop, bot: options.Bot);
        }
        startup.OpenLog();
        return AutoPlayer.Run(options.Seed, options.Frames, options.Bot, options.BotInput, options.Crowd);
    }

    /// <summary>
    /// The bot plays in the real window, on a throw-away data folder (fresh profile, cold caches), as fast
    /// as frames can be drawn with a fixed game step (with <c>--realtime</c>: at the 60 fps pace); the report
    /// line adds the render times and draw calls.
    /// </summary>
    private static int AutoPlayWindow(LaunchOptions options)
    {
        if (options.Sessions > 0)
        {
            return AutoPlaySessionsInWindow(options);
        }
        if (options.Frames <= 0)
        {
            Console.Error.WriteLine("--frames must be a positive number");
            return 2;
        }
        Debug.ConsoleEnabled = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "vanebow-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var startup = new GameStartup(options, dataDir);
            // Before the engine's systems, so the bot's pointer is what the UI sees in the same frame.
            AutoPlayer.InstallWindowBot(options.Seed, options.Bot, options.BotInput);
            CrowdKeeper.Install(options.Crowd);
            startup.Open();
            RaylibHost host;
            try
            {
                host = new RaylibHost(new RaylibHostOptions { FixedDeltaTime = AutoPlayer.FrameDelta, Uncapped = !options.RealTime, QuietNativeLog = true });
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"no window could be opened ({e.Message}); leave out --window to play headless");
                return 1;
            }
            using (host)
            {
                // Before the first scene, which starts the home music.
                using CueTimes? cueTimes = options.CueTimesFile is null ? null : CueTimes.Open(options.CueTimesFile);
                if (!startup.LoadFirstScene(out string? error))
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                AutoPlayer.Result r = PlayInWindow(host, options.Frames, options.FrameTimesFile);
                if (options.ScreenshotFile is not null)
                {
                    // One more frame, outside the measured ones, to picture how the run ended.
                    host.RequestScreenshot(options.ScreenshotFile);
                    host.StepFrame();
                }
                Console.Out.WriteLine(r.ToJson(CrowdKeeper.WriteCensus));
                return 0;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("autoplay failed: " + e);
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the system's temp cleaner.
            }
        }
    }

    /// <summary>
    /// The sessions of <c>--autoplay --sessions</c> on the player's saved profile, played in the window by the
    /// same session player as headless; each line adds the battle's render times and draw calls.
    /// </summary>
    private static int AutoPlaySessionsInWindow(LaunchOptions options)
    {
        Debug.ConsoleEnabled = false;
        using var startup = new GameStartup(options);
        string cache = Path.Combine(startup.DataPath, "cache");
        return SessionPlayer.Run(startup, options.Seed, options.Sessions, options.Frames, shop: !options.NoShop, openHost: input => WindowSessionHost.Open(input, cache),
            bot: options.Bot);
    }

    private static AutoPlayer.Result PlayInWindow(RaylibHost host, int frames, string? timesFile)
    {
        Func<bool> battleOver = AutoPlayer.NewOfferTaker();
        var sim = new double[frames];
        var render = new double[frames];
        var whole = new double[frames];
        var draws = new int[frames];
        var pictures = new int[frames];
        var sprites = new int[frames];
        long drawCalls = 0;
        var allocations = new FrameAllocations();
        int run = 0;
        long tick = System.Diagnostics.Stopwatch.Frequency;
        while (run < frames && !host.ShouldClose)
        {
            allocations.Begin();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.StepFrame();
            allocations.End(battleFrame: SceneManager.GetActiveScene().name == GameScenes.Battle);
            double total = (System.Diagnostics.Stopwatch.GetTimestamp() - start) * 1000.0 / tick;
            render[run] = host.LastRenderMs;
            whole[run] = total;
            sim[run] = Math.Max(0, total - host.LastRenderMs);
            draws[run] = host.LastDrawCalls;
            pictures[run] = FrameStats.LastPictures;
            sprites[run] = FrameStats.LastSprites;
            drawCalls += host.LastDrawCalls;
            run++;
            if (battleOver()) break;
        }
        var (simMean, simP99) = AutoPlayer.MeanAndP99(sim, run);
        if (timesFile is not null) WriteFrameTimes(timesFile, render, whole, draws, pictures, sprites, run);
        Array.Sort(render, 0, run);
        Array.Sort(whole, 0, run);
        AutoPlayer.Result r = AutoPlayer.Collect(GameScenes.Battle, run, simMean, simP99, allocations);
        return r with
        {
            renderMsP50 = AutoPlayer.Percentile(render, run, 0.50),
            renderMsP95 = AutoPlayer.Percentile(render, run, 0.95),
            renderMsP99 = AutoPlayer.Percentile(render, run, 0.99),
            frameMsP50 = AutoPlayer.Percentile(whole, run, 0.50),
            frameMsP95 = AutoPlayer.Percentile(whole, run, 0.95),
            drawCalls = run > 0 ? (double)drawCalls / run : 0,
        };
    }

    /// <summary>The measured frames in order, for finding which phases of a run are slow.</summary>
    private static void WriteFrameTimes(string file, double[] render, double[] whole, int[] draws, int[] pictures, int[] sprites, int count)
    {
        var c = CultureInfo.InvariantCulture;
        try
        {
            using var w = new StreamWriter(file);
            w.WriteLine("frame,renderMs,frameMs,drawCalls,pictures,sprites");
            for (int i = 0; i < count; i++)
            {
                w.WriteLine(string.Create(c, $"{i},{render[i]:0.###},{whole[i]:0.###},{draws[i]},{pictures[i]},{sprites[i]}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the frame times could not be written to {file}: {e.Message}");
        }
    }

    private static int Run(LaunchOptions options)
    {
        string? report;
        int code;
        using (var startup = new GameStartup(options))
        {
            code = Run(startup);
            report = startup.ReportLine;
        }
        // Last on standard output, after the log's closing line: a headless battle's report.
        if (report is not null)
        {
            Console.Out.WriteLine(report);
        }
        return code;
    }

    private static int Run(GameStartup startup)
    {
        LaunchOptions options = startup.Options;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            // A worker thread is taking the process down: leave the reason in the log before it goes.
            Debug.LogError($"unhandled exception: {e.ExceptionObject}");
            Debug.CloseLogFile();
        };
        TaskScheduler.UnobservedTaskException += static (_, e) =>
        {
            Debug.LogError($"unobserved task exception: {e.Exception}");
            e.SetObserved();
        };
        // Ctrl+C or a stop request ends the run like closing the window, so the preferences get saved;
        // a second one stops at once.
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            startup.Open();
            return options.Headless ? startup.RunHeadless() : RunWindow(startup);
        }
        catch (Exception e)
        {
            Debug.LogError($"unhandled exception: {e}");
            return 1;
        }
    }

    private static int s_stopSignals;

    private static void OnStopSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref s_stopSignals) > 1) return;
        context.Cancel = true;
        Application.Quit();
    }

    private static int RunWindow(GameStartup startup)
    {
        RaylibHost host;
        try
        {
            // Screenshots are made at the default size and place; only played runs remember them.
            host = new RaylibHost(new RaylibHostOptions { RememberPlacement = startup.Options.ScreenshotFile is null, CacheFolder = Path.Combine(startup.DataPath, "cache") });
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            Console.Error.WriteLine("no window could be opened; use --headless to run without one");
            return 1;
        }
        using (host)
        {
            if (!startup.LoadFirstScene(out string? error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            LaunchOptions o = startup.Options;
            host.Run(o.Frames, o.ScreenshotFile);
            if (o.ScreenshotFile is not null && host.LastScreenshotSaved != true)
            {
                Console.Error.WriteLine($"the screenshot {o.ScreenshotFile} was not written");
                return 1;
            }
            return 0;
        }
    }
}
