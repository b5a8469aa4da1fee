/*
 * Checks the host's frame-time overlay in a window: it starts hidden, shows its figures once
 * toggled, and allocates nothing when drawn between refreshes. Both tests open a WindowTestWorld
 * with audio off, call BuildScene and then run frames, so the figures come from frames the host
 * has run. The object count asserted depends on BuildScene, so adding an object there means
 * changing that number too.
 */
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Raylib.Tests;

public class FrameTimeOverlayTest
{
    private static void BuildScene()
    {
        RenderSettings.Reset();
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.LookAt(new Vector3(0, 0, 6));
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.mesh = new MeshBuilder().AddBox(new Vector3(0, -0.5f, 20), new Vector3(60, 1, 60), new Color(0.3f, 0.6f, 0.2f)).Build("ground");
        var parent = new GameObject("parent");
        // A nested object without a renderer: the expected count of four holds only if children
        // and undrawn objects are counted too.
        new GameObject("child").transform.SetParent(parent.transform);
    }

    [WindowFact]
    public void HiddenUntilToggledThenDrawsItsFiguresTopLeft()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false });
        BuildScene();
        string before = w.TempFile("no-overlay.png");
        w.Host.Run(frames: 2, screenshotPath: before);
        Assert.NotNull(w.Host.Overlay);
        Assert.False(w.Host.Overlay!.Visible);

        w.Host.Overlay.Toggle();
        string after = w.TempFile("overlay.png");
        w.Host.Run(frames: 3, screenshotPath: after);

        var o = w.Host.Overlay;
        Assert.True(o.ShownFrameMs > 0, o.FrameText);
        Assert.StartsWith("frame ", o.FrameText);
        Assert.EndsWith(")", o.FrameText);
        // The ground mesh, the sky and the final batch at least.
        Assert.True(o.ShownDrawCalls >= 3, o.DrawCallText);
        Assert.Equal($"draw calls {o.ShownDrawCalls}", o.DrawCallText);
        // cam, ground, parent and its child.
        Assert.Equal(4, o.ShownObjects);
        Assert.Equal("objects 4", o.ObjectText);
        // The panel darkens the sky in the corner it covers.
        var plain = WindowTestWorld.Pixel(before, 12, 12);
        // The same pixel of an unchanged scene, so a lower sum of the three channels comes from
        // the panel lying over it.
        var dimmed = WindowTestWorld.Pixel(after, 12, 12);
        Assert.True(dimmed.r + dimmed.g + dimmed.b < plain.r + plain.g + plain.b, $"{plain} vs {dimmed}");
    }

    [WindowFact]
    public void DrawingItAllocatesNothingBetweenRefreshes()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false });
        BuildScene();
        w.Host.Overlay!.Visible = true;
        w.Host.Run(frames: 3);
        var o = w.Host.Overlay;
        // Refreshing just before measuring puts the five draws between two refreshes; building new
        // texts inside the measured span could allocate and fail the test.
        o.Refresh(System.Diagnostics.Stopwatch.GetTimestamp());

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) o.Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
