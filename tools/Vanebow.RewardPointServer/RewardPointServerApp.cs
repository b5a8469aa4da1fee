using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Vanebow.RewardPointServer;

/// <summary>
/// Builds the development reward-point service: the three exchanges, the sign-up, guide and FAQ
/// pages, and /dev switches for trying clients against every answer. It listens on loopback only,
/// and refuses requests that would change it from pages of other origins.
/// </summary>
public static class RewardPointServerApp
{
    /// <summary>The service's own ports: look-up and earning, daily login, sign-up web pages.</summary>
    public const int AccountPort = 21050;
    public const int DailyPort = 41050;
    public const int WebPort = 21040;
    private const int MaxBodyBytes = 16 * 1024;

    /// <summary>The settings file, read from the folder of the service's binary.</summary>
    public const string SettingsFileName = "Vanebow.RewardPointServer.settings.json";

    /// <summary>
    /// Builds the app. By default it listens on 127.0.0.1 at the service's three ports, each answering
    /// only its own routes. "--port N" (0 = any free port) serves every route on that one port, which
    /// the game reaches when its development domain names the port; "--host" picks another loopback
    /// address. Addresses given the framework's ways ("urls" from the command line, the settings or
    /// ASPNETCORE_URLS; Kestrel endpoints) are used as they are, every route on each, and all of them
    /// must be loopback. <paramref name="options"/> replaces the configured identity and limits (tests).
    /// </summary>
    /// <exception cref="ServerSetupException">An address is not loopback, or the settings are unusable.</exception>
    public static WebApplication Build(string[] args, RewardPointServerOptions? options = null, Func<DateTime>? clock = null)
    {
        // The content root is the binary's folder, so nothing is read from the folder it was started in.
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        UseSettingsFile(builder.Configuration);
        // The game's variables (VANEBOW__Rewardpoints__Development__AesKey ...) configure both sides.
        builder.Configuration.AddEnvironmentVariables("VANEBOW__");

        ListenPlan plan = PlanListening(builder.Configuration);
        builder.WebHost.UseUrls(plan.Urls);
        bool onePort = plan.OnePort;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            // Whatever the address came from, nothing is bound beyond this machine.
            k.ConfigureEndpointDefaults(RequireLoopback);
        });

        RewardPointServerOptions resolved = options ?? RewardPointServerOptions.FromConfiguration(builder.Configuration);
        if (resolved.AesKey.Length != 32)
        {
            throw new ServerSetupException("Rewardpoints:Development:AesKey must be 32 characters (settings are read from "
                + Path.Combine(AppContext.BaseDirectory, SettingsFileName) + ", then VANEBOW__ variables and the command line)");
        }
        if (resolved.MaxAccounts < 1 || resolved.MaxIdLength < 1) throw new ServerSetupException("RewardPointServer:MaxAccounts and MaxIdLength must be at least 1");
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

        // A web page the developer opens must not change the service: a browser names the page's
        // origin on every request that could, and only the service's own pages may.
        app.Use(async (context, next) =>
        {
            if (IsCrossSite(context.Request, context.Connection.LocalPort))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                await context.Response.WriteAsync("cross-site request refused", context.RequestAborted);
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
            if (id.Length == 0) return Html(Page("Coinwell", "<p>No account id was given.</p>"));
            if (id.Length > service.Options.MaxIdLength) return Html(Page("Coinwell", "<p>" + WebUtility.HtmlEncode(service.Describe(AccountRefusal.IdTooLong)) + ".</p>"), StatusCodes.Status400BadRequest);
            string e = WebUtility.HtmlEncode(id);
            string form = "<p>Link this game account to Coinwell?</p><p><code>" + e + "</code></p>"
                + "<form method=\"post\" action=\"/QXLGame/link\"><input type=\"hidden\" name=\"id\" value=\"" + e + "\">"
                + "<button type=\"submit\">Link</button></form>";
            return Html(Page("Coinwell sign-up", form));
        });
        app.MapPost("/QXLGame/link", async (HttpContext c) =>
        {
            if (!c.Request.HasFormContentType) return Results.BadRequest();
            IFormCollection form = await c.Request.ReadFormAsync(c.RequestAborted);
            string id = form["id"].ToString();
            AccountRefusal refusal = service.TryLink(id, out long sn);
            if (refusal != AccountRefusal.None) return Html(Page("Coinwell", "<p>Not linked: " + WebUtility.HtmlEncode(service.Describe(refusal)) + ".</p>"), RefusalStatus(refusal));
            return Html(Page("Coinwell", "<p>Linked as account " + sn + ". Return to the game.</p>"));
        }).DisableAntiforgery();
        app.MapGet("/guide", () => Results.Content(Page("Coinwell guide", "<p>Earn points by playing; spend them in the Coinwell app.</p>"), "text/html; charset=utf-8"));
        app.MapGet("/faq", () => Results.Content(Page("Coinwell FAQ", "<p>Points are credited at score milestones, up to the daily limit.</p>"), "text/html; charset=utf-8"));

        // Development switches.
        app.MapPost("/dev/link", (string id) =>
        {
            AccountRefusal refusal = service.TryLink(id, out long sn);
            return refusal == AccountRefusal.None ? Results.Json(new { dAccountSN = sn }) : Refused(service, refusal);
        });
        app.MapPost("/dev/sanction", (string id, bool on) =>
        {
            AccountRefusal refusal = service.Sanction(id, on);
            return refusal == AccountRefusal.None ? Results.Ok() : Refused(service, refusal);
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

    /// <summary>
    /// An http or https address on this machine: "localhost" or a loopback IP. Any other host name
    /// would make Kestrel listen on every interface.
    /// </summary>
    internal static bool IsLoopbackUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return IsLoopbackHost(uri.Host);
    }

    private static bool IsLoopbackHost(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>
    /// Where the service listens: the addresses for the framework (Kestrel endpoints, when there are
    /// any, take their place) and whether every route answers on every port.
    /// </summary>
    internal readonly record struct ListenPlan(string Urls, bool OnePort);

    /// <summary>
    /// Reads every setting that names an address (own switches, "urls", Kestrel endpoints, from any
    /// source) and refuses the lot when one of them is not loopback. The service's own "--host" and
    /// "--port" come first; then "urls"; Kestrel endpoints, when there are any, override both in the
    /// framework, so they are checked as well.
    /// </summary>
    internal static ListenPlan PlanListening(IConfiguration config)
    {
        var named = new List<(string Setting, string Url)>();
        foreach (IConfigurationSection endpoint in config.GetSection("Kestrel:Endpoints").GetChildren())
        {
            named.Add(("Kestrel:Endpoints:" + endpoint.Key + ":Url", endpoint["Url"] ?? ""));
        }
        bool kestrelEndpoints = named.Count > 0;

        string? host = config["host"];
        string? single = config["port"];
        string? frameworkUrls = config["urls"];
        string urls;
        bool onePort;
        if (!string.IsNullOrWhiteSpace(host) || !string.IsNullOrWhiteSpace(single) || string.IsNullOrWhiteSpace(frameworkUrls))
        {
            string h = string.IsNullOrWhiteSpace(host) ? "127.0.0.1" : host.Trim();
            onePort = !string.IsNullOrWhiteSpace(single);
            int[] ports = onePort ? new[] { ParsePort(single!) } : new[] { AccountPort, DailyPort, WebPort };
            urls = string.Join(';', ports.Select(port => "http://" + h + ":" + port));
            foreach (string url in urls.Split(';')) named.Add(("--host", url));
            // A "urls" setting is set aside by the switches, but a non-loopback one is still a mistake worth stopping for.
            if (!string.IsNullOrWhiteSpace(frameworkUrls)) AddUrls(named, frameworkUrls);
        }
        else
        {
            urls = frameworkUrls!;
            onePort = true;
            AddUrls(named, urls);
        }

        foreach ((string setting, string url) in named)
        {
            if (!IsLoopbackUrl(url)) throw new ServerSetupException("the development service listens on loopback addresses only; " + setting + " names " + (url.Length == 0 ? "nothing" : url));
        }
        return new ListenPlan(urls, onePort || kestrelEndpoints);
    }

    private static int ParsePort(string text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port <= 65535) return port;
        throw new ServerSetupException("--port must be a port number (0 for any free one), not " + text);
    }

    private static void AddUrls(List<(string, string)> named, string urls)
    {
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) named.Add(("urls (--urls, ASPNETCORE_URLS)", url));
    }

    /// <summary>Kestrel's last word on each endpoint, whatever configured it.</summary>
    internal static void RequireLoopback(ListenOptions listen)
    {
        if (listen.IPEndPoint is { } ip && IPAddress.IsLoopback(ip.Address)) return;
        throw new ServerSetupException("the development service listens on loopback addresses only, not " + listen.EndPoint);
    }

    /// <summary>
    /// A request that could change the service and comes from a page of another origin. Browsers send
    /// Origin with such requests (as "null" from a page that hides its address) and Referer with most;
    /// a request with neither comes from a program (the game, curl) and is let through.
    /// </summary>
    internal static bool IsCrossSite(HttpRequest request, int localPort)
    {
        if (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)) return false;
        StringValues origin = request.Headers.Origin;
        if (origin.Count > 0) return origin.Count != 1 || !IsOwnOrigin(origin.ToString(), localPort);
        StringValues referer = request.Headers.Referer;
        if (referer.Count > 0) return referer.Count != 1 || !IsOwnOrigin(referer.ToString(), localPort);
        return false;
    }

    /// <summary>A page of this service: plain http to a loopback host on the port the request came in on.</summary>
    private static bool IsOwnOrigin(string text, int localPort)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttp && uri.Port == localPort && IsLoopbackHost(uri.Host);
    }

    /// <summary>
    /// The settings file next to the binary takes the place of the framework's appsettings.json, at
    /// the same precedence: below environment variables and the command line.
    /// </summary>
    private static void UseSettingsFile(IConfigurationBuilder config)
    {
        IList<IConfigurationSource> sources = config.Sources;
        int at = -1;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i] is JsonConfigurationSource json && json.Path is string path && path.StartsWith("appsettings", StringComparison.OrdinalIgnoreCase))
            {
                sources.RemoveAt(i);
                at = i;
            }
        }
        var own = new JsonConfigurationSource
        {
            Path = SettingsFileName,
            Optional = true,
            ReloadOnChange = false,
            FileProvider = new PhysicalFileProvider(AppContext.BaseDirectory),
        };
        sources.Insert(at < 0 ? 0 : at, own);
    }

    private static IResult Html(string page, int status = StatusCodes.Status200OK) => Results.Content(page, "text/html; charset=utf-8", Encoding.UTF8, status);

    private static int RefusalStatus(AccountRefusal refusal) =>
        refusal == AccountRefusal.TooManyAccounts ? StatusCodes.Status507InsufficientStorage : StatusCodes.Status400BadRequest;

    private static IResult Refused(RewardService service, AccountRefusal refusal) =>
        Results.Json(new { error = refusal.ToString(), message = service.Describe(refusal) }, statusCode: RefusalStatus(refusal));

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
