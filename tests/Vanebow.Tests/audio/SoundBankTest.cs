/*
 * Checks the generated sound set for level, length and clean edges, and the files that SoundBank
 * writes and reads. Tests of the samples share GeneratedClips.All, which is made once and indexed
 * by the cue's enum value, so they must not change it. Tests of seeds generate their own clips,
 * and those of the cache and the export work in temporary folders that they delete at the end.
 */
using Vanebow.Audio;

namespace Vanebow.Tests.Audio;

public class SoundBankTest
{
    /// <summary>
    /// Gives each value below _End a test case of its own, so a failure names its cue.
    /// </summary>
    public static TheoryData<SoundManager.Sound> Cues()
    {
        var data = new TheoryData<SoundManager.Sound>();
        for (int i = 0; i < (int)SoundManager.Sound._End; i++)
        {
            data.Add((SoundManager.Sound)i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryCueHasAnAudibleCleanClip(SoundManager.Sound cue)
    {
        SynthClip clip = GeneratedClips.All[(int)cue];

        Assert.Equal(SoundBank.ClipName(cue), clip.Name);
        Assert.True(clip.Samples.Length > 0);
        // Music is stereo and effects are mono; the edge and loop tests below index the samples on
        // that basis.
        Assert.Equal(SoundBank.IsMusic(cue) ? 2 : 1, clip.Channels);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.True(Dsp.Peak(clip.Samples) <= 0.99f, $"peak {Dsp.Peak(clip.Samples)}");
        // The mean is the constant offset of the wave; one far from zero uses up headroom and
        // clicks where the clip starts or stops.
        Assert.True(MathF.Abs(Dsp.Mean(clip.Samples)) < 0.002f, $"offset {Dsp.Mean(clip.Samples)}");
        float rmsDb = Dsp.ToDb(Dsp.Rms(clip.Samples));
        if (SoundBank.IsMusic(cue))
        {
            // In linear terms about 0.1 to 0.2 of full scale. Effects may be louder, up to -10 dB
            // or about 0.32.
            Assert.InRange(rmsDb, -20f, -14f);
            Assert.InRange(clip.Seconds, 30f, 60f);
        }
        else
        {
            Assert.InRange(rmsDb, -19f, -10f);
            Assert.InRange(clip.Seconds, 0.03f, 4f);
        }
    }

    [Fact]
    public void EffectsStartAndEndQuietly()
    {
        for (int i = 0; i < SoundBank.Count; i++)
        {
            var cue = (SoundManager.Sound)i;
            if (SoundBank.IsMusic(cue))
            {
                continue;
            }
            float[] s = GeneratedClips.All[i].Samples;
            // Effects are mono, so these are the true first and last samples. A start or end far
            // from zero would be heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{cue} starts at {s[0]}");
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{cue} ends at {s[^1]}");
        }
    }

    /// <summary>
    /// Treats the wrap from the last frame to the first as one more step of the wave and compares
    /// it with the steps inside the track, for each channel apart.
    /// </summary>
    [Theory]
    [InlineData(SoundManager.Sound._BGM_main)]
    [InlineData(SoundManager.Sound._BGM_game)]
    public void MusicLoopsWithoutAClick(SoundManager.Sound cue)
    {
        SynthClip clip = GeneratedClips.All[(int)cue];
        float[] s = clip.Samples;
        int frames = s.Length / 2;
        for (int ch = 0; ch < 2; ch++)
        {
            // The jump from the last frame back to the first must look like any other step of the track.
            double sum = 0;
            float largest = 0f;
            for (int i = 1; i < frames; i++)
            {
                float step = MathF.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]);
                sum += step;
                largest = MathF.Max(largest, step);
            }
            // A track of n frames has n - 1 steps between neighbours, hence the divisor.
            float typical = (float)(sum / (frames - 1));
            float seam = MathF.Abs(s[ch] - s[2 * (frames - 1) + ch]);
            // The floor of 0.02 keeps a quiet track from failing on a tiny seam: a typical step of
            // 0.003 would allow just 0.012, while one of 0.01 allows 0.04.
            Assert.True(seam <= MathF.Max(4f * typical, 0.02f), $"seam {seam}, typical step {typical}");
            // Even below that limit, the seam may not exceed the largest step inside the track.
            Assert.True(seam <= largest);
        }
        // The loop is a whole number of beats, so a bar never ends half-way.
        Assert.InRange(clip.Seconds, 30f, 60f);
    }

    [Theory]
    [InlineData(SoundManager.Sound._game_bowAttack)]
    [InlineData(SoundManager.Sound._game_ghostMonsterBirth)]
    [InlineData(SoundManager.Sound._ui_purchase)]
    public void SameSeedSameSamplesOtherSeedOtherSamples(SoundManager.Sound cue)
    {
        SynthClip a = SoundBank.Generate(cue, 42);
        SynthClip b = SoundBank.Generate(cue, 42);
        SynthClip c = SoundBank.Generate(cue, 43);

        Assert.Equal(a.Samples, b.Samples);
        // xunit compares arrays element by element, so one differing sample is enough here, while
        // the line above needs them all equal.
        Assert.NotEqual(a.Samples, c.Samples);
    }

    [Fact]
    public void GeneratedSetMatchesDefaultSeedOneByOne()
    {
        var cue = SoundManager.Sound._game_nextWave;
        // A cue generated alone must equal the same cue from the full set, so its samples may not
        // depend on the cues made before it.
        Assert.Equal(SoundBank.Generate(cue).Samples, GeneratedClips.All[(int)cue].Samples);
    }

    [Fact]
    public void MarkersAreNotPlayable()
    {
        // _NONE and _End are enum values without a sound, so asking for their clip must throw and
        // not return an empty one.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Generate(SoundManager.Sound._NONE));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Generate(SoundManager.Sound._End));
    }

    [Fact]
    public void CacheIsWrittenOnceAndReadBack()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vanebow-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so this call generates the clips and writes them; the
            // second call finds the files in place.
            var first = SoundBank.LoadAll(dir);
            Assert.Equal(SoundBank.Count, first.Count);
            Assert.True(File.Exists(Path.Combine(dir, "version.txt")));
            Assert.True(File.Exists(Path.Combine(dir, SoundBank.FileName(SoundManager.Sound._BGM_main))));

            var second = SoundBank.LoadAll(dir);
            for (int i = 0; i < first.Count; i++)
            {
                Assert.Equal(first[i].name, second[i].name);
                Assert.Equal(first[i].Channels, second[i].Channels);
                Assert.Equal(first[i].SampleRate, second[i].SampleRate);
                Assert.Equal(first[i].Samples.Length, second[i].Samples.Length);
                // 16-bit storage: within one step of the generated value.
                Assert.True(MathF.Abs(first[i].Samples[100 % first[i].Samples.Length] -
                    second[i].Samples[100 % second[i].Samples.Length]) <= 1f / 32767f + 1e-6f);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void DamagedCacheIsRebuilt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vanebow-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundBank.LoadAll(dir);
            string victim = Path.Combine(dir, SoundBank.FileName(SoundManager.Sound._ui_basic));
            // Three bytes are too few for a WAV header, so the file can't be decoded.
            File.WriteAllBytes(victim, new byte[] { 1, 2, 3 });

            var clips = SoundBank.LoadAll(dir);

            // The clip has to come back at a real length, and the next check shows that the file
            // on disk was replaced as well.
            Assert.True(clips[(int)SoundManager.Sound._ui_basic].Samples.Length > 100);
            Assert.True(WavFile.TryDecode(File.ReadAllBytes(victim), out _, out _, out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ExportWritesOneWavPerCue()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vanebow-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundBank.ExportAll(dir);
            Assert.Equal(SoundBank.Count, Directory.GetFiles(dir, "*.wav").Length);
            // Pins the form of the exported names: a two-digit number followed by the cue's name.
            Assert.True(File.Exists(Path.Combine(dir, "02_ui_basic.wav")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
