using Raylib_cs;
using EngineTexture = Vanebow.Engine.Rendering.Texture2D;
using FilterMode = Vanebow.Engine.Rendering.FilterMode;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;
using TextureWrapMode = Vanebow.Engine.Rendering.TextureWrapMode;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Owns the GPU copies of engine textures: uploaded on first use, again when the version (or the sampling
/// settings) change, freed when the texture is destroyed, unused for a while, or on <see cref="Dispose"/>.
/// Rows go up bottom row first, so uv (0, 0) samples the texture's lower-left texel.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RlTexture gpu;
        public bool uploaded;
        public int version = -1;
        public FilterMode filter;
        public TextureWrapMode wrap;
        public int lastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = new();
    private int _frame;
    private bool _disposed;

    public int Count => _entries.Count;
    public int UploadCount { get; private set; }

    /// <summary>Call once per frame; drops copies of destroyed or long-unused textures.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _evict.Clear();
        foreach (var pair in _entries)
        {
            if (pair.Key.isDestroyed || _frame - pair.Value.lastUsed > EvictAfterFrames) _evict.Add(pair.Key);
        }
        for (int i = 0; i < _evict.Count; i++)
        {
            Release(_entries[_evict[i]]);
            _entries.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    /// <summary>The GPU texture for t, uploading it if needed; false for a destroyed texture.</summary>
    public bool TryGet(EngineTexture t, out RlTexture gpu)
    {
        gpu = default;
        if (_disposed || t.isDestroyed) return false;
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry();
            _entries.Add(t, e);
        }
        e.lastUsed = _frame;
        if (e.version != t.version || !e.uploaded)
        {
            Release(e);
            e.gpu = Upload(t);
            e.uploaded = e.gpu.Id != 0;
            e.version = t.version;
            e.filter = (FilterMode)(-1);
            UploadCount++;
        }
        if (!e.uploaded) return false;
        if (e.filter != t.filterMode || e.wrap != t.wrapMode) ApplySampling(e, t);
        gpu = e.gpu;
        return true;
    }

    private static unsafe RlTexture Upload(EngineTexture t)
    {
        fixed (Vanebow.Engine.Rendering.Color32* data = t.pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // LoadTextureFromImage copies the pixels to the GPU; the managed array stays the texture's.
            return RL.LoadTextureFromImage(image);
        }
    }

    private static void ApplySampling(Entry e, EngineTexture t)
    {
        if (t.filterMode == FilterMode.Trilinear && e.gpu.Mipmaps <= 1) RL.GenTextureMipmaps(ref e.gpu);
        RL.SetTextureFilter(e.gpu, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        RL.SetTextureWrap(e.gpu, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.filter = t.filterMode;
        e.wrap = t.wrapMode;
    }

    private static void Release(Entry e)
    {
        if (!e.uploaded) return;
        RL.UnloadTexture(e.gpu);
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
