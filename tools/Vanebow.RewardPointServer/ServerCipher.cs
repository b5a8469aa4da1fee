using System.Security.Cryptography;
using System.Text;

namespace Vanebow.RewardPointServer;

/// <summary>
/// The service's payload cipher: AES-CBC with PKCS#7 under the UTF-8 bytes of the key, sixteen zero
/// bytes as IV (the clients encrypt with exactly that), standard Base64 with "+" sent as "@".
/// </summary>
internal static class ServerCipher
{
    private static readonly byte[] Iv = new byte[16];
    private static readonly UTF8Encoding Utf8 = new(false, true);

    public static string Encrypt(string plain, string key)
    {
        using Aes aes = Aes.Create();
        aes.Key = Utf8.GetBytes(key);
        string b64 = Convert.ToBase64String(aes.EncryptCbc(Utf8.GetBytes(plain), Iv, PaddingMode.PKCS7));
        return b64.Replace('+', '@');
    }

    /// <summary>The plaintext, or null when the text or key does not fit.</summary>
    public static string? TryDecrypt(string cipher, string key)
    {
        try
        {
            using Aes aes = Aes.Create();
            aes.Key = Utf8.GetBytes(key);
            byte[] plain = aes.DecryptCbc(Convert.FromBase64String(cipher.Replace('@', '+')), Iv, PaddingMode.PKCS7);
            return Utf8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A fresh earning key: 32 upper-case hexadecimal characters.</summary>
    public static string NewKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
