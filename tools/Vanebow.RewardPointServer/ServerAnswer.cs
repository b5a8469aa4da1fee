namespace Vanebow.RewardPointServer;

/// <summary>What an endpoint sends back: status, JSON body, or nothing at all (a hung exchange).</summary>
public sealed record ServerAnswer(int Status, string Body, bool Hang = false)
{
    public static ServerAnswer Json(string body) => new(200, body);
}
