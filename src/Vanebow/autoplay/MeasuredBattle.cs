using Stopwatch = System.Diagnostics.Stopwatch;

namespace Vanebow.Autoplay;

/// <summary>
/// The measured frames of one autoplay battle, headless or in a window: each frame's game milliseconds (the
/// whole frame less what drawing took), its drawing milliseconds and draw calls, and the managed bytes the
/// battle allocated. The run stops at the cap, when the window closes or when the caller says the battle is over.
/// </summary>
public sealed class MeasuredBattle
{
    private readonly double[] times;
    private readonly double[] render;
    private long drawCalls;

    public MeasuredBattle(int cap, int warmUpFrames = FrameAllocations.WarmUpFrames)
    {
        times = new double[Math.Max(0, cap)];
        render = new double[times.Length];
        Allocations = new FrameAllocations(warmUpFrames);
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    public FrameAllocations Allocations { get; }

    /// <summary>
    /// Runs frames on <paramref name="host"/> until the cap, a closed window, or <paramref name="over"/> answering
    /// true for the frame number just run. <paramref name="settle"/> runs after each frame's timing and before its
    /// allocations are counted (the headless battle waits there for the services' answers).
    /// </summary>
    public void Play(ISessionHost host, Func<int, bool> over, Action? settle = null)
    {
        long tick = Stopwatch.Frequency;
        for (int i = Frames; i < times.Length; i++)
        {
            Allocations.Begin();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double total = (Stopwatch.GetTimestamp() - start) * 1000.0 / tick;
            settle?.Invoke();
            Allocations.End(battleFrame: true);
            // A window's frame also draws; the game's own share is what drawing left.
            render[i] = host.LastRenderMs;
            times[i] = Math.Max(0, total - render[i]);
            drawCalls += host.LastDrawCalls;
            Frames = i + 1;
            if (host.Closed || over(i))
            {
                break;
            }
        }
    }

    /// <summary>The game milliseconds' mean and 99th percentile (sorts them).</summary>
    public (double mean, double p99) GameMs() => AutoPlayer.MeanAndP99(times, Frames);

    /// <summary>The drawing milliseconds' 50th, 95th and 99th percentiles (sorts them).</summary>
    public (double p50, double p95, double p99) RenderMs()
    {
        Array.Sort(render, 0, Frames);
        return (AutoPlayer.Percentile(render, Frames, 0.50), AutoPlayer.Percentile(render, Frames, 0.95), AutoPlayer.Percentile(render, Frames, 0.99));
    }

    /// <summary>Mean draw calls per frame.</summary>
    public double DrawCallsPerFrame => Frames > 0 ? (double)drawCalls / Frames : 0;
}
