/*
 * Runs hand-written enumerators through the engine's coroutine scheduler and checks when it gives
 * them back through IRecyclableRoutine. A test starts Countdown objects on a Runner and moves time
 * with TestHost.Step. It then reads the public counters on the countdown, so no callback or log is
 * needed.
 */
using System.Collections;

namespace Vanebow.Engine.Tests;

public class PooledRoutineTest
{
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>Counts down frames; tells when the scheduler hands it back.</summary>
    private sealed class Countdown : IEnumerator, IRecyclableRoutine
    {
        public int Left;
        public int Recycled;

        public object? Current => null;

        /// <summary>
        /// Returns true Left times and then false, leaving Left at -1. With Left = 2 the calls give
        /// true, true, false, so a spent countdown needs Left set again before it can be restarted.
        /// </summary>
        public bool MoveNext() => Left-- > 0;

        public void Reset() => throw new NotSupportedException();

        public void Recycle() => Recycled++;
    }

    [Fact]
    public void A_routine_is_recycled_once_when_it_ends_and_once_when_its_object_is_hidden()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var ends = new Countdown { Left = 3 };
        var stopped = new Countdown { Left = 100 };
        r.StartRoutine(ends);
        var other = new GameObject("o").AddComponent<Runner>();
        other.StartRoutine(stopped);

        h.Step(5);
        other.gameObject.SetActive(false);
        // These extra frames would expose a second recycle of either routine, since both counters
        // must still read 1 afterwards.
        h.Step(2);

        Assert.Equal(1, ends.Recycled);
        Assert.Equal(1, stopped.Recycled);
    }

    [Fact]
    public void Handle_less_routines_reuse_their_bookkeeping_and_allocate_nothing_once_warm()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var routines = new Countdown[8];
        for (int i = 0; i < routines.Length; i++) routines[i] = new Countdown();
        Behaviour.ReserveRoutineSlots(routines.Length);
        // This first round warms the pools with the same eight objects, so the measured rounds
        // find their bookkeeping already allocated.
        for (int i = 0; i < routines.Length; i++)
        {
            routines[i].Left = 2;
            r.StartRoutine(routines[i]);
        }
        h.Step(5);

        // The counter covers the current thread alone, so allocations on other threads do not
        // disturb the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < routines.Length; i++)
            {
                routines[i].Left = 2;
                r.StartRoutine(routines[i]);
            }
            h.Step(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Coroutines.FreeCount >= routines.Length);
    }

    [Fact]
    public void A_routine_started_on_a_hidden_object_is_recycled_at_once()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.gameObject.SetActive(false);
        var c = new Countdown { Left = 3 };
        r.StartRoutine(c);
        Assert.Equal(1, c.Recycled);
    }
}
