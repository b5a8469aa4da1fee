using System.Globalization;

namespace Vanebow.Ads;

/// <summary>
/// The floor under the screens' interstitial counting (menu closings and battle exits against the wave
/// table's <c>needCountForAd</c>): a count that is reached early still shows nothing until the player has
/// ended <see cref="FirstAfterBattles"/> battles in this run of the game, and afterwards at most one
/// interstitial per <see cref="MinSeconds"/> of game-clock time (unscaled, so paused and ad time count too).
/// A request that the floor holds back is dropped, not kept for later: the count simply starts again.
/// </summary>
public sealed class InterstitialPacing
{
    public const float DefaultMinSeconds = 240f;
    public const int DefaultFirstAfterBattles = 3;

    private bool shownOnce;
    private float lastShownAt;

    public InterstitialPacing(float minSeconds = DefaultMinSeconds, int firstAfterBattles = DefaultFirstAfterBattles)
    {
        MinSeconds = Math.Max(0f, minSeconds);
        FirstAfterBattles = Math.Max(0, firstAfterBattles);
    }

    /// <summary>Shortest time between two interstitials, in seconds.</summary>
    public float MinSeconds { get; }

    /// <summary>Battles that end before the first interstitial may show.</summary>
    public int FirstAfterBattles { get; }

    /// <summary>Battles left from their result window in this run.</summary>
    public int BattlesEnded { get; private set; }

    public void BattleEnded() => BattlesEnded++;

    /// <summary>True when an interstitial may show at <paramref name="now"/> (seconds on the same clock as <see cref="Shown"/>).</summary>
    public bool Allows(float now) => HeldBecause(now) is null;

    /// <summary>Why an interstitial may not show at <paramref name="now"/>; null when it may.</summary>
    public string? HeldBecause(float now)
    {
        if (BattlesEnded < FirstAfterBattles)
        {
            return "only " + BattlesEnded.ToString(CultureInfo.InvariantCulture) + " battle(s) ended";
        }
        if (shownOnce && now - lastShownAt < MinSeconds)
        {
            return "the last one was " + (now - lastShownAt).ToString("0", CultureInfo.InvariantCulture) + " s ago";
        }
        return null;
    }

    /// <summary>An interstitial started at <paramref name="now"/>.</summary>
    public void Shown(float now)
    {
        shownOnce = true;
        lastShownAt = now;
    }
}
