/*
 * Checks how SampleFeed.Fill copies interleaved samples into a chunk, looping or one-shot. The
 * cursor, passed by ref, carries the position from call to call. The return value counts clip
 * frames, not floats, and silence fills the rest.
 */
namespace Vanebow.Engine.Raylib.Tests;

public class SampleFeedTest
{
    private static float[] Ramp(int frames, int channels)
    {
        var s = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            // Frame 3 in stereo becomes 3, 3.5, so a value tells its frame and channel.
            for (int c = 0; c < channels; c++) s[f * channels + c] = f + c * 0.5f;
        }
        return s;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALoopWrapsWithoutDroppingOrRepeatingAFrame(int channels)
    {
        float[] clip = Ramp(10, channels);
        var chunk = new float[4 * channels];
        int cursor = 0;
        var heard = new List<float>();

        // Since 4 does not divide 10, wraps fall inside a chunk: the third call yields 8, 9, 0, 1.
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(4, SampleFeed.Fill(clip, channels, ref cursor, loop: true, chunk));
            for (int f = 0; f < 4; f++) heard.Add(chunk[f * channels]);
            if (channels == 2) Assert.Equal(chunk[0] + 0.5f, chunk[1]);
        }

        for (int i = 0; i < heard.Count; i++) Assert.Equal(i % 10, heard[i]);
    }

    [Fact]
    public void AOneShotEndsWithSilenceAndThenReportsNothingLeft()
    {
        float[] clip = Ramp(6, 1);
        var chunk = new float[4];
        int cursor = 0;

        Assert.Equal(4, SampleFeed.Fill(clip, 1, ref cursor, loop: false, chunk));
        Assert.Equal(2, SampleFeed.Fill(clip, 1, ref cursor, loop: false, chunk));
        // The tail still held 2, 3 from the first call, so Fill must write the zeros.
        Assert.Equal(new float[] { 4, 5, 0, 0 }, chunk);
        Assert.Equal(0, SampleFeed.Fill(clip, 1, ref cursor, loop: false, chunk));
        Assert.Equal(new float[4], chunk);
    }

    [Fact]
    public void AClipShorterThanAChunkRepeatsWithinOneChunkWhenLooping()
    {
        float[] clip = Ramp(3, 1);
        var chunk = new float[8];
        int cursor = 0;

        SampleFeed.Fill(clip, 1, ref cursor, loop: true, chunk);

        Assert.Equal(new float[] { 0, 1, 2, 0, 1, 2, 0, 1 }, chunk);
        // Two passes of 3 plus 2 frames leave the cursor at 2.
        Assert.Equal(2, cursor);
    }

    [Fact]
    public void AnEmptyClipGivesSilenceEvenWhenLooping()
    {
        // Nonzero filler, as a new array would pass for silence without any write.
        var chunk = new float[] { 9, 9, 9, 9 };
        int cursor = 0;

        Assert.Equal(0, SampleFeed.Fill(Array.Empty<float>(), 1, ref cursor, loop: true, chunk));
        Assert.Equal(new float[4], chunk);
    }
}
