using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using Color = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The kept picture of what stands still: once things settle they are drawn from it, and whatever changes
/// afterwards (a pictured object moving, the camera moving) shows at once, never a stale frame.
/// </summary>
public class StillCacheTest : IClassFixture<SceneWindowFixture>
{
    private static readonly Color Grass = new(0.3f, 0.6f, 0.25f);
    private static readonly Color Brick = new(0.9f, 0.2f, 0.15f);

    private readonly SceneWindowFixture _window;

    public StillCacheTest(SceneWindowFixture window) => _window = window;

    private SceneWindow Open()
    {
        var w = new SceneWindow(_window);
        w.Renderer.CacheStillScenery = true;
        return w;
    }

    private static (Camera cam, MeshRenderer crate) Build()
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0, 6, -10);
        camGo.transform.LookAt(new Vector3(0, 0, 4), Vec.Up);
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.mesh = new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(40, 40), Grass).Build("ground");
        var crateGo = new GameObject("crate");
        crateGo.transform.position = new Vector3(-2f, 0.75f, 3f);
        var crate = crateGo.AddComponent<MeshRenderer>();
        crate.mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Brick).Build("crate");
        return (cam, crate);
    }

    private static bool Reddish(RlColor c) => c.R > c.G + 60 && c.R > c.B + 60;

    // Alternating images: each frame draws into the other of two scene textures (a frame in flight reads the last).
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettledSceneryIsPicturedAndAMoveShowsAtOnce(bool alternate)
    {
        using var w = Open();
        w.Renderer.AlternateImages = alternate;
        var (cam, crate) = Build();
        w.Step(StillCache.SettleFrames + 5);
        Assert.True(w.Renderer.StillCount >= 2, $"{w.Renderer.StillCount} renderers pictured");
        int rebuilds = w.Renderer.StillRebuilds;
        var oldAt = cam.WorldToScreenPoint(crate.transform.position);
        var newAt = cam.WorldToScreenPoint(new Vector3(2.5f, 0.75f, 3f));

        crate.transform.position = new Vector3(2.5f, 0.75f, 3f);
        using var frame = w.Capture();

        Assert.True(Reddish(frame.AtScreen(newAt)), $"crate not at its new place: {frame.AtScreen(newAt)}");
        Assert.False(Reddish(frame.AtScreen(oldAt)), $"stale crate at its old place: {frame.AtScreen(oldAt)}");
        // The picture was dropped; it is made again once the crate has stood still for a while.
        w.Step(StillCache.SettleFrames + 2);
        Assert.True(w.Renderer.StillRebuilds > rebuilds);
        using var later = w.Capture();
        Assert.True(Reddish(later.AtScreen(newAt)), $"pictured crate lost: {later.AtScreen(newAt)}");
    }

    // A scene is pictured a few frames after it appears; once pictured, a thing that moved is left out until it
    // has stood still the long way (so a prop that moves now and then does not redraw the picture every time);
    // a scene that replaces it is new again.
    [WindowFact]
    public void ANewSceneIsPicturedAtOnceAndWhatMovesLaterSettlesTheLongWay()
    {
        using var w = Open();
        var (_, crate) = Build();
        w.Step(StillCache.FirstSettleFrames + 2);
        Assert.Equal(2, w.Renderer.StillCount);

        crate.transform.position += new Vector3(1f, 0, 0);
        w.Step(StillCache.FirstSettleFrames + 2);
        Assert.Equal(1, w.Renderer.StillCount);

        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) EngineObject.DestroyImmediate(r.gameObject);
        var rock = new GameObject("rock").AddComponent<MeshRenderer>();
        rock.mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Brick).Build("rock");
        w.Step(StillCache.FirstSettleFrames + 2);
        Assert.Equal(1, w.Renderer.StillCount);
    }

    // What moves is depth-tested against the picture: hidden behind pictured scenery, shown in front of it.
    [WindowFact]
    public void WhatMovesHidesBehindPicturedSceneryAndShowsInFrontOfIt()
    {
        using var w = Open();
        var (cam, _) = Build();
        var wall = new GameObject("wall").AddComponent<MeshRenderer>();
        wall.mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3f, 3f, 0.3f), new Color(0.5f, 0.5f, 0.55f)).Build("wall");
        wall.transform.position = new Vector3(2f, 1.5f, 2f);
        w.Step(StillCache.SettleFrames + 5);
        Assert.True(w.Renderer.StillCount >= 3, $"{w.Renderer.StillCount} renderers pictured");
        int rebuilds = w.Renderer.StillRebuilds;

        var behind = new GameObject("behind").AddComponent<MeshRenderer>();
        behind.mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f, 1f, 1f), Brick).Build("behind");
        behind.transform.position = new Vector3(2f, 1.2f, 4f);
        var front = new GameObject("front").AddComponent<MeshRenderer>();
        front.mesh = behind.mesh;
        front.transform.position = new Vector3(2.2f, 1.2f, 0.5f);
        using var frame = w.Capture();
        Assert.Equal(rebuilds, w.Renderer.StillRebuilds);

        var behindAt = frame.AtScreen(cam.WorldToScreenPoint(new Vector3(1.8f, 1.2f, 4f)));
        var frontAt = frame.AtScreen(cam.WorldToScreenPoint(front.transform.position));
        Assert.False(Reddish(behindAt), $"the box behind the pictured wall shows through: {behindAt}");
        Assert.True(Reddish(frontAt), $"the box in front of the pictured wall is hidden: {frontAt}");
    }

    [WindowFact]
    public void PictureMatchesTheFullyDrawnFrame()
    {
        using var w = Open();
        var (cam, crate) = Build();
        w.Step(StillCache.SettleFrames + 5);
        using var cached = w.Capture();
        Assert.True(w.Renderer.StillCount >= 2);

        w.Renderer.CacheStillScenery = false;
        using var drawn = w.Capture();

        var at = cam.WorldToScreenPoint(crate.transform.position);
        Assert.Equal(drawn.AtScreen(at), cached.AtScreen(at));
        Assert.Equal(drawn.AtScreen(w.Width / 2f, w.Height * 0.9f), cached.AtScreen(w.Width / 2f, w.Height * 0.9f));
        Assert.Equal(drawn.AtScreen(w.Width / 2f, 5f), cached.AtScreen(w.Width / 2f, 5f));
    }

    [WindowFact]
    public void MovingCameraDropsThePicture()
    {
        using var w = Open();
        var (cam, crate) = Build();
        w.Step(StillCache.SettleFrames + 5);
        Assert.True(w.Renderer.StillCount >= 2);

        cam.transform.position += new Vector3(1f, 0, 0);
        w.Step();

        Assert.Equal(0, w.Renderer.StillCount);
        using var frame = w.Capture();
        Assert.True(Reddish(frame.AtScreen(cam.WorldToScreenPoint(crate.transform.position))));
    }
}
