/*
 * Keeps two timed lists, delayed calls and delayed destroys, and works through both in Tick.
 * Cancel only marks entries dead and Tick removes them after its loop, so an action may add or
 * cancel calls while the loop runs.
 */
namespace Vanebow.Engine;

/// <summary>Delayed and repeating calls on scaled time, run once per frame after Update.</summary>
internal static class Invokes
{
    /// <summary>
    /// A struct, so reading it from the list gives a copy and each change must be written back.
    /// </summary>
    private struct Entry
    {
        public Behaviour Owner;
        public Action Action;
        public float At;
        public float Rate;
        public bool Dead;
    }

    private static readonly List<Entry> s_entries = new();
    private static readonly List<(EngineObject obj, float at)> s_destroys = new();

    internal static void Reset()
    {
        s_entries.Clear();
        s_destroys.Clear();
    }

    internal static void Add(Behaviour owner, Action action, float delay, float rate) =>
        s_entries.Add(new Entry { Owner = owner, Action = action, At = Time.time + MathF.Max(0f, delay), Rate = rate });

    internal static void Cancel(Behaviour owner, Action? action)
    {
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            // Delegates compare by target and method, so a fresh delegate for the same method
            // matches; a null action matches all of the owner's calls.
            if (ReferenceEquals(e.Owner, owner) && (action is null || e.Action == action))
            {
                e.Dead = true;
                s_entries[i] = e;
            }
        }
    }

    internal static bool IsInvoking(Behaviour owner, Action? action)
    {
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (action is null || e.Action == action)) return true;
        }
        return false;
    }

    internal static void ScheduleDestroy(EngineObject obj, float delay) => s_destroys.Add((obj, Time.time + delay));

    internal static void Tick()
    {
        // Calls added by an action lie past this count and wait for the next Tick.
        int count = s_entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = s_entries[i];
            if (e.Dead) continue;
            if (!e.Owner.IsAlive) { e.Dead = true; s_entries[i] = e; continue; }
            if (Time.time < e.At) continue;
            // Steps from the due time, not from now: due at 1 with rate 0.5, a Tick at 2.2 runs it
            // once and sets 1.5, so missed calls catch up one per frame.
            if (e.Rate > 0f) e.At += e.Rate;
            else e.Dead = true;
            // Stored before the action runs, so that a Cancel made inside it is not overwritten.
            s_entries[i] = e;
            // Invokes do not run on disabled objects, but repeating ones keep their schedule.
            if (!e.Owner.gameObject.activeInHierarchy) continue;
            try { e.Action(); }
            catch (Exception ex) { Debug.LogError($"invoke on '{e.Owner.name}' failed: {ex}"); }
        }
        s_entries.RemoveAll(static e => e.Dead);

        // Runs backwards because RemoveAt shifts the later items down.
        for (int i = s_destroys.Count - 1; i >= 0; i--)
        {
            if (Time.time >= s_destroys[i].at)
            {
                var obj = s_destroys[i].obj;
                s_destroys.RemoveAt(i);
                EngineObject.Destroy(obj);
            }
        }
    }
}
