using System.Collections.Concurrent;
using Stopwatch = System.Diagnostics.Stopwatch;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>
/// A headless engine with memory preference stores and a log recorder, for reward-point tests.
/// Frames are stepped until a condition holds, because answers arrive from worker threads.
/// </summary>
internal sealed class RewardTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly ConcurrentQueue<string> lines = new();

    public RewardTestHost()
    {
        GameHost.ResetEngine();
        Preferences.UseMemory();
        Debug.ConsoleEnabled = false;
        SynchronizationContext? runnerContext = SynchronizationContext.Current;
        Host = new GameHost(new ScriptedInput(), headless: true);
        SceneManager.Register("main", static () => { });
        SceneManager.LoadSceneImmediate("main");
        Debug.MessageLogged += OnLog;
        DataCW.Install(null);
        NetCW.Install(null);
        DataCW.CapToast = null;
        // The host binds the engine's main-thread context to this thread; the test runner's own continuations
        // posted there would wait for a frame that never comes. Work for the main thread is still posted to
        // the engine's queue explicitly and runs when frames are stepped.
        SynchronizationContext.SetSynchronizationContext(runnerContext);
    }

    public GameHost Host { get; }


    public IReadOnlyCollection<string> Lines => lines.ToArray();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous guard.</summary>
    public void StepUntil(Func<bool> done, int guardMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > guardMs) throw new TimeoutException("condition never held");
            Host.Step(Dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for the worker side to finish and then runs the frames that deliver its result.</summary>
    public void Settle(Func<bool> workerDone)
    {
        StepUntil(workerDone);
        Step(3);
    }

    public bool Logged(string line) => lines.Contains(line);

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        DataCW.Install(null);
        NetCW.Install(null);
        DataCW.CapToast = null;
        GameHost.ResetEngine();
        Debug.ConsoleEnabled = true;
    }

    private void OnLog(LogLevel level, string text) => lines.Enqueue(text);
}
