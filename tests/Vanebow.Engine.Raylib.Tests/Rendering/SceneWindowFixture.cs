using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// One window for all the renderer tests of a class: opening and closing a GL window for every test is slow
/// and, under a virtual display, now and then crashes inside the driver while the context is made again.
/// </summary>
public sealed class SceneWindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public SceneWindowFixture()
    {
        if (!WindowTestWorld.HasDisplay) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, "Vanebow renderer test");
        IsOpen = RL.IsWindowReady();
    }

    public bool IsOpen { get; }

    public void Dispose()
    {
        if (IsOpen) RL.CloseWindow();
    }
}
