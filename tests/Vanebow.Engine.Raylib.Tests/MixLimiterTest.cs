namespace Vanebow.Engine.Raylib.Tests;

/// <summary>The last stage of the mix: a pile of loud cues never passes the ceiling, a quiet mix is untouched.</summary>
public sealed class MixLimiterTest
{
    private static float[] Tone(int frames, float amplitude, int phase = 0)
    {
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            float v = amplitude * MathF.Sin((f + phase) * 0.05f);
            s[2 * f] = v;
            s[2 * f + 1] = -v;
        }
        return s;
    }

    [Fact]
    public void A_quiet_mix_passes_unchanged()
    {
        var limiter = new MixLimiter();
        float[] block = Tone(512, 0.6f);
        float[] before = (float[])block.Clone();
        limiter.Process(block, 2);
        Assert.Equal(before, block);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(12f)]
    public void A_mix_past_full_scale_stays_under_the_ceiling_and_recovers_afterwards(float amplitude)
    {
        var limiter = new MixLimiter();
        for (int b = 0; b < 20; b++)
        {
            float[] loud = Tone(441, amplitude, b * 441);
            limiter.Process(loud, 2);
            Assert.All(loud, v => Assert.True(MathF.Abs(v) <= MixLimiter.Ceiling, $"{v} passed the ceiling"));
        }
        float ducked = limiter.Gain;
        Assert.True(ducked < 1f);
        // Two seconds of quiet music afterwards: the gain climbs back and the music is never pushed past the ceiling.
        for (int b = 0; b < 200; b++)
        {
            float[] quiet = Tone(441, 0.5f, b * 441);
            limiter.Process(quiet, 2);
            Assert.All(quiet, v => Assert.True(MathF.Abs(v) <= 0.5f + 1e-6f));
        }
        Assert.True(limiter.Gain > ducked);
        Assert.Equal(1f, limiter.Gain);
    }
}
