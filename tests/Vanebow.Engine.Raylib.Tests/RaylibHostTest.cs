/*
 * Checks the window host: its size, resizing and fullscreen, draw passes, screenshots, quitting,
 * time steps and allocation. Each test opens its own WindowTestWorld and advances it with
 * StepFrame for one frame or Run for several. Results are read from engine statics such as Screen,
 * from the saved screenshot, or from small helpers that record what reached them. RecordingPass is
 * called by the host as a draw pass, while QuitAfterFrames and DeltaProbe sit on game objects and
 * act in Update.
 */
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests;

public class RaylibHostTest
{
    [WindowFact]
    public void OpensAPortraitWindowAndReportsItsSize()
    {
        using var w = new WindowTestWorld();

        w.Host.StepFrame();

        Assert.Equal(RaylibHostOptions.DefaultWidth, Screen.width);
        Assert.Equal(RaylibHostOptions.DefaultHeight, Screen.height);
        Assert.True(Screen.dpi > 0f);
        Assert.False(Application.isHeadless);
        Assert.Same(w.Host.Input, Input.Source);
    }

    [WindowFact]
    public void FollowsAResizedWindow()
    {
        using var w = new WindowTestWorld();
        w.Host.StepFrame();

        RL.SetWindowSize(400, 700);
        // A few frames give the window system time to carry out the resize and the host time to
        // pass it on to Screen.
        w.Host.Run(frames: 5);

        Assert.Equal((400, 700), (Screen.width, Screen.height));
    }

    [WindowFact]
    public void ScreenshotOfTheLastFrameShowsWhatThePassesDrew()
    {
        using var w = new WindowTestWorld();
        // Left half red, right half blue, on the host's black clear.
        w.Host.AddPass(new DrawPass(static () =>
        {
            int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            RL.DrawRectangle(0, 0, sw / 2, sh, Raylib_cs.Color.Red);
            // Blue covers only the top half of its side: at 540 by 960 it fills x 270 to 539 and y
            // 0 to 479, leaving the lower right in the clear colour for the check at (500, 900).
            // Taking the width as sw - sw / 2 leaves no gap when the width is odd.
            RL.DrawRectangle(sw / 2, 0, sw - sw / 2, sh / 2, Raylib_cs.Color.Blue);
        }));
        string png = w.TempFile("passes.png");

        int run = w.Host.Run(frames: 3, screenshotPath: png);

        Assert.Equal(3, run);
        Assert.True(w.Host.LastScreenshotSaved);
        var (width, height, colours) = WindowTestWorld.Survey(png);
        Assert.Equal((540, 960), (width, height));
        Assert.True(colours >= 3, $"only {colours} colours in the screenshot");
        // These are the exact RGB values of raylib's Red and Blue, so the screenshot must keep
        // colours unchanged and have its first row at the top.
        Assert.Equal((230, 41, 55), WindowTestWorld.Pixel(png, 10, 10));
        Assert.Equal((0, 121, 241), WindowTestWorld.Pixel(png, 500, 10));
        Assert.Equal((0, 0, 0), WindowTestWorld.Pixel(png, 500, 900));
    }

    [WindowFact]
    public void PassesDrawInTheOrderTheyWereAddedAndAreReleasedWithTheHost()
    {
        var order = new List<string>();
        var first = new RecordingPass("scene", order);
        var second = new RecordingPass("ui", order);
        // The block ends the world's life before the last assertion, which looks at what disposing
        // the host did to the passes.
        using (var w = new WindowTestWorld())
        {
            w.Host.AddPass(first);
            w.Host.AddPass(second);
            w.Host.AfterPasses = () => order.Add("after");
            w.Host.StepFrame();
            Assert.Equal(new[] { "scene", "ui", "after" }, order);
        }
        Assert.True(first.Disposed && second.Disposed);
    }

    [WindowFact]
    public void AFailingPassIsLoggedAndTheFrameStillCompletes()
    {
        using var w = new WindowTestWorld();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        Debug.MessageLogged += OnLog;
        try
        {
            var order = new List<string>();
            w.Host.AddPass(new DrawPass(static () => throw new InvalidOperationException("broken pass")));
            w.Host.AddPass(new RecordingPass("after the broken one", order));

            w.Host.Run(frames: 2);

            // One entry and one error for each of the two frames: the throwing pass does not stop
            // the one after it, and it is tried again in the next frame.
            Assert.Equal(2, order.Count);
            Assert.Equal(2, errors.Count);
            Assert.Contains("broken pass", errors[0]);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [WindowFact]
    public void RunStopsWhenTheGameQuitsAndTellsTheGameOnce()
    {
        using var w = new WindowTestWorld();
        int quitting = 0;
        void OnQuit() => quitting++;
        // The event is static and outlives this test, so the finally block has to take the handler
        // off again.
        Application.quitting += OnQuit;
        try
        {
            var go = new GameObject("quitter");
            go.AddComponent<QuitAfterFrames>().frames = 4;

            int run = w.Host.Run(frames: 100);

            // Quit is called in the fourth Update, and the frame that asked for it still counts,
            // so Run returns 4 out of 100.
            Assert.Equal(4, run);
            // Disposed here, ahead of the using, so that the count below covers shutdown too:
            // quitting and then disposing must raise the event once between them.
            w.Host.Dispose();
            Assert.Equal(1, quitting);
        }
        finally
        {
            Application.quitting -= OnQuit;
        }
    }

    [WindowFact]
    public void AStalledFrameReachesTheGameAsAtMostTheLongestStep()
    {
        using var w = new WindowTestWorld();
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        w.Host.StepFrame();
        w.Host.AddPass(new DrawPass(static () => Thread.Sleep(300)));
        w.Host.StepFrame();

        // The 300 ms sleep happened in the passes of the frame before, so this step's Update is
        // the one to see it, cut down to MaxDeltaTime.
        w.Host.StepFrame();

        Assert.Equal(RaylibHost.MaxDeltaTime, probe.lastUnscaled, 3);
        Assert.All(probe.seen, d => Assert.InRange(d, 0f, RaylibHost.MaxDeltaTime));
    }

    [WindowFact]
    public void EscapeDoesNotCloseTheWindow()
    {
        using var w = new WindowTestWorld();
        w.Host.Run(frames: 3);

        Assert.False(w.Host.ShouldClose);
        Assert.False(RL.WindowShouldClose());
    }

    [WindowFact]
    public void FullscreenAndBackRestoresTheWindowSize()
    {
        using var w = new WindowTestWorld();
        // A size other than the default 540 by 960, so that falling back to the default after
        // fullscreen would fail the test.
        RL.SetWindowSize(360, 640);
        w.Host.Run(frames: 3);

        w.Host.ToggleFullscreen();
        w.Host.Run(frames: 3);
        w.Host.ToggleFullscreen();
        w.Host.Run(frames: 3);

        Assert.False(RL.IsWindowFullscreen());
        Assert.Equal((360, 640), (Screen.width, Screen.height));
    }

    [WindowFact]
    public void ASteadyWindowFrameAllocatesNothing()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = true, StandardPasses = false });
        // Warm-up: allocations made once, such as buffers growing to their working size, should be
        // over before the measured frames begin.
        w.Host.Run(frames: 30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Run(frames: 30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Appends its name to a list it shares with the test, so several passes given the same list
    /// leave their names there in drawing order.
    /// </summary>
    private sealed class RecordingPass(string name, List<string> order) : IDrawPass
    {
        public bool Disposed { get; private set; }
        public void Draw() => order.Add(name);
        public void Dispose() => Disposed = true;
    }

    private sealed class QuitAfterFrames : Behaviour
    {
        public int frames;
        private int _seen;

        protected override void Update()
        {
            // Counts first and compares after, so frames = 4 quits in the fourth Update, and zero
            // or less in the first. Later updates, if there are more, ask again.
            if (++_seen >= frames) Application.Quit();
        }
    }

    private sealed class DeltaProbe : Behaviour
    {
        public readonly List<float> seen = new();
        public float lastUnscaled;

        protected override void Update()
        {
            lastUnscaled = Time.unscaledDeltaTime;
            seen.Add(Time.deltaTime);
        }
    }
}
