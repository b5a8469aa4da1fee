namespace Vanebow.Engine.Particles;

/// <summary>Spins each particle at a speed picked at birth.</summary>
public sealed class ParticleRotationOverLifetime
{
    public bool enabled { get; set; }

    /// <summary>Degrees per second.</summary>
    public MinMax angularVelocity { get; set; } = 45f;

    internal ParticleRotationOverLifetime Clone() => (ParticleRotationOverLifetime)MemberwiseClone();
}
