namespace Vanebow.Platform;

/// <summary>A load request of the mobile-ads SDK; the game sends empty ones.</summary>
public sealed class GannetAdRequest
{
    public List<string> Keywords { get; } = new();
}
