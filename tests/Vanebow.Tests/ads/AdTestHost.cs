using System.Collections.Concurrent;
using Stopwatch = System.Diagnostics.Stopwatch;
using Vanebow.Ads;
using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Shop;
using Vanebow.Tables;

namespace Vanebow.Tests.Ads;

/// <summary>
/// A headless engine with fresh desktop ad SDKs and store, memory preference stores that outlive a
/// "restart" (<see cref="Restart"/>), settings given as JSON, and the log lines (SDK answers log from
/// worker threads). Frames are stepped with a fixed delta until a condition holds.
/// </summary>
internal sealed class AdTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Every provider fills at once; videos are half a second, interstitials a quarter.</summary>
    public const string FastAds = """
    {
      "Ads": {
        "VideoSeconds": 0.5, "InterstitialSeconds": 0.25, "PauseTimeoutSeconds": 120, "AutoWatch": false,
        "House": { "BannerId": "house-banner", "InterstitialId": "house-inter", "RewardedVideoId": "house-video", "LoadSeconds": 0 },
        "Gannet": { "AppId": "gannet-app", "InterstitialId": "gannet-inter", "RewardedVideoId": "gannet-video", "LoadSeconds": 0 },
        "Vireo": { "LoadSeconds": 0 },
        "Lumo": { "GameId": "1234567", "LoadSeconds": 0 }
      },
      "Store": { "Currency": "USD", "Prices": { "vanebow.gold.1000": "$0.99", "vanebow.gold.3500": "$2.99", "vanebow.costume.2": "$1.99" } }
    }
    """;

    private readonly ConcurrentQueue<string> lines = new();

    public AdTestHost(string settingsJson = FastAds)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vanebow-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
        Settings.LoadFromText(settingsJson);
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        Host = Start();
    }

    public string Folder { get; }

    public MemoryPreferenceStore Plain { get; private set; }

    public MemoryPreferenceStore Secure { get; private set; }

    /// <summary>A new install on this machine: saved data gone, the store's ledger kept.</summary>
    public void Reinstall()
    {
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
        Restart();
    }

    public GameHost Host { get; private set; }

    public ScriptedConfirmer Confirmer { get; } = new();

    public DesktopStore Store { get; private set; } = null!;

    public int MainThreadId { get; private set; }

    public IReadOnlyCollection<string> Lines => lines.ToArray();

    public DesktopAdPresenter Presenter => DesktopAdPresenter.I();

    /// <summary>A new run of the game on the same saved data and ledger folder.</summary>
    public void Restart()
    {
        DesktopQuor2d.getInstance().Drain();
        Host = Start();
    }

    public AdControll Ads() => AdControll.I();

    public UserData Profile()
    {
        UserData? u = UserData.I();
        return u ?? new GameObject("UserData").AddComponent<UserData>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Dt);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous guard.</summary>
    public void StepUntil(Func<bool> done, int guardMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > guardMs)
            {
                throw new TimeoutException("condition never held");
            }
            Host.Step(Dt);
            Thread.Sleep(1);
        }
    }

    public bool Logged(string line) => lines.Contains(line);

    public bool LoggedStart(string start) => lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            DesktopQuor2d.getInstance().Drain();
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            Store.Ledger?.Dispose();
            Forget();
            GameHost.ResetEngine();
            Settings.Reload();
            // Later tests in this process get the default desktop services again.
            DesktopPlatform.ResetAds();
            PlatformServices.Store = new DesktopStore();
            Debug.ConsoleEnabled = true;
            // The silent sound bank of this test must not follow later tests.
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private GameHost Start()
    {
        Store?.Ledger?.Dispose();
        // Registered first, so the reset clears the UI's canvas list too.
        EngineSystems.RegisterDefaults();
        GameHost.ResetEngine();
        Forget();
        Preferences.Plain = Plain;
        Preferences.Secure = Secure;
        Resources.DataRoot = Path.Combine(AppContext.BaseDirectory, "data");
        Application.systemLanguage = SystemLanguage.English;
        SoundManager.ClipProvider = () => new List<AudioClip>();
        DesktopPlatform.ResetAds();
        PlatformServices.GamesService = new LocalGamesService();
        string folder = Folder;
        Store = new DesktopStore(() => new DesktopReceiptLedger(folder), Confirmer);
        PlatformServices.Store = Store;
        var host = new GameHost(new ScriptedInput(), headless: true);
        MainThreadId = Environment.CurrentManagedThreadId;
        SceneManager.Register("main", static () => { });
        SceneManager.LoadSceneImmediate("main");
        return host;
    }

    private static void Forget()
    {
        AdControll.ForgetInstance();
        VireoIns.ForgetInstance();
        UserData.ForgetInstance();
        DataManager.ForgetInstance();
        SoundManager.ForgetInstance();
        InAppPurchaser.ResetForTests();
        LackGoldWin.ResetForTests();
        ShopMessage.Reset();
    }

    private void OnLog(LogLevel level, string text) => lines.Enqueue(text);
}
