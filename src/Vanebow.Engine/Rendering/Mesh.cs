namespace Vanebow.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the engine's left-handed frame. Front faces wind clockwise when seen from the front,
/// so a face normal is <c>Cross(b - a, c - a)</c>. Every assignment (and <see cref="MarkModified"/>) bumps
/// <see cref="version"/>; the backend re-uploads a mesh when its version changes.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Color[]? _colors;
    private Vector2[]? _uv;
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        this.name = name;
        id = Interlocked.Increment(ref s_nextId);
    }

    public string name { get; set; }

    /// <summary>Process-unique number; the backend groups draws by it.</summary>
    public int id { get; }

    /// <summary>Bumped on every change of the data.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkModified(); }
    }

    /// <summary>One per vertex, or null (the backend then uses <see cref="RecalculateNormals"/> output if any, else up).</summary>
    public Vector3[]? normals
    {
        get => _normals;
        set { _normals = value; MarkModified(); }
    }

    /// <summary>Per-vertex colours, multiplied with the renderer's tint; null means white.</summary>
    public Color[]? colors
    {
        get => _colors;
        set { _colors = value; MarkModified(); }
    }

    public Vector2[]? uv
    {
        get => _uv;
        set { _uv = value; MarkModified(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); MarkModified(); }
    }

    public int triangleCount => _triangles.Length / 3;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() => version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _colors = null;
        _uv = null;
        _triangles = Array.Empty<int>();
        bounds = default;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted sum of the faces that use it. Split vertices
    /// (as <see cref="MeshBuilder"/> makes for hard edges) stay hard.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int ia = _triangles[t], ib = _triangles[t + 1], ic = _triangles[t + 2];
            if ((uint)ia >= (uint)n.Length || (uint)ib >= (uint)n.Length || (uint)ic >= (uint)n.Length) continue;
            var a = _vertices[ia];
            var face = Vector3.Cross(_vertices[ib] - a, _vertices[ic] - a);
            n[ia] += face;
            n[ib] += face;
            n[ic] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vec.Up;
        }
        normals = n;
    }

    /// <summary>
    /// Checks the data the backend relies on: index range, a whole number of triangles and per-vertex array
    /// lengths. Returns null when sound, else a short description of the first fault.
    /// </summary>
    public string? Validate()
    {
        if (_triangles.Length % 3 != 0) return $"triangle index count {_triangles.Length} is not a multiple of 3";
        for (int i = 0; i < _triangles.Length; i++)
        {
            if ((uint)_triangles[i] >= (uint)_vertices.Length) return $"index {_triangles[i]} at {i} is out of range (vertices {_vertices.Length})";
        }
        if (_normals is not null && _normals.Length != _vertices.Length) return $"normals {_normals.Length} != vertices {_vertices.Length}";
        if (_colors is not null && _colors.Length != _vertices.Length) return $"colors {_colors.Length} != vertices {_vertices.Length}";
        if (_uv is not null && _uv.Length != _vertices.Length) return $"uv {_uv.Length} != vertices {_vertices.Length}";
        return null;
    }

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}
