/*
 * Builds one mono clip per game cue from a sample rate and a seed. Each public method opens an
 * EffectBuilder with a fixed length, places layers at times in seconds, usually adds reverb once
 * the layers are in, and ends with Finish, which trims and levels the result. Because Finish
 * rescales the whole mix, layer gains set the balance between layers while its argument, between
 * -18 and -13 dB, sets the loudness of the cue. Random draws come from the builder's seeded
 * generator, so reordering or adding layers can change a clip even when the seed stays the same.
 */
namespace Vanebow.Audio;

/// <summary>The bowman's, the battle's and the menus' effects.</summary>
internal static class EffectSounds
{
    /// <summary>A dry wooden button tap.</summary>
    public static SynthClip UiBasic(int sr, ulong seed)
    {
        // Adsr.Perc shapes ignore the gate, so the 1 ms gates do not cut these layers. The longest
        // runs 0.0005 + 1.4 * 0.04 s, about 57 ms, well inside the 0.12 s buffer.
        return new EffectBuilder("ui_basic", 0.12f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 1900f, FreqEnd = 1250f, GlideTime = 0.012f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.04f), Gain = 0.5f })
            .Tone(0f, new ToneSpec { Wave = Waveform.Triangle, Freq = 620f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.035f), Gain = 0.3f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0003f, 0.012f), Gain = 0.6f, Filter = FilterMode.BandPass, Cutoff = 3600f, Q = 1.4f })
            .Finish(-16f);
    }

    /// <summary>The bow bends: a creaking stick-slip in the wood and a leather rustle under it.</summary>
    public static SynthClip BowDraw(int sr, ulong seed)
    {
        // The creak is a narrow pulse slow enough to be heard as separate ticks: 32 Hz is one
        // every 31 ms, and at 78 Hz they come every 13 ms, so the wood seems to tighten. The
        // layers end by 0.62 s (gate 0.5 plus release 0.12), which leaves 0.18 s of the buffer for
        // the reverb.
        return new EffectBuilder("bowAttackReady", 0.8f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Square, PulseWidth = 0.06f, Freq = 32f, FreqEnd = 78f, GlideCurve = 0.8f, Gate = 0.5f,
                Env = new Adsr(0.09f, 0.2f, 0.8f, 0.12f), Gain = 0.5f, JitterSemis = 2.5f, JitterHz = 30f,
                Formants = new[] { 720f, 1550f, 2700f }, FormantQ = 9f, FormantShift = 1.12f,
                TremoloHz = 11f, TremoloDepth = 0.45f,
            })
            .Tone(0.05f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 150f, FreqEnd = 210f, Gate = 0.42f, Env = new Adsr(0.2f, 0.1f, 0.8f, 0.1f),
                Gain = 0.05f, Filter = FilterMode.BandPass, Cutoff = 900f, Q = 3f,
            })
            .Noise(0f, new NoiseSpec
            {
                Color = NoiseColor.Pink, Gate = 0.45f, Env = new Adsr(0.12f, 0.2f, 0.6f, 0.1f), Gain = 0.22f,
                Filter = FilterMode.BandPass, Cutoff = 2200f, CutoffEnd = 3200f, Q = 0.9f, TremoloHz = 17f, TremoloDepth = 0.5f,
            })
            .Reverb(0.12f, 0.3f, 0.6f)
            .Finish(-18f);
    }

    /// <summary>Loose: the string's low twang, the limbs' slap and the arrow's whoosh away.</summary>
    public static SynthClip BowRelease(int sr, ulong seed)
    {
        // The two plucks are a fifth apart (147 / 98 = 1.5). The whoosh is two noises joined end
        // to end: the first rises from 700 to 2600 Hz and its gate closes at 0.015 + 0.07 = 0.085
        // s, exactly where the second starts at 2600 Hz and falls to 800. Move or retune one and
        // the other must follow, or the sweep breaks in the middle.
        return new EffectBuilder("bowAttack", 0.9f, seed, sr)
            .Pluck(0f, 98f, 0.45f, 0.55f, 0.32f, 0.5f)
            .Pluck(0f, 147f, 0.35f, 0.5f, 0.22f, 0.2f)
            .Tone(0f, new ToneSpec { Freq = 160f, FreqEnd = 70f, GlideTime = 0.05f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.07f), Gain = 0.35f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0003f, 0.025f), Gain = 0.3f, Filter = FilterMode.BandPass, Cutoff = 1300f, Q = 1f })
            .Noise(0.015f, new NoiseSpec
            {
                Gate = 0.07f, Env = new Adsr(0.05f, 0.05f, 0.9f, 0.05f), Gain = 0.9f, Filter = FilterMode.BandPass,
                Cutoff = 700f, CutoffEnd = 2600f, Q = 2.2f, Steep = true,
            })
            .Noise(0.085f, new NoiseSpec
            {
                Gate = 0.04f, Env = new Adsr(0.005f, 0.2f, 0.6f, 0.28f), Gain = 0.85f, Filter = FilterMode.BandPass,
                Cutoff = 2600f, CutoffEnd = 800f, Q = 2.2f, Steep = true, SweepCurve = 0.7f,
            })
            .Reverb(0.1f, 0.4f, 0.5f)
            .Finish(-14f);
    }

    /// <summary>An arrow strikes: a meaty thud, the shaft's knock and a faint glint of mail.</summary>
    public static SynthClip ArrowHit(int sr, ulong seed)
    {
        // There is no reverb, so the hit stays dry and short: its longest layer, the thud, lasts
        // 0.0008 + 1.4 * 0.17 s, about 0.24 s. The 2900 Hz glint sits at a gain of 0.06 against
        // 0.9 for the thud.
        return new EffectBuilder("bowAttackHit", 0.45f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 130f, FreqEnd = 52f, GlideTime = 0.08f, Gate = 0.001f, Env = Adsr.Perc(0.0008f, 0.17f), Gain = 0.9f, Drive = 0.5f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.09f), Gain = 0.7f, Filter = FilterMode.LowPass, Cutoff = 1100f, CutoffEnd = 300f })
            .Tone(0f, new ToneSpec { Wave = Waveform.Triangle, Freq = 440f, FreqEnd = 390f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.045f), Gain = 0.3f })
            .Tone(0.003f, new ToneSpec { Freq = 2900f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.1f), Gain = 0.06f, ModRatio = 1.41f, ModIndex = 1.6f, ModIndexEnd = 0.3f })
            .Finish(-13f);
    }

    /// <summary>The bowman falls: a body thud, a groan and a mournful falling horn call.</summary>
    public static SynthClip CharacterDie(int sr, ulong seed)
    {
        // The thud and its noise share the 0.32 s start, so the body lands just before the groan's
        // gate closes at 0.35 s and covers its release.
        var fx = new EffectBuilder("characterDie", 3.6f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 190f, FreqEnd = 105f, Gate = 0.35f, Env = new Adsr(0.02f, 0.2f, 0.7f, 0.15f),
                Gain = 0.35f, Formants = new[] { 650f, 1050f, 2500f }, FormantShift = 0.8f, JitterSemis = 0.8f,
            })
            .Tone(0.32f, new ToneSpec { Freq = 95f, FreqEnd = 40f, GlideTime = 0.12f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.4f), Gain = 0.9f, Drive = 0.4f })
            .Noise(0.32f, new NoiseSpec { Color = NoiseColor.Pink, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.25f), Gain = 0.6f, Filter = FilterMode.LowPass, Cutoff = 600f });
        // The horn steps down a D minor triad, A4, F4, D4, then settles on C#4, a semitone under
        // the D that the pad holds, so the call ends unresolved. Notes start 0.3 s apart with a
        // 0.28 s gate, and the horn's 0.14 s release carries each one into the next.
        fx.Note(0.7f, InstrumentKind.Horn, "A4", 0.28f, 0.8f)
            .Note(1.0f, InstrumentKind.Horn, "F4", 0.28f, 0.75f)
            .Note(1.3f, InstrumentKind.Horn, "D4", 0.28f, 0.7f)
            .Note(1.6f, InstrumentKind.Horn, "C#4", 1.1f, 0.75f)
            .Note(1.6f, InstrumentKind.Horn, "A3", 1.1f, 0.6f)
            .Note(1.6f, InstrumentKind.StringsPad, "D3", 1.0f, 0.8f)
            .Note(0.7f, InstrumentKind.Harp, "D3", 0.4f, 0.6f);
        // The pad (1.6 + 1.0 + 0.5) and the harp (0.7 + 0.4 + 2) both end at 3.1 s, leaving half a
        // second of buffer for the reverb tail.
        return fx.Reverb(0.45f, 0.8f, 0.5f).Finish(-15f);
    }

    /// <summary>A war horn calls twice (root, then a fifth up) over two deep drum hits.</summary>
    public static SynthClip NextWave(int sr, ulong seed)
    {
        var fx = new EffectBuilder("nextWave", 3.4f, seed, sr);
        // 220 / 146.8 is about 1.5, the rising fifth. The first call lasts 0.62 s plus a 0.35 s
        // release, so it is still fading when the second enters at 0.72 s.
        WarHorn(fx, 0f, 146.8f, 0.62f);
        WarHorn(fx, 0.72f, 220f, 1.15f);
        // The full-strength hits must keep the start times of the two calls above; the
        // half-strength one falls midway between them. The taiko voice ignores pitch and gate, so
        // only time and velocity shape these notes.
        fx.Note(0f, InstrumentKind.Taiko, "C3", 0.1f, 1f)
            .Note(0.72f, InstrumentKind.Taiko, "C3", 0.1f, 1f)
            .Note(0.36f, InstrumentKind.Taiko, "C3", 0.1f, 0.5f);
        return fx.Reverb(0.5f, 0.85f, 0.45f).Finish(-13f);
    }

    /// <summary>
    /// Layers one horn call from a bright detuned saw, a duller saw an octave below and a thread of
    /// breath noise. All three take their times and pitches from the arguments, so calls at other
    /// pitches keep the same character.
    /// </summary>
    private static void WarHorn(EffectBuilder fx, float at, float freq, float gate)
    {
        fx.Tone(at, new ToneSpec
        {
            Wave = Waveform.Saw, Freq = freq * 0.9f, FreqEnd = freq, GlideTime = 0.09f, GlideCurve = 0.6f, Gate = gate,
            Env = new Adsr(0.09f, 0.3f, 0.85f, 0.35f), Gain = 0.55f, Unison = 3, DetuneCents = 7f,
            Filter = FilterMode.LowPass, Cutoff = 320f, CutoffEnd = 1500f, Q = 1.1f, VibratoHz = 4.6f, VibratoSemis = 0.08f,
            Drive = 0.4f,
        });
        // Starts at 0.45 and ends at 0.5 of freq, the same nine-tenths scoop as the main saw, so
        // the octave holds during the glide: for 146.8 Hz, 66.1 up to 73.4 under 132.1 up to
        // 146.8.
        fx.Tone(at, new ToneSpec
        {
            Wave = Waveform.Saw, Freq = freq * 0.45f, FreqEnd = freq * 0.5f, GlideTime = 0.09f, Gate = gate,
            Env = new Adsr(0.12f, 0.3f, 0.8f, 0.35f), Gain = 0.35f, Filter = FilterMode.LowPass, Cutoff = 400f, Q = 0.8f,
        });
        // The noise band follows the note at six times its frequency, 1320 Hz for the 220 Hz call.
        fx.Noise(at, new NoiseSpec
        {
            Gate = gate, Env = new Adsr(0.05f, 0.2f, 0.3f, 0.2f), Gain = 0.05f, Filter = FilterMode.BandPass,
            Cutoff = freq * 6f, Q = 2f,
        });
    }

    /// <summary>Spell cast: a rising shimmer, a swelling whoosh, glittering bells and a soft magical thump.</summary>
    public static SynthClip UseSkill(int sr, ulong seed)
    {
        // The whoosh peaks at 0.35 s and its gate closes at 0.45, so it hands over to the thump
        // and its noise, which share the 0.5 s start. Shift those two together.
        var fx = new EffectBuilder("useSkill", 2.2f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Freq = 330f, FreqEnd = 1320f, GlideCurve = 1.6f, Gate = 0.55f, Env = new Adsr(0.25f, 0.2f, 0.9f, 0.3f),
                Gain = 0.35f, Unison = 3, DetuneCents = 18f, ModRatio = 2f, ModIndex = 0.5f, ModIndexEnd = 2.5f,
                TremoloHz = 14f, TremoloDepth = 0.4f,
            })
            .Noise(0f, new NoiseSpec
            {
                Gate = 0.45f, Env = new Adsr(0.35f, 0.1f, 0.9f, 0.25f), Gain = 0.35f, Filter = FilterMode.BandPass,
                Cutoff = 500f, CutoffEnd = 5000f, Q = 1.6f, SweepCurve = 1.4f,
            })
            .Tone(0.5f, new ToneSpec { Freq = 110f, FreqEnd = 55f, GlideTime = 0.2f, Gate = 0.001f, Env = Adsr.Perc(0.002f, 0.45f), Gain = 0.7f, Drive = 0.3f })
            .Noise(0.5f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.002f, 0.3f), Gain = 0.3f, Filter = FilterMode.LowPass, Cutoff = 1800f, CutoffEnd = 300f });
        string[] sparkle = { "A5", "C#6", "E6", "A6", "B6", "E7", "C#7", "A6" };
        for (int i = 0; i < sparkle.Length; i++)
        {
            // The random delay of up to 0.02 s is smaller than the 0.06 s step, so the bells sound
            // uneven but never swap order. Velocity cycles through 0.45, 0.5 and 0.55.
            fx.Note(0.18f + i * 0.06f + fx.Rng.Range(0f, 0.02f), InstrumentKind.Bell, sparkle[i], 0.1f, 0.45f + 0.05f * (i % 3));
        }
        // Echo comes after the reverb, so each repeat carries the reverberated sound and not just
        // the dry layers.
        return fx.Reverb(0.45f, 0.8f, 0.35f).Echo(0.16f, 0.3f, 0.25f).Finish(-13f);
    }

    /// <summary>Result window fanfare for a new best score.</summary>
    public static SynthClip BestScore(int sr, ulong seed)
    {
        var fx = new EffectBuilder("bestScore", 3.4f, seed, sr);
        string[] run = { "G4", "C5", "E5" };
        for (int i = 0; i < run.Length; i++)
        {
            // The pickup notes fall at 0, 0.11 and 0.22 s. The G5 below at 0.33 continues that
            // spacing, and the three snare hits use the same times, so a change of tempo has to
            // touch all of them.
            fx.Note(i * 0.11f, InstrumentKind.Horn, run[i], 0.09f, 0.8f);
        }
        // Everything placed at 0.84 s is the arrival on a C major chord, and the two later bells
        // keep the 0.11 s step. The last bell starts at 1.06 and rings about 2.24 s, to 3.30, so
        // the 3.4 s buffer has little to spare.
        fx.Note(0.33f, InstrumentKind.Horn, "G5", 0.22f, 0.85f)
            .Note(0.6f, InstrumentKind.Horn, "E5", 0.1f, 0.75f)
            .Note(0.72f, InstrumentKind.Horn, "G5", 0.1f, 0.8f)
            .Note(0.84f, InstrumentKind.Horn, "C6", 1.0f, 1f)
            .Note(0.84f, InstrumentKind.Horn, "G5", 1.0f, 0.75f)
            .Note(0.84f, InstrumentKind.Horn, "E5", 1.0f, 0.75f)
            .Note(0.84f, InstrumentKind.Horn, "C4", 1.0f, 0.7f)
            .Note(0.84f, InstrumentKind.Taiko, "C3", 0.1f, 0.8f)
            .Note(0.84f, InstrumentKind.Bell, "C7", 0.1f, 0.5f)
            .Note(0.95f, InstrumentKind.Bell, "G6", 0.1f, 0.4f)
            .Note(1.06f, InstrumentKind.Bell, "E7", 0.1f, 0.4f)
            .Note(0f, InstrumentKind.Snare, "C4", 0.1f, 0.5f)
            .Note(0.11f, InstrumentKind.Snare, "C4", 0.1f, 0.45f)
            .Note(0.22f, InstrumentKind.Snare, "C4", 0.1f, 0.5f);
        // A cymbal swell into the final chord.
        fx.Noise(0.84f, new NoiseSpec
        {
            Gate = 0.05f, Env = new Adsr(0.005f, 0.9f, 0.2f, 0.9f), Gain = 0.18f, Filter = FilterMode.HighPass,
            Cutoff = 6000f, Q = 0.8f,
        });
        return fx.Reverb(0.4f, 0.8f, 0.4f).Finish(-14f);
    }

    /// <summary>Coins poured onto the counter, then a bright "ka-ching" dyad.</summary>
    public static SynthClip Purchase(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ui_purchase", 1.6f, seed, sr);
        for (int i = 0; i < 9; i++)
        {
            // The up to 0.02 s of scatter stays under the 0.035 s step, which keeps the nine coins
            // in order. Arguments are evaluated left to right, so time, pitch and gain are drawn
            // in that sequence; swapping the draws changes the clip.
            fx.Coin(i * 0.035f + fx.Rng.Range(0f, 0.02f), fx.Rng.Range(1900f, 2900f), 0.35f + fx.Rng.Range(0f, 0.2f));
        }
        // The last coin starts between 0.28 and 0.30 s, so the thump at 0.28 and the bell fifth
        // (E6, B6) at 0.3 close the pour without a gap.
        fx.Note(0.3f, InstrumentKind.Bell, "E6", 0.1f, 0.8f)
            .Note(0.3f, InstrumentKind.Bell, "B6", 0.1f, 0.6f)
            .Noise(0.28f, new NoiseSpec { Color = NoiseColor.Pink, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.08f), Gain = 0.3f, Filter = FilterMode.LowPass, Cutoff = 700f });
        return fx.Reverb(0.2f, 0.5f, 0.5f).Finish(-14f);
    }

    /// <summary>Weapon upgrade: a quick harp-and-bell run up into a held horn chord.</summary>
    public static SynthClip Upgrade(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ui_upgrade", 2.6f, seed, sr);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++)
        {
            // Harp and bell share one start time so they fuse into a single plucked chime, with
            // the bell at less than half the velocity. The fifth note falls at 0.24 s.
            fx.Note(i * 0.06f, InstrumentKind.Harp, run[i], 0.1f, 0.8f);
            fx.Note(i * 0.06f, InstrumentKind.Bell, run[i], 0.1f, 0.35f);
        }
        // The C major chord enters 0.08 s after the last run note. Under the run, the shimmer
        // climbs two octaves (523 to 2093 Hz) and its gate closes at 0.3 s, just before the horns.
        fx.Note(0.32f, InstrumentKind.Horn, "C4", 0.6f, 0.8f)
            .Note(0.32f, InstrumentKind.Horn, "E4", 0.6f, 0.75f)
            .Note(0.32f, InstrumentKind.Horn, "G4", 0.6f, 0.75f)
            .Note(0.32f, InstrumentKind.Horn, "C5", 0.6f, 0.85f)
            .Note(0.32f, InstrumentKind.Bell, "G6", 0.1f, 0.5f)
            .Tone(0f, new ToneSpec
            {
                Freq = 523f, FreqEnd = 2093f, Gate = 0.3f, Env = new Adsr(0.2f, 0.1f, 0.8f, 0.2f), Gain = 0.12f,
                Unison = 3, DetuneCents = 15f, TremoloHz = 18f, TremoloDepth = 0.5f,
            });
        return fx.Reverb(0.4f, 0.75f, 0.4f).Finish(-14f);
    }

    /// <summary>Skill unlock: a lock's two clicks, then a rising magical chime over a swell.</summary>
    public static SynthClip UnlockSkill(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ui_unLockSkill", 2.4f, seed, sr);
        // A click's longest layer lasts about 0.07 s, so the first has died away when the second,
        // softer one starts.
        LockClick(fx, 0f, 1f);
        LockClick(fx, 0.07f, 0.8f);
        string[] run = { "D5", "E5", "A5", "B5", "D6", "E6", "A6" };
        for (int i = 0; i < run.Length; i++)
        {
            // Velocity climbs from 0.5 to 0.74 across the seven notes, and the last one starts at
            // 0.46 s.
            fx.Note(0.16f + i * 0.05f, InstrumentKind.Bell, run[i], 0.1f, 0.5f + 0.04f * i);
        }
        // This tone and the next form a fifth (293.7 and 440 Hz) with the same start, gate and
        // envelope, so they swell as one. Both reach full level at 0.14 + 0.3 = 0.44 s, right
        // under the last chime.
        fx.Tone(0.14f, new ToneSpec
        {
            Freq = 293.7f, Gate = 0.5f, Env = new Adsr(0.3f, 0.2f, 0.8f, 0.5f), Gain = 0.18f, Unison = 3, DetuneCents = 10f,
            ModRatio = 2f, ModIndex = 0.3f, ModIndexEnd = 1.8f,
        });
        fx.Tone(0.14f, new ToneSpec
        {
            Freq = 440f, Gate = 0.5f, Env = new Adsr(0.3f, 0.2f, 0.8f, 0.5f), Gain = 0.12f, Unison = 2, DetuneCents = 10f,
        });
        return fx.Reverb(0.45f, 0.8f, 0.35f).Finish(-14f);
    }

    /// <summary>
    /// Here v scales the gains only, so a softer click keeps the same length and colour.
    /// </summary>
    private static void LockClick(EffectBuilder fx, float at, float v)
    {
        fx.Noise(at, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0003f, 0.015f), Gain = 0.6f * v, Filter = FilterMode.BandPass, Cutoff = 4200f, Q = 2f })
            .Tone(at, new ToneSpec { Freq = 3100f, Gate = 0.001f, Env = Adsr.Perc(0.0003f, 0.05f), Gain = 0.12f * v, ModRatio = 1.7f, ModIndex = 1.2f })
            .Tone(at, new ToneSpec { Wave = Waveform.Triangle, Freq = 800f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.03f), Gain = 0.25f * v });
    }

    /// <summary>Leaving the title: a whoosh carrying a harp glissando up to a soft bell.</summary>
    public static SynthClip TitleToMain(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ui_titleToMain", 2.4f, seed, sr)
            .Noise(0f, new NoiseSpec
            {
                Gate = 0.25f, Env = new Adsr(0.18f, 0.1f, 0.8f, 0.3f), Gain = 0.3f, Filter = FilterMode.BandPass,
                Cutoff = 400f, CutoffEnd = 3500f, Q = 1.5f,
            });
        string[] gliss = { "D4", "E4", "F#4", "A4", "B4", "D5", "E5", "F#5", "A5", "D6" };
        for (int i = 0; i < gliss.Length; i++)
        {
            // Each harp note rings for about two seconds past its 0.05 s gate, so the ten notes
            // pile into one wash. Velocity grows from 0.55 to 0.82 as the run climbs.
            fx.Note(i * 0.035f, InstrumentKind.Harp, gliss[i], 0.05f, 0.55f + 0.03f * i);
        }
        // The bell repeats the D6 on which the run ended at 0.315 s and adds the A6 a fifth above,
        // so the landing note has to change with the end of the glissando.
        fx.Note(0.38f, InstrumentKind.Bell, "D6", 0.1f, 0.6f)
            .Note(0.38f, InstrumentKind.Bell, "A6", 0.1f, 0.4f);
        return fx.Reverb(0.4f, 0.75f, 0.4f).Finish(-15f);
    }

    /// <summary>Resume countdown: a wooden tock with a small bell over it.</summary>
    public static SynthClip ResumeCountdown(int sr, ulong seed)
    {
        // The bell layer starts 5 ms late, letting the wooden attack come through first, and lasts
        // about 0.49 s, so it ends within the 0.6 s buffer.
        return new EffectBuilder("ui_resumeCountdown", 0.6f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 980f, FreqEnd = 900f, GlideTime = 0.02f, Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.06f), Gain = 0.5f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0003f, 0.01f), Gain = 0.45f, Filter = FilterMode.BandPass, Cutoff = 2600f, Q = 1.5f })
            .Tone(0.005f, new ToneSpec { Freq = 1318.5f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.35f), Gain = 0.18f, ModRatio = 3.5f, ModIndex = 1.2f, ModIndexEnd = 0.1f })
            .Reverb(0.15f, 0.4f, 0.5f)
            .Finish(-16f);
    }
}
