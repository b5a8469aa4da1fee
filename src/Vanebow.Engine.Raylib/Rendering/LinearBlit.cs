using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Stretches a framebuffer's colour onto the window with bilinear filtering through glBlitFramebuffer, taken from
/// the system's libGL (raylib's own blit filters by nearest pixel). Where the entry point is missing or the blit
/// fails (a multisampled window) it says so once and the caller draws a textured quad from then on.
/// </summary>
internal static class LinearBlit
{
    private static bool s_missing;

    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    private static extern uint GetError();

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    /// <summary>Fills the window (framebuffer 0) with framebuffer <paramref name="source"/>; false when it cannot.</summary>
    public static bool TryStretch(uint source, int sourceW, int sourceH, int windowW, int windowH)
    {
        if (s_missing || !OperatingSystem.IsLinux()) return false;
        try
        {
            while (GetError() != 0) { }
            Rlgl.BindFramebuffer(GlEnums.ReadFramebuffer, source);
            Rlgl.BindFramebuffer(GlEnums.DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, sourceW, sourceH, 0, 0, windowW, windowH, GlEnums.ColorBufferBit, GlEnums.Linear);
            uint error = GetError();
            if (error == 0) return true;
            // A multisampled window, for one, takes no stretching blit.
            s_missing = true;
            Debug.LogWarning($"glBlitFramebuffer onto the window failed (GL error 0x{error:X}); the scene image is stretched with a textured quad");
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_missing = true;
            Debug.LogWarning($"no glBlitFramebuffer in libGL ({e.GetType().Name}); the scene image is stretched with a textured quad");
            return false;
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
    }
}
