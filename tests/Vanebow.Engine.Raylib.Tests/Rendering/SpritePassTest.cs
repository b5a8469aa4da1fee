using Raylib_cs;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using Color = Vanebow.Engine.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Particles and blob shadows through the scene renderer (where they land, how they blend, what hides them),
/// and the kept quad buffers on their own (runs that overflow a buffer, buffers kept between frames).
/// </summary>
public class SpritePassTest : IClassFixture<SceneWindowFixture>
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    private readonly SceneWindowFixture _window;

    public SpritePassTest(SceneWindowFixture window) => _window = window;

    private static Camera GreyStage()
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Grey;
        camGo.transform.position = new Vector3(0, 0, -8);
        return cam;
    }

    private static ParticleSystem Puff(string name, Vector3 at, Color color, bool additive, float size = 1.2f, int count = 1)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.additive = additive;
        ps.main.startSpeed = 0f;
        ps.main.startSize = size;
        ps.main.startLifetime = 10f;
        ps.main.startColor = color;
        ps.main.maxParticles = Math.Max(1000, count);
        ps.shape.enabled = false;
        ps.Emit(count);
        return ps;
    }

    private static int Luma(RlColor c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    [WindowFact]
    public void ParticlesLandWhereTheCameraSeesThemWithTheirBlend()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        w.Step();
        var glow = Puff("glow", new Vector3(-2f, 1f, 0f), new Color(1f, 0.2f, 0.1f), additive: true);
        var soot = Puff("soot", new Vector3(2f, -1f, 0f), Color.Black, additive: false);

        using var frame = w.Capture();
        frame.Save(SceneRendererTest.OutputPath("sprites.png"));

        var background = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(0f, 2.5f, 0f)));
        var lit = frame.AtScreen(cam.WorldToScreenPoint(glow.transform.position));
        var dark = frame.AtScreen(cam.WorldToScreenPoint(soot.transform.position));
        // Added light brightens the red over the grey; black laid over it darkens all three.
        Assert.True(lit.R > background.R + 60 && Math.Abs(lit.B - background.B) < 40, $"additive puff {lit} over {background}");
        Assert.True(Luma(dark) < Luma(background) - 60, $"blended puff {dark} over {background}");
        // Each where it belongs, not mirrored: the other one's place shows the background.
        var mirroredGlow = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(2f, 1f, 0f)));
        Assert.True(Math.Abs(Luma(mirroredGlow) - Luma(background)) < 6, $"mirror of the glow {mirroredGlow}");
    }

    [WindowFact]
    public void ATinySpriteShowsItsDiscAndNothingAroundIt()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        cam.backgroundColor = Color.Black;
        w.Step();
        // A few pixels across: drawn as the one triangle round the texture's disc, whose corners lie outside the
        // texture's square and must stay empty there.
        var dot = Puff("dot", Vector3.Zero, Color.White, additive: true, size: 0.1f);
        float pixelsPerUnit = MathF.Abs(cam.projectionMatrix.M22) * w.Height * SceneRenderer.SoftwareScale * 0.5f / 8f;
        Assert.True(0.1f * pixelsPerUnit < SpritePass.TriangleBelowPixels, "the dot is not tiny enough to be a triangle");

        using var frame = w.Capture();

        var centre = frame.AtScreen(cam.WorldToScreenPoint(dot.transform.position));
        Assert.True(Luma(centre) > 100, $"dot centre {centre}");
        // Towards the triangle's top corner, past the disc: the texture repeated would put its middle there.
        foreach (var towards in new[] { new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0.066f, 0f) })
        {
            var c = frame.AtScreen(cam.WorldToScreenPoint(dot.transform.position + towards));
            Assert.True(Luma(c) < 8, $"light {c} outside the dot at {towards}");
        }
    }

    [WindowFact]
    public void AnOpaqueWallHidesParticlesBehindItButNotInFront()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        var wall = new GameObject("wall");
        var r = wall.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(8f, 8f, 0.2f), new Color(0.1f, 0.2f, 0.9f)).Build("wall");
        r.unlit = true;
        w.Step();
        Puff("behind", new Vector3(-1.5f, 0f, 3f), Color.White, additive: true, size: 0.8f);
        var front = Puff("front", new Vector3(1.5f, 0f, -2f), new Color(1f, 0.9f, 0.1f), additive: false, size: 0.8f);

        using var frame = w.Capture();

        var wallOnly = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f)));
        var behind = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 0f)));
        var before = frame.AtScreen(cam.WorldToScreenPoint(front.transform.position));
        Assert.True(Math.Abs(behind.R - wallOnly.R) + Math.Abs(behind.G - wallOnly.G) + Math.Abs(behind.B - wallOnly.B) < 8,
            $"a puff behind the wall shows through: {behind} vs wall {wallOnly}");
        Assert.True(before.R > 150 && before.G > 120 && before.B < wallOnly.B - 60, $"puff in front of the wall {before} vs wall {wallOnly}");
    }

    [WindowFact]
    public void EachBlobLiesUnderItsOwnCaster()
    {
        using var w = new SceneWindow(_window);
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 10, -6);
        camGo.transform.LookAt(Vector3.Zero, Vec.Up);
        new GameObject("Sun").AddComponent<Vanebow.Engine.Rendering.Light>().transform.eulerAngles = new Vector3(90, 0, 0);
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.mesh = new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(40, 40), new Color(0.8f, 0.8f, 0.8f)).Build("ground");
        var left = new GameObject("left");
        left.transform.position = new Vector3(-3f, 0f, 0f);
        left.AddComponent<BlobShadow>().radius = 1f;
        var right = new GameObject("right");
        right.transform.position = new Vector3(3f, 0f, 2f);
        right.AddComponent<BlobShadow>().radius = 1f;

        using var frame = w.Capture();

        int open = Luma(frame.AtScreen(cam.WorldToScreenPoint(new Vector3(0f, 0f, 1f))));
        Assert.True(Luma(frame.AtScreen(cam.WorldToScreenPoint(left.transform.position))) < open - 20, "no shadow under the left caster");
        Assert.True(Luma(frame.AtScreen(cam.WorldToScreenPoint(right.transform.position))) < open - 20, "no shadow under the right caster");
        // Swapped depths would put them here instead.
        Assert.True(Math.Abs(Luma(frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-3f, 0f, 2f)))) - open) < 8, "shadow where no caster stands");
        Assert.True(Math.Abs(Luma(frame.AtScreen(cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f)))) - open) < 8, "shadow where no caster stands");
    }

    [WindowFact]
    public void MoreParticlesThanABufferHoldsAllShow()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        w.Step();
        // One system well past a buffer's room, spread over a row: the last ones born sit at its right end.
        int count = SpriteBuffer.DefaultQuads + 1500;
        var row = Puff("row", Vector3.Zero, new Color(0.1f, 1f, 0.1f), additive: false, size: 0.06f, count: 0);
        row.main.maxParticles = count;
        row.main.simulationSpace = ParticleSystemSimulationSpace.World;
        for (int i = 0; i < count; i++)
        {
            row.transform.position = new Vector3(-3.5f + 7f * i / (count - 1), 0f, 0f);
            row.Emit(1);
        }
        Assert.Equal(count, row.particleCount);

        using var frame = w.Capture();

        for (float x = -3.4f; x <= 3.4f; x += 0.5f)
        {
            var c = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(x, 0f, 0f)));
            Assert.True(c.G > c.R + 60, $"no particle at x {x}: {c}");
        }
    }

    [WindowFact]
    public void ARunThatOverflowsItsBufferGoesOnInTheNextAndBuffersAreKept()
    {
        using var w = new SceneWindow(_window);
        using var buffer = new SpriteBuffer(quads: 8);
        var eye = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        const int columns = 20;
        for (int frameNo = 0; frameNo < 2; frameNo++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(RlColor.Black);
            RL.BeginMode3D(eye);
            Rlgl.DisableBackfaceCulling();
            buffer.BeginFrame();
            // Red columns in one run, then a blue one in a run of its own: 20 + 1 quads in 8-quad buffers.
            buffer.BeginRun(Rlgl.GetTextureIdDefault());
            for (int i = 0; i < columns; i++) Column(buffer, -2f + 0.2f * i, 0xFF0000FFu);
            buffer.EndRun();
            buffer.BeginRun(Rlgl.GetTextureIdDefault());
            Column(buffer, 0f, 0xFFFF0000u, y: 2.5f);
            buffer.EndRun();
            Rlgl.EnableBackfaceCulling();
            RL.EndMode3D();
            var image = RL.LoadImageFromScreen();
            RL.EndDrawing();
            using var pixels = new ScenePixels(image);

            Assert.Equal(3, buffer.BuffersUsed);
            Assert.Equal(4, buffer.Draws);
            Assert.Equal(3, buffer.BuffersMade);
            for (int i = 0; i < columns; i++)
            {
                var at = RL.GetWorldToScreen(new Vector3(-2f + 0.2f * i + 0.05f, 0f, 0f), eye);
                var c = RL.GetImageColor(image, (int)at.X, (int)at.Y);
                Assert.True(c.R > 200 && c.B < 50, $"frame {frameNo}: column {i} missing ({c})");
            }
            var top = RL.GetWorldToScreen(new Vector3(0.05f, 2.5f, 0f), eye);
            var blue = RL.GetImageColor(image, (int)top.X, (int)top.Y);
            Assert.True(blue.B > 200 && blue.R < 50, $"frame {frameNo}: second run missing ({blue})");
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThinningABigDenseCloudHalvesItsSpritesAndKeepsItsBrightness(bool additive)
    {
        using var w = new SceneWindow(_window);
        var cam = BigFaintCloudOverBlack(w, additive);
        var list = new RenderList();
        var frustum = new Frustum();
        // The cloud alone, without the frame's budget.
        using var pass = new SpritePass(list, frustum) { CoverBudget = float.MaxValue };

        long full = DrawCloud(pass, list, frustum, cam, thin: false, out int fullQuads);
        long thinned = DrawCloud(pass, list, frustum, cam, thin: true, out int thinQuads);

        Assert.Equal(400, fullQuads);
        Assert.InRange(thinQuads, 160, 240);
        Assert.True(Math.Abs(thinned - full) < full * 0.12, $"cloud brightness {thinned} thinned vs {full}");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameOverItsBudgetThinsFurtherAndGrowsBackOnceTheBurstIsOver(bool additive)
    {
        using var w = new SceneWindow(_window);
        // Covers the image many times over: the budget takes it down to the least share.
        var cam = BigFaintCloudOverBlack(w, additive);
        var list = new RenderList();
        var frustum = new Frustum();
        using var pass = new SpritePass(list, frustum);

        long full = DrawCloud(pass, list, frustum, cam, thin: false, out int fullQuads);
        long thinned = DrawCloud(pass, list, frustum, cam, thin: true, out int thinQuads);

        Assert.Equal(400, fullQuads);
        Assert.InRange(thinQuads, 120, 190);
        Assert.True(Math.Abs(thinned - full) < full * 0.15, $"cloud brightness {thinned} thinned vs {full}");

        // With room to spare again the share grows back a little each frame, not at once.
        pass.CoverBudget = float.MaxValue;
        DrawCloud(pass, list, frustum, cam, thin: true, out int nextQuads);
        Assert.InRange(nextQuads, thinQuads, thinQuads + 40);
        for (int i = 0; i < 20; i++) DrawCloud(pass, list, frustum, cam, thin: true, out nextQuads);
        Assert.InRange(nextQuads, 160, 240);
    }

    [WindowFact]
    public void AShowerOfBurstsOverTheSparkleBudgetDrawsASparserOneAndFillsInAfterwards()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        w.Step();
        // 240 hit bursts of ten sparks (2 400 sprites) and 40 single flashes, spread over the view.
        for (int i = 0; i < 240; i++) SeededBurst(BurstAt(i), (uint)(100 + i), ParticleTextureKind.Spark, count: 10);
        for (int i = 0; i < 40; i++) SeededBurst(new Vector3(-2f + 0.1f * i, 2.3f, 0f), (uint)(900 + i), ParticleTextureKind.SoftDot, count: 1);
        var list = new RenderList();
        var frustum = new Frustum();
        using var pass = new SpritePass(list, frustum) { ThinDenseParticles = true, TrimSprites = false, SparkleBudget = 1000, SpriteCountBudget = int.MaxValue };

        var (pixels, width, quads) = DrawParticlesAlone(pass, list, frustum, cam, new RlColor(0, 0, 0, 255));

        // About the budget's share of the sparks (1000 / 2400), every flash.
        Assert.InRange(quads, 40 + 850, 40 + 1150);
        // Still a shower everywhere: nearly every burst keeps a spark or more.
        int dark = Enumerable.Range(0, 240).Count(i => BrightestNear(pixels, width, cam, BurstAt(i), 0.2f) < 60);
        Assert.True(dark <= 3, $"{dark} bursts left without a spark");

        // Room again: the share grows back a little a frame, then all are drawn.
        pass.SparkleBudget = int.MaxValue;
        AssertGrowsBack(pass, list, frustum, cam, quads, step: 200, all: 2440);
    }

    private static void AssertGrowsBack(SpritePass pass, RenderList list, Frustum frustum, Camera cam, int from, int step, int all)
    {
        var (_, _, next) = DrawParticlesAlone(pass, list, frustum, cam, new RlColor(0, 0, 0, 255));
        Assert.InRange(next, from, from + step);
        for (int i = 0; i < 30; i++) (_, _, next) = DrawParticlesAlone(pass, list, frustum, cam, new RlColor(0, 0, 0, 255));
        Assert.Equal(all, next);
    }

    [WindowFact]
    public void SmallPuffsAndSparksOverTheCountBudgetShareOneCutAndFillInAfterwards()
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        w.Step();
        // 40 clouds of ten small faint puffs and 40 bursts of ten sparks: 800 sprites, far under the cover and
        // sparkle budgets, over a count budget of 600.
        for (int i = 0; i < 40; i++) SeededBurst(BurstAt(i), (uint)(300 + i), ParticleTextureKind.SoftDot, count: 10, alpha: 0.3f);
        for (int i = 40; i < 80; i++) SeededBurst(BurstAt(i), (uint)(300 + i), ParticleTextureKind.Spark, count: 10);
        var list = new RenderList();
        var frustum = new Frustum();
        using var pass = new SpritePass(list, frustum) { ThinDenseParticles = true, TrimSprites = false, SpriteCountBudget = 600 };

        var (pixels, width, quads) = DrawParticlesAlone(pass, list, frustum, cam, new RlColor(0, 0, 0, 255));
        Assert.InRange(quads, 540, 680);
        int dark = Enumerable.Range(0, 80).Count(i => BrightestNear(pixels, width, cam, BurstAt(i), 0.2f) < 60);
        Assert.True(dark <= 2, $"{dark} clouds and bursts left out altogether");

        pass.SpriteCountBudget = int.MaxValue;
        AssertGrowsBack(pass, list, frustum, cam, quads, step: 100, all: 800);
    }

    private static Vector3 BurstAt(int i) => new(-2.1f + 0.28f * (i % 16), -2f + 0.27f * (i / 16), 0f);

    /// <summary>count particles of texture kind at a point, born from seed with random sizes and lives (as hit bursts are).</summary>
    private static ParticleSystem SeededBurst(Vector3 at, uint seed, ParticleTextureKind kind, int count, float alpha = 1f)
    {
        var ps = Puff("burst", at, new Color(1f, 0.9f, 0.5f, alpha), additive: true, count: 0);
        ps.useAutoRandomSeed = false;
        ps.randomSeed = seed;
        ps.textureKind = kind;
        ps.main.startSize = new MinMax(0.08f, 0.14f);
        ps.main.startLifetime = new MinMax(8f, 12f);
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.12f;
        ps.Emit(count);
        return ps;
    }

    /// <summary>The brightest luma within radius (world units, in the camera's plane) of a point.</summary>
    private static int BrightestNear(RlColor[] pixels, int width, Camera cam, Vector3 at, float radius)
    {
        int height = pixels.Length / width;
        var centre = cam.WorldToScreenPoint(at);
        var edge = cam.WorldToScreenPoint(at + new Vector3(radius, 0f, 0f));
        float scale = (float)width / Screen.width;
        int r = Math.Max(1, (int)(MathF.Abs(edge.X - centre.X) * scale));
        int cx = (int)(centre.X * scale), cy = height - 1 - (int)(centre.Y * scale);
        int best = 0;
        for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++) best = Math.Max(best, Luma(pixels[y * width + x]));
        }
        return best;
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.97f)]
    [InlineData(0.999f)]
    public void KeptSpritesStandForExactlyTheOnesLeftOut(float keep)
    {
        // Summed over the ranks of a system's sprites, what the kept ones carry is what all of them would.
        const int Steps = 100_000;
        double sum = 0;
        for (int i = 0; i < Steps; i++) sum += SpritePass.KeptWeight((i + 0.5f) / Steps, keep);
        Assert.InRange(sum / Steps, 0.995, 1.005);
        Assert.Equal(0f, SpritePass.KeptWeight(0.999f, MathF.Min(keep, 0.8f)));
    }

    [WindowTheory]
    [InlineData(ParticleTextureKind.SoftDot, true)]
    [InlineData(ParticleTextureKind.Smoke, false)]
    [InlineData(ParticleTextureKind.Ring, true)]
    [InlineData(ParticleTextureKind.Ring, false)]
    [InlineData(ParticleTextureKind.Star, true)]
    public void BigSpritesLeftWithoutTheirEmptyPartsLookTheSame(ParticleTextureKind kind, bool additive)
    {
        using var w = new SceneWindow(_window);
        var cam = GreyStage();
        w.Step();
        // Big sprites of every size from a little over the trimming size to most of the image, overlapping.
        SeededCloud(new Color(1f, 0.7f, 0.3f, 0.8f), additive, seed: 5, new MinMax(0.6f, 4f), radius: 2f, count: 12, ps =>
        {
            ps.textureKind = kind;
            ps.main.startRotation = new MinMax(0f, 360f);
        });
        var list = new RenderList();
        var frustum = new Frustum();
        using var pass = new SpritePass(list, frustum);

        var (square, squareQuads) = DrawSprites(pass, list, frustum, cam, trim: false);
        var (trimmed, trimmedQuads) = DrawSprites(pass, list, frustum, cam, trim: true);

        Assert.Equal(12, squareQuads);
        Assert.True(trimmedQuads >= 12 * 3, $"{trimmedQuads} pieces: the sprites were not trimmed");
        int differ = 0, worst = 0;
        for (int i = 0; i < square.Length; i++)
        {
            int d = Math.Max(Math.Abs(square[i].R - trimmed[i].R), Math.Max(Math.Abs(square[i].G - trimmed[i].G), Math.Abs(square[i].B - trimmed[i].B)));
            worst = Math.Max(worst, d);
            if (d > 1) differ++;
        }
        Assert.True(worst <= 3 && differ < square.Length / 500, $"{differ} pixels differ, by up to {worst}");
    }

    /// <summary>
    /// 400 puffs big on screen over black, faint enough that a kept one can carry its dropped twins, each born
    /// different (from a fixed seed: which are kept then stays the same from run to run); returns the camera.
    /// </summary>
    private static Camera BigFaintCloudOverBlack(SceneWindow w, bool additive)
    {
        var cam = GreyStage();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        w.Step();
        SeededCloud(new Color(1f, 0.6f, 0.2f, 0.02f), additive, seed: 11, new MinMax(1.4f, 1.8f), radius: 1.5f, count: 400,
            ps => ps.main.startLifetime = new MinMax(8f, 12f));
        return cam;
    }

    /// <summary>
    /// count particles of a system at the origin born from a fixed seed (the same ones every run) in a sphere of
    /// radius, sizes in size; setup sets the rest before they are born.
    /// </summary>
    private static ParticleSystem SeededCloud(Color color, bool additive, uint seed, MinMax size, float radius, int count, Action<ParticleSystem> setup)
    {
        var cloud = Puff("cloud", Vector3.Zero, color, additive, count: 0);
        cloud.useAutoRandomSeed = false;
        cloud.randomSeed = seed;
        cloud.main.startSize = size;
        cloud.shape.enabled = true;
        cloud.shape.shapeType = ParticleSystemShapeType.Sphere;
        cloud.shape.radius = radius;
        setup(cloud);
        cloud.Emit(count);
        return cloud;
    }

    private static (RlColor[] pixels, int quads) DrawSprites(SpritePass pass, RenderList list, Frustum frustum, Camera cam, bool trim)
    {
        pass.TrimSprites = trim;
        var (pixels, _, quads) = DrawParticlesAlone(pass, list, frustum, cam, new RlColor(128, 128, 128, 255));
        return (pixels, quads);
    }

    /// <summary>Draws the scene's particles alone through pass over background, as the scene renderer sets up its 3D pass.</summary>
    private static (RlColor[] pixels, int width, int quads) DrawParticlesAlone(SpritePass pass, RenderList list, Frustum frustum, Camera cam, RlColor background)
    {
        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        list.Collect();
        frustum.Set(view * proj);
        RL.BeginDrawing();
        RL.ClearBackground(background);
        SceneRenderer.Begin3D(view, proj);
        pass.BeginFrame(cam);
        pass.DrawParticles();
        int quads = pass.QuadsDrawn;
        RL.EndMode3D();
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        using var pixels = new ScenePixels(image);
        var colors = new RlColor[pixels.Width * pixels.Height];
        for (int y = 0; y < pixels.Height; y++)
        {
            for (int x = 0; x < pixels.Width; x++) colors[y * pixels.Width + x] = RL.GetImageColor(image, x, y);
        }
        return (colors, pixels.Width, quads);
    }

    /// <summary>The particles drawn alone over black, thinned or not, one quad a sprite; the summed luma of every other pixel.</summary>
    private static long DrawCloud(SpritePass pass, RenderList list, Frustum frustum, Camera cam, bool thin, out int quads)
    {
        pass.ThinDenseParticles = thin;
        // One quad a sprite, so the quads drawn count the sprites.
        pass.TrimSprites = false;
        var (pixels, width, drawn) = DrawParticlesAlone(pass, list, frustum, cam, RlColor.Black);
        quads = drawn;
        long sum = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            if ((i / width) % 2 == 0 && (i % width) % 2 == 0) sum += Luma(pixels[i]);
        }
        return sum;
    }

    /// <summary>A 0.1-wide, 2-high quad standing at x (left edge), centred on y, in rgba.</summary>
    private static void Column(SpriteBuffer buffer, float x, uint rgba, float y = 0f)
    {
        Assert.True(buffer.Quad(out var corners, out var uv, out var colors));
        uv.Fill(new Vector2(0.5f, 0.5f));
        corners[0] = new Vector3(x, y + 1f, 0f);
        corners[1] = new Vector3(x, y - 1f, 0f);
        corners[2] = new Vector3(x + 0.1f, y - 1f, 0f);
        corners[3] = new Vector3(x + 0.1f, y + 1f, 0f);
        colors[0] = colors[1] = colors[2] = colors[3] = rgba;
    }
}
