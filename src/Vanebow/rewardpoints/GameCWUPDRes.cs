using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Decrypted earning answer: points granted, the service's two counts, and the next earning key.</summary>
public class GameCWUPDRes
{
    public int cw;
    public int overUserCW;
    public int overGameCW;
    public string auk = "";

    /// <summary>
    /// Reads the decrypted answer; keys it does not know are ignored and a missing count reads 0. A
    /// success without "auk" reads as no answer: the service has rolled the key, and an empty one
    /// in its place would fail every later earning.
    /// </summary>
    public static GameCWUPDRes? FromJson(string text)
    {
        using JsonDocument? doc = PacketJson.ParseObject(text);
        if (doc is null) return null;
        JsonElement root = doc.RootElement;
        if (!PacketJson.HasValue(root, "auk")) return null;
        if (!PacketJson.TryInt(root, "cw", out int cw)) return null;
        if (!PacketJson.TryInt(root, "overUserCW", out int overUser)) return null;
        if (!PacketJson.TryInt(root, "overGameCW", out int overGame)) return null;
        if (!PacketJson.TryString(root, "auk", out string auk)) return null;
        return new GameCWUPDRes { cw = cw, overUserCW = overUser, overGameCW = overGame, auk = auk };
    }
}
