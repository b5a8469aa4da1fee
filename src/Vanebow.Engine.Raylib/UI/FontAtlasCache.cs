/*
 * Saves glyph arrays of font faces to a binary file and loads them back, so their pixels need not
 * be rasterised again. FileName hashes the inputs into a name, TryRead looks for that file, and
 * after a false result the caller makes the glyphs and hands them to Write. TryRead with ReadGlyph
 * must read the fields in exactly the order and widths Write puts them down. No state is kept
 * between calls; the arrays TryRead returns are native raylib memory that passes to the caller.
 */
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.UI;

/// <summary>
/// The rasterised glyphs of the font faces kept on disk, so only the first start pays for making the distance
/// fields. One file per set of inputs (font files with their size and time, glyph sizes, characters): a change of
/// any of them names another file. A file that cannot be read back is logged, deleted and made again.
/// </summary>
internal static class FontAtlasCache
{
    /// <summary>
    /// Raise this whenever the layout in Write changes. It goes into both the name hash and the
    /// header, so files of the old layout are no longer looked up.
    /// </summary>
    private const int FormatVersion = 1;
    private const uint Magic = 0x56424641; // "VBFA"
    /// <summary>
    /// Bounds what a damaged header can ask for: at 2 bytes per pixel a glyph takes at most 1024 *
    /// 1024 * 2 = 2097152 bytes, so the size product cannot overflow an int.
    /// </summary>
    private const int MaxGlyphSide = 1024;
    /// <summary>
    /// Also the search pattern for the clean-up in Write, which deletes matching .bin files in the
    /// folder.
    /// </summary>
    private const string Prefix = "atlas-";

    /// <summary>The file name for these inputs.</summary>
    public static string FileName(IReadOnlyList<string?> fontFiles, IReadOnlyList<int> sizes, int[] codepoints)
    {
        var key = new StringBuilder();
        key.Append(FormatVersion).Append('|');
        foreach (string? f in fontFiles)
        {
            // An absent face still takes its place in the key, so the same fonts in other slots
            // give another name.
            key.Append(f ?? "-").Append('|');
            if (f is not null)
            {
                try
                {
                    // Length throws FileNotFoundException, an IOException, for a missing file; the
                    // key then holds the path and a question mark.
                    var info = new FileInfo(f);
                    key.Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('|');
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    key.Append("?|");
                }
            }
        }
        // The separators keep lists apart that would otherwise run together: 1 and 23 give
        // "1,23,", 12 and 3 give "12,3,".
        foreach (int s in sizes) key.Append(s).Append(',');
        key.Append('|');
        foreach (int c in codepoints) key.Append(c).Append(',');
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString()));
        // Twelve hash bytes make 24 hex digits, so a name is 34 characters long with prefix and
        // extension.
        return Prefix + Convert.ToHexString(hash, 0, 12).ToLowerInvariant() + ".bin";
    }

    /// <summary>
    /// Reads the glyph arrays of <paramref name="faces"/> faces, each of <paramref name="count"/> glyphs (zero
    /// pointers for faces stored absent). False when there is no usable file.
    /// </summary>
    public static unsafe bool TryRead(string path, int faces, int count, out IntPtr[] glyphs)
    {
        glyphs = new IntPtr[faces];
        if (!File.Exists(path)) return false;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadInt32() != faces)
            {
                throw new InvalidDataException("not a glyph file of this version");
            }
            for (int f = 0; f < faces; f++)
            {
                int n = reader.ReadInt32();
                // A count of zero marks an absent face, whose pointer stays zero.
                if (n == 0) continue;
                if (n != count) throw new InvalidDataException($"face {f} holds {n} glyphs, {count} expected");
                var array = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * count));
                // Stored before any glyph is read, so the catch block can free the array if
                // reading fails part-way.
                glyphs[f] = (IntPtr)array;
                for (int i = 0; i < count; i++) array[i] = ReadGlyph(reader);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"font: glyph cache '{Path.GetFileName(path)}' unreadable ({e.Message}); making the glyphs again");
            for (int f = 0; f < faces; f++)
            {
                // Glyphs not yet read are zeroed by MemAlloc, so unloading the whole array is safe.
                if (glyphs[f] != IntPtr.Zero) RL.UnloadFontData((GlyphInfo*)glyphs[f], count);
                glyphs[f] = IntPtr.Zero;
            }
            // The reader is already disposed when the catch body runs, so the file is no longer
            // held open here.
            TryDelete(path);
            return false;
        }
    }

    private static unsafe GlyphInfo ReadGlyph(BinaryReader reader)
    {
        var g = new GlyphInfo
        {
            Value = reader.ReadInt32(),
            OffsetX = reader.ReadInt32(),
            OffsetY = reader.ReadInt32(),
            AdvanceX = reader.ReadInt32(),
        };
        int w = reader.ReadInt32(), h = reader.ReadInt32(), format = reader.ReadInt32();
        int bytes = BytesPerPixel(format);
        if (w < 0 || h < 0 || w > MaxGlyphSide || h > MaxGlyphSide || bytes == 0) throw new InvalidDataException($"glyph {g.Value} is {w}x{h} in format {format}");
        int length = reader.ReadInt32();
        // Zero length means a glyph without pixels, whatever its size. Otherwise a 10x12 glyph
        // must have 120 bytes in grayscale or 240 in gray-alpha.
        if (length != 0 && length != w * h * bytes) throw new InvalidDataException($"glyph {g.Value} has {length} bytes for {w}x{h}");
        g.Image = new Raylib_cs.Image { Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)format };
        if (length > 0)
        {
            // Allocated by raylib because UnloadFontData later frees it with raylib's own
            // allocator.
            byte* data = (byte*)RL.MemAlloc((uint)length);
            g.Image.Data = data;
            var span = new Span<byte>(data, length);
            if (reader.Read(span) != length) throw new EndOfStreamException();
        }
        return g;
    }

    /// <summary>Writes the faces' glyph arrays (zero pointers for absent faces); failures are logged, never thrown.</summary>
    public static unsafe void Write(string path, IntPtr[] glyphs, int count)
    {
        // Written beside the target and moved over it once complete, so a write that breaks off
        // leaves no partial file under the real name.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(glyphs.Length);
                foreach (IntPtr face in glyphs)
                {
                    if (face == IntPtr.Zero)
                    {
                        writer.Write(0);
                        continue;
                    }
                    writer.Write(count);
                    var array = (GlyphInfo*)face;
                    for (int i = 0; i < count; i++)
                    {
                        GlyphInfo g = array[i];
                        int bytes = BytesPerPixel((int)g.Image.Format);
                        // Gives up the whole file: the catch below logs it and removes the
                        // temporary one.
                        if (bytes == 0 && g.Image.Data != null) throw new InvalidDataException($"glyph {g.Value} has pixel format {g.Image.Format}");
                        writer.Write(g.Value);
                        writer.Write(g.OffsetX);
                        writer.Write(g.OffsetY);
                        writer.Write(g.AdvanceX);
                        writer.Write(g.Image.Width);
                        writer.Write(g.Image.Height);
                        // ReadGlyph refuses unknown formats even for empty glyphs, so one without
                        // pixels is stored as grayscale.
                        writer.Write(g.Image.Data == null ? (int)PixelFormat.UncompressedGrayscale : (int)g.Image.Format);
                        int length = g.Image.Data == null ? 0 : g.Image.Width * g.Image.Height * bytes;
                        writer.Write(length);
                        if (length > 0) writer.Write(new ReadOnlySpan<byte>(g.Image.Data, length));
                    }
                }
            }
            File.Move(temp, path, overwrite: true);
            // Files of earlier inputs are of no more use.
            foreach (string old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Prefix + "*.bin"))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"font: glyph cache not written ({e.Message})");
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Zero means the format is not supported; both reading and writing test for it.
    /// </summary>
    private static int BytesPerPixel(int format) => format switch
    {
        (int)PixelFormat.UncompressedGrayscale => 1,
        (int)PixelFormat.UncompressedGrayAlpha => 2,
        _ => 0,
    };

    private static void TryDelete(string path)
    {
        // A file that cannot be deleted is left in place, and the caller carries on.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
