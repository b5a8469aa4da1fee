using System.Collections;

namespace Vanebow.Engine;

/// <summary>
/// The scheduler of timed routines. Routines resume once per frame after Update; scaled waits use
/// <see cref="Time.time"/> (they do not advance while the time scale is 0), realtime waits use
/// <see cref="Time.unscaledTime"/>, end-of-frame waits resume after rendering.
/// </summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> s_running = new();
    private static readonly List<Coroutine> s_endOfFrame = new();
    // Handle-less routines that have ended, ready to run another routine.
    private static readonly Stack<Coroutine> s_free = new();

    internal static void Reset()
    {
        s_running.Clear();
        s_endOfFrame.Clear();
        s_pendingEndOfFrame.Clear();
        s_free.Clear();
    }

    /// <summary>Routine bookkeeping waiting for reuse (tests).</summary>
    internal static int FreeCount => s_free.Count;

    // Stands in as the owner of reserved bookkeeping until a routine takes it.
    private sealed class NoOwner : Behaviour
    {
    }

    private static NoOwner? s_noOwner;

    internal static void Reserve(int count)
    {
        s_noOwner ??= new NoOwner();
        while (s_free.Count < count) s_free.Push(new Coroutine(s_noOwner) { pooled = true, IsDone = true });
        // Every one of them can be running, or waiting for the end of the frame, at once.
        s_running.EnsureCapacity(s_running.Count + count);
        s_endOfFrame.EnsureCapacity(count);
        s_pendingEndOfFrame.EnsureCapacity(count);
    }

    internal static void Ended(IEnumerator routine)
    {
        if (routine is IRecyclableRoutine r) r.Recycle();
    }

    internal static int Count => s_running.Count;

    internal static Coroutine Start(Behaviour owner, IEnumerator routine, bool pooled = false)
    {
        Coroutine co;
        if (pooled && s_free.Count > 0)
        {
            co = s_free.Pop();
            co.Owner = owner;
            co.IsDone = false;
            co.waitingOn = null;
            co.resumeAt = 0f;
        }
        else
        {
            co = new Coroutine(owner) { pooled = pooled };
        }
        if (!owner.isActiveAndEnabled && !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"StartCoroutine on inactive object '{owner.name}' ignored");
            co.IsDone = true;
            Ended(routine);
            if (pooled) s_free.Push(co);
            return co;
        }
        co.stack.Push(routine);
        s_running.Add(co);
        owner.gameObject.routinesListed++;
        Advance(co);
        return co;
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < s_running.Count; i++)
        {
            // Entries are stopped but left in the list, because a routine that Tick is stepping
            // may call this and a removal would shift its indices.
            if (ReferenceEquals(s_running[i].Owner, owner)) s_running[i].Stop();
        }
    }

    /// <summary>Stops the routines of every behaviour on a deactivated or destroyed object.</summary>
    internal static void StopAllOn(GameObject go)
    {
        if (go.routinesListed <= 0) return;
        for (int i = 0; i < s_running.Count; i++)
        {
            var co = s_running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner.gameObject, go)) co.Stop();
        }
    }

    /// <summary>Resumes routines whose wait is over. Routines started during this pass wait for the next frame.</summary>
    internal static void Tick()
    {
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = s_running[i];
            // End-of-frame routines have a null waitingOn, which IsWaiting reads as ready; without
            // this skip they would resume before rendering.
            if (co.IsDone || co.endOfFrame) continue;
            if (!co.Owner.IsAlive) { co.Stop(); continue; }
            if (IsWaiting(co)) continue;
            Advance(co);
        }
        Compact();
    }

    internal static void TickEndOfFrame()
    {
        if (s_endOfFrame.Count == 0) return;
        for (int i = 0; i < s_endOfFrame.Count; i++)
        {
            var co = s_endOfFrame[i];
            // Cleared before advancing, so that a routine which now yields another kind of wait is
            // picked up by Tick again.
            co.endOfFrame = false;
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive) { co.Stop(); continue; }
            // A routine that yields end-of-frame again waits for the next frame's end.
            Advance(co, fromEndOfFrame: true);
        }
        s_endOfFrame.Clear();
        for (int i = 0; i < s_pendingEndOfFrame.Count; i++) s_endOfFrame.Add(s_pendingEndOfFrame[i]);
        s_pendingEndOfFrame.Clear();
    }

    /// <summary>
    /// Collects routines that yield end-of-frame again during TickEndOfFrame. Its loop re-reads
    /// s_endOfFrame.Count, so adding them there would resume them again in the same pass.
    /// </summary>
    private static readonly List<Coroutine> s_pendingEndOfFrame = new();

    private static bool IsWaiting(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null:
                return false;
            case WaitForSeconds:
                return Time.time < co.resumeAt;
            case WaitForSecondsRealtime:
                return Time.unscaledTime < co.resumeAt;
            case Coroutine other:
                return !other.IsDone;
            default:
                return false;
        }
    }

    private static void Advance(Coroutine co, bool fromEndOfFrame = false)
    {
        co.waitingOn = null;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"routine of '{co.Owner.name}' failed: {e}");
                co.Stop();
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                Ended(co.stack.Pop());
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    co.waitingOn = null;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    co.waitingOn = ws;
                    co.resumeAt = Time.time + ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    co.waitingOn = wr;
                    co.resumeAt = Time.unscaledTime + wr.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.endOfFrame = true;
                    co.waitingOn = null;
                    (fromEndOfFrame ? s_pendingEndOfFrame : s_endOfFrame).Add(co);
                    return;
                case Coroutine other:
                    co.waitingOn = other;
                    return;
                default:
                    co.waitingOn = null; // unknown values wait one frame
                    return;
            }
        }
        co.IsDone = true;
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < s_running.Count; r++)
        {
            var co = s_running[r];
            if (co.IsDone)
            {
                co.Owner.gameObject.routinesListed--;
                // One still listed for the end of the frame is left to the collector.
                if (co.pooled && !co.endOfFrame) s_free.Push(co);
                continue;
            }
            s_running[w++] = co;
        }
        if (w < s_running.Count) s_running.RemoveRange(w, s_running.Count - w);
    }
}
