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
