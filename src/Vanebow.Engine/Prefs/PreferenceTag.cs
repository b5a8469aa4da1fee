using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// HMAC-SHA256 over (store, key, type, value, generation) in a length-prefixed encoding, so no two
/// different entries share the bytes that are signed and a tag cannot be moved to another key or store.
/// The generation is the save that wrote the entry; the store's signed summary names the generation of
/// every entry, so an older signed copy put back no longer matches. Stores written before generations
/// existed carry the first form (no generation) until their first save rewrites them.
/// </summary>
internal static class PreferenceTag
{
    public const int SecretLength = 32;
    public const int TagLength = 32;
    private static readonly byte[] LegacyDomain = Encoding.ASCII.GetBytes("Vanebow.Prefs.v1");
    private static readonly byte[] Domain = Encoding.ASCII.GetBytes("Vanebow.Prefs.v2");
    private static readonly byte[] SummaryDomain = Encoding.ASCII.GetBytes("Vanebow.Prefs.summary.v2");
    private static readonly byte[] RecordDomain = Encoding.ASCII.GetBytes("Vanebow.Record.v1");

    public static byte[] Compute(byte[] secret, string store, string key, in PreferenceValue value, long generation)
    {
        List<byte> message = Encode(Domain, store, key, value);
        AppendLong(message, generation);
        return HMACSHA256.HashData(secret, message.ToArray());
    }

    public static bool Matches(byte[] secret, string store, string key, in PreferenceValue value, long generation, byte[]? tag) =>
        Same(tag, Compute(secret, store, key, value, generation));

    /// <summary>The tag of an entry written before generations existed.</summary>
    public static bool MatchesLegacy(byte[] secret, string store, string key, in PreferenceValue value, byte[]? tag) =>
        Same(tag, ComputeLegacy(secret, store, key, value));

    public static byte[] ComputeLegacy(byte[] secret, string store, string key, in PreferenceValue value) =>
        HMACSHA256.HashData(secret, Encode(LegacyDomain, store, key, value).ToArray());

    /// <summary>The tag of a store's summary: its generation and the sorted (key, generation) list.</summary>
    public static byte[] ComputeSummary(byte[] secret, string store, long generation, byte[] keys)
    {
        var message = new List<byte>(64 + keys.Length);
        message.AddRange(SummaryDomain);
        AppendText(message, store);
        AppendLong(message, generation);
        AppendBytes(message, keys);
        return HMACSHA256.HashData(secret, message.ToArray());
    }

    public static bool MatchesSummary(byte[] secret, string store, long generation, byte[] keys, byte[]? tag) =>
        Same(tag, ComputeSummary(secret, store, generation, keys));

    /// <summary>A tag for a record kept outside the preferences (a saved game), bound to its purpose and name.</summary>
    public static byte[] ComputeRecord(byte[] secret, string purpose, string name, ReadOnlySpan<byte> data)
    {
        var message = new List<byte>(64 + data.Length);
        message.AddRange(RecordDomain);
        AppendText(message, purpose);
        AppendText(message, name);
        AppendBytes(message, data);
        return HMACSHA256.HashData(secret, message.ToArray());
    }

    public static bool Same(byte[]? tag, byte[] expected)
    {
        if (tag is null || tag.Length != TagLength)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }

    private static List<byte> Encode(byte[] domain, string store, string key, in PreferenceValue value)
    {
        var buffer = new List<byte>(64);
        buffer.AddRange(domain);
        AppendText(buffer, store);
        AppendText(buffer, key);
        buffer.Add((byte)value.Type);
        Span<byte> four = stackalloc byte[4];
        switch (value.Type)
        {
            case PreferenceType.Int:
                BinaryPrimitives.WriteInt32LittleEndian(four, value.Int);
                buffer.AddRange(four);
                break;
            case PreferenceType.Float:
                BinaryPrimitives.WriteInt32LittleEndian(four, BitConverter.SingleToInt32Bits(value.Float));
                buffer.AddRange(four);
                break;
            default:
                AppendText(buffer, value.Text ?? "");
                break;
        }
        return buffer;
    }

    private static void AppendLong(List<byte> buffer, long number)
    {
        Span<byte> eight = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(eight, number);
        buffer.AddRange(eight);
    }

    private static void AppendBytes(List<byte> buffer, ReadOnlySpan<byte> bytes)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        buffer.AddRange(length);
        buffer.AddRange(bytes);
    }

    private static void AppendText(List<byte> buffer, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> length = stackalloc byte[4];
        // The prefix counts UTF-8 bytes, not chars. Because of it, store "ab" with key "c" encodes
        // differently from store "a" with key "bc".
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        buffer.AddRange(length);
        buffer.AddRange(bytes);
    }
}
