using Vanebow.Art;
using Vanebow.Art.Ui;
using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Tables;
using System.Runtime.CompilerServices;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Vanebow;

/// <summary>
/// Everything around the game that does not depend on the backend: the data folder, the log file, the
/// preference database, the table check, the display language of the run, the engine systems and the
/// scenes. <see cref="Open"/> prepares, <see cref="LoadFirstScene"/> starts the game once the backend's
/// host exists, and <see cref="Dispose"/> saves the preferences and closes the log.
/// </summary>
public sealed class GameStartup : IDisposable
{
    public const string LogFileName = "vanebow.log";
    public const float HeadlessDeltaTime = 1f / 60f;

    private SqlitePreferenceDatabase? _database;
    private bool _opened;
    private bool _logOpen;
    private bool _disposed;

    /// <summary>
    /// The platform services are the desktop ones. Named when the game's assembly loads, before any of its code
    /// runs, so tests and benchmarks that build scenes without a start-up get them too; built on first use.
    /// </summary>
    [ModuleInitializer]
    internal static void UseDesktopPlatform()
    {
        PlatformServices.UseDefaults(DesktopPlatform.Defaults);
        DesktopGamesService.FindLeaderboardScreen = static () =>
        {
            LeaderboardWin? win = Component.FindObjectOfType<LeaderboardWin>(includeInactive: true);
            return win != null ? win.Open : null;
        };
    }

    /// <param name="options">The parsed command line.</param>
    /// <param name="dataFolder">The data folder to use instead of the player's (tests).</param>
    public GameStartup(LaunchOptions options, string? dataFolder = null)
    {
        Options = options;
        DataPath = Path.GetFullPath(dataFolder ?? Application.persistentDataPath);
    }

    public LaunchOptions Options { get; }

    /// <summary>Where the preference database, the logs and the caches live.</summary>
    public string DataPath { get; }

    public string LogPath => Path.Combine(DataPath, "logs", LogFileName);

    /// <summary>The preference database, open between <see cref="Open"/> and <see cref="Dispose"/>.</summary>
    public SqlitePreferenceDatabase? Database
    {
        get
        {
            TakeDatabase();
            return _database;
        }
    }

    /// <summary>The database opened ahead, once it is open (waits for it).</summary>
    private void TakeDatabase()
    {
        if (_database is not null || !_opened || _disposed) return;
        _database = Preferences.OpenedDatabase();
        // Null: none was opened ahead (a headless run has its own), or stores were installed by hand meanwhile.
        if (_database is not null) WarnIfNotPersistent();
    }

    private void WarnIfNotPersistent()
    {
        if (!_database!.IsPersistent)
        {
            Debug.LogWarning("preferences are kept in memory only this run");
        }
    }

    /// <summary>The scene the run starts in.</summary>
    public string FirstScene => Options.Gallery ? GalleryScene : Options.Scene ?? HomeScene;

    public const string HomeScene = GameScenes.Home;

    /// <summary>Every model and effect laid out to look at (developer use; not one of the game's scenes).</summary>
    public const string GalleryScene = "gallery";

    /// <summary>Makes the data folder the run's and starts the log file there (<see cref="Open"/> does this first).</summary>
    public void OpenLog()
    {
        if (_logOpen) return;
        _logOpen = true;
        Application.persistentDataPath = DataPath;
        try
        {
            OwnerOnlyFiles.CreateFolder(DataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs: the log stays on the console and the preferences in memory (both say so).
            Console.Error.WriteLine($"the data folder {DataPath} cannot be created: {e.Message}");
        }
        Debug.OpenLogFile(LogPath);
        string mode = Options.AutoPlay ? "autoplay" : Options.Headless ? "headless" : "window";
        Debug.Log($"Vanebow starting ({mode}), data folder {DataPath}");
    }

    /// <summary>Prepares the run; call once, before the backend creates its host.</summary>
    public void Open()
    {
        if (_opened) throw new InvalidOperationException("the game is already open");
        _opened = true;
        OpenLog();
        long t0 = Stopwatch.GetTimestamp();

        // A window run opens the database on a worker while the window opens; the first use of a preference
        // (the window's placement, the first scene) waits for it.
        if (Options.Headless)
        {
            _database = Preferences.UseDatabase(DataPath);
            WarnIfNotPersistent();
        }
        else
        {
            Preferences.OpenDatabaseAhead(DataPath);
        }
        // The desktop services open their files later; ones an older build left readable by others are narrowed now.
        foreach (string file in new[] { Platform.Desktop.DesktopReceiptLedger.FileName, Platform.Desktop.SavedGamesStore.FileName, Platform.Desktop.LocalLeaderboard.FileName })
        {
            OwnerOnlyFiles.TightenDatabase(Path.Combine(DataPath, file));
        }

        // The check only reports (the tables load on their own, each with its safe defaults), so a window run
        // does it on a worker instead of before the first picture.
        if (Options.Headless) CheckTables();
        else _tableCheck = Task.Run(CheckTables);

        if (Options.Language is not null)
        {
            Application.systemLanguage = Options.Language == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
        }

        // A window run needs its sounds and UI art only once the scene is built; making them on workers while
        // the window opens and the font is prepared shortens the wait for the first picture by seconds.
        if (!Options.Headless)
        {
            SoundBank.Preload();
            _ = UiSprites.PaintAhead();
            _ = Progression.CostumePortrait.PaintAhead(CharacterParts.Count);
        }

        EngineSystems.RegisterDefaults();
        RegisterScenes();
        if (Options.Gallery)
        {
            SceneManager.Register(GalleryScene, ArtGallery.Build);
        }
        // Start-up time is watched: say where it went.
        Debug.Log($"game opened in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
    }

    // The table check of a window run, on a worker; waited for at quit.
    private Task? _tableCheck;

    private static void CheckTables()
    {
        int problems = TableChecker.LogProblems();
        if (problems > 0)
        {
            Debug.LogWarning($"table check: {problems} problem(s) in the shipped tables");
        }
    }

    /// <summary>"main", "main_game_1" and "main_game_training".</summary>
    public static void RegisterScenes() => GameScenes.RegisterAll();

    /// <summary>
    /// Loads the first scene. Call after the backend created its <see cref="GameHost"/>. Returns false (with a
    /// message) when the asked-for scene does not exist.
    /// </summary>
    public bool LoadFirstScene(out string? error)
    {
        if (!_opened) throw new InvalidOperationException("Open the game first");
        string scene = FirstScene;
        if (SceneManager.IndexOf(scene) < 0)
        {
            error = $"unknown scene '{scene}' (known: {KnownScenes()})";
            return false;
        }
        TakeDatabase();
        ApplyLanguageOverride();
        Debug.Log($"loading scene '{scene}'");
        long t0 = Stopwatch.GetTimestamp();
        SceneManager.LoadSceneImmediate(scene);
        Debug.Log($"scene '{scene}' built in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        error = null;
        return true;
    }

    /// <summary>
    /// "--lang" shows this run in the asked language and leaves the player's stored choice alone: an earlier
    /// choice stays, and on a first start none is stored, so the next normal start still follows the system.
    /// The table owner is created here and kept across scene loads, so the first scene already builds its
    /// texts in that language.
    /// </summary>
    private void ApplyLanguageOverride()
    {
        if (Options.Language is null) return;
        bool chosenBefore = PlayerPrefs.HasKey(DataManager.LanguageKey);
        DataManager dm = DataManager.I();
        EngineObject.DontDestroyOnLoad(dm.gameObject);
        dm.mLANGUAGE = Options.Language == "ko" ? DataManager.LANGUAGE._KOR : DataManager.LANGUAGE._ENG;
        if (!chosenBefore && PlayerPrefs.HasKey(DataManager.LanguageKey))
        {
            PlayerPrefs.DeleteKey(DataManager.LanguageKey);
            PlayerPrefs.Save();
        }
    }

    private static string KnownScenes()
    {
        var names = new List<string>();
        foreach (string candidate in SceneNames)
        {
            if (SceneManager.IndexOf(candidate) >= 0) names.Add(candidate);
        }
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    private static readonly string[] SceneNames = { GameScenes.Home, GameScenes.Battle, GameScenes.Training };

    /// <summary>
    /// Runs the game without a window: scripted input, silent audio, a fixed step of 1/60 s, for
    /// <see cref="LaunchOptions.Frames"/> frames (or until the game quits when that is 0).
    /// Returns the process exit code.
    /// </summary>
    public int RunHeadless()
    {
        var input = new ScriptedInput();
        var host = new GameHost(input, headless: true);
        AudioSystem.Device = new HeadlessAudioDevice();
        if (!LoadFirstScene(out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int frames = Options.Frames;
        int run = 0;
        bool battle = FirstScene == GameScenes.Battle || FirstScene == GameScenes.Training;
        // A battle run is measured like autoplay, so an idle battle can be compared with a played one.
        var times = new List<double>(battle && frames > 0 ? frames : 0);
        var allocations = new Autoplay.FrameAllocations();
        while ((frames <= 0 || run < frames) && !Application.quitRequested)
        {
            if (!battle)
            {
                host.Step(HeadlessDeltaTime);
                run++;
                continue;
            }
            allocations.Begin();
            long start = Stopwatch.GetTimestamp();
            host.Step(HeadlessDeltaTime);
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            allocations.End(battleFrame: true);
            times.Add(ms);
            run++;
        }
        if (battle)
        {
            double[] sorted = times.ToArray();
            var (mean, p99) = Autoplay.AutoPlayer.MeanAndP99(sorted, sorted.Length);
            ReportLine = Autoplay.AutoPlayer.Collect(SceneManager.GetActiveScene().name, run, mean, p99, allocations).ToJson();
        }
        GameHost.NotifyQuit();
        Debug.Log($"headless run ended after {run} frame(s)");
        return 0;
    }

    /// <summary>
    /// After a headless run of a battle scene: the autoplay report line of the battle as it stands (scene,
    /// frames, wave, score, kills, hp, gold and the frame figures); null for other runs.
    /// </summary>
    public string? ReportLine { get; private set; }

    /// <summary>Saves the preferences, releases the database and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Its lines belong in this run's log.
        try { _tableCheck?.Wait(); }
        catch (AggregateException e) { Debug.LogError($"table check failed: {e.InnerException?.Message}"); }
        TakeDatabase();
        _disposed = true;
        if (_database is not null)
        {
            if (!_database.Save())
            {
                Debug.LogError("preferences could not be saved at quit");
            }
            _database.Dispose();
            _database = null;
            Preferences.UseMemory();
        }
        if (_logOpen) Debug.Log("Vanebow closed");
        Debug.CloseLogFile();
    }
}
