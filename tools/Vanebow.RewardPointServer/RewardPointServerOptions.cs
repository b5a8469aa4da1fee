namespace Vanebow.RewardPointServer;

/// <summary>Identity and limits of the development reward-point service.</summary>
public sealed class RewardPointServerOptions
{
    public long CSN { get; set; }
    public long GSN { get; set; }
    /// <summary>Fixed key of the account look-up (32 characters).</summary>
    public string AesKey { get; set; } = "";
    /// <summary>Points one player may collect per day.</summary>
    public int UserDailyCap { get; set; } = 100;
    /// <summary>Points all players of the game may collect per day.</summary>
    public int GameDailyCap { get; set; } = 100000;
    /// <summary>Largest amount one earning request may ask for.</summary>
    public int MaxEarnPerRequest { get; set; } = 3;

    /// <summary>Accounts the service keeps at most; linking another is refused.</summary>
    public int MaxAccounts { get; set; } = 10000;

    /// <summary>Longest account type id the service takes (the game's are 36-character UUIDs).</summary>
    public int MaxIdLength { get; set; } = 128;

    /// <summary>A look-up of an account id nobody linked yet links it at once (unattended runs such as the autoplay bot).</summary>
    public bool AutoLink { get; set; }

    public static RewardPointServerOptions FromConfiguration(IConfiguration config)
    {
        return new RewardPointServerOptions
        {
            CSN = config.GetValue<long>("Rewardpoints:Development:CSN"),
            GSN = config.GetValue<long>("Rewardpoints:Development:GSN"),
            AesKey = config["Rewardpoints:Development:AesKey"] ?? "",
            UserDailyCap = config.GetValue("RewardPointServer:UserDailyCap", 100),
            GameDailyCap = config.GetValue("RewardPointServer:GameDailyCap", 100000),
            MaxEarnPerRequest = config.GetValue("RewardPointServer:MaxEarnPerRequest", 3),
            MaxAccounts = config.GetValue("RewardPointServer:MaxAccounts", 10000),
            MaxIdLength = config.GetValue("RewardPointServer:MaxIdLength", 128),
            AutoLink = config.GetValue("RewardPointServer:AutoLink", false),
        };
    }
}
