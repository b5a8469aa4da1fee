using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// Bows for each weapon visual level, growing more ornate: a plain self bow, a horn-tipped recurve, an
/// iron-banded recurve, a steel and gold recurve, a gem-set recurve and a winged bow with glowing gems.
/// Each is modelled in the bow bone's frame: grip at the origin, limbs along ±Y, belly towards −X (the
/// target) and the string on the +X side.
/// </summary>
public static class BowModels
{
    public const int LevelCount = 6;

    private sealed record BowStyle(float HalfHeight, float Brace, float Recurve, float Thick, float Width,
        Color Limb, Color LimbEdge, Color Grip, Color Tip, Color String, Color? Gem, bool Bands, bool Wings);

    private static readonly BowStyle[] Styles =
    {
        new(0.5f, 0.13f, 0.0f, 0.05f, 0.035f, Palette.Wood, Palette.WoodDark, Palette.Leather, Palette.WoodDark, Palette.Rope, null, false, false),
        new(0.54f, 0.14f, 0.05f, 0.052f, 0.04f, Palette.WoodLight, Palette.WoodDark, Palette.LeatherDark, Palette.Bone, Palette.Rope, null, true, false),
        new(0.57f, 0.15f, 0.07f, 0.056f, 0.042f, Palette.Hex("#7A4A2A"), Palette.Iron, Palette.LeatherDark, Palette.Steel, Palette.Feather, null, true, false),
        new(0.6f, 0.15f, 0.09f, 0.058f, 0.045f, Palette.Steel, Palette.Gold, Palette.Hex("#3A2C4E"), Palette.Gold, Palette.Feather, null, true, false),
        new(0.62f, 0.16f, 0.1f, 0.06f, 0.046f, Palette.Hex("#2F4F8F"), Palette.Gold, Palette.Hex("#1E1A24"), Palette.Gold, Palette.Hex("#BFF3FF"), Palette.GemBlue, true, false),
        new(0.66f, 0.17f, 0.12f, 0.064f, 0.05f, Palette.Hex("#3A1F4E"), Palette.Gold, Palette.Hex("#1E1A24"), Palette.Gold, Palette.Hex("#FFD0F0"), Palette.GemViolet, true, true),
    };

    /// <summary>A template of the bow of a visual level, its grip at the origin.</summary>
    public static GameObject Template(int visualLevel)
    {
        int i = Math.Clamp(visualLevel, 1, LevelCount) - 1;
        GameObject root = GameObject.CreateTemplate("BowLook_" + (i + 1));
        Build(root.transform, visualLevel);
        return root;
    }

    /// <summary>Adds the bow of a visual level (1-based; beyond the list the last look) under parent.</summary>
    public static GameObject Build(Transform parent, int visualLevel)
    {
        int i = Math.Clamp(visualLevel, 1, LevelCount) - 1;
        BowStyle s = Styles[i];
        GameObject bow = Part(parent, "Bow_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            Vector3.Zero, CachedMesh("bow." + (i + 1), b => BowMesh(b, s)));
        bow.GetComponent<MeshRenderer>()!.castShadow = false;
        if (s.Gem is Color gem)
        {
            GameObject g = Part(bow.transform, "Gems", Vector3.Zero, CachedMesh("bow.gems." + (i + 1), b => GemMesh(b, s)));
            var r = g.GetComponent<MeshRenderer>()!;
            r.emissive = Palette.Glow(gem, i == LevelCount - 1 ? 1.1f : 0.8f);
        }
        return bow;
    }

    /// <summary>Centre line of one limb from the grip (u = 0) to the tip (u = 1), in the bow's XY plane.</summary>
    private static Vector2 Limb(BowStyle s, float u, int dir)
    {
        float y = (0.07f + u * (s.HalfHeight - 0.07f)) * dir;
        // Limbs sweep back towards the archer, and a recurve flicks the last part towards the target.
        float x = s.Brace * 0.85f * u * u;
        if (s.Recurve > 0f)
        {
            float r = MathF.Max(0f, (u - 0.72f) / 0.28f);
            x -= s.Recurve * r * r;
        }
        return new Vector2(x, y);
    }

    private static void BowMesh(MeshBuilder b, BowStyle s)
    {
        const int steps = 10;
        foreach (int dir in new[] { -1, 1 })
        {
            // Flat limb: an outline around the centre line, thinning towards the tip, extruded across Z.
            var outline = new Vector2[(steps + 1) * 2];
            for (int k = 0; k <= steps; k++)
            {
                float u = (float)k / steps;
                Vector2 p = Limb(s, u, dir);
                Vector2 q = Limb(s, Math.Min(1f, u + 0.02f), dir) - Limb(s, Math.Max(0f, u - 0.02f), dir);
                var n = Vector2.Normalize(new Vector2(q.Y, -q.X));
                float half = s.Thick * 0.5f * (1f - 0.55f * u);
                outline[k] = p + n * half;
                outline[outline.Length - 1 - k] = p - n * half;
            }
            b.AddExtrude(Matrix4x4.Identity, outline, s.Width, s.Limb);
            // Edge strips along the belly for two-tone limbs.
            for (int k = 0; k < steps; k++)
            {
                Vector2 p0 = Limb(s, (float)k / steps, dir);
                Vector2 p1 = Limb(s, (float)(k + 1) / steps, dir);
                b.Rod(new Vector3(p0.X - 0.012f, p0.Y, 0), new Vector3(p1.X - 0.012f, p1.Y, 0), s.Width * 0.28f, s.LimbEdge, 5);
            }
            Vector2 tip = Limb(s, 1f, dir);
            b.Blob(new Vector3(tip.X, tip.Y, 0), new Vector3(0.022f, 0.04f, 0.026f), s.Tip, default, 8, 6);
            if (s.Bands)
            {
                foreach (float u in new[] { 0.35f, 0.7f })
                {
                    Vector2 p = Limb(s, u, dir);
                    b.AddCylinder(At(new Vector3(p.X, p.Y, 0)), s.Thick * 0.55f, 0.025f, s.LimbEdge, 8);
                }
            }
            if (s.Wings)
            {
                // Feather blades sweeping off the limbs towards the target.
                for (int f = 0; f < 3; f++)
                {
                    Vector2 p = Limb(s, 0.3f + f * 0.2f, dir);
                    var blade = new Vector2[] { new(0, 0), new(-0.1f - f * 0.02f, 0.05f * dir), new(-0.16f - f * 0.03f, 0.14f * dir), new(-0.04f, 0.06f * dir) };
                    b.AddExtrude(At(new Vector3(p.X, p.Y, 0)), blade, 0.012f, f == 1 ? Palette.Gold : Palette.Hex("#E9D9FF"));
                }
            }
            if (s.Recurve > 0.06f)
            {
                // Metal tip guard.
                b.Spike(new Vector3(tip.X, tip.Y, 0), new Vector3(tip.X - 0.05f, tip.Y + 0.06f * dir, 0), 0.018f, s.Tip, 5);
            }
        }
        // Riser and grip.
        b.Slab(new Vector3(0.0f, 0, 0), new Vector3(s.Thick * 1.15f, 0.2f, s.Width * 1.15f), s.Limb);
        b.AddCylinder(At(new Vector3(0.005f, 0, 0)), 0.034f, 0.12f, s.Grip, 10);
        if (s.Bands)
        {
            b.AddCylinder(At(new Vector3(0.005f, 0.07f, 0)), 0.038f, 0.018f, s.LimbEdge, 10);
            b.AddCylinder(At(new Vector3(0.005f, -0.07f, 0)), 0.038f, 0.018f, s.LimbEdge, 10);
        }
        // Arrow rest and string.
        b.Slab(new Vector3(-0.035f, 0.07f, 0), new Vector3(0.02f, 0.015f, 0.03f), s.LimbEdge);
        Vector2 top = Limb(s, 1f, 1), bottom = Limb(s, 1f, -1);
        b.Rod(new Vector3(top.X - 0.005f, top.Y, 0), new Vector3(bottom.X - 0.005f, bottom.Y, 0), 0.0065f, s.String, 4);
    }

    private static void GemMesh(MeshBuilder b, BowStyle s)
    {
        Color gem = s.Gem ?? Color.White;
        // A cut gem in the riser, small ones near the tips.
        b.AddSphere(At(new Vector3(-0.035f, 0, 0), default, new Vector3(0.7f, 1f, 0.7f)), 0.045f, gem, 6, 4);
        foreach (int dir in new[] { -1, 1 })
        {
            Vector2 p = Limb(s, 0.52f, dir);
            b.AddSphere(At(new Vector3(p.X - 0.02f, p.Y, 0)), 0.024f, gem, 6, 4);
            if (s.Wings)
            {
                Vector2 t = Limb(s, 1f, dir);
                b.AddSphere(At(new Vector3(t.X - 0.03f, t.Y + 0.05f * dir, 0)), 0.022f, Palette.GemRed, 6, 4);
            }
        }
    }
}
