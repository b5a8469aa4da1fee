using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using Color = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Small figures of several parts shown as pictures of themselves: they must look like the figures drawn as meshes,
/// follow them when they move, flash at once when hit, and hide behind what stands in front of them.
/// </summary>
public class ImpostorAtlasTest : IClassFixture<SceneWindowFixture>
{
    private static readonly Color Body = new(0.85f, 0.25f, 0.20f);
    private static readonly Color Head = new(0.95f, 0.85f, 0.30f);
    private static readonly Color Hat = new(0.20f, 0.30f, 0.85f);
    private static readonly Color Floor = new(0.25f, 0.55f, 0.30f);

    private readonly SceneWindowFixture _window;

    public ImpostorAtlasTest(SceneWindowFixture window) => _window = window;

    // These figures never move, so the kept picture of what stands still would take them within frames; a game's
    // figures are animated. Pictures of models are what is tested here.
    private SceneWindow Open()
    {
        var w = new SceneWindow(_window);
        w.Renderer.CacheStillScenery = false;
        return w;
    }

    private sealed class Scene
    {
        public Camera camera = null!;
        public readonly List<Transform> figures = new();
        public readonly List<MeshRenderer> bodies = new();
        public Transform wall = null!;
    }

    private static Scene Build()
    {
        var s = new Scene();
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        s.camera = camGo.AddComponent<Camera>();
        s.camera.clearFlags = CameraClearFlags.SolidColor;
        s.camera.backgroundColor = new Color(0.55f, 0.70f, 0.90f);
        s.camera.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0, 9, -12);
        camGo.transform.LookAt(new Vector3(0, 0, 8), Vec.Up);
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);

        var floor = new GameObject("floor").AddComponent<MeshRenderer>();
        floor.mesh = new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(40, 60), Floor).Build("floor");
        floor.transform.position = new Vector3(0, 0, 10);

        var body = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.5f, 0.8f, 0.4f), Color.White).Build("body");
        var head = new MeshBuilder().AddSphere(Vector3.Zero, 0.22f, Head, 12, 8).Build("head");
        var hat = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.36f, 0.14f, 0.36f), Hat).Build("hat");
        for (int i = 0; i < 12; i++)
        {
            var root = new GameObject("figure " + i).transform;
            root.position = new Vector3(-5f + (i % 6) * 2f, 0f, 8f + (i / 6) * 4f);
            var b = Part(root, "body", body, new Vector3(0, 0.4f, 0));
            b.color = Body;
            Part(root, "head", head, new Vector3(0, 1.02f, 0));
            Part(root, "hat", hat, new Vector3(0, 1.28f, 0));
            s.figures.Add(root);
            s.bodies.Add(b);
        }
        // A wall between the camera and figure 7 (second row, second from the left).
        var wall = new GameObject("wall").AddComponent<MeshRenderer>();
        wall.mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.6f, 3f, 0.3f), new Color(0.5f, 0.5f, 0.5f)).Build("wall");
        wall.transform.position = new Vector3(-3f, 1.5f, 10.5f);
        s.wall = wall.transform;
        return s;
    }

    private static MeshRenderer Part(Transform root, string name, Mesh mesh, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    private static RlColor BodyAt(ScenePixels frame, Camera cam, Transform figure) =>
        frame.AtScreen(cam.WorldToScreenPoint(figure.position + new Vector3(0, 0.4f, 0)));

    private static bool Reddish(RlColor c) => c.R > c.G + 60 && c.R > c.B + 60;

    [WindowFact]
    public void PicturesLookLikeTheMeshes()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = false;
        w.Step(2);
        using var meshes = w.Capture();
        w.Renderer.ImpostorCrowds = true;
        w.Step(2);
        using var pictures = w.Capture();

        Assert.Equal(12, w.Renderer.ImpostorCount);
        int differing = 0, total = 0;
        for (int y = 0; y < meshes.Height; y += 2)
        {
            for (int x = 0; x < meshes.Width; x += 2)
            {
                var a = meshes.AtScreen(x, y);
                var b = pictures.AtScreen(x, y);
                total++;
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) differing++;
            }
        }
        // The same triangles through the same projection: only edge pixels may round differently.
        Assert.True(differing < total / 200, $"{differing} of {total} pixels differ");
        for (int i = 0; i < s.figures.Count; i++)
        {
            var c = BodyAt(pictures, s.camera, s.figures[i]);
            if (i == 7) Assert.False(Reddish(c), $"figure 7 behind the wall shows through: {c}");
            else Assert.True(Reddish(c), $"figure {i}: {c}");
        }
    }

    [WindowFact]
    public void MovedFiguresFollowAtOnceAndHitsShowTheNextFrame()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        w.Step(3);
        var from = s.figures[0].position;
        s.figures[0].position = from + new Vector3(0.9f, 0, 0);
        s.bodies[2].emissive = new Color(1f, 1f, 1f);
        using var moved = w.Capture();

        Assert.Equal(12, w.Renderer.ImpostorCount);
        Assert.True(Reddish(BodyAt(moved, s.camera, s.figures[0])), "the moved figure is not where it went");
        var old = moved.AtScreen(s.camera.WorldToScreenPoint(from + new Vector3(-0.2f, 0.4f, 0)));
        Assert.False(Reddish(old), $"the moved figure still shows where it was: {old}");

        // The flashed look is drawn after the frame that met it and shows from the one after.
        using var next = w.Capture();
        var flashed = BodyAt(next, s.camera, s.figures[2]);
        Assert.True(flashed.R > 240 && flashed.G > 200 && flashed.B > 200, $"the hit flash does not show: {flashed}");
    }

    private static void FlashAll(Transform figure, Color light)
    {
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>()) r.flash = light;
    }

    private static int Difference(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // A fading hit flash changes every frame: over a whole model it lights the picture as it is, and the model looks
    // as it would drawn as meshes, fog and all; on some parts only it has to be drawn into the picture.
    [WindowFact]
    public void AFlashOverAWholeFigureLightsItsPictureInTheSameFrame()
    {
        using var w = Open();
        var s = Build();
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.7f, 0.75f, 0.8f);
        RenderSettings.fogStartDistance = 8f;
        RenderSettings.fogEndDistance = 40f;
        var light = new Color(0.45f, 0.40f, 0.35f);
        w.Renderer.ImpostorCrowds = false;
        FlashAll(s.figures[1], light);
        FlashAll(s.figures[8], light);
        w.Step(2);
        using var meshes = w.Capture();
        FlashAll(s.figures[1], Color.Black);
        FlashAll(s.figures[8], Color.Black);
        w.Renderer.ImpostorCrowds = true;
        // Past the first round of strips, so that no picture is due for its age in the frames below.
        w.Step(Vanebow.Engine.Raylib.Rendering.ImpostorAtlas.Strips + 1);
        using var dark = w.Capture();

        FlashAll(s.figures[1], light);
        FlashAll(s.figures[8], light);
        using var lit = w.Capture();

        Assert.Equal(12, w.Renderer.ImpostorCount);
        foreach (int i in new[] { 1, 8 })
        {
            var before = BodyAt(dark, s.camera, s.figures[i]);
            var now = BodyAt(lit, s.camera, s.figures[i]);
            var drawn = BodyAt(meshes, s.camera, s.figures[i]);
            Assert.True(now.G > before.G + 40, $"figure {i} not lit at once: {before} -> {now}");
            Assert.True(Difference(now, drawn) <= 12, $"figure {i} lit as a picture {now}, as meshes {drawn}");
        }

        // Only its hat flashing: that figure's look changed, and its picture is drawn again with the hat lit alone.
        s.figures[4].GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == "hat").flash = light;
        w.Step();
        using var hatLit = w.Capture();
        var hatAt = s.camera.WorldToScreenPoint(s.figures[4].position + new Vector3(0, 1.28f, 0));
        Assert.True(hatLit.AtScreen(hatAt).G > dark.AtScreen(hatAt).G + 40, $"hat not lit: {dark.AtScreen(hatAt)} -> {hatLit.AtScreen(hatAt)}");
        Assert.True(Difference(BodyAt(hatLit, s.camera, s.figures[4]), BodyAt(dark, s.camera, s.figures[4])) <= 12, "the body lit with the hat");
    }

    // A burst that changes the look of a whole crowd at once (a mark over every head) is spread over a few frames:
    // no frame draws every picture again, and each shows its new look within a round of the strips.
    [WindowFact]
    public void ACrowdChangingItsLookAtOnceIsRedrawnOverAFewFrames()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        w.Step(Vanebow.Engine.Raylib.Rendering.ImpostorAtlas.Strips + 1);
        var blue = new Color(0.15f, 0.25f, 0.95f);
        foreach (var b in s.bodies) b.color = blue;

        var bakes = new List<int>();
        ScenePixels? last = null;
        try
        {
            for (int f = 0; f <= Vanebow.Engine.Raylib.Rendering.ImpostorAtlas.Strips; f++)
            {
                last?.Dispose();
                last = w.Capture();
                bakes.Add(w.Renderer.ImpostorBakes);
            }
            Assert.True(bakes.Max() < s.figures.Count, $"pictures drawn per frame: {string.Join(", ", bakes)}");
            for (int i = 0; i < s.figures.Count; i++)
            {
                if (i == 7) continue; // behind the wall
                var c = BodyAt(last!, s.camera, s.figures[i]);
                Assert.True(c.B > c.R + 60, $"figure {i} still shows its old look: {c}");
            }
        }
        finally
        {
            last?.Dispose();
        }
    }

    // One figure, about 13, 33 and 66 pixels of the half-size image high: the bigger, the more often its pose is
    // drawn again (at most every Strips frames, when its strip comes round).
    [WindowTheory]
    [InlineData(0.4f, 8)]
    [InlineData(1.0f, 6)]
    [InlineData(2.0f, 4)]
    public void BiggerPicturesChangePoseMoreOften(float scale, int every)
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        for (int i = 1; i < s.figures.Count; i++) s.figures[i].gameObject.SetActive(false);
        s.figures[0].position = new Vector3(0f, 0f, 10f);
        s.figures[0].localScale = new Vector3(scale);
        w.Step(Vanebow.Engine.Raylib.Rendering.ImpostorAtlas.Strips + 1);
        const int frames = 48;
        int bakes = 0;
        for (int f = 0; f < frames; f++)
        {
            w.Step();
            Assert.Equal(1, w.Renderer.ImpostorCount);
            bakes += w.Renderer.ImpostorBakes;
        }
        Assert.InRange(bakes, frames / every - 1, frames / every + 1);
    }

    [WindowFact]
    public void FiguresShowInTheirFirstFrameBeforeTheyHavePictures()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        using var first = w.Capture();

        Assert.Equal(0, w.Renderer.ImpostorCount);
        Assert.Equal(12, w.Renderer.ImpostorBakes);
        for (int i = 0; i < s.figures.Count; i++)
        {
            if (i != 7) Assert.True(Reddish(BodyAt(first, s.camera, s.figures[i])), $"figure {i} missing in its first frame");
        }
    }

    [WindowFact]
    public void AFigureOnALiveLayerIsDrawnAsMeshes()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        // Under a spawn point, as the game places its bowman: the layer is on the figure, not on the top object.
        var spawn = new GameObject("spawn").transform;
        s.figures[3].SetParent(spawn, true);
        Vanebow.Engine.Rendering.RenderLayers.liveMask = 1 << 11;
        s.figures[3].gameObject.layer = 11;
        w.Step(2);
        using var frame = w.Capture();

        Assert.Equal(11, w.Renderer.ImpostorCount);
        Assert.True(Reddish(BodyAt(frame, s.camera, s.figures[3])), "the player's figure does not show");
    }

    [WindowFact]
    public void FigureNearTheCameraIsDrawnAsMeshes()
    {
        using var w = Open();
        var s = Build();
        w.Renderer.ImpostorCrowds = true;
        s.wall.gameObject.SetActive(false);
        // Two metres in front of the camera: far more than a picture's largest size on screen.
        s.figures[5].position = new Vector3(0, 6.5f, -9f);
        w.Step(2);
        using var frame = w.Capture();

        Assert.Equal(11, w.Renderer.ImpostorCount);
        Assert.True(Reddish(BodyAt(frame, s.camera, s.figures[5])), "the near figure does not show");
    }

    [WindowFact]
    public void FramesThatRedrawPicturesAllocateNothing()
    {
        using var w = Open();
        Build();
        w.Renderer.ImpostorCrowds = true;
        w.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two rounds of the strips: every picture is drawn again at least twice.
        for (int i = 0; i < 8; i++) w.Renderer.Draw();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(w.Renderer.ImpostorCount > 0);
        Assert.Equal(0, allocated);
    }
}
