namespace Vanebow.Engine.UI;

/// <summary>A corner of a UI triangle: position in the graphic's local space, texture coordinate (v = 0 at the bottom).</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;

    public UiVertex(Vector2 position, Vector2 uv)
    {
        this.position = position;
        this.uv = uv;
    }
}
