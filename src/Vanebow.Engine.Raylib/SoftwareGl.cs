using System.Runtime.InteropServices;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Tells whether the OpenGL context draws on the CPU (Mesa's llvmpipe and friends, as on virtual
/// displays and machines without a driver). There every multisampled pixel costs real time.
/// </summary>
public static class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Mesa's variable for the number of rasteriser threads llvmpipe starts.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Rasteriser threads asked for on machines with more cores (see <see cref="LimitRasterThreads"/>).</summary>
    public const int RasterThreads = 8;

    /// <summary>
    /// Before the first GL context: has llvmpipe start <see cref="RasterThreads"/> rasteriser threads instead of one a
    /// core. Every flush of a framebuffer's draws wakes all of them, about 50 µs a thread however little it holds, a
    /// frame has four or five, and fill rate stops growing at about eight. A value the user set is kept. Returns
    /// the count asked for, or 0 when nothing was changed.
    /// </summary>
    public static int LimitRasterThreads(int cores)
    {
        if (!OperatingSystem.IsLinux() || cores <= RasterThreads) return 0;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))) return 0;
        try
        {
            // Mesa reads the C library's environment: .NET's own copy would not reach it.
            return SetEnv(ThreadsVariable, RasterThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? RasterThreads : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Hands the draws issued so far to the rasteriser without waiting for them (Mesa's rasteriser threads start
    /// on a framebuffer's draws only when they are flushed). False when it cannot be called here.
    /// </summary>
    public static bool Flush()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            GlFlush();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The current context's renderer name, or null when it cannot be asked here.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr p = GetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>True for the renderer names of CPU rasterisers.</summary>
    public static bool IsSoftwareName(string? renderer) =>
        renderer is not null &&
        (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase));
}
