namespace Vanebow.Engine.Raylib;

/// <summary>
/// Something the window draws every frame between BeginDrawing and EndDrawing (the 3D scene, the UI, overlays).
/// The host draws its passes in the order they were added and disposes them when it closes.
/// </summary>
public interface IDrawPass : IDisposable
{
    void Draw();

    /// <summary>
    /// True when every Draw writes every pixel of the window; drawn first, it spares the host clearing the frame
    /// (under a CPU rasteriser a clear of the whole window is a real cost).
    /// </summary>
    bool CoversWindow => false;

    /// <summary>
    /// The CPU half of this frame's <see cref="Draw"/> (layout, vertices), which the host may run early, while a
    /// pass before this one waits for the rasteriser; <see cref="Draw"/> then only issues the draws. Draw works
    /// without it.
    /// </summary>
    void Prepare() { }
}
