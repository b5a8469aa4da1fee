using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Vanebow.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.UI;

/// <summary>
/// The UI font: a signed-distance-field atlas of every code point the game's texts use, from the system font that
/// fontconfig matches for Korean (a bold face too when there is one). Distance fields stay sharp at any size; the
/// renderer draws them with a small shader. Without a usable font it logs once and falls back to raylib's default
/// bitmap font. Code points met later are added by a rebuild (<see cref="RebuildIfNeeded"/>). Needs a window.
/// </summary>
public sealed class FontAtlas : IFontMetrics, IDisposable
{
    /// <summary>Glyph size in the atlas (texels per em); large enough for crisp title text.</summary>
    public const int BaseSize = 56;

    /// <summary>Size of the plain (anti-aliased bitmap) faces used for small text, where distance fields thin out.</summary>
    public const int SmallSize = 24;

    /// <summary>Texts drawn smaller than this many pixels use the small bitmap faces.</summary>
    public const float SmallBelowPixels = 30f;
    private const int AtlasPadding = 4;
    private const int MaxRebuilds = 16;

    /// <summary>Symbols the code may use beside the string table.</summary>
    public const string Symbols = "×·•…—–‘’“”«»←→↑↓★☆♥♡■□▲△▼▽●○◆◇※♪%‰°±÷≤≥∞₩€£¥©®™「」『』【】〈〉、。！？：；，．～￦";

    /// <summary>One loaded face: raylib font plus our code-point index.</summary>
    internal sealed class Face
    {
        public Font font;
        public readonly Dictionary<int, int> index = new();
        public float[] advance = Array.Empty<float>();
        public int fallbackGlyph;
        public bool ownsFont;
        public bool sdf;

        /// <summary>
        /// Per glyph, the part of its quad (glyph image texels from its top-left, x0, y0, x1, y1) outside which a
        /// distance-field glyph draws nothing; null where the whole padded cell is drawn.
        /// </summary>
        public InkBox[]? ink;
    }

    /// <summary>Bounds of what a glyph can show, in texels of its image (may reach into the atlas padding).</summary>
    internal struct InkBox
    {
        public float x0, y0, x1, y1;
    }

    /// <summary>
    /// Distance-field texels at or below this show nothing: the UI's glyph program maps the field to alpha with a
    /// smoothstep centred on the edge (128) that is never wider than a quarter of the range.
    /// </summary>
    internal const int InkThreshold = 63;

    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private byte[]? _regularData;
    private byte[]? _boldData;
    private Face? _regular;
    private Face? _bold;
    private Face? _small;
    private Face? _smallBold;
    private int _rebuilds;
    private bool _disposed;
    private static bool s_fallbackLogged;

    private FontAtlas(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath;
    }

    /// <summary>True when the glyphs are distance fields (false for the default-font fallback).</summary>
    public bool IsSdf { get; private set; }

    /// <summary>Bumped whenever the atlas is rebuilt.</summary>
    public int Version { get; private set; }

    public float LineHeight => 1.25f;

    internal Face Regular => _regular!;
    internal Face BoldFace => _bold ?? _regular!;

    internal bool IsBoldFace(Face f) => (_bold is not null && ReferenceEquals(f, _bold)) || (_smallBold is not null && ReferenceEquals(f, _smallBold));

    /// <summary>The face to draw with at a pixel size: the small bitmap faces below <see cref="SmallBelowPixels"/>.</summary>
    internal Face DrawFace(bool bold, float pixelSize)
    {
        if (pixelSize < SmallBelowPixels && _small is not null) return bold ? _smallBold ?? _small : _small;
        return bold ? BoldFace : Regular;
    }

    /// <summary>The font file in use (null for the default-font fallback).</summary>
    public string? FontFile => IsSdf ? _regularPath : null;

    /// <summary>
    /// Builds the atlas for the given texts plus ASCII and <see cref="Symbols"/>, and installs it as the text
    /// metrics. Call after the window is open.
    /// </summary>
    public static FontAtlas Build(IEnumerable<string> texts) => Build(texts, FindSystemFont(false), FindSystemFont(true));

    /// <summary>Builds from given font files (null regular: the default font).</summary>
    public static FontAtlas Build(IEnumerable<string> texts, string? regularFile, string? boldFile)
    {
        var atlas = new FontAtlas(regularFile, boldFile);
        for (int c = 32; c < 127; c++) atlas._codepoints.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) atlas._codepoints.Add(r.Value);
        foreach (var t in texts)
        {
            if (t is null) continue;
            foreach (var r in t.EnumerateRunes())
            {
                if (r.Value >= 32) atlas._codepoints.Add(r.Value);
            }
        }
        atlas.Load();
        TextMetrics.Current = atlas;
        return atlas;
    }

    /// <summary>Every text of a string-table file (all string values of the JSON); none when it cannot be read.</summary>
    public static List<string> ReadTableTexts(string jsonPath)
    {
        var list = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            Collect(doc.RootElement, list);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"font atlas: cannot read texts from '{jsonPath}': {e.Message}");
        }
        return list;
    }

    private static void Collect(JsonElement e, List<string> list)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: list.Add(e.GetString() ?? ""); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, list); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, list); break;
        }
    }

    /// <summary>The file fontconfig matches for Korean sans text (bold face if asked), or null.</summary>
    public static string? FindSystemFont(bool bold)
    {
        // Asking fontconfig starts a process; the answer does not change while the game runs, and a second
        // caller (the window asks ahead on a worker) waits for the first instead of asking again.
        Lazy<string?> answer = bold ? s_boldFile : s_regularFile;
        return answer.Value;
    }

    private static readonly Lazy<string?> s_regularFile = new(() => AskFontconfig(false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<string?> s_boldFile = new(() => AskFontconfig(true), LazyThreadSafetyMode.ExecutionAndPublication);

    private static string? AskFontconfig(bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(bold ? "sans:lang=ko:weight=bold" : "sans:lang=ko");
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            // stb_truetype reads single-face TrueType/OpenType files; a collection's first face is not at offset 0.
            if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase)) return null;
            return path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Looks a code point up; unknown ones are queued for the next rebuild and drawn as '?'.</summary>
    internal int GlyphIndex(Face face, int codepoint)
    {
        if (face.index.TryGetValue(codepoint, out int i)) return i;
        if (codepoint >= 32 && IsSdf && !_codepoints.Contains(codepoint)) _missing.Add(codepoint);
        return face.fallbackGlyph;
    }

    public float GetAdvance(int codepoint, bool bold)
    {
        var face = bold ? BoldFace : Regular;
        if (codepoint == '\t') return face.advance[GlyphIndex(face, ' ')] * 4f;
        return face.advance[GlyphIndex(face, codepoint)];
    }

    /// <summary>Adds code points met since the last build; returns true when the atlas changed.</summary>
    public bool RebuildIfNeeded()
    {
        if (_disposed) return false;
        bool adopted = false;
        if (_baking is { IsCompleted: true })
        {
            AdoptBaked();
            adopted = true;
        }
        if (_missing.Count == 0) return adopted;
        if (_rebuilds >= MaxRebuilds)
        {
            _missing.Clear();
            return adopted;
        }
        _rebuilds++;
        var added = new List<int>(_missing.Count);
        foreach (var c in _missing)
        {
            if (_codepoints.Add(c)) added.Add(c);
        }
        _missing.Clear();
        if (added.Count == 0) return adopted;
        added.Sort();
        int[] cps = added.ToArray();
        // Only the new characters are rasterised; the glyphs made before keep their images and are packed
        // again with them (rasterising the whole set again costs as much as the first build).
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Task<IntPtr> regular = Rasterise(_regularData, cps, BaseSize, true);
            Task<IntPtr> bold = Rasterise(_boldData, cps, BaseSize, true);
            Task<IntPtr> small = Rasterise(_regularData, cps, SmallSize, false);
            Task<IntPtr> smallBold = Rasterise(_boldData, cps, SmallSize, false);
            _regular = Extend(_regular, regular.Result, cps, BaseSize, true);
            _bold = Extend(_bold, bold.Result, cps, BaseSize, true);
            _small = Extend(_small, small.Result, cps, SmallSize, false);
            _smallBold = Extend(_smallBold, smallBold.Result, cps, SmallSize, false);
        }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (_regular is null) UseDefaultFont();
        Version++;
        TextMetrics.Current = this;
        return true;
    }

    /// <summary>A face with <paramref name="more"/> glyphs added; the old face's glyph images move into it.</summary>
    private static unsafe Face? Extend(Face? face, IntPtr more, int[] cps, int size, bool sdf)
    {
        if (face is null || !face.ownsFont)
        {
            if (more != IntPtr.Zero) RL.UnloadFontData((GlyphInfo*)more, cps.Length);
            return face;
        }
        if (more == IntPtr.Zero) return face;
        int old = face.font.GlyphCount;
        int total = old + cps.Length;
        var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        Buffer.MemoryCopy(face.font.Glyphs, all, (long)sizeof(GlyphInfo) * total, (long)sizeof(GlyphInfo) * old);
        Buffer.MemoryCopy((void*)more, all + old, (long)sizeof(GlyphInfo) * cps.Length, (long)sizeof(GlyphInfo) * cps.Length);
        RL.MemFree((void*)more);
        RL.MemFree(face.font.Glyphs);
        RL.MemFree(face.font.Recs);
        RL.UnloadTexture(face.font.Texture);
        Face? grown = MakeFace((IntPtr)all, total, size, sdf);
        if (grown is null) Debug.LogWarning("font: the atlas could not be rebuilt with new characters; they show as '?'");
        return grown;
    }

    private void Load()
    {
        // stb reports every glyph taller than the em box (brackets, arrows); those lines say nothing useful.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { LoadFaces(); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        Version++;
    }

    private void LoadFaces()
    {
        var cps = new int[_codepoints.Count];
        _codepoints.CopyTo(cps);
        Array.Sort(cps);
        byte[]? regular = _regularPath is null ? null : ReadFont(_regularPath);
        bool hasBold = _boldPath is not null && _boldPath != _regularPath;
        byte[]? bold = hasBold && regular is not null ? ReadFont(_boldPath!) : null;
        _regularData = regular;
        _boldData = bold;
        if (regular is not null)
        {
            // Rasterising the glyphs (distance fields above all) is most of the start-up; the four faces are
            // independent, so they are rasterised side by side and only the GPU upload stays on this thread.
            string? cacheFile = CacheFolder is null ? null
                : Path.Combine(CacheFolder, FontAtlasCache.FileName(new[] { _regularPath, hasBold ? _boldPath : null }, new[] { BaseSize, SmallSize }, cps));
            IntPtr[] glyphs;
            if (cacheFile is null || !FontAtlasCache.TryRead(cacheFile, 4, cps.Length, out glyphs))
            {
                if (BakeInBackground && StartBakingInBackground(regular, bold, cps, cacheFile))
                {
                    return;
                }
                s_slicesQueued = 0;
                s_slicesDone = 0;
                Task<IntPtr> regularGlyphs = Rasterise(regular, cps, BaseSize, true);
                Task<IntPtr> boldGlyphs = Rasterise(bold, cps, BaseSize, true);
                Task<IntPtr> smallGlyphs = Rasterise(regular, cps, SmallSize, false);
                Task<IntPtr> smallBoldGlyphs = Rasterise(bold, cps, SmallSize, false);
                WaitShowingProgress(regularGlyphs, boldGlyphs, smallGlyphs, smallBoldGlyphs);
                glyphs = new[] { regularGlyphs.Result, boldGlyphs.Result, smallGlyphs.Result, smallBoldGlyphs.Result };
                if (cacheFile is not null && glyphs[0] != IntPtr.Zero) FontAtlasCache.Write(cacheFile, glyphs, cps.Length);
            }
            _regular = MakeFace(glyphs[0], cps.Length, BaseSize, true);
            _bold = MakeFace(glyphs[1], cps.Length, BaseSize, true);
            _small = MakeFace(glyphs[2], cps.Length, SmallSize, false);
            _smallBold = MakeFace(glyphs[3], cps.Length, SmallSize, false);
        }
        if (_regular is not null)
        {
            IsSdf = true;
        }
        else
        {
            UseDefaultFont();
        }
    }

    /// <summary>
    /// When the glyphs are not in the cache, build the atlas with ASCII only and make the
    /// rest on workers; the first frames add the few other characters they show, and the whole set replaces the
    /// faces on the first rebuild after it is ready (set by the window host for the game's start).
    /// </summary>
    public static bool BakeInBackground { get; set; }

    /// <summary>True when characters were met that the atlas does not hold yet.</summary>
    internal bool HasMissing => _missing.Count > 0;

    /// <summary>True while the whole character set is still being made on workers.</summary>
    public bool BakingInBackground => _baking is not null;

    private Task<IntPtr[]>? _baking;
    private int[]? _bakingCps;

    private bool StartBakingInBackground(byte[] regular, byte[]? bold, int[] cps, string? cacheFile)
    {
        var first = new List<int>();
        foreach (int c in cps)
        {
            if (c < 127) first.Add(c);
        }
        if (first.Count == cps.Length) return false;
        int[] firstCps = first.ToArray();
        Task<IntPtr>[] faces = { Rasterise(regular, firstCps, BaseSize, true), Rasterise(bold, firstCps, BaseSize, true), Rasterise(regular, firstCps, SmallSize, false), Rasterise(bold, firstCps, SmallSize, false) };
        Task.WaitAll(faces);
        _regular = MakeFace(faces[0].Result, firstCps.Length, BaseSize, true);
        _bold = MakeFace(faces[1].Result, firstCps.Length, BaseSize, true);
        _small = MakeFace(faces[2].Result, firstCps.Length, SmallSize, false);
        _smallBold = MakeFace(faces[3].Result, firstCps.Length, SmallSize, false);
        if (_regular is null)
        {
            UseDefaultFont();
            return true;
        }
        IsSdf = true;
        _codepoints.Clear();
        foreach (int c in firstCps) _codepoints.Add(c);
        _bakingCps = cps;
        // The whole set, written to the cache by the workers too; the main thread only uploads it.
        _baking = Task.Run(async () =>
        {
            IntPtr[] all = await Task.WhenAll(Rasterise(regular, cps, BaseSize, true), Rasterise(bold, cps, BaseSize, true), Rasterise(regular, cps, SmallSize, false), Rasterise(bold, cps, SmallSize, false)).ConfigureAwait(false);
            if (cacheFile is not null && all[0] != IntPtr.Zero) FontAtlasCache.Write(cacheFile, all, cps.Length);
            return all;
        });
        return true;
    }

    /// <summary>Waits for the characters made on workers and puts them in the atlas (call on the window's thread).</summary>
    public void FinishBaking()
    {
        if (_baking is null) return;
        try { _baking.Wait(); }
        catch (AggregateException) { }
        AdoptBaked();
    }

    /// <summary>Waits for the workers and frees what they made, unused (the atlas closes).</summary>
    private unsafe void DropBaked()
    {
        Task<IntPtr[]> baking = _baking!;
        int count = _bakingCps!.Length;
        _baking = null;
        _bakingCps = null;
        try { baking.Wait(); }
        catch (AggregateException) { return; }
        foreach (IntPtr g in baking.Result) if (g != IntPtr.Zero) RL.UnloadFontData((GlyphInfo*)g, count);
    }

    /// <summary>The whole set replaces the first faces; characters added since that the set lacks are queued again.</summary>
    private unsafe void AdoptBaked()
    {
        Task<IntPtr[]> baking = _baking!;
        int[] cps = _bakingCps!;
        _baking = null;
        _bakingCps = null;
        if (!baking.IsCompletedSuccessfully || baking.Result[0] == IntPtr.Zero)
        {
            if (baking.IsCompletedSuccessfully)
            {
                foreach (IntPtr g in baking.Result) if (g != IntPtr.Zero) RL.UnloadFontData((GlyphInfo*)g, cps.Length);
            }
            Debug.LogWarning("font: the characters made in the background failed; the atlas keeps what it has");
            foreach (int c in cps) if (!_codepoints.Contains(c)) _missing.Add(c);
            return;
        }
        IntPtr[] glyphs = baking.Result;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Unload();
            _regular = MakeFace(glyphs[0], cps.Length, BaseSize, true);
            _bold = MakeFace(glyphs[1], cps.Length, BaseSize, true);
            _small = MakeFace(glyphs[2], cps.Length, SmallSize, false);
            _smallBold = MakeFace(glyphs[3], cps.Length, SmallSize, false);
        }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        var whole = new HashSet<int>(cps);
        foreach (int c in _codepoints) if (!whole.Contains(c)) _missing.Add(c);
        _codepoints.Clear();
        _codepoints.UnionWith(whole);
        if (_regular is null) UseDefaultFont();
        Version++;
        TextMetrics.Current = this;
    }

    private void UseDefaultFont()
    {
        if (!s_fallbackLogged)
        {
            s_fallbackLogged = true;
            Debug.LogWarning(_regularPath is null
                ? "font: no system font with Korean glyphs found (fc-match sans:lang=ko); using the default font"
                : $"font: could not load '{_regularPath}'; using the default font");
        }
        IsSdf = false;
        // Faces of the other files are of no use without the regular one.
        if (_bold is { ownsFont: true }) RL.UnloadFont(_bold.font);
        if (_small is { ownsFont: true }) RL.UnloadFont(_small.font);
        if (_smallBold is { ownsFont: true }) RL.UnloadFont(_smallBold.font);
        _bold = null;
        _small = null;
        _smallBold = null;
        _regular = FromFont(RL.GetFontDefault(), owns: false);
    }

    /// <summary>
    /// Folder where rasterised glyphs are kept between runs (null: made every time). Only the first start with a
    /// given font and text set pays for the distance fields.
    /// </summary>
    public static string? CacheFolder { get; set; }

    /// <summary>
    /// Called on this thread every few milliseconds while glyphs are rasterised, with the share of slices done
    /// (0..1); a loading screen draws its frames from here.
    /// </summary>
    public static Action<float>? WhileRasterising { get; set; }

    private static int s_slicesQueued;
    private static int s_slicesDone;

    private static void WaitShowingProgress(params Task[] faces)
    {
        Action<float>? show = WhileRasterising;
        if (show is null) return;
        while (!Task.WaitAll(faces, 15))
        {
            int queued = Volatile.Read(ref s_slicesQueued);
            show(queued == 0 ? 0f : Math.Clamp(Volatile.Read(ref s_slicesDone) / (float)queued, 0f, 1f));
        }
        show(1f);
    }

    private static byte[]? ReadFont(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"font: cannot read '{path}': {e.Message}");
            return null;
        }
        if (!IsSfntFile(data))
        {
            // stb_truetype trusts the table directory it is given and reads past the buffer of a broken file.
            Debug.LogWarning($"font: '{path}' is not a TrueType/OpenType font");
            return null;
        }
        return data;
    }

    /// <summary>A single-font TrueType/OpenType file whose table directory lies inside the file.</summary>
    internal static bool IsSfntFile(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = ReadU32(data, 0);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */ or 0x74797031u /* typ1 */)) return false;
        int tables = (data[4] << 8) | data[5];
        if (tables == 0 || 12L + 16L * tables > data.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            long offset = ReadU32(data, entry + 8);
            long length = ReadU32(data, entry + 12);
            if (offset + length > data.Length) return false;
        }
        return true;
    }

    private static uint ReadU32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    /// <summary>
    /// The glyph images of one face, made on workers (no GPU work); zero when there is no font. Distance fields
    /// cost milliseconds a glyph, so the code points are cut into slices rasterised side by side and joined.
    /// </summary>
    private static Task<IntPtr> Rasterise(byte[]? data, int[] cps, int size, bool sdf)
    {
        if (data is null || cps.Length == 0) return Task.FromResult(IntPtr.Zero);
        int slices = Math.Clamp(Environment.ProcessorCount, 1, 16);
        if (!sdf) slices = Math.Min(slices, 4);
        int per = (cps.Length + slices - 1) / slices;
        var parts = new Task<IntPtr>[(cps.Length + per - 1) / per];
        for (int i = 0; i < parts.Length; i++)
        {
            int start = i * per;
            int count = Math.Min(per, cps.Length - start);
            Interlocked.Increment(ref s_slicesQueued);
            parts[i] = Task.Run(() =>
            {
                try { return RasteriseSlice(data, cps, start, count, size, sdf); }
                finally { Interlocked.Increment(ref s_slicesDone); }
            });
        }
        return Task.WhenAll(parts).ContinueWith(done => JoinSlices(parts, cps, per), TaskScheduler.Default);
    }

    private static unsafe IntPtr RasteriseSlice(byte[] data, int[] cps, int start, int count, int size, bool sdf)
    {
        fixed (byte* file = data)
        fixed (int* points = cps)
        {
            return (IntPtr)RL.LoadFontData(file, data.Length, size, points + start, count, sdf ? FontType.Sdf : FontType.Default);
        }
    }

    /// <summary>One glyph array in code-point order; the slices' images move over, their arrays are freed.</summary>
    private static unsafe IntPtr JoinSlices(Task<IntPtr>[] parts, int[] cps, int per)
    {
        bool complete = true;
        foreach (var part in parts) complete &= part.IsCompletedSuccessfully && part.Result != IntPtr.Zero;
        if (!complete)
        {
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i].IsCompletedSuccessfully && parts[i].Result != IntPtr.Zero)
                {
                    RL.UnloadFontData((GlyphInfo*)parts[i].Result, Math.Min(per, cps.Length - i * per));
                }
            }
            return IntPtr.Zero;
        }
        if (parts.Length == 1) return parts[0].Result;
        var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * cps.Length));
        for (int i = 0; i < parts.Length; i++)
        {
            int count = Math.Min(per, cps.Length - i * per);
            Buffer.MemoryCopy((void*)parts[i].Result, all + i * per, (long)sizeof(GlyphInfo) * count, (long)sizeof(GlyphInfo) * count);
            RL.MemFree((void*)parts[i].Result);
        }
        return (IntPtr)all;
    }

    /// <summary>
    /// Packs rasterised glyphs into an atlas texture (GPU thread). The small bitmap faces are mipmapped, since
    /// they are drawn shrunk; distance fields stay sharp when scaled without.
    /// </summary>
    private static unsafe Face? MakeFace(IntPtr glyphPtr, int count, int size, bool sdf)
    {
        var glyphs = (GlyphInfo*)glyphPtr;
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = RL.GenImageFontAtlas(glyphs, &recs, count, size, AtlasPadding, 1);
        // The bitmap faces are drawn shrunk and need mipmaps. Made here on the CPU they take milliseconds; asking
        // a software OpenGL to make them costs a few hundred the first time.
        if (!sdf) RL.ImageMipmaps(ref atlas);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = AtlasPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            RL.UnloadFont(font);
            return null;
        }
        if (sdf)
        {
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            RL.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        var face = FromFont(font, owns: true);
        face.sdf = sdf;
        if (sdf) face.ink = InkBoxes(glyphs, count);
        return face;
    }

    /// <summary>
    /// Each distance-field glyph's texels above <see cref="InkThreshold"/>, grown by what bilinear sampling reaches
    /// (a sample blends the texels within one of it), so a quad cut to the box draws the same pixels.
    /// </summary>
    private static unsafe InkBox[] InkBoxes(GlyphInfo* glyphs, int count)
    {
        var boxes = new InkBox[count];
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            int w = img.Width, h = img.Height;
            var b = new InkBox { x0 = -AtlasPadding, y0 = -AtlasPadding, x1 = w + AtlasPadding, y1 = h + AtlasPadding };
            if (img.Data != null && img.Format == PixelFormat.UncompressedGrayscale && w > 0 && h > 0)
            {
                var px = (byte*)img.Data;
                int minX = w, minY = h, maxX = -1, maxY = -1;
                for (int y = 0; y < h; y++)
                {
                    byte* row = px + y * w;
                    for (int x = 0; x < w; x++)
                    {
                        if (row[x] <= InkThreshold) continue;
                        if (x < minX) minX = x;
                        if (x > maxX) maxX = x;
                        if (y < minY) minY = y;
                        maxY = y;
                    }
                }
                // Nothing to show (a space): an empty box.
                b = maxX < 0
                    ? new InkBox()
                    : new InkBox
                    {
                        x0 = Math.Max(-AtlasPadding, minX - 1),
                        y0 = Math.Max(-AtlasPadding, minY - 1),
                        x1 = Math.Min(w + AtlasPadding, maxX + 2),
                        y1 = Math.Min(h + AtlasPadding, maxY + 2),
                    };
            }
            boxes[i] = b;
        }
        return boxes;
    }

    private static unsafe Face FromFont(Font font, bool owns)
    {
        var face = new Face { font = font, ownsFont = owns, advance = new float[font.GlyphCount] };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            face.index.TryAdd(g.Value, i);
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            // The default bitmap font has no advances of its own; raylib spaces it one texel apart.
            if (!owns && g.AdvanceX == 0) adv += 1f;
            face.advance[i] = adv / font.BaseSize;
        }
        face.fallbackGlyph = face.index.TryGetValue('?', out int q) ? q : 0;
        return face;
    }

    private void Unload()
    {
        if (_regular is { ownsFont: true }) RL.UnloadFont(_regular.font);
        if (_bold is { ownsFont: true }) RL.UnloadFont(_bold.font);
        if (_small is { ownsFont: true }) RL.UnloadFont(_small.font);
        if (_smallBold is { ownsFont: true }) RL.UnloadFont(_smallBold.font);
        _regular = null;
        _bold = null;
        _small = null;
        _smallBold = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_baking is not null) DropBaked();
        Unload();
        if (ReferenceEquals(TextMetrics.Current, this)) TextMetrics.Current = HeadlessFontMetrics.Instance;
    }
}
