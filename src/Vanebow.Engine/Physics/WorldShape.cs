namespace Vanebow.Engine.Physics;

/// <summary>A collider's shape placed in the world for one step: a sphere, or an oriented box with its axes.</summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 Center;
    /// <summary>Box half sizes along its own axes (zero for spheres).</summary>
    public Vector3 Half;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Sphere radius, or the box's bounding-sphere radius.</summary>
    public float Radius;
    /// <summary>Half size of the world axis-aligned box around the shape.</summary>
    public Vector3 Extent;
}
