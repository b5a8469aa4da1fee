namespace Vanebow.Engine.Particles;

/// <summary>Multiplies each particle's start size by a curve over its life.</summary>
public sealed class ParticleSizeOverLifetime
{
    public bool enabled { get; set; }

    public ParticleCurve size { get; set; } = ParticleCurve.Linear(1f, 0f);

    internal ParticleSizeOverLifetime Clone() => (ParticleSizeOverLifetime)MemberwiseClone();
}
