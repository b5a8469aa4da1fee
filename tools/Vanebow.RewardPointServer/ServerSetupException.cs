namespace Vanebow.RewardPointServer;

/// <summary>The service cannot start as configured; the message says which setting is wrong.</summary>
public sealed class ServerSetupException(string message) : Exception(message);
