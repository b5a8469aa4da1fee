using System.Security.Cryptography;

namespace Vanebow.Engine.Prefs;

/// <summary>A signer with a key of its own that lives as long as the process; for tests and memory-only stores.</summary>
public sealed class MemoryRecordSigner : IRecordSigner
{
    private readonly byte[] secret = RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);

    public byte[]? SignRecord(string purpose, string name, ReadOnlySpan<byte> data) =>
        PreferenceTag.ComputeRecord(secret, purpose, name, data);

    public bool VerifyRecord(string purpose, string name, ReadOnlySpan<byte> data, byte[]? tag) =>
        PreferenceTag.Same(tag, PreferenceTag.ComputeRecord(secret, purpose, name, data));
}
