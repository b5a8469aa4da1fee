using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// Props for the battle and home grounds, appended into one shared builder so a whole edge of scenery
/// becomes a single mesh: broadleaf and pine trees, rocks, bushes, flowers, fence runs, archery targets,
/// hills and mountains, and a textured grass ground whose vertex colours carry dirt, paths and shade.
/// </summary>
public static class SceneryKit
{
    public static void Tree(MeshBuilder b, Vector3 at, float scale, float yaw, Color leaves)
    {
        Matrix4x4 m = At(at, new Vector3(0, yaw, 0), new Vector3(scale));
        b.AddCylinder(At(new Vector3(0, 0.9f, 0)) * m, 0.16f, 0.11f, 1.8f, Palette.Trunk, 7);
        b.AddBox(At(new Vector3(0.18f, 1.2f, 0), new Vector3(0, 0, -40)) * m, new Vector3(0.08f, 0.5f, 0.08f), Palette.Trunk);
        Color dark = Palette.Shade(leaves, -0.2f), light = Palette.Shade(leaves, 0.15f);
        b.AddSphere(At(new Vector3(0, 2.2f, 0), default, new Vector3(1.05f, 0.9f, 1.05f)) * m, 0.95f, leaves, 8, 5);
        b.AddSphere(At(new Vector3(0.55f, 1.8f, 0.2f)) * m, 0.62f, dark, 6, 4);
        b.AddSphere(At(new Vector3(-0.5f, 1.9f, -0.25f)) * m, 0.6f, dark, 6, 4);
        b.AddSphere(At(new Vector3(0.1f, 2.8f, -0.1f)) * m, 0.58f, light, 6, 4);
    }

    public static void Pine(MeshBuilder b, Vector3 at, float scale, float yaw)
    {
        Matrix4x4 m = At(at, new Vector3(0, yaw, 0), new Vector3(scale));
        b.AddCylinder(At(new Vector3(0, 0.5f, 0)) * m, 0.14f, 1f, Palette.Trunk, 6);
        Color c0 = Palette.Hex("#2F6B3A"), c1 = Palette.Hex("#3A7D42"), c2 = Palette.Hex("#4A9150");
        b.AddCone(At(new Vector3(0, 1.5f, 0)) * m, 1.05f, 1.5f, c0, 7);
        b.AddCone(At(new Vector3(0, 2.3f, 0)) * m, 0.82f, 1.3f, c1, 7);
        b.AddCone(At(new Vector3(0, 3.0f, 0)) * m, 0.56f, 1.1f, c2, 7);
    }

    public static void Rock(MeshBuilder b, Vector3 at, float scale, float yaw, bool mossy)
    {
        Matrix4x4 m = At(at, new Vector3(0, yaw, 0), new Vector3(scale));
        b.AddSphere(At(new Vector3(0, 0.2f, 0), new Vector3(8, 0, 5), new Vector3(0.7f, 0.45f, 0.55f)) * m, 1f, Palette.Stone, 6, 4);
        b.AddSphere(At(new Vector3(0.45f, 0.12f, 0.2f), new Vector3(0, 30, 0), new Vector3(0.35f, 0.25f, 0.3f)) * m, 1f, Palette.StoneDark, 5, 4);
        if (mossy) b.AddSphere(At(new Vector3(-0.05f, 0.52f, 0), default, new Vector3(0.5f, 0.14f, 0.4f)) * m, 1f, Palette.Moss, 6, 3);
    }

    public static void Bush(MeshBuilder b, Vector3 at, float scale, Color c)
    {
        Matrix4x4 m = At(at, default, new Vector3(scale));
        b.AddSphere(At(new Vector3(0, 0.3f, 0), default, new Vector3(1f, 0.75f, 1f)) * m, 0.5f, c, 7, 4);
        b.AddSphere(At(new Vector3(0.4f, 0.22f, 0.1f)) * m, 0.34f, Palette.Shade(c, 0.12f), 5, 3);
        b.AddSphere(At(new Vector3(-0.35f, 0.2f, -0.1f)) * m, 0.3f, Palette.Shade(c, -0.12f), 5, 3);
    }

    public static void Flowers(MeshBuilder b, Vector3 at, Color c, Random rng)
    {
        for (int i = 0; i < 5; i++)
        {
            var p = at + new Vector3(Range(rng, -0.5f, 0.5f), 0, Range(rng, -0.5f, 0.5f));
            b.AddBox(At(p + new Vector3(0, 0.1f, 0)), new Vector3(0.02f, 0.2f, 0.02f), Palette.Leaf);
            b.AddSphere(At(p + new Vector3(0, 0.22f, 0)), 0.06f, c, 5, 3);
        }
    }

    /// <summary>A run of wooden fence from a to b, posts about every 1.6 units, two rails.</summary>
    public static void Fence(MeshBuilder b, Vector3 a, Vector3 c)
    {
        float len = Vector3.Distance(a, c);
        int posts = Math.Max(2, (int)MathF.Ceiling(len / 1.6f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(a, c, i / (float)(posts - 1));
            b.AddBox(At(p + new Vector3(0, 0.45f, 0), new Vector3(0, i * 17f, (i % 3 - 1) * 3f)), new Vector3(0.14f, 0.9f, 0.14f), Palette.WoodDark);
            b.AddCone(At(p + new Vector3(0, 0.97f, 0)), 0.1f, 0.14f, Palette.WoodDark, 4);
        }
        foreach (float h in new[] { 0.38f, 0.7f })
        {
            b.Rod(a + new Vector3(0, h, 0), c + new Vector3(0, h + 0.04f, 0), 0.045f, Palette.Wood, 5);
        }
    }

    /// <summary>A straw archery target on a wooden stand, its face towards −Z before the turn.</summary>
    public static void Target(MeshBuilder b, Vector3 at, float yaw)
    {
        Matrix4x4 m = At(at, new Vector3(0, yaw, 0));
        b.Rod(Vector3.Transform(new Vector3(-0.45f, 0, 0.3f), m), Vector3.Transform(new Vector3(-0.3f, 1.2f, 0.1f), m), 0.05f, Palette.WoodDark, 5);
        b.Rod(Vector3.Transform(new Vector3(0.45f, 0, 0.3f), m), Vector3.Transform(new Vector3(0.3f, 1.2f, 0.1f), m), 0.05f, Palette.WoodDark, 5);
        b.Rod(Vector3.Transform(new Vector3(0, 0, 0.7f), m), Vector3.Transform(new Vector3(0, 1.1f, 0.15f), m), 0.05f, Palette.WoodDark, 5);
        // Straw boss, then the painted rings on its face.
        Matrix4x4 boss = At(new Vector3(0, 1.1f, 0), new Vector3(-90, 0, 0)) * m;
        b.AddCylinder(boss, 0.62f, 0.16f, Palette.Hex("#D8BE7A"), 16);
        float[] radii = { 0.5f, 0.38f, 0.25f, 0.12f };
        Color[] colours = { Palette.Hex("#F2EEE2"), Palette.Hex("#D9483B"), Palette.Hex("#F2EEE2"), Palette.Gold };
        for (int i = 0; i < radii.Length; i++)
            b.AddCylinder(At(new Vector3(0, 0.085f + i * 0.004f, 0)) * boss, radii[i], 0.01f, colours[i], 16);
    }

    public static void Hill(MeshBuilder b, Vector3 at, Vector3 radii, Color c) =>
        b.AddSphere(At(at, default, radii), 1f, c, 12, 6);

    public static void Mountain(MeshBuilder b, Vector3 at, float radius, float height, Color c)
    {
        b.AddCone(At(at + new Vector3(0, height * 0.5f, 0)), radius, height, c, 7);
        b.AddCone(At(at + new Vector3(0, height * 0.9f, 0)), radius * 0.2f, height * 0.2f, Palette.Hex("#F4F6F8"), 7);
    }

    /// <summary>A grass texture: speckled blades, tiling seamlessly.</summary>
    public static Texture2D GrassTexture()
    {
        const int n = 64;
        var tex = new Texture2D(n, n) { name = "grass", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        var rng = new Random(7);
        var px = new Color[n * n];
        for (int i = 0; i < px.Length; i++)
        {
            float v = 0.86f + Range(rng, 0f, 0.1f);
            px[i] = new Color(v, v, v);
        }
        // Short darker and lighter strokes read as blades from up close and as texture from afar.
        for (int s = 0; s < 220; s++)
        {
            int x = rng.Next(n), y = rng.Next(n);
            float v = rng.NextDouble() < 0.5 ? 0.7f : 1.06f;
            for (int k = 0; k < 3; k++)
            {
                int yy = (y + k) % n;
                px[yy * n + x] = new Color(v, v * 1.02f, v);
            }
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A ground grid over [x0, x1] × [z0, z1] with one vertex per cell corner; colour(x, z) paints it and
    /// uv runs in world units / 2 so a repeating texture tiles evenly.
    /// </summary>
    public static Mesh Ground(string name, float x0, float x1, float z0, float z1, float cell, Func<float, float, Color> colour)
    {
        int nx = (int)MathF.Ceiling((x1 - x0) / cell), nz = (int)MathF.Ceiling((z1 - z0) / cell);
        var v = new Vector3[(nx + 1) * (nz + 1)];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        var uv = new Vector2[v.Length];
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = x0 + i * cell, z = z0 + j * cell;
                int k = j * (nx + 1) + i;
                v[k] = new Vector3(x, 0, z);
                n[k] = Vector3.UnitY;
                c[k] = colour(x, z);
                uv[k] = new Vector2(x * 0.5f, z * 0.5f);
            }
        }
        var t = new int[nx * nz * 6];
        int q = 0;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, bb = a + 1, cc = a + nx + 1, d = cc + 1;
                // Clockwise seen from above (+Y): a, c, b then b, c, d.
                t[q++] = a; t[q++] = cc; t[q++] = bb;
                t[q++] = bb; t[q++] = cc; t[q++] = d;
            }
        }
        var mesh = new Mesh(name) { vertices = v, normals = n, colors = c, uv = uv, triangles = t };
        return mesh;
    }

    /// <summary>A float in [min, max) from a private stream (scenery never touches the game's random state).</summary>
    public static float Range(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>Smooth value noise in [0, 1] for ground colour variation.</summary>
    public static float Noise(float x, float z)
    {
        float Hash(int i, int j)
        {
            uint h = (uint)(i * 374761393 + j * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            return (h & 0xFFFF) / 65535f;
        }
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fz;
    }
}
