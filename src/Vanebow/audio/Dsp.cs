using System.Runtime.CompilerServices;

namespace Vanebow.Audio;

/// <summary>Whole-buffer helpers: measuring, levelling, fades and clean-up.</summary>
public static class Dsp
{
    public static float Peak(float[] buffer)
    {
        float p = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > p)
            {
                p = a;
            }
        }
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return 0f;
        }
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            sum += (double)buffer[i] * buffer[i];
        }
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    public static float Mean(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return 0f;
        }
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            sum += buffer[i];
        }
        return (float)(sum / buffer.Length);
    }

    public static float ToDb(float linear) => 20f * MathF.Log10(MathF.Max(linear, 1e-9f));

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    public static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    public static void SubtractMean(float[] buffer)
    {
        float m = Mean(buffer);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= m;
        }
    }

    /// <summary>One-pole high-pass at about 20 Hz, which removes the offset left by pitch drops and noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DcBlock(float[] buffer, int sampleRate, int channels = 1)
    {
        float r = 1f - (float)(Math.Tau * 20.0 / sampleRate);
        for (int c = 0; c < channels; c++)
        {
            float x1 = 0f, y1 = 0f;
            for (int i = c; i < buffer.Length; i += channels)
            {
                float x = buffer[i];
                float y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                buffer[i] = y;
            }
        }
    }

    public static void FadeIn(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++)
        {
            buffer[i] *= (float)i / samples;
        }
    }

    public static void FadeOut(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++)
        {
            float g = 1f - (float)(i + 1) / samples;
            buffer[start + i] *= g * g;
        }
    }

    /// <summary>
    /// Leaves everything below 0.7 untouched and bends the rest smoothly so no sample exceeds 0.99.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] buffer)
    {
        const float knee = 0.7f;
        const float room = 0.29f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = MathF.Abs(x);
            if (a > knee)
            {
                float y = knee + room * MathF.Tanh((a - knee) / room);
                buffer[i] = x < 0 ? -y : y;
            }
        }
    }

    /// <summary>Most a peak may be driven into the soft limiter (about 4 dB over full scale).</summary>
    public const float MaxDrivenPeak = 1.6f;

    /// <summary>
    /// Scales towards a target RMS level (dBFS) without pushing peaks more than a little into the
    /// limiter, so sharp sounds keep their attack and end a bit quieter instead of squashed.
    /// </summary>
    public static void Level(float[] buffer, float targetRmsDb)
    {
        float rms = Rms(buffer);
        float peak = Peak(buffer);
        if (rms <= 1e-9f || peak <= 1e-9f)
        {
            return;
        }
        Scale(buffer, MathF.Min(FromDb(targetRmsDb) / rms, MaxDrivenPeak / peak));
        SoftLimit(buffer);
    }

    /// <summary>Index after the last sample louder than <paramref name="thresholdDb"/> relative to the peak.</summary>
    public static int AudibleLength(float[] buffer, float thresholdDb)
    {
        float limit = Peak(buffer) * FromDb(thresholdDb);
        for (int i = buffer.Length - 1; i >= 0; i--)
        {
            if (MathF.Abs(buffer[i]) > limit)
            {
                return i + 1;
            }
        }
        return 0;
    }
}
