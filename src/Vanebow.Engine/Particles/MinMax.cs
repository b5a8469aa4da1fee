namespace Vanebow.Engine.Particles;

/// <summary>A value picked per particle: a constant, or uniformly between min and max.</summary>
public readonly record struct MinMax(float min, float max)
{
    public MinMax(float constant) : this(constant, constant) { }

    public static implicit operator MinMax(float constant) => new(constant);

    public bool isConstant => min == max;

    internal float Pick(ref ParticleRandom rng) => min == max ? min : rng.Range(min, max);
}
