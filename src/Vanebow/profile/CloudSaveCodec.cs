using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Vanebow.Profile;

/// <summary>
/// The compact binary form of the cloud save: tagged nodes, little-endian numbers, strings as a
/// variable-length UTF-8 byte count and the bytes. The form is shared with every other build of the game,
/// so it never changes. Decoding trusts nothing: every count and length is checked against the bytes left.
/// </summary>
public static class CloudSaveCodec
{
    public const byte TagArray = 1;
    public const byte TagObject = 2;
    public const byte TagText = 3;
    public const byte TagInteger = 4;
    public const byte TagDouble = 5;
    public const byte TagBoolean = 6;
    public const byte TagFloat = 7;

    /// <summary>Largest save read; a profile takes well under a kilobyte.</summary>
    public const int MaxBytes = 1 << 20;

    // Deeper nesting than this is not something any build writes; it only guards the reader's stack.
    private const int MaxDepth = 32;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes an object of text values, entries in the given order.</summary>
    public static byte[] EncodeObject(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var stream = new MemoryStream();
        stream.WriteByte(TagObject);
        WriteInt32(stream, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            WriteString(stream, entries[i].Key);
            WriteValue(stream, entries[i].Value);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Writes any node: a text (stored with <see cref="TagFor"/>), an object as a list of key and node pairs
    /// (insertion order), or an array of nodes. Other builds nest objects and arrays; the profile does not.
    /// </summary>
    public static byte[] EncodeTree(object node)
    {
        ArgumentNullException.ThrowIfNull(node);
        using var stream = new MemoryStream();
        WriteTree(stream, node, 0);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads any node back: texts as strings, objects as lists of key and node pairs (a repeated key keeps its
    /// first place), arrays as object arrays. False with a reason for anything malformed; never throws for bad bytes.
    /// </summary>
    public static bool TryDecodeTree(ReadOnlySpan<byte> bytes, out object? node, out string error)
    {
        node = null;
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes is more than any save holds";
            return false;
        }
        var reader = new Reader(bytes);
        try
        {
            object value = reader.Tree(0);
            if (!reader.AtEnd)
            {
                error = "bytes left after the top node";
                return false;
            }
            node = value;
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static void WriteTree(Stream stream, object node, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException("nodes nested too deep", nameof(node));
        switch (node)
        {
            case string text:
                WriteValue(stream, text);
                break;
            case IReadOnlyList<KeyValuePair<string, object>> entries:
                stream.WriteByte(TagObject);
                WriteInt32(stream, entries.Count);
                foreach (var e in entries)
                {
                    WriteString(stream, e.Key);
                    WriteTree(stream, e.Value, depth + 1);
                }
                break;
            case object[] items:
                stream.WriteByte(TagArray);
                WriteInt32(stream, items.Length);
                foreach (object item in items) WriteTree(stream, item, depth + 1);
                break;
            default:
                throw new ArgumentException("a node is a text, an object or an array, not " + node.GetType().Name, nameof(node));
        }
    }

    /// <summary>The tag a text value is stored with: the first form whose round trip gives the text back.</summary>
    public static byte TagFor(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (IntegerText(text) == text) return TagInteger;
        if (FloatText(text) == text) return TagFloat;
        if (DoubleText(text) == text) return TagDouble;
        if (BooleanText(text) == text) return TagBoolean;
        return TagText;
    }

    /// <summary>
    /// Reads a top-level object whose values are all plain values (no arrays or objects), turning each
    /// back into its text. False with a reason for anything malformed; never throws for bad bytes.
    /// </summary>
    public static bool TryDecodeObject(ReadOnlySpan<byte> bytes, out List<KeyValuePair<string, string>> entries, out string error)
    {
        entries = new List<KeyValuePair<string, string>>();
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes is more than any save holds";
            return false;
        }
        // Keys seen so far and their places, so a save of many repeated keys is not read in quadratic time.
        var places = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Reader(bytes);
        try
        {
            if (reader.Byte() != TagObject)
            {
                error = "the top node is not an object";
                return false;
            }
            int count = reader.Count();
            for (int i = 0; i < count; i++)
            {
                string key = reader.String();
                string? value = reader.ValueText(depth: 1);
                if (value is null)
                {
                    error = $"the value of '{key}' is not a plain value";
                    return false;
                }
                if (places.TryGetValue(key, out int at))
                {
                    entries[at] = new KeyValuePair<string, string>(key, value);
                }
                else
                {
                    places[key] = entries.Count;
                    entries.Add(new KeyValuePair<string, string>(key, value));
                }
            }
            if (!reader.AtEnd)
            {
                error = "bytes left after the top object";
                return false;
            }
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            entries.Clear();
            error = e.Message;
            return false;
        }
    }

    /// <summary>Adding a key that is already there replaces its value and keeps its place.</summary>
    public static void SetInPlace(List<KeyValuePair<string, string>> entries, string key, string value)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key == key)
            {
                entries[i] = new KeyValuePair<string, string>(key, value);
                return;
            }
        }
        entries.Add(new KeyValuePair<string, string>(key, value));
    }

    private static string IntegerText(string text) =>
        (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0).ToString(CultureInfo.InvariantCulture);

    private static string FloatText(string text) =>
        (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f).ToString(CultureInfo.InvariantCulture);

    private static string DoubleText(string text) =>
        (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0d).ToString(CultureInfo.InvariantCulture);

    private static string BooleanText(string text) => bool.TryParse(text, out bool v) && v ? "true" : "false";

    private static void WriteValue(Stream stream, string text)
    {
        byte tag = TagFor(text);
        stream.WriteByte(tag);
        Span<byte> buffer = stackalloc byte[8];
        switch (tag)
        {
            case TagInteger:
                WriteInt32(stream, int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture));
                break;
            case TagFloat:
                BinaryPrimitives.WriteSingleLittleEndian(buffer, float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
                stream.Write(buffer[..4]);
                break;
            case TagDouble:
                BinaryPrimitives.WriteDoubleLittleEndian(buffer, double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
                stream.Write(buffer);
                break;
            case TagBoolean:
                stream.WriteByte(text == "true" ? (byte)1 : (byte)0);
                break;
            default:
                WriteString(stream, text);
                break;
        }
    }

    private static void WriteInt32(Stream stream, int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    private static void WriteString(Stream stream, string text)
    {
        byte[] bytes = StrictUtf8.GetBytes(text);
        uint length = (uint)bytes.Length;
        while (length >= 0x80)
        {
            stream.WriteByte((byte)(length | 0x80));
            length >>= 7;
        }
        stream.WriteByte((byte)length);
        stream.Write(bytes);
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;

        public Reader(ReadOnlySpan<byte> bytes)
        {
            this.bytes = bytes;
            at = 0;
        }

        public readonly bool AtEnd => at == bytes.Length;

        private readonly int Left => bytes.Length - at;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > Left) throw new FormatException($"truncated at byte {at}");
            ReadOnlySpan<byte> part = bytes.Slice(at, n);
            at += n;
            return part;
        }

        public byte Byte() => Take(1)[0];

        /// <summary>An entry count; every entry takes at least one byte, so a larger count is a lie.</summary>
        public int Count()
        {
            int count = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            if (count < 0 || count > Left) throw new FormatException($"count {count} past the end at byte {at}");
            return count;
        }

        public string String()
        {
            uint length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new FormatException($"string length too long at byte {at}");
                byte b = Byte();
                length |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length > (uint)Left) throw new FormatException($"string length {length} past the end at byte {at}");
            try
            {
                return StrictUtf8.GetString(Take((int)length));
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException($"string before byte {at} is not UTF-8");
            }
        }

        public object Tree(int depth)
        {
            if (depth > MaxDepth) throw new FormatException("nodes nested too deep");
            byte tag = bytes.Length > at ? bytes[at] : (byte)0;
            if (tag == TagArray)
            {
                at++;
                int count = Count();
                // Grown as read, not sized by the claimed count: a lying count then costs nothing.
                var items = new List<object>();
                for (int i = 0; i < count; i++) items.Add(Tree(depth + 1));
                return items.ToArray();
            }
            if (tag == TagObject)
            {
                at++;
                int count = Count();
                var list = new List<KeyValuePair<string, object>>();
                var places = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < count; i++)
                {
                    string key = String();
                    object value = Tree(depth + 1);
                    if (places.TryGetValue(key, out int p)) list[p] = new KeyValuePair<string, object>(key, value);
                    else
                    {
                        places[key] = list.Count;
                        list.Add(new KeyValuePair<string, object>(key, value));
                    }
                }
                return list;
            }
            return ValueText(depth)!;
        }

        /// <summary>The text of a plain value; null for an array or object (which is still read past).</summary>
        public string? ValueText(int depth)
        {
            if (depth > MaxDepth) throw new FormatException("nodes nested too deep");
            byte tag = Byte();
            switch (tag)
            {
                case TagText:
                    return String();
                case TagInteger:
                    return BinaryPrimitives.ReadInt32LittleEndian(Take(4)).ToString(CultureInfo.InvariantCulture);
                case TagDouble:
                    return BinaryPrimitives.ReadDoubleLittleEndian(Take(8)).ToString(CultureInfo.InvariantCulture);
                case TagFloat:
                    return BinaryPrimitives.ReadSingleLittleEndian(Take(4)).ToString(CultureInfo.InvariantCulture);
                case TagBoolean:
                    byte b = Byte();
                    if (b > 1) throw new FormatException($"boolean byte {b} at byte {at - 1}");
                    return b == 1 ? "true" : "false";
                case TagArray:
                {
                    int count = Count();
                    for (int i = 0; i < count; i++) ValueText(depth + 1);
                    return null;
                }
                case TagObject:
                {
                    int count = Count();
                    for (int i = 0; i < count; i++)
                    {
                        String();
                        ValueText(depth + 1);
                    }
                    return null;
                }
                default:
                    throw new FormatException($"unknown tag {tag} at byte {at - 1}");
            }
        }
    }
}
