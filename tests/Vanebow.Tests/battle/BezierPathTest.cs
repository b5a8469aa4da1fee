/*
 * Tests curve sampling in two ways: by segment time, and by distance travelled along the whole
 * path. A helper builds a path from pairs of point and handle, then measures it; measuring comes
 * last because the lengths depend on the points. The final test samples a single curve directly,
 * without a path or a battle world.
 */
using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class BezierPathTest
{
    private static BezierPath Path(params (Vector3 p, Vector3 h)[] points)
    {
        var g = new GameObject("path");
        BezierPath path = g.AddComponent<BezierPath>();
        foreach ((Vector3 p, Vector3 h) in points)
        {
            path.points.Add(new BezierPath.PathPoint(p, h));
        }
        path.Measure();
        return path;
    }

    [Fact]
    public void Segment_time_samples_a_two_point_path_and_clamps_at_its_ends()
    {
        using var w = new BattleWorld(spawner: false);
        // The second handle acts backwards from its point: controls at z = 2 and z = 8 give (0 +
        // 3*2 + 3*8 + 10) / 8 = 5 at half time.
        BezierPath p = Path((new Vector3(0, 0, 0), new Vector3(0, 0, 2)), (new Vector3(0, 0, 10), new Vector3(0, 0, 2)));
        // Two points make one segment, so a single point carries a length.
        Assert.Single(p.points, x => x.distance > 0);
        Assert.Equal(new Vector3(0, 0, 5), p.GetPositionByT(0.5f));
        Assert.Equal(new Vector3(0, 0, 10), p.GetPositionByT(5f));
        Assert.Equal(new Vector3(0, 0, 10), p.GetPositionByT(1000f));
        Assert.Equal(Vector3.Zero, p.GetPositionByT(-3f));
    }

    [Fact]
    public void Distance_sampling_walks_a_curved_path_at_an_even_pace()
    {
        using var w = new BattleWorld(spawner: false);
        BezierPath p = Path(
            (new Vector3(-8, 0, 30), new Vector3(4, 0, -6)),
            (new Vector3(6, 0, 15), new Vector3(0, 0, -6)),
            (new Vector3(0, 0, 0), new Vector3(-2, 0, -2)));
        float total = p.TotalDistance;
        Assert.True(total > Vector3.Distance(new Vector3(-8, 0, 30), Vector3.Zero));
        Vector3 prev = p.GetPositionByDistance(0f);
        Assert.Equal(new Vector3(-8, 0, 30), prev);
        float step = total / 40f;
        for (int i = 1; i <= 40; i++)
        {
            Vector3 next = p.GetPositionByDistance(step * i);
            // A chord is no longer than the arc it spans, so it may fall up to 10% short in bends;
            // the 5% above allows for an approximated length.
            Assert.InRange(Vector3.Distance(prev, next), step * 0.9f, step * 1.05f);
            prev = next;
        }
        Assert.Equal(Vector3.Zero, p.GetPositionByDistance(total + 50f));
    }

    [Fact]
    public void Changed_anchors_recompute_the_coefficients_on_the_next_sample()
    {
        var b = new Bezier(Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(0, 0, 2), b.GetPointAtTime(0.5f));
        // The sample above has already worked out coefficients for the old curve; without a
        // refresh the next one would return (0, 0, 2) again.
        b.p2 = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), b.GetPointAtTime(0.5f));
    }
}
