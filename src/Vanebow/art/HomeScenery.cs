/*
 * Sets up the home screen's backdrop as a root object with two children, a grass-textured ground
 * grid and one merged mesh of props. Build writes the global render settings first, then asks the
 * mesh cache for both meshes; GroundColour tints the grid and Props fills the other builder.
 * Because both meshes are cached by key, a later Build makes new objects but reuses the geometry.
 */
using Vanebow.Engine.Rendering;
using static Vanebow.Art.SceneryKit;

namespace Vanebow.Art;

/// <summary>
/// The home screen's meadow: the bowman's practice ground at the origin with straw targets down the range,
/// a fence, trees and flowers round it, hills and mountains behind, warm sky and light fog.
/// </summary>
public static class HomeScenery
{
    public static GameObject Build(Transform parent)
    {
        BattleScenery.ApplyRenderSettings();
        // These three values are set after the shared battle settings so that the home screen's
        // own haze and horizon are what remains in force.
        RenderSettings.skyHorizonColor = Palette.Hex("#FBE7C6");
        RenderSettings.fogColor = Palette.Hex("#F0DEC0");
        RenderSettings.fogEndDistance = 150f;
        var root = new GameObject("Home Scenery", parent);
        var ground = new GameObject("Ground", root.transform);
        MeshRenderer g = ModelFactory.Skin(ground, ModelFactory.CachedMesh("home.ground", b =>
            b.Append(Ground("home.ground.grid", -50f, 50f, -30f, 100f, 2f, GroundColour), Matrix4x4.Identity, Color.White)));
        g.texture = GrassTexture();
        var props = new GameObject("Props", root.transform);
        ModelFactory.Skin(props, ModelFactory.CachedMesh("home.props", Props));
        return root;
    }

    private static Color GroundColour(float x, float z)
    {
        float n = Noise(x * 0.2f, z * 0.2f), fine = Noise(x * 0.8f + 9f, z * 0.8f);
        Color c = Color.Lerp(Palette.Hex("#5A9A3A"), Palette.Hex("#7CB24A"), n * 0.75f + fine * 0.25f);
        // A worn lane down the range and a dirt circle where the bowman practises.
        float lane = Mathf.Clamp01(1.6f - MathF.Abs(x + (Noise(z * 0.3f, 1f) - 0.5f)) * 0.9f) * (z > 0f && z < 24f ? 1f : 0f);
        float r = MathF.Sqrt(x * x + z * z);
        // Solid soil out to a radius of about 1.57, then a fade to grass at 2.4. At r = 2 the
        // weight is 0.4 * 1.2 = 0.48.
        float circle = Mathf.Clamp01((2.4f - r) * 1.2f);
        Color soil = Color.Lerp(Palette.Hex("#B08656"), Palette.Hex("#C9A06A"), fine);
        // The larger weight wins instead of the sum, so the overlap of lane and circle stays
        // within 0 to 1. The lane stops at 0.8 and keeps some grass showing.
        return Color.Lerp(c, soil, MathF.Max(lane * 0.8f, circle));
    }

    private static void Props(MeshBuilder b)
    {
        // A fixed seed gives the same meadow on each run. The draws are taken in order, so adding
        // or removing one shifts everything placed after it.
        var rng = new Random(515);
        Target(b, new Vector3(-2.2f, 0, 12f), 10f);
        Target(b, new Vector3(2.4f, 0, 16f), -12f);
        Target(b, new Vector3(0.2f, 0, 22f), 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // The two fence runs leave a gap between z = 10 and z = 12 on each side.
            Fence(b, new Vector3(side * 5f, 0, -2f), new Vector3(side * 5.5f, 0, 10f));
            Fence(b, new Vector3(side * 5.5f, 0, 12f), new Vector3(side * 6.5f, 0, 24f));
            for (float z = -8f; z < 50f; z += Range(rng, 2.5f, 4f))
            {
                float x = side * Range(rng, 8f, 16f);
                if (rng.NextDouble() < 0.5) Tree(b, new Vector3(x, 0, z), Range(rng, 0.9f, 1.4f), Range(rng, 0, 360),
                    rng.NextDouble() < 0.3 ? Palette.FoliageAutumn : Palette.FoliageLight);
                else Pine(b, new Vector3(x, 0, z), Range(rng, 1f, 1.5f), Range(rng, 0, 360));
                if (rng.NextDouble() < 0.6) Flowers(b, new Vector3(side * Range(rng, 3f, 7f), 0, z), rng.NextDouble() < 0.5 ? Palette.Flower : Palette.FlowerPink, rng);
                if (rng.NextDouble() < 0.35) Bush(b, new Vector3(side * Range(rng, 6f, 8f), 0, z + 1f), Range(rng, 0.7f, 1.1f), Palette.Hex("#4F9A3A"));
            }
            Rock(b, new Vector3(side * 3.2f, 0, 2.5f), 0.6f, side * 30f, true);
        }
        for (float x = -40f; x <= 40f; x += Range(rng, 1.8f, 3f))
            Pine(b, new Vector3(x, 0, 45f + Range(rng, 0, 8f)), Range(rng, 1.3f, 2f), Range(rng, 0, 360));
        Hill(b, new Vector3(-24f, -6f, 70f), new Vector3(28f, 14f, 12f), Palette.Hex("#4E8A3A"));
        Hill(b, new Vector3(22f, -7f, 74f), new Vector3(32f, 15f, 12f), Palette.Hex("#5E9646"));
        Mountain(b, new Vector3(-12f, 0f, 95f), 24f, 34f, Palette.Hex("#6E7E9E"));
        Mountain(b, new Vector3(26f, 0f, 98f), 20f, 28f, Palette.Hex("#64749A"));
    }
}
