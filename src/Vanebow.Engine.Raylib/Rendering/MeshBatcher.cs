using System.Runtime.CompilerServices;
using Raylib_cs;
using Vanebow.Engine.Rendering;
using EngineColor = Vanebow.Engine.Color;
using EngineMesh = Vanebow.Engine.Rendering.Mesh;
using EngineTexture = Vanebow.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Merges small opaque meshes that look alike (same texture, emissive, lighting and fog) into a few big ones a
/// frame: each is moved into world space on the CPU, its tint multiplied into the vertex colours, and the lot
/// goes to the GPU as one draw. Under a CPU rasteriser a draw costs as much as hundreds of triangles, and a crowd
/// of monsters is hundreds of small parts. Parts far enough away to be a few pixels high can use their clustered
/// version (<see cref="MeshSimplifier"/>). The GPU buffers are made once and kept.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxSourceVertices = 4096;

    /// <summary>Grid cells along the longest side of a mesh in its clustered versions, coarsest first.</summary>
    private static readonly int[] ClusterCells = { 2, 3, 4, 6, 9, 12 };

    /// <summary>Screen radius (pixels) under which each clustered version is used.</summary>
    private static readonly float[] ClusterBelowPixels = { 4f, 6f, 9f, 14f, 20f, 28f };

    /// <summary>The clustered version for a mesh this big on screen: 0 (coarsest) and up, or -1 for full detail.</summary>
    public static int LevelFor(float screenRadius)
    {
        for (int i = 0; i < ClusterBelowPixels.Length; i++)
        {
            if (screenRadius < ClusterBelowPixels[i]) return i;
        }
        return -1;
    }

    private const int BatchVertices = 32768;
    private const int BatchTriangles = 49152;

    /// <summary>What the batched meshes share: everything the shader takes per draw except the tint.</summary>
    public readonly record struct Look(EngineTexture? texture, Vector2 tiling, EngineColor emissive, bool unlit, bool fog);

    private sealed class Sources
    {
        public int version = -1;
        public BatchSource? full;
        public readonly BatchSource?[] reduced = new BatchSource?[ClusterCells.Length];
    }

    private sealed class Batch
    {
        public RlMesh gpu;
        public Look look;
        public int vertices;
        public int triangles;
    }

    // Kept as long as the mesh lives: a monster kind that comes back waves later must not be laid out again.
    // Shared by every batcher (the scene's and the picture atlas's): a mesh is simplified once for both.
    private static readonly ConditionalWeakTable<EngineMesh, Sources> s_sources = new();
    private readonly List<Batch> _batches = new();
    private int _used;
    private bool _disposed;
    private readonly bool _withOffsets;

    /// <param name="clipOffsets">
    /// Give every vertex a second texture coordinate holding <see cref="ClipOffset"/> as it was when its mesh was
    /// added: the impostor bake shader moves each mesh's picture to its own place in an atlas with it.
    /// </param>
    public MeshBatcher(bool clipOffsets = false) => _withOffsets = clipOffsets;

    /// <summary>With clip offsets on: the offset the meshes added from now on carry.</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>Batches filled this frame.</summary>
    public int Count => _used;

    /// <summary>Meshes added this frame with their clustered version.</summary>
    public int ReducedThisFrame { get; private set; }

    public void BeginFrame()
    {
        _used = 0;
        ReducedThisFrame = 0;
    }

    /// <summary>
    /// Adds one renderer's mesh at <paramref name="world"/>; false when it is not for batching (too big, or the
    /// batch buffers cannot take it) and must be drawn on its own.
    /// </summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 world, EngineColor tint, in Look look, int level, Vector3 eye)
    {
        if (_disposed || mesh.vertexCount == 0 || mesh.vertexCount > MaxSourceVertices) return false;
        var src = SourceOf(mesh, level);
        if (src is null || src.TriangleCount == 0) return src is not null;
        var batch = BatchFor(look, src.VertexCount, src.TriangleCount);
        if (batch is null) return false;
        if (level >= 0 && src.TriangleCount < mesh.triangleCount) ReducedThisFrame++;
        Append(batch, src, world, tint, eye);
        if (_withOffsets) batch.gpu.TexCoords2As<Vector2>().Slice(batch.vertices - src.VertexCount, src.VertexCount).Fill(ClipOffset);
        return true;
    }

    /// <summary>The filled batch <paramref name="i"/> uploaded, with its look; call for i below <see cref="Count"/>.</summary>
    public RlMesh Upload(int i, out Look look)
    {
        var b = _batches[i];
        look = b.look;
        var gpu = b.gpu;
        RL.UpdateMeshBuffer<Vector3>(gpu, RlMesh.VboIdIndexVertices, gpu.VerticesAs<Vector3>()[..b.vertices], 0);
        RL.UpdateMeshBuffer<Vector3>(gpu, RlMesh.VboIdIndexNormals, gpu.NormalsAs<Vector3>()[..b.vertices], 0);
        RL.UpdateMeshBuffer<uint>(gpu, RlMesh.VboIdIndexColors, gpu.ColorsAs<uint>()[..b.vertices], 0);
        RL.UpdateMeshBuffer<Vector2>(gpu, RlMesh.VboIdIndexTexCoords, gpu.TexCoordsAs<Vector2>()[..b.vertices], 0);
        if (_withOffsets) RL.UpdateMeshBuffer<Vector2>(gpu, RlMesh.VboIdIndexTexCoords2, gpu.TexCoords2As<Vector2>()[..b.vertices], 0);
        RL.UpdateMeshBuffer<ushort>(gpu, RlMesh.VboIdIndexIndices, gpu.IndicesAs<ushort>()[..(b.triangles * 3)], 0);
        // Raylib draws TriangleCount * 3 indices of an indexed mesh: the copy says how many are filled.
        gpu.TriangleCount = b.triangles;
        gpu.VertexCount = b.vertices;
        return gpu;
    }

    /// <summary>Builds the batch sources of a mesh, full and every simplified level, ahead of its first draw.</summary>
    internal static void Prepare(EngineMesh mesh)
    {
        for (int level = -1; level < ClusterCells.Length; level++) SourceOf(mesh, level);
    }

    private static BatchSource? SourceOf(EngineMesh mesh, int level)
    {
        if (!s_sources.TryGetValue(mesh, out var s))
        {
            s = new Sources();
            s_sources.Add(mesh, s);
        }
        if (s.version != mesh.version)
        {
            s.version = mesh.version;
            Array.Clear(s.reduced);
            s.full = mesh.Validate() is null ? MeshSimplifier.Full(mesh) : null;
        }
        if (s.full is null) return null;
        if (level < 0 || level >= ClusterCells.Length) return s.full;
        return s.reduced[level] ??= MeshSimplifier.Simplify(s.full, mesh.bounds, ClusterCells[level]);
    }

    private Batch? BatchFor(in Look look, int vertices, int triangles)
    {
        if (vertices > BatchVertices || triangles > BatchTriangles) return null;
        // The open batch of this look with room; else a fresh one.
        for (int i = 0; i < _used; i++)
        {
            var b = _batches[i];
            if (b.look == look && b.vertices + vertices <= BatchVertices && b.triangles + triangles <= BatchTriangles) return b;
        }
        if (_used == _batches.Count) _batches.Add(NewBatch(_withOffsets));
        var fresh = _batches[_used++];
        fresh.look = look;
        fresh.vertices = 0;
        fresh.triangles = 0;
        return fresh;
    }

    private static Batch NewBatch(bool withOffsets)
    {
        var gpu = new RlMesh(BatchVertices, BatchTriangles);
        gpu.AllocVertices();
        if (withOffsets) gpu.AllocTexCoords2();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        RL.UploadMesh(ref gpu, true);
        return new Batch { gpu = gpu };
    }

    private static void Append(Batch b, BatchSource src, in Matrix4x4 world, EngineColor tint, Vector3 eye)
    {
        var gpu = b.gpu;
        int first = b.vertices;
        int n = src.VertexCount;
        var positions = gpu.VerticesAs<Vector3>().Slice(first, n);
        var normals = gpu.NormalsAs<Vector3>().Slice(first, n);
        var colors = gpu.ColorsAs<uint>().Slice(first, n);
        var uv = gpu.TexCoordsAs<Vector2>().Slice(first, n);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < n; i++)
        {
            positions[i] = Vector3.Transform(src.positions[i], world);
            var nrm = Vector3.TransformNormal(src.normals[i], normalMatrix);
            float len = nrm.Length();
            normals[i] = len > 1e-12f ? nrm / len : Vector3.UnitY;
        }
        bool white = tint.r >= 0.999f && tint.g >= 0.999f && tint.b >= 0.999f;
        if (white)
        {
            src.colors.AsSpan().CopyTo(colors);
        }
        else
        {
            for (int i = 0; i < n; i++) colors[i] = Tinted(src.colors[i], tint);
        }
        src.uv.AsSpan().CopyTo(uv);
        // Faces turned away from the eye are left out here: the GPU would cull them anyway, but under a CPU
        // rasteriser every submitted triangle costs time on the drawing thread before it is culled.
        // A mirroring transform turns the winding around; swap two corners so the front stays the front.
        bool mirrored = world.GetDeterminant() < 0f;
        var indices = gpu.IndicesAs<ushort>().Slice(b.triangles * 3, src.corners.Length);
        var corners = src.corners;
        int kept = 0;
        for (int t = 0; t < corners.Length; t += 3)
        {
            // GPU corner order (a, c, b) of the engine's clockwise (a, b, c), whose front normal is (b - a) x (c - a).
            int a = corners[t], c = corners[t + 1], bb = corners[t + 2];
            var pa = positions[a];
            var front = Vector3.Cross(positions[bb] - pa, positions[c] - pa);
            float facing = Vector3.Dot(front, eye - pa);
            if (mirrored ? facing >= 0f : facing <= 0f) continue;
            indices[kept] = (ushort)(first + a);
            indices[kept + 1] = (ushort)(first + (mirrored ? bb : c));
            indices[kept + 2] = (ushort)(first + (mirrored ? c : bb));
            kept += 3;
        }
        b.vertices += n;
        b.triangles += kept / 3;
    }

    private static uint Tinted(uint rgba, EngineColor tint)
    {
        uint r = (uint)Math.Clamp((int)((rgba & 255) * tint.r + 0.5f), 0, 255);
        uint g = (uint)Math.Clamp((int)(((rgba >> 8) & 255) * tint.g + 0.5f), 0, 255);
        uint b = (uint)Math.Clamp((int)(((rgba >> 16) & 255) * tint.b + 0.5f), 0, 255);
        return r | g << 8 | b << 16 | (rgba & 0xFF000000u);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _batches.Count; i++) RL.UnloadMesh(_batches[i].gpu);
        _batches.Clear();
    }
}
