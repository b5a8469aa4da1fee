namespace Vanebow.Art.Ui;

/// <summary>
/// Signed distances of the 2D shapes the UI art is drawn from: negative inside, positive outside, in the
/// units of the point. Combining them (min = union, max = intersection) keeps edges exact, so a painter can
/// anti-alias any composite glyph with one coverage rule.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring (annulus) around <paramref name="radius"/>, <paramref name="thickness"/> wide.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    /// <summary>An axis-aligned box with rounded corners; <paramref name="half"/> is half its size.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A box rotated by <paramref name="degrees"/> around its centre.</summary>
    public static float RotatedBox(Vector2 p, Vector2 centre, Vector2 half, float radius, float degrees) =>
        RoundBox(Rotate(p - centre, -degrees), Vector2.Zero, half, radius);

    /// <summary>A capsule: the segment a–b thickened by <paramref name="radius"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 pa = p - a, ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        float h = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            float len2 = Vector2.Dot(e, e);
            Vector2 b = w - e * (len2 > 1e-12f ? Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f) : 0f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A star with <paramref name="points"/> tips; <paramref name="inner"/> is the valley radius.</summary>
    public static float Star(Vector2 p, Vector2 centre, float outer, float inner, int points, float rotationDegrees = 0f)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (90f + rotationDegrees) * MathF.PI / 180f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    /// <summary>An arc of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise, 0 = +X).</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        Vector2 d = p - centre;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = Wrap(toDegrees - fromDegrees);
        float rel = Wrap(a - fromDegrees);
        if (rel <= span)
        {
            return MathF.Abs(d.Length() - radius) - thickness * 0.5f;
        }
        Vector2 e0 = centre + Dir(fromDegrees) * radius;
        Vector2 e1 = centre + Dir(toDegrees) * radius;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    public static float Subtract(float a, float cut) => MathF.Max(a, -cut);

    public static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
