using System.Runtime.CompilerServices;

namespace Vanebow.Audio;

/// <summary>
/// Schroeder/Moorer room (eight damped combs into four all-passes per side), tuned for 44.1 kHz
/// and scaled for other rates. Mono in, stereo out.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTunings = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;

    // All delay lines live in one array; each line is a (start, length, cursor) slice of it.
    private readonly float[] _mem;
    private readonly int[] _start, _len, _pos;
    private readonly float[] _store;
    private readonly float _feedback;
    private readonly float _damp;
    private const int Combs = 8;
    private const int AllPasses = 4;

    /// <param name="roomSize">0..1, longer tails when larger.</param>
    /// <param name="damping">0..1, darker tails when larger.</param>
    public Reverb(int sampleRate, float roomSize, float damping)
    {
        float scale = sampleRate / 44100f;
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        int lines = 2 * (Combs + AllPasses);
        _start = new int[lines];
        _len = new int[lines];
        _pos = new int[lines];
        _store = new float[2 * Combs];
        int total = 0;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < Combs + AllPasses; i++)
            {
                int baseLen = i < Combs ? CombTunings[i] : AllPassTunings[i - Combs];
                int len = Math.Max(1, (int)((baseLen + side * StereoSpread) * scale));
                int k = side * (Combs + AllPasses) + i;
                _start[k] = total;
                _len[k] = len;
                total += len;
            }
        }
        _mem = new float[total];
    }

    public void Process(float input, out float left, out float right)
    {
        // One comb bank feeds both sides; the sides differ in their all-pass diffusers, which is
        // enough for width at half the cost.
        float wet = Side(0, input * 0.015f, Combs);
        left = Side(0, wet, 0);
        right = Side(1, wet, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>Runs <paramref name="combs"/> combs (summed) or, with none, the side's all-passes on x.</summary>
    private float Side(int side, float x, int combs)
    {
        var mem = _mem;
        int k0 = side * (Combs + AllPasses);
        float fb = _feedback, damp = _damp, keep = 1f - _damp;
        if (combs == 0)
        {
            return Diffuse(k0, x);
        }
        float acc = 0f;
        for (int i = 0; i < combs; i++)
        {
            int k = k0 + i;
            int idx = _start[k] + _pos[k];
            float y = mem[idx];
            int si = side * Combs + i;
            float st = y * keep + _store[si] * damp;
            _store[si] = st;
            mem[idx] = x + st * fb;
            if (++_pos[k] >= _len[k])
            {
                _pos[k] = 0;
            }
            acc += y;
        }
        return acc;
    }

    private float Diffuse(int k0, float acc)
    {
        var mem = _mem;
        for (int i = 0; i < AllPasses; i++)
        {
            int k = k0 + Combs + i;
            int idx = _start[k] + _pos[k];
            float b = mem[idx];
            float y = b - acc;
            mem[idx] = acc + b * 0.5f;
            if (++_pos[k] >= _len[k])
            {
                _pos[k] = 0;
            }
            acc = y;
        }
        return acc;
    }

    /// <summary>Adds a reverberated copy of a mono buffer to itself, tail included (the buffer must have room).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyMono(float[] buffer, int sampleRate, float wet, float roomSize, float damping)
    {
        var rv = new Reverb(sampleRate, roomSize, damping);
        for (int i = 0; i < buffer.Length; i++)
        {
            rv.Process(buffer[i], out float l, out float r);
            buffer[i] += wet * 0.5f * (l + r);
        }
    }
}
