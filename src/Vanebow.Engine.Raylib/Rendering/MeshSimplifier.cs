using Vanebow.Engine.Rendering;
using EngineMesh = Vanebow.Engine.Rendering.Mesh;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Makes the few-pixel version of a mesh by vertex clustering: the vertices falling into one cell of a grid
/// laid over the mesh (and facing the same way, and of about the same colour) become one vertex at their mean,
/// and triangles that collapse are dropped. A monster's head of 500 triangles keeps its shape and colours at
/// a tenth of the screen's height with a fraction of them.
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>The mesh as the batcher takes it, at full detail.</summary>
    public static BatchSource Full(EngineMesh m)
    {
        var verts = m.vertices;
        int n = verts.Length;
        var normals = m.normals;
        if (normals is null || normals.Length != n)
        {
            var copy = new EngineMesh(m.name) { vertices = verts, triangles = m.triangles };
            copy.RecalculateNormals();
            normals = copy.normals ?? new Vector3[n];
        }
        var colors = new uint[n];
        var source = m.colors;
        for (int i = 0; i < n; i++) colors[i] = source is not null && i < source.Length ? Pack(source[i]) : 0xFFFFFFFFu;
        var uv = new Vector2[n];
        if (m.uv is not null) Array.Copy(m.uv, uv, Math.Min(n, m.uv.Length));
        var tris = m.triangles;
        var corners = new int[tris.Length - tris.Length % 3];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            GpuSpace.Wind(tris[t], tris[t + 1], tris[t + 2], out corners[t], out corners[t + 1], out corners[t + 2]);
        }
        return new BatchSource((Vector3[])verts.Clone(), (Vector3[])normals.Clone(), colors, uv, corners);
    }

    /// <summary>
    /// The clustered version with about <paramref name="cells"/> grid cells along the mesh's longest side; the
    /// full source itself when clustering would save less than a tenth of the triangles.
    /// </summary>
    public static BatchSource Simplify(BatchSource full, Bounds bounds, int cells)
    {
        var size = bounds.size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (cells < 1 || !(longest > 1e-6f)) return full;
        float cell = longest / cells;
        var origin = bounds.min;
        int n = full.VertexCount;
        var remap = new int[n];
        var clusters = new Dictionary<long, int>(n);
        var sumPos = new List<Vector3>(n / 2);
        var sumNormal = new List<Vector3>(n / 2);
        var sumColor = new List<Vector4>(n / 2);
        var sumUv = new List<Vector2>(n / 2);
        var count = new List<int>(n / 2);
        for (int i = 0; i < n; i++)
        {
            var p = full.positions[i];
            long x = Math.Clamp((int)MathF.Floor((p.X - origin.X) / cell), 0, 1023);
            long y = Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / cell), 0, 1023);
            long z = Math.Clamp((int)MathF.Floor((p.Z - origin.Z) / cell), 0, 1023);
            long key = x | (y << 10) | (z << 20) | ((long)Facing(full.normals[i]) << 30) | ((long)ColourBucket(full.colors[i]) << 33);
            if (!clusters.TryGetValue(key, out int c))
            {
                c = count.Count;
                clusters.Add(key, c);
                sumPos.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                sumColor.Add(Vector4.Zero);
                sumUv.Add(Vector2.Zero);
                count.Add(0);
            }
            remap[i] = c;
            sumPos[c] += p;
            sumNormal[c] += full.normals[i];
            sumColor[c] += Unpack(full.colors[i]);
            sumUv[c] += full.uv[i];
            count[c]++;
        }
        var corners = new List<int>(full.corners.Length / 2);
        for (int t = 0; t + 2 < full.corners.Length; t += 3)
        {
            int a = remap[full.corners[t]], b = remap[full.corners[t + 1]], c = remap[full.corners[t + 2]];
            if (a == b || b == c || a == c) continue;
            corners.Add(a);
            corners.Add(b);
            corners.Add(c);
        }
        if (corners.Count > full.corners.Length * 9 / 10) return full;
        int m = count.Count;
        var positions = new Vector3[m];
        var normals = new Vector3[m];
        var colors = new uint[m];
        var uv = new Vector2[m];
        for (int c = 0; c < m; c++)
        {
            float k = 1f / count[c];
            positions[c] = sumPos[c] * k;
            var nrm = sumNormal[c];
            normals[c] = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY;
            colors[c] = Pack(sumColor[c] * k);
            uv[c] = sumUv[c] * k;
        }
        return new BatchSource(positions, normals, colors, uv, corners.ToArray());
    }

    /// <summary>Which of the six axis directions the normal leans to most.</summary>
    private static int Facing(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ax >= ay && ax >= az) return n.X >= 0 ? 0 : 1;
        if (ay >= az) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    /// <summary>Four levels a channel: eyes, teeth and skin stay apart, shading steps of one colour merge.</summary>
    private static int ColourBucket(uint rgba) =>
        (int)((rgba >> 6) & 3) | (int)((rgba >> 14) & 3) << 2 | (int)((rgba >> 22) & 3) << 4;

    public static uint Pack(Color c) =>
        GpuMeshCache.ToByte(c.r) | (uint)GpuMeshCache.ToByte(c.g) << 8 | (uint)GpuMeshCache.ToByte(c.b) << 16 | (uint)GpuMeshCache.ToByte(c.a) << 24;

    private static uint Pack(Vector4 c) =>
        (uint)Math.Clamp((int)MathF.Round(c.X), 0, 255) | (uint)Math.Clamp((int)MathF.Round(c.Y), 0, 255) << 8 |
        (uint)Math.Clamp((int)MathF.Round(c.Z), 0, 255) << 16 | (uint)Math.Clamp((int)MathF.Round(c.W), 0, 255) << 24;

    private static Vector4 Unpack(uint c) => new(c & 255, (c >> 8) & 255, (c >> 16) & 255, c >> 24);
}
