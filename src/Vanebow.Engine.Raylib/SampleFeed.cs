namespace Vanebow.Engine.Raylib;

/// <summary>Copies the next stretch of a clip into a stream chunk.</summary>
internal static class SampleFeed
{
    /// <summary>
    /// Fills <paramref name="chunk"/> with interleaved frames from <paramref name="samples"/> starting at frame
    /// <paramref name="cursor"/>, wrapping to the start when <paramref name="loop"/> is set and padding with
    /// silence when the clip runs out. Returns the number of clip frames copied (0 once a one-shot is over).
    /// </summary>
    public static int Fill(float[] samples, int channels, ref int cursor, bool loop, float[] chunk)
    {
        int frames = samples.Length / channels;
        int want = chunk.Length / channels;
        int filled = 0;
        while (filled < want && frames > 0)
        {
            if (cursor >= frames)
            {
                if (!loop) break;
                cursor = 0;
            }
            int n = Math.Min(want - filled, frames - cursor);
            Array.Copy(samples, cursor * channels, chunk, filled * channels, n * channels);
            filled += n;
            cursor += n;
        }
        if (filled < want) Array.Clear(chunk, filled * channels, (want - filled) * channels);
        return filled;
    }
}
