/*
 * Checks that a screenshot path that cannot be written, because a file stands where its folder
 * should be, only leaves LastScreenshotSaved false.
 */
namespace Vanebow.Engine.Raylib.Tests;

public class ScreenshotTest
{
    [WindowFact]
    public void AnUnwritablePathIsReportedNotThrown()
    {
        using var w = new WindowTestWorld();
        // A file where the folder should be.
        string blocker = w.TempFile("not-a-folder");
        File.WriteAllText(blocker, "x");

        w.Host.Run(frames: 2, screenshotPath: Path.Combine(blocker, "shot.png"));

        Assert.False(w.Host.LastScreenshotSaved);
    }
}
