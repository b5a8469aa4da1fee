namespace Vanebow.Battle;

/// <summary>Spins its object about the world Y axis at <see cref="speed"/> degrees per second.</summary>
public sealed class SimpleRotator : Behaviour
{
    public float speed = 10f;

    protected override void Update()
    {
        transform.rotation = Quat.AngleAxis(speed * Time.deltaTime, Vec.Up) * transform.rotation;
    }
}
