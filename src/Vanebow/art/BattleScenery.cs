using Vanebow.Engine.Rendering;
using static Vanebow.Art.SceneryKit;

namespace Vanebow.Art;

/// <summary>
/// The battle ground around the bowman's spot (the origin, monsters coming from +Z): textured grass with a
/// trodden dirt field that widens away from him, a stone ring under his feet, fences, rocks, bushes and
/// trees along both edges, a tree line, hills and mountains at the far end, sky gradient and fog. Built
/// once per scene into three meshes.
/// </summary>
public static class BattleScenery
{
    /// <summary>Grass texture on the ground; off draws vertex colours only (cheaper under software rendering).</summary>
    public static bool UseGrassTexture { get; set; } = true;

    /// <summary>Half-width of the dirt field at distance z from the bowman.</summary>
    public static float FieldHalfWidth(float z) =>
        // Just wide enough for the paths (about ±6 at 14 out, ±9.5 at their far starts), narrowing to the
        // bowman's ring, so the grass and the fences along it show inside the portrait window's sides.
        2.6f + Math.Clamp(z / 14f, 0f, 1f) * 4.2f + Math.Clamp((z - 14f) / 24f, 0f, 1f) * 3.6f;

    public static void ApplyRenderSettings()
    {
        RenderSettings.Reset();
        RenderSettings.skyTopColor = Palette.SkyTop;
        RenderSettings.skyHorizonColor = Palette.SkyHorizon;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Palette.Fog;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 110f;
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.27f, 0.22f);
    }

    /// <summary>Builds the ground and scenery under parent and sets the sky and fog.</summary>
    public static GameObject Build(Transform parent)
    {
        ApplyRenderSettings();
        var root = new GameObject("Battle Scenery", parent);

        var ground = new GameObject("Ground", root.transform);
        MeshRenderer g = ModelFactory.Skin(ground, ModelFactory.CachedMesh("battle.ground", b =>
            b.Append(Ground("battle.ground.grid", -60f, 60f, -20f, 110f, 2f, GroundColour), Matrix4x4.Identity, Color.White)));
        if (UseGrassTexture) g.texture = GrassTexture();

        var props = new GameObject("Props", root.transform);
        ModelFactory.Skin(props, ModelFactory.CachedMesh("battle.props", Props));
        var far = new GameObject("Far", root.transform);
        ModelFactory.Skin(far, ModelFactory.CachedMesh("battle.far", Far));
        return root;
    }

    private static Color GroundColour(float x, float z)
    {
        float n = Noise(x * 0.18f, z * 0.18f), fine = Noise(x * 0.9f + 40f, z * 0.9f);
        Color grass = Color.Lerp(Palette.Hex("#4C8A33"), Palette.Hex("#6FA443"), n * 0.8f + fine * 0.2f);
        // Flower-meadow tint far out.
        if (n > 0.72f) grass = Color.Lerp(grass, Palette.Hex("#8DB04A"), (n - 0.72f) * 2.5f);
        float w = FieldHalfWidth(z);
        float edge = MathF.Abs(x) - w + (Noise(z * 0.5f, 3f) - 0.5f) * 1.6f;
        float dirt = z < -1.5f || z > 50f ? 0f : Mathf.Clamp01(0.5f - edge * 0.6f);
        if (z > 44f) dirt *= Mathf.Clamp01((50f - z) / 6f);
        Color soil = Color.Lerp(Palette.Hex("#A67C4E"), Palette.Hex("#C49A62"), fine * 0.7f + n * 0.3f);
        // Worn tracks where the monsters walk in.
        float track = MathF.Abs(MathF.Sin((x + z * 0.08f) * 0.9f));
        soil = Color.Lerp(soil, Palette.Hex("#8E6842"), (1 - track) * 0.25f);
        Color c = Color.Lerp(grass, soil, dirt);
        // A trampled meadow rather than a bare yard: worn lanes where the monsters come in (the middle and
        // both flanks) and grass patches between them.
        float lanes = MathF.Max(Mathf.Clamp01(1f - MathF.Abs(x) / 3.5f), Mathf.Clamp01(1f - MathF.Abs(MathF.Abs(x) - w * 0.82f) / 2.2f));
        float patch = Noise(x * 0.32f + 17f, z * 0.32f);
        float wear = Mathf.Clamp01(lanes * 1.1f + (0.7f - patch) * 2.2f);
        if (dirt > 0f && z > 2.5f) c = Color.Lerp(grass, c, Mathf.Clamp01(wear));
        float r = MathF.Sqrt(x * x + z * z);
        if (r < 2.6f) c = Color.Lerp(c, Palette.Hex("#8E6842"), (2.6f - r) * 0.35f);
        return c;
    }

    private static void Props(MeshBuilder b)
    {
        var rng = new Random(20240);
        // The paved ring the bowman stands on: flagstones a hair above the ground, his soles on top.
        b.AddCylinder(ModelFactory.At(new Vector3(0, -0.03f, 0)), 1.62f, 0.06f, Palette.Hex("#6E6A62"), 20);
        for (int ring = 0; ring < 3; ring++)
        {
            int n = 5 + ring * 6;
            for (int i = 0; i < n; i++)
            {
                float a = (i + ring * 0.5f) * MathF.Tau / n;
                float rr = ring * 0.5f + 0.22f;
                var p = new Vector3(MathF.Cos(a) * rr, -0.005f, MathF.Sin(a) * rr);
                Color stone = Color.Lerp(Palette.Hex("#B3AFA4"), Palette.Hex("#918C82"), (float)rng.NextDouble());
                b.AddBox(ModelFactory.At(p, new Vector3(0, -a * 57.3f, 0)), new Vector3(0.36f, 0.02f, ring == 0 ? 0.3f : 0.42f), stone);
            }
        }
        // Tufts, flowers and pebbles scattered over the meadow (low enough for monsters to walk through).
        for (int i = 0; i < 140; i++)
        {
            float z = Range(rng, 3f, 46f);
            float x = Range(rng, -1f, 1f) * (FieldHalfWidth(z) + 3f);
            double pick = rng.NextDouble();
            if (pick < 0.55) Tuft(b, new Vector3(x, 0, z), Range(rng, 0.7f, 1.3f), rng);
            else if (pick < 0.8) Flowers(b, new Vector3(x, 0, z), rng.NextDouble() < 0.5 ? Palette.Flower : Palette.FlowerPink, rng);
            else b.AddSphere(ModelFactory.At(new Vector3(x, 0.03f, z), new Vector3(0, Range(rng, 0, 360), 0), new Vector3(0.22f, 0.1f, 0.16f)), 1f,
                Color.Lerp(Palette.Stone, Palette.StoneDark, (float)rng.NextDouble()), 5, 3);
        }
        // Standing stones round the bowman's ring.
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * (0.9f + i * 0.135f);
            var p = new Vector3(MathF.Cos(a) * 1.9f, 0, MathF.Sin(a) * 1.9f);
            Rock(b, p, Range(rng, 0.28f, 0.4f), Range(rng, 0, 360), false);
        }
        foreach (int side in new[] { -1, 1 })
        {
            // Fence runs along the field, with gaps.
            for (float z = 3f; z < 36f; z += 7.5f)
            {
                float z1 = z + 5f;
                Fence(b, new Vector3(side * (FieldHalfWidth(z) + 1.4f), 0, z), new Vector3(side * (FieldHalfWidth(z1) + 1.4f), 0, z1));
            }
            // Near the bowman: bushes, rocks, crates of arrows and a banner pole.
            Bush(b, new Vector3(side * 5.2f, 0, 1.2f), 1.1f, Palette.Hex("#4F9A3A"));
            Rock(b, new Vector3(side * 6.5f, 0, 3.5f), 0.9f, side * 40f, true);
            Bush(b, new Vector3(side * 7.4f, 0, 6.2f), 1.3f, Palette.Hex("#3F8A3A"));
            Crate(b, new Vector3(side * 3.8f, 0, -1.2f), side * 12f);
            Banner(b, new Vector3(side * 2.6f, 0, -0.8f), side < 0 ? Palette.ClothRed : Palette.Hex("#2F5FB0"));
            // The edges: trees, rocks and bushes out beyond the fences.
            for (float z = -2f; z < 60f; z += Range(rng, 2.2f, 3.6f))
            {
                float x = side * (FieldHalfWidth(z) + Range(rng, 3.2f, 9f));
                float s = Range(rng, 0.8f, 1.3f);
                double pick = rng.NextDouble();
                if (pick < 0.45) Tree(b, new Vector3(x, 0, z), s, Range(rng, 0, 360), rng.NextDouble() < 0.2 ? Palette.FoliageAutumn : Palette.Foliage);
                else if (pick < 0.8) Pine(b, new Vector3(x, 0, z), s * 1.2f, Range(rng, 0, 360));
                else Rock(b, new Vector3(x, 0, z), s, Range(rng, 0, 360), true);
                if (rng.NextDouble() < 0.6) Bush(b, new Vector3(side * (FieldHalfWidth(z) + Range(rng, 2f, 2.8f)), 0, z + 1f), Range(rng, 0.6f, 1f), Palette.Hex("#4F9A3A"));
                if (rng.NextDouble() < 0.4) Flowers(b, new Vector3(side * (FieldHalfWidth(z) + Range(rng, 2.4f, 5f)), 0, z + 0.5f),
                    rng.NextDouble() < 0.5 ? Palette.Flower : Palette.FlowerPink, rng);
                // A second, outer row fills the view on the far sides.
                if (z > 8f) Pine(b, new Vector3(side * (FieldHalfWidth(z) + Range(rng, 10f, 16f)), 0, z + 1.3f), Range(rng, 1.1f, 1.6f), Range(rng, 0, 360));
            }
            // Rocks at the field's edge, half in the dirt.
            for (int i = 0; i < 6; i++)
            {
                float z = 8f + i * 6.5f + Range(rng, -1f, 1f);
                Rock(b, new Vector3(side * (FieldHalfWidth(z) + Range(rng, 0.2f, 0.8f)), 0, z), Range(rng, 0.35f, 0.6f), Range(rng, 0, 360), i % 2 == 0);
            }
        }
    }

    private static void Far(MeshBuilder b)
    {
        var rng = new Random(77);
        // Tree line across the far end, where the monsters come out of the woods.
        for (float x = -40f; x <= 40f; x += Range(rng, 1.6f, 2.6f))
        {
            // Close behind the path starts, so the wood shows under the HUD's top bar.
            float z = 44f + Range(rng, 0f, 7f) + MathF.Abs(x) * 0.1f;
            if (rng.NextDouble() < 0.6) Pine(b, new Vector3(x, 0, z), Range(rng, 1.3f, 2f), Range(rng, 0, 360));
            else Tree(b, new Vector3(x, 0, z), Range(rng, 1.2f, 1.7f), Range(rng, 0, 360), Palette.Foliage);
        }
        Hill(b, new Vector3(-30f, -6f, 78f), new Vector3(30f, 14f, 14f), Palette.Hex("#4E8A3A"));
        Hill(b, new Vector3(25f, -7f, 82f), new Vector3(34f, 15f, 14f), Palette.Hex("#558F3F"));
        Hill(b, new Vector3(0f, -9f, 90f), new Vector3(40f, 16f, 12f), Palette.Hex("#5E9646"));
        Mountain(b, new Vector3(-40f, 0f, 105f), 22f, 30f, Palette.Hex("#7C8AA6"));
        Mountain(b, new Vector3(-8f, 0f, 110f), 26f, 38f, Palette.Hex("#8A97B0"));
        Mountain(b, new Vector3(30f, 0f, 106f), 22f, 32f, Palette.Hex("#7C8AA6"));
    }

    private static void Tuft(MeshBuilder b, Vector3 at, float scale, Random rng)
    {
        Color c = Color.Lerp(Palette.Hex("#4E8A34"), Palette.Hex("#7DB34A"), (float)rng.NextDouble());
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f;
            var p = at + new Vector3(MathF.Cos(a) * 0.08f, 0, MathF.Sin(a) * 0.08f) * scale;
            b.Spike(p, p + new Vector3(MathF.Cos(a) * 0.1f, 0.3f + i * 0.04f, MathF.Sin(a) * 0.1f) * scale, 0.05f * scale, c, 3);
        }
    }

    private static void Crate(MeshBuilder b, Vector3 at, float yaw)
    {
        Matrix4x4 m = ModelFactory.At(at, new Vector3(0, yaw, 0));
        b.AddBox(ModelFactory.At(new Vector3(0, 0.3f, 0)) * m, new Vector3(0.7f, 0.6f, 0.6f), Palette.Wood);
        b.AddBox(ModelFactory.At(new Vector3(0, 0.3f, 0)) * m, new Vector3(0.74f, 0.1f, 0.64f), Palette.WoodDark);
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(-0.22f + (i % 3) * 0.22f, 0.75f, -0.1f + (i / 3) * 0.2f);
            b.Rod(Vector3.Transform(p - new Vector3(0, 0.2f, 0), m), Vector3.Transform(p + new Vector3(0, 0.15f, 0), m), 0.015f, Palette.WoodLight, 4);
            b.AddBox(ModelFactory.At(p + new Vector3(0, 0.18f, 0)) * m, new Vector3(0.08f, 0.1f, 0.01f), i % 2 == 0 ? Palette.Feather : Palette.FeatherRed);
        }
    }

    private static void Banner(MeshBuilder b, Vector3 at, Color cloth)
    {
        b.Rod(at, at + new Vector3(0, 2.6f, 0), 0.05f, Palette.WoodDark, 6);
        b.AddSphere(at + new Vector3(0, 2.65f, 0), 0.08f, Palette.Gold, 8, 5);
        b.Rod(at + new Vector3(-0.02f, 2.45f, 0), at + new Vector3(0.5f * MathF.Sign(at.X), 2.45f, 0), 0.025f, Palette.WoodDark, 4);
        var flag = new Vector2[] { new(0, 0), new(0.5f, 0), new(0.5f, -0.9f), new(0.25f, -0.75f), new(0, -0.9f) };
        float s = MathF.Sign(at.X);
        b.AddExtrude(ModelFactory.At(at + new Vector3(s < 0 ? -0.5f : 0f, 2.43f, 0)), flag, 0.02f, cloth);
        b.AddBox(ModelFactory.At(at + new Vector3(0.25f * s, 2.0f, 0.012f)), new Vector3(0.18f, 0.18f, 0.01f), Palette.Gold);
    }
}
