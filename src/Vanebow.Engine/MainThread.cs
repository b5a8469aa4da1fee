using System.Collections.Concurrent;

namespace Vanebow.Engine;

/// <summary>
/// The main thread's synchronization context. Work posted from worker tasks (and await continuations that
/// started on the main thread) runs at the start of the next frame, before any game code.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    private static MainThread? s_current;
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    private int _threadId;

    internal MainThread() => _threadId = Environment.CurrentManagedThreadId;

    public static MainThread Instance => s_current ??= new MainThread();

    public static bool IsMainThread => s_current is not null && Environment.CurrentManagedThreadId == s_current._threadId;

    /// <summary>Queues work for the main thread from any thread.</summary>
    public static void Post(Action action) => Instance.Post(static s => ((Action)s!)(), action);

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _threadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _queue.Enqueue((s =>
        {
            try { d(s); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, state));
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Number of queued items (tests).</summary>
    public int Pending => _queue.Count;

    internal void Bind()
    {
        _threadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Runs everything queued so far; work queued while running waits for the next frame.</summary>
    internal void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Debug.LogError($"main-thread work failed: {e}"); }
        }
    }

    internal static void Reset()
    {
        s_current = new MainThread();
    }
}
