using System.Runtime.InteropServices;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Puts finished frames on the game's X window from a thread of its own, for Mesa's CPU rasteriser. Its swap
/// copies the picture to the X server and then waits for the server's answer on the drawing thread (about 2 ms a
/// frame here, more when the server is slow to be scheduled). Here the drawing thread only reads the back buffer
/// back (<see cref="Present"/>); turning it upright, sending it and waiting for the server happen on the
/// presenting thread, over a connection of its own. Only for a window of 24-bit colour in the usual byte order;
/// <see cref="TryCreate"/> says why not otherwise. Frames go up in the order they are handed over.
/// </summary>
internal sealed unsafe class XWindowPresenter : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const uint GlBgra = 0x80E1;
    private const uint GlUnsignedByte = 0x1401;
    private const uint GlPackAlignment = 0x0D05;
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
    private readonly object _doneLock = new();
    private readonly Thread _thread;
    private long _handed;
    private long _done;
    private volatile bool _stopping;
    private volatile bool _failed;
    private bool _disposed;

    private XWindowPresenter(IntPtr display, nuint window, IntPtr visual, int depth, int width, int height)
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
        _thread = new Thread(Run) { IsBackground = true, Name = "window present" };
        _thread.Start();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False once the X server refused something of ours: the caller swaps as usual from then on.</summary>
    public bool Usable => !_failed && !_disposed;

    /// <summary>
    /// A presenter for this process's window of the given size, or null with the reason (no such window found,
    /// a colour layout other than 24-bit RGB, no X library). Call on the thread that draws.
    /// </summary>
    public static XWindowPresenter? TryCreate(int width, int height, out string reason)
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
            var presenter = new XWindowPresenter(display, window, attributes.visual, attributes.depth, width, height);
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
    /// Reads the finished frame out of the back buffer and hands it to the presenting thread. Waits only for the
    /// frame before to be taken out of the read buffer (a copy), not for it to reach the server.
    /// </summary>
    public void Present()
    {
        if (!Usable) return;
        _readFree.Wait();
        glPixelStorei(GlPackAlignment, 4);
        glReadPixels(0, 0, Width, Height, GlBgra, GlUnsignedByte, _read);
        Interlocked.Increment(ref _handed);
        _work.Release();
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
        int row = Width * 4;
        while (true)
        {
            _work.Wait();
            if (_stopping) return;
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
    }
}
