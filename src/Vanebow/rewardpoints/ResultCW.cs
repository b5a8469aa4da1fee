namespace Vanebow.Rewardpoints;

/// <summary>Outcome of a point earning: the service's result code, the points granted and its two counts.</summary>
public sealed record ResultCW(int result, int cw, int overUserCW, int overGameCW);
