using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.Rendering;
using EngineColor = Vanebow.Engine.Color;
using EngineMesh = Vanebow.Engine.Rendering.Mesh;
using EngineTexture = Vanebow.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// A drawn picture (colour and depth) of the sky and of the opaque renderers that have stood still for a while,
/// under a camera that has stood still too: the battle's ground, props and far hills. Each frame starts from a
/// copy of it and only what moves is drawn again, which under a CPU rasteriser saves most of the frame. Any
/// change to a pictured renderer (moved, recoloured, hidden, a new mesh version), to the camera or to the light
/// and fog throws the picture away; it is drawn again once things have settled.
/// </summary>
internal sealed class StillCache : IDisposable
{
    /// <summary>Frames a renderer (and the camera) must stay unchanged before it goes into the picture.</summary>
    public const int SettleFrames = 30;

    /// <summary>
    /// Frames things must stay unchanged for the first picture of a new view or a new scene: at a battle's start
    /// nothing has had the chance to move yet, and every frame before the picture draws the whole scenery.
    /// </summary>
    public const int FirstSettleFrames = 2;

    private const int EvictEvery = 600;

    private struct Entry
    {
        public Matrix4x4 world;
        public EngineMesh? mesh;
        public int version;
        public EngineColor color;
        public EngineColor emissive;
        public EngineTexture? texture;
        public int textureVersion;
        public Vector2 tiling;
        public bool unlit;
        public bool fog;
        public int order;
        public int stillSince;
        public int seen;
        // The picture it last went into (0: none since it last changed).
        public int cachedGeneration;
    }

    /// <summary>What this frame does with the picture.</summary>
    public enum Mode
    {
        /// <summary>No picture: everything is drawn.</summary>
        None,
        /// <summary>The picture is good: start from it and draw only what is not in it.</summary>
        Use,
        /// <summary>Draw the picture again from the settled renderers, then use it.</summary>
        Rebuild,
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _evict = new();
    private RenderTexture2D _picture;
    private bool _hasPicture;
    // With its depth in a texture the picture goes into a frame as a draw the rasteriser threads share; else as a
    // framebuffer blit, which a CPU rasteriser copies on the drawing thread after waiting for every queued frame.
    private bool _depthTexture;
    private Shader _copyShader;
    private int _copyDepthLoc = -1;
    private bool _copyShaderTried;
    private bool _failed;
    private int _width, _height;
    private int _frame;
    private int _generation = 1;
    private bool _valid;
    private int _cachedCount;
    private int _cachedSeen;
    private int _stillSeen;
    private FrameKey _key;
    private int _keySince;
    // A picture was drawn under this key for these renderers: from then on what changes must settle the long way.
    private bool _pictured;

    private int Settle => _pictured ? SettleFrames : FirstSettleFrames;

    /// <summary>Times the picture was drawn (tests and the frame overlay read it).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Renderers in the current picture.</summary>
    public int CachedCount => _valid ? _cachedCount : 0;

    /// <summary>Starts a frame seen with this camera and lighting, drawn at this size.</summary>
    public void BeginFrame(in FrameKey key)
    {
        _frame++;
        _cachedSeen = 0;
        _stillSeen = 0;
        if (!key.Equals(_key))
        {
            _key = key;
            _keySince = _frame;
            _pictured = false;
            Invalidate();
        }
        if (_frame % EvictEvery == 0) Evict();
    }

    /// <summary>
    /// Notes an opaque renderer about to be drawn; true when it has been unchanged long enough to be pictured.
    /// <paramref name="cached"/> says it is in the picture already (final only after <see cref="Resolve"/>).
    /// </summary>
    /// <summary>Room to track this many renderers, so a crowd coming into view does not grow the table while drawing.</summary>
    public void Reserve(int renderers)
    {
        _entries.EnsureCapacity(renderers);
        _evict.EnsureCapacity(renderers);
    }

    public bool Track(MeshRenderer r, in Matrix4x4 world, out bool cached)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, r, out bool existed);
        var mesh = r.mesh!;
        var texture = r.texture;
        bool same = existed && e.world == world && ReferenceEquals(e.mesh, mesh) && e.version == mesh.version &&
                    e.color == r.color && e.emissive == r.glow && ReferenceEquals(e.texture, texture) &&
                    (texture is null || e.tiling == r.textureTiling) && e.unlit == r.unlit && e.fog == r.receiveFog &&
                    e.order == r.sortingOrder && (texture is null || e.textureVersion == texture.version);
        if (!same)
        {
            if (existed && e.cachedGeneration == _generation) Invalidate();
            e.world = world;
            e.mesh = mesh;
            e.version = mesh.version;
            e.color = r.color;
            e.emissive = r.glow;
            e.texture = texture;
            e.textureVersion = texture?.version ?? 0;
            e.tiling = r.textureTiling;
            e.unlit = r.unlit;
            e.fog = r.receiveFog;
            e.order = r.sortingOrder;
            e.stillSince = _frame;
            e.cachedGeneration = 0;
        }
        e.seen = _frame;
        cached = _valid && e.cachedGeneration == _generation;
        if (cached) _cachedSeen++;
        // What went into a picture and has not changed since is still, however quickly it was pictured.
        bool still = e.cachedGeneration != 0 || _frame - e.stillSince >= Settle;
        if (still) _stillSeen++;
        return still;
    }

    /// <summary>After every renderer was tracked: what to do with the picture this frame.</summary>
    public Mode Resolve()
    {
        // A pictured renderer that was not seen this frame is gone (hidden, destroyed or culled).
        if (_valid && _cachedSeen == _cachedCount) return Mode.Use;
        // None of the pictured renderers is left: a new scene, which settles as quickly as a new view.
        if (_valid && _cachedSeen == 0) _pictured = false;
        Invalidate();
        // A view that was pictured has settled already.
        if (_failed || _stillSeen == 0 || (!_pictured && _frame - _keySince < FirstSettleFrames)) return Mode.None;
        return Mode.Rebuild;
    }

    /// <summary>Puts a settled renderer into the picture being drawn.</summary>
    public void MarkCached(MeshRenderer r)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, r);
        if (Unsafe.IsNullRef(ref e)) return;
        e.cachedGeneration = _generation;
        _cachedCount++;
    }

    /// <summary>Binds the picture for drawing it again; false when it cannot be made (then it is never used).</summary>
    public bool BeginRebuild(int width, int height)
    {
        if (!EnsurePicture(width, height)) return false;
        _cachedCount = 0;
        RL.BeginTextureMode(_picture);
        return true;
    }

    /// <summary>Ends drawing the picture; it counts from now on.</summary>
    public void EndRebuild()
    {
        RL.EndTextureMode();
        _valid = true;
        _pictured = true;
        Rebuilds++;
    }

    /// <summary>Copies the picture's colour and depth into the framebuffer <paramref name="target"/> and binds it again.</summary>
    public void CopyTo(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        if (_depthTexture)
        {
            DrawInto(target);
            return;
        }
        Rlgl.BindFramebuffer(GlEnums.ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(GlEnums.DrawFramebuffer, target);
        BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlEnums.ColorBufferBit | GlEnums.DepthBufferBit);
        Rlgl.EnableFramebuffer(target);
    }

    private void DrawInto(uint target)
    {
        Rlgl.EnableFramebuffer(target);
        // Depth 1 everywhere first: under the default less-or-equal test every copied depth then goes in.
        RL.ClearBackground(RlColor.Black);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        RL.BeginShaderMode(_copyShader);
        RL.SetShaderValueTexture(_copyShader, _copyDepthLoc, _picture.Depth);
        // Render textures are stored bottom row first; the negative height keeps the rows where they are.
        RL.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        FrameStats.CountDrawCall();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The program that draws the picture with its depth, or false when it does not compile here.</summary>
    private bool EnsureCopyShader()
    {
        if (_copyShaderTried) return _copyDepthLoc >= 0;
        _copyShaderTried = true;
        var shader = RL.LoadShaderFromMemory(null, ShaderSources.DepthCopyFragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        int loc = RL.GetShaderLocation(shader, "depthTexture");
        if (loc < 0)
        {
            RL.UnloadShader(shader);
            return false;
        }
        _copyShader = shader;
        _copyDepthLoc = loc;
        return true;
    }

    /// <summary>A framebuffer with colour and depth textures, or false where depth textures cannot be drawn into.</summary>
    private static bool TryLoadWithDepthTexture(int width, int height, out RenderTexture2D picture)
    {
        picture = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint colour, depth;
        unsafe { colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        depth = Rlgl.LoadTextureDepth(width, height, false);
        if (colour != 0) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        picture = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RlTexture { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        if (complete)
        {
            RL.SetTextureFilter(picture.Texture, TextureFilter.Point);
            RL.SetTextureFilter(picture.Depth, TextureFilter.Point);
            return true;
        }
        RL.UnloadRenderTexture(picture);
        picture = default;
        return false;
    }

    // Raylib-cs 7 declares rlBlitFramebuffer without its arguments; this is raylib's own entry point.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Invalidate()
    {
        _valid = false;
        _generation++;
        _cachedCount = 0;
    }

    private bool EnsurePicture(int width, int height)
    {
        if (_failed) return false;
        if (_hasPicture && _width == width && _height == height) return true;
        ReleasePicture();
        RenderTexture2D picture = default;
        _depthTexture = EnsureCopyShader() && TryLoadWithDepthTexture(width, height, out picture);
        if (!_depthTexture)
        {
            Debug.Log("still picture: no depth texture to draw it from here; it is copied into each frame with a blit");
            picture = RL.LoadRenderTexture(width, height);
        }
        if (!RL.IsRenderTextureValid(picture))
        {
            _failed = true;
            Debug.LogWarning($"no {width}x{height} texture for the still picture; every frame draws the whole scene");
            return false;
        }
        _picture = picture;
        _hasPicture = true;
        _width = width;
        _height = height;
        return true;
    }

    private void Evict()
    {
        _evict.Clear();
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.seen > EvictEvery) _evict.Add(pair.Key);
        }
        for (int i = 0; i < _evict.Count; i++) _entries.Remove(_evict[i]);
        _evict.Clear();
    }

    private void ReleasePicture()
    {
        if (!_hasPicture) return;
        RL.UnloadRenderTexture(_picture);
        _picture = default;
        _hasPicture = false;
        Invalidate();
    }

    public void Dispose()
    {
        ReleasePicture();
        if (_copyDepthLoc >= 0) RL.UnloadShader(_copyShader);
        _copyDepthLoc = -1;
        _entries.Clear();
    }

    /// <summary>Everything outside the renderers that shows in the picture: camera, target size, sky, light and fog.</summary>
    public readonly record struct FrameKey(
        Matrix4x4 view, Matrix4x4 projection, int width, int height, CameraClearFlags clear, EngineColor background,
        EngineColor skyTop, EngineColor skyHorizon, bool fog, EngineColor fogColor, float fogStart, float fogEnd,
        EngineColor ambient, EngineColor ambientGround, Vector3 sunDirection, EngineColor sun);
}
