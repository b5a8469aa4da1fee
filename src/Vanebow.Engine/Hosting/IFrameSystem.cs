namespace Vanebow.Engine.Hosting;

/// <summary>An engine subsystem that runs once per frame at a fixed phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run();
    /// <summary>Forget all state (tests start from an empty world).</summary>
    void Reset();
}
