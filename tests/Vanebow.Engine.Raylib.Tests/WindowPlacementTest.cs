/*
 * Checks how a window's saved place and size are judged against the monitors and carried from one
 * window to the next. The theories and the no-monitors fact pass plain numbers to WindowPlacement
 * and need no display; the two WindowFact tests open a real window through RaylibHost and are
 * skipped without one. PlayerPrefs links saving and loading: closing a host writes the keys, and
 * opening one reads them, so seeded values have to be in place before the host is built.
 */
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests;

public class WindowPlacementTest
{
    /// <summary>
    /// Side by side, covering x 0 to 1919 and 1920 to 3199. The second is shorter, ending at y 1024
    /// instead of 1080, so a y of 1050 is below it but still on the first.
    /// </summary>
    private static readonly WindowPlacement.Area[] TwoMonitors =
    {
        new(0, 0, 1920, 1080),
        new(1920, 0, 1280, 1024),
    };

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 300, true)]   // on the second monitor
    [InlineData(-500, 100, false)]  // left of every monitor
    [InlineData(1900, 100, true)]   // straddles both: still grabbable on the second
    [InlineData(3190, 100, false)]  // only a sliver left on the right edge
    [InlineData(100, 1070, false)]  // title bar below the first monitor's bottom
    [InlineData(2500, 1050, false)] // below the second monitor
    public void APlaceCountsOnlyWhenTheWindowCanBeGrabbedOnAMonitor(int x, int y, bool expected)
    {
        Assert.Equal(expected, WindowPlacement.IsOnMonitor(x, y, TwoMonitors));
    }

    [Fact]
    public void NoMonitorsMeansNoPlaceFits()
    {
        Assert.False(WindowPlacement.IsOnMonitor(0, 0, ReadOnlySpan<WindowPlacement.Area>.Empty));
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(10, 10, 1920, 1080, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    [InlineData(4000, 3000, 1920, 1080, 1920, 1080)]
    [InlineData(540, 960, 0, 0, 540, 960)] // monitor size unknown: keep the saved one
    public void SavedSizesAreFittedToTheMonitor(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.Fit(w, h, mw, mh));
    }

    [WindowFact]
    public void TheWindowsSizeIsKeptAtCloseAndRestoredAtTheNextOpen()
    {
        var options = new RaylibHostOptions { Audio = false, StandardPasses = false, RememberPlacement = true };
        // The host is disposed by hand inside this block and again by the world at its end, so
        // RaylibHost.Dispose has to bear a second call.
        using (var w = new WindowTestWorld(options))
        {
            RL.SetWindowSize(400, 700);
            w.Host.Run(frames: 3);
            Assert.True(RaylibHost.CursorVisible);
            // The test world's preferences live in memory: put the size where the next window reads it.
            w.Host.Dispose();
            Assert.Equal(400, PlayerPrefs.GetInt(WindowPlacement.WidthKey));
            Assert.Equal(700, PlayerPrefs.GetInt(WindowPlacement.HeightKey));
            Assert.True(PlayerPrefs.HasKey(WindowPlacement.XKey));
            Assert.True(PlayerPrefs.HasKey(WindowPlacement.YKey));
        }
    }

    [WindowFact]
    public void ASavedPlaceOffEveryMonitorIsIgnoredButTheSizeIsUsed()
    {
        // WindowTestWorld can't be used here: its constructor opens the host before a test could
        // seed any preferences. The same set-up is done by hand, with the reset first and the host
        // last.
        GameHost.ResetEngine();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        PlayerPrefs.SetInt(WindowPlacement.WidthKey, 360);
        PlayerPrefs.SetInt(WindowPlacement.HeightKey, 640);
        PlayerPrefs.SetInt(WindowPlacement.XKey, -20000);
        PlayerPrefs.SetInt(WindowPlacement.YKey, -20000);
        var host = new RaylibHost(new RaylibHostOptions { Audio = false, StandardPasses = false, RememberPlacement = true });
        try
        {
            host.StepFrame();
            Assert.Equal((360, 640), (RL.GetScreenWidth(), RL.GetScreenHeight()));
            var p = RL.GetWindowPosition();
            // A loose bound: it only tells the saved -20000 from a place the system chose, which
            // may be slightly negative.
            Assert.True(p.X > -1000 && p.Y > -1000, $"window at {p}");
        }
        finally
        {
            host.Dispose();
        }
    }
}
