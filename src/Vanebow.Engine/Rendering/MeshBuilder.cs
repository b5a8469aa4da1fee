namespace Vanebow.Engine.Rendering;

/// <summary>
/// Builds one mesh out of primitives, each placed by a local matrix (row-vector convention, as
/// <see cref="Transform.localToWorldMatrix"/>) and painted with one vertex colour. Primitives are centred on
/// their local origin and stand along +Y; triangles are wound so front faces are clockwise seen from outside
/// (normal = Cross(b - a, c - a)). A mirroring matrix keeps the faces pointing outwards.
/// <code>
/// var b = new MeshBuilder();
/// b.AddCylinder(MeshBuilder.TRS(new(0, 0.5f, 0), Quaternion.Identity, Vector3.One), 0.2f, 1f, trunk);
/// b.AddCone(new Vector3(0, 1.6f, 0), 0.8f, 1.4f, leaves);
/// Mesh tree = b.Build("tree");
/// </code>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    private int _primitiveVertex;
    private int _primitiveIndex;

    public int vertexCount => _positions.Count;
    public int indexCount => _indices.Count;

    /// <summary>Translation, rotation and scale as one local matrix.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>As <see cref="TRS(Vector3, Quaternion, Vector3)"/> with Euler angles in degrees (Z, X, Y order).</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        TRS(position, Quat.Euler(eulerDegrees), scale);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    // ---- box ----------------------------------------------------------------------------------------

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A box of the given full size with hard edges (four vertices per face).</summary>
    public MeshBuilder AddBox(Matrix4x4 local, Vector3 size, Color color)
    {
        Begin();
        var h = size * 0.5f;
        Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vec.Right, color);
        Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vec.Left, color);
        Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vec.Up, color);
        Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vec.Down, color);
        Face(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vec.Forward, color);
        Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vec.Back, color);
        return End(local);
    }

    // ---- quad ---------------------------------------------------------------------------------------

    public MeshBuilder AddQuad(Vector3 center, Vector2 size, Color color) =>
        AddQuad(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A flat rectangle in the local XZ plane facing +Y (size.X along X, size.Y along Z), uv 0..1.</summary>
    public MeshBuilder AddQuad(Matrix4x4 local, Vector2 size, Color color)
    {
        Begin();
        Face(Vector3.Zero, new Vector3(size.X * 0.5f, 0, 0), new Vector3(0, 0, size.Y * 0.5f), Vec.Up, color);
        return End(local);
    }

    // ---- sphere -------------------------------------------------------------------------------------

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 10) =>
        AddSphere(Matrix4x4.CreateTranslation(center), radius, color, segments, rings);

    /// <summary>A smooth UV sphere.</summary>
    public MeshBuilder AddSphere(Matrix4x4 local, float radius, Color color, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Begin();
        int cols = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            float y = -MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                Vertex(n * radius, n, color, new Vector2(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = _primitiveVertex + r * cols + s;
                int b = a + 1;
                int c = a + cols;
                int d = c + 1;
                if (r > 0) TriOutward(a, b, c, Vector3.Zero);
                if (r < rings - 1) TriOutward(b, d, c, Vector3.Zero);
            }
        }
        return End(local);
    }

    // ---- cylinder, cone, capsule --------------------------------------------------------------------

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 16) =>
        AddCylinder(Matrix4x4.CreateTranslation(center), radius, radius, height, color, segments);

    public MeshBuilder AddCylinder(Matrix4x4 local, float radius, float height, Color color, int segments = 16) =>
        AddCylinder(local, radius, radius, height, color, segments);

    /// <summary>A capped cylinder (or frustum) along Y from -height/2 to +height/2, smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Matrix4x4 local, float bottomRadius, float topRadius, float height, Color color, int segments = 16)
    {
        segments = Math.Max(3, segments);
        Begin();
        float h = height * 0.5f;
        // Side normal leans by the slope of the side.
        float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-6f);
        for (int s = 0; s <= segments; s++)
        {
            float u = (float)s / segments;
            float theta = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(new Vector3(dir.X, slope, dir.Z));
            Vertex(dir * bottomRadius + new Vector3(0, -h, 0), n, color, new Vector2(u, 0));
            Vertex(dir * topRadius + new Vector3(0, h, 0), n, color, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = _primitiveVertex + s * 2;
            var mid = new Vector3(0, 0, 0);
            if (bottomRadius > 0 || topRadius > 0)
            {
                if (topRadius > 0) TriOutward(a, a + 1, a + 3, mid);
                if (bottomRadius > 0) TriOutward(a, a + 3, a + 2, mid);
            }
        }
        if (topRadius > 0) Disc(new Vector3(0, h, 0), topRadius, Vec.Up, segments, color);
        if (bottomRadius > 0) Disc(new Vector3(0, -h, 0), bottomRadius, Vec.Down, segments, color);
        return End(local);
    }

    public MeshBuilder AddCone(Vector3 center, float radius, float height, Color color, int segments = 16) =>
        AddCone(Matrix4x4.CreateTranslation(center), radius, height, color, segments);

    /// <summary>A cone along Y, base at -height/2, tip at +height/2.</summary>
    public MeshBuilder AddCone(Matrix4x4 local, float radius, float height, Color color, int segments = 16) =>
        AddCylinder(local, radius, 0f, height, color, segments);

    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 16) =>
        AddCapsule(Matrix4x4.CreateTranslation(center), radius, height, color, segments);

    /// <summary>A capsule along Y of total height (at least 2 × radius), smooth all over.</summary>
    public MeshBuilder AddCapsule(Matrix4x4 local, float radius, float height, Color color, int segments = 16)
    {
        float half = Math.Max(0f, height * 0.5f - radius);
        int capRings = Math.Max(2, segments / 4);
        Span<Vector2> profile = stackalloc Vector2[capRings * 2 + 2];
        int k = 0;
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile[k++] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius - half);
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile[k++] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + half);
        }
        return AddLathe(local, profile[..k], color, segments, smooth: true, capEnds: false);
    }

    // ---- lathe --------------------------------------------------------------------------------------

    /// <summary>
    /// Spins a profile about the local Y axis. Each profile point is (radius, height), listed bottom to top.
    /// Smooth shading averages the normals across profile corners; otherwise every band is flat-shaded
    /// along the profile (still smooth around the axis). Ends with a radius above zero get flat caps when
    /// capEnds is set.
    /// </summary>
    public MeshBuilder AddLathe(Matrix4x4 local, ReadOnlySpan<Vector2> profile, Color color, int segments = 16,
        bool smooth = true, bool capEnds = true)
    {
        if (profile.Length < 2) return this;
        segments = Math.Max(3, segments);
        Begin();
        int cols = segments + 1;
        if (smooth)
        {
            for (int p = 0; p < profile.Length; p++)
            {
                var n2 = ProfileNormal(profile, p);
                float v = (float)p / (profile.Length - 1);
                for (int s = 0; s <= segments; s++)
                {
                    float u = (float)s / segments;
                    float theta = u * MathF.Tau;
                    float sn = MathF.Sin(theta), cs = MathF.Cos(theta);
                    var pos = new Vector3(sn * profile[p].X, profile[p].Y, cs * profile[p].X);
                    var n = new Vector3(sn * n2.X, n2.Y, cs * n2.X);
                    Vertex(pos, n, color, new Vector2(u, v));
                }
            }
            for (int p = 0; p + 1 < profile.Length; p++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = _primitiveVertex + p * cols + s;
                    LatheQuad(a, a + 1, a + cols, a + cols + 1);
                }
            }
        }
        else
        {
            for (int p = 0; p + 1 < profile.Length; p++)
            {
                var d = profile[p + 1] - profile[p];
                var n2 = d.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.UnitX;
                int band = _positions.Count;
                for (int s = 0; s <= segments; s++)
                {
                    float u = (float)s / segments;
                    float theta = u * MathF.Tau;
                    float sn = MathF.Sin(theta), cs = MathF.Cos(theta);
                    var n = new Vector3(sn * n2.X, n2.Y, cs * n2.X);
                    Vertex(new Vector3(sn * profile[p].X, profile[p].Y, cs * profile[p].X), n, color, new Vector2(u, 0));
                    Vertex(new Vector3(sn * profile[p + 1].X, profile[p + 1].Y, cs * profile[p + 1].X), n, color, new Vector2(u, 1));
                }
                for (int s = 0; s < segments; s++)
                {
                    int a = band + s * 2;
                    LatheQuad(a, a + 2, a + 1, a + 3);
                }
            }
        }
        if (capEnds)
        {
            var first = profile[0];
            var last = profile[^1];
            bool bottomIsLow = first.Y <= last.Y;
            if (first.X > 1e-5f) Disc(new Vector3(0, first.Y, 0), first.X, bottomIsLow ? Vec.Down : Vec.Up, segments, color);
            if (last.X > 1e-5f) Disc(new Vector3(0, last.Y, 0), last.X, bottomIsLow ? Vec.Up : Vec.Down, segments, color);
        }
        return End(local);
    }

    public MeshBuilder AddLathe(Vector3 position, ReadOnlySpan<Vector2> profile, Color color, int segments = 16,
        bool smooth = true, bool capEnds = true) =>
        AddLathe(Matrix4x4.CreateTranslation(position), profile, color, segments, smooth, capEnds);

    // ---- extrude ------------------------------------------------------------------------------------

    /// <summary>
    /// Extrudes a simple polygon (local XY, either winding, concave allowed) along Z from -depth/2 to +depth/2,
    /// with flat caps and hard side edges.
    /// </summary>
    public MeshBuilder AddExtrude(Matrix4x4 local, ReadOnlySpan<Vector2> polygon, float depth, Color color)
    {
        int n = polygon.Length;
        if (n < 3) return this;
        Begin();
        float hz = depth * 0.5f;
        var order = new int[n];
        bool ccw = SignedArea(polygon) > 0;
        for (int i = 0; i < n; i++) order[i] = ccw ? i : n - 1 - i;
        var capTris = new List<int>(3 * (n - 2));
        EarClip(polygon, order, capTris);

        int back = _positions.Count;
        for (int i = 0; i < n; i++) Vertex(new Vector3(polygon[i], hz), Vec.Forward, color, polygon[i]);
        int front = _positions.Count;
        for (int i = 0; i < n; i++) Vertex(new Vector3(polygon[i], -hz), Vec.Back, color, polygon[i]);
        for (int t = 0; t < capTris.Count; t += 3)
        {
            TriFacing(back + capTris[t], back + capTris[t + 1], back + capTris[t + 2], Vec.Forward);
            TriFacing(front + capTris[t], front + capTris[t + 1], front + capTris[t + 2], Vec.Back);
        }
        for (int i = 0; i < n; i++)
        {
            var a = polygon[order[i]];
            var b = polygon[order[(i + 1) % n]];
            var e = b - a;
            if (e.LengthSquared() < 1e-12f) continue;
            // Counter-clockwise outline in XY: the outside is to the right of each edge.
            var side = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            Face4(new Vector3(a, -hz), new Vector3(b, -hz), new Vector3(b, hz), new Vector3(a, hz), side, color);
        }
        return End(local);
    }

    public MeshBuilder AddExtrude(Vector3 position, ReadOnlySpan<Vector2> polygon, float depth, Color color) =>
        AddExtrude(Matrix4x4.CreateTranslation(position), polygon, depth, color);

    // ---- raw ----------------------------------------------------------------------------------------

    /// <summary>One flat triangle; its front is the side from which a, b, c run clockwise.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vec.Up;
        int i = _positions.Count;
        Vertex(a, n, color, Vector2.Zero);
        Vertex(b, n, color, Vector2.UnitX);
        Vertex(c, n, color, Vector2.One);
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
        return this;
    }

    /// <summary>Appends another mesh placed by local; tint multiplies its vertex colours (white keeps them).</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 local, Color tint)
    {
        var verts = mesh.vertices;
        if (verts.Length == 0) return this;
        if (mesh.normals is null || mesh.normals.Length != verts.Length) mesh.RecalculateNormals();
        var norms = mesh.normals!;
        var cols = mesh.colors;
        var uv = mesh.uv;
        Begin();
        for (int i = 0; i < verts.Length; i++)
        {
            var c = cols is not null && i < cols.Length ? cols[i] * tint : tint;
            Vertex(verts[i], norms[i], c, uv is not null && i < uv.Length ? uv[i] : Vector2.Zero);
        }
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] >= (uint)verts.Length || (uint)tris[t + 1] >= (uint)verts.Length || (uint)tris[t + 2] >= (uint)verts.Length) continue;
            _indices.Add(_primitiveVertex + tris[t]);
            _indices.Add(_primitiveVertex + tris[t + 1]);
            _indices.Add(_primitiveVertex + tris[t + 2]);
        }
        return End(local);
    }

    /// <summary>Makes a new mesh from everything added so far; the builder keeps its contents.</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            colors = _colors.ToArray(),
            uv = _uvs.ToArray(),
            triangles = _indices.ToArray(),
        };
        return mesh;
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private void Begin()
    {
        _primitiveVertex = _positions.Count;
        _primitiveIndex = _indices.Count;
    }

    /// <summary>Moves the primitive just added from its own frame into the mesh by local.</summary>
    private MeshBuilder End(Matrix4x4 local)
    {
        if (local.IsIdentity) return this;
        Matrix4x4.Invert(local, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = _primitiveVertex; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], local);
            var n = Vector3.TransformNormal(_normals[i], normalMatrix);
            _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vec.Up;
        }
        if (local.GetDeterminant() < 0)
        {
            // A mirror turns the faces inside out; swapping two corners turns them back.
            for (int t = _primitiveIndex; t + 2 < _indices.Count; t += 3)
            {
                (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
            }
        }
        return this;
    }

    private void Vertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        _uvs.Add(uv);
    }

    /// <summary>A rectangle centre ± u ± v whose front faces along n.</summary>
    private void Face(Vector3 center, Vector3 u, Vector3 v, Vector3 n, Color color)
    {
        int i = _positions.Count;
        Vertex(center - u - v, n, color, new Vector2(0, 0));
        Vertex(center + u - v, n, color, new Vector2(1, 0));
        Vertex(center + u + v, n, color, new Vector2(1, 1));
        Vertex(center - u + v, n, color, new Vector2(0, 1));
        TriFacing(i, i + 1, i + 2, n);
        TriFacing(i, i + 2, i + 3, n);
    }

    private void Face4(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
    {
        int i = _positions.Count;
        Vertex(a, n, color, new Vector2(0, 0));
        Vertex(b, n, color, new Vector2(1, 0));
        Vertex(c, n, color, new Vector2(1, 1));
        Vertex(d, n, color, new Vector2(0, 1));
        TriFacing(i, i + 1, i + 2, n);
        TriFacing(i, i + 2, i + 3, n);
    }

    private void Disc(Vector3 center, float radius, Vector3 n, int segments, Color color)
    {
        int c = _positions.Count;
        Vertex(center, n, color, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = (float)s / segments * MathF.Tau;
            float sn = MathF.Sin(theta), cs = MathF.Cos(theta);
            Vertex(center + new Vector3(sn * radius, 0, cs * radius), n, color, new Vector2(0.5f + sn * 0.5f, 0.5f + cs * 0.5f));
        }
        for (int s = 0; s < segments; s++) TriFacing(c, c + 1 + s, c + 2 + s, n);
    }

    /// <summary>Adds a triangle, swapping two corners if needed so its front faces along n.</summary>
    private void TriFacing(int a, int b, int c, Vector3 n)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-20f) return;
        _indices.Add(a);
        if (Vector3.Dot(face, n) >= 0)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>Adds a triangle facing away from a point inside the solid.</summary>
    private void TriOutward(int a, int b, int c, Vector3 inside)
    {
        var centre = (_positions[a] + _positions[b] + _positions[c]) / 3f;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (n.LengthSquared() < 1e-12f) n = centre - inside;
        TriFacing(a, b, c, n);
    }

    private void LatheQuad(int a, int b, int c, int d)
    {
        // Degenerate corners (radius 0 at a pole) drop out in TriFacing.
        TriOutward(a, b, c, Vector3.Zero);
        TriOutward(b, d, c, Vector3.Zero);
    }

    private static Vector2 ProfileNormal(ReadOnlySpan<Vector2> profile, int p)
    {
        var prev = profile[Math.Max(0, p - 1)];
        var next = profile[Math.Min(profile.Length - 1, p + 1)];
        var d = next - prev;
        if (d.LengthSquared() < 1e-12f) return Vector2.UnitX;
        // Profile runs bottom to top; its outside (away from the axis) is to the right of the direction.
        var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
        return n;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Triangulates a counter-clockwise simple polygon (indices in order) into polygon-index triples.</summary>
    private static void EarClip(ReadOnlySpan<Vector2> poly, int[] order, List<int> result)
    {
        var remaining = new List<int>(order);
        int guard = remaining.Count * remaining.Count + 8;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                var a = poly[ia];
                var b = poly[ib];
                var c = poly[ic];
                if (Cross2(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool contains = false;
                for (int j = 0; j < remaining.Count; j++)
                {
                    int ip = remaining[j];
                    if (ip == ia || ip == ib || ip == ic) continue;
                    if (InTriangle(poly[ip], a, b, c)) { contains = true; break; }
                }
                if (contains) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: fan the rest
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
    }

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross2(b - a, p - a) >= 0 && Cross2(c - b, p - b) >= 0 && Cross2(a - c, p - c) >= 0;
}
