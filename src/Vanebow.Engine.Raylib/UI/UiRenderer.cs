using Raylib_cs;
using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Image = Vanebow.Engine.UI.Image;

namespace Vanebow.Engine.Raylib.UI;

/// <summary>
/// Draws the UI over the frame: every enabled canvas's graphics in draw order (sorting order, then hierarchy),
/// images from their cached triangles, texts glyph by glyph from the distance-field atlas (outline and shadow as
/// offset copies), canvas-group alpha applied, masks as scissor rectangles. Call <see cref="Draw"/> once per
/// frame after the 3D pass, between BeginDrawing and EndDrawing. It owns its font atlas, shader and (unless one
/// is shared with it) its texture cache, and frees them on <see cref="Dispose"/>.
/// </summary>
public sealed class UiRenderer : IDrawPass
{
    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = clamp(fwidth(d) * 0.7, 0.004, 0.25);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    /// <summary>Glyph indices of a text for one layout and atlas version.</summary>
    private sealed class TextGlyphs
    {
        public int layoutVersion = -1;
        public int atlasVersion = -1;
        public TextLayout? layout;
        public int[] glyphs = Array.Empty<int>();
    }

    private readonly FontAtlas _atlas;
    private readonly bool _ownsAtlas;
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly Shader _sdf;
    private readonly bool _sdfValid;
    private bool _shaderOn;
    private bool _scissorOn;
    private Rect _scissor;
    private bool _disposed;

    /// <summary>
    /// Builds the font atlas from the string table under <see cref="Resources.DataRoot"/> unless one is given.
    /// A shared texture cache (the 3D renderer's) may be passed; otherwise the renderer keeps its own.
    /// </summary>
    public UiRenderer(FontAtlas? atlas = null, GpuTextureCache? textures = null)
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
        _sdf = LoadSdfShader();
        _sdfValid = RL.IsShaderValid(_sdf);
        if (!_sdfValid) Debug.LogWarning("ui: the text shader did not compile; texts use the plain font shader");
    }

    public FontAtlas Atlas => _atlas;

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int DrawnCount { get; private set; }

    private static unsafe Shader LoadSdfShader()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(SdfFragment + "\0");
        fixed (byte* fs = bytes) return RL.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    public void Draw()
    {
        if (_disposed) return;
        _atlas.RebuildIfNeeded();
        if (_ownsTextures) _textures.BeginFrame();
        UiLayout.Build();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        float h = Screen.height;
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, h);
        int drawn = 0;
        var items = UiLayout.Items;
        for (int i = 0; i < UiLayout.Count; i++)
        {
            ref var item = ref items[i];
            if (!item.visible || item.alpha <= 0f) continue;
            var g = item.graphic;
            if (!g.IsAlive) continue;
            if (!SetClip(item.clipped, item.clip, h)) continue;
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
        ShaderOff();
        if (_scissorOn)
        {
            RL.EndScissorMode();
            _scissorOn = false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawnCount = drawn;
    }

    /// <summary>Switches the scissor to the item's clip; false when the clip is empty (nothing to draw).</summary>
    private bool SetClip(bool clipped, Rect clip, float screenHeight)
    {
        if (!clipped)
        {
            if (_scissorOn)
            {
                RL.EndScissorMode();
                _scissorOn = false;
            }
            return true;
        }
        if (clip.width <= 0f || clip.height <= 0f) return false;
        if (_scissorOn && clip == _scissor) return true;
        int x0 = (int)MathF.Floor(clip.xMin), x1 = (int)MathF.Ceiling(clip.xMax);
        int top = (int)MathF.Floor(screenHeight - clip.yMax), bottom = (int)MathF.Ceiling(screenHeight - clip.yMin);
        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        _scissorOn = true;
        _scissor = clip;
        return true;
    }

    private void ShaderOn()
    {
        if (_shaderOn || !_sdfValid || !_atlas.IsSdf) return;
        RL.BeginShaderMode(_sdf);
        _shaderOn = true;
    }

    private void ShaderOff()
    {
        if (!_shaderOn) return;
        RL.EndShaderMode();
        _shaderOn = false;
    }

    private static RlColor ToBytes(Color c, float alpha) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    private bool DrawImage(Image img, Matrix3x2 toScreen, float alpha)
    {
        var col = ToBytes(img.drawColor, alpha);
        if (col.A == 0) return false;
        uint tex;
        var sprite = img.sprite;
        if (sprite is null) tex = Rlgl.GetTextureIdDefault();
        else if (_textures.TryGet(sprite.texture, out var gpu)) tex = gpu.Id;
        else return false;
        var mesh = img.mesh;
        if (mesh.Count == 0) return false;
        ShaderOff();
        var v = mesh.Vertices;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            // Triangles go out as quads with a repeated corner: the whole UI stays in one draw mode, and a
            // mode change would reset the batch's texture.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = 0; k < 4; k++)
            {
                ref var vert = ref v[i + Math.Min(k, 2)];
                var p = Vector2.Transform(vert.position, toScreen);
                Rlgl.TexCoord2f(vert.uv.X, vert.uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        return true;
    }

    private bool DrawRaw(RawImage raw, Rect rect, Matrix3x2 toScreen, float alpha)
    {
        var col = ToBytes(raw.drawColor, alpha);
        if (col.A == 0 || raw.texture is null || !_textures.TryGet(raw.texture, out var gpu)) return false;
        ShaderOff();
        var uv = raw.uvRect;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corner(rect.xMin, rect.yMin, uv.xMin, uv.yMin, toScreen);
        Corner(rect.xMax, rect.yMin, uv.xMax, uv.yMin, toScreen);
        Corner(rect.xMax, rect.yMax, uv.xMax, uv.yMax, toScreen);
        Corner(rect.xMin, rect.yMax, uv.xMin, uv.yMax, toScreen);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static void Corner(float x, float y, float u, float v, Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private bool DrawText(Text txt, Rect rect, Matrix3x2 toScreen, float alpha)
    {
        var main = ToBytes(txt.drawColor, alpha);
        if (main.A == 0 || txt.text.Length == 0) return false;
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
        if (drawFace.sdf) ShaderOn();
        else ShaderOff();
        float tintAlpha = txt.drawColor.a * alpha;
        var shadow = txt.shadowColor;
        if (shadow.a > 0f)
        {
            var c = ToBytes(shadow, tintAlpha);
            var d = txt.shadowDistance;
            Glyphs(layout, face, drawFace, glyphs, textToScreen, d.X, -d.Y, c, fauxBold);
        }
        var outline = txt.outlineColor;
        if (outline.a > 0f)
        {
            var c = ToBytes(outline, tintAlpha);
            var d = txt.outlineDistance;
            float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
            Glyphs(layout, face, drawFace, glyphs, textToScreen, dx, dy, c, fauxBold);
            Glyphs(layout, face, drawFace, glyphs, textToScreen, -dx, dy, c, fauxBold);
            Glyphs(layout, face, drawFace, glyphs, textToScreen, dx, -dy, c, fauxBold);
            Glyphs(layout, face, drawFace, glyphs, textToScreen, -dx, -dy, c, fauxBold);
        }
        Glyphs(layout, face, drawFace, glyphs, textToScreen, 0f, 0f, main, fauxBold);
        Rlgl.SetTexture(0);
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

    private static unsafe void Glyphs(TextLayout layout, FontAtlas.Face face, FontAtlas.Face drawFace, int[] glyphs, Matrix3x2 m,
        float ox, float oy, RlColor col, bool fauxBold)
    {
        var font = drawFace.font;
        uint tex = font.Texture.Id;
        float size = layout.FontSize;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        // Centre the em box in the taller line box.
        float boxOffset = (layout.LineHeight - size) * 0.5f;
        float boldShift = fauxBold ? size * 0.04f : 0f;
        var lines = layout.Lines;
        var cps = layout.Codepoints;
        for (int li = 0; li < layout.LineCount; li++)
        {
            var line = lines[li];
            float pen = line.x + ox;
            float top = line.y + boxOffset + oy;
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
                    float x0 = pen + (g.OffsetX - pad) * scale;
                    float y0 = top + (g.OffsetY - pad) * scale;
                    float w = (rec.Width + 2f * pad) * scale;
                    float h = (rec.Height + 2f * pad) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Quad(m, tex, x0, y0, w, h, u0, v0, u1, v1, col);
                    if (fauxBold) Quad(m, tex, x0 + boldShift, y0, w, h, u0, v0, u1, v1, col);
                }
                pen += adv;
            }
        }
    }

    private static void Quad(Matrix3x2 m, uint tex, float x0, float y0, float w, float h, float u0, float v0, float u1, float v1, RlColor col)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x0, y0 + h), m);
        var c = Vector2.Transform(new Vector2(x0 + w, y0 + h), m);
        var d = Vector2.Transform(new Vector2(x0 + w, y0), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_sdfValid) RL.UnloadShader(_sdf);
        if (_ownsTextures) _textures.Dispose();
        if (_ownsAtlas) _atlas.Dispose();
    }
}
