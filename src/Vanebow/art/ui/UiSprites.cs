using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Art.Ui;

/// <summary>
/// The game's UI sprites, painted on first use and shared by every screen: 9-sliced panels and buttons with
/// soft shadows, round icon buttons, the dimming layer, gradients, glows and the icons. Texel sizes match the
/// 1920-unit layout (one texel per layout unit at the slice borders).
/// </summary>
public static class UiSprites
{
    public const int IconSize = 128;

    private static readonly SpriteCache<string> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Paints every sprite of the fixed sets (icons, panels, buttons, ribbons, shapes) on the worker pool, so a
    /// window start builds its screens from ready textures. Screens asking for one first wait for it.
    /// </summary>
    public static Task PaintAhead() => Task.Run(() =>
    {
        var jobs = new List<Action>
        {
            () => _ = White, () => _ = Disc, () => _ = Glow, () => _ = Bar,
        };
        foreach (UiIcon icon in Enum.GetValues<UiIcon>()) jobs.Add(() => Icon(icon));
        foreach (UiPanelStyle style in Enum.GetValues<UiPanelStyle>()) jobs.Add(() => Panel(style));
        foreach (UiButtonStyle style in Enum.GetValues<UiButtonStyle>())
        {
            jobs.Add(() => Button(style));
            jobs.Add(() => RoundButton(style));
            jobs.Add(() => Ribbon(style));
        }
        Parallel.ForEach(jobs, job => job());
    });

    /// <summary>A plain white sprite: tinted by the image colour (dimming layer, bars, flat fills).</summary>
    public static Sprite White => Get("White", static () =>
    {
        var tex = new Texture2D(4, 4) { name = "UiWhite" };
        tex.SetPixels(0, 0, 4, 4, Color.White);
        tex.Apply();
        return Sprite.Create(tex);
    });

    /// <summary>The sprite of the dimming layer behind windows (white; tint it with <see cref="UiPalette.Dim"/>).</summary>
    public static Sprite Dim => White;

    public static Sprite Icon(UiIcon icon) => Get("Icon_" + icon, () => Sprite.Create(UiIcons.Paint(icon, IconSize)));

    /// <summary>The badge icon of a skill part by its id in the skill-parts table.</summary>
    public static Sprite SkillIcon(int skillId) => Icon(SkillIconOf(skillId));

    public static UiIcon SkillIconOf(int skillId) => skillId switch
    {
        1 => UiIcon.SkillSlow,
        2 => UiIcon.SkillStop,
        3 => UiIcon.SkillHawkEye,
        4 => UiIcon.SkillReaperSign,
        5 => UiIcon.SkillPolymorph,
        6 => UiIcon.SkillIgnition,
        _ => UiIcon.SkillUnknown,
    };

    /// <summary>A 9-sliced rounded panel with rim and soft shadow.</summary>
    public static Sprite Panel(UiPanelStyle style) => Get("Panel_" + style, () => PaintPanel(style));

    /// <summary>A 9-sliced pill button face with a lip below and a gloss on top.</summary>
    public static Sprite Button(UiButtonStyle style) => Get("Button_" + style, () => PaintButton(style));

    /// <summary>A round button face for icon buttons (not sliced).</summary>
    public static Sprite RoundButton(UiButtonStyle style) => Get("Round_" + style, () => PaintRoundButton(style));

    /// <summary>A filled disc (radial fills of cool-downs, dots).</summary>
    public static Sprite Disc => Get("Disc", static () =>
    {
        var p = new UiPainter(128, 128);
        p.Fill(q => Sdf.Circle(q, new Vector2(64f), 62f), Color.White);
        return Sprite.Create(p.ToTexture("UiDisc"));
    });

    /// <summary>A soft radial glow, white at the centre fading out.</summary>
    public static Sprite Glow => Get("Glow", static () =>
    {
        var p = new UiPainter(128, 128);
        p.Fill(q => Sdf.Circle(q, new Vector2(64f), 8f), Color.White, 112f);
        return Sprite.Create(p.ToTexture("UiGlow"));
    });

    /// <summary>
    /// White at one edge (0 left, 1 right, 2 bottom, 3 top) fading to clear across: four of them along the
    /// window's sides make a flash round its rim without covering (and blending) the middle.
    /// </summary>
    public static Sprite EdgeFade(int side) => Get("EdgeFade" + side, () =>
    {
        const int N = 64;
        bool across = side < 2;
        var tex = new Texture2D(across ? N : 4, across ? 4 : N) { name = "UiEdgeFade" };
        for (int i = 0; i < N; i++)
        {
            // i counts from the edge inwards.
            float a = 1f - i / (N - 1f);
            var c = new Color(1f, 1f, 1f, a * a);
            int at = side is 0 or 2 ? i : N - 1 - i;
            if (across) tex.SetPixels(at, 0, 1, 4, c);
            else tex.SetPixels(0, at, 4, 1, c);
        }
        tex.Apply();
        return Sprite.Create(tex);
    });

    /// <summary>
    /// The focus ring of the keys and the pad: a gold band with a dark edge and a soft warm glow around it,
    /// rounded like the pill buttons and 9-sliced, so it fits any button it surrounds.
    /// </summary>
    public static Sprite FocusRing => Get("FocusRing", static () =>
    {
        const int S = 128;
        var p = new UiPainter(S, S);
        var centre = new Vector2(S * 0.5f, S * 0.5f);
        var half = new Vector2(S * 0.5f - 16f, S * 0.5f - 16f);
        float Edge(Vector2 q) => MathF.Abs(Sdf.RoundBox(q, centre, half, 34f));
        p.Fill(q => Edge(q) - 10f, UiPalette.Hex(0xFF9A1A).WithAlpha(0.7f), 14f);
        p.Fill(q => Edge(q) - 10f, UiPalette.Ink.WithAlpha(0.9f));
        p.FillVertical(q => Edge(q) - 7.5f, UiPalette.GoldTop, UiPalette.GoldBottom, centre.Y - half.Y, centre.Y + half.Y);
        p.Fill(q => Edge(q + new Vector2(0f, -2f)) - 2f, UiPalette.GoldShine.WithAlpha(0.95f));
        return Sprite.Create(p.ToTexture("UiFocusRing"), new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), new Vector4(50, 50, 50, 50));
    });

    /// <summary>A title ribbon with folded tails, 9-sliced across its middle.</summary>
    public static Sprite Ribbon(UiButtonStyle style) => Get("Ribbon_" + style, () => PaintRibbon(style));

    /// <summary>A vertical gradient (stretch it over an area).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom) =>
        Get("Gradient_" + top + bottom, () =>
        {
            var tex = new Texture2D(4, 256) { name = "UiGradient" };
            for (int y = 0; y < 256; y++)
            {
                tex.SetPixels(0, y, 4, 1, Color.Lerp(bottom, top, y / 255f));
            }
            tex.Apply();
            return Sprite.Create(tex);
        });

    /// <summary>A horizontal bar track with round ends (9-sliced), for gauges.</summary>
    public static Sprite Bar => Get("Bar", static () =>
    {
        var p = new UiPainter(64, 32);
        p.Fill(q => Sdf.RoundBox(q, new Vector2(32f, 16f), new Vector2(31f, 15f), 15f), Color.White);
        return Sprite.Create(p.ToTexture("UiBar"), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), new Vector4(16, 15, 16, 15));
    });

    private static Sprite Get(string key, Func<Sprite> make) => Cache.Get(key, () =>
    {
        Sprite s = make();
        s.name = key;
        return s;
    });

    private static Sprite PaintPanel(UiPanelStyle style)
    {
        const int S = 128;
        const float R = 34f;
        var p = new UiPainter(S, S);
        var centre = new Vector2(S * 0.5f, S * 0.5f + 3f);
        var half = new Vector2(S * 0.5f - 9f, S * 0.5f - 12f);
        float Body(Vector2 q) => Sdf.RoundBox(q, centre, half, R);
        p.Fill(q => Body(q + new Vector2(0f, 6f)), UiPalette.Shadow, 14f);
        switch (style)
        {
            case UiPanelStyle.Wood:
                p.Fill(Body, UiPalette.WoodBorder);
                p.FillVertical(q => Body(q) + 5f, UiPalette.WoodTop, UiPalette.WoodBottom, centre.Y - half.Y, centre.Y + half.Y);
                // Grain lines and a top bevel.
                for (int i = 0; i < 3; i++)
                {
                    float y = centre.Y - 20f + i * 20f;
                    p.Fill(q => MathF.Max(Body(q) + 12f, MathF.Abs(q.Y - y) - 0.9f), new Color(0.3f, 0.15f, 0.06f, 0.35f));
                }
                p.Fill(q => MathF.Max(Body(q) + 5f, MathF.Abs(Body(q) + 7f) - 1.2f), new Color(1f, 0.85f, 0.6f, 0.35f));
                break;
            case UiPanelStyle.Hud:
                p.Fill(Body, UiPalette.HudFill);
                p.Fill(q => MathF.Abs(Body(q) + 2.5f) - 1.5f, UiPalette.HudLine);
                break;
            case UiPanelStyle.Slot:
                p.Fill(Body, UiPalette.Hex(0xB98A55));
                p.FillVertical(q => Body(q) + 3f, UiPalette.Hex(0xE6CB98), UiPalette.Hex(0xF6E4BF), centre.Y - half.Y, centre.Y + half.Y);
                p.Fill(q => MathF.Max(Body(q) + 3f, -(Body(q + new Vector2(0f, 5f)) + 3f)), new Color(0.35f, 0.2f, 0.08f, 0.3f));
                break;
            case UiPanelStyle.Gold:
                p.Fill(Body, UiPalette.GoldDeep);
                p.FillVertical(q => Body(q) + 3f, UiPalette.TrimTop, UiPalette.TrimBottom, centre.Y - half.Y, centre.Y + half.Y);
                p.FillVertical(q => Body(q) + 9f, UiPalette.ParchmentTop, UiPalette.ParchmentBottom, centre.Y - half.Y, centre.Y + half.Y);
                break;
            default:
                p.Fill(Body, UiPalette.WoodBorder);
                p.FillVertical(q => Body(q) + 3f, UiPalette.TrimTop, UiPalette.TrimBottom, centre.Y - half.Y, centre.Y + half.Y);
                p.FillVertical(q => Body(q) + 8f, UiPalette.ParchmentTop, UiPalette.ParchmentBottom, centre.Y - half.Y, centre.Y + half.Y);
                p.Fill(q => MathF.Abs(Body(q) + 15f) - 1f, UiPalette.ParchmentLine.WithAlpha(0.7f));
                break;
        }
        return Sprite.Create(p.ToTexture("UiPanel_" + style), new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), new Vector4(48, 48, 48, 48));
    }

    private static Sprite PaintButton(UiButtonStyle style)
    {
        const int W = 192, H = 128;
        (Color top, Color bottom, Color lip) = UiPalette.Button(style);
        var p = new UiPainter(W, H);
        var centre = new Vector2(W * 0.5f, 70f);
        var half = new Vector2(W * 0.5f - 10f, 46f);
        const float R = 44f;
        float Face(Vector2 q) => Sdf.RoundBox(q, centre, half, R);
        float Lip(Vector2 q) => Sdf.RoundBox(q, centre - new Vector2(0f, 8f), half, R);
        p.Fill(q => Lip(q + new Vector2(0f, 5f)), UiPalette.Shadow, 10f);
        p.Fill(q => MathF.Min(Face(q), Lip(q)) - 2.5f, UiPalette.Ink.WithAlpha(0.85f));
        p.Fill(Lip, lip);
        p.FillVertical(Face, top, bottom, centre.Y - half.Y, centre.Y + half.Y);
        // Gloss band across the upper part of the face.
        var glossCentre = new Vector2(centre.X, centre.Y + half.Y * 0.52f);
        var glossHalf = new Vector2(half.X - 18f, half.Y * 0.32f);
        p.FillVertical(q => Sdf.RoundBox(q, glossCentre, glossHalf, glossHalf.Y), new Color(1f, 1f, 1f, 0.45f), new Color(1f, 1f, 1f, 0.08f),
            glossCentre.Y - glossHalf.Y, glossCentre.Y + glossHalf.Y);
        return Sprite.Create(p.ToTexture("UiButton_" + style), new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), new Vector4(58, 58, 58, 58));
    }

    private static Sprite PaintRoundButton(UiButtonStyle style)
    {
        const int S = 128;
        (Color top, Color bottom, Color lip) = UiPalette.Button(style);
        var p = new UiPainter(S, S);
        var centre = new Vector2(64f, 69f);
        const float r = 50f;
        p.Fill(q => Sdf.Circle(q, centre - new Vector2(0f, 12f), r), UiPalette.Shadow, 10f);
        p.Fill(q => MathF.Min(Sdf.Circle(q, centre, r), Sdf.Circle(q, centre - new Vector2(0f, 7f), r)) - 2.5f, UiPalette.Ink.WithAlpha(0.85f));
        p.Fill(q => Sdf.Circle(q, centre - new Vector2(0f, 7f), r), lip);
        p.FillVertical(q => Sdf.Circle(q, centre, r), top, bottom, centre.Y - r, centre.Y + r);
        p.FillVertical(q => Sdf.Intersect(Sdf.Circle(q, centre, r - 7f), Sdf.Circle(q, centre + new Vector2(0f, 30f), r - 8f)),
            new Color(1f, 1f, 1f, 0.42f), new Color(1f, 1f, 1f, 0.05f), centre.Y, centre.Y + r);
        return Sprite.Create(p.ToTexture("UiRound_" + style));
    }

    private static Sprite PaintRibbon(UiButtonStyle style)
    {
        const int W = 256, H = 112;
        (Color top, Color bottom, Color lip) = UiPalette.Button(style);
        var p = new UiPainter(W, H);
        float Tail(Vector2 q, float sign)
        {
            // A strip behind the band's end with a notch cut into its outer edge.
            float x = sign < 0f ? q.X : W - q.X;
            return Sdf.Polygon(new Vector2(x, q.Y), [new Vector2(64f, 20f), new Vector2(64f, 74f), new Vector2(4f, 74f), new Vector2(22f, 47f), new Vector2(4f, 20f)]);
        }
        float Band(Vector2 q) => Sdf.RoundBox(q, new Vector2(W * 0.5f, 62f), new Vector2(W * 0.5f - 44f, 34f), 6f);
        p.Fill(q => MathF.Min(Band(q + new Vector2(0f, 5f)), MathF.Min(Tail(q + new Vector2(0f, 5f), -1f), Tail(q + new Vector2(0f, 5f), 1f))), UiPalette.Shadow, 8f);
        p.Fill(q => MathF.Min(Tail(q, -1f), Tail(q, 1f)) - 2.5f, UiPalette.Ink.WithAlpha(0.85f));
        p.FillVertical(q => MathF.Min(Tail(q, -1f), Tail(q, 1f)), lip, Color.Lerp(lip, UiPalette.Ink, 0.3f), 26f, 76f);
        p.Fill(q => Band(q) - 2.5f, UiPalette.Ink.WithAlpha(0.85f));
        p.FillVertical(Band, top, bottom, 28f, 96f);
        p.Fill(q => MathF.Max(Band(q) + 6f, MathF.Abs(q.Y - 86f) - 1.2f), new Color(1f, 1f, 1f, 0.4f));
        return Sprite.Create(p.ToTexture("UiRibbon_" + style), new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), new Vector4(100, 40, 100, 40));
    }
}
