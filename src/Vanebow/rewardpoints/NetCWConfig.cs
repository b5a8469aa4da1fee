using Vanebow.Platform;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Deployment values of the reward-point service: serial numbers, keys, server bases and pages.
/// Production and development each have their own serials, key and bases.
/// </summary>
internal sealed class NetCWConfig
{
    public const string Section = "Rewardpoints";
    public const int DefaultTimeoutMs = 5000;

    public long prodCSN;
    public long prodGSN;
    public string prodAesKey = "";
    /// <summary>Account look-up and earning server (HTTPS, no port).</summary>
    public string prodAccountBase = "";
    public string prodDailyBase = "";
    public string prodSignUpBase = "";

    public long devCSN;
    public long devGSN;
    public string devAesKey = "";
    /// <summary>Base of every exchange in development; the sign-up page goes to its host over plain HTTP.</summary>
    public string devDomain = "";

    public string guideUrl = "";
    public string faqUrl = "";
    public int timeoutMs = DefaultTimeoutMs;

    public static NetCWConfig FromSettings()
    {
        string p = Section + ":Production:";
        string d = Section + ":Development:";
        long timeout = Settings.GetLong(Section + ":TimeoutMs", DefaultTimeoutMs);
        return new NetCWConfig
        {
            prodCSN = Settings.GetLong(p + "CSN"),
            prodGSN = Settings.GetLong(p + "GSN"),
            prodAesKey = Settings.Get(p + "AesKey"),
            prodAccountBase = Settings.Get(p + "AccountBase"),
            prodDailyBase = Settings.Get(p + "DailyLoginBase"),
            prodSignUpBase = Settings.Get(p + "SignUpBase"),
            devCSN = Settings.GetLong(d + "CSN"),
            devGSN = Settings.GetLong(d + "GSN"),
            devAesKey = Settings.Get(d + "AesKey"),
            devDomain = Settings.Get(d + "Domain"),
            guideUrl = Settings.Get(Section + ":GuideUrl"),
            faqUrl = Settings.Get(Section + ":FaqUrl"),
            timeoutMs = timeout is > 0 and <= 60000 ? (int)timeout : DefaultTimeoutMs,
        };
    }
}
