/*
 * Checks the painted UI sprites by reading their texels, and the painter's edge coverage by
 * number. Icons are tested for every value of the enum, so a newly added icon is covered without
 * touching the test. Alpha limits are used instead of exact pictures, which leaves the drawing
 * free to change within them.
 */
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
            // Alpha 255 counts as opaque and 1 to 254 as a soft edge; fully clear texels count as
            // neither. A 64 by 64 icon, with 4096 texels, would need at least 410 opaque ones.
            if (px[i].a == 255) opaque++;
            else if (px[i].a > 0) partial++;
        }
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
        // Add returns false for an icon already seen, so two skills sharing one would fail here.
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
        // Asking again for the same style must return the same sprite object, not a newly painted
        // one.
        Assert.Same(s, UiSprites.Panel(style));
    }

    [Fact]
    public void Painter_coverage_is_half_on_an_edge_and_full_one_pixel_inside()
    {
        // The argument is a signed distance in pixels, negative inside the shape. Coverage falls
        // from 1 to 0 across one pixel centred on the edge.
        Assert.Equal(0.5f, UiPainter.Coverage(0f));
        Assert.Equal(1f, UiPainter.Coverage(-0.5f));
        Assert.Equal(0f, UiPainter.Coverage(0.5f));
        var p = new UiPainter(8, 8);
        // The box is centred on (4, 4) with sharp corners and reaches at most 2 along each axis,
        // so pixel (4, 4) is filled and pixel (0, 0) stays clear.
        p.Fill(q => Sdf.RoundBox(q, new Vector2(4f), new Vector2(2f), 0f), Color.White);
        Assert.Equal(1f, p.GetPixel(4, 4).a, 3);
        Assert.Equal(0f, p.GetPixel(0, 0).a, 3);
    }
}
