using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Outer response envelope; result 1 means success and data then holds the encrypted answer.</summary>
public class PacketRes
{
    public int result;
    public string data = "";

    /// <summary>
    /// Reads an envelope. Null when the text is not a JSON object, has no numeric "result", or a key
    /// has the wrong kind of value: an answer without a result code cannot be told from garbage.
    /// Unknown keys are ignored.
    /// </summary>
    public static PacketRes? FromJson(string text)
    {
        using JsonDocument? doc = PacketJson.ParseObject(text);
        if (doc is null) return null;
        JsonElement root = doc.RootElement;
        if (!root.TryGetProperty("result", out _)) return null;
        if (!PacketJson.TryInt(root, "result", out int result)) return null;
        if (!PacketJson.TryString(root, "data", out string data)) return null;
        return new PacketRes { result = result, data = data };
    }
}
