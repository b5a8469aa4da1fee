using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Decrypted look-up answer: the account number and the first earning key.</summary>
public class GameGetDAccountRes
{
    public long dAccountSN;
    public string auk = "";

    /// <summary>
    /// Reads the decrypted answer; keys it does not know are ignored. Both of its own keys must be
    /// there: a success without one would overwrite the account number or the earning key with an
    /// empty value, so it reads as no answer.
    /// </summary>
    public static GameGetDAccountRes? FromJson(string text)
    {
        using JsonDocument? doc = PacketJson.ParseObject(text);
        if (doc is null) return null;
        JsonElement root = doc.RootElement;
        if (!PacketJson.HasValue(root, "dAccountSN") || !PacketJson.HasValue(root, "auk")) return null;
        if (!PacketJson.TryLong(root, "dAccountSN", out long sn)) return null;
        if (!PacketJson.TryString(root, "auk", out string auk)) return null;
        return new GameGetDAccountRes { dAccountSN = sn, auk = auk };
    }
}
