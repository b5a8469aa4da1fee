/*
 * Turns colour keys into sorted parallel arrays that Evaluate searches for the pair around t.
 * ParticleSystem multiplies a particle's start colour by the result, so white leaves that colour
 * as it was.
 */
namespace Vanebow.Engine.Particles;

/// <summary>Colour keys over a particle's life (0 = birth, 1 = death), blended linearly. Immutable, so shared.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ParticleGradient(params (float time, Color color)[] keys)
    {
        // No keys becomes a single white key, so Evaluate can rely on index 0 existing.
        if (keys.Length == 0) keys = [(0f, Color.White)];
        var sorted = (ValueTuple<float, Color>[])keys.Clone();
        // Array.Sort is not stable, so keys sharing a time may end up in either order.
        Array.Sort(sorted, static (x, y) => x.Item1.CompareTo(y.Item1));
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Item1;
            _colors[i] = sorted[i].Item2;
        }
    }

    /// <summary>From one colour to another (alpha included).</summary>
    public static ParticleGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>White at full alpha fading to transparent.</summary>
    public static ParticleGradient FadeOut() => Between(Color.White, Color.White.WithAlpha(0f));

    public int keyCount => _times.Length;

    public Color Evaluate(float t)
    {
        var times = _times;
        int n = times.Length;
        // Times outside the keys take the nearest end colour, with no extrapolation.
        if (n == 1 || t <= times[0]) return _colors[0];
        if (t >= times[n - 1]) return _colors[n - 1];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        // With keys at 0.2 and 0.6, t = 0.3 gives u = 0.25, a quarter of the way to the later
        // colour.
        float u = span > 0f ? (t - times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], u);
    }
}
