/*
 * Subscribes to the static Debug.MessageLogged event until disposed and drops messages raised on
 * other threads, so tests running in parallel do not mix their lines and the unlocked list is
 * appended to from one thread.
 */
namespace Vanebow.Engine.Tests.Prefs;

/// <summary>Collects the engine log lines written on the creating thread while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();
    private readonly int thread = Environment.CurrentManagedThreadId;

    public LogCapture()
    {
        Debug.MessageLogged += OnLogged;
    }

    public IReadOnlyList<string> Lines => lines;

    public string All => string.Join("\n", lines);

    public void Dispose() => Debug.MessageLogged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            lines.Add(level + ": " + message);
        }
    }
}
