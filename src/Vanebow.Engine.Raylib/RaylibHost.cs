using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;
using RL = Raylib_cs.Raylib;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.Raylib.UI;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// The game in a window. Owns the window, the input, the audio device and the draw passes, and runs one
/// <see cref="GameHost.Step"/> per displayed frame. A frame: window events (close, focus, size, fullscreen
/// key) → game step, whose render point draws every pass inside BeginDrawing/EndDrawing (scene, UI, then
/// the rest) and takes a requested screenshot before the buffers swap. Under a CPU rasteriser the swap of a
/// frame waits for the next one's window pass (see <see cref="RaylibHostOptions.FrameInFlight"/>).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Longest step the game sees: a stall (window drag, breakpoint) must not fling objects.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>How long to wait for a display that is not answering yet (a virtual one restarting).</summary>
    private const int DisplayWaitMs = 3000;

    /// <summary>Whether a window could be opened here now; otherwise why not.</summary>
    public static bool CanOpenWindow(out string? reason)
    {
        reason = null;
        if (!X11Display.Applies) return true;
        IntPtr probe = X11Display.Open(DisplayWaitMs, out reason);
        X11Display.Close(probe);
        return probe != IntPtr.Zero;
    }

    private readonly List<IDrawPass> _passes = new();
    private readonly RaylibAudioDevice? _audio;
    private readonly IAudioDevice _previousAudio;
    private string? _screenshotPath;
    private bool _closed;
    private bool _quitNotified;
    private bool _everFocused;
    private bool _paused;
    private int _appliedTargetFps = -1;
    private int _windowedWidth;
    private int _windowedHeight;
    private Vector2 _windowedPosition;
    private float _dpi;
    private FrameTimeOverlay? _overlay;
    private SplashScreen? _splash;
    private bool _firstFrameLogged;
    // Frame in flight: the window pass of a frame is rasterised while the next one is stepped and drawn.
    private bool _frameInFlight;
    private bool _swapPending;
    private bool _windowPassStarted;
    private XWindowPresenter? _presenter;
    // The window size a presenter was last tried for (and failed or was dropped at), so it is not tried every frame.
    private (int w, int h) _presenterTriedFor;
    private bool _presenterBroken;
    private long _lastStepAt;
    private long _lastPresentAt;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        Options = options ?? new RaylibHostOptions();
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
        // A CPU rasteriser pays for every sample; where one is certain, do not ask for four (reopening the
        // window without them later costs a second window at start-up).
        bool softwareCertain = SoftwareGlCertain();
        if (Options.Antialias && !softwareCertain) flags |= ConfigFlags.Msaa4xHint;
        if (softwareCertain && Options.LimitRasterThreads)
        {
            int threads = SoftwareGl.LimitRasterThreads(Environment.ProcessorCount);
            if (threads > 0) Debug.Log($"software OpenGL: {threads} rasteriser threads ({SoftwareGl.ThreadsVariable})");
        }
        // Raylib's own lines go to the log instead of standard output (its errors reach the console as
        // errors); a run whose output is a report keeps only the errors.
        NativeOutput.Install();
        RL.SetTraceLogLevel(Options.QuietNativeLog ? TraceLogLevel.Error : Debug.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // Asking fontconfig for the faces starts processes; let that happen while the window opens.
        if (Options.Splash || Options.StandardPasses)
        {
            _ = Task.Run(() =>
            {
                FontAtlas.FindSystemFont(true);
                FontAtlas.FindSystemFont(false);
            });
        }
        IntPtr probe = IntPtr.Zero;
        if (X11Display.Applies)
        {
            probe = X11Display.Open(DisplayWaitMs, out string? reason);
            if (probe == IntPtr.Zero) throw new InvalidOperationException($"no window can be opened: {reason}");
        }
        try
        {
            RL.InitWindow(Options.Width, Options.Height, Options.Title);
        }
        finally
        {
            X11Display.Close(probe);
        }
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }
        if ((flags & ConfigFlags.Msaa4xHint) != 0)
        {
            string? renderer = SoftwareGl.RendererName();
            if (SoftwareGl.IsSoftwareName(renderer))
            {
                // Four samples a pixel on the CPU cost more than the smoother edges are worth: open again without.
                Debug.Log($"software OpenGL ({renderer}): multisampling off");
                RL.CloseWindow();
                RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
                RL.InitWindow(Options.Width, Options.Height, Options.Title);
                if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened again without multisampling");
            }
            Multisampled = !SoftwareGl.IsSoftwareName(renderer);
        }
        if (Options.Splash)
        {
            // Something to look at while fonts, art and sounds are made.
            _splash = new SplashScreen(Options.Title);
            _splash.Draw(0.05f);
            Debug.Log($"first frame after {MsSinceProcessStart()} ms (loading screen)");
        }
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (Options.RememberPlacement) WindowPlacement.Restore();
        // The game is played with the mouse: the system cursor stays shown and free over the window.
        RL.EnableCursor();
        RL.ShowCursor();
        // Escape is the game's back key, not raylib's quit key.
        RL.SetExitKey(KeyboardKey.Null);
        ApplyTargetFrameRate();
        UpdateScreen();

        _previousAudio = AudioSystem.Device;
        Input = new RaylibInput();
        Game = new GameHost(Input, headless: false) { Render = DrawFrame };
        try
        {
            if (Options.Audio)
            {
                long audioStart = Stopwatch.GetTimestamp();
                _audio = new RaylibAudioDevice();
                Debug.Log($"audio device ready in {Stopwatch.GetElapsedTime(audioStart).TotalMilliseconds:0} ms");
                AudioSystem.Device = _audio;
            }
            if (Options.StandardPasses)
            {
                long passesStart = Stopwatch.GetTimestamp();
                if (_splash is not null) FontAtlas.WhileRasterising = done => _splash.Draw(0.1f + 0.6f * done);
                FontAtlas.CacheFolder = Options.CacheFolder is null ? null : Path.Combine(Options.CacheFolder, "fonts");
                // A first start draws the home scene with the few characters it shows and makes the rest meanwhile
                // (runs without a cache, the measured ones, build the whole set before the first frame).
                FontAtlas.BakeInBackground = Options.CacheFolder is not null;
                try { AddStandardPasses(); }
                finally
                {
                    FontAtlas.WhileRasterising = null;
                    FontAtlas.CacheFolder = null;
                    FontAtlas.BakeInBackground = false;
                }
                _splash?.Draw(0.75f);
                // Start-up time is watched: say what building the renderers cost.
                Debug.Log($"draw passes ready in {Stopwatch.GetElapsedTime(passesStart).TotalMilliseconds:0} ms");
            }
        }
        catch
        {
            // Half-built: release what exists so the window does not outlive the failure; no game ran to tell.
            _quitNotified = true;
            Dispose();
            throw;
        }
    }

    public RaylibHostOptions Options { get; }

    /// <summary>Whether the window draws with 4x multisampling (asked for, and not turned off for a CPU renderer).</summary>
    public bool Multisampled { get; }
    public GameHost Game { get; }
    public RaylibInput Input { get; }

    /// <summary>The audio device, or null when the host was opened without audio.</summary>
    public RaylibAudioDevice? Audio => _audio;

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the window was asked to close or the game called Application.Quit.</summary>
    public bool ShouldClose => _closed || Application.quitRequested || RL.WindowShouldClose();

    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>The F3 frame-time overlay, drawn after every other pass (null without the standard passes).</summary>
    public FrameTimeOverlay? Overlay => _overlay;

    /// <summary>
    /// Milliseconds the last frame's drawing kept this thread: from its start to its swapped buffers or, with a
    /// frame in flight, to its picture handed to the rasteriser (the swap of the frame before included).
    /// </summary>
    public double LastRenderMs { get; private set; }

    /// <summary>True when a frame's picture reaches the window during the next frame (see <see cref="RaylibHostOptions.FrameInFlight"/>).</summary>
    public bool FrameInFlight => _frameInFlight;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls => FrameStats.LastDrawCalls;

    /// <summary>Called after the passes, still inside the frame (debug overlays, tests).</summary>
    public Action? AfterPasses { get; set; }

    /// <summary>Adds a pass drawn after those added before it; the host disposes it when it closes.</summary>
    public void AddPass(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _passes.Add(pass);
    }

    /// <summary>Saves the next drawn frame to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Result of the last screenshot: null before any, else whether the file was written.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    /// <summary>
    /// Runs frames until the window closes or the game quits, or for <paramref name="frames"/> frames when
    /// that is above 0. With <paramref name="screenshotPath"/> the last frame is saved as PNG.
    /// Returns the number of frames run. The game hears that it quits when the host is disposed.
    /// </summary>
    public int Run(int frames = 0, string? screenshotPath = null)
    {
        int run = 0;
        while (!ShouldClose && (frames <= 0 || run < frames))
        {
            if (screenshotPath is not null && frames > 0 && run == frames - 1) RequestScreenshot(screenshotPath);
            StepFrame();
            run++;
        }
        return run;
    }

    /// <summary>One frame: window events, then the game step (which draws).</summary>
    public void StepFrame()
    {
        if (_closed) return;
        HandleFullscreenKey();
        if (_overlay is not null && RL.IsKeyPressed(KeyboardKey.F3)) _overlay.Toggle();
        UpdateScreen();
        UpdatePause();
        ApplyTargetFrameRate();
        // raylib measures frames in its swap, which the presenting thread stands in for.
        long now = Stopwatch.GetTimestamp();
        float measured = _presenter is not null && _lastStepAt != 0 ? (float)Stopwatch.GetElapsedTime(_lastStepAt, now).TotalSeconds : RL.GetFrameTime();
        _lastStepAt = now;
        float dt = Options.FixedDeltaTime > 0f ? Options.FixedDeltaTime : measured;
        if (!(dt >= 0f)) dt = 0f;
        if (dt > MaxDeltaTime) dt = MaxDeltaTime;
        Game.Step(dt);
        FrameCount++;
    }

    /// <summary>Raises the game's quit notifications once (window close, Application.Quit or the end of a run).</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        GameHost.NotifyQuit();
    }

    private void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        FrameStats.BeginFrame();
        RL.BeginDrawing();
        bool covered = _passes.Count > 0 && _passes[0].CoversWindow;
        if (!covered) RL.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _passes.Count; i++)
        {
            try
            {
                _passes[i].Draw();
            }
            catch (Exception e)
            {
                // A broken pass must not leave the frame half open; report it and keep drawing the others.
                Debug.LogError($"draw pass {_passes[i].GetType().Name} failed: {e}");
                // What the covering pass did not draw would be last frame's pixels.
                if (i == 0 && covered) RL.ClearBackground(Raylib_cs.Color.Black);
            }
        }
        AfterPasses?.Invoke();
        if (_overlay is not null) DrawOverlay();
        RaylibScreenCapture.KeepIfRequested();
        if (_screenshotPath is not null)
        {
            LastScreenshotSaved = Screenshot.SaveFrame(_screenshotPath);
            _screenshotPath = null;
        }
        // The UI and whatever else is left in the immediate-mode batch go out with the swap.
        FrameStats.CountDrawCall();
        bool deferred = _windowPassStarted && _firstFrameLogged;
        _windowPassStarted = false;
        if (deferred)
        {
            // Rasterised from now on, swapped when the next frame reaches its window pass (the first frame goes up
            // at once: start-up is timed to it).
            Rlgl.DrawRenderBatchActive();
            _presenter?.EndWindowPass();
            SoftwareGl.Flush();
            _swapPending = true;
        }
        else
        {
            // Drawn over the waiting picture, if any: this frame's goes up instead.
            _swapPending = false;
            _presenter?.DiscardPendingFrame();
            SwapWithDriver();
        }
        FrameStats.EndFrame();
        LastRenderMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        FrameStats.LastRenderMs = LastRenderMs;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Debug.Log(_splash is null ? $"first frame after {MsSinceProcessStart()} ms" : $"first game frame after {MsSinceProcessStart()} ms");
            _splash?.Dispose();
        }
    }

    /// <summary>
    /// True when OpenGL here can only be Mesa's CPU rasteriser: it was forced, or the machine has no GPU device
    /// node at all (containers, virtual displays).
    /// </summary>
    private static bool SoftwareGlCertain()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true") return true;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFileSystemEntries("/dev/dri").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static long MsSinceProcessStart()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Environment.TickCount64 - s_loadedAt;
        }
    }

    // Fallback origin when the system does not tell the process's start: when the host's code first ran.
    private static readonly long s_loadedAt = Environment.TickCount64;

    /// <summary>
    /// Where the scene pass is about to draw on the window: the later passes do their CPU work while it waits for
    /// its image, and a picture still in flight goes onto the window before anything is drawn over it.
    /// </summary>
    private void BeforeWindowPass()
    {
        PrepareLaterPasses();
        if (!_frameInFlight) return;
        SwapPendingFrame();
        RL.BeginDrawing();
        _windowPassStarted = true;
        // The first frame goes up through the driver's swap, so it is drawn on the window.
        if (_firstFrameLogged) PresenterForWindow()?.BeginWindowPass();
    }

    /// <summary>Puts a frame's picture still in flight onto the window (raylib's end of frame: swap, input, pacing).</summary>
    private void SwapPendingFrame()
    {
        if (!_swapPending) return;
        _swapPending = false;
        var presenter = PresenterForWindow();
        if (presenter is not null)
        {
            Rlgl.DrawRenderBatchActive();
            presenter.Present();
            // What raylib's end of frame does besides the swap.
            PaceFrame();
            RL.PollInputEvents();
            return;
        }
        SwapWithDriver();
    }

    /// <summary>raylib's end of frame with the driver's swap, after whatever the presenting thread still holds.</summary>
    private void SwapWithDriver()
    {
        // Both put pictures on the same window: the later frame must not be overtaken by an earlier one.
        _presenter?.WaitUntilPresented();
        RL.EndDrawing();
    }

    /// <summary>
    /// The presenter for the window as it is now, or null to swap as usual: off, not possible here, or the window
    /// changed size (the driver's swap is what makes it give the back buffer the new size).
    /// </summary>
    private XWindowPresenter? PresenterForWindow()
    {
        if (!Options.ThreadedPresent || !_frameInFlight || !X11Display.Applies) return null;
        if (_presenterBroken) return null;
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (_presenter is not null && (!_presenter.Usable || _presenter.Width != w || _presenter.Height != h))
        {
            // Refused by the server: never again. Resized: one swap of the driver's first, then a new one.
            _presenterBroken = !_presenter.Usable;
            // The driver's swap shows what is on the back buffer.
            _presenter.MovePendingFrameToWindow(w, h);
            _presenter.Dispose();
            _presenter = null;
            _presenterTriedFor = default;
            return null;
        }
        if (_presenter is null && _presenterTriedFor != (w, h))
        {
            _presenterTriedFor = (w, h);
            _presenter = XWindowPresenter.TryCreate(w, h, out string reason, Options.ReadBackOnPresentThread);
            Debug.Log(_presenter is null
                ? $"window present: swapping as usual ({reason})"
                : _presenter.ReadsOnOwnThread
                    ? $"window present: {w}x{h} frames are read back and go onto the window from a thread of their own"
                    : $"window present: {w}x{h} frames go onto the window from a thread of their own"
                        + (_presenter.NotSharedReason is { } why ? $" (read back on the drawing thread: {why})" : ""));
        }
        return _presenter;
    }

    /// <summary>raylib's frame-rate cap, kept where it would have waited: before the input of the next frame.</summary>
    private void PaceFrame()
    {
        int fps = _appliedTargetFps;
        long now = Stopwatch.GetTimestamp();
        if (fps > 0 && _lastPresentAt != 0)
        {
            double left = 1.0 / fps - Stopwatch.GetElapsedTime(_lastPresentAt, now).TotalSeconds;
            if (left > 0) RL.WaitTime(left);
            now = Stopwatch.GetTimestamp();
        }
        _lastPresentAt = now;
    }

    /// <summary>Waits until the frames handed to the presenting thread are on the window (tests that read the window back).</summary>
    internal void WaitUntilPresented() => _presenter?.WaitUntilPresented();

    /// <summary>True while frames in flight go onto the window from the presenting thread.</summary>
    internal bool PresentsOnOwnThread => _presenter is not null;

    /// <summary>True while the presenting thread also reads the frames back (the window pass drawn into textures).</summary>
    internal bool ReadsBackOnOwnThread => _presenter is { ReadsOnOwnThread: true };

    /// <summary>The passes after the first do their CPU work while the first waits for its image to be drawn.</summary>
    private void PrepareLaterPasses()
    {
        for (int i = 1; i < _passes.Count; i++)
        {
            try
            {
                _passes[i].Prepare();
            }
            catch (Exception e)
            {
                // Its Draw prepares again and reports what still fails.
                Debug.LogError($"draw pass {_passes[i].GetType().Name} failed to prepare: {e}");
            }
        }
    }

    private void DrawOverlay()
    {
        try
        {
            _overlay!.Draw();
        }
        catch (Exception e)
        {
            Debug.LogError($"frame-time overlay failed: {e}");
            _overlay = null;
        }
    }

    private void AddStandardPasses()
    {
        var scene = new SceneRenderer { BeforePresent = BeforeWindowPass };
        // Under a CPU rasteriser the swap waits for the whole window to be drawn; a GPU queues frames itself.
        _frameInFlight = Options.FrameInFlight && scene.ResolutionScale < 1f && SoftwareGl.IsSoftwareName(SoftwareGl.RendererName());
        scene.AlternateImages = _frameInFlight;
        AddPass(new DrawPass(scene.Draw, scene, coversWindow: true));
        var ui = new UiRenderer();
        AddPass(ui);
        _overlay = new FrameTimeOverlay();
        if (ui.Atlas.BakingInBackground) FinishFontBeforeSecondScene(ui.Atlas);
    }

    /// <summary>
    /// The characters still being made when the first scene leaves are waited for then, so the next scene (a
    /// battle) never swaps its font in mid-play.
    /// </summary>
    private static void FinishFontBeforeSecondScene(FontAtlas atlas)
    {
        int loads = 0;
        Action<Scene>? onLoaded = null;
        onLoaded = _ =>
        {
            if (++loads < 2) return;
            SceneManager.sceneLoaded -= onLoaded;
            atlas.FinishBaking();
        };
        SceneManager.sceneLoaded += onLoaded;
    }

    private void UpdateScreen()
    {
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        // Asking the monitors walks them all; do it when the window changes, not every frame.
        if (_dpi <= 0f || w != Screen.width || h != Screen.height || RL.IsWindowResized()) _dpi = MeasureDpi();
        Screen.SetSize(w, h, _dpi);
    }

    private static float MeasureDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int px = RL.GetMonitorWidth(monitor);
        int mm = RL.GetMonitorPhysicalWidth(monitor);
        if (px > 0 && mm > 0)
        {
            float dpi = px / (mm / 25.4f);
            // Virtual displays and some drivers report made-up sizes; only trust plausible values.
            if (dpi is >= 72f and <= 600f) return dpi;
        }
        float scale = RL.GetWindowScaleDPI().X;
        return 96f * (scale > 0f ? scale : 1f);
    }

    private void UpdatePause()
    {
        bool focused = RL.IsWindowFocused();
        if (focused) _everFocused = true;
        // Virtual displays without a window manager never give focus: only a real loss counts.
        bool paused = RL.IsWindowMinimized() || (_everFocused && !focused);
        if (paused == _paused) return;
        _paused = paused;
        GameHost.NotifyPause(paused);
    }

    private void ApplyTargetFrameRate()
    {
        // Measuring runs draw as fast as they can, so a frame's time is its cost rather than the wait.
        int fps = Options.Uncapped ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (fps == _appliedTargetFps) return;
        _appliedTargetFps = fps;
        RL.SetTargetFPS(fps);
    }

    private void HandleFullscreenKey()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Switches between the window and full screen; leaving full screen restores the window's size and place.</summary>
    public void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
            _windowedPosition = RL.GetWindowPosition();
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            // Raylib keeps the monitor's size after leaving full screen.
            if (_windowedWidth > 0 && _windowedHeight > 0)
            {
                RL.SetWindowSize(_windowedWidth, _windowedHeight);
                RL.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
            }
        }
        _dpi = 0f;
        UpdateScreen();
    }

    private void SavePlacement()
    {
        if (RL.IsWindowFullscreen())
        {
            if (_windowedWidth > 0) WindowPlacement.Save(_windowedWidth, _windowedHeight, (int)_windowedPosition.X, (int)_windowedPosition.Y);
            return;
        }
        // A minimised window reports no useful size; the last saved one stays.
        if (RL.IsWindowMinimized()) return;
        var p = RL.GetWindowPosition();
        WindowPlacement.Save(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>Whether the system cursor is shown over the window.</summary>
    public static bool CursorVisible => !RL.IsCursorHidden();

    public void Dispose()
    {
        if (_closed) return;
        NotifyQuit();
        _closed = true;
        Game.Render = null;
        SwapPendingFrame();
        _presenter?.Dispose();
        _presenter = null;
        for (int i = _passes.Count - 1; i >= 0; i--)
        {
            try
            {
                _passes[i].Dispose();
            }
            catch (Exception e)
            {
                Debug.LogError($"releasing draw pass {_passes[i].GetType().Name} failed: {e}");
            }
        }
        _passes.Clear();
        _splash?.Dispose();
        if (Options.RememberPlacement) SavePlacement();
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioSystem.Device, _audio)) AudioSystem.Device = _previousAudio is RaylibAudioDevice ? new HeadlessAudioDevice() : _previousAudio;
            _audio.Dispose();
        }
        RL.CloseWindow();
    }
}
