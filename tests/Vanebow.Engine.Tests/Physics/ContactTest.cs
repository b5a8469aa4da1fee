/*
 * Checks when the physics step reports contacts, to whom and in what order. The helpers build
 * boxes without a body and spheres with one, and PhysicsProbe logs "T:" for trigger and "C:" for
 * collision callbacks with the other collider's name. Each test places shapes, moves them by
 * velocity, by transform or by the body's own methods, steps the host and compares the logs. A log
 * entry marks the start of a contact, so a lasting overlap adds nothing. Distances in the tests
 * rest on a default step of 1/60 s.
 */
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Physics;
using PhysicsApi = Vanebow.Engine.Physics.Physics;

namespace Vanebow.Engine.Tests.Physics;

public class ContactTest
{
    private static TestHost NewHost()
    {
        EngineSystems.RegisterDefaults();
        return new TestHost();
    }

    /// <summary>
    /// The box gets no Rigidbody, so it reports contacts only with a collider that belongs to a
    /// body.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    private static (GameObject go, Rigidbody rb, PhysicsProbe probe) Ball(string name, Vector3 pos, float radius, bool trigger, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var sc = go.AddComponent<SphereCollider>();
        sc.radius = radius;
        sc.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        return (go, rb, go.AddComponent<PhysicsProbe>());
    }

    [Fact]
    public void TriggerEnterFiresOncePerContactStartOnBothSides()
    {
        using var h = NewHost();
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 2));
        var wallProbe = wall.AddComponent<PhysicsProbe>();
        var (_, rb, probe) = Ball("ball", Vector3.Zero, 0.25f, trigger: true);
        // 3 units per second is 0.05 per step. The wall's front face is at z=4, so a ball of
        // radius 0.25 touches it from z=3.75.
        rb.velocity = new Vector3(0, 0, 3);

        h.Step(90); // enters at z=3.75, inside at z=4.5
        Assert.Equal(new[] { "T:wall" }, probe.Log);
        Assert.Equal(new[] { "T:ball" }, wallProbe.Log);

        h.Step(30); // z=6: still overlapping, nothing new
        Assert.Single(probe.Log);
        h.Step(60); // z=9: out
        Assert.Single(probe.Log);

        rb.velocity = new Vector3(0, 0, -3);
        // 60 steps at -3 bring the ball from z=9 to z=6, where its radius still overlaps the
        // wall's back face at z=6.
        h.Step(60); // back inside
        Assert.Equal(new[] { "T:wall", "T:wall" }, probe.Log);
        Assert.Equal(2, wallProbe.Log.Count);
    }

    [Fact]
    public void SolidShapesGetCollisionEnterAndTheBodysObjectHearsToo()
    {
        using var h = NewHost();
        var wall = Box("wall", new Vector3(0, 0, 2), Vector3.One);
        var wallProbe = wall.AddComponent<PhysicsProbe>();
        var body = new GameObject("body");
        var rb = body.AddComponent<Rigidbody>();
        var bodyProbe = body.AddComponent<PhysicsProbe>();
        // The collider sits on a child while the Rigidbody is on the parent. Both objects get the
        // callback, but the wall is told the name of the collider's object, "part".
        var part = new GameObject("part", body.transform);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        var partProbe = part.AddComponent<PhysicsProbe>();
        rb.velocity = new Vector3(0, 0, 2);

        // The wall's face is at z=1.5 and the radius is 0.2, so contact begins at z=1.3, well
        // within the 2 units covered here.
        h.Step(60);
        Assert.Equal(new[] { "C:wall" }, partProbe.Log);
        Assert.Equal(new[] { "C:wall" }, bodyProbe.Log);
        Assert.Equal(new[] { "C:part" }, wallProbe.Log);
    }

    [Fact]
    public void CollidersWithoutAnyBodyNeverReport()
    {
        using var h = NewHost();
        var a = Box("a", Vector3.Zero, Vector3.One);
        var pa = a.AddComponent<PhysicsProbe>();
        // The boxes overlap from the start, with centres 0.5 apart at width 1, and b keeps moving,
        // so only the missing body can explain the empty log.
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        b.AddComponent<Mover>().Velocity = new Vector3(-1, 0, 0);
        h.Step(30);
        Assert.Empty(pa.Log);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotReportUntilTheMatrixAllowsThemAgain()
    {
        using var h = NewHost();
        const int arrow = 9, enemy = 10;
        Box("monster", new Vector3(0, 0, 1), Vector3.One, enemy);
        var (go, _, probe) = Ball("arrow", Vector3.Zero, 0.1f, trigger: true, layer: arrow);
        PhysicsApi.IgnoreLayerCollision(arrow, enemy);
        // Read back with the layers swapped: a pair is ignored in both orders.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(enemy, arrow));
        go.transform.position = new Vector3(0, 0, 1);
        h.Step(3);
        Assert.Empty(probe.Log);

        // The arrow already rests inside the monster, so allowing the pair is enough for a new
        // contact without any movement.
        PhysicsApi.IgnoreLayerCollision(arrow, enemy, false);
        h.Step();
        Assert.Equal(new[] { "T:monster" }, probe.Log);
    }

    [Fact]
    public void AReactivatedColliderStartsWhereItStandsAndReportsAFreshContact()
    {
        using var h = NewHost();
        Box("monster", new Vector3(0, 0, 5), Vector3.One);
        var (go, _, probe) = Ball("shot", Vector3.Zero, 0.1f, trigger: true);
        // Lets physics see the shot at z=0 first. A sweep from there to z=10 would cross the
        // monster at z=5, which is what reactivation must not do.
        h.Step();
        // Back to the pool, moved across the monster while hidden, shown again beyond it: no hit on the way.
        go.SetActive(false);
        h.Step();
        go.transform.position = new Vector3(0, 0, 10);
        go.SetActive(true);
        h.Step(2);
        Assert.Empty(probe.Log);

        // Hidden and shown again inside the monster in one frame: a new contact.
        go.transform.position = new Vector3(0, 0, 5);
        h.Step();
        Assert.Single(probe.Log);
        // No step runs between hiding and showing, yet the old contact ends and the unmoved shot
        // reports a second one.
        go.SetActive(false);
        go.SetActive(true);
        h.Step();
        Assert.Equal(2, probe.Log.Count);
    }

    [Fact]
    public void TeleportSkipsTheSweep()
    {
        using var h = NewHost();
        Box("monster", new Vector3(0, 0, 5), Vector3.One);
        var (_, rb, probe) = Ball("shot", Vector3.Zero, 0.1f, trigger: true);
        h.Step();
        rb.Teleport(new Vector3(0, 0, 10));
        h.Step();
        Assert.Empty(probe.Log);
        // Unlike Teleport, MovePosition is swept: the way from z=10 back to 0 crosses the monster
        // and counts as a hit.
        rb.MovePosition(Vector3.Zero);
        h.Step();
        Assert.Single(probe.Log);
    }

    [Fact]
    public void ContactsInOneStepComeNearestFirstAndAHiddenShotStopsAtTheFirst()
    {
        using var h = NewHost();
        // The far box is created first, so the expected order cannot come from creation order.
        var far = Box("far", new Vector3(0, 0, 8), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 4), Vector3.One);
        var (go, rb, probe) = Ball("arrow", Vector3.Zero, 0.05f, trigger: true);
        h.Step();
        // Hides the shot from inside its own callback; the far box, crossed in the same step, must
        // then go unreported.
        probe.OnTrigger = _ => go.SetActive(false);
        rb.velocity = new Vector3(0, 0, 12 * 60); // through both boxes within one frame
        h.Step();
        Assert.Equal(new[] { "T:near" }, probe.Log);

        // These probes are added after the first pass, so they count only the second one.
        var far2 = far.AddComponent<PhysicsProbe>();
        var near2 = near.AddComponent<PhysicsProbe>();
        probe.OnTrigger = null;
        go.SetActive(true);
        // The velocity is still set, so the next step carries the shot 12 units through both boxes
        // again, this time without hiding it.
        rb.Teleport(Vector3.Zero);
        h.Step();
        Assert.Equal(new[] { "T:near", "T:near", "T:far" }, probe.Log);
        Assert.Single(near2.Log);
        Assert.Single(far2.Log);
    }

    [Fact]
    public void DisablingAColliderEndsItsContacts()
    {
        using var h = NewHost();
        Box("monster", Vector3.Zero, Vector3.One);
        var (go, _, probe) = Ball("shot", Vector3.Zero, 0.1f, trigger: true);
        h.Step();
        Assert.Single(probe.Log);
        var col = go.GetComponent<SphereCollider>()!;
        // The shot never moves out of the monster, so the second entry can come only from the
        // collider being switched off and on.
        col.enabled = false;
        h.Step();
        col.enabled = true;
        h.Step();
        Assert.Equal(2, probe.Log.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsBodiesAndContacts()
    {
        using var h = NewHost();
        Box("monster", new Vector3(0, 0, 2), Vector3.One);
        var (go, rb, probe) = Ball("shot", Vector3.Zero, 0.1f, trigger: true);
        rb.velocity = new Vector3(0, 0, 1);
        Time.timeScale = 0f;
        h.Step(120);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Time.timeScale = 1f;
        // 120 steps at 1 unit per second end at z=2, the monster's centre; had the paused steps
        // counted, the position check above would have failed.
        h.Step(120);
        Assert.Single(probe.Log);
    }
}
