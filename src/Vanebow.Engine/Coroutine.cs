using System.Collections;

namespace Vanebow.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal float resumeAt;
    internal bool endOfFrame;

    // Started without a handle, so the scheduler may reuse it once it is done.
    internal bool pooled;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; internal set; }
    public bool IsDone { get; internal set; }

    internal void Stop()
    {
        IsDone = true;
        while (stack.Count > 0) Coroutines.Ended(stack.Pop());
        waitingOn = null;
    }
}

/// <summary>
/// A routine object that can be used again: the scheduler calls <see cref="Recycle"/> once when the routine
/// has run to its end or was stopped, after which its owner may hand it out anew.
/// </summary>
public interface IRecyclableRoutine
{
    void Recycle();
}

/// <summary>Suspends a routine for the given seconds of scaled time. Instances hold no state and may be cached.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Suspends a routine for the given seconds of unscaled time (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes the routine after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Cached wait objects, so routines need not allocate on every yield.</summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    private static readonly Dictionary<float, WaitForSeconds> s_seconds = new();

    public static WaitForSeconds Seconds(float s)
    {
        if (!s_seconds.TryGetValue(s, out var w)) s_seconds[s] = w = new WaitForSeconds(s);
        return w;
    }
}
