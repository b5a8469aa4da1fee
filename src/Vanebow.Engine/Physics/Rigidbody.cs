namespace Vanebow.Engine.Physics;

/// <summary>
/// A body the physics step moves by its velocity (kinematic bodies are never pushed; the game uses them without
/// gravity). A collider only reports contacts when it or the other collider has a rigid body on its object or a
/// parent.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int physicsSlot = -1;

    public bool isKinematic { get; set; } = true;
    public bool useGravity { get; set; }
    public Vector3 velocity { get; set; }

    /// <summary>When false the body's colliders report no contacts.</summary>
    public bool detectCollisions { get; set; } = true;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body; the next physics step sweeps its colliders from where they were to here.</summary>
    public void MovePosition(Vector3 p) => transform.position = p;

    /// <summary>
    /// Places the body without a sweep: its colliders start the next step at the new place, so nothing between the
    /// old and the new place is reported as touched.
    /// </summary>
    public void Teleport(Vector3 p)
    {
        transform.position = p;
        Physics.ResetSweeps(gameObject);
    }

    internal override void ActivationChanged(bool active)
    {
        if (active) Physics.RegisterBody(this);
        else Physics.UnregisterBody(this);
    }

    internal override void EngineDestroy() => Physics.UnregisterBody(this);

    protected override void OnCloned(Component source, CloneMap map) => physicsSlot = -1;
}
