/*
 * Checks how Texture2D stores, reads, versions and encodes pixels, on images small enough to count
 * the expected bytes by hand. Pixels sit row by row from the bottom, so (x, y) is at index y *
 * width + x, while the PNG runs from the top row down. The tests share no state and can run in any
 * order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Tests.Rendering;

public class Texture2DTest
{
    [Fact]
    public void PixelsAreBottomRowFirstAndOutOfRangeWritesAreIgnored()
    {
        var t = new Texture2D(4, 3);
        t.SetPixel(1, 0, Color.Red);
        t.SetPixel(-1, 0, Color.Green);
        // x = 4 is one past the last column of a 4-wide image, so this write is dropped like the
        // one at -1.
        t.SetPixel(4, 2, Color.Green);
        Assert.Equal(new Color32(255, 0, 0, 255), t.pixels[1]);
        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        // Reads clamp to the edge.
        Assert.Equal(t.GetPixel(0, 2), t.GetPixel(-5, 9));
        Assert.DoesNotContain(new Color32(0, 255, 0, 255), t.pixels);
    }

    [Fact]
    public void ApplyAndDestroyBumpTheVersion()
    {
        var t = new Texture2D(2, 2);
        int v = t.version;
        t.SetPixel(0, 0, Color.Blue);
        // Writing a pixel leaves the version alone; only Apply and Destroy move it here, by one
        // each.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.Equal(v + 1, t.version);
        t.Destroy();
        Assert.True(t.isDestroyed);
        Assert.Equal(v + 2, t.version);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 0)]
    [InlineData(-2, 3)]
    public void EmptyOrNegativeSizeIsRejected(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
    }

    [Fact]
    public void SetPixelsNeedsAFullImage()
    {
        var t = new Texture2D(2, 2);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        t.SetPixels(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        // Index 2 of the four colours is x 0, y 1 in a 2-wide image.
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
    }

    [Fact]
    public void PngHoldsTheImageTopRowFirstWithValidChunks()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 1, new Color(1f, 0f, 0f, 0.5f)); // top-left in the file
        t.SetPixel(2, 0, Color.Blue);                 // bottom-right
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8;
        byte[]? idat = null;
        var types = new List<string>();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the type and the body but not the length. Crc32 returns its running
            // state, so the type's result seeds the body's and the final inversion is done here.
            Assert.Equal(crc, Texture2D.Crc32(body, Texture2D.Crc32(png.AsSpan(pos + 4, 4), 0xFFFFFFFFu)) ^ 0xFFFFFFFFu);
            types.Add(type);
            if (type == "IHDR")
            {
                Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(body));
                Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(body[4..]));
            }
            if (type == "IDAT") idat = body.ToArray();
            pos += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);
        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        // A row is one filter byte and three RGBA pixels, 13 bytes, so the last pixel starts at 13
        // + 1 + 8 = 22.
        var rows = new byte[2 * (1 + 3 * 4)];
        z.ReadExactly(rows);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 128 }, rows[..5]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, rows[(13 + 1 + 8)..(13 + 1 + 12)]);
    }

    [Fact]
    public void Color32RoundTripsThroughColor()
    {
        Color32 c = new Color(0.5f, 1.2f, -0.1f, 1f);
        // 0.5 * 255 = 127.5 rounds up to 128; 1.2 and -0.1 clamp to 255 and 0.
        Assert.Equal(new Color32(128, 255, 0, 255), c);
        Color back = c;
        Assert.Equal(128 / 255f, back.r, 5);
    }
}
