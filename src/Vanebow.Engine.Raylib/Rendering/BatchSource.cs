namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Vertex data of a mesh laid out for the batcher: positions, normals, RGBA colours packed in one uint each,
/// texture coordinates and the corners of each triangle already in the GPU's winding.
/// </summary>
internal sealed class BatchSource
{
    public BatchSource(Vector3[] positions, Vector3[] normals, uint[] colors, Vector2[] uv, int[] corners)
    {
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.uv = uv;
        this.corners = corners;
    }

    public readonly Vector3[] positions;
    public readonly Vector3[] normals;
    public readonly uint[] colors;
    public readonly Vector2[] uv;
    public readonly int[] corners;

    public int VertexCount => positions.Length;
    public int TriangleCount => corners.Length / 3;
}
