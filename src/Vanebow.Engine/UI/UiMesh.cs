namespace Vanebow.Engine.UI;

/// <summary>Triangles of a graphic in its local space (three vertices per triangle), reused between rebuilds.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[6];

    public UiVertex[] Vertices => _vertices;
    public int Count { get; private set; }
    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        if (Count + 3 > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, Count + 3));
        _vertices[Count++] = a;
        _vertices[Count++] = b;
        _vertices[Count++] = c;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with texture coordinates u0..u1, v0..v1.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var bl = new UiVertex(new Vector2(x0, y0), new Vector2(u0, v0));
        var tl = new UiVertex(new Vector2(x0, y1), new Vector2(u0, v1));
        var tr = new UiVertex(new Vector2(x1, y1), new Vector2(u1, v1));
        var br = new UiVertex(new Vector2(x1, y0), new Vector2(u1, v0));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>Sum of the triangles' areas (tests use it to check fills).</summary>
    public float Area()
    {
        float a = 0f;
        for (int i = 0; i + 2 < Count; i += 3)
        {
            var p = _vertices[i].position;
            var q = _vertices[i + 1].position;
            var r = _vertices[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
