namespace Vanebow.Audio;

/// <summary>
/// Band-limited (polyBLEP) oscillator shapes. Phase runs 0..1; <c>dt</c> is the phase step per sample.
/// </summary>
public static class Oscillator
{
    public static float Sample(Waveform wave, double phase, double dt, float pulseWidth = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(phase * Math.Tau));
            case Waveform.Triangle:
                return (float)(1.0 - 4.0 * Math.Abs(phase - 0.5));
            case Waveform.Saw:
                return (float)(2.0 * phase - 1.0 - PolyBlep(phase, dt));
            case Waveform.Square:
            {
                double v = phase < pulseWidth ? 1.0 : -1.0;
                v += PolyBlep(phase, dt);
                double shifted = phase + 1.0 - pulseWidth;
                if (shifted >= 1.0)
                {
                    shifted -= 1.0;
                }
                v -= PolyBlep(shifted, dt);
                return (float)v;
            }
            default:
                return 0f;
        }
    }

    // Smooths the step of a discontinuous wave over one sample either side, which removes most aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
