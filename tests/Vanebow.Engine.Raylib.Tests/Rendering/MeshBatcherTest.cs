/*
 * Draws a crowd of 40 small balls and reads back the pixel at each ball's projected centre, to
 * check that it stands in the right place with the right tint. The same check runs with merging on
 * and off, together with the number of draws, and once more from far away with simplified meshes.
 * Build sets up the camera, the light and the crowd; each test sets the renderer flags it depends
 * on before calling it.
 */
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using Color = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>Merged draws of small meshes: a crowd costs a few draws and still shows each one where it stands, tinted.</summary>
public class MeshBatcherTest : IClassFixture<SceneWindowFixture>
{
    private static readonly Color Blue = new(0.2f, 0.35f, 0.9f);

    private readonly SceneWindowFixture _window;

    public MeshBatcherTest(SceneWindowFixture window) => _window = window;

    private static Camera Build(List<MeshRenderer> crowd)
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0, 8, -8);
        camGo.transform.LookAt(new Vector3(0, 0, 3), Vec.Up);
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        // One mesh shared by the whole crowd, so place and tint can come only from each ball's own
        // transform and renderer.
        var box = new MeshBuilder().AddSphere(Vector3.Zero, 0.22f, Color.White, 16, 10).Build("ball");
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("ball " + i);
            // Eight columns 0.6 apart and five rows 1.2 apart: ball 0 stands at (-2.1, 0.3, 0) and
            // ball 39 at (2.1, 0.3, 4.8).
            go.transform.position = new Vector3(-2.1f + (i % 8) * 0.6f, 0.3f, (i / 8) * 1.2f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = box;
            // Unlit keeps the sun from shading the balls, so the fixed colour thresholds hold.
            r.unlit = true;
            // Every other one tinted: the tint goes into the merged vertex colours.
            r.color = i % 2 == 0 ? Color.White : Blue;
            crowd.Add(r);
        }
        return cam;
    }

    private static bool White(RlColor c) => c.R > 230 && c.G > 230 && c.B > 230;
    /// <summary>
    /// Blue is about (51, 89, 230) in bytes, well past both margins; the black background fails
    /// this test and White alike, so a missing ball is noticed.
    /// </summary>
    private static bool Bluish(RlColor c) => c.B > c.R + 80 && c.B > c.G + 60;

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void CrowdShowsTintedWhereItStands(bool batched)
    {
        using var w = new SceneWindow(_window);
        w.Renderer.BatchSmallMeshes = batched;
        w.Renderer.SimplifySmallMeshes = false;
        var crowd = new List<MeshRenderer>();
        var cam = Build(crowd);
        w.Step(2);

        // Starts the draw count afresh, so that it covers the captured frame and not the two steps
        // before it.
        FrameStats.BeginFrame();
        using var frame = w.Capture();
        int draws = FrameStats.CurrentDrawCalls;

        for (int i = 0; i < crowd.Count; i++)
        {
            var px = frame.AtScreen(cam.WorldToScreenPoint(crowd[i].transform.position));
            Assert.True(i % 2 == 0 ? White(px) : Bluish(px), $"ball {i} ({(batched ? "merged" : "own draw")}): {px}");
        }
        // Counts meshes and not draws, so it is 40 whether or not they were merged.
        Assert.Equal(40, w.Renderer.DrawnMeshCount);
        if (batched) Assert.True(draws <= 3, $"{draws} draws for a merged crowd");
        else Assert.True(draws >= 40, $"{draws} draws one by one");
    }

    [WindowFact]
    public void SimplifiedFarCrowdStillShows()
    {
        using var w = new SceneWindow(_window);
        w.Renderer.BatchSmallMeshes = true;
        w.Renderer.SimplifySmallMeshes = true;
        var crowd = new List<MeshRenderer>();
        var cam = Build(crowd);
        // Far enough that each ball is a few pixels across and takes a clustered version.
        cam.transform.position = new Vector3(0, 40, -40);
        // Moving the camera does not turn it, so it is aimed again at the same point, now about 59
        // units away instead of 14.
        cam.transform.LookAt(new Vector3(0, 0, 3), Vec.Up);

        using var frame = w.Capture();

        for (int i = 0; i < crowd.Count; i++)
        {
            var px = frame.AtScreen(cam.WorldToScreenPoint(crowd[i].transform.position));
            // Looser limits than for the near crowd, since a ball a few pixels wide may blend with
            // the black behind it even at its centre.
            Assert.True(i % 2 == 0 ? px.R > 150 : px.B > px.R + 40, $"ball {i}: {px}");
        }
    }
}
