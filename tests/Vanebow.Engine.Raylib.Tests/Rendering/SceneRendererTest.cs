/*
 * Renders real frames in a window and judges them by reading pixels back and by the renderer's own
 * counters. A typical test opens a SceneWindow on the shared fixture, fills the engine world
 * through Build or by hand, steps some frames and captures one. It then asks the camera where a
 * world point falls on screen and tests the colour there with a loose predicate, or an exact value
 * for unlit white or textured cards. Engine state such as RenderSettings and the set of game
 * objects is global, so the window must be opened before anything is placed in the world.
 */
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using Color = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Opens a window, renders a small scene (ground, lit shapes with blob shadows, a red line, fog, a burst of
/// particles) and checks the picture: it is not blank and each shape shows where the camera says it is.
/// The frame is written to scene.png next to the test assembly.
/// </summary>
public class SceneRendererTest : IClassFixture<SceneWindowFixture>
{
    /// <summary>
    /// xUnit builds a new test class instance for each test but hands them the same fixture, so the
    /// native window is shared while the renderer and world are not.
    /// </summary>
    private readonly SceneWindowFixture _window;

    public SceneRendererTest(SceneWindowFixture window) => _window = window;

    /// <summary>
    /// Constructing the SceneWindow resets the engine, so a call made after Build would discard the
    /// scene. Callers hold the result in a using declaration; later captures are disposed before
    /// it, because using variables unwind in reverse order.
    /// </summary>
    private SceneWindow Open() => new(_window);

    /// <summary>
    /// These tints feed the colour predicates further down, so a change here must still satisfy the
    /// predicate used on that shape after lighting and fog.
    /// </summary>
    private static readonly Color Ground = new(0.46f, 0.62f, 0.36f);
    private static readonly Color Brick = new(0.86f, 0.36f, 0.24f);
    private static readonly Color Sky = new(0.30f, 0.52f, 0.90f);
    private static readonly Color Sun = new(0.98f, 0.80f, 0.30f);
    private static readonly Color Leaf = new(0.28f, 0.58f, 0.32f);
    private static readonly Color Bark = new(0.50f, 0.34f, 0.22f);
    private static readonly Color Haze = new(0.82f, 0.88f, 0.93f);

    /// <summary>
    /// Only composes the path. The screenshots folder is created by ScenePixels.Save when a frame
    /// is written.
    /// </summary>
    public static string OutputPath(string file) => Path.Combine(AppContext.BaseDirectory, "screenshots", file);

    /// <summary>
    /// Handles to the parts that tests move, swap or probe. Build assigns each field before
    /// returning, which is what the null-forgiving initialisers rely on. The sun is not held here;
    /// tests find it by name.
    /// </summary>
    private sealed class Scene
    {
        public Camera camera = null!;
        public MeshRenderer box = null!;
        public MeshRenderer sphere = null!;
        public MeshRenderer pillar = null!;
        public LineRenderer line = null!;
        public ParticleSystem sparks = null!;
    }

    /// <summary>
    /// Sets position only, leaving rotation and scale for the caller to apply afterwards. The mesh
    /// is assigned by reference, so several renderers can share one, as the trees do.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Vector3 position, bool shadow = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.castShadow = shadow;
        return r;
    }

    /// <summary>
    /// Fills the current world and draws nothing; the shapes reach the screen at the next Step or
    /// Capture. Positions are tied to numbers in the tests, so moving a shape can put a probe on
    /// the wrong surface.
    /// </summary>
    private static Scene Build()
    {
        var s = new Scene();
        // RenderSettings is static, so values left by an earlier test are cleared before this
        // scene sets its own.
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogColor = Haze;
        // Sharing one colour between fog and horizon lets the far ground fade into the sky without
        // a visible seam.
        RenderSettings.skyHorizonColor = Haze;
        RenderSettings.skyTopColor = new Color(0.36f, 0.60f, 0.92f);
        RenderSettings.fogStartDistance = 14f;
        // The ground reaches z = 100, well past this distance from the camera, so its far edge is
        // already fully fogged.
        RenderSettings.fogEndDistance = 60f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        s.camera = camGo.AddComponent<Camera>();
        s.camera.fieldOfView = 50f;
        s.camera.farClipPlane = 200f;
        camGo.transform.position = new Vector3(0, 9, -13);
        camGo.transform.LookAt(new Vector3(0, 0, 6), Vec.Up);

        // The name matters: two tests fetch this object with GameObject.Find("Sun") to turn the
        // light straight down.
        var sunGo = new GameObject("Sun");
        sunGo.transform.eulerAngles = new Vector3(50, -35, 0);
        sunGo.AddComponent<Light>();

        // Centred at z = 40 with a length of 120, the ground covers z from -20 to 100 and x from
        // -30 to 30, so it lies under every ground probe in the tests.
        var ground = Place("ground", new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(60, 120), Ground).Build("ground"), new Vector3(0, 0, 40), shadow: false);
        ground.texture = GrassTexture();
        // 60 / 15 and 120 / 30 both give 4, so a texture repeat is a square of 4 by 4 units and
        // the patches are not stretched.
        ground.textureTiling = new Vector2(15, 30);

        // Half of the 1.6 edge is 0.8, so the crate rests exactly on the ground. It stands left of
        // centre and the ball right, which the mirror-image check depends on.
        s.box = Place("crate", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), Brick).Build("crate"), new Vector3(-2.6f, 0.8f, 2f));
        s.box.transform.eulerAngles = new Vector3(0, 25, 0);
        s.sphere = Place("ball", new MeshBuilder().AddSphere(Vector3.Zero, 1f, Sky, 32, 20).Build("ball"), new Vector3(2.4f, 1.4f, 3f));
        s.pillar = Place("pillar", new MeshBuilder().AddCylinder(Vector3.Zero, 0.55f, 2.4f, Sun, 32).Build("pillar"), new Vector3(0.2f, 1.2f, 7f));

        var tree = new MeshBuilder()
            .AddCylinder(new Vector3(0, 0.5f, 0), 0.18f, 1f, Bark, 12)
            .AddCone(new Vector3(0, 1.6f, 0), 0.9f, 1.6f, Leaf, 20)
            .AddCone(new Vector3(0, 2.4f, 0), 0.65f, 1.2f, Leaf, 20)
            .Build("tree");
        // The parent stays at the origin and exists so that the trees can be handed to the batcher
        // as one group.
        var forest = new GameObject("forest");
        for (int i = 0; i < 12; i++)
        {
            // Even trees go left and odd ones right, and the remainder varies the distance: i = 0
            // gives x = -6, i = 1 gives 8, i = 2 gives -10, i = 3 gives 7. With |x| at least 6,
            // the middle stays free for the probed shapes. The first tree, at (-6, 0, 4), is the
            // one a test samples.
            float x = (i % 2 == 0 ? -1 : 1) * (6f + (i * 7 % 5));
            float z = 4f + i * 5f;
            Place("tree " + i, tree, new Vector3(x, 0, z)).transform.SetParent(forest.transform, true);
        }
        // Runs after the loop because it works on the children the forest has at that point; a
        // tree parented later would not be part of this call.
        StaticBatching.Combine(forest);

        var lineGo = new GameObject("aim");
        s.line = lineGo.AddComponent<LineRenderer>();
        s.line.startWidth = 0.1f;
        s.line.endWidth = 0.1f;
        s.line.startColor = Color.Red;
        s.line.endColor = Color.Red;
        // The line runs 0.3 above the ground and passes between the crate and the ball, so neither
        // covers the point near its start that a test samples.
        s.line.SetPosition(0, new Vector3(0.6f, 0.3f, -2f));
        s.line.SetPosition(1, new Vector3(1.2f, 0.3f, 20f));

        var fx = new GameObject("sparks");
        fx.transform.position = new Vector3(2.4f, 3.2f, 3f);
        s.sparks = fx.AddComponent<ParticleSystem>();
        s.sparks.additive = true;
        s.sparks.main.startColor = new Color(1f, 0.7f, 0.3f);
        s.sparks.main.startSize = 0.35f;
        s.sparks.main.startSpeed = 1.5f;
        s.sparks.main.startLifetime = 3f;
        // Emits all 40 at once. With a lifetime of 3 seconds they outlast the few frames of 1/60
        // second that the picture tests step.
        s.sparks.Emit(40);
        return s;
    }

    /// <summary>Soft light and dark patches, so the ground does not read as flat paint.</summary>
    private static Texture2D GrassTexture()
    {
        var tex = new Texture2D(32, 32) { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        // A fixed seed gives the same pattern on each run with the same runtime, so pixel
        // thresholds do not depend on chance.
        var rng = new Random(7);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Yields a brightness from 0.9 up to just under 1.04, a mild variation that leaves
                // the ground tint recognisable.
                float v = 0.9f + (float)rng.NextDouble() * 0.14f;
                tex.SetPixel(x, y, new Color(v, v, v * 0.97f));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// These predicates compare channels with each other instead of with fixed values, so they
    /// tolerate shading. The unlit Brick is about (219, 91, 61): 219 exceeds 91 + 40 and 61 + 40,
    /// so it is reddish, while 91 is not above 61 + 40, so it is not yellowish.
    /// </summary>
    private static bool Reddish(RlColor c) => c.R > c.G + 40 && c.R > c.B + 40;
    private static bool Bluish(RlColor c) => c.B > c.R + 30 && c.B > c.G;
    private static bool Greenish(RlColor c) => c.G > c.R + 20 && c.G > c.B + 10;
    private static bool Yellowish(RlColor c) => c.R > c.B + 60 && c.G > c.B + 40;

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255 and white gives exactly 255.
    /// Integer division drops the fraction.
    /// </summary>
    private static int Luma(RlColor c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>
    /// Sums the channel gaps after scaling the engine colour from 0..1 to 0..255; Haze becomes
    /// (209, 224, 237). Zero means equal and 765 is the largest gap.
    /// </summary>
    private static int DistanceTo(RlColor c, Color target) =>
        Math.Abs(c.R - (int)(target.r * 255)) + Math.Abs(c.G - (int)(target.g * 255)) + Math.Abs(c.B - (int)(target.b * 255));

    [WindowFact]
    public void SceneAppearsWhereTheCameraProjectsIt()
    {
        using var w = Open();
        var s = Build();
        w.Step(3);

        using var frame = w.Capture();
        // Saved before the other checks, so the picture is on disk to look at when one of them
        // fails.
        Assert.True(frame.Save(OutputPath("scene.png")));

        Assert.True(frame.DistinctColours() > 200, $"frame looks blank ({frame.DistinctColours()} colours)");
        var boxAt = s.camera.WorldToScreenPoint(s.box.transform.position);
        var ballAt = s.camera.WorldToScreenPoint(s.sphere.transform.position);
        var pillarAt = s.camera.WorldToScreenPoint(s.pillar.transform.position);
        Assert.True(Reddish(frame.AtScreen(boxAt)), $"crate pixel {frame.AtScreen(boxAt)} at {boxAt}");
        Assert.True(Bluish(frame.AtScreen(ballAt)), $"ball pixel {frame.AtScreen(ballAt)} at {ballAt}");
        Assert.True(Yellowish(frame.AtScreen(pillarAt)), $"pillar pixel {frame.AtScreen(pillarAt)} at {pillarAt}");
        // A point on the foliage of the first tree, which is drawn after the forest has been
        // combined; it shows that merging kept the tree in its world position.
        var treeAt = s.camera.WorldToScreenPoint(new Vector3(-6f, 1.6f, 4f));
        Assert.True(Greenish(frame.AtScreen(treeAt)), $"merged tree pixel {frame.AtScreen(treeAt)} at {treeAt}");
        // The left half of the screen holds the crate, the right half the ball: no mirror image.
        Assert.True(boxAt.X < w.Width / 2f && ballAt.X > w.Width / 2f);
    }

    [WindowFact]
    public void HalfSizeImageIsStretchedSmoothly()
    {
        using var w = Open();
        // Returning here makes the test pass without checking anything on machines where the
        // renderer runs near full resolution.
        if (w.Renderer.ResolutionScale > 0.6f) return; // drawn at full size: nothing is stretched
        Build();
        w.Step(3);
        using var frame = w.Capture();
        // Each texel of the half-size image covers two window columns. Stretched by nearest pixel those two
        // would always match; bilinear filtering blends them with the neighbours wherever the picture changes.
        int pairs = 0, differing = 0;
        for (int y = 0; y < frame.Height; y += 7)
        {
            // Steps by two so that each pair starts on an even column and matches the two columns
            // covered by one texel. The x + 1 bound keeps the second column inside the frame,
            // where AtScreen would otherwise clamp it onto the first.
            for (int x = 0; x + 1 < frame.Width; x += 2)
            {
                RlColor a = frame.AtScreen(x, y), b = frame.AtScreen(x + 1, y);
                pairs++;
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 3) differing++;
            }
        }
        // More than one pair in twenty must differ. Flat areas give equal pairs under either
        // filter, so a majority cannot be expected.
        Assert.True(differing > pairs / 20, $"{differing} of {pairs} column pairs differ: the image looks stretched by nearest pixel");
        // Upright and opaque: the sky at the top, the ground at the bottom.
        RlColor top = frame.AtScreen(w.Width / 2f, w.Height - 3), bottom = frame.AtScreen(w.Width / 2f, 3);
        Assert.True(top.B > top.G && bottom.G > bottom.B, $"top {top}, bottom {bottom}");
        Assert.Equal(255, top.A);
    }

    [WindowFact]
    public void SmoothedEdgesBlendWhereThePictureChangesAndNowhereElse()
    {
        using var w = Open();
        if (w.Renderer.ResolutionScale > 0.6f) return; // drawn at full size: nothing is stretched or smoothed
        Build();
        // Only this switch is changed between the two captures. SmoothedLastFrame is read right
        // after each one because it describes the latest frame drawn.
        w.Renderer.SmoothEdges = false;
        w.Step(3);
        using var plain = w.Capture();
        Assert.False(w.Renderer.SmoothedLastFrame);
        w.Renderer.SmoothEdges = true;
        using var smooth = w.Capture();
        Assert.True(w.Renderer.SmoothedLastFrame);
        int changed = 0, flatChanged = 0, samples = 0;
        // The margin of 2 keeps the neighbours at x ± 2 and y ± 2 inside the frame. Nearer the
        // border AtScreen would clamp them back towards the pixel and make it look flat.
        for (int y = 2; y < w.Height - 2; y += 3)
        {
            for (int x = 2; x < w.Width - 2; x += 3)
            {
                samples++;
                RlColor a = plain.AtScreen(x, y);
                bool differs = Difference(a, smooth.AtScreen(x, y)) > 6;
                if (!differs) continue;
                changed++;
                // A pixel whose neighbourhood is one flat colour has no edge to smooth.
                bool flat = Difference(a, plain.AtScreen(x - 2, y)) < 4 && Difference(a, plain.AtScreen(x + 2, y)) < 4
                    && Difference(a, plain.AtScreen(x, y - 2)) < 4 && Difference(a, plain.AtScreen(x, y + 2)) < 4;
                if (flat) flatChanged++;
            }
        }
        // Two bounds work together: over 0.5% of the samples must change, so smoothing did
        // something, and under 5% of those may lie in flat colour, so it did not blur the whole
        // picture.
        Assert.True(changed > samples / 200, $"{changed} of {samples} pixels changed: no edge was smoothed");
        Assert.True(flatChanged * 20 < changed, $"{flatChanged} of the {changed} changed pixels lie in flat colour");
    }

    [WindowFact]
    public void LineShadowAndFogShowUp()
    {
        using var w = Open();
        var s = Build();
        w.Step(2);

        using var frame = w.Capture();

        // A tenth of the way along gives the point (0.66, 0.3, 0.2), close to the camera, where
        // the line is wide and fog is slight.
        var onLine = s.camera.WorldToScreenPoint(Vector3.Lerp(s.line.GetPosition(0), s.line.GetPosition(1), 0.1f));
        Assert.True(Reddish(frame.AtScreen(onLine)), $"line pixel {frame.AtScreen(onLine)} at {onLine}");

        // A ball hovering over open ground under a noon sun: the ground just in front of it lies in its blob.
        GameObject.Find("Sun")!.transform.eulerAngles = new Vector3(90, 0, 0);
        var puck = Place("puck", new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, Brick).Build("puck"), new Vector3(-4f, 1f, -1f));
        // The dark probe at z = -1.9 is 0.9 from the point below the ball, inside this radius,
        // while the open probe at z = -4.5 is 3.5 away and outside it.
        puck.shadowRadius = 1.5f;
        using var shadowed = w.Capture();
        var shaded = s.camera.WorldToScreenPoint(new Vector3(-4f, 0f, -1.9f));
        var open = s.camera.WorldToScreenPoint(new Vector3(-4f, 0f, -4.5f));
        Assert.True(Luma(shadowed.AtScreen(shaded)) < Luma(shadowed.AtScreen(open)) - 12,
            $"shadow {shadowed.AtScreen(shaded)} vs open ground {shadowed.AtScreen(open)}");
        shadowed.Save(OutputPath("shadow.png"));

        // Far ground melts into the haze; near ground keeps its own colour.
        var near = frame.AtScreen(s.camera.WorldToScreenPoint(new Vector3(4f, 0f, -2f)));
        // This point is about 83 units from the camera, beyond the fog end of 60, while the near
        // one is about 15 away, where fog has barely begun. Both are read from the first frame,
        // taken before the sun was turned.
        var far = frame.AtScreen(s.camera.WorldToScreenPoint(new Vector3(0f, 0f, 70f)));
        Assert.True(DistanceTo(far, Haze) < DistanceTo(near, Haze), $"far {far} near {near}");
    }

    [WindowFact]
    public void AFarThinLineKeepsItsLeastWidthInWindowPixels()
    {
        using var w = Open();
        var s = Build();
        // A hair-thin line far down the field: a fraction of a pixel wide as set.
        s.line.startWidth = s.line.endWidth = 0.01f;
        s.line.SetPosition(0, new Vector3(-3f, 0.5f, 40f));
        s.line.SetPosition(1, new Vector3(3f, 0.5f, 40f));
        // Can be taken before any frame is drawn, since the camera already has its pose and does
        // not move during the test.
        var mid = s.camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 40f));
        w.Step(2);
        using (var thin = w.Capture())
        {
            // Establishes that the line is too thin to show red by itself, so red in the second
            // capture must come from minPixelWidth.
            Assert.False(Reddish(thin.AtScreen(mid)), $"a 0.01-unit line at 40 units shows red {thin.AtScreen(mid)}");
        }
        s.line.minPixelWidth = 8f;
        using var wide = w.Capture();
        for (int dy = -2; dy <= 2; dy += 2)
        {
            Assert.True(Reddish(wide.AtScreen(mid.X, mid.Y + dy)), $"line pixel {wide.AtScreen(mid.X, mid.Y + dy)} at {mid} + {dy}");
        }
    }

    [WindowFact]
    public void AnImageShiftMovesThePictureButNotTheView()
    {
        using var w = Open();
        var s = Build();
        w.Step(2);
        var boxAt = s.camera.WorldToScreenPoint(s.box.transform.position);
        using var still = w.Capture();
        var shift = new Vector2(40f, -30f);
        s.camera.imageShift = shift;
        using var moved = w.Capture();
        // Projection must ignore the shift, or code that maps world points to the screen would
        // jump along with the picture.
        Assert.Equal(boxAt, s.camera.WorldToScreenPoint(s.box.transform.position));
        // Every point of the picture is found again, moved by the shift; the image is drawn larger by the
        // shift's size on every side, so that no edge of the window is left unpainted.
        float pad = MathF.Max(MathF.Abs(shift.X), MathF.Abs(shift.Y));
        // With a shift of (40, -30) the pad is 40 and each side grows by 80 pixels. Horizontally
        // the image then runs from 0 to Width + 80, so the left edge is still covered.
        float sx = (w.Width + 2f * pad) / w.Width, sy = (w.Height + 2f * pad) / w.Height;
        long followed = 0, inPlace = 0;
        for (float y = w.Height * 0.2f; y < w.Height * 0.8f; y += 23f)
        {
            for (float x = w.Width * 0.2f; x < w.Width * 0.8f; x += 19f)
            {
                RlColor a = still.AtScreen(x, y);
                float mx = shift.X - pad + x * sx;
                // The scaling is done from the top edge down and flipped back for AtScreen. The
                // image top lands at 30 - 40 = -10, just above the window, and the screen centre
                // moves down by exactly 30.
                float my = w.Height - (-shift.Y - pad + (w.Height - y) * sy);
                followed += Difference(a, moved.AtScreen(mx, my));
                inPlace += Difference(a, moved.AtScreen(x, y));
            }
        }
        // Compares totals because the enlarged image is resampled and single pixels need not
        // match. The shifted points must fit at least three times better than the unshifted ones.
        Assert.True(followed * 3 < inPlace, $"moved picture differs {followed} from the shifted points, {inPlace} in place");
        // Samples the two sides that a shift to the right and down would uncover; an unpainted
        // strip there would read as near black.
        RlColor left = moved.AtScreen(1f, w.Height / 2f), top = moved.AtScreen(w.Width / 2f, w.Height - 2f);
        Assert.True(left.R + left.G + left.B > 60 && top.R + top.G + top.B > 60, $"left edge {left}, top edge {top}");
    }

    private static int Difference(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [WindowFact]
    public void TextureRowZeroIsTheBottomAndTilingRepeats()
    {
        using var w = Open();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        camGo.transform.position = new Vector3(0, 0, -6);
        // Point filtering keeps the four texels unblended, and the unlit quad keeps lighting out,
        // which allows exact colour checks.
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Green);
        tex.SetPixel(0, 1, Color.Blue);
        tex.SetPixel(1, 1, Color.White);
        tex.Apply();
        // A quad turned to face the camera: its local Z runs up the screen.
        var quad = Place("card", new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(4, 4), Color.White).Build("card"), Vector3.Zero, shadow: false);
        quad.transform.eulerAngles = new Vector3(-90, 0, 0);
        quad.texture = tex;
        quad.unlit = true;

        using (var frame = w.Capture())
        {
            frame.Save(OutputPath("texture.png"));
            // The quad spans -2 to 2, so (-1, -1) is the centre of its lower-left quarter and must
            // show texel (0, 0), red. The other three probes do the same for the remaining texels.
            Assert.Equal(new RlColor(255, 0, 0, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-1, -1, 0))));
            Assert.Equal(new RlColor(0, 255, 0, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(1, -1, 0))));
            Assert.Equal(new RlColor(0, 0, 255, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-1, 1, 0))));
            Assert.Equal(new RlColor(255, 255, 255, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(1, 1, 0))));
        }

        quad.textureTiling = new Vector2(2, 2);
        using (var frame = w.Capture())
        {
            // Four repeats: the lower-left quarter of the quad now holds the whole texture again.
            Assert.Equal(new RlColor(255, 255, 255, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0))));
            // A repeat is now 2 units wide and a texel 1 unit, so (-1.5, -1.5) is the middle of
            // texel (0, 0) in the first repeat.
            Assert.Equal(new RlColor(255, 0, 0, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-1.5f, -1.5f, 0))));
        }

        // The quad still refers to the texture. The next probe is the point that was red a moment
        // ago, so white there can only mean the texture is no longer used.
        tex.Destroy();
        using (var frame = w.Capture())
        {
            // A destroyed texture draws as plain white rather than failing.
            Assert.Equal(new RlColor(255, 255, 255, 255), frame.AtScreen(cam.WorldToScreenPoint(new Vector3(-1.5f, -1.5f, 0))));
        }
    }

    [WindowFact]
    public void MeshBeyondSixteenBitIndicesStillDraws()
    {
        using var w = Open();
        var s = Build();
        var big = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Sky, 320, 240).Build("big ball");
        // 16-bit indices reach 65,536 vertices, numbered 0 to 65,535. This guards the test itself:
        // with a smaller mesh it would pass without touching the large-index case.
        Assert.True(big.vertexCount > ushort.MaxValue + 1);
        s.sphere.mesh = big;

        using var frame = w.Capture();

        var at = s.camera.WorldToScreenPoint(s.sphere.transform.position);
        Assert.True(Bluish(frame.AtScreen(at)), $"ball pixel {frame.AtScreen(at)}");
    }

    [WindowFact]
    public void BlobShadowDarkensTheGroundUnderARoot()
    {
        using var w = Open();
        var s = Build();
        GameObject.Find("Sun")!.transform.eulerAngles = new Vector3(90, 0, 0);
        // The hero has no mesh, so a darker spot at its feet can come only from the BlobShadow
        // component.
        var hero = new GameObject("hero");
        hero.transform.position = new Vector3(-4f, 0f, -1f);
        var blob = hero.AddComponent<BlobShadow>();
        blob.radius = 1.2f;

        using var frame = w.Capture();

        var under = frame.AtScreen(s.camera.WorldToScreenPoint(hero.transform.position));
        var open = frame.AtScreen(s.camera.WorldToScreenPoint(new Vector3(-4f, 0f, -4.5f)));
        Assert.True(Luma(under) < Luma(open) - 20, $"under {under} vs open {open}");

        // Raised 40 units, the hero should leave no shadow. The spot is compared with the open
        // ground of the first frame, within 8 levels to allow for the grass pattern.
        hero.transform.position = new Vector3(-4f, 40f, -1f);
        using var lifted = w.Capture();
        var gone = lifted.AtScreen(s.camera.WorldToScreenPoint(new Vector3(-4f, 0f, -1f)));
        Assert.True(Math.Abs(Luma(gone) - Luma(open)) < 8, $"lifted {gone} vs open {open}");
    }

    [WindowTheory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void MirroredObjectsStillShowTheirFront(float scaleX, float scaleY)
    {
        using var w = Open();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        camGo.transform.position = new Vector3(0, 0, -6);
        // A one-sided card facing the camera, then mirrored by its transform.
        var card = Place("card", new MeshBuilder().AddQuad(MeshBuilder.TRS(Vector3.Zero, new Vector3(-90, 0, 0), Vector3.One), new Vector2(2, 2), Color.White).Build("card"), Vector3.Zero, shadow: false);
        card.unlit = true;
        card.transform.localScale = new Vector3(scaleX, scaleY, 1f);

        using var frame = w.Capture();

        Assert.Equal(new RlColor(255, 255, 255, 255), frame.AtScreen(cam.WorldToScreenPoint(Vector3.Zero)));
    }

    [WindowFact]
    public void GroundDoesNotCutAParticleRestingOnIt()
    {
        using var w = Open();
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 3, -8);
        camGo.transform.LookAt(Vector3.Zero, Vec.Up);
        Place("ground", new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(40, 40), Ground).Build("ground"), Vector3.Zero, shadow: false);
        var puff = new GameObject("puff").AddComponent<ParticleSystem>();
        puff.playOnAwake = false;
        puff.main.startSpeed = 0f;
        puff.main.startSize = 2f;
        puff.main.startLifetime = 10f;
        puff.main.startColor = new Color(1f, 0.2f, 0.9f);
        puff.main.simulationSpace = ParticleSystemSimulationSpace.World;
        puff.shape.enabled = false;
        w.Step();
        // With no speed and the shape disabled, the single particle stays at the origin. Its size
        // of 2 puts about half of the sprite below the ground plane at y = 0.
        puff.Emit(1);

        using var frame = w.Capture();

        // Well inside the lower half of the sprite, the part that sits below the ground's surface.
        var lower = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(0, -0.45f, 0)));
        // The ground has more green than blue and the puff more blue than green, so this fails if
        // the ground hides the lower half.
        Assert.True(lower.B > lower.G, $"lower half of the puff {lower}");
    }

    [WindowFact]
    public void ObjectsOutsideTheViewAreNotDrawn()
    {
        using var w = Open();
        var s = Build();
        w.Step(2);
        // Taken as a baseline from the same scene, so the test needs no fixed count and only
        // expects two fewer once the crate and ball leave the view.
        int drawn = w.Renderer.DrawnMeshCount;

        s.box.transform.position = new Vector3(0, 9, -30); // behind the camera
        s.sphere.transform.position = new Vector3(300, 1, 10); // far off to the side
        w.Step();

        Assert.Equal(drawn - 2, w.Renderer.DrawnMeshCount);
    }

    [WindowFact]
    public void NoCameraClearsToBlack()
    {
        using var w = Open();
        var s = Build();
        // This is the only camera Build creates, so the renderer has no view left, and a uniform
        // frame shows that no shape or sky was drawn.
        s.camera.enabled = false;

        using var frame = w.Capture();

        Assert.Equal(1, frame.DistinctColours());
    }

    [WindowFact]
    public void MeshesUploadOncePerVersion()
    {
        using var w = Open();
        // Merged draws take small meshes through the batch buffers instead of their own GPU copies.
        w.Renderer.BatchSmallMeshes = false;
        var s = Build();
        w.Step(3);
        int uploads = w.Renderer.MeshUploads;

        w.Step(5);
        Assert.Equal(uploads, w.Renderer.MeshUploads);

        // Five frames follow a single change, so a rise of exactly one shows that the new version
        // is uploaded once and then reused.
        s.box.mesh!.MarkModified();
        w.Step(5);
        Assert.Equal(uploads + 1, w.Renderer.MeshUploads);
    }

    [WindowFact]
    public void UnusedMeshesAreReleased()
    {
        using var w = Open();
        w.Renderer.BatchSmallMeshes = false;
        var s = Build();
        w.Step(2);
        var cache = w.Renderer.MeshCache;
        int live = cache.Count;

        // Frames as the cache counts them, with every mesh but the crate's still in use.
        for (int i = 0; i < Vanebow.Engine.Raylib.Rendering.GpuMeshCache.EvictAfterFrames + 130; i++)
        {
            cache.BeginFrame();
            // Asking for a mesh counts as use. The ball's is the only one requested here, so it is
            // the single entry left after the loop.
            cache.TryGet(s.sphere.mesh!, out _);
        }

        Assert.Equal(1, cache.Count);
        // One normal frame draws the whole scene again, and the evicted meshes must return to the
        // cache.
        w.Step();
        Assert.Equal(live, cache.Count);
    }

    [WindowFact]
    public void BrokenMeshIsSkippedWithOneWarning()
    {
        using var w = Open();
        var s = Build();
        var lines = new List<string>();
        void Capture(LogLevel level, string message) { if (level == LogLevel.Warning) lines.Add(message); }
        Debug.MessageLogged += Capture;
        try
        {
            // Index 7 points past the three vertices, which makes the mesh invalid. Four frames
            // are drawn to show that the warning is not repeated on each.
            s.sphere.mesh = new Mesh("broken") { vertices = new Vector3[3], triangles = new[] { 0, 1, 7 } };
            w.Step(4);
        }
        finally
        {
            // The event is static and would keep calling this handler in later tests, so it is
            // detached even if a step throws.
            Debug.MessageLogged -= Capture;
        }

        Assert.Single(lines, l => l.Contains("broken"));
    }

    [WindowFact]
    public void SteadyFramesAllocateNothing()
    {
        using var w = Open();
        Build();
        // Warm-up frames let caches and buffers reach their final size before measuring.
        w.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Draw directly instead of stepping the host, so allocations made by engine updates
        // are not counted.
        for (int i = 0; i < 10; i++) w.Renderer.Draw();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
