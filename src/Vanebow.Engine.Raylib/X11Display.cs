using System.Runtime.InteropServices;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib crashes the process instead of failing
/// when it cannot open one. The held connection also keeps a virtual display from resetting (it does when
/// its last client leaves) while the window connects.
/// </summary>
internal static class X11Display
{
    private const string LibX11 = "libX11.so.6";

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True on systems whose window goes through X11 (raylib's desktop build on Linux and BSD).</summary>
    public static bool Applies => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Opens a connection to the display, retrying for up to <paramref name="waitMs"/> (a virtual display may be
    /// restarting). Returns the connection to close with <see cref="Close"/>, or zero with the reason.
    /// </summary>
    public static IntPtr Open(int waitMs, out string? reason)
    {
        reason = null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return IntPtr.Zero;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr display;
            try
            {
                display = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No Xlib to ask: leave the judgement to raylib.
                reason = null;
                return new IntPtr(-1);
            }
            if (display != IntPtr.Zero) return display;
            if (watch.ElapsedMilliseconds >= waitMs)
            {
                reason = $"the display {name} cannot be opened";
                return IntPtr.Zero;
            }
            Thread.Sleep(50);
        }
    }

    public static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero && display != new IntPtr(-1)) XCloseDisplay(display);
    }
}
