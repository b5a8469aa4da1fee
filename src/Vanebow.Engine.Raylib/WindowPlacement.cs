using Vanebow.Engine.Prefs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// The window's size and place across runs, in the plain preferences. A saved place is only used when it
/// is still on a connected monitor (a second screen unplugged since must not leave the window off-screen).
/// </summary>
public static class WindowPlacement
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string XKey = "window.x";
    public const string YKey = "window.y";

    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>A point this far inside the window's top-left corner must be on a monitor, so it can be grabbed.</summary>
    public const int GrabInset = 32;

    /// <summary>A monitor's area on the desktop.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>True when a window whose top-left corner is at (x, y) can be seen and grabbed on one of the monitors.</summary>
    public static bool IsOnMonitor(int x, int y, ReadOnlySpan<Area> monitors)
    {
        for (int i = 0; i < monitors.Length; i++)
        {
            Area m = monitors[i];
            if (m.Width <= 0 || m.Height <= 0) continue;
            int gx = x + GrabInset, gy = y + GrabInset / 2;
            if (gx >= m.X && gy >= m.Y && gx < m.X + m.Width && gy < m.Y + m.Height) return true;
        }
        return false;
    }

    /// <summary>A saved size made usable: at least the window's minimum, at most the monitor it opens on.</summary>
    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        int w = Math.Max(MinWidth, width);
        int h = Math.Max(MinHeight, height);
        if (monitorWidth > 0) w = Math.Min(w, Math.Max(MinWidth, monitorWidth));
        if (monitorHeight > 0) h = Math.Min(h, Math.Max(MinHeight, monitorHeight));
        return (w, h);
    }

    /// <summary>Applies the saved size and, when it is on a connected monitor, the saved place.</summary>
    public static void Restore()
    {
        if (PlayerPrefs.HasKey(WidthKey) && PlayerPrefs.HasKey(HeightKey))
        {
            int monitor = RL.GetCurrentMonitor();
            var (w, h) = Fit(PlayerPrefs.GetInt(WidthKey), PlayerPrefs.GetInt(HeightKey), RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.SetWindowSize(w, h);
        }
        if (PlayerPrefs.HasKey(XKey) && PlayerPrefs.HasKey(YKey))
        {
            int x = PlayerPrefs.GetInt(XKey);
            int y = PlayerPrefs.GetInt(YKey);
            if (IsOnMonitor(x, y, Monitors())) RL.SetWindowPosition(x, y);
            else Debug.Log($"the saved window place ({x}, {y}) is on no connected monitor; the window opens where the system puts it");
        }
    }

    /// <summary>Keeps the window's size and place (the windowed ones while in full screen).</summary>
    public static void Save(int width, int height, int x, int y)
    {
        if (width < MinWidth || height < MinHeight) return;
        PlayerPrefs.SetInt(WidthKey, width);
        PlayerPrefs.SetInt(HeightKey, height);
        PlayerPrefs.SetInt(XKey, x);
        PlayerPrefs.SetInt(YKey, y);
    }

    private static Area[] Monitors()
    {
        int n = Math.Max(0, RL.GetMonitorCount());
        var areas = new Area[n];
        for (int i = 0; i < n; i++)
        {
            System.Numerics.Vector2 p = RL.GetMonitorPosition(i);
            areas[i] = new Area((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return areas;
    }
}
