namespace Vanebow.Audio;

/// <summary>Attack/decay/sustain/release envelope. Times in seconds, sustain as a level 0..1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck shape: a short rise, then an exponential fall to -60 dB in about 1.4 x <paramref name="decay"/>.</summary>
    public static Adsr Perc(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Level at time <paramref name="t"/> of a note held for <paramref name="gate"/> seconds.</summary>
    public bool IsPercussive => Sustain <= 0f;

    /// <summary>Sounding time of a note held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => IsPercussive ? Attack + 1.4f * Decay : gate + Release;

    public float Level(float t, float gate)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (IsPercussive)
        {
            // A struck sound rings out on its own; the gate does not cut it.
            return t >= Length(gate) ? 0f : HeldLevel(t);
        }
        float held = HeldLevel(MathF.Min(t, gate));
        if (t <= gate)
        {
            return held;
        }
        if (Release <= 0f)
        {
            return 0f;
        }
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : held * (1f - r) * (1f - r);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack)
        {
            return Attack <= 0f ? 1f : t / Attack;
        }
        float d = t - Attack;
        if (Decay <= 0f)
        {
            return Sustain;
        }
        // Exponential fall that lands near the sustain level after the decay time.
        float k = MathF.Exp(-5f * d / Decay);
        return Sustain + (1f - Sustain) * k;
    }
}
