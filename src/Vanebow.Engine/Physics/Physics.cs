namespace Vanebow.Engine.Physics;

/// <summary>
/// Contact detection and scene queries over the colliders of active objects.
/// <para>
/// Contact rule: two enabled colliders are tested when at least one of them has a rigid body (on its object or a
/// parent), they are not on the same object or the same body, neither body has <c>detectCollisions</c> off, and
/// their layers collide in the matrix (<see cref="IgnoreLayerCollision"/>). When a pair starts touching, both
/// sides hear about it once: OnTriggerEnter(other) when either collider is a trigger, otherwise
/// OnCollisionEnter. The call goes to every behaviour of the collider's object, and also of the rigid body's
/// object when that is a different one. Nothing is called again while the pair keeps touching; after they part,
/// the next touch is a new start.
/// </para>
/// <para>
/// Sweeps: every collider remembers where its shape stood at the previous step, and each pair is tested over the
/// relative motion since then (exact for sphere/sphere and box/box, and sphere/box up to a tiny tolerance), so a
/// small fast body cannot pass through anything between two frames. A collider that has just appeared or was
/// re-enabled, and a body moved with <see cref="Rigidbody.Teleport"/>, starts its sweep where it stands. Within
/// one step, contacts are reported in the order of their time of impact; a contact whose collider was switched
/// off by an earlier callback of the same step is dropped.
/// </para>
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration of non-kinematic bodies that use gravity.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    private static readonly uint[] s_matrix = new uint[32];
    private static readonly List<Collider> s_colliders = new(256);
    private static readonly List<Rigidbody> s_bodies = new(64);
    private static readonly List<Collider> s_queryBuffer = new(64);
    private static int s_nextContactId;

    private static WorldShape[] s_shapes = new WorldShape[256];
    private static Vector3[] s_moves = new Vector3[256];
    private static Vector3[] s_min = new Vector3[256];
    private static Vector3[] s_max = new Vector3[256];
    private static Rigidbody?[] s_rbs = new Rigidbody?[256];
    private static float[] s_keys = new float[256];
    private static int[] s_order = new int[256];
    private static HashSet<long> s_contacts = new(512);
    private static HashSet<long> s_nextContacts = new(512);
    private static readonly List<PendingContact> s_events = new(64);
    private static readonly List<Collision> s_collisionPool = new(16);
    private static int s_collisionsUsed;

    private struct PendingContact
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int IdA, IdB;
        public bool Trigger;
        public float Toi;
        public Vector3 Point;
    }

    static Physics() => ResetMatrix();

    private static void ResetMatrix() => Array.Fill(s_matrix, 0xFFFFFFFFu);

    /// <summary>Forgets every collider, body and contact and restores the default settings.</summary>
    internal static void Reset()
    {
        foreach (var c in s_colliders) c.physicsSlot = -1;
        foreach (var b in s_bodies) b.physicsSlot = -1;
        s_colliders.Clear();
        s_bodies.Clear();
        s_contacts.Clear();
        s_nextContacts.Clear();
        s_events.Clear();
        s_queryBuffer.Clear();
        ResetMatrix();
        Layers.Reset();
        gravity = DefaultGravity;
        queriesHitTriggers = true;
    }

    // ---- layer matrix ---------------------------------------------------------------------------------

    /// <summary>Stops (or restarts) contacts between colliders of layers a and b.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32u || (uint)b >= 32u) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (ignore)
        {
            s_matrix[a] &= ~(1u << b);
            s_matrix[b] &= ~(1u << a);
        }
        else
        {
            s_matrix[a] |= 1u << b;
            s_matrix[b] |= 1u << a;
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32u && (uint)b < 32u && (s_matrix[a] & (1u << b)) == 0;

    private static bool LayersCollide(int a, int b) =>
        (uint)a < 32u && (uint)b < 32u && (s_matrix[a] & (1u << b)) != 0;

    // ---- registry ---------------------------------------------------------------------------------------

    internal static int ColliderCount => s_colliders.Count;

    /// <summary>Colliders registered now (enabled, in the loaded scenes).</summary>
    public static int ColliderCountInPlay => s_colliders.Count;

    internal static void Register(Collider c)
    {
        if (c.physicsSlot >= 0 || !c.IsAlive || c.gameObject.IsTemplate) return;
        c.physicsSlot = s_colliders.Count;
        s_colliders.Add(c);
        Renew(c);
    }

    internal static void Unregister(Collider c)
    {
        int slot = c.physicsSlot;
        if (slot < 0) return;
        int last = s_colliders.Count - 1;
        if (slot < last && ReferenceEquals(s_colliders[slot], c))
        {
            var moved = s_colliders[last];
            s_colliders[slot] = moved;
            moved.physicsSlot = slot;
        }
        s_colliders.RemoveAt(last);
        c.physicsSlot = -1;
    }

    /// <summary>The collider appears anew: fresh contacts, and its next sweep starts where it stands.</summary>
    internal static void Renew(Collider c)
    {
        c.contactId = ++s_nextContactId;
        c.sweepReset = true;
    }

    internal static void RegisterBody(Rigidbody b)
    {
        if (b.physicsSlot >= 0 || !b.IsAlive || b.gameObject.IsTemplate) return;
        b.physicsSlot = s_bodies.Count;
        s_bodies.Add(b);
    }

    internal static void UnregisterBody(Rigidbody b)
    {
        int slot = b.physicsSlot;
        if (slot < 0) return;
        int last = s_bodies.Count - 1;
        if (slot < last)
        {
            var moved = s_bodies[last];
            s_bodies[slot] = moved;
            moved.physicsSlot = slot;
        }
        s_bodies.RemoveAt(last);
        b.physicsSlot = -1;
    }

    /// <summary>Makes the colliders of go and its children start their next sweep where they stand.</summary>
    public static void ResetSweeps(GameObject go)
    {
        var root = go.transform;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (c.transform.IsChildOf(root)) c.sweepReset = true;
        }
    }

    /// <summary>
    /// Makes room for this many colliders in play at once (their per-step buffers, contacts and events), so a
    /// crowd reaching that size does not grow them during a step.
    /// </summary>
    public static void Reserve(int colliders)
    {
        if (colliders <= 0) return;
        EnsureCapacity(colliders);
        s_colliders.EnsureCapacity(colliders);
        s_bodies.EnsureCapacity(colliders);
        s_queryBuffer.EnsureCapacity(colliders);
        s_events.EnsureCapacity(colliders);
        s_contacts.EnsureCapacity(4 * colliders);
        s_nextContacts.EnsureCapacity(4 * colliders);
        // Collision callbacks of one step reuse these; a step with more makes the rest.
        while (s_collisionPool.Count < ReservedCollisions) s_collisionPool.Add(new Collision(null!, default));
    }

    private const int ReservedCollisions = 32;

    // ---- the step -----------------------------------------------------------------------------------------

    private static void EnsureCapacity(int n)
    {
        if (s_shapes.Length >= n) return;
        int size = Math.Max(n, s_shapes.Length * 2);
        Array.Resize(ref s_shapes, size);
        Array.Resize(ref s_moves, size);
        Array.Resize(ref s_min, size);
        Array.Resize(ref s_max, size);
        Array.Resize(ref s_rbs, size);
        Array.Resize(ref s_keys, size);
        Array.Resize(ref s_order, size);
    }

    /// <summary>Moves bodies by dt seconds and reports the contacts that started since the previous step.</summary>
    public static void Step(float dt)
    {
        if (dt <= 0f) return;
        // Colliders that just appeared start their sweep here, before their bodies move this step.
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!c.sweepReset) continue;
            c.GetWorldShape(out var fresh);
            c.previousCenter = fresh.Center;
            c.sweepReset = false;
        }
        MoveBodies(dt);

        int n = s_colliders.Count;
        EnsureCapacity(n);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var c = s_colliders[i];
            c.GetWorldShape(out s_shapes[i]);
            ref var s = ref s_shapes[i];
            var move = s.Center - c.previousCenter;
            s_moves[i] = move;
            c.previousCenter = s.Center;
            s_rbs[i] = null;
            if (!c.enabled || !c.IsAlive) continue;
            s_rbs[i] = c.attachedRigidbody;
            var start = s.Center - move;
            s_min[i] = Vector3.Min(s.Center, start) - s.Extent;
            s_max[i] = Vector3.Max(s.Center, start) + s.Extent;
            s_keys[m] = s_min[i].X;
            s_order[m] = i;
            m++;
        }
        Array.Sort(s_keys, s_order, 0, m);

        s_nextContacts.Clear();
        s_events.Clear();
        for (int a = 0; a < m; a++)
        {
            int i = s_order[a];
            float maxX = s_max[i].X;
            for (int b = a + 1; b < m; b++)
            {
                if (s_keys[b] > maxX) break;
                int j = s_order[b];
                if (s_min[j].Y > s_max[i].Y || s_max[j].Y < s_min[i].Y) continue;
                if (s_min[j].Z > s_max[i].Z || s_max[j].Z < s_min[i].Z) continue;
                TestPair(i, j);
            }
        }
        (s_contacts, s_nextContacts) = (s_nextContacts, s_contacts);
        Dispatch();
        for (int i = 0; i < n && i < s_rbs.Length; i++) s_rbs[i] = null;
    }

    private static void MoveBodies(float dt)
    {
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            if (!b.IsAlive) continue;
            if (!b.isKinematic && b.useGravity) b.velocity += gravity * dt;
            var v = b.velocity;
            if (v != Vector3.Zero) b.transform.position += v * dt;
        }
    }

    private static void TestPair(int i, int j)
    {
        var ca = s_colliders[i];
        var cb = s_colliders[j];
        var ga = ca.gameObject;
        var gb = cb.gameObject;
        if (ReferenceEquals(ga, gb)) return;
        var ra = s_rbs[i];
        var rb = s_rbs[j];
        if (ra is null && rb is null) return;
        if (ra is not null && ReferenceEquals(ra, rb)) return;
        if ((ra is not null && !ra.detectCollisions) || (rb is not null && !rb.detectCollisions)) return;
        if (!LayersCollide(ga.layer, gb.layer)) return;

        var d = s_moves[i] - s_moves[j];
        if (!ShapeMath.Sweep(in s_shapes[i], in s_shapes[j], d, out float toi)) return;

        long key = Key(ca.contactId, cb.contactId);
        s_nextContacts.Add(key);
        if (s_contacts.Contains(key)) return;
        bool trigger = ca.isTrigger || cb.isTrigger;
        s_events.Add(new PendingContact
        {
            A = ca, B = cb, BodyA = ra, BodyB = rb, IdA = ca.contactId, IdB = cb.contactId,
            Trigger = trigger, Toi = toi,
            Point = trigger ? default : ShapeMath.ClosestPoint(in s_shapes[j], s_shapes[i].Center),
        });
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool StillTouchable(Collider c, int id) =>
        c.IsAlive && c.physicsSlot >= 0 && c.enabled && c.contactId == id;

    private static Collision RentCollision(Collider other, Vector3 point)
    {
        if (s_collisionsUsed == s_collisionPool.Count) s_collisionPool.Add(new Collision(other, point));
        var c = s_collisionPool[s_collisionsUsed++];
        c.Set(other, point);
        return c;
    }

    private static void Dispatch()
    {
        s_collisionsUsed = 0;
        var ev = s_events;
        // Earliest impact first (insertion sort: few events, stable, no allocation).
        for (int i = 1; i < ev.Count; i++)
        {
            var e = ev[i];
            int k = i - 1;
            while (k >= 0 && ev[k].Toi > e.Toi)
            {
                ev[k + 1] = ev[k];
                k--;
            }
            ev[k + 1] = e;
        }
        for (int i = 0; i < ev.Count; i++)
        {
            var e = ev[i];
            if (!StillTouchable(e.A, e.IdA) || !StillTouchable(e.B, e.IdB)) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.BodyA, e.B);
                SendTrigger(e.B, e.BodyB, e.A);
            }
            else
            {
                SendCollision(e.A, e.BodyA, RentCollision(e.B, e.Point));
                SendCollision(e.B, e.BodyB, RentCollision(e.A, e.Point));
            }
        }
        ev.Clear();
    }

    private static void SendTrigger(Collider self, Rigidbody? body, Collider other)
    {
        var go = self.gameObject;
        TriggerTo(go, other);
        if (body is not null && body.IsAlive && !ReferenceEquals(body.gameObject, go)) TriggerTo(body.gameObject, other);
    }

    private static void TriggerTo(GameObject go, Collider other)
    {
        if (!go.IsAlive) return;
        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive || !b.awoken) continue;
            try { b.CallTriggerEnter(other); }
            catch (Exception e) { Debug.LogError($"OnTriggerEnter of {b.GetType().Name} on '{go.name}' failed: {e}"); }
        }
    }

    private static void SendCollision(Collider self, Rigidbody? body, Collision collision)
    {
        var go = self.gameObject;
        CollisionTo(go, collision);
        if (body is not null && body.IsAlive && !ReferenceEquals(body.gameObject, go)) CollisionTo(body.gameObject, collision);
    }

    private static void CollisionTo(GameObject go, Collision collision)
    {
        if (!go.IsAlive) return;
        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive || !b.awoken) continue;
            try { b.CallCollisionEnter(collision); }
            catch (Exception e) { Debug.LogError($"OnCollisionEnter of {b.GetType().Name} on '{go.name}' failed: {e}"); }
        }
    }

    // ---- queries --------------------------------------------------------------------------------------------

    private static bool Queryable(Collider c, int layerMask) =>
        c.enabled && c.IsAlive && (layerMask & (1 << c.gameObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);

    /// <summary>Colliders whose shape touches the sphere, in registry order (allocates the result array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        OverlapSphere(center, radius, s_queryBuffer, layerMask);
        var result = s_queryBuffer.ToArray();
        s_queryBuffer.Clear();
        return result;
    }

    /// <summary>Fills results (cleared first) with the colliders touching the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Queryable(c, layerMask)) continue;
            c.GetWorldShape(out var s);
            if (ShapeMath.SphereOverlaps(in s, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Writes up to results.Length touching colliders into results; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        int count = 0;
        for (int i = 0; i < s_colliders.Count && count < results.Length; i++)
        {
            var c = s_colliders[i];
            if (!Queryable(c, layerMask)) continue;
            c.GetWorldShape(out var s);
            if (ShapeMath.SphereOverlaps(in s, center, radius)) results[count++] = c;
        }
        return count;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Queryable(c, layerMask)) continue;
            c.GetWorldShape(out var s);
            if (ShapeMath.SphereOverlaps(in s, center, radius)) return true;
        }
        return false;
    }

    /// <summary>The nearest collider along the ray. Colliders the ray starts inside are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-8f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Queryable(c, layerMask)) continue;
            c.GetWorldShape(out var s);
            if (!ShapeMath.Ray(in s, origin, dir, best, out float dist, out var normal)) continue;
            best = dist;
            found = true;
            hit.collider = c;
            hit.distance = dist;
            hit.point = origin + dir * dist;
            hit.normal = normal;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Raycast(origin, direction, out _, maxDistance, layerMask);
}
