using System.Runtime.CompilerServices;

namespace Vanebow.Engine.Raylib.Tests;

/// <summary>
/// Holds one connection to the X display for the whole test run. A virtual display resets when its last
/// client leaves, and a window opened during that reset fails; raylib then takes the process down. With this
/// connection open the display never runs out of clients between two window tests.
/// </summary>
internal static class DisplayKeeper
{
    private static IntPtr s_connection;

#pragma warning disable CA2255 // a test assembly, loaded once per test run: the right place for it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hold()
    {
        if (!X11Display.Applies || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        s_connection = X11Display.Open(3000, out _);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => X11Display.Close(s_connection);
    }
}
