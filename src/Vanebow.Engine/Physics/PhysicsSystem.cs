using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.Physics;

/// <summary>The physics step of the frame: moves bodies by their velocity and reports new contacts.</summary>
public sealed class PhysicsSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Physics;

    public void Run() => Physics.Step(Time.deltaTime);

    public void Reset() => Physics.Reset();
}
