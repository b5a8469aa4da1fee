/*
 * Voices a MIDI note as one to three Synth layers, all starting at the same offset in the caller's
 * buffer. Render picks the layers by instrument and hands rng and wrap on unchanged. Velocity
 * scales the gain of each layer, and for some voices the brightness too. Sustained voices follow
 * the gate, while struck ones ring for a length of their own, which MaxTail has to cover.
 */
namespace Vanebow.Audio;

/// <summary>The band: how each instrument voices one note.</summary>
public static class Instruments
{
    /// <summary>Longest ring after the gate, so callers can size buffers.</summary>
    public const float MaxTail = 2.5f;

    /// <summary>
    /// Relies on the declaration order of InstrumentKind: a new pitched voice has to go before
    /// FrameDrum and a new drum after it.
    /// </summary>
    public static bool IsPercussion(InstrumentKind kind) => kind >= InstrumentKind.FrameDrum;

    /// <summary>
    /// Gate is in seconds, offset in samples. A kind without a case leaves the buffer as it was.
    /// </summary>
    public static void Render(InstrumentKind kind, float[] dst, int offset, int sr, int midi, float gate,
        float velocity, SynthRandom rng, bool wrap)
    {
        float f = Oscillator.MidiToHz(midi);
        float v = velocity;
        switch (kind)
        {
            case InstrumentKind.Lute:
                // Velocity raises brightness as well as gain: 0.25 + 0.3 * 0.8 = 0.49 at velocity
                // 0.8. The string rings 0.9 s past the gate.
                Synth.Pluck(dst, offset, sr, f, gate + 0.9f, 0.25f + 0.3f * v, 1.1f, 0.6f * v, rng, wrap);
                // The body's knock gives the pluck its wooden front.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = f * 2f, Gate = 0.005f, Env = Adsr.Perc(0.001f, 0.05f),
                    Gain = 0.08f * v,
                }, rng, wrap);
                break;
            case InstrumentKind.Harp:
                // Rings 2 s past the gate, the longest tail among the gated voices; lengthening it
                // beyond 2.5 s means raising MaxTail too.
                Synth.Pluck(dst, offset, sr, f, gate + 2f, 0.55f + 0.3f * v, 2.2f, 0.45f * v, rng, wrap);
                break;
            case InstrumentKind.Recorder:
                // Starts about 26 cents flat and slides up in 0.04 s. The cutoff is a multiple of
                // the pitch, so high and low notes keep the same tone.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Triangle, Freq = f * 0.985f, FreqEnd = f, GlideTime = 0.04f, Gate = gate,
                    Env = new Adsr(0.035f, 0.12f, 0.85f, 0.09f), Gain = 0.42f * v,
                    VibratoHz = 5.2f, VibratoSemis = 0.12f, Filter = FilterMode.LowPass, Cutoff = f * 3.5f, Q = 0.7f,
                }, rng, wrap);
                // The octave copies the main tone's vibrato rate and depth; with different values
                // the two would drift apart in pitch.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = f * 2f, Gate = gate, Env = new Adsr(0.03f, 0.1f, 0.7f, 0.08f),
                    Gain = 0.07f * v, VibratoHz = 5.2f, VibratoSemis = 0.12f,
                }, rng, wrap);
                // Breath: a chiff at the start and a faint hiss under the note.
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = gate, Env = new Adsr(0.01f, 0.06f, 0.25f, 0.06f), Gain = 0.09f * v,
                    Filter = FilterMode.BandPass, Cutoff = MathF.Min(f * 3f, 9000f), Q = 3f,
                }, rng, wrap);
                break;
            case InstrumentKind.Horn:
                // The scoop starts about 53 cents flat. The filter opens further for harder notes:
                // at velocity 0.8 the cutoff goes from 2.2 to 4.6 times the pitch, 484 to 1012 Hz
                // for A3.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Saw, Freq = f * 0.97f, FreqEnd = f, GlideTime = 0.06f, Gate = gate,
                    Env = new Adsr(0.05f, 0.2f, 0.8f, 0.14f), Gain = 0.5f * v, Unison = 2, DetuneCents = 5f,
                    Filter = FilterMode.LowPass, Cutoff = f * 2.2f, CutoffEnd = f * (3f + 2f * v), Q = 0.9f,
                    VibratoHz = 4.8f, VibratoSemis = 0.07f,
                }, rng, wrap);
                break;
            case InstrumentKind.StringsShort:
                // The cap keeps the note short however long the gate: at most 0.12 s plus the 0.07
                // s release.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Saw, Freq = f, Gate = MathF.Min(gate, 0.12f),
                    Env = new Adsr(0.006f, 0.1f, 0.35f, 0.07f), Gain = 0.32f * v, Unison = 3, DetuneCents = 9f,
                    Filter = FilterMode.LowPass, Cutoff = 900f + 2200f * v, CutoffEnd = 700f + 900f * v, Q = 0.8f,
                }, rng, wrap);
                break;
            case InstrumentKind.StringsPad:
                // The attack takes 0.35 s, so a shorter gate never reaches full level; a 0.175 s
                // gate stops at half. Callers should also allow for the 0.5 s release.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Saw, Freq = f, Gate = gate, Env = new Adsr(0.35f, 0.3f, 0.85f, 0.5f),
                    Gain = 0.22f * v, Unison = 3, DetuneCents = 11f, Filter = FilterMode.LowPass, Cutoff = 1500f,
                    Q = 0.7f, VibratoHz = 5.5f, VibratoSemis = 0.06f,
                }, rng, wrap);
                break;
            case InstrumentKind.Bass:
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Saw, Freq = f, Gate = gate, Env = new Adsr(0.004f, 0.25f, 0.55f, 0.06f),
                    Gain = 0.38f * v, Filter = FilterMode.LowPass, Cutoff = 520f, CutoffEnd = 260f, Q = 1.1f,
                }, rng, wrap);
                // This sine is unfiltered, so the fundamental stays firm while the saw above
                // darkens from 520 to 260 Hz.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = f, Gate = gate, Env = new Adsr(0.004f, 0.3f, 0.7f, 0.06f),
                    Gain = 0.4f * v,
                }, rng, wrap);
                break;
            case InstrumentKind.Bell:
                // The gate argument is ignored: the percussive envelope lasts 0.001 + 1.4 * 1.6 s,
                // about 2.24 s, for any note length. That is close to MaxTail, so a longer decay
                // needs a larger constant. The modulation index falls from 2.2 to 0.1, so a
                // clangorous strike settles into a nearly pure tone.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = f, Gate = 1.6f, Env = Adsr.Perc(0.001f, 1.6f), Gain = 0.3f * v,
                    ModRatio = 3.5f, ModIndex = 2.2f, ModIndexEnd = 0.1f,
                }, rng, wrap);
                break;
            case InstrumentKind.FrameDrum:
                // The drum has fixed pitches and lengths; midi and gate have no effect on it.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = 118f, FreqEnd = 68f, GlideTime = 0.09f, Gate = 0.38f,
                    Env = Adsr.Perc(0.001f, 0.38f), Gain = 0.8f * v,
                }, rng, wrap);
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.05f, Env = Adsr.Perc(0.001f, 0.05f), Gain = 0.35f * v, Filter = FilterMode.LowPass,
                    Cutoff = 1400f,
                }, rng, wrap);
                break;
            case InstrumentKind.Taiko:
                // Midi and gate play no part here either. The three layers differ mainly in
                // length: the body lasts about 1.05 s, the skin noise 0.17 s and the stick click
                // 0.03 s.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = 82f, FreqEnd = 47f, GlideTime = 0.16f, Gate = 0.75f,
                    Env = Adsr.Perc(0.001f, 0.75f), Gain = 0.95f * v, Drive = 0.6f,
                }, rng, wrap);
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.12f, Env = Adsr.Perc(0.001f, 0.12f), Gain = 0.45f * v, Filter = FilterMode.LowPass,
                    Cutoff = 700f, CutoffEnd = 200f,
                }, rng, wrap);
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.02f, Env = Adsr.Perc(0.0005f, 0.02f), Gain = 0.25f * v, Filter = FilterMode.BandPass,
                    Cutoff = 1800f, Q = 1.2f,
                }, rng, wrap);
                break;
            case InstrumentKind.Snare:
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.17f, Env = Adsr.Perc(0.001f, 0.17f), Gain = 0.55f * v, Filter = FilterMode.BandPass,
                    Cutoff = 2600f, Q = 0.6f,
                }, rng, wrap);
                // The tone gives the drum its body and ends at about 0.11 s, half as long as the
                // noise.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Triangle, Freq = 210f, FreqEnd = 165f, GlideTime = 0.05f, Gate = 0.08f,
                    Env = Adsr.Perc(0.001f, 0.08f), Gain = 0.4f * v,
                }, rng, wrap);
                break;
            case InstrumentKind.Tom:
                // Unlike the other drums, the tom follows midi. It starts an octave below the note
                // and falls a further fifth: note 60 goes from 48 to 41, about 131 to 87 Hz.
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = Oscillator.MidiToHz(midi - 12), FreqEnd = Oscillator.MidiToHz(midi - 19),
                    GlideTime = 0.2f, Gate = 0.4f, Env = Adsr.Perc(0.001f, 0.4f), Gain = 0.7f * v, Drive = 0.3f,
                }, rng, wrap);
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.04f, Env = Adsr.Perc(0.001f, 0.04f), Gain = 0.25f * v, Filter = FilterMode.LowPass,
                    Cutoff = 2000f,
                }, rng, wrap);
                break;
            case InstrumentKind.Tambourine:
                // The 38 Hz tremolo stands for the jingles: over the 0.23 s envelope it gives
                // about eight pulses.
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.16f, Env = Adsr.Perc(0.002f, 0.16f), Gain = 0.3f * v, Filter = FilterMode.HighPass,
                    Cutoff = 6500f, Q = 0.9f, TremoloHz = 38f, TremoloDepth = 0.6f,
                }, rng, wrap);
                Synth.Tone(dst, offset, sr, new ToneSpec
                {
                    Wave = Waveform.Sine, Freq = 5400f, Gate = 0.12f, Env = Adsr.Perc(0.001f, 0.12f),
                    Gain = 0.05f * v, ModRatio = 1.41f, ModIndex = 3f,
                }, rng, wrap);
                break;
            case InstrumentKind.Shaker:
                // Zero sustain makes this envelope percussive, so it lasts 0.012 + 1.4 * 0.05 s,
                // about 0.08 s, whatever its gate and release say. A sustain above zero would
                // bring both into play.
                Synth.Noise(dst, offset, sr, new NoiseSpec
                {
                    Gate = 0.03f, Env = new Adsr(0.012f, 0.05f, 0f, 0.02f), Gain = 0.22f * v,
                    Filter = FilterMode.HighPass, Cutoff = 5500f, Q = 0.7f,
                }, rng, wrap);
                break;
        }
    }
}
