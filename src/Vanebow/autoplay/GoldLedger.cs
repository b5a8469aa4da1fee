namespace Vanebow.Autoplay;

/// <summary>The run's gold: the profile's when it started, what the battles paid, what the shop took.</summary>
internal sealed class GoldLedger
{
    public GoldLedger(int before) => Before = before;

    public int Before { get; }
    public int Earned { get; set; }
    public int Spent { get; set; }
}
