using Raylib_cs;
using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.UI;
using Image = Vanebow.Engine.UI.Image;
using Mode = Vanebow.Engine.Raylib.UI.UiBatch.Mode;
using Program = Vanebow.Engine.Raylib.UI.UiBatch.Program;
using Vertex = Vanebow.Engine.Raylib.UI.UiBatch.Vertex;

namespace Vanebow.Engine.Raylib.UI;

/// <summary>
/// Draws the UI over the frame: every enabled canvas's graphics in draw order (sorting order, then hierarchy),
/// images from their cached triangles, texts glyph by glyph from the distance-field atlas (shadow as an offset
/// copy, outline as four diagonal copies, drawn or sampled in one quad), canvas-group alpha applied, masks as scissor
/// rectangles. The frame's vertices go out through one <see cref="UiBatch"/>, a draw per change of texture,
/// clip or program. Call <see cref="Draw"/> once per frame after the 3D pass, between BeginDrawing and
/// EndDrawing. It owns its font atlas, shaders and (unless one is shared with it) its texture cache, and frees
/// them on <see cref="Dispose"/>.
/// </summary>
public sealed class UiRenderer : IDrawPass
{
    /// <summary>Glyph indices of a text for one layout and atlas version.</summary>
    private sealed class TextGlyphs
    {
        public int layoutVersion = -1;
        public int atlasVersion = -1;
        public TextLayout? layout;
        public int[] glyphs = Array.Empty<int>();
    }

    /// <summary>What one pass over a text's glyphs draws.</summary>
    private struct Layer
    {
        public float offsetX, offsetY;
        /// <summary>Half-size of an outline's copies spread (0 for a plain copy).</summary>
        public float spreadX, spreadY;
        public uint color;
        public Mode mode;
        public Program program;
    }

    private readonly FontAtlas _atlas;
    private readonly bool _ownsAtlas;
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly UiBatch _batch;
    private bool _disposed;
    // The frame whose batch Prepare filled and no Draw has issued yet (-1: none), for a window this high.
    private int _preparedFrame = -1;
    private float _preparedHeight;

    /// <summary>
    /// Builds the font atlas from the string table under <see cref="Resources.DataRoot"/> unless one is given.
    /// A shared texture cache (the 3D renderer's) may be passed; otherwise the renderer keeps its own.
    /// </summary>
    public UiRenderer(FontAtlas? atlas = null, GpuTextureCache? textures = null)
        : this(atlas, textures, plainShaderOnly: false)
    {
    }

    /// <param name="plainShaderOnly">Draw with raylib's default shader only, as when the UI shaders do not compile.</param>
    internal UiRenderer(FontAtlas? atlas, GpuTextureCache? textures, bool plainShaderOnly)
    {
        if (atlas is null)
        {
            var table = Path.Combine(Resources.DataRoot, "Json", "DStringTable.json");
            _atlas = FontAtlas.Build(File.Exists(table) ? FontAtlas.ReadTableTexts(table) : new List<string>());
            _ownsAtlas = true;
        }
        else
        {
            _atlas = atlas;
        }
        _textures = textures ?? new GpuTextureCache();
        _ownsTextures = textures is null;
        _batch = new UiBatch(plainShaderOnly);
    }

    public FontAtlas Atlas => _atlas;

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>GPU draw calls the last <see cref="Draw"/> made.</summary>
    public int DrawCalls => _batch.LastDrawCalls;

    /// <summary>Vertices the last <see cref="Draw"/> sent.</summary>
    public int VertexCount => _batch.VertexCount;

    /// <summary>The vertices of the last <see cref="Prepare"/>, in the order they were added.</summary>
    internal ReadOnlySpan<Vertex> LastVertices => _batch.Vertices;

    /// <summary>Let items join an earlier draw of their texture when nothing drawn in between overlaps them.</summary>
    internal bool Reorder
    {
        get => _batch.Reorder;
        set => _batch.Reorder = value;
    }

    /// <summary>
    /// Draw an outline as one quad per glyph that samples the glyph's four offset copies, instead of drawing the
    /// copies. Same picture; it saves fill and blending on a GPU, but under the software rasteriser four cheap
    /// copies in the plain program measured faster than the dearer text program, so it is off.
    /// </summary>
    internal bool OneQuadOutlines { get; set; }

    /// <summary>
    /// Cut distance-field glyph quads to what they can show: the padding round a glyph is most of its quad, and
    /// under a software rasteriser the UI's cost is its pixels (every text layer pays for it again).
    /// </summary>
    internal bool TightGlyphs { get; set; } = true;

    public void Draw()
    {
        if (_disposed) return;
        if (_preparedFrame != Time.frameCount) Prepare();
        _preparedFrame = -1;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _batch.Submit(_preparedHeight);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lays the UI out and fills the batch for this frame's <see cref="Draw"/>.</summary>
    public void Prepare()
    {
        if (_disposed) return;
        // A preparation that fails half-way is not drawn.
        _preparedFrame = -1;
        _atlas.RebuildIfNeeded();
        if (_ownsTextures) _textures.BeginFrame();
        Fill();
        // Characters the atlas did not hold yet (a first start makes most of them in the background) are added
        // now and the frame laid out again, so no frame shows them as '?'.
        if (_atlas.HasMissing && _atlas.RebuildIfNeeded()) Fill();
    }

    private void Fill()
    {
        UiLayout.Build();
        float h = Screen.height;
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, h);
        int drawn = 0;
        _batch.Begin();
        var items = UiLayout.Items;
        for (int i = 0; i < UiLayout.Count; i++)
        {
            ref var item = ref items[i];
            if (!item.visible || item.alpha <= 0f) continue;
            var g = item.graphic;
            if (!g.IsAlive) continue;
            // An empty clip hides the item.
            if (item.clipped && (item.clip.width <= 0f || item.clip.height <= 0f)) continue;
            _batch.SetClip(item.clipped, item.clip);
            var toScreen = item.localToWindow * flip;
            switch (g)
            {
                case Image img:
                    if (DrawImage(img, toScreen, item.alpha)) drawn++;
                    break;
                case Text txt:
                    if (DrawText(txt, item.rect, toScreen, item.alpha)) drawn++;
                    break;
                case RawImage raw:
                    if (DrawRaw(raw, item.rect, toScreen, item.alpha)) drawn++;
                    break;
            }
        }
        DrawnCount = drawn;
        _preparedHeight = h;
        _preparedFrame = Time.frameCount;
    }

    /// <summary>RGBA bytes of a colour with an extra alpha factor, red in the lowest byte.</summary>
    private static uint ToBytes(Color c, float alpha)
    {
        uint r = (uint)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255);
        uint g = (uint)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255);
        uint b = (uint)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255);
        uint a = (uint)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    private static bool Transparent(uint color) => (color >> 24) == 0;

    private static void Put(ref Vertex v, Vector2 p, float u, float t, uint color, Mode mode)
    {
        v.x = p.X;
        v.y = p.Y;
        v.u = u;
        v.v = t;
        v.color = color;
        v.cellU0 = v.cellV0 = v.cellU1 = v.cellV1 = 0f;
        v.offsetU = v.offsetV = 0f;
        v.mode = (float)mode;
    }

    private bool DrawImage(Image img, Matrix3x2 toScreen, float alpha)
    {
        uint col = ToBytes(img.drawColor, alpha);
        if (Transparent(col)) return false;
        uint tex;
        Mode mode;
        var sprite = img.sprite;
        if (sprite is null)
        {
            tex = 0;
            mode = Mode.Solid;
        }
        else if (_textures.TryGet(sprite.texture, out var gpu))
        {
            tex = gpu.Id;
            mode = Mode.Textured;
        }
        else
        {
            return false;
        }
        var mesh = img.mesh;
        int n = mesh.Count / 3 * 3;
        if (n == 0) return false;
        var v = mesh.Vertices;
        var dst = _batch.Add(tex, Program.Plain, n);
        for (int i = 0; i < n; i++)
        {
            ref var src = ref v[i];
            Put(ref dst[i], Vector2.Transform(src.position, toScreen), src.uv.X, src.uv.Y, col, mode);
        }
        return true;
    }

    private bool DrawRaw(RawImage raw, Rect rect, Matrix3x2 toScreen, float alpha)
    {
        uint col = ToBytes(raw.drawColor, alpha);
        if (Transparent(col) || raw.texture is null || !_textures.TryGet(raw.texture, out var gpu)) return false;
        var uv = raw.uvRect;
        var a = Vector2.Transform(new Vector2(rect.xMin, rect.yMin), toScreen);
        var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toScreen);
        var c = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), toScreen);
        var d = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toScreen);
        var dst = _batch.Add(gpu.Id, Program.Plain, 6);
        Put(ref dst[0], a, uv.xMin, uv.yMin, col, Mode.Textured);
        Put(ref dst[1], b, uv.xMax, uv.yMin, col, Mode.Textured);
        Put(ref dst[2], c, uv.xMax, uv.yMax, col, Mode.Textured);
        Put(ref dst[3], a, uv.xMin, uv.yMin, col, Mode.Textured);
        Put(ref dst[4], c, uv.xMax, uv.yMax, col, Mode.Textured);
        Put(ref dst[5], d, uv.xMin, uv.yMax, col, Mode.Textured);
        return true;
    }

    private bool DrawText(Text txt, Rect rect, Matrix3x2 toScreen, float alpha)
    {
        uint main = ToBytes(txt.drawColor, alpha);
        if (Transparent(main) || txt.text.Length == 0) return false;
        var layout = txt.layout;
        if (layout.LineCount == 0 || layout.CodepointCount == 0) return false;
        bool bold = layout.Bold;
        // Pen positions always follow the layout's face; small text draws its glyphs from the bitmap face.
        var face = bold ? _atlas.BoldFace : _atlas.Regular;
        float pixelSize = layout.FontSize * new Vector2(toScreen.M21, toScreen.M22).Length();
        var drawFace = _atlas.DrawFace(bold, pixelSize);
        bool fauxBold = bold && !_atlas.IsBoldFace(drawFace);
        var glyphs = Glyphs(txt, layout, face);
        // Both faces hold the same sorted code points, so glyph indices are shared.

        // Text space: origin at the rect's top-left, y down, in layout units.
        var textToScreen = new Matrix3x2(1f, 0f, 0f, -1f, rect.xMin, rect.yMax) * toScreen;
        if (txt.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic)
        {
            // No italic face: slant the upright glyphs about the rect's middle line.
            textToScreen = new Matrix3x2(1f, 0f, -0.2f, 1f, 0.1f * rect.height, 0f) * textToScreen;
        }
        var glyphMode = drawFace.sdf && _atlas.IsSdf ? Mode.Sdf : Mode.Textured;
        float tintAlpha = txt.drawColor.a * alpha;
        var outline = txt.outlineColor;
        bool quadOutline = outline.a > 0f && _batch.Combined && OneQuadOutlines;
        // An outlined text draws all its layers with the text program: one draw instead of three.
        var program = quadOutline ? Program.Text : Program.Plain;
        // Layers go down one after the other over the whole text (all shadows, then all outlines, then the
        // faces), so a glyph's outline never covers its neighbour's face.
        var shadow = txt.shadowColor;
        if (shadow.a > 0f)
        {
            var d = txt.shadowDistance;
            GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold,
                new Layer { offsetX = d.X, offsetY = -d.Y, color = ToBytes(shadow, tintAlpha), mode = glyphMode, program = program });
        }
        if (outline.a > 0f)
        {
            uint c = ToBytes(outline, tintAlpha);
            var d = txt.outlineDistance;
            float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
            if (quadOutline)
            {
                GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer
                {
                    spreadX = dx, spreadY = dy, color = c,
                    mode = glyphMode == Mode.Sdf ? Mode.SdfOutline : Mode.BitmapOutline, program = program,
                });
            }
            else
            {
                GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer { offsetX = dx, offsetY = dy, color = c, mode = glyphMode });
                GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer { offsetX = -dx, offsetY = dy, color = c, mode = glyphMode });
                GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer { offsetX = dx, offsetY = -dy, color = c, mode = glyphMode });
                GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer { offsetX = -dx, offsetY = -dy, color = c, mode = glyphMode });
            }
        }
        GlyphLayer(layout, face, drawFace, glyphs, textToScreen, fauxBold, new Layer { color = main, mode = glyphMode, program = program });
        return true;
    }

    /// <summary>Glyph indices for the text's code points, cached until the layout or the atlas changes.</summary>
    private int[] Glyphs(Text txt, TextLayout layout, FontAtlas.Face face)
    {
        if (txt.backendCache is not TextGlyphs cache)
        {
            cache = new TextGlyphs();
            txt.backendCache = cache;
        }
        if (cache.layoutVersion != layout.Version || cache.atlasVersion != _atlas.Version || !ReferenceEquals(cache.layout, layout)
            || cache.glyphs.Length < layout.CodepointCount)
        {
            if (cache.glyphs.Length < layout.CodepointCount) cache.glyphs = new int[Math.Max(16, layout.CodepointCount * 2)];
            var cps = layout.Codepoints;
            for (int i = 0; i < layout.CodepointCount; i++) cache.glyphs[i] = _atlas.GlyphIndex(face, cps[i]);
            cache.layoutVersion = layout.Version;
            cache.atlasVersion = _atlas.Version;
            cache.layout = layout;
        }
        return cache.glyphs;
    }

    private unsafe void GlyphLayer(TextLayout layout, FontAtlas.Face face, FontAtlas.Face drawFace, int[] glyphs, Matrix3x2 m,
        bool fauxBold, in Layer layer)
    {
        var font = drawFace.font;
        uint tex = font.Texture.Id;
        float size = layout.FontSize;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        // Texture coordinates per layout unit, to stretch an outline's quad over its copies.
        float du = 1f / (scale * texW), dv = 1f / (scale * texH);
        // Centre the em box in the taller line box.
        float boxOffset = (layout.LineHeight - size) * 0.5f;
        float boldShift = fauxBold ? size * 0.04f : 0f;
        var lines = layout.Lines;
        var cps = layout.Codepoints;
        var ink = TightGlyphs ? drawFace.ink : null;
        for (int li = 0; li < layout.LineCount; li++)
        {
            var line = lines[li];
            float pen = line.x + layer.offsetX;
            float top = line.y + boxOffset + layer.offsetY;
            for (int k = 0; k < line.count; k++)
            {
                int ci = line.start + k;
                int gi = glyphs[ci];
                float adv = face.advance[gi] * size;
                int cp = cps[ci];
                if (cp != ' ' && cp != '\t')
                {
                    var g = font.Glyphs[gi];
                    var rec = font.Recs[gi];
                    FontAtlas.InkBox box = ink is null
                        ? new FontAtlas.InkBox { x0 = -pad, y0 = -pad, x1 = rec.Width + pad, y1 = rec.Height + pad }
                        : ink[gi];
                    if (box.x1 <= box.x0 || box.y1 <= box.y0)
                    {
                        pen += adv;
                        continue;
                    }
                    float x0 = pen + (g.OffsetX + box.x0) * scale;
                    float y0 = top + (g.OffsetY + box.y0) * scale;
                    float w = (box.x1 - box.x0) * scale;
                    float h = (box.y1 - box.y0) * scale;
                    float u0 = (rec.X + box.x0) / texW, v0 = (rec.Y + box.y0) / texH;
                    float u1 = (rec.X + box.x1) / texW, v1 = (rec.Y + box.y1) / texH;
                    // An outline drawn in one quad keeps the whole padded cell as the copies' bounds: cut at the ink,
                    // the jump at its edge would widen the anti-aliasing there.
                    var cell = new Vector4((rec.X - pad) / texW, (rec.Y - pad) / texH,
                        (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                    Quad(m, tex, x0, y0, w, h, u0, v0, u1, v1, cell, du, dv, layer);
                    if (fauxBold) Quad(m, tex, x0 + boldShift, y0, w, h, u0, v0, u1, v1, cell, du, dv, layer);
                }
                pen += adv;
            }
        }
    }

    /// <summary>One glyph quad; an outline's is grown by its spread on every side and remembers the glyph's cell.</summary>
    private void Quad(Matrix3x2 m, uint tex, float x0, float y0, float w, float h, float u0, float v0, float u1, float v1,
        Vector4 cell, float du, float dv, in Layer layer)
    {
        float sx = layer.spreadX, sy = layer.spreadY;
        float ou = sx * du, ov = sy * dv;
        var a = Vector2.Transform(new Vector2(x0 - sx, y0 - sy), m);
        var b = Vector2.Transform(new Vector2(x0 - sx, y0 + h + sy), m);
        var c = Vector2.Transform(new Vector2(x0 + w + sx, y0 + h + sy), m);
        var d = Vector2.Transform(new Vector2(x0 + w + sx, y0 - sy), m);
        float qu0 = u0 - ou, qv0 = v0 - ov, qu1 = u1 + ou, qv1 = v1 + ov;
        var dst = _batch.Add(tex, layer.program, 6);
        Put(ref dst[0], a, qu0, qv0, layer.color, layer.mode);
        Put(ref dst[1], b, qu0, qv1, layer.color, layer.mode);
        Put(ref dst[2], c, qu1, qv1, layer.color, layer.mode);
        Put(ref dst[3], a, qu0, qv0, layer.color, layer.mode);
        Put(ref dst[4], c, qu1, qv1, layer.color, layer.mode);
        Put(ref dst[5], d, qu1, qv0, layer.color, layer.mode);
        if (layer.program != Program.Text) return;
        for (int i = 0; i < 6; i++)
        {
            ref var v = ref dst[i];
            v.cellU0 = cell.X;
            v.cellV0 = cell.Y;
            v.cellU1 = cell.Z;
            v.cellV1 = cell.W;
            v.offsetU = ou;
            v.offsetV = ov;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batch.Dispose();
        if (_ownsTextures) _textures.Dispose();
        if (_ownsAtlas) _atlas.Dispose();
    }
}
