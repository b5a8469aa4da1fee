/*
 * Gives the reward-point tests a NetCW whose HTTP traffic stays inside the process. Client wraps
 * this handler in an HttpClient, so each request reaches SendAsync, which records it and returns
 * what the test's delegate answers. Ok and Inner are the two ends of the encryption: one builds an
 * encrypted success answer, the other opens a recorded request. Config gives development and
 * production different serials, keys and hosts, so a request shows which set was used.
 */
using System.Net;
using System.Text;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>
/// An in-memory stand-in for the service's HTTP side: each request is answered by a handler that
/// sees the path and the body; every request is recorded.
/// </summary>
internal sealed class StubService : HttpMessageHandler
{
    public const string Key = "CC05B473B4AAB44A9381A54E7931874F";
    public const long CSN = 136600;
    public const long GSN = 575991;

    private readonly Func<string, string, HttpResponseMessage> answer;

    public StubService(Func<string, string, HttpResponseMessage> answer) => this.answer = answer;

    public List<(string Path, string Body, string ContentType)> Requests { get; } = new();

    public static HttpResponseMessage Json(string body) => new(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public static HttpResponseMessage Status(HttpStatusCode code) => new(code) { Content = new StringContent("") };

    /// <summary>
    /// The key must be the one the client will decrypt with: the configured key for a lookup, the
    /// current auk for an earning.
    /// </summary>
    public static string Ok(string innerJson, string key) => "{\"result\":1,\"data\":\"" + AES.AESEncrypt256(innerJson, key) + "\"}";

    public static NetCWConfig Config(string devDomain = "http://127.0.0.1:5089", int timeoutMs = 2000) => new()
    {
        devCSN = CSN,
        devGSN = GSN,
        devAesKey = Key,
        devDomain = devDomain,
        prodCSN = 1,
        prodGSN = 2,
        prodAesKey = "ABCDEFABCDEFABCDEFABCDEFABCDEFAB",
        prodAccountBase = "https://account.example.test",
        prodDailyBase = "https://daily.example.test",
        prodSignUpBase = "https://join.example.test",
        guideUrl = "https://guide.example.test/board/1",
        faqUrl = "https://faq.example.test/faq",
        timeoutMs = timeoutMs,
    };

    /// <summary>
    /// With disposeHandler false the stub outlives any HttpClient made from it, so several clients
    /// can share one stub and its request list.
    /// </summary>
    public NetCW Client(bool debugMode = true, string accountId = "acc-1", NetCWConfig? config = null) =>
        new(config ?? Config(), debugMode, new HttpClient(this, disposeHandler: false), () => accountId);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        string contentType = request.Content?.Headers.ContentType?.ToString() ?? "";
        // Requests may arrive on worker threads, hence the lock. Path holds the full address, so
        // handlers compare its end.
        lock (Requests) Requests.Add((request.RequestUri!.AbsoluteUri, body, contentType));
        // Runs on the sending thread: a delegate that blocks holds up the exchange, and one that
        // throws makes the send fail.
        return answer(request.RequestUri!.AbsoluteUri, body);
    }

    /// <summary>The inner JSON of an encrypted request, decrypted with <paramref name="key"/>.</summary>
    public static string Inner(string envelopeJson, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(envelopeJson);
        return AES.AESDecrypt256(doc.RootElement.GetProperty("data").GetString()!, key);
    }
}
