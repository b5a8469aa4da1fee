/*
 * Collects sound layers in one mono buffer whose length is fixed at construction. Each layer
 * method turns its start time into a sample offset, renders there and returns the builder, so
 * calls chain. The layers share one seeded generator, which makes the order of calls part of the
 * sound. Reverb and Echo work on what the buffer already holds, so they follow the layers they
 * should affect. Finish comes last: it filters the buffer in place and copies the audible part
 * into a clip.
 */
using System.Runtime.CompilerServices;

namespace Vanebow.Audio;

/// <summary>
/// Layers generators into one mono effect on a time line, then cleans and levels it.
/// </summary>
public sealed class EffectBuilder
{
    private readonly string _name;

    public EffectBuilder(string name, float seconds, ulong seed, int sampleRate)
    {
        _name = name;
        SampleRate = sampleRate;
        // At least one sample is allocated, so a zero length still gives a buffer that Finish can
        // process.
        Buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        Rng = new SynthRandom(seed);
    }

    public int SampleRate { get; }
    public float[] Buffer { get; }
    public SynthRandom Rng { get; }

    /// <summary>
    /// Truncates towards zero: 0.0015 s at 44100 Hz is 66.15, so 66 samples.
    /// </summary>
    private int At(float seconds) => (int)(seconds * SampleRate);

    public EffectBuilder Tone(float at, ToneSpec spec)
    {
        Synth.Tone(Buffer, At(at), SampleRate, spec, Rng);
        return this;
    }

    public EffectBuilder Noise(float at, NoiseSpec spec)
    {
        Synth.Noise(Buffer, At(at), SampleRate, spec, Rng);
        return this;
    }

    public EffectBuilder Pluck(float at, float freq, float duration, float brightness, float decay, float gain)
    {
        Synth.Pluck(Buffer, At(at), SampleRate, freq, duration, brightness, decay, gain, Rng);
        return this;
    }

    /// <summary>One note of a band instrument, for jingles and fanfares.</summary>
    public EffectBuilder Note(float at, InstrumentKind instrument, string note, float gate, float velocity = 0.8f)
    {
        Instruments.Render(instrument, Buffer, At(at), SampleRate, Pattern.ParseNote(note), gate, velocity, Rng, false);
        return this;
    }

    /// <summary>A struck coin: a few inharmonic partials that die fast, brightest first.</summary>
    public EffectBuilder Coin(float at, float freq, float gain)
    {
        float[] ratios = { 1f, 2.76f, 5.4f, 8.93f };
        float[] decays = { 0.35f, 0.22f, 0.12f, 0.07f };
        float[] levels = { 0.5f, 0.35f, 0.25f, 0.15f };
        for (int i = 0; i < ratios.Length; i++)
        {
            float f = freq * ratios[i];
            // The ratios ascend, so once one partial is too high the rest are too. At 44100 Hz a
            // 2900 Hz coin loses its 8.93 partial (25897 Hz, over the 19845 limit).
            if (f > SampleRate * 0.45f)
            {
                break;
            }
            Tone(at, new ToneSpec
            {
                Wave = Waveform.Sine, Freq = f, Gate = decays[i], Env = Adsr.Perc(0.0005f, decays[i]),
                Gain = gain * levels[i],
            });
        }
        Noise(at, new NoiseSpec
        {
            Gate = 0.006f, Env = Adsr.Perc(0.0003f, 0.006f), Gain = gain * 0.4f, Filter = FilterMode.HighPass,
            Cutoff = 5000f,
        });
        return this;
    }

    /// <summary>Scattered tiny band-passed clicks: fire crackle, gravel, coin rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public EffectBuilder Crackle(float at, float duration, float perSecond, float gain, float centre, float q = 2f,
        float fadePower = 1f)
    {
        int start = At(at);
        int n = At(duration);
        var f = Biquad.Create(FilterMode.BandPass, SampleRate, centre, q);
        float p = perSecond / SampleRate;
        float impulse = 0f;
        for (int i = 0; i < n && start + i < Buffer.Length; i++)
        {
            float life = 1f - (float)i / n;
            // The chance per sample shrinks with life, so about half of perSecond * duration
            // clicks occur: 60 per second over 2 s gives roughly 60.
            if (Rng.Value() < p * life)
            {
                impulse = Rng.Range(0.3f, 1f) * (Rng.Value() < 0.5f ? -1f : 1f);
            }
            float y = f.Process(impulse);
            // Each click is a short burst rather than one sample: 1, 0.6, 0.36 and so on, under
            // 0.01 after ten samples.
            impulse *= 0.6f;
            Buffer[start + i] += y * gain * MathF.Pow(life, fadePower);
        }
        return this;
    }

    public EffectBuilder Reverb(float wet, float roomSize, float damping)
    {
        // Qualified because the bare name Reverb means this method here.
        Audio.Reverb.ApplyMono(Buffer, SampleRate, wet, roomSize, damping);
        return this;
    }

    public EffectBuilder Echo(float delaySeconds, float feedback, float mix)
    {
        Synth.Echo(Buffer, SampleRate, delaySeconds, feedback, mix);
        return this;
    }

    /// <summary>Removes offset, trims the silent tail, softens the edges and levels to the RMS target.</summary>
    public SynthClip Finish(float targetRmsDb)
    {
        // Offset goes first, since a constant shift would raise the peak and could make a silent
        // tail count as audible.
        Dsp.DcBlock(Buffer, SampleRate);
        int audible = Math.Max(1, Dsp.AudibleLength(Buffer, -60f));
        int length = Math.Min(Buffer.Length, audible + At(0.01f));
        var samples = new float[length];
        Array.Copy(Buffer, samples, length);
        Dsp.FadeIn(samples, At(0.0015f));
        Dsp.FadeOut(samples, Math.Min(At(0.03f), length / 4));
        // Levelling follows the trim and fades, so the RMS is measured on the samples that ship
        // and silence does not pull it down.
        Dsp.Level(samples, targetRmsDb);
        return new SynthClip(_name, samples, SampleRate, 1);
    }
}
