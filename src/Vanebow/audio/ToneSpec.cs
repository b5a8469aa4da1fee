namespace Vanebow.Audio;

/// <summary>
/// One pitched layer: an oscillator with optional pitch glide, vibrato, jitter, FM, unison,
/// swept filter, formant band-passes, tremolo and drive. Frequencies in Hz, times in seconds.
/// </summary>
public sealed record ToneSpec
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Freq { get; init; } = 440f;
    /// <summary>Glide target; 0 keeps the start pitch.</summary>
    public float FreqEnd { get; init; }
    /// <summary>Glide time; 0 glides over the whole gate.</summary>
    public float GlideTime { get; init; }
    /// <summary>Shape of the glide: 1 even in pitch, above 1 late, below 1 early.</summary>
    public float GlideCurve { get; init; } = 1f;
    /// <summary>Held time before the release starts.</summary>
    public float Gate { get; init; } = 0.2f;
    public Adsr Env { get; init; } = new(0.002f, 0.1f, 0.7f, 0.1f);
    public float Gain { get; init; } = 0.5f;
    public float PulseWidth { get; init; } = 0.5f;
    public float VibratoHz { get; init; }
    public float VibratoSemis { get; init; }
    /// <summary>Random pitch wander depth in semitones (growls, wails).</summary>
    public float JitterSemis { get; init; }
    public float JitterHz { get; init; } = 12f;
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; } = 8f;
    /// <summary>FM modulator frequency as a ratio of the carrier; 0 switches FM off.</summary>
    public float ModRatio { get; init; }
    public float ModIndex { get; init; }
    /// <summary>Modulation index at the end of the gate (bell-like brightness decay); negative keeps it.</summary>
    public float ModIndexEnd { get; init; } = -1f;
    public FilterMode Filter { get; init; } = FilterMode.None;
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Cutoff at the end of the gate; 0 keeps it.</summary>
    public float CutoffEnd { get; init; }
    public float Q { get; init; } = 0.707f;
    /// <summary>Centres of parallel vocal band-passes; null for none.</summary>
    public float[]? Formants { get; init; }
    /// <summary>Multiplier of the formant centres at the end of the gate.</summary>
    public float FormantShift { get; init; } = 1f;
    public float FormantQ { get; init; } = 6f;
    public float TremoloHz { get; init; }
    public float TremoloDepth { get; init; }
    /// <summary>tanh drive amount; 0 for clean.</summary>
    public float Drive { get; init; }

    public float Length => Env.Length(Gate);
}
