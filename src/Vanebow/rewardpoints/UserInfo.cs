namespace Vanebow.Rewardpoints;

/// <summary>Outcome of an account look-up: the service's result code and the account number.</summary>
public sealed record UserInfo(int result, long dAccountSN);
