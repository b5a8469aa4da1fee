using Raylib_cs;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The fixture's window with a fresh <see cref="SceneRenderer"/> and a fresh engine world, stepped frame by
/// frame; each frame draws the scene and can grab what it drew.
/// </summary>
public sealed class SceneWindow : IDisposable
{
    private Image _grab;
    private bool _hasGrab;
    private bool _grabNext;

    public SceneWindow(SceneWindowFixture window)
    {
        if (!window.IsOpen) throw new InvalidOperationException("the test window did not open");
        GameHost.ResetEngine();
        EngineSystems.RegisterDefaults();
        Debug.ConsoleEnabled = false;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), 96f);
        Renderer = new SceneRenderer();
        Host = new GameHost(new ScriptedInput(), headless: false) { Render = DrawFrame };
    }

    public SceneRenderer Renderer { get; }
    public GameHost Host { get; }
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Steps one frame and returns its pixels (row 0 at the top, as in the PNG).</summary>
    public ScenePixels Capture(float dt = 1f / 60f)
    {
        _grabNext = true;
        Host.Step(dt);
        if (!_hasGrab) throw new InvalidOperationException("the frame was not grabbed");
        _hasGrab = false;
        return new ScenePixels(_grab);
    }

    private void DrawFrame()
    {
        RL.BeginDrawing();
        Renderer.Draw();
        if (_grabNext)
        {
            _grabNext = false;
            _grab = RL.LoadImageFromScreen();
            _hasGrab = true;
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        Host.Render = null;
        Renderer.Dispose();
        GameHost.ResetEngine();
        Debug.ConsoleEnabled = true;
    }
}
