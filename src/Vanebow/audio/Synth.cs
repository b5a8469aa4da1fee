/*
 * Renders tones, noise and plucked strings into mono sample buffers and adds echoes to a finished
 * one. Tone and Noise work in short blocks: slow controls such as envelope, pitch and cutoff are
 * worked out once per block, then an inner loop makes the samples and hands them to Add, which
 * alone decides what happens outside the buffer. Pluck runs its delay line sample by sample.
 * Nothing is kept between calls; randomness comes from the caller's generator, so the order and
 * number of draws are part of the result. Echo reads the whole buffer, so it belongs after the
 * sounds it should repeat.
 */
using System.Runtime.CompilerServices;

namespace Vanebow.Audio;

/// <summary>
/// The generators. Each adds (never overwrites) its output into a mono buffer starting at a
/// sample offset; writes past the end are dropped unless <c>wrap</c> is set, which folds them
/// onto the start (used by loops, so note tails cross the seam).
/// </summary>
public static class Synth
{
    /// <summary>
    /// At 44.1 kHz a block lasts about 0.36 ms. Changing it alters the sound as well as the cost,
    /// because the pitch jitter in Tone moves a fixed fraction per block.
    /// </summary>
    private const int Block = 16;

    /// <summary>
    /// The chain per sample is summed voices, filter, formants, drive, then envelope, tremolo and
    /// gain. Drive sits before the envelope, so a note keeps the same amount of distortion while it
    /// fades.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] dst, int offset, int sampleRate, ToneSpec s, SynthRandom rng, bool wrap = false)
    {
        int n = (int)(s.Length * sampleRate);
        // The upper limit matches the eight-element stack spans below; raise them together.
        int voices = Math.Clamp(s.Unison, 1, 8);
        Span<double> phase = stackalloc double[8];
        Span<double> modPhase = stackalloc double[8];
        Span<float> detune = stackalloc float[8];
        Span<double> dts = stackalloc double[8];
        double invRate = 1.0 / sampleRate;
        for (int v = 0; v < voices; v++)
        {
            // One draw per voice, so a different unison count shifts every later draw from the
            // same generator.
            phase[v] = rng.Value();
            modPhase[v] = 0;
            // Voices spread evenly from -DetuneCents to +DetuneCents: three voices at 10 cents get
            // -10, 0 and +10. A single voice is handled apart because voices - 1 would divide by
            // zero.
            detune[v] = voices == 1 ? 1f : MathF.Pow(2f, s.DetuneCents * (2f * v / (voices - 1) - 1f) / 1200f);
        }
        var env = s.Env;
        float gate = s.Gate;
        float length = s.Length;
        // An end frequency of zero or less means no glide; the ratio then becomes 1 and the power
        // call per block is skipped.
        float fEnd = s.FreqEnd > 0 ? s.FreqEnd : s.Freq;
        float glide = s.GlideTime > 0 ? s.GlideTime : env.IsPercussive ? length : gate;
        float ratio = fEnd / s.Freq;
        float cutEnd = s.CutoffEnd > 0 ? s.CutoffEnd : s.Cutoff;
        // Zero is a valid end depth (modulation fading out), so only a negative value means the
        // index stays constant.
        float modEnd = s.ModIndexEnd >= 0 ? s.ModIndexEnd : s.ModIndex;
        float invModTime = 1f / MathF.Max(1e-4f, env.IsPercussive ? length : gate);
        bool fm = s.ModRatio > 0f;
        var wave = s.Wave;
        float pw = s.PulseWidth;
        var filterMode = s.Filter;
        var filter = Biquad.Create(filterMode, sampleRate, s.Cutoff, s.Q);
        float[]? formants = s.Formants;
        int nf = formants?.Length ?? 0;
        Span<Biquad> fbank = stackalloc Biquad[Math.Max(1, nf)];
        for (int k = 0; k < nf; k++)
        {
            fbank[k] = Biquad.Create(FilterMode.BandPass, sampleRate, formants![k], s.FormantQ);
        }
        float drive = s.Drive;
        // Scales the driven signal so that an input of 1 still comes out as 1. With drive 1,
        // FastTanh(2) is about 0.984 and the factor about 1.016.
        float driveNorm = drive > 0f ? 1f / FastTanh(1f + drive) : 1f;
        float jitter = 0f, jitterTarget = 0f;
        float jitterStep = 1f / MathF.Max(1f, s.JitterHz);
        float nextJitter = 0f;
        float dtSec = 1f / sampleRate;
        // Detuned voices with random phases add up in power, not amplitude, so four voices are
        // scaled by 0.5 rather than 0.25.
        float voiceGain = 1f / MathF.Sqrt(voices);
        float gain = s.Gain;
        float envPrev = env.Level(0f, gate);
        for (int start = 0; start < n; start += Block)
        {
            int end = Math.Min(n, start + Block);
            float t = start * dtSec;
            float tEnd = end * dtSec;
            float envNext = env.Level(tEnd, gate);
            // Stops early once the release has died away. The gate test is needed because an
            // envelope may also be silent at its very start.
            if (envPrev <= 0f && envNext <= 0f && t > gate)
            {
                break;
            }
            // Pitch, modulation depth, filter and tremolo move at block rate; only the waves run per sample.
            float tm = (t + tEnd) * 0.5f;
            float g = Math.Clamp(tm / glide, 0f, 1f);
            if (s.GlideCurve != 1f)
            {
                g = MathF.Pow(g, s.GlideCurve);
            }
            // Interpolates by ratio, so equal times cover equal musical intervals: 440 to 880 Hz
            // passes 622 Hz at the midpoint, not 660.
            float freq = ratio == 1f ? s.Freq : s.Freq * MathF.Pow(ratio, g);
            if (s.VibratoSemis > 0f)
            {
                // Vibrato fades in over the first 0.15 s like a player's would.
                float depth = s.VibratoSemis * MathF.Min(1f, tm / 0.15f);
                freq *= MathF.Pow(2f, depth * MathF.Sin(MathF.Tau * s.VibratoHz * tm) / 12f);
            }
            if (s.JitterSemis > 0f)
            {
                // A new random target is drawn at most once per block, the first one in the first
                // block.
                if (tm >= nextJitter)
                {
                    jitterTarget = rng.Bipolar() * s.JitterSemis;
                    nextJitter += jitterStep;
                }
                // Eases towards the target instead of jumping: at a JitterHz of 12 each block
                // covers 3% of the remaining distance, and faster jitter follows proportionally
                // quicker.
                jitter += (jitterTarget - jitter) * 0.03f * (s.JitterHz / 12f);
                freq *= MathF.Pow(2f, jitter / 12f);
            }
            float index = fm ? s.ModIndex + (modEnd - s.ModIndex) * Math.Clamp(tm * invModTime, 0f, 1f) : 0f;
            if (filterMode != FilterMode.None && s.CutoffEnd > 0)
            {
                filter.Set(filterMode, sampleRate, s.Cutoff * MathF.Pow(cutEnd / s.Cutoff, Math.Clamp(tm / length, 0f, 1f)), s.Q);
            }
            if (nf > 0 && s.FormantShift != 1f)
            {
                // One factor moves all formants together, reaching FormantShift at the end of the
                // note; 0.5 ends an octave lower and stands at 0.707 halfway.
                float shift = MathF.Pow(s.FormantShift, Math.Clamp(tm / length, 0f, 1f));
                for (int k = 0; k < nf; k++)
                {
                    fbank[k].Set(FilterMode.BandPass, sampleRate, formants![k] * shift, s.FormantQ);
                }
            }
            // Tremolo only lowers the level: a depth of 0.4 swings the gain between 0.6 and 1.
            float trem = s.TremoloDepth > 0f
                ? 1f - s.TremoloDepth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * s.TremoloHz * tm))
                : 1f;
            // Ramps the envelope linearly across the block to avoid audible steps. Dividing by the
            // real count matters because the last block may be short: 40 samples make blocks of
            // 16, 16 and 8.
            float envStep = (envNext - envPrev) / (end - start);
            float e = envPrev;
            for (int v = 0; v < voices; v++)
            {
                dts[v] = freq * detune[v] * invRate;
            }
            for (int i = start; i < end; i++)
            {
                float sum = 0f;
                for (int v = 0; v < voices; v++)
                {
                    double dt = dts[v];
                    double ph = phase[v];
                    if (fm)
                    {
                        double mp = modPhase[v];
                        // The index is a phase shift in radians; dividing by Tau below turns it
                        // into cycles, the unit of the carrier phase.
                        double mod = MathF.Sin((float)(mp * Math.Tau)) * index;
                        mp += dt * s.ModRatio;
                        // Floor is used because a large ModRatio can advance the modulator by more
                        // than one cycle per sample.
                        modPhase[v] = mp - Math.Floor(mp);
                        double pm = ph + mod / Math.Tau;
                        // Brings the shifted phase back into the 0..1 range the oscillator
                        // expects, negative values included: -0.25 becomes 0.75.
                        pm -= Math.Floor(pm);
                        sum += Oscillator.Sample(wave, pm, dt, pw);
                    }
                    else
                    {
                        sum += Oscillator.Sample(wave, ph, dt, pw);
                    }
                    ph += dt;
                    // One subtraction is enough as long as the frequency stays below the sample
                    // rate.
                    if (ph >= 1.0)
                    {
                        ph -= 1.0;
                    }
                    phase[v] = ph;
                }
                float x = sum * voiceGain;
                if (filterMode != FilterMode.None)
                {
                    x = filter.Process(x);
                }
                if (nf > 0)
                {
                    float fs = 0f;
                    for (int k = 0; k < nf; k++)
                    {
                        // Later formants weigh less (1, 0.67, 0.5 and so on), so their order in
                        // the array affects the timbre.
                        fs += fbank[k].Process(x) / (1 + k * 0.5f);
                    }
                    x = x * 0.15f + fs * 1.6f;
                }
                if (drive > 0f)
                {
                    x = FastTanh(x * (1f + drive)) * driveNorm;
                }
                Add(dst, offset + i, x * e * trem * gain, wrap);
                e += envStep;
            }
            envPrev = envNext;
        }
    }

    /// <summary>Rational tanh, within 2% and much cheaper than the library call.</summary>
    public static float FastTanh(float x)
    {
        // The rational curve reaches exactly 1 at x = 3, where it is also flat, so the clamp joins
        // without a step. Beyond that the formula would grow past 1.
        if (x > 3f)
        {
            return 1f;
        }
        if (x < -3f)
        {
            return -1f;
        }
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>
    /// Uses the same block scheme as Tone, with random samples in place of oscillators and an
    /// optional cutoff sweep.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] dst, int offset, int sampleRate, NoiseSpec s, SynthRandom rng, bool wrap = false)
    {
        int n = (int)(s.Length * sampleRate);
        var mode = s.Filter;
        var f1 = Biquad.Create(mode, sampleRate, s.Cutoff, s.Q);
        // Biquad is a value type, so this copy has its own state. Running both in series doubles
        // the filter's slope when Steep is set.
        var f2 = f1;
        bool steep = s.Steep;
        float cutEnd = s.CutoffEnd > 0 ? s.CutoffEnd : s.Cutoff;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        float dtSec = 1f / sampleRate;
        var env = s.Env;
        float gate = s.Gate;
        float length = s.Length;
        float gain = s.Gain;
        var color = s.Color;
        float envPrev = env.Level(0f, gate);
        for (int start = 0; start < n; start += Block)
        {
            int end = Math.Min(n, start + Block);
            float t = start * dtSec;
            float tEnd = end * dtSec;
            float envNext = env.Level(tEnd, gate);
            if (envPrev <= 0f && envNext <= 0f && t > gate)
            {
                break;
            }
            float tm = (t + tEnd) * 0.5f;
            if (mode != FilterMode.None && s.CutoffEnd > 0)
            {
                float p = Math.Clamp(tm / length, 0f, 1f);
                if (s.SweepCurve != 1f)
                {
                    p = MathF.Pow(p, s.SweepCurve);
                }
                // The cutoff also moves by ratio: 4000 to 1000 Hz passes 2000 Hz when p is 0.5.
                float c = s.Cutoff * MathF.Pow(cutEnd / s.Cutoff, p);
                f1.Set(mode, sampleRate, c, s.Q);
                f2.Set(mode, sampleRate, c, s.Q);
            }
            float trem = s.TremoloDepth > 0f
                ? 1f - s.TremoloDepth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * s.TremoloHz * tm))
                : 1f;
            float envStep = (envNext - envPrev) / (end - start);
            float e = envPrev;
            for (int i = start; i < end; i++)
            {
                // Exactly one draw per sample whatever the colour, so switching colour or filter
                // leaves later draws unchanged.
                float w = rng.Bipolar();
                float x;
                switch (color)
                {
                    case NoiseColor.Pink:
                        // Paul Kellet's economical pink filter.
                        b0 = 0.99765f * b0 + w * 0.0990460f;
                        b1 = 0.96300f * b1 + w * 0.2965164f;
                        b2 = 0.57000f * b2 + w * 1.0526913f;
                        x = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                        break;
                    case NoiseColor.Brown:
                        // A leaky running sum: the division pulls it back towards zero, and for w
                        // within -1..1 it cannot leave that range.
                        brown = (brown + 0.02f * w) / 1.02f;
                        x = brown * 3.5f;
                        break;
                    default:
                        x = w;
                        break;
                }
                if (mode != FilterMode.None)
                {
                    x = f1.Process(x);
                    if (steep)
                    {
                        x = f2.Process(x);
                    }
                }
                Add(dst, offset + i, x * e * trem * gain, wrap);
                e += envStep;
            }
            envPrev = envNext;
        }
    }

    /// <summary>
    /// Karplus-Strong plucked string: a noise burst circulating in a tuned, damped delay line.
    /// </summary>
    /// <param name="brightness">0..1; more high partials at the pluck.</param>
    /// <param name="decay">Seconds until the string has faded by about 60 dB.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] dst, int offset, int sampleRate, float freq, float duration, float brightness,
        float decay, float gain, SynthRandom rng, bool wrap = false)
    {
        float period = sampleRate / freq;
        // At least two samples, which also keeps the upper bound of the size clamp below from
        // falling under its lower bound.
        int len = Math.Max(2, (int)period + 2);
        var line = new float[len];
        // The excitation: noise, low-passed according to brightness, like a plectrum versus a finger.
        float lp = 0f;
        // Smoothing factor from 0.15 (dull) to 1, where the noise passes unfiltered.
        float a = 0.15f + 0.85f * Math.Clamp(brightness, 0f, 1f);
        for (int i = 0; i < len; i++)
        {
            lp += a * (rng.Bipolar() - lp);
            line[i] = lp;
        }
        // Remove the burst's own offset so the string rings around zero.
        float mean = 0f;
        for (int i = 0; i < len; i++)
        {
            mean += line[i];
        }
        mean /= len;
        for (int i = 0; i < len; i++)
        {
            line[i] -= mean;
        }
        // Gain per trip round the loop. The string makes decay * freq trips, and together they
        // must give 0.001 (-60 dB): 2 s at 100 Hz is 200 trips of about 0.966 each.
        float feedback = MathF.Pow(10f, -3f / (MathF.Max(0.01f, decay) * freq));
        int n = (int)(duration * sampleRate);
        // Loop delay = buffer + half a sample (the average) + the all-pass's fraction, which keeps high notes in tune.
        float total = period - 0.5f;
        // Splits the delay into whole samples and a fraction: a period of 100 gives 99.5, so size
        // 99, fraction 0.5 and a coefficient c of 1/3.
        int size = (int)total;
        float frac = total - size;
        // A tiny fraction would push c close to 1, where the all-pass rings. Borrowing a whole
        // sample avoids that: 100.05 becomes 99 + 1.05, with c about -0.024.
        if (frac < 0.1f && size > 2)
        {
            size--;
            frac += 1f;
        }
        size = Math.Clamp(size, 2, len);
        float c = (1f - frac) / (1f + frac);
        int idx = 0;
        float prev = 0f, apX = 0f, apY = 0f;
        // Over the last 4 ms the gain ramps down, so a string still ringing when duration ends
        // does not click.
        float fade = 0.004f * sampleRate;
        float rise = 0.002f * sampleRate;
        for (int i = 0; i < n; i++)
        {
            float y = line[idx];
            // Averaging neighbours is the string's damping: it weakens high partials most, so the
            // tone mellows as it rings.
            float avg = 0.5f * (y + prev);
            prev = y;
            // The all-pass changes only the delay, not the level, of what passes through.
            float ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            // The slot just read is refilled and comes round again after size samples, which sets
            // the pitch.
            line[idx] = ap * feedback;
            if (++idx >= size)
            {
                idx = 0;
            }
            // A 2 ms rise keeps the pluck crisp without the click of a full-scale first sample.
            float env = i > n - fade ? (n - i) / fade : i < rise ? i / rise : 1f;
            Add(dst, offset + i, y * gain * env, wrap);
        }
    }

    /// <summary>Feedback echo added in place (buffer must have room for the repeats).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buffer, int sampleRate, float delaySeconds, float feedback, float mix)
    {
        // At least one sample, so the delay line is never empty.
        int d = Math.Max(1, (int)(delaySeconds * sampleRate));
        var line = new float[d];
        int idx = 0;
        float lp = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float delayed = line[idx];
            // Each repeat a little darker, as in a stone hall.
            lp += 0.5f * (delayed - lp);
            // Must run before the echo is added to the buffer, or the mixed output would feed back
            // too. With feedback 0.5 and mix 0.4 the repeats start near 0.4, 0.2 and 0.1 before
            // darkening; feedback needs to stay below 1 for them to die out.
            line[idx] = buffer[i] + lp * feedback;
            buffer[i] += lp * mix;
            if (++idx >= d)
            {
                idx = 0;
            }
        }
    }

    private static void Add(float[] dst, int index, float value, bool wrap)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison covers
        // both ends.
        if ((uint)index < (uint)dst.Length)
        {
            dst[index] += value;
        }
        else if (wrap && dst.Length > 0)
        {
            // The remainder handles an index several lengths out (250 in a buffer of 100 lands on
            // 50) but keeps the sign, so -5 needs the length added to reach 95.
            index %= dst.Length;
            if (index < 0)
            {
                index += dst.Length;
            }
            dst[index] += value;
        }
    }
}
