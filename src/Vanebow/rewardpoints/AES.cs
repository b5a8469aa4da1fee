using System.Security.Cryptography;
using System.Text;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Payload cipher of the reward-point service: AES-CBC, PKCS#7, key = the UTF-8 bytes of the key text.
/// The initialisation vector is sixteen zero bytes because the service decrypts with exactly that; a
/// fixed IV leaks equal message prefixes, which is the service's choice and not ours to change.
/// Base64 "+" travels as "@".
/// </summary>
public static class AES
{
    private static readonly byte[] ZeroIv = new byte[16];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Encrypts <paramref name="Input"/>; throws <see cref="CryptographicException"/> for a key that is not 16, 24 or 32 bytes.</summary>
    public static string AESEncrypt256(string Input, string key)
    {
        ArgumentNullException.ThrowIfNull(Input);
        return Convert.ToBase64String(EncryptBytes(StrictUtf8.GetBytes(Input), key)).Replace('+', '@');
    }

    /// <summary>The cipher itself on raw bytes (the text form above wraps it).</summary>
    internal static byte[] EncryptBytes(byte[] plain, string key)
    {
        using Aes aes = Create(key);
        return aes.EncryptCbc(plain, ZeroIv, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts text made by <see cref="AESEncrypt256"/>; throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on bad input or key.</summary>
    public static string AESDecrypt256(string Input, string key)
    {
        ArgumentNullException.ThrowIfNull(Input);
        byte[] cipher = Convert.FromBase64String(Input.Replace('@', '+'));
        using Aes aes = Create(key);
        byte[] plain = aes.DecryptCbc(cipher, ZeroIv, PaddingMode.PKCS7);
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            throw new CryptographicException("decrypted payload is not UTF-8");
        }
    }

    private static Aes Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length != 16 && keyBytes.Length != 24 && keyBytes.Length != 32)
        {
            // The length only: the key itself must never reach a log through an exception message.
            throw new CryptographicException("key must be 16, 24 or 32 bytes, not " + keyBytes.Length);
        }
        Aes aes = Aes.Create();
        aes.KeySize = 256;
        aes.Key = keyBytes;
        return aes;
    }
}
