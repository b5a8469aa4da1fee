namespace Vanebow.Engine.Physics;

/// <summary>
/// What a collision-entry callback receives. The physics step reuses these objects in later steps, so keep the
/// collider or the point, not the Collision itself.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point)
    {
        this.collider = collider;
        this.point = point;
    }

    public Collider collider { get; private set; }
    public Vector3 point { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    internal void Set(Collider c, Vector3 p)
    {
        collider = c;
        point = p;
    }
}
