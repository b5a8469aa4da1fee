namespace Vanebow.Engine;

/// <summary>Base of the physics shapes. Triggers report overlaps without pushing anything.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }

    /// <summary>Turns collision callbacks on and off without removing the shape.</summary>
    public bool enabled { get; set; } = true;

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}
