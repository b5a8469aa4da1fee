using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.UI;

/// <summary>
/// The UI's vertices for one frame, kept in drawing order in one array and sent to the GPU in one upload. A new
/// draw starts only where the texture, the clip or the program changes; solid fills join whatever texture the
/// draw around them has. Two small programs cover every kind of vertex: <see cref="Program.Plain"/> for solid
/// fills, images and plain glyphs, <see cref="Program.Text"/> for the glyph layers of an outlined text, whose
/// outline samples the glyph four times in one quad instead of drawing four offset copies. Without those
/// programs (they failed to compile) everything goes through raylib's default shader and
/// <see cref="Combined"/> is false: the caller then draws outlines as copies and gives solid fills the white
/// texture. Needs a window.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    /// <summary>How the fragment program treats a vertex.</summary>
    public enum Mode
    {
        /// <summary>The vertex colour alone; the bound texture is not looked at.</summary>
        Solid = 0,

        /// <summary>Texel times colour: images and bitmap glyphs.</summary>
        Textured = 1,

        /// <summary>Distance-field glyph: the colour with the glyph's anti-aliased coverage as alpha.</summary>
        Sdf = 2,

        /// <summary>Outline of a distance-field glyph: four diagonal copies composited in one fragment.</summary>
        SdfOutline = 3,

        /// <summary>Outline of a bitmap glyph: four diagonal copies of texel times colour.</summary>
        BitmapOutline = 4,
    }

    public enum Program
    {
        /// <summary>Solid fills, images and the glyphs of texts without an outline.</summary>
        Plain = 0,

        /// <summary>Every glyph layer of an outlined text (dearer per pixel: the outline samples four times).</summary>
        Text = 1,
    }

    /// <summary>One vertex as the GPU reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y;
        public float u, v;
        /// <summary>RGBA bytes, red in the lowest byte.</summary>
        public uint color;
        /// <summary>UV bounds of the glyph cell an outline copy may sample (outline modes only).</summary>
        public float cellU0, cellV0, cellU1, cellV1;
        /// <summary>UV offset of the outline copies (outline modes only).</summary>
        public float offsetU, offsetV;
        public float mode;
    }

    /// <summary>Consecutive vertices of one texture, program and clip, as added.</summary>
    private struct Group
    {
        public int first;
        public int count;
        public uint texture;
        public Program program;
        public bool clipped;
        public Rect clip;
        /// <summary>Window-pixel bounds of the vertices (y down).</summary>
        public float x0, y0, x1, y1;
        /// <summary>Next group of the same draw, or -1.</summary>
        public int next;
    }

    /// <summary>One GPU draw: groups drawn together, in their order.</summary>
    private struct Draw
    {
        public int firstGroup;
        public int lastGroup;
        public int first;
        public int count;
        public uint texture;
        public Program program;
        public bool clipped;
        public Rect clip;
    }

    /// <summary>How many draws back a group may move to join one like it.</summary>
    private const int LookBack = 24;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec4 vertexCell;
        layout(location = 7) in vec2 vertexOffset;
        layout(location = 8) in float vertexMode;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragCell;
        flat out vec2 fragOffset;
        flat out int fragMode;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragCell = vertexCell;
            fragOffset = vertexOffset;
            fragMode = int(vertexMode + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // What both UI fragment programs take from the shared vertex shader.
    private const string FragmentInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragCell;
        flat in vec2 fragOffset;
        flat in int fragMode;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """;

    // Selects instead of branches: a software rasteriser may run both sides of a branch for every pixel.
    private const string PlainFragment = FragmentInputs + "\n" + """
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float w = clamp(fwidth(t.a) * 0.7, 0.004, 0.25);
            vec4 sdf = vec4(fragColor.rgb, fragColor.a * smoothstep(0.5 - w, 0.5 + w, t.a));
            finalColor = fragMode == 0 ? fragColor : (fragMode == 1 ? t * fragColor : sdf);
        }
        """;

    // Glyph layers of an outlined text, so the text needs no program change between them: a single copy
    // (shadow, face) or the outline's four copies at (+x,+y), (-x,+y), (+x,-y), (-x,-y), composited in that
    // order as if drawn one over the other. A copy covers only its own glyph cell.
    private const string TextFragment = FragmentInputs + "\n" + """
        vec4 premultipliedCopy(vec2 uv, bool sdf)
        {
            vec2 inside = step(fragCell.xy, uv) * step(uv, fragCell.zw);
            vec4 t = texture(texture0, uv) * (inside.x * inside.y);
            float w = clamp(fwidth(t.a) * 0.7, 0.004, 0.25);
            vec4 c = sdf ? vec4(fragColor.rgb, fragColor.a * smoothstep(0.5 - w, 0.5 + w, t.a)) : t * fragColor;
            return vec4(c.rgb * c.a, c.a);
        }
        void main()
        {
            bool sdf = fragMode == 2 || fragMode == 3;
            vec2 o = fragOffset;
            vec4 first = premultipliedCopy(fragTexCoord - o, sdf);
            vec4 acc = first;
            vec4 c = premultipliedCopy(fragTexCoord - vec2(-o.x, o.y), sdf);
            acc = c + acc * (1.0 - c.a);
            c = premultipliedCopy(fragTexCoord - vec2(o.x, -o.y), sdf);
            acc = c + acc * (1.0 - c.a);
            c = premultipliedCopy(fragTexCoord + o, sdf);
            acc = c + acc * (1.0 - c.a);
            vec4 r = fragMode >= 3 ? acc : first;
            finalColor = r.a > 0.0 ? vec4(r.rgb / r.a, r.a) : vec4(0.0);
        }
        """;

    private static readonly int Stride = Marshal.SizeOf<Vertex>();

    private readonly Shader[] _shaders = new Shader[2];
    private readonly int[] _mvpLoc = new int[2];
    private readonly int[] _samplerLoc = new int[2];
    private readonly bool _ownsShaders;
    private readonly uint _defaultTexture;
    private readonly int _diffuseLoc = -1;
    private uint _vao;
    private uint _vbo;
    private int _vboCapacity;
    private Vertex[] _vertices = new Vertex[4096];
    private int _count;
    private Vertex[] _ordered = new Vertex[4096];
    private Group[] _groups = new Group[64];
    private int _groupCount;
    private Draw[] _draws = new Draw[64];
    private int _drawCount;
    private bool _clipped;
    private Rect _clip;
    private bool _disposed;

    /// <param name="plainShaderOnly">Skip the UI programs and use the default shader (the path taken when they do not compile).</param>
    public UiBatch(bool plainShaderOnly = false)
    {
        _defaultTexture = Rlgl.GetTextureIdDefault();
        if (!plainShaderOnly)
        {
            var plain = RL.LoadShaderFromMemory(VertexSource, PlainFragment);
            var text = RL.LoadShaderFromMemory(VertexSource, TextFragment);
            if (Compiled(plain) && Compiled(text))
            {
                _shaders[0] = plain;
                _shaders[1] = text;
                _ownsShaders = true;
                Combined = true;
            }
            else
            {
                if (Compiled(plain)) RL.UnloadShader(plain);
                if (Compiled(text)) RL.UnloadShader(text);
                Debug.LogWarning("ui: the UI shaders did not compile; the UI draws with the default shader");
            }
        }
        if (!Combined)
        {
            var id = Rlgl.GetShaderIdDefault();
            _shaders[0] = _shaders[1] = new Shader { Id = id };
        }
        for (int i = 0; i < 2; i++)
        {
            _mvpLoc[i] = Uniform(_shaders[i].Id, "mvp");
            _samplerLoc[i] = Uniform(_shaders[i].Id, "texture0");
        }
        if (!Combined) _diffuseLoc = Uniform(_shaders[0].Id, "colDiffuse");
        _vao = Rlgl.LoadVertexArray();
        CreateBuffer(_vertices.Length);
    }

    /// <summary>True when the UI programs are in use (one-quad outlines, solid fills without a texture).</summary>
    public bool Combined { get; }

    /// <summary>Draw calls the last <see cref="Submit"/> made.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices collected since <see cref="Begin"/>.</summary>
    public int VertexCount => _count;

    /// <summary>The vertices collected since <see cref="Begin"/>, in the order they were added.</summary>
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>
    /// Let a group join an earlier draw with its texture, program and clip when it overlaps nothing drawn in
    /// between (what it would have been drawn over stays under it, so the picture is the same).
    /// </summary>
    public bool Reorder { get; set; } = true;

    /// <summary>A program of our own: raylib hands back its default shader when compiling fails.</summary>
    private static bool Compiled(Shader s) => RL.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    private static unsafe int Uniform(uint shader, string name)
    {
        Span<byte> bytes = stackalloc byte[32];
        int n = System.Text.Encoding.ASCII.GetBytes(name, bytes);
        bytes[n] = 0;
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(shader, (sbyte*)p);
    }

    private static unsafe int Attribute(uint shader, string name)
    {
        Span<byte> bytes = stackalloc byte[32];
        int n = System.Text.Encoding.ASCII.GetBytes(name, bytes);
        bytes[n] = 0;
        fixed (byte* p = bytes) return Rlgl.GetLocationAttrib(shader, (sbyte*)p);
    }

    private unsafe void CreateBuffer(int vertices)
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        _vboCapacity = vertices;
        // Both UI programs share one vertex shader with fixed attribute locations (a program that does not read
        // an attribute would not report one); the default shader is asked for its own.
        uint sh = _shaders[0].Id;
        Bind(Combined ? 0 : Attribute(sh, "vertexPosition"), 2, Rlgl.FLOAT, false, 0);
        Bind(Combined ? 1 : Attribute(sh, "vertexTexCoord"), 2, Rlgl.FLOAT, false, 8);
        Bind(Combined ? 3 : Attribute(sh, "vertexColor"), 4, Rlgl.UNSIGNED_BYTE, true, 16);
        if (Combined)
        {
            Bind(6, 4, Rlgl.FLOAT, false, 20);
            Bind(7, 2, Rlgl.FLOAT, false, 36);
            Bind(8, 1, Rlgl.FLOAT, false, 44);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Bind(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Starts a frame: no vertices, no draws, no clip.</summary>
    public void Begin()
    {
        _count = 0;
        _groupCount = 0;
        _drawCount = 0;
        _clipped = false;
        _clip = default;
    }

    /// <summary>The clip for the vertices added next (window pixels, y up).</summary>
    public void SetClip(bool clipped, Rect clip)
    {
        _clipped = clipped;
        _clip = clipped ? clip : default;
    }

    /// <summary>
    /// Room for <paramref name="n"/> more vertices (whole triangles) drawn with a texture (0: none, a solid fill)
    /// and a program; the caller fills every returned vertex.
    /// </summary>
    public Span<Vertex> Add(uint texture, Program program, int n)
    {
        if (!Combined)
        {
            if (texture == 0) texture = _defaultTexture;
            program = Program.Plain;
        }
        if (_count + n > _vertices.Length)
        {
            int size = _vertices.Length;
            while (size < _count + n) size *= 2;
            Array.Resize(ref _vertices, size);
        }
        if (_groupCount > 0)
        {
            ref var last = ref _groups[_groupCount - 1];
            if (Compatible(last.texture, last.program, last.clipped, last.clip, texture, program, _clipped, _clip))
            {
                if (last.texture == 0) last.texture = texture;
                last.count += n;
                var joined = _vertices.AsSpan(_count, n);
                _count += n;
                return joined;
            }
        }
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount++] = new Group
        {
            first = _count,
            count = n,
            texture = texture,
            program = program,
            clipped = _clipped,
            clip = _clip,
        };
        var span = _vertices.AsSpan(_count, n);
        _count += n;
        return span;
    }

    private static bool Compatible(uint texA, Program progA, bool clippedA, Rect clipA, uint texB, Program progB, bool clippedB, Rect clipB)
        => progA == progB && clippedA == clippedB && clipA == clipB && (texA == 0 || texB == 0 || texA == texB);

    /// <summary>Bounds every group, then gathers the groups into draws (joining earlier ones where allowed).</summary>
    private void BuildDraws()
    {
        _drawCount = 0;
        for (int gi = 0; gi < _groupCount; gi++)
        {
            ref var g = ref _groups[gi];
            g.next = -1;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = g.first, end = g.first + g.count; i < end; i++)
            {
                ref var v = ref _vertices[i];
                x0 = MathF.Min(x0, v.x);
                y0 = MathF.Min(y0, v.y);
                x1 = MathF.Max(x1, v.x);
                y1 = MathF.Max(y1, v.y);
            }
            // A pixel of margin: anti-aliased edges and rounding never reach further.
            g.x0 = x0 - 1f;
            g.y0 = y0 - 1f;
            g.x1 = x1 + 1f;
            g.y1 = y1 + 1f;
            int target = -1;
            if (Reorder)
            {
                for (int j = _drawCount - 1; j >= 0 && j >= _drawCount - LookBack; j--)
                {
                    ref var d = ref _draws[j];
                    if (Compatible(d.texture, d.program, d.clipped, d.clip, g.texture, g.program, g.clipped, g.clip))
                    {
                        target = j;
                        break;
                    }
                    if (Overlaps(d, g)) break;
                }
            }
            else if (_drawCount > 0)
            {
                ref var d = ref _draws[_drawCount - 1];
                if (Compatible(d.texture, d.program, d.clipped, d.clip, g.texture, g.program, g.clipped, g.clip)) target = _drawCount - 1;
            }
            if (target >= 0)
            {
                ref var d = ref _draws[target];
                _groups[d.lastGroup].next = gi;
                d.lastGroup = gi;
                d.count += g.count;
                if (d.texture == 0) d.texture = g.texture;
                continue;
            }
            if (_drawCount == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
            _draws[_drawCount++] = new Draw
            {
                firstGroup = gi,
                lastGroup = gi,
                count = g.count,
                texture = g.texture,
                program = g.program,
                clipped = g.clipped,
                clip = g.clip,
            };
        }
        // Lay the vertices out draw by draw.
        if (_ordered.Length < _count) _ordered = new Vertex[_vertices.Length];
        int at = 0;
        for (int j = 0; j < _drawCount; j++)
        {
            ref var d = ref _draws[j];
            d.first = at;
            for (int gi = d.firstGroup; gi >= 0; gi = _groups[gi].next)
            {
                ref var g = ref _groups[gi];
                _vertices.AsSpan(g.first, g.count).CopyTo(_ordered.AsSpan(at));
                at += g.count;
            }
        }
    }

    private bool Overlaps(in Draw d, in Group g)
    {
        for (int gi = d.firstGroup; gi >= 0; gi = _groups[gi].next)
        {
            ref var m = ref _groups[gi];
            if (m.x0 <= g.x1 && g.x0 <= m.x1 && m.y0 <= g.y1 && g.y0 <= m.y1) return true;
        }
        return false;
    }

    /// <summary>Uploads the frame's vertices and draws them in order. Leaves no program, array or texture bound.</summary>
    public unsafe void Submit(float screenHeight)
    {
        LastDrawCalls = 0;
        if (_count == 0 || _disposed) return;
        if (_count > _vboCapacity)
        {
            int size = _vboCapacity;
            while (size < _count) size *= 2;
            CreateBuffer(size);
        }
        BuildDraws();
        fixed (Vertex* p = _ordered) Rlgl.UpdateVertexBuffer(_vbo, p, _count * Stride, 0);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        bool scissorOn = false;
        Rect scissor = default;
        int bound = -1;
        uint boundTexture = uint.MaxValue;
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _drawCount; i++)
        {
            ref var d = ref _draws[i];
            if (d.clipped != scissorOn || (d.clipped && d.clip != scissor))
            {
                // Raylib's scissor calls flush its own batch and may rebind; set everything up again after them.
                if (d.clipped)
                {
                    int x0 = (int)MathF.Floor(d.clip.xMin), x1 = (int)MathF.Ceiling(d.clip.xMax);
                    int top = (int)MathF.Floor(screenHeight - d.clip.yMax), bottom = (int)MathF.Ceiling(screenHeight - d.clip.yMin);
                    RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
                }
                else
                {
                    RL.EndScissorMode();
                }
                scissorOn = d.clipped;
                scissor = d.clip;
                bound = -1;
                boundTexture = uint.MaxValue;
            }
            int prog = (int)d.program;
            if (prog != bound)
            {
                Rlgl.EnableShader(_shaders[prog].Id);
                Rlgl.SetUniformMatrix(_mvpLoc[prog], mvp);
                int unit = 0;
                if (_samplerLoc[prog] >= 0) Rlgl.SetUniform(_samplerLoc[prog], &unit, (int)ShaderUniformDataType.Int, 1);
                if (_diffuseLoc >= 0)
                {
                    var white = new Vector4(1f, 1f, 1f, 1f);
                    Rlgl.SetUniform(_diffuseLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
                }
                Rlgl.EnableVertexArray(_vao);
                bound = prog;
            }
            uint tex = d.texture == 0 ? _defaultTexture : d.texture;
            if (tex != boundTexture)
            {
                Rlgl.EnableTexture(tex);
                boundTexture = tex;
            }
            Rlgl.DrawVertexArray(d.first, d.count);
            LastDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (scissorOn) RL.EndScissorMode();
        FrameStats.CountDrawCalls(LastDrawCalls);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
        if (_ownsShaders)
        {
            RL.UnloadShader(_shaders[0]);
            RL.UnloadShader(_shaders[1]);
        }
    }
}
