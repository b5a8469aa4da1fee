/*
 * Builds monster sound effects by stacking tone, noise, crackle, coin and bell layers on a new
 * EffectBuilder for each call. A method places its layers by start time in seconds, adds echo
 * where it wants one, then reverb, and ends with Finish, which takes a loudness target in RMS
 * decibels and hands back the SynthClip. Layer calls change the builder in place, so loops and
 * helpers can drop the returned value and go on using the same one. DemonProjectileHit and
 * GhostDieExplosionAttack share their blast through ExplosionLayers. Nothing is kept between calls
 * except the formant tables.
 */
namespace Vanebow.Audio;

/// <summary>
/// Monster voices by family: demons growl low and burn, ghosts wail and shimmer, the gold-carrying
/// bonus imp squeaks and jingles.
/// </summary>
internal static class MonsterSounds
{
    /// <summary>
    /// Formant frequencies in Hz, lower than DemonRoar at each position; only DemonBirth uses them.
    /// </summary>
    private static readonly float[] DemonThroat = { 380f, 850f, 2000f };
    /// <summary>
    /// Shared by DemonDash, DemonDie and DemonAttack, so an edit here recolours all three voices.
    /// The first two also set their own FormantShift, while DemonAttack leaves it at the default.
    /// </summary>
    private static readonly float[] DemonRoar = { 600f, 1150f, 2400f };
    /// <summary>
    /// Two resonances where the other tables have three; GhostBirth pairs them with a FormantQ of
    /// 5.
    /// </summary>
    private static readonly float[] GhostOo = { 420f, 850f };
    /// <summary>
    /// Shared by GhostDie and GhostAttack, so retuning one through this table also changes the
    /// other.
    /// </summary>
    private static readonly float[] GhostShriek = { 1100f, 2600f, 3600f };

    /// <summary>
    /// The rumble and the hiss start at once and the voice enters 0.12 s later, so the growl seems
    /// to grow out of the noise. The band-pass sweep (350 to 1300 Hz) and the saw (52 to 78 Hz)
    /// both climb, which makes the whole sound rise.
    /// </summary>
    public static SynthClip DemonBirth(int sr, ulong seed)
    {
        return new EffectBuilder("demonMonsterBirth", 1.8f, seed, sr)
            .Noise(0f, new NoiseSpec { Color = NoiseColor.Brown, Gate = 0.6f, Env = new Adsr(0.1f, 0.3f, 0.7f, 0.4f), Gain = 0.6f, Filter = FilterMode.LowPass, Cutoff = 220f })
            .Noise(0f, new NoiseSpec { Gate = 0.35f, Env = new Adsr(0.15f, 0.2f, 0.5f, 0.3f), Gain = 0.25f, Filter = FilterMode.BandPass, Cutoff = 350f, CutoffEnd = 1300f, Q = 1.2f })
            .Crackle(0.05f, 0.8f, 120f, 0.5f, 2400f, 2f)
            .Tone(0.12f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 52f, FreqEnd = 78f, GlideCurve = 0.7f, Gate = 0.7f, Env = new Adsr(0.15f, 0.3f, 0.85f, 0.35f),
                Gain = 0.6f, JitterSemis = 1.5f, JitterHz = 18f, Formants = DemonThroat, FormantShift = 1.2f,
                TremoloHz = 27f, TremoloDepth = 0.5f, Drive = 1.5f,
            })
            .Reverb(0.25f, 0.6f, 0.6f)
            .Finish(-13f);
    }

    /// <summary>
    /// A short burst of noise leads into the growl at 0.06 s, and the footfalls are added in a loop
    /// afterwards. The chain is kept in a variable because the loop has to run before the reverb
    /// and Finish.
    /// </summary>
    public static SynthClip DemonDash(int sr, ulong seed)
    {
        var fx = new EffectBuilder("demonMonsterDash", 1.0f, seed, sr)
            .Noise(0f, new NoiseSpec { Gate = 0.05f, Env = new Adsr(0.01f, 0.1f, 0.4f, 0.08f), Gain = 0.4f, Filter = FilterMode.BandPass, Cutoff = 1400f, Q = 1.2f })
            .Tone(0.06f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 95f, FreqEnd = 135f, GlideCurve = 0.5f, Gate = 0.32f, Env = new Adsr(0.03f, 0.2f, 0.8f, 0.15f),
                Gain = 0.6f, JitterSemis = 2f, JitterHz = 25f, Formants = DemonRoar, FormantShift = 0.9f,
                TremoloHz = 34f, TremoloDepth = 0.6f, Drive = 2f,
            });
        // Three thumps 0.16 s apart, at 0.10, 0.26 and 0.42 s, with gains of 0.60, 0.48 and 0.36
        // so they seem to move away. The gain step allows at most five thumps before it reaches
        // zero.
        for (int i = 0; i < 3; i++)
        {
            fx.Tone(0.1f + i * 0.16f, new ToneSpec { Freq = 75f, FreqEnd = 40f, GlideTime = 0.06f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.1f), Gain = 0.6f - 0.12f * i });
        }
        return fx.Reverb(0.15f, 0.5f, 0.6f).Finish(-13f);
    }

    /// <summary>
    /// Two stages: the roar slides from 125 down to 42 Hz, then the body lands at 0.85 s, just
    /// before the roar's gate closes at 0.9 s. The low tone and the pink noise must keep the same
    /// start time to be heard as one impact; the hiss and crackle follow 0.05 s later as embers.
    /// Move all four together if the roar's length changes.
    /// </summary>
    public static SynthClip DemonDie(int sr, ulong seed)
    {
        return new EffectBuilder("demonMonsterDie", 2.2f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 125f, FreqEnd = 42f, GlideCurve = 0.7f, Gate = 0.9f, Env = new Adsr(0.02f, 0.4f, 0.75f, 0.35f),
                Gain = 0.6f, JitterSemis = 2f, JitterHz = 20f, Formants = DemonRoar, FormantShift = 0.55f,
                TremoloHz = 9f, TremoloDepth = 0.45f, Drive = 1.6f,
            })
            .Tone(0.85f, new ToneSpec { Freq = 80f, FreqEnd = 38f, GlideTime = 0.1f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.35f), Gain = 0.7f, Drive = 0.4f })
            .Noise(0.85f, new NoiseSpec { Color = NoiseColor.Pink, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.25f), Gain = 0.45f, Filter = FilterMode.LowPass, Cutoff = 700f })
            .Noise(0.9f, new NoiseSpec { Gate = 0.1f, Env = new Adsr(0.01f, 0.5f, 0.2f, 0.4f), Gain = 0.15f, Filter = FilterMode.HighPass, Cutoff = 3500f })
            .Crackle(0.9f, 0.9f, 90f, 0.4f, 2800f, 2f, 2f)
            .Reverb(0.25f, 0.65f, 0.6f)
            .Finish(-13f);
    }

    /// <summary>
    /// Growl, swing and blow in sequence: the swing's noise starts at 0.04 s and its gate closes at
    /// 0.11 s, then the thud and its noise land together at 0.14 s. Keep those last two aligned,
    /// and after the swing, or the blow loses its wind-up.
    /// </summary>
    public static SynthClip DemonAttack(int sr, ulong seed)
    {
        return new EffectBuilder("demonMonsterAttack", 0.8f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 150f, FreqEnd = 100f, Gate = 0.15f, Env = new Adsr(0.01f, 0.1f, 0.7f, 0.1f),
                Gain = 0.5f, JitterSemis = 1.5f, JitterHz = 25f, Formants = DemonRoar, TremoloHz = 30f, TremoloDepth = 0.5f, Drive = 1.8f,
            })
            .Noise(0.04f, new NoiseSpec { Gate = 0.07f, Env = new Adsr(0.03f, 0.05f, 0.8f, 0.08f), Gain = 0.6f, Filter = FilterMode.BandPass, Cutoff = 900f, CutoffEnd = 3800f, Q = 1.8f, Steep = true })
            .Tone(0.14f, new ToneSpec { Freq = 120f, FreqEnd = 50f, GlideTime = 0.06f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.15f), Gain = 0.8f, Drive = 0.5f })
            .Noise(0.14f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.08f), Gain = 0.5f, Filter = FilterMode.LowPass, Cutoff = 1500f })
            .Reverb(0.12f, 0.4f, 0.6f)
            .Finish(-13f);
    }

    /// <summary>
    /// The tone falls from 120 to 60 Hz while the band-pass noise opens from 300 to 1600 Hz, so the
    /// launch has weight and still seems to rush outward. A SweepCurve of 0.6 puts most of that
    /// opening early in the sound.
    /// </summary>
    public static SynthClip DemonProjectileAttack(int sr, ulong seed)
    {
        return new EffectBuilder("demonMonsterProjectileAttack", 1.1f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 120f, FreqEnd = 60f, GlideTime = 0.15f, Gate = 0.001f, Env = Adsr.Perc(0.002f, 0.3f), Gain = 0.55f, Drive = 0.4f })
            .Noise(0f, new NoiseSpec { Gate = 0.18f, Env = new Adsr(0.02f, 0.1f, 0.8f, 0.35f), Gain = 0.55f, Filter = FilterMode.BandPass, Cutoff = 300f, CutoffEnd = 1600f, Q = 1.3f, SweepCurve = 0.6f })
            .Noise(0f, new NoiseSpec { Color = NoiseColor.Brown, Gate = 0.2f, Env = new Adsr(0.01f, 0.2f, 0.5f, 0.3f), Gain = 0.5f, Filter = FilterMode.LowPass, Cutoff = 500f })
            .Crackle(0.02f, 0.6f, 180f, 0.45f, 2600f, 2f, 1.5f)
            .Reverb(0.15f, 0.5f, 0.6f)
            .Finish(-13f);
    }

    /// <summary>
    /// A small pop, with no deep boom: the tone stops at 110 Hz and the hiss sweeps upward from
    /// 4000 to 7000 Hz, which keeps it apart from the heavier DemonProjectileHit.
    /// </summary>
    public static SynthClip DemonProjectileDestroy(int sr, ulong seed)
    {
        return new EffectBuilder("demonMonsterProjectileDestroy", 0.8f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 320f, FreqEnd = 110f, GlideTime = 0.07f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.09f), Gain = 0.6f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.05f), Gain = 0.7f, Filter = FilterMode.LowPass, Cutoff = 2500f })
            .Noise(0.01f, new NoiseSpec { Gate = 0.02f, Env = new Adsr(0.005f, 0.35f, 0f, 0.05f), Gain = 0.3f, Filter = FilterMode.HighPass, Cutoff = 4000f, CutoffEnd = 7000f })
            .Crackle(0.01f, 0.45f, 220f, 0.45f, 3200f, 2f, 2f)
            .Reverb(0.12f, 0.4f, 0.6f)
            .Finish(-14f);
    }

    /// <summary>
    /// The blast at three quarters of full size: its boom glides for 0.3 s and its crackle runs for
    /// 0.9 s.
    /// </summary>
    public static SynthClip DemonProjectileHit(int sr, ulong seed)
    {
        return Explosion("demonMonsterProjectileHit", sr, seed, 0.75f, -12f);
    }

    /// <summary>
    /// The second tone runs about 1.41 times above the first (452 against 320 Hz, 740 against 520
    /// Hz), close to a tritone, which gives the uneasy sound. The vibrato rates of 6 and 7.1 Hz
    /// differ so that the two voices drift against each other; equal rates would fuse them. Retune
    /// both ends of both glides together to keep the interval.
    /// </summary>
    public static SynthClip GhostBirth(int sr, ulong seed)
    {
        return new EffectBuilder("ghostMonsterBirth", 2.4f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Triangle, Freq = 320f, FreqEnd = 520f, GlideCurve = 0.8f, Gate = 0.9f, Env = new Adsr(0.3f, 0.3f, 0.8f, 0.45f),
                Gain = 0.5f, VibratoHz = 6f, VibratoSemis = 0.5f, Formants = GhostOo, FormantQ = 5f, FormantShift = 1.3f,
            })
            .Tone(0.1f, new ToneSpec
            {
                Freq = 452f, FreqEnd = 740f, GlideCurve = 0.8f, Gate = 0.8f, Env = new Adsr(0.35f, 0.3f, 0.7f, 0.45f),
                Gain = 0.22f, VibratoHz = 7.1f, VibratoSemis = 0.6f,
            })
            .Noise(0f, new NoiseSpec { Gate = 0.7f, Env = new Adsr(0.4f, 0.2f, 0.7f, 0.4f), Gain = 0.12f, Filter = FilterMode.BandPass, Cutoff = 1200f, CutoffEnd = 2600f, Q = 2f })
            .Echo(0.17f, 0.35f, 0.35f)
            .Reverb(0.55f, 0.85f, 0.3f)
            .Finish(-14f);
    }

    /// <summary>
    /// The shriek and the breath fall together, the tone from 1250 to 280 Hz and the noise band
    /// from 3000 to 600 Hz, the reverse of the rising GhostBirth.
    /// </summary>
    public static SynthClip GhostDie(int sr, ulong seed)
    {
        return new EffectBuilder("ghostMonsterDie", 2.4f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Saw, Freq = 1250f, FreqEnd = 280f, GlideCurve = 0.8f, Gate = 0.6f, Env = new Adsr(0.01f, 0.3f, 0.75f, 0.5f),
                Gain = 0.4f, JitterSemis = 0.5f, VibratoHz = 9f, VibratoSemis = 0.8f, Formants = GhostShriek, FormantShift = 0.45f,
            })
            .Noise(0.1f, new NoiseSpec { Gate = 0.4f, Env = new Adsr(0.05f, 0.4f, 0.5f, 0.6f), Gain = 0.18f, Filter = FilterMode.BandPass, Cutoff = 3000f, CutoffEnd = 600f, Q = 1.5f })
            .Echo(0.19f, 0.35f, 0.3f)
            .Reverb(0.55f, 0.85f, 0.3f)
            .Finish(-14f);
    }

    /// <summary>
    /// Voice and noise both rise, and Steep runs the noise filter twice, so the narrow sweep from
    /// 1800 to 5200 Hz stands out as a whistle from the square wave under it.
    /// </summary>
    public static SynthClip GhostAttack(int sr, ulong seed)
    {
        return new EffectBuilder("ghostMonsterAttack", 1.0f, seed, sr)
            .Tone(0f, new ToneSpec
            {
                Wave = Waveform.Square, PulseWidth = 0.3f, Freq = 680f, FreqEnd = 940f, Gate = 0.22f, Env = new Adsr(0.02f, 0.1f, 0.7f, 0.15f),
                Gain = 0.35f, JitterSemis = 1f, JitterHz = 30f, Formants = GhostShriek, VibratoHz = 11f, VibratoSemis = 0.7f,
            })
            .Noise(0.02f, new NoiseSpec { Gate = 0.12f, Env = new Adsr(0.05f, 0.1f, 0.8f, 0.1f), Gain = 0.45f, Filter = FilterMode.BandPass, Cutoff = 1800f, CutoffEnd = 5200f, Q = 2f, Steep = true })
            .Reverb(0.4f, 0.7f, 0.3f)
            .Finish(-14f);
    }

    /// <summary>
    /// Lays a falling wail over the shared blast; both start at 0 so they are heard as one event.
    /// </summary>
    public static SynthClip GhostDieExplosionAttack(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ghostMonsterDieExplosionAttack", 3.0f, seed, sr);
        // A size of 1.1 stretches the blast: the boom glides for 0.44 s and the crackle ends at
        // 0.05 + 1.32 = 1.37 s.
        ExplosionLayers(fx, 0f, 1.1f);
        // ModIndexEnd of 0 lets the metallic overtones fade out as the pitch drops, and the two
        // unison copies, 20 cents apart, beat slowly against each other.
        fx.Tone(0f, new ToneSpec
        {
            Freq = 880f, FreqEnd = 180f, GlideCurve = 0.6f, Gate = 0.6f, Env = new Adsr(0.005f, 0.4f, 0.6f, 0.6f),
            Gain = 0.25f, ModRatio = 1.5f, ModIndex = 4f, ModIndexEnd = 0f, Unison = 2, DetuneCents = 20f,
        });
        return fx.Reverb(0.45f, 0.9f, 0.35f).Finish(-12f);
    }

    /// <summary>
    /// Has its own shorter layers and does not call ExplosionLayers, so changes to the shared blast
    /// do not reach it. The 1500 Hz tone is kept at a gain of 0.08 to leave only a trace of ghostly
    /// shimmer above the thud.
    /// </summary>
    public static SynthClip GhostDieExplosionHit(int sr, ulong seed)
    {
        return new EffectBuilder("ghostMonsterDieExplosionHit", 0.9f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 105f, FreqEnd = 45f, GlideTime = 0.1f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.3f), Gain = 0.8f, Drive = 0.6f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.3f), Gain = 0.6f, Filter = FilterMode.LowPass, Cutoff = 2600f, CutoffEnd = 450f })
            .Crackle(0f, 0.4f, 200f, 0.4f, 4000f, 2f, 2f)
            .Tone(0f, new ToneSpec { Freq = 1500f, FreqEnd = 600f, Gate = 0.1f, Env = Adsr.Perc(0.001f, 0.2f), Gain = 0.08f, ModRatio = 1.5f, ModIndex = 3f, ModIndexEnd = 0f })
            .Reverb(0.2f, 0.6f, 0.5f)
            .Finish(-13f);
    }

    /// <summary>
    /// Five overlapping zaps make a volley, each with a noise swish at the same start time.
    /// </summary>
    public static SynthClip GhostDieProjectileAttack(int sr, ulong seed)
    {
        var fx = new EffectBuilder("ghostMonsterDieProjectileAttack", 1.4f, seed, sr);
        for (int i = 0; i < 5; i++)
        {
            // Starts run 0, 0.045, 0.09, 0.135 and 0.18 s. Each zap lasts longer than this gap, so
            // they blur into one spray.
            float at = i * 0.045f;
            // Start pitches step down from 1500 to 1140 Hz. The end pitch is a fixed share of the
            // start (1500 to 525, 1140 to 399), so each zap falls by the same musical interval.
            float f = 1500f - i * 90f;
            fx.Tone(at, new ToneSpec
            {
                Freq = f, FreqEnd = f * 0.35f, Gate = 0.12f, Env = Adsr.Perc(0.002f, 0.16f), Gain = 0.3f,
                ModRatio = 2f, ModIndex = 1.5f, ModIndexEnd = 0.2f,
            });
            fx.Noise(at, new NoiseSpec { Gate = 0.04f, Env = new Adsr(0.01f, 0.08f, 0.3f, 0.08f), Gain = 0.22f, Filter = FilterMode.BandPass, Cutoff = 3500f, CutoffEnd = 1200f, Q = 2f });
        }
        return fx.Echo(0.12f, 0.3f, 0.3f).Reverb(0.45f, 0.8f, 0.3f).Finish(-14f);
    }

    /// <summary>
    /// Modulation ratios of 1.41 and 2.5 are not whole numbers, so the overtones do not line up
    /// with the pitch and the hit sounds glassy. The 140 Hz tone adds a little body beneath.
    /// </summary>
    public static SynthClip GhostDieProjectileHit(int sr, ulong seed)
    {
        return new EffectBuilder("ghostMonsterDieProjectileHit", 0.7f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 950f, FreqEnd = 220f, GlideTime = 0.12f, Gate = 0.05f, Env = Adsr.Perc(0.001f, 0.15f), Gain = 0.4f, ModRatio = 1.41f, ModIndex = 5f, ModIndexEnd = 0.5f })
            .Tone(0f, new ToneSpec { Freq = 140f, FreqEnd = 60f, GlideTime = 0.06f, Gate = 0.001f, Env = Adsr.Perc(0.001f, 0.12f), Gain = 0.3f })
            .Tone(0.01f, new ToneSpec { Freq = 620f, FreqEnd = 300f, Gate = 0.12f, Env = new Adsr(0.005f, 0.1f, 0.5f, 0.15f), Gain = 0.25f, ModRatio = 2.5f, ModIndex = 3f, ModIndexEnd = 0.5f, VibratoHz = 18f, VibratoSemis = 1f })
            .Crackle(0f, 0.25f, 300f, 0.4f, 5000f, 2f, 2f)
            .Reverb(0.3f, 0.6f, 0.4f)
            .Finish(-14f);
    }

    /// <summary>
    /// A rising pop, then coins at 0.1 and 0.2 s around a squeak at 0.16 s, and a bell at 0.26 s.
    /// The staggered starts keep the small bright sounds from masking one another.
    /// </summary>
    public static SynthClip BonusBirth(int sr, ulong seed)
    {
        return new EffectBuilder("bonusMonsterBirth", 1.3f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 480f, FreqEnd = 1450f, GlideTime = 0.08f, GlideCurve = 0.7f, Gate = 0.06f, Env = new Adsr(0.005f, 0.1f, 0.6f, 0.06f), Gain = 0.5f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.03f), Gain = 0.4f, Filter = FilterMode.BandPass, Cutoff = 1800f, Q = 1f })
            .Tone(0.16f, new ToneSpec { Freq = 1600f, FreqEnd = 2000f, Gate = 0.05f, Env = new Adsr(0.005f, 0.05f, 0.7f, 0.04f), Gain = 0.3f, VibratoHz = 25f, VibratoSemis = 1f })
            .Coin(0.1f, 2600f, 0.45f)
            .Coin(0.2f, 3150f, 0.4f)
            .Note(0.26f, InstrumentKind.Bell, "E7", 0.1f, 0.35f)
            .Reverb(0.25f, 0.6f, 0.4f)
            .Finish(-14f);
    }

    /// <summary>
    /// Three separate loops lay squeaks, pattering feet and loose coins over the same stretch of
    /// time; each has its own spacing, so they do not fall into one rhythm.
    /// </summary>
    public static SynthClip BonusDash(int sr, ulong seed)
    {
        var fx = new EffectBuilder("bonusMonsterDash", 0.9f, seed, sr);
        for (int i = 0; i < 3; i++)
        {
            // Squeaks start at 1150, 1300 and 1450 Hz, and each ends 1.35 times higher.
            float f = 1150f + 150f * i;
            fx.Tone(i * 0.085f, new ToneSpec { Freq = f, FreqEnd = f * 1.35f, Gate = 0.04f, Env = new Adsr(0.004f, 0.04f, 0.6f, 0.03f), Gain = 0.35f, VibratoHz = 30f, VibratoSemis = 0.8f });
        }
        for (int i = 0; i < 10; i++)
        {
            // i % 3 cycles the cutoff through 2400, 2700 and 3000 Hz so that the ten steps do not
            // sound like one repeated click.
            fx.Noise(i * 0.035f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.02f), Gain = 0.35f, Filter = FilterMode.BandPass, Cutoff = 2400f + 300f * (i % 3), Q = 1.5f });
        }
        for (int i = 0; i < 4; i++)
        {
            // The random delay of up to 0.02 s is smaller than the 0.09 s spacing, so coins stay
            // in order. Each pass draws twice from the builder's generator, time first and then
            // pitch; an added draw shifts the values of later ones.
            fx.Coin(0.02f + i * 0.09f + fx.Rng.Range(0f, 0.02f), fx.Rng.Range(2400f, 3300f), 0.18f);
        }
        return fx.Reverb(0.15f, 0.5f, 0.5f).Finish(-15f);
    }

    /// <summary>
    /// A squeal and a pop, then a spill of coins with a short bell run over it as the reward.
    /// </summary>
    public static SynthClip BonusDie(int sr, ulong seed)
    {
        var fx = new EffectBuilder("bonusMonsterDie", 2.0f, seed, sr)
            .Tone(0f, new ToneSpec { Freq = 900f, FreqEnd = 220f, GlideTime = 0.08f, Gate = 0.02f, Env = Adsr.Perc(0.001f, 0.1f), Gain = 0.5f })
            .Noise(0f, new NoiseSpec { Gate = 0.001f, Env = Adsr.Perc(0.0005f, 0.05f), Gain = 0.6f, Filter = FilterMode.LowPass, Cutoff = 3000f });
        // Running start time of the next coin; it has to accumulate because each gap includes a
        // random part.
        float t = 0.06f;
        for (int i = 0; i < 14; i++)
        {
            // Gain falls from 0.40 on the first coin to 0.14 on the fourteenth. It would reach
            // zero at i = 20, so a longer spill needs a smaller step.
            fx.Coin(t, fx.Rng.Range(2000f, 3400f), 0.4f - i * 0.02f);
            // Gaps widen as the spill slows: 0.03 to 0.05 s after the first coin, 0.102 to 0.122 s
            // before the last. The last coin therefore starts between about 0.92 and 1.18 s.
            t += 0.03f + i * 0.006f + fx.Rng.Range(0f, 0.02f);
        }
        string[] run = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < run.Length; i++)
        {
            // Bells at 0.12, 0.19, 0.26 and 0.33 s climb a C major chord while the coins are still
            // dense.
            fx.Note(0.12f + i * 0.07f, InstrumentKind.Bell, run[i], 0.1f, 0.45f);
        }
        return fx.Reverb(0.25f, 0.6f, 0.4f).Finish(-14f);
    }

    /// <summary>A fiery blast with a low boom, a falling rush and a crackling tail.</summary>
    private static SynthClip Explosion(string name, int sr, ulong seed, float size, float rmsDb)
    {
        // This 2.4 is fixed and does not follow size.
        var fx = new EffectBuilder(name, 2.4f, seed, sr);
        ExplosionLayers(fx, 0f, size);
        return fx.Reverb(0.3f, 0.75f, 0.5f).Finish(rmsDb);
    }

    /// <summary>
    /// Adds the blast to the caller's builder and leaves reverb and Finish to the caller, so more
    /// layers can still be added. Size stretches only the glide, the decays and the crackle's
    /// length; pitches, cutoffs and gains stay the same, so a larger blast is longer and not louder
    /// in its layers.
    /// </summary>
    private static void ExplosionLayers(EffectBuilder fx, float at, float size)
    {
        fx.Tone(at, new ToneSpec { Freq = 75f, FreqEnd = 32f, GlideTime = 0.4f * size, Gate = 0.001f, Env = Adsr.Perc(0.002f, 0.8f * size), Gain = 0.9f, Drive = 0.9f })
            .Noise(at, new NoiseSpec { Gate = 0.02f, Env = new Adsr(0.002f, 0.9f * size, 0f, 0.05f), Gain = 0.9f, Filter = FilterMode.LowPass, Cutoff = 4500f, CutoffEnd = 250f, Q = 0.8f, SweepCurve = 0.5f })
            .Noise(at, new NoiseSpec { Color = NoiseColor.Brown, Gate = 0.1f, Env = new Adsr(0.005f, 1.1f * size, 0f, 0.1f), Gain = 0.7f, Filter = FilterMode.LowPass, Cutoff = 400f })
            .Crackle(at + 0.05f, 1.2f * size, 110f, 0.5f, 2200f, 1.5f, 2f);
    }
}
