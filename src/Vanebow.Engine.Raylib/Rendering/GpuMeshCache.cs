/*
 * Keeps one entry per engine mesh, found by object identity, so a draw can ask for the raylib mesh
 * and pay for an upload only when the mesh's version has moved on. BeginFrame advances the frame
 * counter that TryGet stamps on the entries, and periodically drops those whose stamp has grown
 * too old. TryGet validates and uploads through Upload, which allocates raylib's arrays and fills
 * them vertex by vertex. Eviction, re-upload and Dispose free native memory through Release, so
 * these calls need the GL context to be alive.
 */
using EngineMesh = Vanebow.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Owns the GPU copies of engine meshes. A mesh is uploaded on first use and again when its version changes;
/// copies not drawn for a while are released, and everything is released on <see cref="Dispose"/>.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    public const int EvictAfterFrames = 600;

    // 16-bit indices are what raylib uploads; bigger meshes go up unindexed.
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private sealed class Entry
    {
        public RlMesh gpu;
        public bool uploaded;
        /// <summary>
        /// Starts at -1 so that a mesh with any other version counts as changed on its first
        /// TryGet.
        /// </summary>
        public int version = -1;
        public int lastUsed;
        public bool broken;
    }

    /// <summary>
    /// Holds a strong reference to each mesh until it is evicted or the cache is disposed.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private int _frame;
    private bool _disposed;

    public int Count => _entries.Count;
    public int UploadCount { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        // Sweeping on multiples of 120 means a copy goes 601 to 720 frames after its last use: one
        // stamped at frame 119 goes at 720, one stamped at 120 stays until 840.
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.lastUsed > EvictAfterFrames) _evict.Add(pair.Key);
        }
        for (int i = 0; i < _evict.Count; i++)
        {
            var e = _entries[_evict[i]];
            Release(e);
            _entries.Remove(_evict[i]);
        }
        // Clearing again lets go of the evicted meshes, which the list would otherwise keep alive
        // until the next sweep.
        _evict.Clear();
    }

    /// <summary>The GPU mesh for m, uploading it if needed; false when it has nothing drawable.</summary>
    public bool TryGet(EngineMesh m, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(m, out var e))
        {
            e = new Entry();
            _entries.Add(m, e);
        }
        e.lastUsed = _frame;
        if (e.version != m.version)
        {
            Release(e);
            // Recorded before validation, so a faulty mesh is checked and logged once per version
            // rather than on every draw.
            e.version = m.version;
            e.broken = false;
            var fault = m.Validate();
            if (fault is not null)
            {
                e.broken = true;
                Debug.LogWarning($"mesh '{m.name}' is not drawn: {fault}");
            }
            else if (m.triangleCount > 0)
            {
                e.gpu = Upload(m);
                e.uploaded = true;
                UploadCount++;
            }
        }
        // For a faulty or empty mesh this is the default value, since Release has already cleared
        // the old copy.
        gpu = e.gpu;
        return e.uploaded && !e.broken;
    }

    private static unsafe RlMesh Upload(EngineMesh m)
    {
        var verts = m.vertices;
        var tris = m.triangles;
        var normals = m.normals;
        var colors = m.colors;
        var uv = m.uv;
        bool indexed = verts.Length <= MaxIndexedVertices;
        int triCount = tris.Length / 3;
        // Unindexed, each triangle corner becomes its own vertex: 70,000 vertices with 100,000
        // triangles upload as 300,000.
        int vertCount = indexed ? verts.Length : tris.Length;
        Vector3[]? computedNormals = null;
        if (normals is null)
        {
            // The game's mesh keeps its data untouched; smooth normals are worked out for the upload only.
            var copy = new EngineMesh(m.name) { vertices = verts, triangles = tris };
            copy.RecalculateNormals();
            computedNormals = copy.normals;
        }
        var n = normals ?? computedNormals!;

        var gpu = new RlMesh(vertCount, triCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        // The spans point into the arrays allocated just above, so the Alloc calls must come
        // first.
        var to = new UploadTarget(gpu.VerticesAs<Vector3>(), gpu.NormalsAs<Vector3>(), gpu.ColorsAs<byte>(), gpu.TexCoordsAs<Vector2>());
        var from = new UploadSource(verts, n, colors, uv);
        if (indexed)
        {
            for (int i = 0; i < verts.Length; i++) WriteVertex(to, from, i, i);
            gpu.AllocIndices();
            var gi = gpu.IndicesAs<ushort>();
            for (int t = 0; t < triCount; t++)
            {
                // Wind sets the corner order for the GPU; both branches go through it so that
                // facing doesn't depend on mesh size.
                GpuSpace.Wind(tris[t * 3], tris[t * 3 + 1], tris[t * 3 + 2], out int a, out int b, out int c);
                gi[t * 3] = (ushort)a;
                gi[t * 3 + 1] = (ushort)b;
                gi[t * 3 + 2] = (ushort)c;
            }
        }
        else
        {
            for (int t = 0; t < triCount; t++)
            {
                GpuSpace.Wind(tris[t * 3], tris[t * 3 + 1], tris[t * 3 + 2], out int a, out int b, out int c);
                WriteVertex(to, from, t * 3, a);
                WriteVertex(to, from, t * 3 + 1, b);
                WriteVertex(to, from, t * 3 + 2, c);
            }
        }
        // Takes gpu by ref because raylib writes the buffer ids into it; Release needs them later.
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void WriteVertex(in UploadTarget to, in UploadSource from, int dst, int src)
    {
        to.positions[dst] = from.positions[src];
        to.normals[dst] = from.normals[src];
        // Missing colours become white and missing texture coordinates zero, so every allocated
        // element is written.
        var col = from.colors is not null ? from.colors[src] : Color.White;
        to.colors[dst * 4] = ToByte(col.r);
        to.colors[dst * 4 + 1] = ToByte(col.g);
        to.colors[dst * 4 + 2] = ToByte(col.b);
        to.colors[dst * 4 + 3] = ToByte(col.a);
        to.uv[dst] = from.uv is not null ? from.uv[src] : Vector2.Zero;
    }

    private readonly ref struct UploadTarget(Span<Vector3> positions, Span<Vector3> normals, Span<byte> colors, Span<Vector2> uv)
    {
        public readonly Span<Vector3> positions = positions;
        public readonly Span<Vector3> normals = normals;
        public readonly Span<byte> colors = colors;
        public readonly Span<Vector2> uv = uv;
    }

    private readonly record struct UploadSource(Vector3[] positions, Vector3[] normals, Color[]? colors, Vector2[]? uv);

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and is held at 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Release(Entry e)
    {
        // The flag guards against freeing the same handles twice.
        if (!e.uploaded) return;
        // UnloadMesh frees both the GPU buffers and the CPU arrays raylib took over at upload.
        RL.UnloadMesh(e.gpu);
        e.gpu = default;
        e.uploaded = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var pair in _entries) Release(pair.Value);
        _entries.Clear();
    }
}
