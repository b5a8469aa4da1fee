namespace Vanebow.Platform;

/// <summary>
/// Work a service has going on worker threads, kept so that a seeded headless run can wait for it each frame: its
/// answers then land at the start of the next frame however busy the machine is.
/// </summary>
public sealed class InFlightTasks
{
    private readonly List<Task> _tasks = new();
    private readonly object _gate = new();

    public void Add(Task task)
    {
        lock (_gate)
        {
            _tasks.RemoveAll(static t => t.IsCompleted);
            _tasks.Add(task);
        }
    }

    /// <summary>
    /// Waits until every task added so far, and any added meanwhile, has ended; with a <paramref name="limit"/>, no
    /// longer than that.
    /// </summary>
    public void Drain(TimeSpan? limit = null)
    {
        // A timeout, not a date: the monotonic stopwatch, whatever the wall clock does.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            Task[] snapshot;
            lock (_gate)
            {
                _tasks.RemoveAll(static t => t.IsCompleted);
                snapshot = _tasks.ToArray();
            }
            if (snapshot.Length == 0) return;
            if (limit is null)
            {
                Task.WaitAll(snapshot);
                continue;
            }
            TimeSpan left = limit.Value - System.Diagnostics.Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero) return;
            Task.WaitAll(snapshot, left);
        }
    }
}
