/*
 * Computes and checks the keyed hash that ties a preference value to its store, key and type.
 * Compute and Matches both go through Encode, so saving and loading must yield identical bytes for
 * the same value. Changing Domain, the field order or a number format makes tags already stored
 * stop matching.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// HMAC-SHA256 over (store, key, type, value) in a length-prefixed encoding, so no two different
/// entries share the bytes that are signed and a tag cannot be moved to another key or store.
/// </summary>
internal static class PreferenceTag
{
    public const int SecretLength = 32;
    public const int TagLength = 32;
    private static readonly byte[] Domain = Encoding.ASCII.GetBytes("Vanebow.Prefs.v1");

    public static byte[] Compute(byte[] secret, string store, string key, in PreferenceValue value)
    {
        byte[] message = Encode(store, key, value);
        return HMACSHA256.HashData(secret, message);
    }

    public static bool Matches(byte[] secret, string store, string key, in PreferenceValue value, byte[]? tag)
    {
        if (tag is null || tag.Length != TagLength)
        {
            return false;
        }
        byte[] expected = Compute(secret, store, key, value);
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }

    private static byte[] Encode(string store, string key, in PreferenceValue value)
    {
        var buffer = new List<byte>(64);
        buffer.AddRange(Domain);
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
                // The raw bits are signed (1.5f as 0x3FC00000), so a float must reload bit for
                // bit. NaN has many patterns and matches only because FromFloat reduces them to
                // one.
                BinaryPrimitives.WriteInt32LittleEndian(four, BitConverter.SingleToInt32Bits(value.Float));
                buffer.AddRange(four);
                break;
            default:
                AppendText(buffer, value.Text ?? "");
                break;
        }
        return buffer.ToArray();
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
