using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// Everything that flies: the bowman's arrows (per visual level, fletched in the costume's colour, flying
/// along +Z with a trail), the goblin archer's arrow and the shaman's cursed orb (modelled along +Y, the
/// way the battle turns monster shots), and the spirit orbs a dying monster throws in a ring.
/// </summary>
public static class ArrowModels
{
    private sealed record ArrowStyle(Color Shaft, Color Head, Color Band, Color? Glow, float HeadSize, Color Trail);

    private static readonly ArrowStyle[] Styles =
    {
        new(Palette.WoodLight, Palette.Iron, Palette.Rope, null, 0.05f, new Color(1f, 0.95f, 0.85f, 0.5f)),
        new(Palette.Wood, Palette.Steel, Palette.LeatherDark, null, 0.055f, new Color(1f, 0.95f, 0.8f, 0.6f)),
        new(Palette.WoodDark, Palette.Steel, Palette.Iron, null, 0.06f, new Color(0.85f, 0.95f, 1f, 0.65f)),
        new(Palette.Hex("#3A2C4E"), Palette.Gold, Palette.Gold, Palette.FireHot, 0.065f, new Color(1f, 0.85f, 0.4f, 0.8f)),
        new(Palette.Hex("#1E2A4A"), Palette.GemBlue, Palette.Gold, Palette.GemBlue, 0.07f, new Color(0.45f, 0.85f, 1f, 0.85f)),
        new(Palette.Hex("#2A1838"), Palette.GemViolet, Palette.Gold, Palette.GemViolet, 0.075f, new Color(0.85f, 0.55f, 1f, 0.9f)),
    };

    public static int LevelCount => Styles.Length;

    /// <summary>Colour of an arrow level's trail (hit sparks use it too).</summary>
    public static Color TrailColor(int visualLevel) => Styles[Math.Clamp(visualLevel, 1, Styles.Length) - 1].Trail;

    /// <summary>The bowman's arrow for a costume and visual level: about 1 unit long along +Z, tip at +0.5.</summary>
    public static GameObject PlayerArrow(int costumeId, int visualLevel)
    {
        int lv = Math.Clamp(visualLevel, 1, Styles.Length);
        ArrowStyle s = Styles[lv - 1];
        CostumeLook look = CharacterParts.ForCostume(costumeId);
        Color fletch = look.Trim;
        GameObject root = GameObject.CreateTemplate("Arrow_" + costumeId + "_" + lv);
        Skin(root, CachedMesh("arrow." + look.Name + "." + lv, b =>
        {
            b.Rod(new Vector3(0, 0, -0.46f), new Vector3(0, 0, 0.38f), 0.016f, s.Shaft, 6);
            b.AddCylinder(At(new Vector3(0, 0, 0.36f), new Vector3(90, 0, 0)), 0.022f, 0.04f, s.Band, 6);
            b.AddCylinder(At(new Vector3(0, 0, -0.2f), new Vector3(90, 0, 0)), 0.02f, 0.03f, s.Band, 6);
            // Broadhead: a flat diamond blade crossed by a thinner one.
            var blade = new Vector2[] { new(0, 0.16f), new(s.HeadSize, 0.03f), new(0.02f, 0.0f), new(-0.02f, 0.0f), new(-s.HeadSize, 0.03f) };
            b.AddExtrude(At(new Vector3(0, 0, 0.36f), new Vector3(90, 0, 0)), blade, 0.012f, s.Head);
            b.AddExtrude(Spin(90f, new Vector3(0, 0, 0.36f)), blade, 0.01f, Palette.Shade(s.Head, -0.15f));
            // Three vanes.
            for (int i = 0; i < 3; i++)
            {
                float a = i * 120f;
                var vane = new Vector2[] { new(0, -0.46f), new(0, -0.28f), new(0.055f, -0.36f), new(0.07f, -0.5f) };
                b.AddExtrude(Spin(a, Vector3.Zero), vane, 0.006f, i == 0 ? Palette.Feather : fletch);
            }
            b.Slab(new Vector3(0, 0, -0.47f), new Vector3(0.03f, 0.03f, 0.03f), s.Band);
        })).emissive = s.Glow is Color g ? Palette.Glow(g, 0.35f) : Color.Black;
        Trail(root, s.Trail, lv);
        ArrowStreak streak = new GameObject("Streak", root.transform).AddComponent<ArrowStreak>();
        // Saturated enough to stand out on the pale dirt as well as on the grass.
        streak.head = Color.Lerp(s.Trail, new Color(1f, 0.88f, 0.15f), 0.7f).WithAlpha(1f);
        streak.tail = Color.Lerp(s.Trail, new Color(1f, 0.45f, 0.05f), 0.7f).WithAlpha(0.3f);
        return root;
    }

    /// <summary>Lays an XY outline along the shaft (its Y becomes +Z), spun about the shaft by degrees, then moved.</summary>
    private static Matrix4x4 Spin(float degrees, Vector3 position) =>
        At(Vector3.Zero, new Vector3(90, 0, 0)) * At(Vector3.Zero, new Vector3(0, 0, degrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A monster's ranged shot, pointing along +Y: a crude goblin arrow (3) or a cursed orb (10 and others).</summary>
    public static GameObject MonsterShot(int monsterId)
    {
        GameObject root = GameObject.CreateTemplate("Shot_" + monsterId);
        if (monsterId == 3)
        {
            Skin(root, CachedMesh("shot.goblin", b =>
            {
                b.Rod(new Vector3(0, -0.4f, 0), new Vector3(0, 0.32f, 0), 0.018f, Palette.WoodDark, 5);
                b.Spike(new Vector3(0, 0.3f, 0), new Vector3(0, 0.46f, 0), 0.05f, Palette.IronDark, 4);
                for (int i = 0; i < 3; i++)
                    b.AddBox(At(new Vector3(0, -0.34f, 0), new Vector3(0, i * 120f, 0)),
                        new Vector3(0.09f, 0.14f, 0.008f), Palette.FeatherRed);
            }));
            Trail(root, new Color(1f, 0.6f, 0.4f, 0.5f), 1);
            return root;
        }
        Skin(root, CachedMesh("shot.orb", b =>
        {
            b.AddSphere(Vector3.Zero, 0.16f, Palette.Hex("#D9A8FF"), 10, 6);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                b.Spike(new Vector3(MathF.Cos(a) * 0.12f, -0.02f, MathF.Sin(a) * 0.12f), new Vector3(MathF.Cos(a) * 0.2f, -0.16f, MathF.Sin(a) * 0.2f), 0.04f, Palette.Curse, 4);
            }
        })).emissive = Palette.Glow(Palette.Curse, 0.9f);
        Glow(root, Palette.Curse.WithAlpha(0.8f), 0.45f);
        return root;
    }

    /// <summary>A spirit orb thrown out in a ring by a dying monster (cyan for ghosts, violet for the shaman).</summary>
    public static GameObject RingShot(int monsterId)
    {
        Color c = monsterId == 10 ? Palette.Curse : Palette.Spirit;
        GameObject root = GameObject.CreateTemplate("RingShot_" + monsterId);
        Skin(root, CachedMesh("shot.ring." + (monsterId == 10 ? "curse" : "spirit"), b =>
        {
            b.AddSphere(Vector3.Zero, 0.13f, Palette.Shade(c, 0.5f), 10, 6);
            b.Spike(new Vector3(0, 0, -0.05f), new Vector3(0, 0, -0.3f), 0.1f, c.WithAlpha(1f), 6);
        })).emissive = Palette.Glow(c, 1f);
        Glow(root, c.WithAlpha(0.75f), 0.35f);
        return root;
    }

    private static void Trail(GameObject root, Color c, int level)
    {
        var go = new GameObject("Trail", root.transform);
        go.transform.localPosition = new Vector3(0, 0, -0.35f);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.duration = 1f;
        float life = 0.26f + level * 0.04f, rate = 50f + level * 10f;
        p.main.startLifetime = new MinMax(0.18f + level * 0.03f, life);
        p.main.startSpeed = 0f;
        p.main.startSize = new MinMax(0.08f + level * 0.015f, 0.12f + level * 0.02f);
        p.main.startColor = c;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Sized to what the trail can hold at once: a player arrow is made for every shot.
        p.main.maxParticles = (int)MathF.Ceiling(rate * life) + 2;
        p.emission.rateOverTime = rate;
        p.shape.enabled = false;
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = ParticleGradient.Between(c, c.WithAlpha(0f));
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.2f);
        p.textureKind = level >= 4 ? ParticleTextureKind.Spark : ParticleTextureKind.SoftDot;
        p.additive = level >= 3;
    }

    private static void Glow(GameObject root, Color c, float size)
    {
        var go = new GameObject("Glow", root.transform);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.duration = 1f;
        p.main.startLifetime = new MinMax(0.25f, 0.4f);
        p.main.startSpeed = new MinMax(0.1f, 0.4f);
        p.main.startSize = new MinMax(size * 0.6f, size);
        p.main.startColor = c;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = 60;
        p.emission.rateOverTime = 45f;
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = 0.08f;
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = ParticleGradient.Between(c, c.WithAlpha(0f));
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.3f);
        p.additive = true;
    }
}
