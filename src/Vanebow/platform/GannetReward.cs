namespace Vanebow.Platform;

/// <summary>The payout of a mobile-ads rewarded video.</summary>
public sealed class GannetReward : EventArgs
{
    public string Type { get; init; } = "";

    public double Amount { get; init; }
}
