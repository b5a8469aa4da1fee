/*
 * Starts the game without a window and checks its exit codes, log, stored preferences and the
 * report line of a battle run. Most tests go through Start, which parses the arguments and opens a
 * GameStartup on the test's own data folder, or through RunHeadless, which also runs and disposes
 * it. Engine state, DataManager and UserData are shared across the process, so Reset runs before
 * and after each test and between runs within one. What a run leaves on disk is read back only
 * once its start-up has been disposed.
 */
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Tests;

public sealed class StartupTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a folder that no
    /// earlier run has written to.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vanebow-startup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it was before
    /// Reset or a start-up could change it.
    /// </summary>
    private readonly string previousDataPath = Application.persistentDataPath;
    private readonly List<(LogLevel level, string text)> log = new();

    public StartupTest()
    {
        Reset();
        Debug.ConsoleEnabled = false;
        // Subscribed after Reset, so the list holds only messages logged from here on.
        Debug.MessageLogged += OnLog;
    }

    /// <summary>
    /// The order matters: the log file is closed and the preferences are moved to memory before the
    /// folder is deleted, since an open file can block the deletion. A case that never created the
    /// folder ends in the catch as well, because DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.CloseLogFile();
        Reset();
        Preferences.UseMemory();
        Application.persistentDataPath = previousDataPath;
        Debug.ConsoleEnabled = true;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }

    /// <summary>
    /// The device is assigned after ResetEngine, so the engine reset cannot replace the headless
    /// one.
    /// </summary>
    private static void Reset()
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        AudioSystem.Device = new HeadlessAudioDevice();
    }

    private void OnLog(LogLevel level, string text)
    {
        // The list is its own lock; a reader must take the same lock, as the scene test does, in
        // case a message arrives from another thread.
        lock (log) log.Add((level, text));
    }

    /// <summary>
    /// A rejected command line fails the test here, before anything is opened. The caller owns the
    /// returned start-up and must dispose it.
    /// </summary>
    private GameStartup Start(params string[] args)
    {
        LaunchOptions options = LaunchOptions.Parse(args);
        Assert.Null(options.Error);
        var startup = new GameStartup(options, dataDir);
        startup.Open();
        return startup;
    }

    private int RunHeadless(params string[] args)
    {
        using GameStartup startup = Start(args);
        int code = startup.RunHeadless();
        // The exit code is taken first; the using declaration disposes the start-up only on
        // return, after this reset.
        Reset();
        return code;
    }

    [Fact]
    public void AHeadlessRunOfTheHomeSceneKeepsThePreferencesAndALog()
    {
        // The live scene is checked inside the block; its end is the quit that writes the files
        // checked below.
        using (GameStartup startup = Start("--headless", "--frames", "5"))
        {
            Assert.Equal(0, startup.RunHeadless());
            Assert.Equal(GameScenes.Home, SceneManager.GetActiveScene().name);
            Assert.NotNull(UserData.I());
            Assert.NotNull(Camera.main);
            Assert.NotNull(Light.main);
            Text? title = EngineObject.FindObjectOfType<Text>();
            Assert.NotNull(title);
            Assert.Equal(HomeSceneBuilder.TitleText(), title.text);
            // Set during the run without a save of its own: the quit must still keep it.
            PlayerPrefs.SetString("startup-test", "kept");
        }

        Assert.True(File.Exists(Path.Combine(dataDir, SqlitePreferenceDatabase.DatabaseFileName)));
        string logText = File.ReadAllText(Path.Combine(dataDir, "logs", GameStartup.LogFileName));
        Assert.Contains("Vanebow starting (headless)", logText);
        Assert.Contains("loading scene 'main'", logText);
        Assert.Contains("Vanebow closed", logText);

        using var db = new SqlitePreferenceDatabase(dataDir);
        Assert.Equal("kept", db.Plain.GetString("startup-test"));
        // The default of -1 tells a missing key apart from a stored amount.
        Assert.Equal(100, db.Secure.GetInt("gold", -1));
        Assert.True(db.Plain.HasKey(DataManager.LanguageKey));
    }

    [Fact]
    public void TheLanguageOptionShowsTheRunInThatLanguageAndKeepsTheStoredChoice()
    {
        // Set before the first run, so the choice that run stores is English whatever the
        // machine's language is.
        Application.systemLanguage = SystemLanguage.English;
        Assert.Equal(0, RunHeadless("--headless", "--frames", "1"));

        using (GameStartup startup = Start("--headless", "--frames", "1", "--lang", "ko"))
        {
            Assert.Equal(0, startup.RunHeadless());
            DataManager dm = DataManager.I();
            Assert.Equal(DataManager.LANGUAGE._KOR, dm.mLANGUAGE);
            Assert.Equal(dm.mDStringTable.Get(HomeSceneBuilder.TitleKey, DataManager.LANGUAGE._KOR), HomeSceneBuilder.TitleText());
            // Rules out a lookup that merely hands back the key, which the comparison above could
            // not notice.
            Assert.NotEqual(HomeSceneBuilder.TitleKey, HomeSceneBuilder.TitleText());
        }
        Reset();

        using var db = new SqlitePreferenceDatabase(dataDir);
        Assert.Equal((int)DataManager.LANGUAGE._ENG, db.Plain.GetInt(DataManager.LanguageKey, -1));
    }

    /// <summary>
    /// The counterpart of the home scene test, where a first start without the option does store
    /// the language key.
    /// </summary>
    [Fact]
    public void ALanguageOptionOnAFirstStartStoresNoChoice()
    {
        Assert.Equal(0, RunHeadless("--headless", "--frames", "1", "--lang", "ko"));

        using var db = new SqlitePreferenceDatabase(dataDir);
        Assert.False(db.Plain.HasKey(DataManager.LanguageKey));
    }

    [Fact]
    public void AnUnknownSceneIsACommandLineError()
    {
        // Start has already asserted that parsing succeeded, so this 2 comes from the run and not
        // from the parser.
        Assert.Equal(2, RunHeadless("--headless", "--frames", "1", "--scene", "nowhere"));
    }

    [Fact]
    public void AnUnusableDataFolderStillRunsTheGameWithPreferencesInMemory()
    {
        Directory.CreateDirectory(dataDir);
        // A plain file stands where the data folder should be, so no folder can be made at that
        // path. Start is not used because it passes dataDir itself.
        string blocked = Path.Combine(dataDir, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var options = LaunchOptions.Parse(new[] { "--headless", "--frames", "3" });

        using (var startup = new GameStartup(options, blocked))
        {
            startup.Open();
            Assert.False(startup.Database!.IsPersistent);
            Assert.Equal(0, startup.RunHeadless());
            Assert.NotNull(UserData.I());
        }

        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void TheGalleryOptionOpensTheGallery()
    {
        Assert.Equal(0, RunHeadless("--headless", "--gallery", "--frames", "3"));
    }

    public static TheoryData<string> SceneNames() => new() { GameScenes.Home, GameScenes.Battle, GameScenes.Training };

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryRegisteredSceneRunsHeadlessWithoutErrors(string scene)
    {
        Assert.Equal(0, RunHeadless("--headless", "--frames", "120", "--scene", scene));

        lock (log)
        {
            Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
        }
    }

    [Theory]
    [InlineData(GameScenes.Battle)]
    [InlineData(GameScenes.Training)]
    public void AHeadlessBattleRunEndsWithTheAutoplayReportLine(string scene)
    {
        string? line;
        using (GameStartup startup = Start("--headless", "--frames", "240", "--scene", scene))
        {
            Assert.Equal(0, startup.RunHeadless());
            // Copied out while the start-up is open, then parsed after disposal and reset.
            line = startup.ReportLine;
        }
        Reset();

        Assert.NotNull(line);
        using var json = System.Text.Json.JsonDocument.Parse(line);
        System.Text.Json.JsonElement r = json.RootElement;
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        Assert.Equal(240, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("wave").GetInt32() >= 1);
        // Nobody plays: nothing is scored or killed, and in four seconds nothing has reached the bowman.
        Assert.Equal(0, r.GetProperty("score").GetInt32());
        Assert.Equal(0, r.GetProperty("kills").GetInt32());
        Assert.Equal(0, r.GetProperty("gold").GetInt32());
        Assert.Equal(10, r.GetProperty("hp").GetInt32());
    }

    [Fact]
    public void AHeadlessRunOfTheHomeSceneHasNoReportLine()
    {
        using GameStartup startup = Start("--headless", "--frames", "3");
        Assert.Equal(0, startup.RunHeadless());
        Assert.Null(startup.ReportLine);
    }

    [Theory]
    [InlineData(2, new[] { "--no-such-option" })]
    [InlineData(2, new[] { "--frames", "many" })]
    [InlineData(2, new[] { "--headless", "--screenshot", "shot.png" })]
    public void BadCommandLinesExitWithTwo(int expected, string[] args)
    {
        // Calls Main directly, because Start would already fail on the parse error.
        Assert.Equal(expected, Program.Main(args));
    }
}
