namespace Vanebow.Platform;

/// <summary>One row of a leaderboard: the player's best score, when it was set, and its rank (1 = best).</summary>
public sealed record LeaderboardEntry(int Rank, string PlayerId, string PlayerName, long Score, DateTime DateUtc);
