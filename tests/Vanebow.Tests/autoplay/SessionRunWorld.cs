using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Autoplay;

/// <summary>
/// A throw-away data folder for autoplay session runs, the bot's warnings heard from the log, and the engine
/// put back afterwards (headless and window session tests share it).
/// </summary>
public sealed class SessionRunWorld : IDisposable
{
    private readonly string previousDataPath = Application.persistentDataPath;
    private readonly List<string> botWarnings = new();

    public SessionRunWorld(string prefix)
    {
        DataDir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Reset();
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    public string DataDir { get; }

    /// <summary>The bot's own complaints: a button it could not press, a gold payment that did not happen.</summary>
    public List<string> BotWarnings
    {
        get
        {
            lock (botWarnings) return new List<string>(botWarnings);
        }
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Info && text.StartsWith("autoplay:", StringComparison.Ordinal))
        {
            lock (botWarnings) botWarnings.Add(text);
        }
    }

    /// <summary>
    /// Puts the engine and the services back as a new process finds them. The services' answers still on worker
    /// threads are let in first, so none lands in the next run's frames, and the ad SDKs and the reward-point
    /// client start afresh: a run then plays the same whatever ran before it.
    /// </summary>
    public static void Reset()
    {
        AutoPlayer.AwaitServiceAnswers();
        DataCW.Instance.CancelPending();
        DataCW.Install(null);
        DesktopPlatform.ResetAds();
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        AudioSystem.Device = new HeadlessAudioDevice();
    }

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
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
