namespace Vanebow.Engine.Particles;

/// <summary>A start colour: a constant, or a random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    internal Color Pick(ref ParticleRandom rng) => min == max ? min : Color.Lerp(min, max, rng.Value());
}
