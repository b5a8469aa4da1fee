using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.Raylib.Rendering;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Puts finished frames on the game's X window from a thread of its own, for Mesa's CPU rasteriser. Its swap
/// copies the picture to the X server and then waits for the server's answer on the drawing thread (about 2 ms a
/// frame here, more when the server is slow to be scheduled). Here turning the picture upright, sending it and
/// waiting for the server happen on the presenting thread, over a connection of its own. Where a second context
/// sharing the window's can be made, the window pass draws into one of two textures
/// (<see cref="BeginWindowPass"/>) and the presenting thread also waits for the rasteriser and reads the picture
/// back; otherwise the drawing thread reads the back buffer (<see cref="Present"/>). Only for a window of 24-bit
/// colour in the usual byte order; <see cref="TryCreate"/> says why not otherwise. Frames go up in the order they
/// are handed over.
/// </summary>
internal sealed unsafe class XWindowPresenter : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const nuint XaCardinal = 6;

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(LibX11)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, WindowAttributes* attributes);
    [DllImport(LibX11)] private static extern IntPtr XCreateGC(IntPtr display, nuint drawable, nuint mask, IntPtr values);
    [DllImport(LibX11)] private static extern int XFreeGC(IntPtr display, IntPtr gc);
    [DllImport(LibX11)] private static extern IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, byte* data,
        uint width, uint height, int bitmapPad, int bytesPerLine);
    [DllImport(LibX11)] private static extern int XPutImage(IntPtr display, nuint drawable, IntPtr gc, IntPtr image, int srcX, int srcY, int dstX, int dstY,
        uint width, uint height);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(LibX11)] private static extern int XFree(void* data);
    [DllImport(LibX11)] private static extern delegate* unmanaged<IntPtr, ErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<IntPtr, ErrorEvent*, int> handler);
    [DllImport("libGL.so.1")] private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport("libGL.so.1")] private static extern void glPixelStorei(uint name, int value);
    [DllImport("libGL.so.1")] private static extern void glGenTextures(int count, uint* textures);
    [DllImport("libGL.so.1")] private static extern void glDeleteTextures(int count, uint* textures);
    [DllImport("libGL.so.1")] private static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1")] private static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border,
        uint format, uint type, void* data);
    [DllImport("libGL.so.1")] private static extern void glFinish();

    private const int TargetCount = 2;
    // A frame the drawing thread read back itself (drawn on the window's back buffer).
    private const int ReadByDrawingThread = -1;

    /// <summary>The head of Xlib's XWindowAttributes: what is read of it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int x, y, width, height, borderWidth, depth;
        public IntPtr visual;
        // The rest of the structure, never read; room enough for it on every 64-bit ABI.
        public fixed byte rest[160];
    }

    /// <summary>The head of Xlib's Visual.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Visual
    {
        public IntPtr extData;
        public nuint visualId;
        public int visualClass;
        public nuint redMask, greenMask, blueMask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode, requestCode, minorCode;
    }

    private static readonly object s_errorLock = new();
    private static delegate* unmanaged<IntPtr, ErrorEvent*, int> s_previousHandler;
    private static bool s_handlerInstalled;
    // Connections of live presenters: their errors mark them failed instead of ending the process.
    private static readonly List<IntPtr> s_displays = new();
    private static readonly List<XWindowPresenter> s_presenters = new();

    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly IntPtr _gc;
    private readonly IntPtr _image;
    private readonly byte* _read;
    private readonly byte* _pixels;
    private readonly SemaphoreSlim _readFree = new(1, 1);
    private readonly SemaphoreSlim _work = new(0, int.MaxValue);
    // Frames handed over in order: the texture each is in, or ReadByDrawingThread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(int target, IntPtr fence)> _frames = new();
    private SharedGlContext? _shared;
    // The window pass's textures and the drawing context's framebuffers round them (empty without a shared context).
    private readonly uint[] _targetTextures = new uint[TargetCount];
    private readonly uint[] _targetFramebuffers = new uint[TargetCount];
    // The presenting context's framebuffers round the same textures (framebuffers are not shared).
    private readonly uint[] _readFramebuffers = new uint[TargetCount];
    private readonly SemaphoreSlim[] _targetFree = { new(1, 1), new(1, 1) };
    // The texture the window pass draws into, or -1; the next one to draw into.
    private int _drawing = -1;
    private int _nextTarget;
    // The texture of the last frame drawn and not yet handed over, or -1.
    private int _pending = -1;
    private IntPtr _pendingFence;
    private readonly ManualResetEventSlim _started = new(false);
    private volatile bool _sharedReady;
    private readonly object _doneLock = new();
    private readonly Thread _thread;
    private long _handed;
    private long _done;
    private volatile bool _stopping;
    private volatile bool _failed;
    private bool _disposed;

    private XWindowPresenter(IntPtr display, nuint window, IntPtr visual, int depth, int width, int height, bool shareContext)
    {
        _display = display;
        _window = window;
        Width = width;
        Height = height;
        nuint bytes = (nuint)width * (nuint)height * 4;
        _read = (byte*)NativeMemory.Alloc(bytes);
        _pixels = (byte*)NativeMemory.Alloc(bytes);
        _gc = XCreateGC(display, window, 0, IntPtr.Zero);
        _image = XCreateImage(display, visual, (uint)depth, ZPixmap, 0, _pixels, (uint)width, (uint)height, 32, width * 4);
        string? why = null;
        if (shareContext)
        {
            _shared = SharedGlContext.TryCreate(out why);
            if (_shared is not null && !CreateTargets())
            {
                why = "the window pass's textures cannot be drawn into";
                DropTargets();
            }
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "window present" };
        _thread.Start();
        // The presenting thread says whether it could take the shared context.
        _started.Wait();
        if (_shared is not null && !_sharedReady)
        {
            why ??= "the presenting thread cannot read the window pass's textures";
            DropTargets();
        }
        ReadsOnOwnThread = _sharedReady;
        NotSharedReason = why;
    }

    /// <summary>True when the window pass goes into textures that the presenting thread reads back.</summary>
    public bool ReadsOnOwnThread { get; }

    /// <summary>Why the drawing thread reads frames back itself, when a shared context was asked for and not had.</summary>
    public string? NotSharedReason { get; }

    /// <summary>The window pass's textures and the drawing context's framebuffers round them. On the drawing thread.</summary>
    private bool CreateTargets()
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < TargetCount; i++)
        {
            uint texture;
            glGenTextures(1, &texture);
            _targetTextures[i] = texture;
            glBindTexture(GlEnums.Texture2D, texture);
            glTexParameteri(GlEnums.Texture2D, GlEnums.TextureMinFilter, GlEnums.Nearest);
            glTexParameteri(GlEnums.Texture2D, GlEnums.TextureMagFilter, GlEnums.Nearest);
            // Stored in the order it is read back in, so the read is a copy.
            glTexImage2D(GlEnums.Texture2D, 0, GlEnums.Rgba8, Width, Height, 0, GlEnums.Bgra, GlEnums.UnsignedInt8888Rev, null);
            glBindTexture(GlEnums.Texture2D, 0);
            uint fbo = Rlgl.LoadFramebuffer();
            _targetFramebuffers[i] = fbo;
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) return false;
        }
        // The other context sees the textures once they are made.
        glFinish();
        return true;
    }

    /// <summary>Releases the window pass's textures. On the drawing thread.</summary>
    private void DropTargets()
    {
        for (int i = 0; i < TargetCount; i++)
        {
            if (_targetFramebuffers[i] != 0) Rlgl.UnloadFramebuffer(_targetFramebuffers[i]);
            uint texture = _targetTextures[i];
            if (texture != 0) glDeleteTextures(1, &texture);
            _targetFramebuffers[i] = 0;
            _targetTextures[i] = 0;
        }
        _shared?.Dispose();
        _shared = null;
    }

    /// <summary>
    /// Where the window pass starts: binds the next free texture for it (waiting until the presenting thread has
    /// read what was in it, a frame or more ago). False when the pass should draw on the window's back buffer.
    /// </summary>
    public bool BeginWindowPass()
    {
        if (!ReadsOnOwnThread || !Usable || _drawing >= 0) return false;
        int target = _nextTarget;
        _targetFree[target].Wait();
        _drawing = target;
        _nextTarget = (target + 1) % TargetCount;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_targetFramebuffers[target]);
        return true;
    }

    /// <summary>
    /// Where the window pass is over (before the flush that hands it to the rasteriser): puts a fence after it
    /// and goes back to the window's framebuffer. The frame waits for <see cref="Present"/>.
    /// </summary>
    public void EndWindowPass()
    {
        if (_drawing < 0) return;
        Rlgl.DrawRenderBatchActive();
        _pendingFence = _shared!.FenceSync(GlEnums.SyncGpuCommandsComplete, 0);
        Rlgl.DisableFramebuffer();
        _pending = _drawing;
        _drawing = -1;
    }

    /// <summary>True when a frame drawn into a texture waits for <see cref="Present"/>.</summary>
    public bool HasPendingFrame => _pending >= 0;

    /// <summary>
    /// Copies the frame waiting in a texture onto the window's back buffer and forgets it (for the driver's swap
    /// to show it instead, as when the window changed size). On the drawing thread.
    /// </summary>
    public void MovePendingFrameToWindow(int windowWidth, int windowHeight)
    {
        if (_pending < 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlEnums.ReadFramebuffer, _targetFramebuffers[_pending]);
        Rlgl.BindFramebuffer(GlEnums.DrawFramebuffer, 0);
        StillCache.BlitFramebuffer(0, 0, Width, Height, 0, 0, windowWidth, windowHeight, GlEnums.ColorBufferBit);
        Rlgl.DisableFramebuffer();
        DiscardPendingFrame();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False once the X server refused something of ours: the caller swaps as usual from then on.</summary>
    public bool Usable => !_failed && !_disposed;

    /// <summary>
    /// A presenter for this process's window of the given size, or null with the reason (no such window found,
    /// a colour layout other than 24-bit RGB, no X library). Call on the thread that draws.
    /// </summary>
    public static XWindowPresenter? TryCreate(int width, int height, out string reason, bool shareContext = true)
    {
        reason = "";
        if (width <= 0 || height <= 0)
        {
            reason = $"the window is {width}x{height}";
            return null;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no X library";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            reason = "the display cannot be opened";
            return null;
        }
        bool keep = false;
        try
        {
            InstallErrorHandler(display);
            nuint window = FindWindow(display, width, height, out var attributes);
            if (window == 0)
            {
                reason = $"no {width}x{height} window of this process is on the display";
                return null;
            }
            var visual = (Visual*)attributes.visual;
            if (attributes.depth != 24 || visual == null || visual->redMask != 0xFF0000 || visual->greenMask != 0xFF00 || visual->blueMask != 0xFF)
            {
                reason = $"the window's colour layout (depth {attributes.depth}) is not 24-bit RGB";
                return null;
            }
            var presenter = new XWindowPresenter(display, window, attributes.visual, attributes.depth, width, height, shareContext);
            lock (s_errorLock) s_presenters.Add(presenter);
            keep = true;
            return presenter;
        }
        finally
        {
            if (!keep)
            {
                ForgetDisplay(display);
                XCloseDisplay(display);
            }
        }
    }

    /// <summary>
    /// Hands the finished frame to the presenting thread: the one waiting in a texture, or else the back buffer's,
    /// read out here. Waits only for the frame before to be taken out of the read buffer (a copy), not for it to
    /// reach the server.
    /// </summary>
    public void Present()
    {
        if (!Usable)
        {
            DiscardPendingFrame();
            return;
        }
        if (_pending >= 0)
        {
            _frames.Enqueue((_pending, _pendingFence));
            _pending = -1;
            _pendingFence = IntPtr.Zero;
        }
        else
        {
            _readFree.Wait();
            glPixelStorei(GlEnums.PackAlignment, 4);
            glReadPixels(0, 0, Width, Height, GlEnums.Bgra, GlEnums.UnsignedByte, _read);
            _frames.Enqueue((ReadByDrawingThread, IntPtr.Zero));
        }
        Interlocked.Increment(ref _handed);
        _work.Release();
    }

    /// <summary>Forgets the frame waiting in a texture (a later frame drawn on the window replaces it).</summary>
    public void DiscardPendingFrame()
    {
        if (_pending < 0) return;
        if (_pendingFence != IntPtr.Zero) _shared!.DeleteSync(_pendingFence);
        _pendingFence = IntPtr.Zero;
        _targetFree[_pending].Release();
        _pending = -1;
    }

    /// <summary>Waits until every frame handed over is on the X server (or the presenter failed).</summary>
    public void WaitUntilPresented()
    {
        lock (_doneLock)
        {
            while (!_failed && _done < Interlocked.Read(ref _handed)) Monitor.Wait(_doneLock, 100);
        }
    }

    private void Run()
    {
        if (_shared is not null) _sharedReady = TakeSharedContext();
        _started.Set();
        try
        {
            Serve();
        }
        finally
        {
            if (_sharedReady) ReleaseSharedContext();
        }
    }

    /// <summary>Makes the shared context current here, with framebuffers of its own round the window pass's textures.</summary>
    private bool TakeSharedContext()
    {
        if (!_shared!.MakeCurrent()) return false;
        fixed (uint* ids = _readFramebuffers) _shared.GenFramebuffers(TargetCount, ids);
        for (int i = 0; i < TargetCount; i++)
        {
            _shared.BindFramebuffer(GlEnums.Framebuffer, _readFramebuffers[i]);
            _shared.FramebufferTexture2D(GlEnums.Framebuffer, GlEnums.ColorAttachment0, GlEnums.Texture2D, _targetTextures[i], 0);
            if (_shared.CheckFramebufferStatus(GlEnums.Framebuffer) != GlEnums.FramebufferComplete)
            {
                ReleaseSharedContext();
                return false;
            }
        }
        glPixelStorei(GlEnums.PackAlignment, 4);
        return true;
    }

    private void ReleaseSharedContext()
    {
        _shared!.BindFramebuffer(GlEnums.Framebuffer, 0);
        fixed (uint* ids = _readFramebuffers) _shared.DeleteFramebuffers(TargetCount, ids);
        _shared.Release();
    }

    /// <summary>Reads a frame of the window pass's textures into the read buffer, once the rasteriser is done with it.</summary>
    private void ReadTarget(int target, IntPtr fence)
    {
        // Until the fence is passed the rasteriser may still be drawing the picture.
        uint waited = _shared!.ClientWaitSync(fence, 0, ulong.MaxValue);
        _shared.DeleteSync(fence);
        if (waited == GlEnums.WaitFailed) Debug.LogWarning("window present: waiting for a frame's picture failed");
        _shared.BindFramebuffer(GlEnums.Framebuffer, _readFramebuffers[target]);
        glReadPixels(0, 0, Width, Height, GlEnums.Bgra, GlEnums.UnsignedByte, _read);
        _targetFree[target].Release();
    }

    private void Serve()
    {
        int row = Width * 4;
        while (true)
        {
            _work.Wait();
            if (_stopping) return;
            if (!_frames.TryDequeue(out var frame)) continue;
            if (frame.target != ReadByDrawingThread)
            {
                // The read buffer is ours while no frame read by the drawing thread is in it.
                _readFree.Wait();
                ReadTarget(frame.target, frame.fence);
            }
            // GL rows run bottom up, X rows top down.
            for (int y = 0; y < Height; y++) Buffer.MemoryCopy(_read + (long)(Height - 1 - y) * row, _pixels + (long)y * row, row, row);
            _readFree.Release();
            if (!_failed)
            {
                XPutImage(_display, _window, _gc, _image, 0, 0, 0, 0, (uint)Width, (uint)Height);
                // Sent and taken: the picture is the server's before the next one overwrites the pixels.
                XSync(_display, 0);
            }
            lock (_doneLock)
            {
                _done++;
                Monitor.PulseAll(_doneLock);
            }
        }
    }

    /// <summary>The top-level window (or one a window manager wrapped) that says it is this process's and has this size.</summary>
    private static nuint FindWindow(IntPtr display, int width, int height, out WindowAttributes attributes)
    {
        attributes = default;
        nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        return Search(display, XDefaultRootWindow(display), pidAtom, width, height, 0, ref attributes);
    }

    private static nuint Search(IntPtr display, nuint parent, nuint pidAtom, int width, int height, int depth, ref WindowAttributes attributes)
    {
        if (XQueryTree(display, parent, out _, out _, out nuint* children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint child = children[i];
                if (OwnedByThisProcess(display, child, pidAtom))
                {
                    WindowAttributes a;
                    if (XGetWindowAttributes(display, child, &a) != 0 && a.width == width && a.height == height)
                    {
                        attributes = a;
                        return child;
                    }
                }
                // Window managers put the client window a level or two below their frame.
                if (depth < 2)
                {
                    nuint found = Search(display, child, pidAtom, width, height, depth + 1, ref attributes);
                    if (found != 0) return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static bool OwnedByThisProcess(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out byte* data) != 0
            || data == null)
        {
            return false;
        }
        bool ours = format == 32 && items == 1 && (long)*(nuint*)data == Environment.ProcessId;
        XFree(data);
        return ours;
    }

    /// <summary>
    /// Errors on our connections mark the presenter failed; the others go to the handler that was there before
    /// (Xlib's own ends the process, as it would have).
    /// </summary>
    private static void InstallErrorHandler(IntPtr display)
    {
        lock (s_errorLock)
        {
            s_displays.Add(display);
            if (s_handlerInstalled) return;
            s_previousHandler = XSetErrorHandler(&OnXError);
            s_handlerInstalled = true;
        }
    }

    private static void ForgetDisplay(IntPtr display)
    {
        lock (s_errorLock) s_displays.Remove(display);
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, ErrorEvent* error)
    {
        lock (s_errorLock)
        {
            if (s_displays.Contains(display))
            {
                foreach (var p in s_presenters)
                {
                    if (p._display == display) p._failed = true;
                }
                Debug.LogWarning($"window present: the X server refused request {error->requestCode} (error {error->errorCode}); frames are swapped as usual");
                return 0;
            }
        }
        return s_previousHandler != null ? s_previousHandler(display, error) : 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        WaitUntilPresented();
        _disposed = true;
        _stopping = true;
        _work.Release();
        _thread.Join();
        DiscardPendingFrame();
        if (_drawing >= 0)
        {
            Rlgl.DisableFramebuffer();
            _drawing = -1;
        }
        if (_shared is not null) DropTargets();
        lock (s_errorLock) s_presenters.Remove(this);
        XFreeGC(_display, _gc);
        // The image does not own the pixels' memory.
        XFree((void*)_image);
        ForgetDisplay(_display);
        XCloseDisplay(_display);
        NativeMemory.Free(_read);
        NativeMemory.Free(_pixels);
        _readFree.Dispose();
        _work.Dispose();
        _started.Dispose();
        foreach (var free in _targetFree) free.Dispose();
    }
}
