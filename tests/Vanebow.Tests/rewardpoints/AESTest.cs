/*
 * Pins down the exact output of the AES helper by comparing it with OpenSSL results, a published
 * test vector and the platform's own Aes class. The format under test is CBC with a zero IV and
 * PKCS#7 padding, written as base64 with "@" in place of "+". The key text is used as its UTF-8
 * bytes, so its byte length picks the key size. Other tests fix which exception a bad key, bad
 * base64 or a wrong key raises. A change that breaks one of the fixed strings also breaks reading
 * of text encrypted earlier.
 */
using System.Security.Cryptography;
using System.Text;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

public class AESTest
{
    /// <summary>
    /// The 32 characters are 32 key bytes and select AES-256. They look like hex but are not
    /// decoded, which would give only 16 bytes.
    /// </summary>
    private const string Key32 = "CC05B473B4AAB44A9381A54E7931874F";

    [Fact]
    public void Encrypt_matches_openssl_with_zero_iv_and_at_sign()
    {
        // printf '%s' "$P" | openssl enc -aes-256-cbc -K <hex of the key text> -iv 00..00 -base64 -A
        const string plain = "{\"dAccountSN\":100008,\"auk\":\"6CAC510F433B3C550F4DDCEC626C17F5\"}";
        const string openssl = "pTB2zUGbOZPb4vjMQDE3UhAV3SP+JsCYVsWPcORONoRzWvRdnCefEw/248TM6XYx0WK9RGwyVUnXEhmjF5+nag==";

        string ours = AES.AESEncrypt256(plain, Key32);

        // OpenSSL writes plain base64, so the expected text gets the same swap. "/" stays as it
        // is, which the check below confirms: this is not the URL-safe alphabet.
        Assert.Equal(openssl.Replace('+', '@'), ours);
        Assert.DoesNotContain('+', ours);
        Assert.Contains('/', ours);
        Assert.Equal(plain, AES.AESDecrypt256(ours, Key32));
    }

    /// <summary>
    /// Keys of 32, 16 and 24 characters select 256, 128 and 192 bits, whatever the method name
    /// says. Empty text still encrypts to one full block of padding, 16 bytes or 24 base64
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("", Key32, "xo7Nj0Z5BqSGlz7UGE5UeA==")]
    [InlineData("hello", "0123456789ABCDEF", "HURPJu3PtPet8MePnIkPgC==")]
    [InlineData("hello", "0123456789ABCDEF01234567", "RdURV95qY1vWQSuMGQp86s==")]
    public void Key_length_selects_aes_128_192_256_like_openssl(string plain, string key, string expected)
    {
        Assert.Equal(expected, AES.AESEncrypt256(plain, key));
        Assert.Equal(plain, AES.AESDecrypt256(expected, key));
    }

    [Fact]
    public void First_block_matches_the_published_aes256_known_answer()
    {
        // FIPS-197 appendix C.3: key 00..1f, plaintext 00112233..ff. With a zero IV the first CBC block is
        // the plain block cipher, so the published ciphertext must lead our output.
        var key = new StringBuilder();
        // Characters below 128 take one byte each in UTF-8, so the key text turns into exactly the
        // bytes 00 to 1f.
        for (int i = 0; i < 32; i++) key.Append((char)i);
        byte[] plain = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");

        byte[] cipher = AES.EncryptBytes(plain, key.ToString());

        Assert.Equal(32, cipher.Length); // one block of text plus one block of PKCS#7 padding
        Assert.Equal("8EA2B7CA516745BFEAFC49904B496089", Convert.ToHexString(cipher, 0, 16));
    }

    [Fact]
    public void Matches_an_independent_platform_encryptor()
    {
        // The Korean letters take three bytes each in UTF-8, so an encoder using another character
        // set would give a different result.
        const string text = "{\"id\":0,\"data\":\"\",\"cSN\":1,\"gSN\":2,\"gameAccountType\":0,\"gameAccountTypeID\":\"한글-id\"}";
        using Aes aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.UTF8.GetBytes(Key32);
        aes.IV = new byte[16];
        using ICryptoTransform enc = aes.CreateEncryptor();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        string expected = Convert.ToBase64String(enc.TransformFinalBlock(bytes, 0, bytes.Length)).Replace('+', '@');

        Assert.Equal(expected, AES.AESEncrypt256(text, Key32));
    }

    [Fact]
    public void Decrypt_turns_at_signs_back_into_plus()
    {
        string sent = AES.AESEncrypt256("{\"dAccountSN\":100008,\"auk\":\"6CAC510F433B3C550F4DDCEC626C17F5\"}", Key32);
        string standard = sent.Replace('@', '+');

        // Either form decrypts: "@" is only the transport spelling of "+".
        Assert.Equal(AES.AESDecrypt256(sent, Key32), AES.AESDecrypt256(standard, Key32));
    }

    /// <summary>
    /// These keys are 0, 15, 17, 31, 33 and 34 bytes long. The last has a valid number of
    /// characters and shows that bytes are what count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDE")]
    [InlineData("0123456789ABCDEF0")]
    [InlineData("CC05B473B4AAB44A9381A54E7931874")]
    [InlineData("CC05B473B4AAB44A9381A54E7931874F0")]
    [InlineData("CC05B473B4AAB44A9381A54E7931874가")] // 32 characters, 34 UTF-8 bytes
    public void Key_of_other_byte_length_fails_without_naming_the_key(string key)
    {
        var e = Assert.Throws<CryptographicException>(() => AES.AESEncrypt256("x", key));
        // The empty key is left out because every string contains the empty string, so the check
        // would fail for any message.
        if (key.Length > 0) Assert.DoesNotContain(key, e.Message);
        // This ciphertext is a valid single block, so the key length is the only reason to fail.
        Assert.Throws<CryptographicException>(() => AES.AESDecrypt256("xo7Nj0Z5BqSGlz7UGE5UeA==", key));
    }

    /// <summary>
    /// The first input has a character outside the base64 alphabet; the second has three
    /// characters, not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    public void Decrypt_of_text_that_is_not_base64_fails(string input)
    {
        Assert.Throws<FormatException>(() => AES.AESDecrypt256(input, Key32));
    }

    [Fact]
    public void Decrypt_with_another_key_fails()
    {
        string sent = AES.AESEncrypt256("{\"cw\":3,\"overUserCW\":3,\"overGameCW\":3,\"auk\":\"x\"}", Key32);
        // The other key has a valid length, so the failure comes from the padding after
        // decryption. A wrong key can yield valid padding by chance, about once in 256, so new
        // strings here need a trial run.
        Assert.Throws<CryptographicException>(() => AES.AESDecrypt256(sent, "6CAC510F433B3C550F4DDCEC626C17F5"));
    }
}
