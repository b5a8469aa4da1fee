using System.Runtime.InteropServices;
using Vanebow.Engine.Raylib.Rendering;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// A second OpenGL context that shares textures and fences with the window's, for another thread to read finished
/// frames out of textures while the drawing thread goes on. Made through GLX on the window's own connection (the
/// windowing library has Xlib locking on), current on its thread without a drawable (an OpenGL 3.3 core context
/// needs none). <see cref="TryCreate"/> runs on the drawing thread, <see cref="MakeCurrent"/> on the reading one.
/// </summary>
internal sealed unsafe class SharedGlContext : IDisposable
{
    private const string LibGL = "libGL.so.1";
    private const int GlxScreen = 0x800C;
    private const int GlxFbConfigId = 0x8013;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    [DllImport(LibGL)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(LibGL)] private static extern IntPtr glXGetCurrentContext();
    [DllImport(LibGL)] private static extern int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);
    [DllImport(LibGL)] private static extern IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [DllImport(LibGL)] private static extern int glXMakeContextCurrent(IntPtr display, nuint draw, nuint read, IntPtr context);
    [DllImport(LibGL)] private static extern void glXDestroyContext(IntPtr display, IntPtr context);
    [DllImport(LibGL)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport("libX11.so.6")] private static extern int XFree(void* data);

    private readonly IntPtr _display;
    private readonly IntPtr _context;
    private bool _disposed;

    private SharedGlContext(IntPtr display, IntPtr context)
    {
        _display = display;
        _context = context;
        var gen = Proc("glGenFramebuffers");
        var bind = Proc("glBindFramebuffer");
        var attach = Proc("glFramebufferTexture2D");
        var status = Proc("glCheckFramebufferStatus");
        var delete = Proc("glDeleteFramebuffers");
        var fence = Proc("glFenceSync");
        var wait = Proc("glClientWaitSync");
        var deleteSync = Proc("glDeleteSync");
        if (gen == 0 || bind == 0 || attach == 0 || status == 0 || delete == 0 || fence == 0 || wait == 0 || deleteSync == 0)
        {
            throw new EntryPointNotFoundException("framebuffer or fence functions");
        }
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)gen;
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)attach;
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)status;
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)delete;
        FenceSync = (delegate* unmanaged<uint, uint, IntPtr>)fence;
        ClientWaitSync = (delegate* unmanaged<IntPtr, uint, ulong, uint>)wait;
        DeleteSync = (delegate* unmanaged<IntPtr, void>)deleteSync;
    }

    // Entry points (the same for every context of the process: they dispatch on the calling thread's context).
    public delegate* unmanaged<int, uint*, void> GenFramebuffers { get; }
    public delegate* unmanaged<uint, uint, void> BindFramebuffer { get; }
    public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D { get; }
    public delegate* unmanaged<uint, uint> CheckFramebufferStatus { get; }
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers { get; }
    public delegate* unmanaged<uint, uint, IntPtr> FenceSync { get; }
    public delegate* unmanaged<IntPtr, uint, ulong, uint> ClientWaitSync { get; }
    public delegate* unmanaged<IntPtr, void> DeleteSync { get; }

    /// <summary>A context sharing the current one's objects, or null with the reason. Call on the drawing thread.</summary>
    public static SharedGlContext? TryCreate(out string reason)
    {
        reason = "";
        try
        {
            IntPtr display = glXGetCurrentDisplay();
            IntPtr current = glXGetCurrentContext();
            if (display == IntPtr.Zero || current == IntPtr.Zero)
            {
                reason = "no GLX context is current";
                return null;
            }
            if (glXQueryContext(display, current, GlxFbConfigId, out int configId) != 0
                || glXQueryContext(display, current, GlxScreen, out int screen) != 0)
            {
                reason = "the window's context does not tell its configuration";
                return null;
            }
            int* wanted = stackalloc int[] { GlxFbConfigId, configId, 0 };
            IntPtr* configs = glXChooseFBConfig(display, screen, wanted, out int count);
            if (configs == null || count < 1)
            {
                if (configs != null) XFree(configs);
                reason = "the window's configuration cannot be found";
                return null;
            }
            IntPtr config = configs[0];
            XFree(configs);
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)Proc("glXCreateContextAttribsARB");
            if (create == null)
            {
                reason = "GLX cannot make contexts by attributes";
                return null;
            }
            // As the window's: OpenGL 3.3, core profile.
            int* attributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            IntPtr context = create(display, config, current, 1, attributes);
            if (context == IntPtr.Zero)
            {
                reason = "GLX refused a context sharing the window's";
                return null;
            }
            try
            {
                return new SharedGlContext(display, context);
            }
            catch (EntryPointNotFoundException)
            {
                glXDestroyContext(display, context);
                reason = "OpenGL has no framebuffer or fence functions";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no GLX library";
            return null;
        }
    }

    /// <summary>Makes the context current on the calling thread, without a drawable. False when GLX refuses.</summary>
    public bool MakeCurrent() => !_disposed && glXMakeContextCurrent(_display, 0, 0, _context) != 0;

    /// <summary>Releases the context from the calling thread (the one it is current on).</summary>
    public void Release() => glXMakeContextCurrent(_display, 0, 0, IntPtr.Zero);

    private static nint Proc(string name)
    {
        Span<byte> bytes = stackalloc byte[64];
        int n = System.Text.Encoding.ASCII.GetBytes(name, bytes);
        bytes[n] = 0;
        fixed (byte* p = bytes) return glXGetProcAddressARB(p);
    }

    /// <summary>Destroys the context; call once no thread has it current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        glXDestroyContext(_display, _context);
    }
}
