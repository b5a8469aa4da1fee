namespace Vanebow.Engine.Physics;

/// <summary>
/// Overlap, sweep and ray tests between spheres and oriented boxes. Sweeps are relative: shape a moves by d and
/// ends where it is now, shape b stands still; the result's time of impact is in [0, 1] along that motion.
/// </summary>
internal static class ShapeMath
{
    private const float AxisEpsilon = 1e-10f;

    public static void MakeBox(Vector3 center, Quaternion rotation, Vector3 half, out WorldShape s)
    {
        s = default;
        s.IsBox = true;
        s.Center = center;
        s.Half = half;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        s.Radius = half.Length();
        s.Extent = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
    }

    public static void MakeSphere(Vector3 center, float radius, out WorldShape s)
    {
        s = default;
        s.Center = center;
        s.Radius = radius;
        s.Extent = new Vector3(radius);
        s.AxisX = Vector3.UnitX;
        s.AxisY = Vector3.UnitY;
        s.AxisZ = Vector3.UnitZ;
    }

    private static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 ToWorld(in WorldShape box, Vector3 l) =>
        box.Center + box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (!s.IsBox)
        {
            var d = p - s.Center;
            float len = d.Length();
            return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
        }
        var l = ToLocal(in s, p);
        l = Vector3.Clamp(l, -s.Half, s.Half);
        return ToWorld(in s, l);
    }

    private static float BoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var l = ToLocal(in box, p);
        var q = Vector3.Abs(l) - box.Half;
        q = Vector3.Max(q, Vector3.Zero);
        return q.LengthSquared();
    }

    /// <summary>Exact overlap of a sphere (centre c, radius r) with a shape.</summary>
    public static bool SphereOverlaps(in WorldShape s, Vector3 c, float r)
    {
        if (!s.IsBox)
        {
            float rr = s.Radius + r;
            return Vector3.DistanceSquared(s.Center, c) <= rr * rr;
        }
        return BoxDistanceSquared(in s, c) <= r * r;
    }

    /// <summary>
    /// Does a, moving by d and ending at its current place, touch b at any time of the motion? toi is the earliest
    /// touching fraction of the motion (0 = at the start).
    /// </summary>
    public static bool Sweep(in WorldShape a, in WorldShape b, Vector3 d, out float toi)
    {
        if (!a.IsBox && !b.IsBox) return SweepSphereSphere(a.Center - d, a.Center, a.Radius + b.Radius, b.Center, out toi);
        if (!a.IsBox) return SweepSphereBox(a.Center - d, a.Center, a.Radius, in b, out toi);
        if (!b.IsBox)
        {
            // The sphere moves by -d relative to the box, from where it would have stood at the start.
            return SweepSphereBox(b.Center + d, b.Center, b.Radius, in a, out toi);
        }
        return SweepBoxBox(in a, in b, d, out toi);
    }

    private static bool SweepSphereSphere(Vector3 p0, Vector3 p1, float r, Vector3 c, out float toi)
    {
        toi = 0f;
        var m = p0 - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return true;
        var d = p1 - p0;
        float a = Vector3.Dot(d, d);
        if (a < AxisEpsilon) return false;
        float b = Vector3.Dot(m, d);
        if (b >= 0f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1f) return false;
        toi = MathF.Max(0f, t);
        return true;
    }

    /// <summary>A sphere moving from p0 to p1 against a box: exact distance test along the segment.</summary>
    private static bool SweepSphereBox(Vector3 p0, Vector3 p1, float r, in WorldShape box, out float toi)
    {
        toi = 0f;
        float rr = r * r;
        if (BoxDistanceSquared(in box, p0) <= rr) return true;
        var l0 = ToLocal(in box, p0);
        var l1 = ToLocal(in box, p1);
        var dir = l1 - l0;
        if (dir.LengthSquared() < AxisEpsilon) return false;
        // Quick reject and entry time against the box grown by r (its corners are a little too generous).
        var grown = box.Half + new Vector3(r);
        if (!SegmentAabb(l0, dir, grown, out float tEnter, out float tExit)) return false;
        // The squared distance from the moving centre to the box is convex in time: find its minimum...
        float lo = tEnter, hi = tExit;
        for (int i = 0; i < 32; i++)
        {
            float m1 = lo + (hi - lo) * 0.381966f, m2 = hi - (hi - lo) * 0.381966f;
            if (LocalBoxDist2(l0 + dir * m1, box.Half) < LocalBoxDist2(l0 + dir * m2, box.Half)) hi = m2;
            else lo = m1;
        }
        float tMin = (lo + hi) * 0.5f;
        if (LocalBoxDist2(l0 + dir * tMin, box.Half) > rr) return false;
        // ...then the first touching time, where the falling distance first drops to r.
        float a = tEnter, c = tMin;
        for (int i = 0; i < 24; i++)
        {
            float mid = (a + c) * 0.5f;
            if (LocalBoxDist2(l0 + dir * mid, box.Half) <= rr) c = mid;
            else a = mid;
        }
        toi = Math.Clamp(c, 0f, 1f);
        return true;
    }

    private static float LocalBoxDist2(Vector3 l, Vector3 half)
    {
        var q = Vector3.Max(Vector3.Abs(l) - half, Vector3.Zero);
        return q.LengthSquared();
    }

    /// <summary>Slab test of the segment o + dir·t, t in [0, 1], against the box [-half, half].</summary>
    private static bool SegmentAabb(Vector3 o, Vector3 dir, Vector3 half, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-h - oa) * inv, t2 = (h - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>Moving separating-axis test of two oriented boxes over the 15 axes that separate boxes.</summary>
    private static bool SweepBoxBox(in WorldShape a, in WorldShape b, Vector3 d, out float toi)
    {
        float tFirst = 0f, tLast = 1f;
        toi = 0f;
        var start = a.Center - d;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(aa[i], ba[j]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = c;
            }
        }
        for (int k = 0; k < n; k++)
        {
            var ax = axes[k];
            float ra = ProjectedRadius(in a, ax);
            float rb = ProjectedRadius(in b, ax);
            float pb = Vector3.Dot(b.Center, ax);
            float p0 = Vector3.Dot(start, ax) - pb;
            float v = Vector3.Dot(d, ax);
            float r = ra + rb;
            // Signed distance along the axis moves from p0 to p0 + v; overlap while |p| <= r.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(p0) > r) return false;
                continue;
            }
            float t1 = (-r - p0) / v, t2 = (r - p0) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tFirst) tFirst = t1;
            if (t2 < tLast) tLast = t2;
            if (tFirst > tLast) return false;
        }
        toi = tFirst;
        return true;
    }

    private static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X +
        MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y +
        MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    /// <summary>Ray against a shape; rays that start inside a shape do not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!s.IsBox)
        {
            var m = origin - s.Center;
            float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
            if (c <= 0f) return false;
            float b = Vector3.Dot(m, dir);
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = t;
            normal = Vector3.Normalize(origin + dir * t - s.Center);
            return true;
        }
        var o = ToLocal(in s, origin);
        if (MathF.Abs(o.X) <= s.Half.X && MathF.Abs(o.Y) <= s.Half.Y && MathF.Abs(o.Z) <= s.Half.Z) return false;
        var ld = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tEnter = 0f, tExit = maxDistance;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z;
            float h = axis == 0 ? s.Half.X : axis == 1 ? s.Half.Y : s.Half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; hitAxis = axis; hitSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (hitAxis < 0) return false;
        distance = tEnter;
        var axisVec = hitAxis == 0 ? s.AxisX : hitAxis == 1 ? s.AxisY : s.AxisZ;
        normal = axisVec * hitSign;
        return true;
    }
}
