/*
 * Holds a collider and a point, and looks up the game object through that collider on each read.
 */
namespace Vanebow.Engine;

/// <summary>What a collision-entry callback receives.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point)
    {
        this.collider = collider;
        this.point = point;
    }

    /// <summary>
    /// Must be attached to an object, or reading gameObject throws InvalidOperationException.
    /// </summary>
    public Collider collider { get; }
    public Vector3 point { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
