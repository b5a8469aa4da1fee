/*
 * Exercises WAV encoding and decoding on byte arrays in memory. One test reads the header fields
 * straight from their byte offsets, so it does not lean on the decoder to confirm the encoder. The
 * others encode first, then decode the result or a damaged copy of it.
 */
using System.Buffers.Binary;
using System.Text;
using Vanebow.Audio;

namespace Vanebow.Tests.Audio;

public class WavFileTest
{
    [Theory]
    [InlineData(44100, 1, 10)]
    [InlineData(22050, 2, 8)]
    public void HeaderDescribesSixteenBitPcm(int rate, int channels, int samples)
    {
        byte[] b = WavFile.Encode(new float[samples], rate, channels);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own tag and size field: ten mono samples make 64 bytes, and
        // the field says 56.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        // The sample count covers both channels together, so the stereo row's 8 values take 16
        // bytes, not 32.
        Assert.Equal(samples * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(44 + samples * 2, b.Length);
    }

    [Fact]
    public void SamplesRoundTripAndOutOfRangeValuesAreClamped()
    {
        float[] input = { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f };
        byte[] b = WavFile.Encode(input, 8000, 1);

        Assert.True(WavFile.TryDecode(b, out float[] output, out int rate, out int channels));
        Assert.Equal(8000, rate);
        Assert.Equal(1, channels);
        float[] expected = { 0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f };
        for (int i = 0; i < expected.Length; i++)
        {
            // Three decimals absorb the loss from storing a float in 16 bits, where one step is
            // about 0.00003.
            Assert.Equal(expected[i], output[i], 3);
        }
        // Index 5 holds 2f, at byte 54; it must saturate at the top of the 16-bit range, not wrap
        // to a negative value.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 5 * 2)));
    }

    [Fact]
    public void DamagedFilesAreRejected()
    {
        byte[] good = WavFile.Encode(new float[] { 0.1f, 0.2f }, 8000, 1);

        Assert.False(WavFile.TryDecode(Array.Empty<byte>(), out _, out _, out _));
        Assert.False(WavFile.TryDecode(good.AsSpan(0, 30), out _, out _, out _));
        byte[] wrongTag = (byte[])good.Clone();
        wrongTag[0] = (byte)'X';
        Assert.False(WavFile.TryDecode(wrongTag, out _, out _, out _));
        byte[] lyingSize = (byte[])good.Clone();
        // The data size now claims a million bytes while four follow, so decoding has to check it
        // against the buffer.
        BinaryPrimitives.WriteInt32LittleEndian(lyingSize.AsSpan(40), 1_000_000);
        Assert.False(WavFile.TryDecode(lyingSize, out _, out _, out _));
    }
}
