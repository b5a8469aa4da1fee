/*
 * Keeps generated samples together with the rate and channel count needed to interpret them, and
 * passes all of it on when an engine AudioClip is built.
 */
using Vanebow.Engine.Audio;

namespace Vanebow.Audio;

/// <summary>Raw generated audio: interleaved samples in -1..1.</summary>
public sealed class SynthClip
{
    public SynthClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Samples counts values across channels: 88200 values at 44100 Hz stereo last one second.
    /// </summary>
    public float Seconds => Samples.Length / (float)(SampleRate * Channels);

    public AudioClip ToAudioClip() => new(Name, Samples, SampleRate, Channels);
}
