/*
 * Converts between interleaved float samples and the bytes of a 16-bit WAVE file. Encode lays down
 * a fixed 44-byte header followed by the samples, and Write puts that result on disk. TryDecode
 * does not assume that fixed layout: it walks the chunks in file order, needs a valid format chunk
 * before the data chunk, and stops at the first data chunk it can use.
 */
using System.Buffers.Binary;

namespace Vanebow.Audio;

/// <summary>16-bit PCM RIFF/WAVE reading and writing.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static byte[] Encode(float[] samples, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 100 samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before scaling because a louder sample would not fit a short; 1
            // becomes 32767 and -1 becomes -32767.
            float v = Math.Clamp(samples[i], -1f, 1f);
            short s = (short)MathF.Round(v * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], s);
        }
        return bytes;
    }

    public static void Write(string path, float[] samples, int sampleRate, int channels)
    {
        string? dir = Path.GetDirectoryName(path);
        // A bare file name yields an empty directory, which CreateDirectory would reject with an
        // exception.
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // Write beside and move, so a crash never leaves a half file under the real name.
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, Encode(samples, sampleRate, channels));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Decodes 16-bit PCM; returns false for anything else or a damaged file.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples, out int sampleRate, out int channels)
    {
        samples = Array.Empty<float>();
        sampleRate = 0;
        channels = 0;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            return false;
        }
        int pos = 12;
        int bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                return false;
            }
            // Longer format chunks also pass; their extra bytes are stepped over by the chunk
            // size.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                // Channels and sampleRate are already assigned here, so after a false return they
                // may hold values from the rejected file.
                haveFormat = format == 1 && bits == 16 && channels > 0 && sampleRate > 0;
                if (!haveFormat)
                {
                    return false;
                }
            }
            else if (id.SequenceEqual("data"u8) && haveFormat)
            {
                // Counts values over all channels, not frames; an odd last byte is dropped, so 5
                // bytes give 2 samples.
                int count = size / 2;
                samples = new float[count];
                for (int i = 0; i < count; i++)
                {
                    // Same scale as Encode, so 32767 returns to exactly 1, while -32768 from
                    // another writer lands just below -1.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + i * 2)..]) / 32767f;
                }
                return true;
            }
            // Chunks start on even offsets, so an odd size has a pad byte: body 20 with size 5
            // continues at 26.
            pos = body + size + (size & 1);
        }
        return false;
    }
}
