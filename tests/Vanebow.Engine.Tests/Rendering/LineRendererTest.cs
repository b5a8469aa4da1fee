/*
 * Checks the point storage, coordinate space and width of LineRenderer. The tests use a fresh
 * component inside a TestHost and rely on a new line already having two points, so indices 0 and 1
 * can be set without touching positionCount. LogCapture collects the messages that replace
 * exceptions for bad indices.
 */
using Vanebow.Engine.Rendering;
using Vanebow.Engine.Tests.Prefs;

namespace Vanebow.Engine.Tests.Rendering;

public class LineRendererTest
{
    [Fact]
    public void GrowingKeepsPointsAndNewOnesStartAtZero()
    {
        using var h = new TestHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));

        line.positionCount = 5;

        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));

        // Shrinking drops the second point for good: growing back must give zero, not the old (4,
        // 5, 6).
        line.positionCount = 1;
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void OutOfRangeIndexIsLoggedNotThrown()
    {
        using var h = new TestHost();
        using var log = new LogCapture();
        var line = new GameObject("aim").AddComponent<LineRenderer>();

        // A new line has two points, so 2 is the first index past the end. This call and the read
        // at -1 must log one line each, and the read falls back to zero.
        line.SetPosition(2, Vector3.One);
        var p = line.GetPosition(-1);

        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("aim", log.All);
    }

    [Fact]
    public void LocalSpacePointsFollowTheTransform()
    {
        using var h = new TestHost();
        var go = new GameObject("line");
        go.transform.position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPosition(1, new Vector3(0, 0, 2));

        // The stored point (0, 0, 2) is moved by the transform at x = 10. Switching useWorldSpace
        // changes how the point is read, not the stored value.
        Assert.Equal(new Vector3(10, 0, 2), line.GetWorldPosition(1));
        line.useWorldSpace = true;
        Assert.Equal(new Vector3(0, 0, 2), line.GetWorldPosition(1));
    }

    [Fact]
    public void ClonesOwnTheirPoints()
    {
        using var h = new TestHost();
        var template = GameObject.CreateTemplate("t");
        var line = template.AddComponent<LineRenderer>();
        line.SetPosition(1, Vector3.One);

        var copy = EngineObject.Instantiate(template).GetComponent<LineRenderer>()!;
        // Writing to the clone must leave the template's point alone, which would fail if both
        // shared one array.
        copy.SetPosition(1, new Vector3(9, 9, 9));

        Assert.Equal(Vector3.One, line.GetPosition(1));
        Assert.Equal(new Vector3(9, 9, 9), copy.GetPosition(1));
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.5f)]
    public void WidthRunsFromStartToEnd(float t, float width)
    {
        // The width is interpolated and t is capped at 1: t = 0.5 gives 0.1 + 0.4 × 0.5 = 0.3,
        // while t = 2 stays at 0.5.
        using var h = new TestHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 0.5f;

        Assert.Equal(width, line.WidthAt(t), 4);
    }
}
