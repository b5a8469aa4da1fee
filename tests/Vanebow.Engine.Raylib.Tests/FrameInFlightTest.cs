using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Raylib.Tests;

/// <summary>
/// Under a CPU rasteriser a frame's picture reaches the window while the next frame is drawn: checked on the X
/// server's own copy of the window, which is what the player sees.
/// </summary>
public class FrameInFlightTest
{
    private const string LibX11 = "libX11.so.6";

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern nuint XGetPixel(IntPtr image, int x, int y);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XDestroyImage(IntPtr image);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XFree(IntPtr data);

    [System.Runtime.InteropServices.DllImport(LibX11)]
    private static extern int XSync(IntPtr display, bool discard);

    private const string LibXcomposite = "libXcomposite.so.1";
    private const int CompositeRedirectAutomatic = 0;

    [System.Runtime.InteropServices.DllImport(LibXcomposite)]
    private static extern bool XCompositeQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [System.Runtime.InteropServices.DllImport(LibXcomposite)]
    private static extern void XCompositeRedirectWindow(IntPtr display, nuint window, int update);

    private const string Title = "vanebow frame-in-flight test";

    /// <summary>The top-level window with our title (the virtual display has no window manager to wrap it).</summary>
    private static unsafe nuint FindWindow(IntPtr display)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint w = ((nuint*)children)[i];
                if (XFetchName(display, w, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                string? title = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(name);
                XFree(name);
                if (title == Title) return w;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>
    /// A connection of our own to the X server that reads back what it holds for the test's window. The window is
    /// redirected off screen for as long as this lives: the other test assemblies run beside this one on the same display, and a window of theirs
    /// laid over ours would otherwise swallow the pictures we look for (X keeps no contents for covered parts).
    /// </summary>
    private sealed class WindowOnServer : IDisposable
    {
        private readonly IntPtr _display;
        private readonly nuint _window;

        public WindowOnServer()
        {
            _display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, _display);
            _window = FindWindow(_display);
            Assert.NotEqual((nuint)0, _window);
            Assert.True(XCompositeQueryExtension(_display, out _, out _), "the display has no Composite extension");
            XCompositeRedirectWindow(_display, _window, CompositeRedirectAutomatic);
            XSync(_display, false);
        }

        /// <summary>What the server holds in the middle of the window now.</summary>
        public (byte r, byte g, byte b) Middle() => Pixel(Screen.width / 2, Screen.height / 2);

        /// <summary>What the server holds at a window pixel now (top-left origin).</summary>
        public (byte r, byte g, byte b) Pixel(int x, int y)
        {
            IntPtr image = XGetImage(_display, _window, x, y, 1, 1, nuint.MaxValue, 2 /* ZPixmap */);
            Assert.NotEqual(IntPtr.Zero, image);
            nuint p = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
        }

        public void Dispose() => XCloseDisplay(_display);
    }

    private static Camera SolidCamera()
    {
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    [WindowTheory]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void EachFramesPictureReachesTheWindowInTurn(bool inFlight, bool threadedPresent, bool readBackThere)
    {
        using var w = new WindowTestWorld(new RaylibHostOptions
        {
            Audio = false, Splash = false, FrameInFlight = inFlight, ThreadedPresent = threadedPresent,
            ReadBackOnPresentThread = readBackThere, Title = Title,
        });
        RenderSettings.Reset();
        var cam = SolidCamera();
        var colours = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 1, 0) };
        // Only a CPU rasteriser keeps a frame in flight; elsewhere every frame is on the window when it ends.
        bool deferred = w.Host.FrameInFlight;
        Assert.True(inFlight || !deferred);

        using var server = new WindowOnServer();
        var seen = new List<(byte r, byte g, byte b)>();
        foreach (var c in colours)
        {
            cam.backgroundColor = c;
            w.Host.StepFrame();
            // A frame handed to the presenting thread may still be on its way to the server.
            w.Host.WaitUntilPresented();
            seen.Add(server.Middle());
        }
        // Frames in flight on an X11 window go up from the host's own thread unless that is turned off.
        Assert.Equal(deferred && threadedPresent, w.Host.PresentsOnOwnThread);
        // Mesa makes a second context sharing the window's: the presenting thread reads the frames back itself.
        Assert.Equal(deferred && threadedPresent && readBackThere, w.Host.ReadsBackOnOwnThread);

        // The first frame goes up at once (start-up is timed to it), later ones when the next frame is drawn.
        var expected = new List<(byte, byte, byte)> { (255, 0, 0) };
        expected.AddRange(deferred
            ? new[] { ((byte)255, (byte)0, (byte)0), ((byte)0, (byte)255, (byte)0), ((byte)0, (byte)0, (byte)255) }
            : new[] { ((byte)0, (byte)255, (byte)0), ((byte)0, (byte)0, (byte)255), ((byte)255, (byte)255, (byte)0) });
        Assert.Equal(expected, seen);
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachFramesSceneAndUiReachTheWindowWhereverItIsReadBack(bool readBackThere)
    {
        using var w = new WindowTestWorld(new RaylibHostOptions
        {
            Audio = false, Splash = false, ReadBackOnPresentThread = readBackThere, Title = Title,
        });
        RenderSettings.Reset();
        var cam = SolidCamera();
        var canvas = new GameObject("Canvas").AddComponent<Vanebow.Engine.UI.Canvas>();
        var panel = new GameObject("panel", canvas.transform).AddComponent<Vanebow.Engine.UI.Image>();
        panel.rectTransform.sizeDelta = new Vector2(600, 600);
        using var server = new WindowOnServer();
        var frames = new[]
        {
            (scene: new Color(1, 0, 0), ui: new Color(0, 1, 0)),
            (scene: new Color(0, 0, 1), ui: new Color(1, 1, 0)),
            (scene: new Color(0, 1, 1), ui: new Color(1, 0, 1)),
        };
        foreach (var (scene, ui) in frames)
        {
            cam.backgroundColor = scene;
            panel.color = ui;
            // The frame in flight goes up while the next is drawn: two frames of each.
            w.Host.Run(frames: 2);
            w.Host.WaitUntilPresented();
            Assert.Equal(ToBytes(ui), server.Middle());
            Assert.Equal(ToBytes(scene), server.Pixel(4, 4));
        }
        // Under a CPU rasteriser on an X11 window the frames go up from the presenting thread.
        Assert.Equal(w.Host.FrameInFlight, w.Host.PresentsOnOwnThread);
        Assert.Equal(w.Host.FrameInFlight && readBackThere, w.Host.ReadsBackOnOwnThread);
    }

    private static (byte, byte, byte) ToBytes(Color c) => ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    [WindowFact]
    public void AfterAResizeFramesReachTheWindowAtItsNewSize()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false, Splash = false, Title = Title });
        RenderSettings.Reset();
        var cam = SolidCamera();
        cam.backgroundColor = new Color(1, 0, 0);
        w.Host.Run(frames: 3);
        bool threaded = w.Host.PresentsOnOwnThread;
        Assert.Equal(w.Host.FrameInFlight, threaded);

        Raylib_cs.Raylib.SetWindowSize(400, 700);
        cam.backgroundColor = new Color(0, 0, 1);
        w.Host.Run(frames: 4);
        w.Host.WaitUntilPresented();
        Assert.Equal((400, 700), (Screen.width, Screen.height));
        // The presenting thread takes the frames again once the driver has swapped one at the new size.
        Assert.Equal(threaded, w.Host.PresentsOnOwnThread);
        Assert.Equal(threaded, w.Host.ReadsBackOnOwnThread);
        using var server = new WindowOnServer();
        Assert.Equal(((byte)0, (byte)0, (byte)255), server.Middle());
        cam.backgroundColor = new Color(0, 1, 0);
        w.Host.Run(frames: 2);
        w.Host.WaitUntilPresented();
        Assert.Equal(((byte)0, (byte)255, (byte)0), server.Middle());
    }

    [WindowFact]
    public void FramesPresentedOnTheirOwnThreadKeepTheFrameRateCapAndMeasuredSteps()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false, Splash = false, Title = Title });
        RenderSettings.Reset();
        SolidCamera();
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        w.Host.Run(frames: 5);
        Assert.Equal(w.Host.FrameInFlight, w.Host.PresentsOnOwnThread);
        probe.seen.Clear();

        w.Host.Run(frames: 24);

        // Capped at 60 a second: no step much shorter than a sixtieth, none stuck at a stale value.
        var steps = probe.seen.OrderBy(d => d).ToArray();
        float median = steps[steps.Length / 2];
        Assert.InRange(median, 0.85f / 60f, RaylibHost.MaxDeltaTime);
        Assert.True(steps.Distinct().Count() > 1, "every step measured the same");
    }

    private sealed class DeltaProbe : Behaviour
    {
        public readonly List<float> seen = new();

        protected override void Update() => seen.Add(Time.unscaledDeltaTime);
    }

    [WindowFact]
    public void AFrameWithoutTheScenesWindowPassStillReachesTheWindow()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false, Splash = false, Title = Title });
        RenderSettings.Reset();
        using var server = new WindowOnServer();
        var cam = SolidCamera();
        cam.backgroundColor = new Color(1, 0, 0);
        w.Host.Run(frames: 3);
        w.Host.WaitUntilPresented();
        Assert.Equal(((byte)255, (byte)0, (byte)0), server.Middle());

        // No camera: the scene pass clears the window itself and never reaches its stretch.
        EngineObject.DestroyImmediate(cam.gameObject);
        w.Host.Run(frames: 2);

        Assert.Equal(((byte)0, (byte)0, (byte)0), server.Middle());
    }
}
