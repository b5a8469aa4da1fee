namespace Vanebow.Engine.Particles;

/// <summary>Multiplies each particle's start colour by a gradient over its life.</summary>
public sealed class ParticleColorOverLifetime
{
    public bool enabled { get; set; }

    public ParticleGradient color { get; set; } = ParticleGradient.FadeOut();

    internal ParticleColorOverLifetime Clone() => (ParticleColorOverLifetime)MemberwiseClone();
}
