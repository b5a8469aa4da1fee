using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.Rendering;
using EngineColor = Vanebow.Engine.Color;
using EngineMesh = Vanebow.Engine.Rendering.Mesh;
using EngineTexture = Vanebow.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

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
            Invalidate();
        }
        if (_frame % EvictEvery == 0) Evict();
    }

    /// <summary>
    /// Notes an opaque renderer about to be drawn; true when it has been unchanged long enough to be pictured.
    /// <paramref name="cached"/> says it is in the picture already (final only after <see cref="Resolve"/>).
    /// </summary>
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
        }
        e.seen = _frame;
        cached = _valid && e.cachedGeneration == _generation;
        if (cached) _cachedSeen++;
        bool still = _frame - e.stillSince >= SettleFrames;
        if (still) _stillSeen++;
        return still;
    }

    /// <summary>After every renderer was tracked: what to do with the picture this frame.</summary>
    public Mode Resolve()
    {
        // A pictured renderer that was not seen this frame is gone (hidden, destroyed or culled).
        if (_valid && _cachedSeen == _cachedCount) return Mode.Use;
        Invalidate();
        if (_failed || _stillSeen == 0 || _frame - _keySince < SettleFrames) return Mode.None;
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
        Rebuilds++;
    }

    /// <summary>Copies the picture's colour and depth into the framebuffer <paramref name="target"/> and binds it again.</summary>
    public void CopyTo(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlEnums.ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(GlEnums.DrawFramebuffer, target);
        BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlEnums.ColorBufferBit | GlEnums.DepthBufferBit);
        Rlgl.EnableFramebuffer(target);
    }

    // Raylib-cs 7 declares rlBlitFramebuffer without its arguments; this is raylib's own entry point.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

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
        var picture = RL.LoadRenderTexture(width, height);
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
        _entries.Clear();
    }

    /// <summary>Everything outside the renderers that shows in the picture: camera, target size, sky, light and fog.</summary>
    public readonly record struct FrameKey(
        Matrix4x4 view, Matrix4x4 projection, int width, int height, CameraClearFlags clear, EngineColor background,
        EngineColor skyTop, EngineColor skyHorizon, bool fog, EngineColor fogColor, float fogStart, float fogEnd,
        EngineColor ambient, EngineColor ambientGround, Vector3 sunDirection, EngineColor sun);
}
