namespace Vanebow.RewardPointServer;

/// <summary>Why the service would not make or change an account.</summary>
public enum AccountRefusal
{
    None,
    /// <summary>No account type id was given.</summary>
    EmptyId,
    /// <summary>The id is longer than <see cref="RewardPointServerOptions.MaxIdLength"/>.</summary>
    IdTooLong,
    /// <summary>The service already keeps <see cref="RewardPointServerOptions.MaxAccounts"/> accounts.</summary>
    TooManyAccounts,
}
