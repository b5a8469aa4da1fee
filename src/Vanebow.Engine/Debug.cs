using System.Text;

namespace Vanebow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: a rolling file that keeps every line, and the console, which shows warnings and errors
/// only unless <see cref="Verbose"/> is set. Internal failures go here and are never shown to the player.
/// </summary>
public static class Debug
{
    private const long MaxFileBytes = 1 << 20;
    private const int KeptFiles = 3;
    /// <summary>
    /// Null means no file is open, and Write then skips the file step.
    /// </summary>
    private static StreamWriter? s_file;
    private static string? s_path;
    private static readonly object s_lock = new();

    /// <summary>Raised for every line (tests listen here). Called on the thread that logged.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>"--verbose": the console shows the information lines too, as the log file does.</summary>
    public static bool Verbose { get; set; }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    /// <summary>
    /// An information line for the log file only, even with <see cref="Verbose"/>: lines whose wording is
    /// fixed data in one language (event names sent to a service) so the console never shows a player a
    /// language other than the one chosen.
    /// </summary>
    public static void LogFileOnly(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null", console: false);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    /// <summary>Starts writing to path, rolling to path.1 .. path.3 when it grows past 1 MiB.</summary>
    public static void OpenLogFile(string path)
    {
        lock (s_lock)
        {
            // Closes any earlier file first. The nested lock is fine because a thread can re-enter
            // a lock it already holds.
            CloseLogFile();
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) Roll(path);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                s_path = path;
            }
            catch (Exception e)
            {
                // A failure here is reported on the error stream only, and logging carries on
                // without a file.
                s_file = null;
                Console.Error.WriteLine($"log file unavailable: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void Roll(string path)
    {
        // Goes from the oldest down so that no file is overwritten before it has moved: .2 becomes
        // .3, .1 becomes .2, then the live file becomes .1. The previous .3 is lost.
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", true);
        }
        File.Move(path, path + ".1", true);
    }

    private static void Write(LogLevel level, string text, bool console = true)
    {
        if (console && ConsoleEnabled && (level != LogLevel.Info || Verbose))
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(text);
            else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + text : "error: " + text);
        }
        lock (s_lock)
        {
            if (s_file is not null)
            {
                try
                {
                    s_file.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff"));
                    s_file.Write(level switch { LogLevel.Warning => " W ", LogLevel.Error => " E ", _ => " I " });
                    s_file.WriteLine(text);
                    if (s_file.BaseStream.Length > MaxFileBytes && s_path is not null)
                    {
                        var p = s_path;
                        s_file.Dispose();
                        s_file = null;
                        Roll(p);
                        s_file = new StreamWriter(new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                    }
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }
        MessageLogged?.Invoke(level, text);
    }
}
