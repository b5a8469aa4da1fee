namespace Vanebow.Engine.Physics;

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var scale = t.lossyScale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        ShapeMath.MakeBox(t.TransformPoint(center), t.rotation, half, out shape);
    }
}
