using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.UI;

/// <summary>Registers the UI's frame systems with the host (call once at start-up, like the engine defaults).</summary>
public static class UiSystems
{
    public static void Register()
    {
        GameHost.AddSystem(new UiEventSystemUpdate());
        GameHost.AddSystem(new FocusRing.Placement());
    }
}
