using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;

namespace Vanebow.Tests.Battle;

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

    public static void Reset()
    {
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
