/*
 * Holds the keys of one animated property and blends them at a given clip time. ClipRig.Apply
 * calls Sample, then uses Property to turn the 4-vector into a position, rotation, scale, colour
 * or active flag. Times must be non-empty and ascending, with a value for each key, because the
 * constructor checks nothing.
 */
namespace Vanebow.Engine.Animation;

/// <summary>What a curve drives on its target object.</summary>
internal enum CurveProperty
{
    LocalPosition,
    /// <summary>
    /// Blended as plain numbers and turned into a rotation only in ClipRig.Apply.
    /// </summary>
    LocalEuler,
    LocalRotation,
    LocalScale,
    Color,
    /// <summary>
    /// ClipRig.Apply reads X &gt;= 0.5 as on, so a linear 0 to 1 blend switches halfway.
    /// </summary>
    Active,
}

/// <summary>One keyed property of one object of the animated tree; values are stored as 4-vectors.</summary>
internal sealed class ClipCurve
{
    public ClipCurve(string path, CurveProperty property, Interpolation interpolation, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public Interpolation Interpolation { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }

    public Vector4 Sample(float t)
    {
        var times = Times;
        var values = Values;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        // Binary search for the segment [i, i+1] holding t.
        int lo = 0, hi = n - 1;
        // Keeps times[lo] <= t < times[hi]. With keys 0, 1, 3 and t = 1, lo ends at 1, so a time
        // exactly on a key starts that key's segment.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        int i = lo;
        float t0 = times[i], t1 = times[i + 1];
        float span = t1 - t0;
        float u = span > 0f ? (t - t0) / span : 1f;
        switch (Interpolation)
        {
            case Interpolation.Step:
                return values[i];
            case Interpolation.Linear:
                return Property == CurveProperty.LocalRotation ? Slerp(values[i], values[i + 1], u) : Vector4.Lerp(values[i], values[i + 1], u);
            default:
            {
                var p0 = values[i];
                var p1 = values[i + 1];
                // Catmull-Rom tangents scaled to non-uniform key spacing; end keys use one-sided differences.
                var m0 = i > 0 ? (p1 - values[i - 1]) / (t1 - times[i - 1]) * span : p1 - p0;
                // Multiplying by span turns a per-second slope into one per unit of u, as the
                // cubic below expects.
                var m1 = i + 2 < n ? (values[i + 2] - p0) / (times[i + 2] - t0) * span : p1 - p0;
                float u2 = u * u, u3 = u2 * u;
                var v = (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
                // A cubic blend of quaternions drifts off unit length, so rotations are rescaled.
                return Property == CurveProperty.LocalRotation ? Vector4.Normalize(v) : v;
            }
        }
    }

    private static Vector4 Slerp(Vector4 a, Vector4 b, float u)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
