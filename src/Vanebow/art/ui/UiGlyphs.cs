using Vanebow.Engine.UI;

namespace Vanebow.Art.Ui;

/// <summary>The device pictures of the input hints.</summary>
public enum GlyphShape
{
    /// <summary>A keyboard key cap (9-sliced; the key's name is written over it).</summary>
    Key,
    /// <summary>A mouse with its left button lit.</summary>
    Mouse,
    /// <summary>The gamepad's left stick seen from above.</summary>
    Stick,
    /// <summary>A round face button; its letter is written over it.</summary>
    PadA,
    PadB,
    PadY,
    /// <summary>The right trigger, seen from the front.</summary>
    Trigger,
    /// <summary>The small pill of the Start button.</summary>
    PadStart,
}

/// <summary>
/// Key caps, the mouse and gamepad parts of the input hints, painted like the rest of the interface art
/// (ink outline, soft shadow, gloss) and cached per shape.
/// </summary>
public static class UiGlyphs
{
    private static readonly SpriteCache<GlyphShape> Cache = new(EqualityComparer<GlyphShape>.Default);

    public static Sprite Of(GlyphShape shape) => Cache.Get(shape, () =>
    {
        Sprite s = Paint(shape);
        s.name = "Glyph_" + shape;
        return s;
    });

    /// <summary>True when the sprite is 9-sliced and may be stretched to fit its label.</summary>
    public static bool Sliced(GlyphShape shape) => shape is GlyphShape.Key or GlyphShape.PadStart;

    /// <summary>The colour the label over a glyph is written in (clear for the shapes that carry no label).</summary>
    public static Color LabelColor(GlyphShape shape) => shape switch
    {
        GlyphShape.Key => UiPalette.TextDark,
        GlyphShape.PadStart => UiPalette.TextLight,
        GlyphShape.PadA or GlyphShape.PadB or GlyphShape.PadY => Color.White,
        GlyphShape.Trigger => UiPalette.TextLight,
        GlyphShape.Stick => UiPalette.TextLight,
        _ => Color.Clear,
    };

    private static Sprite Paint(GlyphShape shape) => shape switch
    {
        GlyphShape.Key => PaintKey(),
        GlyphShape.Mouse => PaintMouse(),
        GlyphShape.Stick => PaintStick(),
        GlyphShape.PadA => PaintFace(UiPalette.Hex(0x5CC84A), UiPalette.Hex(0x2E8A26)),
        GlyphShape.PadB => PaintFace(UiPalette.Hex(0xF0553C), UiPalette.Hex(0xA8261A)),
        GlyphShape.PadY => PaintFace(UiPalette.Hex(0xFFD03A), UiPalette.Hex(0xC28A12)),
        GlyphShape.Trigger => PaintTrigger(),
        GlyphShape.PadStart => PaintStart(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static Sprite PaintKey()
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        var centre = new Vector2(64f, 68f);
        var half = new Vector2(52f, 48f);
        float Cap(Vector2 q) => Sdf.RoundBox(q, centre, half, 18f);
        float Side(Vector2 q) => Sdf.RoundBox(q, centre - new Vector2(0f, 9f), half, 18f);
        p.Fill(q => Side(q + new Vector2(0f, 4f)), UiPalette.Shadow, 8f);
        p.Fill(q => MathF.Min(Cap(q), Side(q)) - 3f, UiPalette.Ink.WithAlpha(0.9f));
        p.Fill(Side, UiPalette.Hex(0xB9A68A));
        p.FillVertical(Cap, UiPalette.CreamTop, UiPalette.CreamBottom, centre.Y - half.Y, centre.Y + half.Y);
        // The dished top of the key, a shade darker than its rim.
        p.FillVertical(q => Sdf.RoundBox(q, centre + new Vector2(0f, 3f), half - new Vector2(10f, 12f), 12f),
            UiPalette.Hex(0xF6EEDC), UiPalette.Hex(0xFFFFFF), centre.Y - half.Y, centre.Y + half.Y);
        return Sprite.Create(p.ToTexture("UiGlyphKey"), new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), new Vector4(40, 40, 40, 40));
    }

    private static Sprite PaintMouse()
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        var centre = new Vector2(64f, 62f);
        var half = new Vector2(36f, 54f);
        float Body(Vector2 q) => Sdf.RoundBox(q, centre, half, 34f);
        p.Fill(q => Body(q + new Vector2(0f, 5f)), UiPalette.Shadow, 8f);
        p.Fill(q => Body(q) - 3f, UiPalette.Ink.WithAlpha(0.9f));
        p.FillVertical(Body, UiPalette.CreamTop, UiPalette.CreamBottom, centre.Y - half.Y, centre.Y + half.Y);
        // The left button lit in gold: the one that draws.
        float Left(Vector2 q) => Sdf.Intersect(Body(q) + 5f, Sdf.RoundBox(q, new Vector2(44f, 94f), new Vector2(18f, 24f), 4f));
        p.FillVertical(Left, UiPalette.GoldTop, UiPalette.GoldBottom, 70f, 118f);
        // The seam between the buttons and the line under them.
        p.Fill(q => Sdf.Segment(q, new Vector2(64f, 70f), new Vector2(64f, 118f), 2f), UiPalette.Ink.WithAlpha(0.8f));
        p.Fill(q => Sdf.Intersect(Body(q), Sdf.Segment(q, new Vector2(20f, 70f), new Vector2(108f, 70f), 2f)), UiPalette.Ink.WithAlpha(0.8f));
        return Sprite.Create(p.ToTexture("UiGlyphMouse"));
    }

    private static Sprite PaintStick()
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        var c = new Vector2(64f, 64f);
        p.Fill(q => Sdf.Circle(q, c - new Vector2(0f, 5f), 56f), UiPalette.Shadow, 8f);
        p.Fill(q => Sdf.Circle(q, c, 58f), UiPalette.Ink.WithAlpha(0.9f));
        p.FillVertical(q => Sdf.Circle(q, c, 55f), UiPalette.Hex(0x3A3F4A), UiPalette.Hex(0x1E2128), c.Y - 55f, c.Y + 55f);
        // The thumb pad, raised, with its ring of grip.
        p.Fill(q => Sdf.Circle(q, c - new Vector2(0f, 4f), 40f), UiPalette.Hex(0x101217));
        p.FillVertical(q => Sdf.Circle(q, c, 38f), UiPalette.Hex(0x6A7180), UiPalette.Hex(0x454B57), c.Y - 38f, c.Y + 38f);
        p.Fill(q => Sdf.Ring(q, c, 30f, 2f), UiPalette.Hex(0x2A2E36, 0.8f));
        // Arrows round the rim: it tilts every way.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 tip = c + dir * 53f, b = c + dir * 44f;
            Vector2[] tri = { tip, b + side * 6f, b - side * 6f };
            p.Fill(q => Sdf.Polygon(q, tri), UiPalette.TextGold);
        }
        return Sprite.Create(p.ToTexture("UiGlyphStick"));
    }

    private static Sprite PaintFace(Color top, Color bottom)
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        var c = new Vector2(64f, 66f);
        const float r = 52f;
        p.Fill(q => Sdf.Circle(q, c - new Vector2(0f, 7f), r), UiPalette.Shadow, 8f);
        p.Fill(q => MathF.Min(Sdf.Circle(q, c, r), Sdf.Circle(q, c - new Vector2(0f, 6f), r)) - 3f, UiPalette.Ink.WithAlpha(0.9f));
        p.Fill(q => Sdf.Circle(q, c - new Vector2(0f, 6f), r), (bottom * 0.75f).WithAlpha(1f));
        p.FillVertical(q => Sdf.Circle(q, c, r), top, bottom, c.Y - r, c.Y + r);
        p.FillVertical(q => Sdf.Intersect(Sdf.Circle(q, c, r - 7f), Sdf.Circle(q, c + new Vector2(0f, 30f), r - 8f)),
            new Color(1f, 1f, 1f, 0.4f), new Color(1f, 1f, 1f, 0.05f), c.Y, c.Y + r);
        return Sprite.Create(p.ToTexture("UiGlyphFace"));
    }

    private static Sprite PaintTrigger()
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        // A wide, rounded-top shoulder piece, its front face flat.
        var centre = new Vector2(64f, 58f);
        var half = new Vector2(52f, 40f);
        float Body(Vector2 q) => Sdf.RoundBox(q, centre, half, 16f);
        float Top(Vector2 q) => Sdf.RoundBox(q, centre + new Vector2(0f, 26f), new Vector2(half.X, 22f), 22f);
        float Shape(Vector2 q) => Sdf.Union(Body(q), Top(q));
        p.Fill(q => Shape(q + new Vector2(0f, 5f)), UiPalette.Shadow, 8f);
        p.Fill(q => Shape(q) - 3f, UiPalette.Ink.WithAlpha(0.9f));
        p.FillVertical(Shape, UiPalette.Hex(0x5A6070), UiPalette.Hex(0x272B33), centre.Y - half.Y, centre.Y + half.Y + 26f);
        p.FillVertical(q => Sdf.RoundBox(q, centre + new Vector2(0f, 30f), new Vector2(half.X - 10f, 10f), 10f),
            new Color(1f, 1f, 1f, 0.35f), new Color(1f, 1f, 1f, 0.05f), centre.Y + 20f, centre.Y + 40f);
        return Sprite.Create(p.ToTexture("UiGlyphTrigger"));
    }

    private static Sprite PaintStart()
    {
        const int W = 128, H = 128;
        var p = new UiPainter(W, H);
        var centre = new Vector2(64f, 68f);
        var half = new Vector2(52f, 46f);
        float Pill(Vector2 q) => Sdf.RoundBox(q, centre, half, 40f);
        p.Fill(q => Pill(q + new Vector2(0f, 5f)), UiPalette.Shadow, 8f);
        p.Fill(q => Pill(q) - 3f, UiPalette.Ink.WithAlpha(0.9f));
        p.FillVertical(Pill, UiPalette.Hex(0x9AA3B6), UiPalette.Hex(0x525A6C), centre.Y - half.Y, centre.Y + half.Y);
        return Sprite.Create(p.ToTexture("UiGlyphStart"), new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), new Vector4(44, 40, 44, 40));
    }
}
