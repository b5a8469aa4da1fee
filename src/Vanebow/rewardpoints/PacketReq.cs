using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Outer request envelope: the account number (or game serial) and the encrypted body.</summary>
public class PacketReq
{
    public long id;
    public string data = "";

    /// <summary>Compact JSON, inherited keys first.</summary>
    public string ToJson() => PacketJson.Write(this, static (w, p) => p.WriteFields(w));

    protected virtual void WriteFields(Utf8JsonWriter w)
    {
        w.WriteNumber("id", id);
        w.WriteString("data", data ?? "");
    }
}
