namespace Vanebow.Engine;

/// <summary>A body the physics step moves by its velocity. The game uses kinematic bodies without gravity only.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; } = true;
    public bool useGravity { get; set; }
    public Vector3 velocity { get; set; }
}
