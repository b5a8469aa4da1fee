namespace Vanebow.Autoplay;

/// <summary>
/// Managed bytes allocated on the main thread by the frames of a battle, for the autoplay line. The first
/// <see cref="WarmUpFrames"/> battle frames are left out (the scene's first starts and routines); every later
/// battle frame counts, so a battle that ends early is measured too.
/// </summary>
public sealed class FrameAllocations
{
    public const int WarmUpFrames = 60;

    private readonly int warmUp;
    private long before;
    private int battleFrames;

    public FrameAllocations(int warmUpFrames = WarmUpFrames)
    {
        warmUp = Math.Max(0, warmUpFrames);
    }

    /// <summary>Bytes allocated by the counted frames.</summary>
    public long Bytes { get; private set; }

    /// <summary>Battle frames counted (after the warm-up).</summary>
    public int Measured { get; private set; }

    /// <summary>Counted frames that allocated anything at all.</summary>
    public int Allocating { get; private set; }

    /// <summary>Mean bytes per counted frame.</summary>
    public long PerFrame => Measured > 0 ? Bytes / Measured : 0;

    /// <summary>Call before the frame.</summary>
    public void Begin() => before = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Call after the frame; frames outside the battle scene do not count.</summary>
    public void End(bool battleFrame)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!battleFrame || ++battleFrames <= warmUp)
        {
            return;
        }
        Measured++;
        Bytes += bytes;
        if (bytes > 0)
        {
            Allocating++;
        }
    }
}
