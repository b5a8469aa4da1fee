/*
 * Checks overlap, sphere and ray queries against colliders placed at known distances, and that
 * steady physics work allocates no memory. Thing builds one collider of default size on a given
 * layer, and DeclareCrowd names the layer that the masks select by. The query tests ask right
 * after placing the shapes, without a step in between, so queries must see current transforms. The
 * allocation test calls Physics.Step directly instead of stepping the host, which keeps the rest
 * of the frame out of the measurement.
 */
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Physics;
using PhysicsApi = Vanebow.Engine.Physics.Physics;

namespace Vanebow.Engine.Tests.Physics;

public class QueryTest
{
    /// <summary>A layer these tests name for themselves, as a game would at set-up.</summary>
    private const int Crowd = 10;

    /// <summary>
    /// Has to run before GetMask("Crowd"), which leaves out names that are not defined. The name
    /// goes with the host, so each test declares it again.
    /// </summary>
    private static int DeclareCrowd()
    {
        Layers.Define(Crowd, "Crowd");
        return Crowd;
    }

    /// <summary>
    /// The default shapes are a box of side 1 and a sphere of radius 0.5; the distances in the
    /// tests depend on that.
    /// </summary>
    private static GameObject Thing(string name, Vector3 pos, int layer, bool sphere = false, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        Collider c = sphere ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
        c.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void OverlapSphereHonoursTheMaskAndTheShapes()
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        int enemy = DeclareCrowd();
        Thing("e1", new Vector3(2, 0, 0), enemy);                // box face at x=1.5
        Thing("e2", new Vector3(0, 0, 2.4f), enemy, sphere: true); // surface at 1.9
        Thing("e3", new Vector3(3, 0, 3), enemy);                // corner at ~3.54 from origin
        Thing("d1", new Vector3(0, 0, 1), Layers.Default);
        var hidden = Thing("e4", Vector3.Zero, enemy);
        hidden.SetActive(false);

        var found = PhysicsApi.OverlapSphere(Vector3.Zero, 2f, Layers.GetMask("Crowd"));
        Assert.Equal(new[] { "e1", "e2" }, found.Select(c => c.name).OrderBy(n => n));
        // Without a mask d1 on the default layer joins e1 and e2. The inactive e4 is left out
        // although it sits at the centre.
        Assert.Equal(3, PhysicsApi.OverlapSphere(Vector3.Zero, 2f).Length);

        var buffer = new Collider[1];
        // Two colliders match but the buffer holds one: the result is the number written, not the
        // number found.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer, Layers.GetMask("Crowd")));
        var list = new List<Collider>();
        // Radius 3.6 just reaches the corner of e3 at about 3.54, so the count rises to three.
        Assert.Equal(3, PhysicsApi.OverlapSphere(Vector3.Zero, 3.6f, list, Layers.GetMask("Crowd")));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(10, 0, 10), 1f));
    }

    [Fact]
    public void RaycastFindsTheNearestColliderInTheMask()
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        int enemy = DeclareCrowd();
        Thing("far", new Vector3(0, 0, 10), enemy);
        Thing("near", new Vector3(0, 0, 5), Layers.Default, sphere: true);
        Thing("ignored", new Vector3(0, 0, 2), Layers.IgnoreRaycast);

        // The direction has length 2, yet the distance comes out as 4.5 world units, so it is
        // normalised. The nearer object at z=2 is skipped because of its layer.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.GetMask("Crowd")));
        Assert.Equal("far", hit.collider!.name);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.point);
        // The box's face is at z=9.5, beyond the ray's length of 9.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, Layers.GetMask("Crowd")));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void ScaledAndRotatedShapes()
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        var parent = new GameObject("p");
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0); // world x = 2
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 4); // world 2 x 2 x 8
        child.transform.localRotation = Quat.Euler(0, 90, 0); // long axis along world X
        // After the turn the 8-unit side spans x=-2 to 6, so 5.9 is inside. Across it the box
        // reaches only z=1, and the next probe starts at 1.1; without the rotation it would hit.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(5.9f, 0, 0), 0.05f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(2, 0, 1.2f), 0.1f));
        var sphere = child.AddComponent<SphereCollider>();
        sphere.center = new Vector3(0, 1, 0); // world y = 2, radius 1
        // The box ends at y=1 and the sphere's top is at y=3, so only the sphere can be found
        // here.
        Assert.Same(sphere, PhysicsApi.OverlapSphere(new Vector3(2, 2.9f, 0), 0.05f)[0]);
    }

    [Fact]
    public void ASteadyStepAllocatesNothing()
    {
        EngineSystems.RegisterDefaults();
        using var h = new TestHost();
        DeclareCrowd();
        // A fixed seed gives the same layout on each run with the same runtime.
        var rng = new Random(7);
        var probes = new List<CountingProbe>();
        for (int i = 0; i < 200; i++)
        {
            var go = Thing("m" + i, new Vector3(rng.Next(-20, 20), 0, rng.Next(0, 60)), Crowd, sphere: i % 2 == 0, trigger: i % 3 == 0);
            // i % 8 is 0 or 4 here, so half of the bodies move at -4 and the others stand still.
            if (i % 4 == 0) go.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, (i % 8) - 4);
            // PhysicsProbe would build a string for each contact and spoil the measurement.
            probes.Add(go.AddComponent<CountingProbe>());
        }
        var buffer = new Collider[16];
        int mask = Layers.GetMask("Crowd") | 1;
        // Warm-up steps, so that one-time costs such as growing lists fall before the first
        // reading.
        for (int i = 0; i < 30; i++) PhysicsApi.Step(1f / 60f);
        // The counter covers the current thread only, so work on other threads does not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            PhysicsApi.Step(1f / 60f);
            PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer, mask);
            PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Shows that contacts of both kinds did occur during the run, so the zero was not measured
        // on an idle scene.
        Assert.Contains(probes, p => p.Collisions > 0);
        Assert.Contains(probes, p => p.Triggers > 0);
    }
}
