/*
 * Checks that fast, small shots do not pass through thin targets between two frames. Shots start
 * at z=0 and fly along z past targets farther on, at speeds and frame lengths where one step can
 * exceed the target's thickness many times over. The number of steps is worked out from speed and
 * frame length so that the shot ends beyond the targets. The probes' logs then show whether each
 * target was reported once, in order, or not at all for a clear miss.
 */
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Physics;

namespace Vanebow.Engine.Tests.Physics;

public class TunnellingTest
{
    /// <summary>
    /// Five speeds, five frame lengths and two ways of moving give 50 cases, from about 0.04 units
    /// per frame (10 at 1/240) to 80 (400 at 1/5).
    /// </summary>
    public static TheoryData<float, float, bool> Cases()
    {
        var data = new TheoryData<float, float, bool>();
        foreach (var speed in new[] { 10f, 37f, 100f, 180f, 400f })
        {
            foreach (var dt in new[] { 1f / 240f, 1f / 60f, 1f / 30f, 1f / 10f, 1f / 5f })
            {
                data.Add(speed, dt, true);
                data.Add(speed, dt, false);
            }
        }
        return data;
    }

    /// <summary>
    /// An arrow-sized shot flies at a thin monster and on past it; it must be reported exactly once, whether it
    /// moves by its body's velocity or by game code changing its position each frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AFastSmallShotAlwaysHitsExactlyOnce(float speed, float dt, bool byVelocity)
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        var monster = new GameObject("monster");
        monster.transform.position = new Vector3(0.3f, 0.5f, 20f);
        // Turned by 30 degrees and set 0.3 to the side, so the shot crosses the 0.3-thick slab at
        // an angle, about 0.35 from its middle and still within the half width of 0.5.
        monster.transform.rotation = Quat.Euler(0, 30, 0);
        monster.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.3f);
        var monsterProbe = monster.AddComponent<PhysicsProbe>();
        // A round monster farther on the same line.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0f, 0.5f, 35f);
        ball.AddComponent<SphereCollider>().radius = 0.2f;

        var arrow = new GameObject("arrow");
        arrow.transform.position = new Vector3(0f, 0.5f, 0f);
        var box = arrow.AddComponent<BoxCollider>();
        box.size = new Vector3(0.05f, 0.05f, 0.4f);
        box.isTrigger = true;
        var rb = arrow.AddComponent<Rigidbody>();
        var probe = arrow.AddComponent<PhysicsProbe>();
        var v = new Vector3(0, 0, speed);
        if (byVelocity) rb.velocity = v;
        else arrow.AddComponent<Mover>().Velocity = v;

        // Enough frames for 50 units and three to spare: at speed 400 and dt 0.2 a frame covers 80
        // units, which gives 1 + 3 = 4 frames.
        int frames = (int)MathF.Ceiling(50f / (speed * dt)) + 3;
        h.Step(frames, dt);
        Assert.True(arrow.transform.position.Z > 40f);
        // In the fastest cases both targets are crossed in one step, so this also checks that the
        // nearer one is reported first.
        Assert.Equal(new[] { "T:monster", "T:ball" }, probe.Log);
        Assert.Single(monsterProbe.Log);
    }

    [Theory]
    [InlineData(100f, 0.2f)]
    [InlineData(400f, 0.25f)]
    public void ASphereShotGrazingABoxEdgeIsCaughtButAClearMissIsNot(float speed, float dt)
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        var monster = new GameObject("monster");
        monster.transform.position = new Vector3(0f, 0f, 20f);
        monster.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        // The box's side is at x=0.5, so the gap is 0.04 and a radius of 0.05 overlaps it by 0.01.
        var (hit, hitProbe) = Shot("graze", new Vector3(0.54f, 0f, 0f), speed);
        // 0.1 outside the edge on both axes is about 0.14 away, more than the radius, although
        // each axis alone looks close.
        var (miss, missProbe) = Shot("miss", new Vector3(0.6f, 0.6f, 0f), speed);
        h.Step((int)MathF.Ceiling(40f / (speed * dt)) + 2, dt);
        Assert.Equal(new[] { "T:monster" }, hitProbe.Log);
        Assert.Empty(missProbe.Log);
        // Both shots must have passed the monster at z=20, or the empty log could simply mean that
        // the shot fell short.
        Assert.True(hit.transform.position.Z > 30f && miss.transform.position.Z > 30f);
    }

    private static (GameObject, PhysicsProbe) Shot(string name, Vector3 pos, float speed)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.05f;
        s.isTrigger = true;
        go.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, speed);
        return (go, go.AddComponent<PhysicsProbe>());
    }
}
