namespace Vanebow.Battle;

/// <summary>
/// One cubic segment between two anchors, each with a handle relative to its anchor. The polynomial
/// coefficients are cached and rebuilt only when an anchor or handle changed since the last sample.
/// </summary>
public sealed class Bezier
{
    public Vector3 p1;
    public Vector3 h1;
    public Vector3 h2;
    public Vector3 p2;

    public Vector3 b0;
    public Vector3 b1;
    public Vector3 b2;
    public Vector3 b3;

    public float Ax, Ay, Az, Bx, By, Bz, Cx, Cy, Cz;

    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p1 = v0;
        h1 = v1;
        h2 = v2;
        p2 = v3;
    }

    /// <summary>The point at segment time t (not clamped).</summary>
    public Vector3 GetPointAtTime(float t)
    {
        CheckConstant();
        float t2 = t * t;
        float t3 = t2 * t;
        return new Vector3(
            Ax * t3 + Bx * t2 + Cx * t + p1.X,
            Ay * t3 + By * t2 + Cy * t + p1.Y,
            Az * t3 + Bz * t2 + Cz * t + p1.Z);
    }

    public void SetConstant()
    {
        Vector3 q1 = p1 + h1;
        Vector3 q2 = p2 + h2;
        Cx = 3f * (q1.X - p1.X);
        Bx = 3f * (q2.X - q1.X) - Cx;
        Ax = p2.X - p1.X - Cx - Bx;
        Cy = 3f * (q1.Y - p1.Y);
        By = 3f * (q2.Y - q1.Y) - Cy;
        Ay = p2.Y - p1.Y - Cy - By;
        Cz = 3f * (q1.Z - p1.Z);
        Bz = 3f * (q2.Z - q1.Z) - Cz;
        Az = p2.Z - p1.Z - Cz - Bz;
    }

    public void CheckConstant()
    {
        if (p1 != b0 || h1 != b1 || h2 != b2 || p2 != b3)
        {
            SetConstant();
            b0 = p1;
            b1 = h1;
            b2 = h2;
            b3 = p2;
        }
    }
}
