namespace Vanebow.Engine.Physics;

/// <summary>A sphere: <see cref="center"/> in local space; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        ShapeMath.MakeSphere(t.TransformPoint(center), MathF.Abs(radius) * k, out shape);
    }
}
