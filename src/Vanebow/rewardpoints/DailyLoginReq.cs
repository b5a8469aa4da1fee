using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Daily login body, sent in the clear without an envelope.</summary>
public class DailyLoginReq
{
    public long cSN;
    public long gSN;
    public byte gameAccountType;
    public string gameAccountTypeID = "";

    public string ToJson() => PacketJson.Write(this, static (w, p) => p.Write(w, redactSerials: false));

    /// <summary>The same object for the log, with the serial numbers (deployment values) masked.</summary>
    internal string ToLogJson() => PacketJson.Write(this, static (w, p) => p.Write(w, redactSerials: true));

    private void Write(Utf8JsonWriter w, bool redactSerials)
    {
        if (redactSerials)
        {
            w.WriteString("cSN", "***");
            w.WriteString("gSN", "***");
        }
        else
        {
            w.WriteNumber("cSN", cSN);
            w.WriteNumber("gSN", gSN);
        }
        w.WriteNumber("gameAccountType", gameAccountType);
        w.WriteString("gameAccountTypeID", gameAccountTypeID ?? "");
    }
}
