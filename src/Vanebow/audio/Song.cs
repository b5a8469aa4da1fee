using System.Runtime.CompilerServices;

namespace Vanebow.Audio;

/// <summary>
/// A looping piece: tracks laid on a circular stereo buffer, so every ring and the reverb tail
/// that runs past the end continues at the start and the loop has no seam.
/// </summary>
public sealed class Song
{
    private readonly List<Track> _tracks = new();

    public Song(string name, float bpm, int beats)
    {
        Name = name;
        Bpm = bpm;
        Beats = beats;
    }

    public string Name { get; }
    public float Bpm { get; }
    public int Beats { get; }
    public float ReverbWet { get; init; } = 0.35f;
    public float RoomSize { get; init; } = 0.75f;
    public float Damping { get; init; } = 0.5f;
    public float TargetRmsDb { get; init; } = -17f;
    public float SecondsPerBeat => 60f / Bpm;
    /// <summary>Longer than any reverb tail (the densest room falls 60 dB in about 3 s).</summary>
    public const float WarmUpSeconds = 6f;

    public Song Add(Track track)
    {
        _tracks.Add(track);
        return this;
    }

    public SynthClip Render(int sampleRate, ulong seed)
    {
        int frames = (int)MathF.Round(Beats * SecondsPerBeat * sampleRate);
        var mix = new float[frames * 2];
        var send = new float[frames];
        // Each track draws from its own stream, so the tracks render side by side (a loop is most of the
        // sound set's making) and one track's notes never shift another's humanising.
        var lines = new float[_tracks.Count][];
        Parallel.For(0, _tracks.Count, t =>
            lines[t] = RenderTrack(_tracks[t], frames, sampleRate, new SynthRandom(seed ^ ((ulong)(t + 1) * 0xD1B54A32D192ED03UL))));
        for (int t = 0; t < _tracks.Count; t++)
        {
            Track track = _tracks[t];
            float[] line = lines[t];
            // Constant-power pan.
            float angle = (Math.Clamp(track.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * track.Gain * 1.414f;
            float gr = MathF.Sin(angle) * track.Gain * 1.414f;
            float gs = track.Gain * track.ReverbSend;
            for (int i = 0; i < frames; i++)
            {
                float x = line[i];
                mix[2 * i] += x * gl;
                mix[2 * i + 1] += x * gr;
                send[i] += x * gs;
            }
        }
        // The room is first filled by the last seconds of the loop, so the tail of the end is already
        // sounding at the start and the seam is inaudible.
        var room = new Reverb(sampleRate, RoomSize, Damping);
        int warm = Math.Min(frames, (int)(WarmUpSeconds * sampleRate));
        for (int i = frames - warm; i < frames; i++)
        {
            room.Process(send[i], out _, out _);
        }
        for (int i = 0; i < frames; i++)
        {
            room.Process(send[i], out float l, out float r);
            mix[2 * i] += l * ReverbWet;
            mix[2 * i + 1] += r * ReverbWet;
        }
        RemoveOffset(mix);
        Dsp.Level(mix, TargetRmsDb);
        // The loop is circular, but a downbeat hit right on the first sample turns the restart into a click
        // on players that do not crossfade; starting a few milliseconds early puts the seam in a ringing tail.
        return new SynthClip(Name, Rotate(mix, (int)(SeamLeadSeconds * sampleRate)), sampleRate, 2);
    }

    /// <summary>One track's notes laid on the circular loop, mono.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderTrack(Track track, int frames, int sampleRate, SynthRandom rng)
    {
        var line = new float[frames];
        // Repeated notes are rendered once and mixed as copies; drums keep a few takes so the hits do not
        // sound stamped.
        var cache = new Dictionary<(int midi, int gate, int velocity, int take), float[]>();
        int maxLen = (int)((Instruments.MaxTail + 0.1f) * sampleRate);
        bool drum = Instruments.IsPercussion(track.Instrument);
        int patternSteps = Math.Max(1, track.Pattern.Steps);
        int songSteps = Beats * track.StepsPerBeat;
        float stepSeconds = SecondsPerBeat / track.StepsPerBeat;
        for (int baseStep = 0; baseStep < songSteps; baseStep += patternSteps)
        {
            foreach (var note in track.Pattern.Notes)
            {
                int step = baseStep + note.Step;
                if (step >= songSteps)
                {
                    continue;
                }
                float t = step * stepSeconds + rng.Bipolar() * track.Humanize;
                float level = 1f + 0.06f * rng.Bipolar();
                int take = drum ? (int)(rng.Value() * 3f) : 0;
                int gateSamples = (int)(note.Steps * stepSeconds * track.Legato * sampleRate);
                var key = (note.Midi + track.Transpose, gateSamples, (int)MathF.Round(note.Velocity * 100f), take);
                if (!cache.TryGetValue(key, out var rendered))
                {
                    var scratch = new float[gateSamples + maxLen];
                    Instruments.Render(track.Instrument, scratch, 0, sampleRate, key.Item1, gateSamples / (float)sampleRate,
                        note.Velocity, rng, wrap: false);
                    int used = scratch.Length;
                    while (used > 0 && scratch[used - 1] == 0f)
                    {
                        used--;
                    }
                    rendered = scratch.AsSpan(0, used).ToArray();
                    cache[key] = rendered;
                }
                int offset = (int)MathF.Round(t * sampleRate);
                offset = ((offset % frames) + frames) % frames;
                for (int i = 0; i < rendered.Length; i++)
                {
                    int j = offset + i;
                    while (j >= frames)
                    {
                        j -= frames;
                    }
                    line[j] += rendered[i] * level;
                }
            }
        }
        return line;
    }

    private const float SeamLeadSeconds = 0.012f;

    private static float[] Rotate(float[] stereo, int leadFrames)
    {
        int frames = stereo.Length / 2;
        if (frames == 0) return stereo;
        leadFrames %= frames;
        var rotated = new float[stereo.Length];
        for (int i = 0; i < frames; i++)
        {
            int src = (i - leadFrames + frames) % frames;
            rotated[2 * i] = stereo[2 * src];
            rotated[2 * i + 1] = stereo[2 * src + 1];
        }
        return rotated;
    }

    private static void RemoveOffset(float[] stereo)
    {
        double l = 0, r = 0;
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            l += stereo[2 * i];
            r += stereo[2 * i + 1];
        }
        float ml = (float)(l / Math.Max(1, frames));
        float mr = (float)(r / Math.Max(1, frames));
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] -= ml;
            stereo[2 * i + 1] -= mr;
        }
    }
}
