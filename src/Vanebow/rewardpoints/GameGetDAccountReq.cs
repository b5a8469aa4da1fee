using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>Inner body of the account look-up; the inherited envelope fields travel as 0 and "".</summary>
public class GameGetDAccountReq : PacketReq
{
    public long cSN;
    public long gSN;
    public byte gameAccountType;
    public string gameAccountTypeID = "";

    protected override void WriteFields(Utf8JsonWriter w)
    {
        base.WriteFields(w);
        w.WriteNumber("cSN", cSN);
        w.WriteNumber("gSN", gSN);
        w.WriteNumber("gameAccountType", gameAccountType);
        w.WriteString("gameAccountTypeID", gameAccountTypeID ?? "");
    }
}
