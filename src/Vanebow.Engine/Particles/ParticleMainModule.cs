namespace Vanebow.Engine.Particles;

/// <summary>The timing of a system and the start values of its particles.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission pass.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Repeats the pass forever; otherwise emission ends after one pass and the system stops when the last particle dies.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay { get; set; }

    public bool playOnAwake { get; set; } = true;

    public MinMax startLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public MinMax startSpeed { get; set; } = 5f;

    /// <summary>Full width in world units.</summary>
    public MinMax startSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMax startRotation { get; set; } = 0f;

    public MinMaxColor startColor { get; set; } = Color.White;

    /// <summary>Multiple of 9.81 m/s² pulling towards −Y of the world.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of the velocity lost per second (0 = none).</summary>
    public float drag { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Multiplies the system's clock.</summary>
    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Runs on real time, so the effect keeps moving while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Particles beyond this many are not born.</summary>
    public int maxParticles { get; set; } = 1000;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}
