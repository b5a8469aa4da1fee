using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Vanebow.RewardPointServer;

/// <summary>
/// Builds the development reward-point service: the three exchanges, the sign-up, guide and FAQ
/// pages, and /dev switches for trying clients against every answer. It listens on loopback only.
/// </summary>
public static class RewardPointServerApp
{
    /// <summary>The service's own ports: look-up and earning, daily login, sign-up web pages.</summary>
    public const int AccountPort = 21050;
    public const int DailyPort = 41050;
    public const int WebPort = 21040;
    private const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// Builds the app. By default it listens on 127.0.0.1 at the service's three ports, each answering
    /// only its own routes. "--port N" (0 = any free port) serves every route on that one port, which
    /// the game reaches when its development domain names the port. "--host" picks another loopback
    /// address. <paramref name="options"/> replaces the configured identity and limits (tests).
    /// </summary>
    public static WebApplication Build(string[] args, RewardPointServerOptions? options = null, Func<DateTime>? clock = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        // The game's variables (VANEBOW__Rewardpoints__Development__AesKey ...) configure both sides.
        builder.Configuration.AddEnvironmentVariables("VANEBOW__");

        string host = builder.Configuration["host"] ?? "127.0.0.1";
        string? single = builder.Configuration["port"];
        bool onePort = !string.IsNullOrWhiteSpace(single);
        string urls = onePort
            ? "http://" + host + ":" + int.Parse(single!, System.Globalization.CultureInfo.InvariantCulture)
            : string.Join(';', new[] { AccountPort, DailyPort, WebPort }.Select(p => "http://" + host + ":" + p));
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsLoopbackUrl(url)) throw new ArgumentException("the development service listens on loopback addresses only: " + url);
        }
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);

        RewardPointServerOptions resolved = options ?? RewardPointServerOptions.FromConfiguration(builder.Configuration);
        if (resolved.AesKey.Length != 32) throw new ArgumentException("Rewardpoints:Development:AesKey must be 32 characters");
        var service = new RewardService(resolved, clock);
        builder.Services.AddSingleton(service);

        WebApplication app = builder.Build();
        app.Use(async (context, next) =>
        {
            IPAddress? remote = context.Connection.RemoteIpAddress;
            if (remote is not null && !IPAddress.IsLoopback(remote))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            await next(context);
        });

        // With the three ports, a route answers only on its own port, as the real servers do.
        app.Use(async (context, next) =>
        {
            if (!onePort && !RouteBelongsTo(context.Request.Path, context.Connection.LocalPort))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(context);
        });

        app.MapPost("/GameGetDAccountQxcry", async (HttpContext c) => await Answer(c, service.Lookup(await ReadBody(c))));
        app.MapPost("/GameCWUPDQxcry", async (HttpContext c) => await Answer(c, service.Earn(await ReadBody(c))));
        app.MapPost("/DailyLogin", async (HttpContext c) => await Answer(c, service.DailyLogin(await ReadBody(c))));

        app.MapGet("/QXLGame", (HttpContext c) =>
        {
            string id = c.Request.Query["GameAccountTypeID"].ToString();
            if (id.Length == 0) return Results.Content(Page("Coinwell", "<p>No account id was given.</p>"), "text/html; charset=utf-8");
            string e = WebUtility.HtmlEncode(id);
            string form = "<p>Link this game account to Coinwell?</p><p><code>" + e + "</code></p>"
                + "<form method=\"post\" action=\"/QXLGame/link\"><input type=\"hidden\" name=\"id\" value=\"" + e + "\">"
                + "<button type=\"submit\">Link</button></form>";
            return Results.Content(Page("Coinwell sign-up", form), "text/html; charset=utf-8");
        });
        app.MapPost("/QXLGame/link", async (HttpContext c) =>
        {
            IFormCollection form = await c.Request.ReadFormAsync();
            string id = form["id"].ToString();
            if (id.Length == 0) return Results.BadRequest();
            long sn = service.Link(id);
            return Results.Content(Page("Coinwell", "<p>Linked as account " + sn + ". Return to the game.</p>"), "text/html; charset=utf-8");
        }).DisableAntiforgery();
        app.MapGet("/guide", () => Results.Content(Page("Coinwell guide", "<p>Earn points by playing; spend them in the Coinwell app.</p>"), "text/html; charset=utf-8"));
        app.MapGet("/faq", () => Results.Content(Page("Coinwell FAQ", "<p>Points are credited at score milestones, up to the daily limit.</p>"), "text/html; charset=utf-8"));

        // Development switches.
        app.MapPost("/dev/link", (string id) => Results.Json(new { dAccountSN = service.Link(id) }));
        app.MapPost("/dev/sanction", (string id, bool on) =>
        {
            service.Sanction(id, on);
            return Results.Ok();
        });
        app.MapPost("/dev/stop", (bool on) =>
        {
            service.Stopped = on;
            return Results.Ok();
        });
        app.MapPost("/dev/result", (int code) =>
        {
            service.ForceNextResult(code);
            return Results.Ok();
        });
        app.MapPost("/dev/fault", (ServerFault mode) =>
        {
            service.InjectFault(mode);
            return Results.Ok();
        });
        app.MapGet("/dev/account", (string id) =>
        {
            ServerAccount? a = service.Find(id);
            return a is null ? Results.NotFound() : Results.Json(new { a.DAccountSN, a.Linked, a.Sanctioned, a.TodayCW, a.TotalCW, a.DailyLogins });
        });
        return app;
    }

    /// <summary>The first address the started app listens on (with the real port when 0 was asked for).</summary>
    public static string ListeningAddress(WebApplication app)
    {
        IServerAddressesFeature? feature = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        string? first = feature?.Addresses.FirstOrDefault();
        return first ?? throw new InvalidOperationException("not listening");
    }

    /// <summary>Which port serves a route: the exchanges on theirs, pages and switches on the web port.</summary>
    internal static bool RouteBelongsTo(PathString path, int port)
    {
        string p = path.Value ?? "";
        if (p.Equals("/GameGetDAccountQxcry", StringComparison.OrdinalIgnoreCase) || p.Equals("/GameCWUPDQxcry", StringComparison.OrdinalIgnoreCase)) return port == AccountPort;
        if (p.Equals("/DailyLogin", StringComparison.OrdinalIgnoreCase)) return port == DailyPort;
        return port == WebPort;
    }

    internal static bool IsLoopbackUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Host == "localhost") return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    private static async Task<string> ReadBody(HttpContext c)
    {
        using var reader = new StreamReader(c.Request.Body, new UTF8Encoding(false, false));
        return await reader.ReadToEndAsync(c.RequestAborted);
    }

    private static async Task Answer(HttpContext c, ServerAnswer answer)
    {
        if (answer.Hang)
        {
            // Hold the request open until the client gives up or the service stops.
            CancellationToken stopping = c.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            using var until = CancellationTokenSource.CreateLinkedTokenSource(c.RequestAborted, stopping);
            try
            {
                await Task.Delay(Timeout.Infinite, until.Token);
            }
            catch (OperationCanceledException)
            {
            }
            return;
        }
        c.Response.StatusCode = answer.Status;
        if (answer.Body.Length == 0) return;
        c.Response.ContentType = "application/json";
        await c.Response.WriteAsync(answer.Body, c.RequestAborted);
    }

    private static string Page(string title, string body) =>
        "<!doctype html><html><head><meta charset=\"utf-8\"><title>" + WebUtility.HtmlEncode(title) + "</title></head><body><h1>"
        + WebUtility.HtmlEncode(title) + "</h1>" + body + "</body></html>";
}
