/*
 * Checks that work handed to MainThread from another thread, by an await or by Post, stays queued
 * until TestHost.Step runs a frame on the test's thread.
 */
namespace Vanebow.Engine.Tests;

public class MainThreadTest
{
    private sealed class Waiter : Behaviour
    {
        public int? ResumedOn;
        public int Result;

        public async void Go(Task<int> work)
        {
            Result = await work;
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void AwaitInGameCodeResumesOnTheMainThreadAtTheNextFrame()
    {
        using var h = new TestHost();
        h.Step();
        int main = Environment.CurrentManagedThreadId;
        var w = new GameObject("w").AddComponent<Waiter>();
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Must be set before Go, because await captures the current context at the moment it
        // suspends.
        SynchronizationContext.SetSynchronizationContext(MainThread.Instance);
        w.Go(Task.Run(async () => { await gate.Task; return 42; }));
        gate.SetResult(1);
        // The continuation waits in the main-thread queue until a frame runs it.
        SpinWait.SpinUntil(() => MainThread.Instance.Pending > 0, 5000);
        Assert.Null(w.ResumedOn);
        h.Step();
        Assert.Equal(main, w.ResumedOn);
        Assert.Equal(42, w.Result);
    }

    [Fact]
    public void PostedWorkRunsAtFrameStart()
    {
        using var h = new TestHost();
        int ran = 0;
        var t = new Thread(() => MainThread.Post(() => ran++));
        t.Start();
        // Join makes sure Post has returned, so the 0 below shows that the action was queued and
        // not run on the posting thread.
        t.Join();
        Assert.Equal(0, ran);
        h.Step();
        Assert.Equal(1, ran);
    }
}
