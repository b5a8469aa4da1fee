namespace Vanebow.Engine.Particles;

/// <summary>When particles are born: a steady rate and bursts at marked times of each pass.</summary>
public sealed class ParticleEmissionModule
{
    private List<ParticleBurst> _bursts = new();

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> bursts => _bursts;

    public int burstCount => _bursts.Count;

    public void AddBurst(ParticleBurst burst) => _bursts.Add(burst);

    public void SetBursts(params ParticleBurst[] bursts)
    {
        _bursts.Clear();
        _bursts.AddRange(bursts);
    }

    public void ClearBursts() => _bursts.Clear();

    internal List<ParticleBurst> BurstList => _bursts;

    internal ParticleEmissionModule Clone()
    {
        var c = (ParticleEmissionModule)MemberwiseClone();
        c._bursts = new List<ParticleBurst>(_bursts);
        return c;
    }
}
