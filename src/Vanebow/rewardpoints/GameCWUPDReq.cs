using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Inner body of point earning. The account number travels in the envelope's id, so dAccountSN stays 0.</summary>
public class GameCWUPDReq : PacketReq
{
    public long cSN;
    public long gSN;
    public byte gameAccountType;
    public string gameAccountTypeID = "";
    public int cw;
    public long dAccountSN;

    protected override void WriteFields(Utf8JsonWriter w)
    {
        base.WriteFields(w);
        w.WriteNumber("cSN", cSN);
        w.WriteNumber("gSN", gSN);
        w.WriteNumber("gameAccountType", gameAccountType);
        w.WriteString("gameAccountTypeID", gameAccountTypeID ?? "");
        w.WriteNumber("cw", cw);
        w.WriteNumber("dAccountSN", dAccountSN);
    }
}
