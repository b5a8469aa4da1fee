/*
 * Turns a UiIcon value into a finished texture by describing the picture as signed distance
 * functions and rasterising them through UiPainter. Paint asks Layers for the stack, maps it from
 * the unit square to pixels, then fills shadow, ink, colour layers and sheen in that order. Layers
 * builds its stacks from inline shapes and from the private shape methods further down; skill
 * icons get their disc and rim from SkillBadge. UiSprites.Icon calls Paint and caches the sprite.
 * The painter may evaluate rows on several threads at once, so a shape must depend on nothing but
 * the point it is given.
 */
using Vanebow.Engine.Rendering;

namespace Vanebow.Art.Ui;

/// <summary>
/// Paints the icons. Every icon is a stack of layers, each a shape in unit coordinates (0..1, Y up) with a
/// vertical gradient; the union of the layers gets one ink outline and one soft drop shadow, so all icons
/// share the same weight and light.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Shape is negative inside and measured in unit lengths, not pixels; Paint does the
    /// conversion. Top and Bottom are the gradient colours at Y 1 and Y 0 of the unit square.
    /// </summary>
    private readonly record struct Layer(Func<Vector2, float> Shape, Color Top, Color Bottom);

    private static Layer L(Func<Vector2, float> shape, Color top, Color bottom) => new(shape, top, bottom);

    private static Layer L(Func<Vector2, float> shape, Color flat) => new(shape, flat, flat);

    private static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>Paints <paramref name="icon"/> into a new square texture of <paramref name="size"/> pixels.</summary>
    public static Texture2D Paint(UiIcon icon, int size)
    {
        // Bottom to top: a later layer covers an earlier one.
        Layer[] layers = Layers(icon);
        var painter = new UiPainter(size, size);
        // The 10% border holds what spills outside the unit square. Below the glyph that is
        // outline 3.5%, shadow shift 3.5% and half the shadow softness 2.5%, so 9.5% of the size.
        // Raising any of these without the margin clips the shadow at the texture edge.
        float margin = size * 0.1f;
        float inner = size - 2f * margin;
        // The 1.5 pixel floor takes over below size 43 and keeps the line visible on small icons.
        // At 128 the outline is 4.48 pixels.
        float outline = MathF.Max(1.5f, size * 0.035f);
        // Maps a pixel into the unit square and scales the distance back to pixels, since the
        // painter's coverage and the outline width are in pixels. At size 128 the margin is 12.8
        // and inner 102.4, so pixel 64 maps to 0.5 and a unit distance of 0.02 becomes about 2
        // pixels.
        float Px(Func<Vector2, float> unit, Vector2 p) => unit((p - new Vector2(margin)) / inner) * inner;
        float Union(Vector2 p)
        {
            // Starts at the neutral value for a minimum; the nearest layer then decides the
            // distance to the whole silhouette.
            float d = float.MaxValue;
            for (int i = 0; i < layers.Length; i++)
            {
                d = MathF.Min(d, Px(layers[i].Shape, p));
            }
            return d;
        }
        // Added to the sample point, not to the shape: each pixel looks at the glyph slightly
        // above it, so the shadow lands below.
        var shadowShift = new Vector2(0f, size * 0.035f);
        painter.Fill(p => Union(p + shadowShift) - outline, UiPalette.Shadow, size * 0.05f);
        // Fills the whole grown silhouette, not a ring. The colour layers cover its inside next,
        // leaving the outline visible round the rim, so this must come before them.
        painter.Fill(p => Union(p) - outline, UiPalette.Ink);
        for (int i = 0; i < layers.Length; i++)
        {
            Layer layer = layers[i];
            // The gradient spans the whole unit square rather than the layer's own height, so a
            // small layer shows a slice of it. The door of Home, from Y 0.06 to 0.32, stays in the
            // lower third, near its bottom colour.
            painter.FillVertical(p => Px(layer.Shape, p), layer.Top, layer.Bottom, margin, size - margin);
        }
        // A soft sheen over the upper half, clipped to the glyph.
        painter.Fill(p => MathF.Max(Union(p) + outline * 0.6f, (size * 0.56f - p.Y)), new Color(1f, 1f, 1f, 0.16f));
        return painter.ToTexture("Icon_" + icon);
    }

    /// <summary>
    /// Gives at least one layer for any value. The union of the layers sets the silhouette, so a
    /// detail that should not alter the outline has to stay inside the shapes beneath it.
    /// </summary>
    private static Layer[] Layers(UiIcon icon)
    {
        Color gt = UiPalette.GoldTop, gb = UiPalette.GoldBottom;
        Color ct = UiPalette.CreamTop, cb = UiPalette.CreamBottom;
        switch (icon)
        {
            case UiIcon.Gold:
                return
                [
                    L(p => Sdf.Circle(p, C, 0.47f), gt, gb),
                    L(p => Sdf.Ring(p, C, 0.34f, 0.05f), UiPalette.GoldDeep),
                    L(p => Sdf.Star(p, C, 0.2f, 0.09f, 5), UiPalette.GoldShine, UiPalette.TrimTop),
                ];
            case UiIcon.Score:
                return
                [
                    L(p => Sdf.Star(p, new Vector2(0.5f, 0.47f), 0.52f, 0.23f, 5), gt, gb),
                    L(p => Sdf.Star(p, new Vector2(0.5f, 0.5f), 0.26f, 0.115f, 5), UiPalette.GoldShine, UiPalette.TrimTop),
                ];
            case UiIcon.Pause:
                return
                [
                    L(p => Sdf.Union(Sdf.RoundBox(p, new Vector2(0.31f, 0.5f), new Vector2(0.11f, 0.36f), 0.05f),
                        Sdf.RoundBox(p, new Vector2(0.69f, 0.5f), new Vector2(0.11f, 0.36f), 0.05f)), ct, cb),
                ];
            case UiIcon.Settings:
                return [L(Gear, ct, cb)];
            case UiIcon.Close:
                return
                [
                    L(p => Sdf.Union(Sdf.Segment(p, new Vector2(0.18f, 0.18f), new Vector2(0.82f, 0.82f), 0.1f),
                        Sdf.Segment(p, new Vector2(0.18f, 0.82f), new Vector2(0.82f, 0.18f), 0.1f)), ct, cb),
                ];
            // The door's lower edge, 0.19 - 0.13, matches that of the house body, 0.31 - 0.25;
            // both are 0.06, so move them together.
            case UiIcon.Home:
                return [L(House, ct, cb), L(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.19f), new Vector2(0.085f, 0.13f), 0.04f), UiPalette.WoodTop, UiPalette.WoodBottom)];
            case UiIcon.Replay:
                return [L(ReplayArrow, ct, cb)];
            case UiIcon.Revive:
                return
                [
                    L(Heart, UiPalette.Hex(0xFF8A8A), UiPalette.Hex(0xD12A3C)),
                    L(p => Cross(p, new Vector2(0.5f, 0.52f), 0.2f, 0.065f), ct, cb),
                ];
            // Subtracting 0.02 from the triangle's distance grows it by that much and rounds its
            // corners. Play and Speaker use the same trick.
            case UiIcon.Video:
                return
                [
                    L(p => Sdf.RoundBox(p, C, new Vector2(0.46f, 0.33f), 0.1f), UiPalette.Hex(0xFF7A66), UiPalette.Hex(0xC52E25)),
                    L(p => Sdf.Polygon(p, [new Vector2(0.4f, 0.31f), new Vector2(0.7f, 0.5f), new Vector2(0.4f, 0.69f)]) - 0.02f, ct, cb),
                ];
            // The three bars stand on one base line: centre Y minus half height is 0.03 for each.
            // Keep that when changing a height.
            case UiIcon.Leaderboard:
                return
                [
                    L(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.3f), new Vector2(0.15f, 0.27f), 0.03f), gt, gb),
                    L(p => Sdf.RoundBox(p, new Vector2(0.19f, 0.2f), new Vector2(0.14f, 0.17f), 0.03f), UiPalette.Hex(0xEEF2F6), UiPalette.Hex(0x9EA8B4)),
                    L(p => Sdf.RoundBox(p, new Vector2(0.81f, 0.16f), new Vector2(0.14f, 0.13f), 0.03f), UiPalette.Hex(0xF2B27A), UiPalette.Hex(0xA8602C)),
                    L(p => Sdf.Star(p, new Vector2(0.5f, 0.78f), 0.17f, 0.075f, 5), gt, gb),
                ];
            case UiIcon.Costume:
                return
                [
                    L(Tunic, UiPalette.Hex(0x97DB6E), UiPalette.Hex(0x3A8638)),
                    L(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.36f), new Vector2(0.2f, 0.045f), 0.02f), UiPalette.WoodTop, UiPalette.WoodBottom),
                    L(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.36f), new Vector2(0.05f, 0.06f), 0.015f), gt, gb),
                ];
            // The string's ends are the ends of the bow's arc: 0.78 + 0.5 * cos 128° is 0.472, and
            // 0.5 ± 0.5 * sin 128° gives 0.894 and 0.106. Changing the arc means recomputing them.
            case UiIcon.Weapon:
                return
                [
                    L(p => Sdf.Segment(p, new Vector2(0.472f, 0.894f), new Vector2(0.472f, 0.106f), 0.022f), ct, cb),
                    L(p => Sdf.Arc(p, new Vector2(0.78f, 0.5f), 0.5f, 0.12f, 128f, 232f), UiPalette.Hex(0xD59656), UiPalette.Hex(0x85501F)),
                    L(p => Sdf.Segment(p, new Vector2(0.1f, 0.5f), new Vector2(0.82f, 0.5f), 0.036f), UiPalette.Hex(0xE8C58F), UiPalette.Hex(0xB88A4E)),
                    L(p => Sdf.Polygon(p, [new Vector2(0.98f, 0.5f), new Vector2(0.8f, 0.62f), new Vector2(0.8f, 0.38f)]), UiPalette.Hex(0xEEF4F8), UiPalette.Hex(0x8E9CAA)),
                    L(Fletching, UiPalette.Hex(0xFF8A70), UiPalette.Hex(0xC73A2A)),
                ];
            case UiIcon.SoundOn:
                return
                [
                    L(Speaker, ct, cb),
                    L(p => Sdf.Union(Sdf.Arc(p, new Vector2(0.5f, 0.5f), 0.2f, 0.075f, -50f, 50f),
                        Sdf.Arc(p, new Vector2(0.5f, 0.5f), 0.35f, 0.075f, -50f, 50f)), ct, cb),
                ];
            case UiIcon.SoundOff:
                return
                [
                    L(Speaker, ct, cb),
                    L(p => Sdf.Union(Sdf.Segment(p, new Vector2(0.64f, 0.36f), new Vector2(0.9f, 0.64f), 0.055f),
                        Sdf.Segment(p, new Vector2(0.64f, 0.64f), new Vector2(0.9f, 0.36f), 0.055f)), UiPalette.Hex(0xFF7A66), UiPalette.Hex(0xC52E25)),
                ];
            case UiIcon.Play:
                return [L(p => Sdf.Polygon(p, [new Vector2(0.26f, 0.14f), new Vector2(0.86f, 0.5f), new Vector2(0.26f, 0.86f)]) - 0.04f, ct, cb)];
            // Has its own outline, with lobes at Y 0.62. The Heart method, with lobes at 0.64,
            // serves Revive, so editing one leaves the other as it is.
            case UiIcon.Heart:
                return
                [
                    L(p => Sdf.Union(Sdf.Union(Sdf.Circle(p, new Vector2(0.31f, 0.62f), 0.22f), Sdf.Circle(p, new Vector2(0.69f, 0.62f), 0.22f)),
                        Sdf.Polygon(p, [new Vector2(0.11f, 0.56f), new Vector2(0.89f, 0.56f), new Vector2(0.5f, 0.1f)])),
                        UiPalette.Hex(0xFF7070), UiPalette.Hex(0xC22A2A)),
                    L(p => Sdf.Circle(p, new Vector2(0.3f, 0.68f), 0.07f), UiPalette.Hex(0xFFC8C8)),
                ];
            case UiIcon.Plus:
                return [L(p => Cross(p, C, 0.4f, 0.12f), ct, cb)];
            // The shackle's arc is centred at Y 0.56, exactly the top of the body (0.33 + 0.23),
            // so its legs end on the body.
            case UiIcon.Lock:
                return
                [
                    L(p => Sdf.Arc(p, new Vector2(0.5f, 0.56f), 0.2f, 0.09f, 0f, 180f), UiPalette.Hex(0xE6ECF2), UiPalette.Hex(0x8C98A6)),
                    L(p => Sdf.Union(Sdf.RoundBox(p, new Vector2(0.5f, 0.33f), new Vector2(0.3f, 0.23f), 0.06f),
                        Sdf.Segment(p, new Vector2(0.3f, 0.56f), new Vector2(0.3f, 0.5f), 0.045f)), gt, gb),
                    L(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.37f), 0.06f),
                        Sdf.RoundBox(p, new Vector2(0.5f, 0.26f), new Vector2(0.025f, 0.08f), 0.02f)), UiPalette.GoldDeep),
                ];
            case UiIcon.Share:
                return
                [
                    L(p => Sdf.Union(Sdf.Segment(p, new Vector2(0.28f, 0.5f), new Vector2(0.72f, 0.78f), 0.045f),
                        Sdf.Segment(p, new Vector2(0.28f, 0.5f), new Vector2(0.72f, 0.22f), 0.045f)), ct, cb),
                    L(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.26f, 0.5f), 0.15f),
                        Sdf.Union(Sdf.Circle(p, new Vector2(0.74f, 0.78f), 0.15f), Sdf.Circle(p, new Vector2(0.74f, 0.22f), 0.15f))), ct, cb),
                ];
            // The number picks the badge colours in UiPalette.Skill and must agree with the id
            // that UiSprites.SkillIconOf maps to the same icon.
            case UiIcon.SkillSlow:
                return SkillBadge(1, Hourglass);
            case UiIcon.SkillStop:
                return SkillBadge(2, Snowflake);
            // Iris and pupil need their own colours, so they are appended after the badge's single
            // cream glyph. The iris radius of 0.12 just fits the eye's half height of 0.13.
            case UiIcon.SkillHawkEye:
                return [.. SkillBadge(3, Eye), L(p => Sdf.Circle(p, C, 0.12f), UiPalette.Hex(0xC96A12), UiPalette.Hex(0x7A3A08)), L(p => Sdf.Circle(p, C, 0.055f), UiPalette.Ink)];
            case UiIcon.SkillReaperSign:
                return SkillBadge(4, Skull);
            case UiIcon.SkillPolymorph:
                return SkillBadge(5, Sparkles);
            case UiIcon.SkillIgnition:
                return [.. SkillBadge(6, Flame), L(InnerFlame, UiPalette.Hex(0xFFFDE8), UiPalette.Hex(0xFFE066))];
            // Catches SkillUnknown and any value without a case, so a new enum member shows a
            // badge instead of throwing. Id 0 selects the palette's grey.
            default:
                return SkillBadge(0, p => Sdf.Star(p, C, 0.28f, 0.12f, 4));
        }
    }

    /// <summary>
    /// The disc of radius 0.48 contains the glyph, so the ink outline follows the disc and the
    /// glyph itself gets none. Keep glyphs within the ring at 0.43.
    /// </summary>
    private static Layer[] SkillBadge(int skillId, Func<Vector2, float> glyph)
    {
        (Color top, Color bottom) = UiPalette.Skill(skillId);
        return
        [
            L(p => Sdf.Circle(p, C, 0.48f), top, bottom),
            L(p => Sdf.Ring(p, C, 0.43f, 0.03f), new Color(1f, 1f, 1f, 0.45f)),
            L(glyph, UiPalette.CreamTop, UiPalette.CreamBottom),
        ];
    }

    /// <summary>
    /// Both sizes are half extents: half 0.4 with thick 0.12 gives arms from 0.1 to 0.9 that are
    /// 0.24 wide.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 c, float half, float thick) =>
        Sdf.Union(Sdf.RoundBox(p, c, new Vector2(half, thick), thick * 0.4f), Sdf.RoundBox(p, c, new Vector2(thick, half), thick * 0.4f));

    private static float Gear(Vector2 p)
    {
        float d = Sdf.Circle(p, C, 0.31f);
        // Eight teeth, 45° apart. Their centres lie at 0.36 and reach 0.1 inwards to 0.26, well
        // inside the 0.31 hub, so no gap opens between them.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            d = Sdf.Union(d, Sdf.RotatedBox(p, C + Sdf.Dir(a) * 0.36f, new Vector2(0.1f, 0.085f), 0.025f, a));
        }
        // The hole belongs to the shape, so the ink grows into it too. At size 128 its radius of
        // about 13.3 pixels keeps a clear centre of roughly 8.8.
        return Sdf.Subtract(d, Sdf.Circle(p, C, 0.13f));
    }

    private static float House(Vector2 p)
    {
        // The roof's base at 0.52 lies below the body's top at 0.56; the overlap hides the seam.
        float roof = Sdf.Polygon(p, [new Vector2(0.5f, 0.93f), new Vector2(0.04f, 0.52f), new Vector2(0.96f, 0.52f)]);
        float body = Sdf.RoundBox(p, new Vector2(0.5f, 0.31f), new Vector2(0.31f, 0.25f), 0.04f);
        float chimney = Sdf.RoundBox(p, new Vector2(0.76f, 0.78f), new Vector2(0.065f, 0.12f), 0.02f);
        return Sdf.Union(Sdf.Union(roof, body), chimney);
    }

    private static float ReplayArrow(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.48f);
        const float r = 0.3f;
        // Running from 40° to 320° leaves an 80° gap on the right, which the arrow head points
        // into.
        float arc = Sdf.Arc(p, c, r, 0.13f, 40f, 320f);
        Vector2 end = c + Sdf.Dir(40f) * r;
        Vector2 radial = Sdf.Dir(40f);
        // The radial direction turned a quarter clockwise, so the head points away from the arc.
        // The arc's end is near (0.73, 0.67) and the tip near (0.86, 0.52).
        var tangent = new Vector2(radial.Y, -radial.X);
        float head = Sdf.Polygon(p, [end + radial * 0.19f, end - radial * 0.19f, end + tangent * 0.2f]);
        return Sdf.Union(arc, head);
    }

    private static float Heart(Vector2 p)
    {
        float lobes = Sdf.Union(Sdf.Circle(p, new Vector2(0.31f, 0.64f), 0.22f), Sdf.Circle(p, new Vector2(0.69f, 0.64f), 0.22f));
        // The lobes meet on the centre line only from Y 0.53 up to 0.75. The triangle's top edge
        // at 0.56 reaches above that lower point and closes the notch between them.
        float tip = Sdf.Polygon(p, [new Vector2(0.115f, 0.56f), new Vector2(0.885f, 0.56f), new Vector2(0.5f, 0.08f)]);
        return Sdf.Union(lobes, tip);
    }

    /// <summary>
    /// Points follow the contour in order and mirror about X 0.5; the last one dips to 0.78 for the
    /// neckline. Move points in pairs to keep the symmetry.
    /// </summary>
    private static float Tunic(Vector2 p) => Sdf.Polygon(p,
    [
        new Vector2(0.34f, 0.9f), new Vector2(0.08f, 0.72f), new Vector2(0.2f, 0.5f), new Vector2(0.3f, 0.57f),
        new Vector2(0.28f, 0.08f), new Vector2(0.72f, 0.08f), new Vector2(0.7f, 0.57f), new Vector2(0.8f, 0.5f),
        new Vector2(0.92f, 0.72f), new Vector2(0.66f, 0.9f), new Vector2(0.5f, 0.78f),
    ]);

    private static float Fletching(Vector2 p) => Sdf.Union(
        Sdf.Polygon(p, [new Vector2(0.12f, 0.5f), new Vector2(0.26f, 0.5f), new Vector2(0.2f, 0.62f), new Vector2(0.06f, 0.62f)]),
        Sdf.Polygon(p, [new Vector2(0.12f, 0.5f), new Vector2(0.26f, 0.5f), new Vector2(0.2f, 0.38f), new Vector2(0.06f, 0.38f)]));

    /// <summary>
    /// The right edge at 0.5 is also the centre of the SoundOn waves.
    /// </summary>
    private static float Speaker(Vector2 p) => Sdf.Polygon(p,
    [
        new Vector2(0.08f, 0.36f), new Vector2(0.26f, 0.36f), new Vector2(0.5f, 0.14f),
        new Vector2(0.5f, 0.86f), new Vector2(0.26f, 0.64f), new Vector2(0.08f, 0.64f),
    ]) - 0.02f;

    private static float Hourglass(Vector2 p)
    {
        float glass = Sdf.Union(
            Sdf.Polygon(p, [new Vector2(0.33f, 0.72f), new Vector2(0.67f, 0.72f), new Vector2(0.53f, 0.5f), new Vector2(0.47f, 0.5f)]),
            Sdf.Polygon(p, [new Vector2(0.33f, 0.28f), new Vector2(0.67f, 0.28f), new Vector2(0.53f, 0.5f), new Vector2(0.47f, 0.5f)]));
        // The caps reach in to 0.715 and 0.285, slightly over the ends of the glass at 0.72 and
        // 0.28, so they join without a gap.
        float caps = Sdf.Union(Sdf.RoundBox(p, new Vector2(0.5f, 0.75f), new Vector2(0.21f, 0.035f), 0.02f),
            Sdf.RoundBox(p, new Vector2(0.5f, 0.25f), new Vector2(0.21f, 0.035f), 0.02f));
        return Sdf.Union(glass, caps);
    }

    private static float Snowflake(Vector2 p)
    {
        float d = float.MaxValue;
        // Three bars through the centre make six arms, because each extends both ways.
        for (int i = 0; i < 3; i++)
        {
            Vector2 dir = Sdf.Dir(90f + i * 60f) * 0.29f;
            d = Sdf.Union(d, Sdf.Segment(p, C - dir, C + dir, 0.035f));
        }
        // Two barbs per arm, starting 0.18 from the centre and turned 40° to either side. They
        // reach about 0.25 along the arm, short of its end at 0.29.
        for (int i = 0; i < 6; i++)
        {
            float a = 90f + i * 60f;
            Vector2 stem = C + Sdf.Dir(a) * 0.18f;
            d = Sdf.Union(d, Sdf.Segment(p, stem, stem + Sdf.Dir(a + 40f) * 0.09f, 0.028f));
            d = Sdf.Union(d, Sdf.Segment(p, stem, stem + Sdf.Dir(a - 40f) * 0.09f, 0.028f));
        }
        return d;
    }

    /// <summary>
    /// The overlap of two large circles makes a lens: Y runs from 0.79 - 0.42 = 0.37 to 0.21 + 0.42
    /// = 0.63, and X from about 0.2 to 0.8.
    /// </summary>
    private static float Eye(Vector2 p) =>
        Sdf.Intersect(Sdf.Circle(p, new Vector2(0.5f, 0.21f), 0.42f), Sdf.Circle(p, new Vector2(0.5f, 0.79f), 0.42f));

    private static float Skull(Vector2 p)
    {
        float head = Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.55f), 0.23f),
            Sdf.RoundBox(p, new Vector2(0.5f, 0.33f), new Vector2(0.13f, 0.09f), 0.03f));
        float eyes = Sdf.Union(Sdf.Circle(p, new Vector2(0.415f, 0.53f), 0.062f), Sdf.Circle(p, new Vector2(0.585f, 0.53f), 0.062f));
        float nose = Sdf.Polygon(p, [new Vector2(0.5f, 0.46f), new Vector2(0.47f, 0.4f), new Vector2(0.53f, 0.4f)]);
        // The slots end at Y 0.24, the same as the jaw's lower edge, so they cut it open at the
        // bottom.
        float teeth = Sdf.Union(Sdf.RoundBox(p, new Vector2(0.45f, 0.29f), new Vector2(0.012f, 0.05f), 0.006f),
            Sdf.RoundBox(p, new Vector2(0.55f, 0.29f), new Vector2(0.012f, 0.05f), 0.006f));
        // The cut-outs show the badge disc beneath instead of ink, since the disc already fills
        // the silhouette there.
        return Sdf.Subtract(Sdf.Subtract(Sdf.Subtract(head, eyes), nose), teeth);
    }

    private static float Sparkles(Vector2 p) => Sdf.Union(
        Sdf.Union(Sdf.Star(p, new Vector2(0.44f, 0.45f), 0.3f, 0.075f, 4), Sdf.Star(p, new Vector2(0.7f, 0.72f), 0.13f, 0.035f, 4)),
        Sdf.Circle(p, new Vector2(0.72f, 0.3f), 0.045f));

    /// <summary>
    /// The polygon's lower corners at X 0.315 and 0.685 lie on the circle at Y 0.4, so round base
    /// and pointed top join smoothly. Changing the radius means moving them.
    /// </summary>
    private static float Flame(Vector2 p) => Sdf.Union(
        Sdf.Circle(p, new Vector2(0.5f, 0.36f), 0.19f),
        Sdf.Polygon(p, [new Vector2(0.315f, 0.4f), new Vector2(0.39f, 0.62f), new Vector2(0.52f, 0.84f), new Vector2(0.6f, 0.66f), new Vector2(0.685f, 0.4f)]));

    /// <summary>
    /// Starts at Y 0.23 against 0.17 for Flame, which leaves a cream rim around the hot core.
    /// </summary>
    private static float InnerFlame(Vector2 p) => Sdf.Union(
        Sdf.Circle(p, new Vector2(0.5f, 0.32f), 0.09f),
        Sdf.Polygon(p, [new Vector2(0.41f, 0.34f), new Vector2(0.5f, 0.58f), new Vector2(0.59f, 0.34f)]));
}
