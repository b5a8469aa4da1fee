/*
 * Sorts its keys once at construction into parallel arrays, so Evaluate, called per particle while
 * size over lifetime is enabled, only has to scan and blend.
 */
namespace Vanebow.Engine.Particles;

/// <summary>A multiplier over a particle's life (0 = birth, 1 = death), linear between keys. Immutable, so shared.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public ParticleCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) keys = [(0f, 1f)];
        // Sorting a copy leaves the caller's array in its own order.
        var sorted = ((float, float)[])keys.Clone();
        Array.Sort(sorted, static (x, y) => x.Item1.CompareTo(y.Item1));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Item1;
            _values[i] = sorted[i].Item2;
        }
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var times = _times;
        int n = times.Length;
        // Before the first key the curve holds that key's value, as it holds the last one after
        // the end.
        if (n == 1 || t <= times[0]) return _values[0];
        if (t >= times[n - 1]) return _values[n - 1];
        // The returns above ensure t lies below the last key, so the scan stops inside the array.
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span > 0f ? (t - times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
    }
}
