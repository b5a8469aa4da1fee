using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.UI;

/// <summary>Routes the pointer to the UI at the start of the frame, so game updates already see the UI's answer.</summary>
internal sealed class UiEventSystemUpdate : IFrameSystem
{
    public FramePhase Phase => FramePhase.Early;

    public void Run() => EventSystem.current.Process();

    public void Reset() => EventSystem.Reset();
}
