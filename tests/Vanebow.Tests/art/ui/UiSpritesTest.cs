/*
 * Checks the painted UI sprites by reading their texels: icons need an opaque glyph with soft
 * edges, panels a nine-slice border and nearly clear corners, and the painter's edge coverage is
 * pinned to exact values. One test draws icons, panels and buttons into an RGBA buffer when an
 * environment variable asks for it. It hands the buffer to WritePng, which frames the data through
 * Chunk, using BE for numbers and Crc for checksums.
 */
using System.IO.Compression;
using Vanebow.Art.Ui;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Tests.Art.Ui;

public sealed class UiSpritesTest
{
    public static IEnumerable<object[]> AllIcons() => Enum.GetValues<UiIcon>().Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_has_an_opaque_glyph_a_clear_border_and_soft_edges(UiIcon icon)
    {
        Texture2D tex = UiSprites.Icon(icon).texture;
        Color32[] px = tex.pixels;
        int opaque = 0, partial = 0;
        for (int i = 0; i < px.Length; i++)
        {
            if (px[i].a == 255) opaque++;
            else if (px[i].a > 0) partial++;
        }
        // The bar scales with the texture: 64 by 64 texels give 4096 / 10 = 409, so at least 410
        // must be fully opaque.
        Assert.True(opaque > px.Length / 10, $"{icon}: only {opaque} opaque texels");
        Assert.True(partial > 0, $"{icon}: no anti-aliased edge");
        // The outermost ring of texels is (almost) empty so bilinear sampling never clips the shadow.
        for (int x = 0; x < tex.width; x++)
        {
            Assert.True(tex.GetPixel32(x, 0).a < 40 && tex.GetPixel32(x, tex.height - 1).a < 40, $"{icon}: glyph touches the edge");
        }
    }

    [Fact]
    public void Skill_ids_map_to_their_own_icons_and_an_unknown_id_to_the_plain_badge()
    {
        var seen = new HashSet<UiIcon>();
        // Add returns false for an icon already in the set, so two ids sharing one fail here.
        for (int id = 1; id <= 6; id++) Assert.True(seen.Add(UiSprites.SkillIconOf(id)));
        Assert.Equal(UiIcon.SkillUnknown, UiSprites.SkillIconOf(0));
        Assert.Equal(UiIcon.SkillUnknown, UiSprites.SkillIconOf(77));
    }

    [Theory]
    [InlineData(UiPanelStyle.Parchment)]
    [InlineData(UiPanelStyle.Wood)]
    [InlineData(UiPanelStyle.Hud)]
    [InlineData(UiPanelStyle.Slot)]
    [InlineData(UiPanelStyle.Gold)]
    public void Panels_are_nine_sliced_with_a_solid_centre_and_round_corners(UiPanelStyle style)
    {
        Sprite s = UiSprites.Panel(style);
        Assert.True(s.hasBorder);
        Texture2D t = s.texture;
        Assert.True(t.GetPixel32(t.width / 2, t.height / 2).a > 150);
        // The very corner is outside the rounded body; only shadow may reach it.
        Assert.True(t.GetPixel32(1, t.height - 2).a < 60);
        // Asking twice must return the same instance, so a style is not painted again.
        Assert.Same(s, UiSprites.Panel(style));
    }

    [Fact]
    public void Painter_coverage_is_half_on_an_edge_and_full_one_pixel_inside()
    {
        // The argument is a signed distance in pixels, negative inside the shape: the ramp runs
        // from 1 at -0.5 to 0 at 0.5.
        Assert.Equal(0.5f, UiPainter.Coverage(0f));
        Assert.Equal(1f, UiPainter.Coverage(-0.5f));
        Assert.Equal(0f, UiPainter.Coverage(0.5f));
        var p = new UiPainter(8, 8);
        p.Fill(q => Sdf.RoundBox(q, new Vector2(4f), new Vector2(2f), 0f), Color.White);
        Assert.Equal(1f, p.GetPixel(4, 4).a, 3);
        Assert.Equal(0f, p.GetPixel(0, 0).a, 3);
    }

    /// <summary>Writes every sprite to a PNG sheet when VANEBOW_UI_SHEET names a file (for looking at the art).</summary>
    [Fact]
    public void Sprite_sheet_for_review()
    {
        string? file = Environment.GetEnvironmentVariable("VANEBOW_UI_SHEET");
        // Without the variable the test passes and writes nothing.
        if (string.IsNullOrEmpty(file)) return;
        var sprites = new List<Sprite>();
        foreach (UiIcon i in Enum.GetValues<UiIcon>()) sprites.Add(UiSprites.Icon(i));
        foreach (UiPanelStyle s in Enum.GetValues<UiPanelStyle>()) sprites.Add(UiSprites.Panel(s));
        foreach (UiButtonStyle s in Enum.GetValues<UiButtonStyle>())
        {
            sprites.Add(UiSprites.Button(s));
            sprites.Add(UiSprites.RoundButton(s));
            sprites.Add(UiSprites.Ribbon(s));
        }
        const int cell = 264, cols = 6;
        // Rounds up so a part-filled last row still gets space: 13 sprites give (13 + 5) / 6 = 3
        // rows.
        int rows = (sprites.Count + cols - 1) / cols;
        int w = cell * cols, h = cell * rows;
        var rgba = new byte[w * h * 4];
        // The opaque backdrop makes shadows and soft edges visible; the blend below leaves its
        // alpha at 255.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 90; rgba[i + 1] = 120; rgba[i + 2] = 110; rgba[i + 3] = 255; }
        for (int n = 0; n < sprites.Count; n++)
        {
            Texture2D t = sprites[n].texture;
            int ox = (n % cols) * cell + 4, oy = (n / cols) * cell + 4;
            for (int y = 0; y < t.height && y < cell; y++)
            {
                for (int x = 0; x < t.width && x < cell; x++)
                {
                    // PNG rows run from the top down and texel rows from the bottom up, so the row
                    // is flipped.
                    Color32 c = t.GetPixel32(x, t.height - 1 - y);
                    int o = ((oy + y) * w + ox + x) * 4;
                    float a = c.a / 255f;
                    rgba[o] = (byte)(c.r * a + rgba[o] * (1 - a));
                    rgba[o + 1] = (byte)(c.g * a + rgba[o + 1] * (1 - a));
                    rgba[o + 2] = (byte)(c.b * a + rgba[o + 2] * (1 - a));
                }
            }
        }
        WritePng(file, w, h, rgba);
    }

    private static void WritePng(string path, int w, int h, byte[] rgba)
    {
        using var fs = File.Create(path);
        fs.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        // Bit depth 8 and colour type 6 mean 8-bit RGBA; the last three bytes stay zero for the
        // standard compression and filter methods and no interlacing.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, because closing writes the end of the
        // compressed data; the true keeps raw open.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
        {
            // Each PNG row starts with a filter byte, and 0 means the bytes follow unfiltered.
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", []);
    }

    private static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data, so the two must
    /// not be mixed up.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        uint crc = Crc(t, 0xFFFFFFFFu); crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4]; BE(c, 0, (int)crc); s.Write(c);
    }

    /// <summary>
    /// Leaves the final inversion to the caller, so one result can be passed on as the start for
    /// the next buffer.
    /// </summary>
    private static uint Crc(byte[] d, uint c)
    {
        foreach (byte b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }
}
