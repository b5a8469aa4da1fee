namespace Vanebow.Platform;

/// <summary>One full-screen ad to present: its kind, the sponsor drawn on it, its length and its outcome callbacks.</summary>
public sealed class AdCard
{
    public AdCardKind Kind { get; init; }

    /// <summary>The provider whose ad this is (drawn small on the card).</summary>
    public string Provider { get; init; } = "";

    /// <summary>The sponsor name drawn large on the card.</summary>
    public string Sponsor { get; init; } = "";

    /// <summary>Length of the ad in real seconds; the countdown shows it.</summary>
    public float Seconds { get; init; } = 5f;

    /// <summary>Runs on the main thread once the card is on screen.</summary>
    public Action? Shown { get; init; }

    /// <summary>Runs on the main thread when the card goes away; the argument tells whether it was watched to the end.</summary>
    public Action<bool>? Closed { get; init; }

    /// <summary>Runs on the main thread when the player taps the sponsor.</summary>
    public Action? Clicked { get; init; }
}
