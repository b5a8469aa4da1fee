namespace Vanebow.RewardPointServer;

/// <summary>One player's account at the development service, keyed by the game's account type id.</summary>
public sealed class ServerAccount
{
    public required string AccountTypeId { get; init; }
    public long DAccountSN { get; set; }
    public bool Linked { get; set; }
    public bool Sanctioned { get; set; }
    /// <summary>Current earning key; "" until the first look-up.</summary>
    public string Auk { get; set; } = "";
    public DateOnly Day { get; set; }
    public int TodayCW { get; set; }
    public int TotalCW { get; set; }
    public int DailyLogins { get; set; }
}
