/*
 * Draws a small lit scene without switching off the standard passes, then judges the screenshot by
 * colour order and not by exact values, so light and shading may shift without breaking it.
 */
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Raylib.Tests;

public class StandardPassesTest
{
    [WindowFact]
    public void TheSceneIsDrawnThroughTheMainCamera()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false });
        // RenderSettings is static, so values set by another test would otherwise reach this
        // scene.
        RenderSettings.Reset();
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.LookAt(new Vector3(0, 0, 6));
        new GameObject("sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        // Half the height of 1 lies above the centre at -0.5, so the ground's top is at y 0, 3
        // under the camera.
        ground.mesh = new MeshBuilder().AddBox(new Vector3(0, -0.5f, 20), new Vector3(60, 1, 60), new Color(0.3f, 0.6f, 0.2f)).Build("ground");
        string png = w.TempFile("scene.png");

        w.Host.Run(frames: 3, screenshotPath: png);

        Assert.True(w.Host.LastScreenshotSaved);
        var sky = WindowTestWorld.Pixel(png, 270, 40);
        var field = WindowTestWorld.Pixel(png, 270, 900);
        // Sky above (blue over red), green ground below.
        Assert.True(sky.b > sky.r, $"sky pixel {sky}");
        Assert.True(field.g > field.r && field.g > field.b, $"ground pixel {field}");
        Assert.True(WindowTestWorld.Survey(png).colours > 8);
    }
}
