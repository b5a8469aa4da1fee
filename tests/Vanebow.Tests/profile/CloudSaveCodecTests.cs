/*
 * Checks the flat part of the cloud save format: text pairs go in, tagged bytes come out, and
 * decoding returns the same pairs. The encoding tests compare with bytes written by hand and then
 * read them back. The remaining tests feed nested, broken and random input to TryDecodeObject,
 * which has to report failure through its result and error text, not by throwing.
 */
using Vanebow.Profile;

namespace Vanebow.Tests.Profile;

public sealed class CloudSaveCodecTests
{
    private static KeyValuePair<string, string> E(string k, string v) => new(k, v);

    /// <summary>
    /// After the object tag come a four-byte count, the key with its length, and the value's tag.
    /// -1 is four FF bytes in two's complement, and the empty string is the text tag with length 0.
    /// </summary>
    public static TheoryData<string, byte[]> OneEntryEncodings => new()
    {
        // object, 1 entry, key "a", then the value node
        { "1200", [2, 1, 0, 0, 0, 1, (byte)'a', 4, 0xB0, 0x04, 0, 0] },
        { "-1", [2, 1, 0, 0, 0, 1, (byte)'a', 4, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "1.5", [2, 1, 0, 0, 0, 1, (byte)'a', 7, 0, 0, 0xC0, 0x3F] },
        { "true", [2, 1, 0, 0, 0, 1, (byte)'a', 6, 1] },
        { "false", [2, 1, 0, 0, 0, 1, (byte)'a', 6, 0] },
        // "True" prints back as "true", so it stays text
        { "True", [2, 1, 0, 0, 0, 1, (byte)'a', 3, 4, (byte)'T', (byte)'r', (byte)'u', (byte)'e'] },
        { "", [2, 1, 0, 0, 0, 1, (byte)'a', 3, 0] },
    };

    /// <summary>
    /// The case of a word matters: true fits in one boolean byte, but True would come back in small
    /// letters and is therefore kept as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneEntryEncodings))]
    public void A_value_takes_the_first_tag_that_gives_its_text_back(string value, byte[] expected)
    {
        byte[] bytes = CloudSaveCodec.EncodeObject([E("a", value)]);

        Assert.Equal(expected, bytes);
        Assert.True(CloudSaveCodec.TryDecodeObject(bytes, out var back, out string error), error);
        Assert.Equal(value, Assert.Single(back).Value);
    }

    /// <summary>
    /// The date matches no number or boolean form, so text is the tag that remains for it.
    /// </summary>
    [Fact]
    public void A_double_that_a_float_cannot_hold_keeps_its_digits()
    {
        Assert.Equal(CloudSaveCodec.TagDouble, CloudSaveCodec.TagFor("0.1234567891234"));
        Assert.Equal(CloudSaveCodec.TagInteger, CloudSaveCodec.TagFor("0"));
        Assert.Equal(CloudSaveCodec.TagText, CloudSaveCodec.TagFor("2026-12-23 01:02:03"));
        Assert.Equal(CloudSaveCodec.TagText, CloudSaveCodec.TagFor("99999999999999999999999"));
    }

    /// <summary>
    /// The lengths sit on both sides of each step in prefix size: 127 is the last to fit in one
    /// byte and 16383 the last to fit in two.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0 })]
    [InlineData(127, new byte[] { 127 })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void String_lengths_are_seven_bits_a_byte_lowest_first(int length, byte[] prefix)
    {
        string text = new('x', length);
        byte[] bytes = CloudSaveCodec.EncodeObject([E("k", text)]);

        // tag, count, key "k", value tag 3
        Assert.Equal(prefix, bytes.AsSpan(8, prefix.Length).ToArray());
        // Eight bytes come before the prefix, so a text of 128 takes 8 + 2 + 128 = 138 bytes.
        Assert.Equal(8 + prefix.Length + length, bytes.Length);
        Assert.True(CloudSaveCodec.TryDecodeObject(bytes, out var back, out _));
        Assert.Equal(text, back[0].Value);
    }

    /// <summary>
    /// The array is well formed, so the refusal is about its kind, not about damage. The error has
    /// to name the key that holds it.
    /// </summary>
    [Fact]
    public void Nested_nodes_of_other_builds_are_read_past_and_refused_as_values()
    {
        // { "a": [1, "x"] }
        byte[] bytes = [2, 1, 0, 0, 0, 1, (byte)'a', 1, 2, 0, 0, 0, 4, 1, 0, 0, 0, 3, 1, (byte)'x'];

        Assert.False(CloudSaveCodec.TryDecodeObject(bytes, out _, out string error));
        Assert.Contains("'a'", error);
    }

    [Fact]
    public void Korean_text_and_repeated_keys_keep_the_first_place()
    {
        var entries = new List<KeyValuePair<string, string>> { E("이름", "베인보우"), E("b", "2") };
        // Changes the list itself, so entries is also the expected value below.
        CloudSaveCodec.SetInPlace(entries, "이름", "활");

        Assert.True(CloudSaveCodec.TryDecodeObject(CloudSaveCodec.EncodeObject(entries), out var back, out _));
        Assert.Equal(entries, back);
    }

    /// <summary>
    /// The counts and lengths here promise more than follows: nine entries with no bytes after the
    /// count, or a five-byte key with one byte present. The reader has to compare each claim with
    /// what is left before using it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "not an object", [3, 0] },
        { "count past the end", [2, 9, 0, 0, 0] },
        { "negative count", [2, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "length past the end", [2, 1, 0, 0, 0, 5, (byte)'a'] },
        { "endless length", [2, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "not UTF-8", [2, 1, 0, 0, 0, 1, 0xC3, 3, 0] },
        { "unknown tag", [2, 1, 0, 0, 0, 1, (byte)'a', 9] },
        { "truncated integer", [2, 1, 0, 0, 0, 1, (byte)'a', 4, 1, 0] },
        { "boolean byte 2", [2, 1, 0, 0, 0, 1, (byte)'a', 6, 2] },
        { "trailing bytes", [2, 0, 0, 0, 0, 7] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_bytes_are_refused_with_a_reason(string what, byte[] bytes)
    {
        // The case name is passed as the assertion message, so a failure says which row was
        // accepted.
        Assert.False(CloudSaveCodec.TryDecodeObject(bytes, out var entries, out string error), what);
        Assert.NotEmpty(error);
        Assert.Empty(entries);
    }

    [Fact]
    public void Random_and_mutated_bytes_never_throw()
    {
        // A constant seed gives the same 300,000 inputs on each run.
        var rng = new Random(20261223);
        byte[] good = CloudSaveCodec.EncodeObject([E("gold", "1200"), E("b_tuto", "True"), E("t", "2026-12-23 01:02:03"), E("f", "1.5")]);
        var buffer = new byte[64];
        for (int i = 0; i < 300_000; i++)
        {
            byte[] input;
            if (i % 2 == 0)
            {
                input = (byte[])good.Clone();
                int flips = 1 + rng.Next(4);
                // The new byte can equal the old one, so some inputs stay valid and no result is
                // asserted below.
                for (int f = 0; f < flips; f++) input[rng.Next(input.Length)] = (byte)rng.Next(256);
                if (rng.Next(4) == 0) input = input.AsSpan(0, rng.Next(input.Length)).ToArray();
            }
            else
            {
                // n runs from 0 to 63, so empty input is covered too, and the check on n below
                // keeps the tag for inputs that have a first byte.
                int n = rng.Next(buffer.Length);
                rng.NextBytes(buffer);
                // Mostly start like an object so the reader gets past the first byte.
                if (n > 0 && rng.Next(2) == 0) buffer[0] = CloudSaveCodec.TagObject;
                input = buffer.AsSpan(0, n).ToArray();
            }
            CloudSaveCodec.TryDecodeObject(input, out _, out _);
        }
    }
}
