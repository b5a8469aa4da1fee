/*
 * Checks the engine's rotation and placement maths against directions and positions worked out by
 * hand. The rotation tests build quaternions through Quat, turn a unit axis with them and compare
 * the result. The hierarchy tests need live GameObjects, so each opens a TestHost first and
 * disposes it when the test ends.
 */
namespace Vanebow.Engine.Tests;

public class TransformTest
{
    public static IEnumerable<object[]> EulerCases => new[]
    {
        // euler (x, y, z) applied to +Z forward → expected world direction
        new object[] { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        new object[] { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        new object[] { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },
        new object[] { new Vector3(-30, 0, 0), new Vector3(0, 0.5f, 0.8660254f) },
        new object[] { new Vector3(0, 0, 90), new Vector3(0, 0, 1) },
        new object[] { new Vector3(0, 180, 0), new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesFollowTheLeftHandedYUpConvention(Vector3 euler, Vector3 expectedForward)
    {
        // Positive X tips forward down and negative X tips it up: -30 gives (0, sin 30, cos 30) =
        // (0, 0.5, 0.866). Components are compared to 4 places because float sines leave small
        // residues where 0 is expected.
        var f = Vector3.Transform(Vec.Forward, Quat.Euler(euler));
        Assert.Equal(expectedForward.X, f.X, 4);
        Assert.Equal(expectedForward.Y, f.Y, 4);
        Assert.Equal(expectedForward.Z, f.Z, 4);
    }

    [Fact]
    public void ZIsAppliedBeforeXBeforeY()
    {
        // Roll 90 then yaw 90: local +X (right) goes to +Y by the roll, and yaw leaves it there.
        var q = Quat.Euler(0, 90, 90);
        // The other order would give another answer: yaw first takes +X to -Z, and a roll about Z
        // leaves it there.
        var right = Vector3.Transform(Vec.Right, q);
        Assert.Equal(0f, right.X, 4);
        Assert.Equal(1f, right.Y, 4);
        Assert.Equal(0f, right.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 5)]
    [InlineData(350, 10, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        var q1 = Quat.Euler(x, y, z);
        var q2 = Quat.Euler(e);
        // Several Euler triples describe one rotation, so the two quaternions are compared, not
        // the angles.
        Assert.True(Quat.Angle(q1, q2) < 0.01f, $"{e}");
        // X and Y must come back within 0 to 360: for an input of 350, an answer of -10 is the
        // same rotation but fails here.
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        // The direction has length √2, yet the turned forward is a unit vector: 0.7071 on X and Z,
        // a yaw of 45.
        var q = Quat.LookRotation(new Vector3(1, 0, 1), Vec.Up);
        var f = Vector3.Transform(Vec.Forward, q);
        Assert.Equal(0.7071f, f.X, 3);
        Assert.Equal(0.7071f, f.Z, 3);
        Assert.Equal(45f, Quat.ToEuler(q).Y, 2);
        var up = Vector3.Transform(Vec.Up, q);
        Assert.Equal(1f, up.Y, 4);
    }

    [Fact]
    public void WorldAndLocalPlacementFollowTheParentChain()
    {
        using var h = new TestHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw turns it to
        // (2, 0, 0), and the parent's 10 makes 12.
        var p = child.transform.position;
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        child.transform.position = new Vector3(10, 4, 0);
        // The setter runs the chain backwards: (0, 4, 0) from the parent, halved by its scale.
        Assert.Equal(new Vector3(0, 2, 0), Round(child.transform.localPosition));

        parent.transform.position = Vector3.Zero;
        // Moving the parent keeps the child's local (0, 2, 0), so its world Y is still 2 × 2 = 4.
        Assert.Equal(0f, child.transform.position.X, 4);
        Assert.Equal(4f, child.transform.position.Y, 4);

        // Detaching folds the parent's scale of 2 into the child's own.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(4f, child.transform.position.Y, 4);
        Assert.Equal(2f, child.transform.localScale.X, 4);
    }

    [Fact]
    public void FindByPathAndIndex()
    {
        using var h = new TestHost();
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", a.transform);
        new GameObject("w_lefthand01", b.transform);
        // Transform.Find takes a path below the receiver, without its own name; GameObject.Find
        // takes one from the root, or a bare name.
        Assert.Same(b.transform, root.transform.Find("a/b"));
        Assert.Null(root.transform.Find("a/x"));
        Assert.Same(a.transform, root.transform.GetChild(0));
        Assert.Equal("w_lefthand01", root.transform.FindDeep("w_lefthand01")!.gameObject.name);
        Assert.Same(b, GameObject.Find("root/a/b"));
        Assert.Same(b, GameObject.Find("b"));
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var h = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // Accepting this would close the parent chain into a loop, a to b to a.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    /// <summary>
    /// Drops float residue so that whole vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
