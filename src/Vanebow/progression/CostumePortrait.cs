/*
 * Paints one square bust sprite for each costume id and keeps it in a cache shared by the callers.
 * For looks the id up and, on a miss, has Paint turn the costume's look into a texture. Paint gets
 * a back-to-front list of coloured distance shapes from Layers, merges them for a common shadow
 * and outline, then fills them one after another. PaintAhead runs the same path from parallel
 * workers, so the painting code keeps its working state in locals and shares just the cache.
 */
using Vanebow.Art;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;

namespace Vanebow.Progression;

/// <summary>
/// The costume tab's portraits: a painted bust of the bowman in each costume (headgear, tunic, trim, cloak,
/// pauldrons), in the outlined style of the game's icons. Used when the resource holder has no icon for a costume.
/// </summary>
public static class CostumePortrait
{
    public const int Size = 160;

    private readonly record struct Layer(Func<Vector2, float> Shape, Color Color);

    /// <summary>
    /// Keyed by costume id, and reached from the parallel workers of PaintAhead as well as from
    /// direct callers of For.
    /// </summary>
    private static readonly SpriteCache<int> s_cache = new();

    /// <summary>The portrait of costume <paramref name="costumeId"/>, painted once.</summary>
    public static Sprite For(int costumeId) => s_cache.Get(costumeId, () =>
    {
        Sprite s = Sprite.Create(Paint(CharacterParts.ForCostume(costumeId)));
        s.name = "CostumePortrait_" + costumeId;
        return s;
    });

    /// <summary>Paints the portraits of costumes 1 to <paramref name="count"/> on the worker pool (a window start).</summary>
    public static Task PaintAhead(int count) => Task.Run(() => Parallel.For(1, count + 1, id => For(id)));


    /// <summary>
    /// Paints in the order shadow, outline, coloured layers; each step covers the one before, so
    /// moving the outline last would hide the bust.
    /// </summary>
    private static Engine.Rendering.Texture2D Paint(CostumeLook look)
    {
        List<Layer> layers = Layers(look);
        var painter = new UiPainter(Size, Size);
        // At 160 pixels the margin is 9.6, the drawing area 140.8 and the outline 4.8, so the
        // outline fits into the margin around shapes that stay within 0..1.
        float margin = Size * 0.06f;
        float inner = Size - 2f * margin;
        float outline = Size * 0.03f;
        // Converts a pixel to unit coordinates, measures there, and scales the distance back to
        // pixels, because the outline is subtracted in pixels. A unit radius of 0.18 becomes about
        // 25.3 pixels.
        float Px(Func<Vector2, float> unit, Vector2 p) => unit((p - new Vector2(margin)) / inner) * inner;
        float Union(Vector2 p)
        {
            // The smallest signed distance is the union of the shapes; starting at the maximum
            // lets the first layer replace it.
            float d = float.MaxValue;
            for (int i = 0; i < layers.Count; i++)
            {
                d = MathF.Min(d, Px(layers[i].Shape, p));
            }
            return d;
        }
        // Sampling 4.8 pixels higher makes the silhouette appear 4.8 pixels lower, which drops the
        // shadow below the bust.
        painter.Fill(p => Union(p + new Vector2(0f, Size * 0.03f)) - outline, UiPalette.Shadow, Size * 0.05f);
        // Subtracting the outline width grows the merged silhouette, so the ink shows around the
        // bust as a whole and not between its layers.
        painter.Fill(p => Union(p) - outline, UiPalette.Ink);
        foreach (Layer layer in layers)
        {
            // The gradient runs over the height of the drawing area, not of the single layer, so a
            // small part shows just its slice and the light matches across the bust.
            Color top = Color.Lerp(layer.Color, Color.White, 0.18f);
            Color bottom = Color.Lerp(layer.Color, Color.Black, 0.18f);
            painter.FillVertical(p => Px(layer.Shape, p), top, bottom, margin, Size - margin);
        }
        return painter.ToTexture("CostumePortrait_" + look.Name);
    }

    // Shapes in unit coordinates (0..1, Y up), painted back to front.
    private static List<Layer> Layers(CostumeLook look)
    {
        var c = new List<Layer>();
        // A costume without a cloak adds no layer. The cloak reaches 0.4 to each side against the
        // tunic's 0.3, so it stays visible behind it.
        if (look.Cloak is Color cloak)
        {
            c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.24f), new Vector2(0.4f, 0.25f), 0.14f), cloak));
        }
        c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.2f), new Vector2(0.3f, 0.22f), 0.13f), look.Tunic));
        c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.13f), new Vector2(0.3f, 0.035f), 0.01f), look.Trim));
        c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.3f), new Vector2(0.04f, 0.12f), 0.02f), look.Trim));
        if (look.Pauldrons)
        {
            c.Add(new(p => Sdf.Circle(p, new Vector2(0.24f, 0.36f), 0.11f), look.ArmorColor));
            c.Add(new(p => Sdf.Circle(p, new Vector2(0.76f, 0.36f), 0.11f), look.ArmorColor));
        }
        // The hair circle tops out at 0.83 and the face at 0.76, which leaves a rim of hair. The
        // crown adds its own hair below.
        if (look.Headgear is Headgear.Headband or Headgear.FeatherCap)
        {
            c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.63f), 0.2f), look.Hair));
        }
        c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.58f), 0.18f), look.Skin));
        Color eye = look.Glow ?? UiPalette.Ink;
        // A headgear value without a case adds nothing and leaves the bare face.
        switch (look.Headgear)
        {
            case Headgear.Headband:
                c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.67f), new Vector2(0.19f, 0.035f), 0.02f), look.HeadColor));
                c.Add(new(p => Sdf.RotatedBox(p, new Vector2(0.74f, 0.6f), new Vector2(0.025f, 0.08f), 0.02f, 25f), look.HeadAccent));
                break;
            case Headgear.FeatherCap:
                // 0.66 - p.Y is negative above y 0.66, so the intersection keeps just the upper
                // part of the circle as the cap.
                c.Add(new(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0.5f, 0.64f), 0.21f), 0.66f - p.Y), look.HeadColor));
                c.Add(new(p => Sdf.RotatedBox(p, new Vector2(0.7f, 0.84f), new Vector2(0.035f, 0.13f), 0.03f, -35f), look.HeadAccent));
                break;
            case Headgear.KnightHelm:
                c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.6f), 0.2f), look.HeadColor));
                c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.58f), new Vector2(0.13f, 0.025f), 0.02f), UiPalette.Ink));
                c.Add(new(p => Sdf.RotatedBox(p, new Vector2(0.5f, 0.86f), new Vector2(0.04f, 0.1f), 0.04f, 0f), look.HeadAccent));
                break;
            case Headgear.Hood:
                // Cutting the smaller circle out leaves a face opening through which the skin
                // painted earlier shows.
                c.Add(new(p => Sdf.Subtract(Sdf.Circle(p, new Vector2(0.5f, 0.61f), 0.23f), Sdf.Circle(p, new Vector2(0.5f, 0.56f), 0.13f)), look.HeadColor));
                c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.52f), new Vector2(0.12f, 0.05f), 0.04f), look.HeadAccent));
                break;
            case Headgear.SageHat:
                if (look.LongRobe)
                {
                    c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.45f), 0.11f), look.Hair));
                }
                c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.71f), new Vector2(0.38f, 0.04f), 0.04f), look.HeadColor));
                c.Add(new(p => Sdf.Polygon(p, [new Vector2(0.32f, 0.72f), new Vector2(0.68f, 0.72f), new Vector2(0.5f, 0.97f)]), look.HeadColor));
                c.Add(new(p => Sdf.RoundBox(p, new Vector2(0.5f, 0.76f), new Vector2(0.15f, 0.025f), 0.01f), look.HeadAccent));
                break;
            case Headgear.Crown:
                // This hair covers the face already in the list, so the next layer paints the skin
                // again, slightly smaller.
                c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.65f), 0.19f), look.Hair));
                c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.57f), 0.17f), look.Skin));
                // Band and spikes are joined into one shape so that they are filled as a single
                // layer.
                c.Add(new(p => Sdf.Union(Sdf.RoundBox(p, new Vector2(0.5f, 0.76f), new Vector2(0.17f, 0.05f), 0.01f),
                    Sdf.Polygon(p, [new Vector2(0.33f, 0.79f), new Vector2(0.67f, 0.79f), new Vector2(0.67f, 0.9f), new Vector2(0.58f, 0.82f),
                        new Vector2(0.5f, 0.93f), new Vector2(0.42f, 0.82f), new Vector2(0.33f, 0.9f)])), look.HeadColor));
                c.Add(new(p => Sdf.Circle(p, new Vector2(0.5f, 0.76f), 0.03f), look.HeadAccent));
                break;
        }
        // The eyes come last so that no headgear, such as the helm with its dark slit, paints over
        // them.
        c.Add(new(p => Sdf.Circle(p, new Vector2(0.44f, 0.56f), 0.022f), eye));
        c.Add(new(p => Sdf.Circle(p, new Vector2(0.56f, 0.56f), 0.022f), eye));
        return c;
    }
}
