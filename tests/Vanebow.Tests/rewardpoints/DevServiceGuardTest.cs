/*
 * Checks each guard of the development service at its own level: the listening settings through
 * Build and PlanListening, Kestrel's endpoint defaults, requests sent over HTTP with chosen Origin
 * and Referer headers, the account limits in RewardService, and the whole service as a separate
 * process judged by its output and exit code. Start keeps each in-process service in a list for
 * Dispose to stop. Tests of refused requests look at the service's state as well as the status,
 * because a refusal must leave nothing changed.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Vanebow.RewardPointServer;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>
/// What keeps the development service to the developer's own machine and size: where it may listen,
/// which requests may change it, and how many accounts it keeps.
/// </summary>
public class DevServiceGuardTest : IDisposable
{
    private const string Id = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private readonly RewardTestHost host = new();
    private readonly List<DevService> services = new();
    /// <summary>
    /// Redirects are not followed, so a test sees the status that the service itself gave.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    public void Dispose()
    {
        // The client goes first, which closes its pooled connections before the services are
        // stopped; the host goes last.
        http.Dispose();
        foreach (DevService s in services) s.Dispose();
        host.Dispose();
    }

    private DevService Start(RewardPointServerOptions? options = null, string[]? listen = null)
    {
        var s = new DevService(options, listen: listen);
        services.Add(s);
        return s;
    }

    /// <summary>
    /// Builds on the shared test options, so the key and serials still match the ones the clients
    /// use, and changes only the account limits and automatic linking.
    /// </summary>
    private static RewardPointServerOptions Limits(int maxAccounts = 10000, int maxIdLength = 128, bool autoLink = false)
    {
        RewardPointServerOptions o = DevService.NewOptions();
        o.MaxAccounts = maxAccounts;
        o.MaxIdLength = maxIdLength;
        o.AutoLink = autoLink;
        return o;
    }

    /// <summary>
    /// Adds the two headers as plain text, without parsing, and leaves out one that is null, as a
    /// caller that is not a browser would. Send has read the whole body when it returns, so the
    /// response stays readable after the request is disposed here.
    /// </summary>
    private HttpResponseMessage Post(string url, string? origin = null, string? referer = null, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        if (origin is not null) request.Headers.TryAddWithoutValidation("Origin", origin);
        if (referer is not null) request.Headers.TryAddWithoutValidation("Referer", referer);
        return http.Send(request);
    }

    private HttpResponseMessage Get(string url) => http.Send(new HttpRequestMessage(HttpMethod.Get, url));

    // Read without blocking on a task: the engine's test host owns this thread's context.
    private static string Text(HttpResponseMessage r)
    {
        using var reader = new StreamReader(r.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    private static int PortOf(string address) => new Uri(address).Port;

    // ---- listening address -------------------------------------------------------------------

    public static TheoryData<string[], string> AddressesBeyondThisMachine => new()
    {
        { new[] { "--host", "0.0.0.0", "--port", "0" }, "--host" },
        { new[] { "--host", "example.test" }, "--host" },
        { new[] { "--Kestrel:Endpoints:Http:Url=http://0.0.0.0:5099" }, "Kestrel:Endpoints:Http:Url" },
        { new[] { "--port", "0", "--Kestrel:Endpoints:Web:Url=http://example.test:5099" }, "Kestrel:Endpoints:Web:Url" },
        { new[] { "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:5099", "--Kestrel:Endpoints:Other:Url=https://[::]:5443" }, "Kestrel:Endpoints:Other:Url" },
        { new[] { "--urls", "http://0.0.0.0:5099" }, "urls" },
        { new[] { "--urls=http://127.0.0.1:5099;http://[::]:5099" }, "urls" },
        { new[] { "--urls", "http://*:5099" }, "urls" },
        { new[] { "--port", "0", "--urls", "http://+:5099" }, "urls" },
    };

    [Theory]
    [MemberData(nameof(AddressesBeyondThisMachine))]
    public void Service_refuses_every_address_beyond_this_machine_and_names_the_setting(string[] args, string setting)
    {
        var e = Assert.Throws<ServerSetupException>(() => RewardPointServerApp.Build(args, DevService.NewOptions()));
        Assert.Contains(setting, e.Message);
    }

    /// <summary>
    /// A host name such as devbox is refused like a foreign IP address.
    /// </summary>
    [Theory]
    [InlineData("urls", "http://0.0.0.0:5099")]
    [InlineData("Kestrel:Endpoints:Http:Url", "http://192.0.2.7:5099")]
    [InlineData("Kestrel:Endpoints:Http:Url", "http://devbox:5099")]
    public void An_address_from_the_settings_or_the_environment_is_checked_like_the_command_line(string key, string url)
    {
        // Settings files and environment variables reach the service through the same configuration.
        IConfiguration config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = url }).Build();
        // PlanListening needs only the configuration, so the check runs without building a
        // service.
        Assert.Throws<ServerSetupException>(() => RewardPointServerApp.PlanListening(config));
    }

    public static TheoryData<string[]> LoopbackAddresses => new()
    {
        new[] { "--urls", "http://127.0.0.1:0" },
        new[] { "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:0" },
        // Ports meant for every interface are set aside by the service's own address.
        new[] { "--port", "0", "--http_ports=5097" },
        new[] { "--host", "127.0.0.2", "--port", "0" },
    };

    [Theory]
    [MemberData(nameof(LoopbackAddresses))]
    public void Loopback_addresses_given_any_way_are_used_with_every_route_on_the_port(string[] listen)
    {
        DevService dev = Start(listen: listen);

        Assert.True(RewardPointServerApp.IsLoopbackUrl(dev.Address), dev.Address);
        dev.Service.Link(Id);
        // A look-up and a page are both requested at the one address, which shows that the game's
        // exchanges and the web pages share the port.
        Assert.Equal(1, dev.Client(Id).GameGetDAccountQxcryExec()!.result);
        Assert.Equal(HttpStatusCode.OK, Get(dev.Address + "/guide").StatusCode);
    }

    [Fact]
    public void Kestrel_itself_binds_no_endpoint_beyond_this_machine()
    {
        // The last guard, for an address that reached Kestrel some way the settings check did not see.
        var kestrel = new KestrelServerOptions();
        // Must come before the Listen calls: Kestrel applies the defaults to endpoints added
        // afterwards, and it does so inside Listen, which is why the exception surfaces there.
        kestrel.ConfigureEndpointDefaults(RewardPointServerApp.RequireLoopback);

        kestrel.Listen(IPAddress.Loopback, 5099);
        kestrel.Listen(IPAddress.IPv6Loopback, 5099);
        Assert.Throws<ServerSetupException>(() => kestrel.Listen(IPAddress.Any, 5099));
        Assert.Throws<ServerSetupException>(() => kestrel.Listen(IPAddress.Parse("192.0.2.7"), 5099));
    }

    // ---- cross-site requests -----------------------------------------------------------------

    public static TheoryData<string, string?, string?, bool> StopRequests => new()
    {
        // what, Origin, Referer ("{own}" = the service's own address), refused
        { "curl or the game: neither header", null, null, false },
        { "the service's own page", "{own}", "{own}/QXLGame", false },
        { "own page reached as localhost", "http://localhost:{port}", null, false },
        { "another site", "http://evil.example", null, true },
        { "another site hiding its address", "null", null, true },
        { "another port on this machine", "http://127.0.0.1:1", null, true },
        { "own host and port over https", "https://127.0.0.1:{port}", null, true },
        { "another site, no Origin", null, "http://evil.example/page", true },
        { "own Origin but a foreign Referer is still own", "{own}", "http://evil.example/", false },
        { "a foreign Origin with an own Referer", "http://evil.example", "{own}/QXLGame", true },
    };

    /// <summary>
    /// Origin decides when it is present, and Referer counts only when it is missing. Scheme, host
    /// and port must all match, with localhost accepted as the service's own host. With neither
    /// header the request passes, since the game sends none.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopRequests))]
    public void Switches_refuse_requests_from_pages_of_other_origins(string what, string? origin, string? referer, bool refused)
    {
        DevService dev = Start();
        string port = PortOf(dev.Address).ToString();
        // The port is known only once the service runs, so the rows carry markers that are filled
        // in here. A null stays null and leaves its header out.
        string? Fill(string? t) => t?.Replace("{own}", dev.Address).Replace("{port}", port);

        using HttpResponseMessage r = Post(dev.Address + "/dev/stop?on=true", Fill(origin), Fill(referer));

        Assert.True((refused ? HttpStatusCode.Forbidden : HttpStatusCode.OK) == r.StatusCode, what + ": " + r.StatusCode);
        // The state must agree with the status: a request answered with 403 must not have thrown
        // the switch first.
        Assert.Equal(!refused, dev.Service.Stopped);
    }

    [Theory]
    [InlineData("/dev/link?id=" + Id)]
    [InlineData("/dev/sanction?id=" + Id + "&on=true")]
    [InlineData("/dev/result?code=10001")]
    [InlineData("/dev/fault?mode=Hang")]
    public void Every_switch_refuses_another_site(string route)
    {
        DevService dev = Start();

        using HttpResponseMessage r = Post(dev.Address + route, "http://evil.example");

        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        // Linking and sanctioning would both have created the account, so its absence shows that
        // neither took effect.
        Assert.Null(dev.Service.Find(Id));
        // Neither a forced code nor a fault was left for the next answer.
        dev.Service.Link(Id);
        // The short timeout keeps a Hang fault left behind from holding the test for the usual
        // five seconds.
        Assert.Equal(1, dev.Client(Id, timeoutMs: 2000).GameGetDAccountQxcryExec()!.result);
    }

    [Fact]
    public void Exchanges_posted_from_another_site_are_refused_while_the_game_gets_through()
    {
        DevService dev = Start();
        dev.Service.Link(Id);
        // Builds by hand the envelope that a client sends, with the right serials and the
        // service's key, so the foreign Origin is the only reason left for a refusal. The client's
        // own look-up at the end succeeds with the same id.
        string body = new PacketReq { id = StubService.GSN, data = AES.AESEncrypt256(new GameGetDAccountReq { cSN = StubService.CSN, gSN = StubService.GSN, gameAccountTypeID = Id }.ToJson(), DevService.Key) }.ToJson();

        using HttpResponseMessage r = Post(dev.Address + "/GameGetDAccountQxcry", "http://evil.example", content: new StringContent(body));

        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        Assert.Equal("", dev.Service.Find(Id)!.Auk); // no key was rolled
        Assert.Equal(1, dev.Client(Id).GameGetDAccountQxcryExec()!.result);
    }

    [Fact]
    public void Sign_up_page_links_through_its_own_form_and_refuses_the_same_form_from_another_site()
    {
        DevService dev = Start();
        string page = Text(Get(dev.Address + "/QXLGame?CSN=1&GSN=2&GameAccountType=0&GameAccountTypeID=" + Id + "&GameMarketType=1"));
        Assert.Contains("action=\"/QXLGame/link\"", page);
        // A function rather than one object, because the content is disposed together with the
        // request that carried it and the form is posted twice.
        var form = () => new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = Id });

        using (HttpResponseMessage r = Post(dev.Address + "/QXLGame/link", "http://evil.example", content: form()))
        {
            Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        }
        Assert.Null(dev.Service.Find(Id));

        // What a browser sends when the button on the service's own page is pressed.
        using (HttpResponseMessage r = Post(dev.Address + "/QXLGame/link", dev.Address, dev.Address + "/QXLGame?GameAccountTypeID=" + Id, form()))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Contains("Linked as account", Text(r));
        }
        Assert.True(dev.Service.Find(Id)!.Linked);
    }

    // ---- caps --------------------------------------------------------------------------------

    [Fact]
    public void Accounts_beyond_the_cap_are_refused_and_the_ones_kept_still_work()
    {
        RewardService service = new(Limits(maxAccounts: 3));
        foreach (string id in new[] { "a", "b", "c" }) Assert.Equal(AccountRefusal.None, service.TryLink(id, out _));

        Assert.Equal(AccountRefusal.TooManyAccounts, service.TryLink("d", out long sn));
        Assert.Equal(0, sn);
        // Sanctioning an unknown id would create its account, so it meets the same cap. The known
        // id "c" can still be sanctioned further down although the service is full.
        Assert.Equal(AccountRefusal.TooManyAccounts, service.Sanction("e", true));
        Assert.Equal(3, service.AccountCount);
        Assert.Null(service.Find("d"));
        // Linking an id that is already kept needs no new place and gives back the serial the
        // account has.
        Assert.Equal(AccountRefusal.None, service.TryLink("b", out long b));
        Assert.Equal(service.Find("b")!.DAccountSN, b);
        Assert.Equal(AccountRefusal.None, service.Sanction("c", true));
        Assert.Equal("the service keeps 3 accounts already", service.Describe(AccountRefusal.TooManyAccounts));
    }

    /// <summary>
    /// The limit itself is allowed: with a limit of 8, eight characters pass and nine are refused.
    /// An empty id has its own refusal, whatever the limit.
    /// </summary>
    [Theory]
    [InlineData(8, "12345678", AccountRefusal.None)]
    [InlineData(8, "123456789", AccountRefusal.IdTooLong)]
    [InlineData(128, "", AccountRefusal.EmptyId)]
    public void Account_ids_longer_than_the_cap_or_empty_are_refused(int maxIdLength, string id, AccountRefusal expected)
    {
        RewardService service = new(Limits(maxIdLength: maxIdLength));

        Assert.Equal(expected, service.TryLink(id, out _));
        Assert.Equal(expected == AccountRefusal.None ? 1 : 0, service.AccountCount);
    }

    [Fact]
    public void Switches_beyond_the_caps_answer_a_status_and_the_reason()
    {
        // The test id has 36 characters and fits the limit of 40, so it takes the only place. Of
        // the later requests, the one with 41 characters fails on length and the ones for "second"
        // fail on room.
        DevService dev = Start(Limits(maxAccounts: 1, maxIdLength: 40));
        Assert.Equal(HttpStatusCode.OK, Post(dev.Address + "/dev/link?id=" + Id).StatusCode);

        using HttpResponseMessage tooLong = Post(dev.Address + "/dev/link?id=" + new string('x', 41));
        using HttpResponseMessage tooMany = Post(dev.Address + "/dev/link?id=second");
        using HttpResponseMessage page = Post(dev.Address + "/QXLGame/link", content: new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = "second" }));

        Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);
        using (JsonDocument j = JsonDocument.Parse(Text(tooLong)))
        {
            Assert.Equal("IdTooLong", j.RootElement.GetProperty("error").GetString());
            Assert.Equal("the account id is longer than 40 characters", j.RootElement.GetProperty("message").GetString());
        }
        // 507, Insufficient Storage, tells a full service apart from the 400 given for an id that
        // is wrong in itself. The sign-up form gives the same status, with the reason written on
        // its page.
        Assert.Equal((HttpStatusCode)507, tooMany.StatusCode);
        Assert.Contains("TooManyAccounts", Text(tooMany));
        Assert.Equal((HttpStatusCode)507, page.StatusCode);
        Assert.Contains("Not linked: the service keeps 1 accounts already.", Text(page));
        Assert.Equal(1, dev.Service.AccountCount);
    }

    [Fact]
    public void Exchanges_answer_result_codes_beyond_the_caps()
    {
        // With automatic linking the first look-up of an unknown id creates its account, so the
        // first client uses up the only place and the next id finds none.
        DevService dev = Start(Limits(maxAccounts: 1, maxIdLength: 40, autoLink: true));

        Assert.Equal(1, dev.Client(Id).GameGetDAccountQxcryExec()!.result);
        // A fresh id the service has no room for cannot be linked on its first look-up.
        Assert.Equal(new UserInfo(10001, 0), dev.Client("second").GameGetDAccountQxcryExec());
        // An id longer than any account's is a bad parameter.
        Assert.Equal(new UserInfo(1001, 0), dev.Client(new string('x', 41)).GameGetDAccountQxcryExec());
        // Neither refused look-up may have left an account behind.
        Assert.Equal(1, dev.Service.AccountCount);
    }

    // ---- the service as a program ------------------------------------------------------------

    private static Process StartServer(string workingDirectory, params (string Name, string Value)[] environment)
    {
        // Runs the service's own assembly through the dotnet host, taking the host from
        // DOTNET_HOST_PATH if it is set and from the search path otherwise.
        string dll = typeof(RewardPointServerApp).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        // Inherited variables could bring a listening address of their own and decide the outcome,
        // so they are removed before the test's variables are added. ToList copies the names
        // first, since the loop takes entries out of the collection they come from.
        foreach (string key in start.Environment.Keys.ToList())
        {
            if (key.StartsWith("ASPNETCORE_", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VANEBOW__", StringComparison.OrdinalIgnoreCase)
                || key.Equals("DOTNET_URLS", StringComparison.OrdinalIgnoreCase))
            {
                start.Environment.Remove(key);
            }
        }
        foreach ((string name, string value) in environment) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    [Fact]
    public void Started_from_another_folder_the_service_reads_its_settings_next_to_its_binary()
    {
        // The new folder is empty, so settings can only come from beside the binary.
        string folder = Directory.CreateTempSubdirectory("vanebow-rps-").FullName;
        using Process server = StartServer(folder);
        try
        {
            string? address = null;
            string? line;
            var seen = new List<string>();
            // ReadLine gives null once the output has ended, so a server that exits early ends the
            // loop, as do twenty lines without an address.
            while (address is null && seen.Count < 20 && (line = server.StandardOutput.ReadLine()) is not null)
            {
                seen.Add(line);
                // Port 0 lets the system choose a free port, and this line of the output is where
                // the test learns which one.
                int at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
                if (at >= 0) address = line.Substring(at + "Now listening on: ".Length).Trim();
            }
            // (stderr is read only once the server has gone: it stays open while the server runs)
            if (address is null)
            {
                if (!server.HasExited) server.Kill(entireProcessTree: true);
                server.WaitForExit();
                Assert.Fail("the service did not start: " + string.Join(" | ", seen) + " | " + server.StandardError.ReadToEnd());
            }

            // The look-up opens with the settings file's key and serials.
            Assert.Equal(HttpStatusCode.OK, Post(address + "/dev/link?id=" + Id).StatusCode);
            var net = new NetCW(StubService.Config(address), debugMode: true, accountTypeId: () => Id);
            Assert.Equal(1, net.GameGetDAccountQxcryExec()!.result);
        }
        finally
        {
            // The server runs until it is killed. The wait comes before the delete because the
            // folder is its working directory, which some systems will not remove while a process
            // uses it.
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A double underscore in a variable name becomes a colon and the prefix is dropped, so
    /// ASPNETCORE_Kestrel__Endpoints__Http__Url arrives as Kestrel:Endpoints:Http:Url, the name
    /// expected in the message. StartServer also passes --port 0, which does not rescue the bad
    /// address.
    /// </summary>
    [Theory]
    [InlineData("ASPNETCORE_URLS", "http://0.0.0.0:5099", "urls")]
    [InlineData("ASPNETCORE_Kestrel__Endpoints__Http__Url", "http://0.0.0.0:5099", "Kestrel:Endpoints:Http:Url")]
    [InlineData("VANEBOW__Kestrel__Endpoints__Http__Url", "http://0.0.0.0:5099", "Kestrel:Endpoints:Http:Url")]
    public void An_address_beyond_this_machine_from_the_environment_stops_the_service_with_exit_code_2(string variable, string url, string setting)
    {
        using Process server = StartServer(AppContext.BaseDirectory, (variable, url));
        // Reading to the end returns when the server closes its error stream on exit. Nothing
        // kills it here, so the test depends on the refusal ending the process.
        string error = server.StandardError.ReadToEnd();
        server.StandardOutput.ReadToEnd();
        server.WaitForExit();

        Assert.Equal(2, server.ExitCode);
        Assert.Contains("loopback addresses only; " + setting, error);
        Assert.DoesNotContain("Now listening", error);
    }
}
