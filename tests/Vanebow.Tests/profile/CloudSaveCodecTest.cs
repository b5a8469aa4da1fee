/*
 * Pins down the byte format of cloud saves and checks that damaged input is refused without an
 * exception. A node is a tag byte and its content: 1 array, 2 object, 3 text, 4 integer, 5 double,
 * 6 boolean, 7 float. Counts take four bytes, lowest first, and strings carry a length prefix
 * before their UTF-8 bytes. EncodeObject and TryDecodeObject handle flat lists of text pairs,
 * while EncodeTree and TryDecodeTree also take nested nodes. Expected bytes are written by hand,
 * so an encoder and decoder that are wrong in the same way still fail.
 */
using Vanebow.Profile;

namespace Vanebow.Tests.Profile;

public sealed class CloudSaveCodecTest
{
    private static KeyValuePair<string, string> E(string k, string v) => new(k, v);

    /// <summary>
    /// Numbers are stored lowest byte first: 1200 is 0x04B0 and becomes B0 04 00 00, and 1.5 as a
    /// float is 0x3FC00000 and becomes 00 00 C0 3F.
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
    /// A typed tag is used only if printing the stored value gives exactly the same text, so a save
    /// never changes a value's spelling.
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
    /// A float holds about seven digits, so the thirteen decimals need a double. The 23 nines
    /// overflow an integer and a double would print them in exponent form, which leaves text.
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
    /// Each prefix byte carries seven bits, and its top bit says that another byte follows. 128 is
    /// 0 in the low seven bits plus 1 × 128, giving 80 01; 16383 is 127 + 127 × 128, giving FF 7F.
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
        Assert.Equal(8 + prefix.Length + length, bytes.Length);
        Assert.True(CloudSaveCodec.TryDecodeObject(bytes, out var back, out _));
        Assert.Equal(text, back[0].Value);
    }

    /// <summary>
    /// The flat decoder returns only text values, so an array under a key fails the whole read, and
    /// the error names that key.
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
        CloudSaveCodec.SetInPlace(entries, "이름", "활");

        // Compared with the list as SetInPlace left it, so the round trip has to keep the order as
        // well as the multi-byte text.
        Assert.True(CloudSaveCodec.TryDecodeObject(CloudSaveCodec.EncodeObject(entries), out var back, out _));
        Assert.Equal(entries, back);
    }

    /// <summary>
    /// Each row breaks one rule. Four FF bytes are a count of -1; in the endless length each byte
    /// has its top bit set, so the prefix does not end; C3 opens a two-byte UTF-8 sequence, but the
    /// key is one byte long; the last row is a complete empty object followed by one byte too many.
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
        Assert.False(CloudSaveCodec.TryDecodeObject(bytes, out var entries, out string error), what);
        Assert.NotEmpty(error);
        // A refused save gives an empty list, not null and not the entries read before the error.
        Assert.Empty(entries);
    }

    [Fact]
    public void Random_and_mutated_bytes_never_throw()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(20261223);
        byte[] good = CloudSaveCodec.EncodeObject([E("gold", "1200"), E("b_tuto", "True"), E("t", "2026-12-23 01:02:03"), E("f", "1.5")]);
        var buffer = new byte[64];
        for (int i = 0; i < 300_000; i++)
        {
            byte[] input;
            // Even rounds damage a valid save to reach deep into the reader; odd rounds use random
            // bytes.
            if (i % 2 == 0)
            {
                input = (byte[])good.Clone();
                int flips = 1 + rng.Next(4);
                for (int f = 0; f < flips; f++) input[rng.Next(input.Length)] = (byte)rng.Next(256);
                // One mutated input in four, on average, is also cut short, possibly to nothing.
                if (rng.Next(4) == 0) input = input.AsSpan(0, rng.Next(input.Length)).ToArray();
            }
            else
            {
                int n = rng.Next(buffer.Length);
                rng.NextBytes(buffer);
                // Mostly start like an object so the reader gets past the first byte.
                if (n > 0 && rng.Next(2) == 0) buffer[0] = CloudSaveCodec.TagObject;
                input = buffer.AsSpan(0, n).ToArray();
            }
            // The result is ignored because a mutation may still be valid; only an exception fails
            // the test.
            CloudSaveCodec.TryDecodeObject(input, out _, out _);
        }
    }

    /// <summary>
    /// 3000000000 is above the integer limit of 2147483647, so it falls through to the eight-byte
    /// double.
    /// </summary>
    public static TheoryData<string, byte[]> TreeEncodings => new()
    {
        // a double: too big for an integer, and a float prints it back as "3E+09"
        { "double", [5, 0, 0, 0, 0xC0, 0x0B, 0x5A, 0xE6, 0x41] },
        // the empty array and the empty object
        { "empty array", [1, 0, 0, 0, 0] },
        { "empty object", [2, 0, 0, 0, 0] },
        // { "a": { "b": "7" }, "c": ["x", "false"] }
        { "nested", [2, 2, 0, 0, 0,
            1, (byte)'a', 2, 1, 0, 0, 0, 1, (byte)'b', 4, 7, 0, 0, 0,
            1, (byte)'c', 1, 2, 0, 0, 0, 3, 1, (byte)'x', 6, 0] },
    };

    /// <summary>
    /// Shows the shapes the tree methods work with: a string for a plain value, an object array for
    /// an array, and a list of pairs for an object. Numbers and booleans stay strings here, and the
    /// encoder picks their tags.
    /// </summary>
    private static object Tree(string what) => what switch
    {
        "double" => "3000000000",
        "empty array" => Array.Empty<object>(),
        "empty object" => new List<KeyValuePair<string, object>>(),
        _ => new List<KeyValuePair<string, object>>
        {
            new("a", new List<KeyValuePair<string, object>> { new("b", "7") }),
            new("c", new object[] { "x", "false" }),
        },
    };

    [Theory]
    [MemberData(nameof(TreeEncodings))]
    public void Nodes_of_every_kind_match_their_hand_worked_bytes_and_read_back(string what, byte[] expected)
    {
        object tree = Tree(what);
        Assert.Equal(expected, CloudSaveCodec.EncodeTree(tree));
        // Decodes the hand-written bytes and not the encoder's output, so each direction is
        // checked alone.
        Assert.True(CloudSaveCodec.TryDecodeTree(expected, out object? back, out string error), error);
        Assert.Equivalent(tree, back, strict: true);
    }

    [Fact]
    public void Many_repeated_keys_read_in_one_pass_and_oversized_saves_are_refused()
    {
        // 100,000 entries of the same key: a quadratic reader would take minutes.
        var bytes = new List<byte> { 2 };
        bytes.AddRange(BitConverter.GetBytes(100_000));
        for (int i = 0; i < 100_000; i++) bytes.AddRange(new byte[] { 1, (byte)'k', 4, (byte)(i & 0xFF), 0, 0, 0 });
        Assert.True(CloudSaveCodec.TryDecodeObject(bytes.ToArray(), out var entries, out _));
        // The entries collapse into one and the last value wins: 99,999 & 0xFF is 159.
        Assert.Equal(new KeyValuePair<string, string>("k", (99_999 & 0xFF).ToString()), Assert.Single(entries));

        // One byte over the limit must be refused by both decoders, even with a valid first tag.
        var huge = new byte[CloudSaveCodec.MaxBytes + 1];
        huge[0] = CloudSaveCodec.TagObject;
        Assert.False(CloudSaveCodec.TryDecodeObject(huge, out _, out string error));
        Assert.Contains("bytes", error);
        Assert.False(CloudSaveCodec.TryDecodeTree(huge, out _, out _));
    }

    [Fact]
    public void Random_and_mutated_trees_never_throw_and_arrays_claiming_more_than_they_hold_cost_nothing()
    {
        var rng = new Random(1223);
        byte[] good = CloudSaveCodec.EncodeTree(Tree("nested"));
        for (int i = 0; i < 100_000; i++)
        {
            byte[] input = (byte[])good.Clone();
            int flips = 1 + rng.Next(3);
            for (int f = 0; f < flips; f++) input[rng.Next(input.Length)] = (byte)rng.Next(256);
            CloudSaveCodec.TryDecodeTree(input, out _, out _);
        }
        // 32 arrays, each claiming nearly every byte left as its count.
        var nested = new List<byte>();
        // A reader that reserved room from the claimed count would set aside 32 × 900,000 places
        // for about 900 KB of input.
        for (int d = 0; d < 32; d++)
        {
            nested.Add(CloudSaveCodec.TagArray);
            nested.AddRange(BitConverter.GetBytes(900_000));
        }
        nested.AddRange(new byte[900_000]);
        Assert.False(CloudSaveCodec.TryDecodeTree(nested.ToArray(), out _, out _));
    }
}
