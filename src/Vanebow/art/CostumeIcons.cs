/*
 * Paints costume portraits pixel by pixel, without the 3D model. Portrait returns a cached sprite
 * or calls Paint, which walks the pixels and lays shapes over one another from back to front: rim,
 * plate, body, head, headgear, eyes. The shape functions return a signed distance, Cover turns it
 * into an opacity, and Over blends the colour with what is already there. A new shape therefore
 * needs the right place in the order as well as the right position.
 */
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Art;

/// <summary>
/// Portrait badges of the costumes for the costume screens: the bowman's head and shoulders in the
/// costume's colours and headgear on a round plate, painted once per costume with soft edges.
/// </summary>
public static class CostumeIcons
{
    /// <summary>
    /// Side of the square in pixels. Plate units run from −1 to 1, so one unit is 96 pixels, and
    /// Cover scales by that to keep edges about one pixel soft at any Size.
    /// </summary>
    public const int Size = 192;

    /// <summary>
    /// Keyed by the id as given, so 1 and 7 hold separate sprites although they wrap to the same
    /// look. Entries stay for the life of the program.
    /// </summary>
    private static readonly Dictionary<int, Sprite> s_cache = new();

    public static Sprite Portrait(int costumeId)
    {
        if (s_cache.TryGetValue(costumeId, out Sprite? s)) return s;
        s = Sprite.Create(Paint(costumeId));
        s_cache[costumeId] = s;
        return s;
    }

    /// <summary>
    /// Makes a new texture on each call; go through Portrait to reuse one.
    /// </summary>
    public static Texture2D Paint(int costumeId)
    {
        CostumeLook l = CharacterParts.ForCostume(costumeId);
        var tex = new Texture2D(Size, Size) { name = "costume_" + costumeId };
        var px = new Color[Size * Size];
        Color plate = Palette.Shade(l.Trim, -0.35f), rim = Palette.Shade(l.Trim, 0.1f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // u right, v up, both in [-1, 1].
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                // Pixels beyond the rim keep this value, which leaves the corners transparent.
                Color c = Color.Clear;
                float d = MathF.Sqrt(u * u + v * v);
                c = Over(c, rim, Cover(0.98f - d));
                // The plate ends at 0.9 and the rim at 0.98, leaving a ring of about 8 pixels. The
                // plate lightens toward the top.
                c = Over(c, Color.Lerp(plate, Palette.Shade(plate, 0.25f), (v + 1f) * 0.5f), Cover(0.9f - d));
                // Inside the plate: shoulders, neck, head, face, headgear.
                float inPlate = Cover(0.9f - d);
                // Skips the figure outside the plate. Inside, inPlate multiplies the coverages so
                // that wide shapes such as the shoulders are cut off along the plate's edge.
                if (inPlate > 0f)
                {
                    Color body = l.Pauldrons ? l.ArmorColor : l.Tunic;
                    // Adding to v moves a shape down: this ellipse is centred at −0.95 and its top
                    // shows at −0.45.
                    c = Over(c, body, inPlate * Cover(Ellipse(u, v + 0.95f, 0.72f, 0.5f)));
                    c = Over(c, l.Trim, inPlate * Cover(Ellipse(u, v + 0.5f, 0.24f, 0.08f)));
                    if (l.Cloak is Color cloak) c = Over(c, cloak, inPlate * Cover(Ellipse(u - 0.62f, v + 0.8f, 0.18f, 0.35f)));
                    c = Over(c, l.Skin, inPlate * Cover(Ellipse(u, v + 0.38f, 0.12f, 0.14f)));
                    c = Over(c, l.Skin, inPlate * Cover(Ellipse(u, v - 0.02f, 0.36f, 0.38f)));
                    // Comes before the eyes, so they are painted over the helm's slit and the
                    // hood's dark band.
                    c = Headgear(c, l, u, v, inPlate);
                    if (l.Headgear != Vanebow.Art.Headgear.Hood)
                    {
                        foreach (int e in new[] { -1, 1 })
                            c = Over(c, Palette.Eye, inPlate * Cover(Ellipse(u - 0.13f * e, v + 0.02f, 0.045f, 0.065f)));
                        c = Over(c, Palette.Blush, 0.6f * inPlate * Cover(Ellipse(u - 0.22f, v + 0.14f, 0.06f, 0.035f)));
                        c = Over(c, Palette.Blush, 0.6f * inPlate * Cover(Ellipse(u + 0.22f, v + 0.14f, 0.06f, 0.035f)));
                    }
                    else if (l.Glow is Color glow)
                    {
                        foreach (int e in new[] { -1, 1 })
                            c = Over(c, glow, inPlate * Cover(Ellipse(u - 0.13f * e, v + 0.02f, 0.07f, 0.035f)));
                    }
                }
                px[y * Size + x] = c;
            }
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Lays the headgear over c and returns the result; k is the plate coverage, which clips it to
    /// the plate. Multiplying two Covers gives a rectangle, and taking the Min of two distances
    /// gives the area common to both shapes.
    /// </summary>
    private static Color Headgear(Color c, CostumeLook l, float u, float v, float k)
    {
        switch (l.Headgear)
        {
            case Vanebow.Art.Headgear.Headband:
                // The ellipse is cut off below v = 0.12, which leaves hair on the upper head and
                // the face free.
                c = Over(c, l.Hair, k * Cover(MathF.Min(Ellipse(u, v - 0.14f, 0.38f, 0.28f), v - 0.12f) * 1f));
                for (int i = -2; i <= 2; i++) c = Over(c, l.Hair, k * Cover(Tri(u, v, i * 0.13f - 0.07f, 0.3f, i * 0.13f + 0.07f, 0.3f, i * 0.15f, 0.5f)));
                c = Over(c, l.HeadColor, k * Cover(0.05f - MathF.Abs(v - 0.16f)) * Cover(0.37f - MathF.Abs(u)));
                break;
            case Vanebow.Art.Headgear.FeatherCap:
                c = Over(c, l.Hair, k * Cover(MathF.Min(Ellipse(u, v - 0.12f, 0.38f, 0.28f), v - 0.12f)));
                c = Over(c, l.HeadColor, k * Cover(Tri(u, v, -0.44f, 0.18f, 0.46f, 0.22f, -0.05f, 0.7f)));
                // A slanted strip around u = 0.28 + (v − 0.45) × 0.6, limited to v between 0.3 and
                // 0.8.
                c = Over(c, l.HeadAccent, k * Cover(0.03f - MathF.Abs((u - 0.28f) - (v - 0.45f) * 0.6f)) * Cover(0.25f - MathF.Abs(v - 0.55f)));
                break;
            case Vanebow.Art.Headgear.KnightHelm:
                c = Over(c, l.HeadColor, k * Cover(Ellipse(u, v - 0.04f, 0.42f, 0.44f)));
                c = Over(c, Palette.Shade(l.HeadColor, -0.45f), k * Cover(0.05f - MathF.Abs(v - 0.02f)) * Cover(0.3f - MathF.Abs(u)));
                c = Over(c, l.HeadAccent, k * Cover(Ellipse(u, v - 0.55f, 0.09f, 0.14f)));
                break;
            case Vanebow.Art.Headgear.Hood:
                float hood = Ellipse(u, v - 0.06f, 0.46f, 0.5f);
                float face = Ellipse(u, v + 0.02f, 0.27f, 0.22f);
                // Negating face turns it inside out, so the Min leaves the hood with a hole for
                // the face.
                c = Over(c, l.HeadColor, k * Cover(MathF.Min(hood, -face)));
                c = Over(c, Palette.Hex("#140F1A"), k * Cover(face) * Cover(-(v + 0.08f) + 0.2f));
                // The mask covers the face below −0.06 and the dark fill reaches up to 0.12, so a
                // dark band is left between them for the eyes at −0.02.
                c = Over(c, l.HeadAccent, k * Cover(face) * Cover(-(v + 0.06f)));
                break;
            case Vanebow.Art.Headgear.SageHat:
                c = Over(c, l.Hair, k * Cover(Tri(u, v, -0.24f, -0.1f, 0.24f, -0.1f, 0f, -0.62f)));
                c = Over(c, l.HeadColor, k * Cover(Tri(u, v, -0.78f, 0.16f, 0.78f, 0.16f, 0f, 0.72f)));
                c = Over(c, l.HeadAccent, k * Cover(0.04f - MathF.Abs(v - 0.24f)) * Cover(0.42f - MathF.Abs(u)));
                break;
            // Serves the crown, and would also catch any Headgear value without its own case.
            default:
                c = Over(c, l.Hair, k * Cover(MathF.Min(Ellipse(u, v - 0.12f, 0.38f, 0.28f), v - 0.12f)));
                c = Over(c, l.Hair, k * Cover(Ellipse(u, v + 0.3f, 0.2f, 0.1f)));
                c = Over(c, l.HeadColor, k * Cover(0.06f - MathF.Abs(v - 0.28f)) * Cover(0.34f - MathF.Abs(u)));
                for (int i = -2; i <= 2; i++) c = Over(c, l.HeadColor, k * Cover(Tri(u, v, i * 0.14f - 0.06f, 0.32f, i * 0.14f + 0.06f, 0.32f, i * 0.14f, 0.5f)));
                c = Over(c, l.HeadAccent, k * Cover(Ellipse(u, v - 0.28f, 0.05f, 0.04f)));
                break;
        }
        return c;
    }

    // Signed distances in plate units, positive inside; Cover turns them into soft coverage.
    private static float Cover(float inside) => Math.Clamp(inside * Size * 0.5f + 0.5f, 0f, 1f);

    /// <summary>
    /// Scales the normalised radius by the shorter half-axis. That is exact for circles and an
    /// estimate otherwise, with edges a little softer along the longer axis. Both radii must be
    /// above zero.
    /// </summary>
    private static float Ellipse(float u, float v, float rx, float ry)
    {
        float k = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
        return (1f - k) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// Distance to the nearest edge, positive inside. For the sage's hat at (0, 0.26) the base edge
    /// is 0.1 away and the sides are further, so the result is 0.1.
    /// </summary>
    private static float Tri(float u, float v, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // Signed distance to the line through two corners, positive on its right-hand side. The
        // corners must differ, since len is a divisor.
        float Edge(float x0, float y0, float x1, float y1)
        {
            float ex = x1 - x0, ey = y1 - y0, len = MathF.Sqrt(ex * ex + ey * ey);
            return ((u - x0) * ey - (v - y0) * ex) / len;
        }
        float e0 = Edge(ax, ay, bx, by), e1 = Edge(bx, by, cx, cy), e2 = Edge(cx, cy, ax, ay);
        // Either winding: inside when all edges agree.
        float inA = MathF.Min(e0, MathF.Min(e1, e2)), inB = MathF.Min(-e0, MathF.Min(-e1, -e2));
        return MathF.Max(inA, inB);
    }

    /// <summary>
    /// Blends with alpha that is not premultiplied, hence the division by outA. Half coverage over
    /// clear gives alpha 0.5 with the full colour of over, so soft edges do not darken.
    /// </summary>
    private static Color Over(Color under, Color over, float a)
    {
        if (a <= 0f) return under;
        a = Math.Clamp(a * over.a, 0f, 1f);
        float outA = a + under.a * (1f - a);
        // Reached with zero when a transparent colour lies over a clear pixel; the division below
        // would have no valid result.
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (over.r * a + under.r * under.a * (1f - a)) / outA,
            (over.g * a + under.g * under.a * (1f - a)) / outA,
            (over.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }
}
