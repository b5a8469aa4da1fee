/*
 * Runs coroutines and delayed calls on a TestHost, whose Step moves the engine on by whole frames
 * of a sixtieth of a second. The routines write to the Log of a Runner, and the tests compare that
 * log after a known number of frames, so it shows both the order and the moment of each resume.
 * Waits are checked a frame short of their end and again a frame past it, which leaves room for
 * rounding in the summed frame times.
 */
using System.Collections;

namespace Vanebow.Engine.Tests;

public class CoroutineTest
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    private static IEnumerator WaitScaled(Runner r, float s)
    {
        yield return new WaitForSeconds(s);
        r.Log.Add("scaled");
    }

    private static IEnumerator WaitRealtime(Runner r, float s)
    {
        yield return new WaitForSecondsRealtime(s);
        r.Log.Add("realtime");
    }

    /// <summary>
    /// Both waits last one second. At time scale 0, 90 frames give 1.5 unscaled seconds but no
    /// scaled time, so just the realtime wait ends.
    /// </summary>
    [Fact]
    public void TimeScaleZeroStopsScaledWaitsButNotUnscaledOnes()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0f;
        r.StartCoroutine(WaitScaled(r, 1f));
        r.StartCoroutine(WaitRealtime(r, 1f));
        h.Step(90);
        Assert.Equal(new[] { "realtime" }, r.Log);
        Time.timeScale = 1f;
        // The scaled wait starts counting from zero here: 59 frames are about 0.98 s, too short,
        // and two more make 61 frames, about 1.02 s.
        h.Step(59);
        Assert.Equal(new[] { "realtime" }, r.Log);
        h.Step(2);
        Assert.Equal(new[] { "realtime", "scaled" }, r.Log);
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstYieldThenOncePerFrame()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Counting()
        {
            for (int i = 0; i < 3; i++)
            {
                r.Log.Add("tick" + i);
                yield return null;
            }
            r.Log.Add("done");
        }
        var co = r.StartCoroutine(Counting());
        // No frame has run yet: StartCoroutine itself carries the routine to its first yield.
        Assert.Equal(new[] { "tick0" }, r.Log);
        h.Step();
        Assert.Equal(new[] { "tick0", "tick1" }, r.Log);
        // The first of these frames logs tick2, the second leaves the loop and logs done, and the
        // third is spare.
        h.Step(3);
        Assert.Equal("done", r.Log[^1]);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutine()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Inner()
        {
            r.Log.Add("inner-start");
            yield return Wait.Seconds(0.1f);
            r.Log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // A yielded enumerator runs to its end before the outer routine goes on.
            yield return Inner();
            r.Log.Add("outer-after-inner");
            // Started as a routine of its own, Inner logs its first line inside this call;
            // yielding the returned handle then waits for it to finish.
            var other = r.StartCoroutine(Inner());
            yield return other;
            r.Log.Add("outer-end");
        }
        r.StartCoroutine(Outer());
        // The two waits of 0.1 s take about 6 frames each, so 30 frames are ample.
        h.Step(30);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner", "inner-start", "inner-end", "outer-end" }, r.Log);
    }

    [Fact]
    public void EndOfFrameResumesAfterRender()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        h.Host.Render = () => r.Log.Add("render");
        IEnumerator Capture()
        {
            yield return Wait.EndOfFrame;
            r.Log.Add("captured");
        }
        // The routine reaches its yield before the frame begins, so the one step below both
        // renders and resumes it.
        r.StartCoroutine(Capture());
        h.Step();
        Assert.Equal(new[] { "render", "captured" }, r.Log);
    }

    [Fact]
    public void StopAndDeactivationEndRoutines()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Forever()
        {
            while (true)
            {
                r.Log.Add("x");
                yield return null;
            }
        }
        var co = r.StartCoroutine(Forever());
        h.Step(2);
        r.StopCoroutine(co);
        // Counted after the stop, so any later entry would mean the routine is still running.
        int n = r.Log.Count;
        h.Step(2);
        Assert.Equal(n, r.Log.Count);

        r.StartCoroutine(Forever());
        r.gameObject.SetActive(false);
        // Starting the routine logged one x at once, so the count is taken after that. Switching
        // the object on again must not bring the routine back.
        n = r.Log.Count;
        r.gameObject.SetActive(true);
        h.Step(2);
        Assert.Equal(n, r.Log.Count);
    }

    [Fact]
    public void InvokeRunsAfterDelayAndCanBeCancelled()
    {
        using var h = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.Invoke(() => r.Log.Add("a"), 0.5f);
        // Kept in a variable because CancelInvoke has to be given the same delegate that was
        // scheduled.
        Action b = () => r.Log.Add("b");
        r.Invoke(b, 0.5f);
        r.CancelInvoke(b);
        // The delay of 0.5 s is 30 frames: after 29 the call is still pending, and after 31 it has
        // run once.
        h.Step(29);
        Assert.Empty(r.Log);
        Assert.True(r.IsInvoking());
        h.Step(2);
        Assert.Equal(new[] { "a" }, r.Log);
        Assert.False(r.IsInvoking());
    }
}
