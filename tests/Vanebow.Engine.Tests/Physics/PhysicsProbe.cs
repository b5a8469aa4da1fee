using Vanebow.Engine.Physics;

namespace Vanebow.Engine.Tests.Physics;

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Log = new();
    public Action<Collider>? OnTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Add("T:" + other.name);
        OnTrigger?.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision collision) => Log.Add("C:" + collision.collider.name);
}

/// <summary>Moves its object by a fixed velocity in Update, the way game code moves arrows.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    protected override void Update() => transform.position += Velocity * Time.deltaTime;
}

/// <summary>Counts contact callbacks without allocating.</summary>
internal sealed class CountingProbe : Behaviour
{
    public int Triggers, Collisions;

    protected override void OnTriggerEnter(Collider other) => Triggers++;
    protected override void OnCollisionEnter(Collision collision) => Collisions++;
}
