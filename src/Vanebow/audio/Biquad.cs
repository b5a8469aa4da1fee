/*
 * Filters one sample at a time. Create or Set turns a mode, cutoff and Q into coefficients divided
 * through by a0, and Process applies them to the last two inputs and outputs. Set leaves that
 * history alone, so the cutoff can move while a sound runs; a copied struct carries its own
 * history from then on.
 */
namespace Vanebow.Audio;

/// <summary>Two-pole filter (RBJ cookbook forms), direct form I. Coefficients can be reset while running.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad Create(FilterMode mode, float sampleRate, float freq, float q)
    {
        var f = new Biquad();
        f.Set(mode, sampleRate, freq, q);
        return f;
    }

    public void Set(FilterMode mode, float sampleRate, float freq, float q)
    {
        if (mode == FilterMode.None)
        {
            _b0 = 1f;
            _b1 = _b2 = _a1 = _a2 = 0f;
            return;
        }
        // The ceiling keeps the cutoff below half the sample rate (19845 Hz at 44100), and the
        // floor on Q keeps the division for alpha finite.
        freq = Math.Clamp(freq, 10f, sampleRate * 0.45f);
        q = MathF.Max(q, 0.05f);
        double w = Math.Tau * freq / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * q);
        double b0, b1, b2;
        switch (mode)
        {
            case FilterMode.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterMode.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                // Band-pass with 0 dB peak gain.
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
