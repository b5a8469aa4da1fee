using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// The frame's sprite quads (blob shadows, particles) written straight into kept GPU buffers and drawn in runs
/// that share one texture, with raylib's default shader under whatever blend and depth state is set. The indices
/// (two triangles a quad) are laid out once when a buffer is made; corners, texture coordinates and colours go
/// up each frame. A run that does not fit the open buffer is drawn so far and goes on in the next one; buffers
/// are kept from frame to frame.
/// </summary>
internal sealed class SpriteBuffer : IDisposable
{
    /// <summary>Quads one buffer holds: a burst of a few bombs at once (about 5000 sprites) fits in one.</summary>
    public const int DefaultQuads = 8192;

    private sealed class Chunk
    {
        public RlMesh gpu;
        public int quads;
    }

    private readonly List<Chunk> _chunks = new();
    private readonly int _maxQuads;
    private int _current = -1;
    private int _runStart;
    private uint _texture;
    private bool _open;
    private bool _disposed;

    /// <param name="quads">Quads a buffer holds (at most 16384: the indices are 16-bit).</param>
    public SpriteBuffer(int quads = DefaultQuads) => _maxQuads = Math.Clamp(quads, 1, 16384);

    /// <summary>Draws made since <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Quads drawn since <see cref="BeginFrame"/>.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Buffers filled since <see cref="BeginFrame"/>.</summary>
    public int BuffersUsed => _current + 1;

    /// <summary>Buffers made so far.</summary>
    public int BuffersMade => _chunks.Count;

    /// <summary>Quads one buffer holds.</summary>
    public int Capacity => _maxQuads;

    public void BeginFrame()
    {
        _current = -1;
        _open = false;
        Draws = 0;
        QuadsDrawn = 0;
    }

    /// <summary>Starts a run of quads drawn with <paramref name="texture"/>; <see cref="EndRun"/> draws it.</summary>
    public void BeginRun(uint texture)
    {
        if (_disposed) return;
        if (_open) EndRun();
        _texture = texture;
        _open = true;
        if (_current < 0)
        {
            NextChunk();
            return;
        }
        _runStart = _chunks[_current].quads;
    }

    /// <summary>
    /// Room for one quad of the open run: its four corners, their texture coordinates and colours. The quad is
    /// drawn as the triangles (0, 1, 2) and (0, 2, 3); a corner 3 equal to corner 2 leaves one triangle. False
    /// outside a run.
    /// </summary>
    public bool Quad(out Span<Vector3> corners, out Span<Vector2> uv, out Span<uint> colors)
    {
        if (!_open)
        {
            corners = default;
            uv = default;
            colors = default;
            return false;
        }
        var c = _chunks[_current];
        if (c.quads == _maxQuads)
        {
            Flush();
            NextChunk();
            c = _chunks[_current];
        }
        corners = c.gpu.VerticesAs<Vector3>().Slice(c.quads * 4, 4);
        uv = c.gpu.TexCoordsAs<Vector2>().Slice(c.quads * 4, 4);
        colors = c.gpu.ColorsAs<uint>().Slice(c.quads * 4, 4);
        c.quads++;
        return true;
    }

    /// <summary>Draws what the open run holds.</summary>
    public void EndRun()
    {
        if (!_open) return;
        Flush();
        _open = false;
    }

    private void NextChunk()
    {
        _current++;
        if (_current == _chunks.Count) _chunks.Add(NewChunk());
        _chunks[_current].quads = 0;
        _runStart = 0;
    }

    private Chunk NewChunk()
    {
        var gpu = new RlMesh(_maxQuads * 4, _maxQuads * 2);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var indices = gpu.IndicesAs<ushort>();
        for (int q = 0; q < _maxQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        // Dynamic: all but the indices change every frame.
        RL.UploadMesh(ref gpu, true);
        return new Chunk { gpu = gpu };
    }

    private unsafe void Flush()
    {
        var c = _chunks[_current];
        int quads = c.quads - _runStart;
        if (quads > 0)
        {
            var gpu = c.gpu;
            int first = _runStart * 4, vertices = quads * 4;
            RL.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexVertices, gpu.Vertices + first * 3, vertices * sizeof(Vector3), first * sizeof(Vector3));
            RL.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexTexCoords, gpu.TexCoords + first * 2, vertices * sizeof(Vector2), first * sizeof(Vector2));
            RL.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexColors, gpu.Colors + first * 4, vertices * 4, first * 4);
            Draw(gpu, _runStart * 6, quads * 6);
            Draws++;
            QuadsDrawn += quads;
            FrameStats.CountDrawCall();
        }
        _runStart = c.quads;
    }

    /// <summary>What raylib's DrawMesh does for the default material, for a range of the index buffer.</summary>
    private unsafe void Draw(RlMesh gpu, int firstIndex, int count)
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        bool vao = Rlgl.EnableVertexArray(gpu.VaoId);
        if (!vao) BindBuffers(gpu, locs);
        Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        if (vao)
        {
            Rlgl.DisableVertexArray();
        }
        else
        {
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Without vertex array objects the attributes are pointed at the buffers one by one.</summary>
    private static unsafe void BindBuffers(RlMesh gpu, int* locs)
    {
        Attribute(gpu.VboId[RlMesh.VboIdIndexVertices], locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false);
        Attribute(gpu.VboId[RlMesh.VboIdIndexTexCoords], locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false);
        Attribute(gpu.VboId[RlMesh.VboIdIndexColors], locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true);
        Rlgl.EnableVertexBufferElement(gpu.VboId[RlMesh.VboIdIndexIndices]);
    }

    private static void Attribute(uint vbo, int location, int size, int type, bool normalized)
    {
        if (location < 0) return;
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _chunks.Count; i++) RL.UnloadMesh(_chunks[i].gpu);
        _chunks.Clear();
        _current = -1;
        _open = false;
    }
}
