namespace Vanebow.Engine.Raylib;

/// <summary>
/// Something the window draws every frame between BeginDrawing and EndDrawing (the 3D scene, the UI, overlays).
/// The host draws its passes in the order they were added and disposes them when it closes.
/// </summary>
public interface IDrawPass : IDisposable
{
    void Draw();
}
