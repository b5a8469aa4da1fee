namespace Vanebow.Engine.Particles;

/// <summary>
/// One live particle, in the simulation space of its system (see <see cref="ParticleSystem.simulationToWorld"/>).
/// The renderer reads position, size (world units, full width), color (already faded over the lifetime)
/// and rotation (degrees about the view axis); the start values are what the over-lifetime settings scale.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;
    public float age;
    public float lifetime;
    /// <summary>Degrees.</summary>
    public float rotation;
    /// <summary>Degrees per second.</summary>
    public float angularVelocity;
    public float startSize;
    public Color startColor;

    /// <summary>age / lifetime, in [0, 1).</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}
