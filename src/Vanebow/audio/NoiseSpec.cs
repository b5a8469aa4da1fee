namespace Vanebow.Audio;

/// <summary>One noise layer through a filter whose cutoff may sweep. Frequencies in Hz, times in seconds.</summary>
public sealed record NoiseSpec
{
    public NoiseColor Color { get; init; } = NoiseColor.White;
    public float Gate { get; init; } = 0.2f;
    public Adsr Env { get; init; } = new(0.002f, 0.1f, 0.5f, 0.1f);
    public float Gain { get; init; } = 0.5f;
    public FilterMode Filter { get; init; } = FilterMode.BandPass;
    public float Cutoff { get; init; } = 1000f;
    /// <summary>Cutoff at the end of the sound; 0 keeps it.</summary>
    public float CutoffEnd { get; init; }
    /// <summary>Shape of the sweep: 1 even, above 1 late, below 1 early.</summary>
    public float SweepCurve { get; init; } = 1f;
    public float Q { get; init; } = 1f;
    /// <summary>Run the filter twice for a steeper slope.</summary>
    public bool Steep { get; init; }
    public float TremoloHz { get; init; }
    public float TremoloDepth { get; init; }

    public float Length => Env.Length(Gate);
}
