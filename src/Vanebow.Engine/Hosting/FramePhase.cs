namespace Vanebow.Engine.Hosting;

/// <summary>Points of the frame at which engine systems run (see <see cref="GameHost.Step"/>).</summary>
public enum FramePhase
{
    /// <summary>After Start, before physics: UI pointer events.</summary>
    Early,
    /// <summary>Physics: bodies move, trigger and collision callbacks fire.</summary>
    Physics,
    /// <summary>After Update, invokes and routines: animation and particle simulation.</summary>
    PostUpdate,
    /// <summary>After LateUpdate, before rendering: layout.</summary>
    PreRender,
}
