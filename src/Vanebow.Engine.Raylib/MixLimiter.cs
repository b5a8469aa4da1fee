using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// The last stage of the mix, on the audio thread: music and a pile of overlapping cues may add up past
/// full scale, which the device would clip into crackle. A block whose peak would pass <see cref="Ceiling"/>
/// is turned down at once to just under it; the gain then creeps back (about half a second to
/// recover 10 dB), so the music ducks smoothly under a burst instead of distorting. Quiet mixes pass
/// untouched. Allocation-free; the state is one number.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Highest sample value the limiter lets through (about -0.4 dBFS).</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Gain regained per sample frame while below the ceiling (44.1 kHz).</summary>
    private const float ReleasePerFrame = 1.00005f;

    private float _gain = 1f;

    /// <summary>The gain applied at the end of the last block (1 = untouched).</summary>
    public float Gain => _gain;

    /// <summary>Limits one block of interleaved samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (samples.IsEmpty) return;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > peak) peak = a;
        }
        float start = _gain;
        // Recover towards 1 over the block, but never past what keeps this block's peak under the ceiling.
        int frames = samples.Length / Math.Max(1, channels);
        float end = MathF.Min(1f, start * MathF.Pow(ReleasePerFrame, frames));
        if (peak * end > Ceiling) end = Ceiling / peak;
        // A drop applies at once (the whole block at the lower gain); a rise glides across the block.
        if (end < start) start = end;
        float step = frames > 1 ? (end - start) / (frames - 1) : 0f;
        for (int f = 0; f < frames; f++)
        {
            float g = start + step * f;
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                samples[i] = Math.Clamp(samples[i] * g, -Ceiling, Ceiling);
            }
        }
        _gain = end;
    }

    private static readonly MixLimiter s_device = new();

    /// <summary>The limiter of the audio device (raylib mixes stereo float frames).</summary>
    internal static MixLimiter Device => s_device;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static unsafe void ProcessDevice(void* buffer, uint frames)
    {
        s_device.Process(new Span<float>(buffer, checked((int)frames * 2)), 2);
    }
}
