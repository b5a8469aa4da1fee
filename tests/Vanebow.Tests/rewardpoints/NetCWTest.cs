using System.Net;
using System.Net.Sockets;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

public class NetCWTest : IDisposable
{
    private const string K1 = "6CAC510F433B3C550F4DDCEC626C17F5";
    private const string K2 = "749FE3673EFE969D65ED2C088762D578";
    private readonly RewardTestHost host = new();

    public void Dispose() => host.Dispose();

    private static string LookupOk(long sn, string auk) => StubService.Ok("{\"dAccountSN\":" + sn + ",\"auk\":\"" + auk + "\"}", StubService.Key);

    [Fact]
    public void Lookup_sends_the_encrypted_body_in_an_envelope_and_keeps_the_account()
    {
        var stub = new StubService((_, _) => StubService.Json(LookupOk(100008, K1)));
        NetCW net = stub.Client();

        UserInfo? info = net.GameGetDAccountQxcryExec();

        Assert.Equal(new UserInfo(1, 100008), info);
        Assert.Equal(100008, net.DAccount);
        Assert.Equal(K1, net.AuthKey);
        var (path, body, contentType) = Assert.Single(stub.Requests);
        Assert.Equal("http://127.0.0.1:5089/GameGetDAccountQxcry", path);
        Assert.Equal("application/json", contentType);
        Assert.StartsWith("{\"id\":575991,\"data\":\"", body);
        Assert.Equal("{\"id\":0,\"data\":\"\",\"cSN\":136600,\"gSN\":575991,\"gameAccountType\":0,\"gameAccountTypeID\":\"acc-1\"}",
            StubService.Inner(body, StubService.Key));
        Assert.True(host.Logged("---GameGetDAccountQxcryExec--- : ***"));
        Assert.True(host.Logged("---Ok--- : 100008"));
    }

    [Fact]
    public void Lookup_answered_not_linked_on_a_fresh_start_returns_the_code_and_changes_nothing()
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":10200}"));
        NetCW net = stub.Client();

        Assert.Equal(new UserInfo(10200, 0), net.GameGetDAccountQxcryExec());
        Assert.Equal("", net.AuthKey);
        Assert.Equal(0, net.DAccount);
        Assert.True(host.Logged("---Error--- : 10200"));
    }

    [Fact]
    public void Earning_before_any_lookup_fails_without_traffic()
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":1}"));
        NetCW net = stub.Client();

        Assert.Null(net.GameCWUPDReqExec(3));
        Assert.Empty(stub.Requests);
        Assert.Contains(host.Lines, l => l.StartsWith("---Fail--- : GameCWUPDReqExec cannot encrypt"));
    }

    [Fact]
    public void Earning_key_rolls_with_every_answer()
    {
        var keysUsed = new List<string>();
        string[] next = { K2, "0123456789ABCDEF0123456789ABCDEF" };
        int earned = 0;
        var stub = new StubService((path, body) =>
        {
            if (path.EndsWith("/GameGetDAccountQxcry")) return StubService.Json(LookupOk(100008, K1));
            string key = earned == 0 ? K1 : K2;
            string inner = StubService.Inner(body, key); // throws (and so fails the test) with a wrong key
            keysUsed.Add(key);
            Assert.Equal("{\"id\":0,\"data\":\"\",\"cSN\":136600,\"gSN\":575991,\"gameAccountType\":0,\"gameAccountTypeID\":\"acc-1\",\"cw\":2,\"dAccountSN\":0}", inner);
            Assert.StartsWith("{\"id\":100008,", body);
            string answer = StubService.Ok("{\"cw\":2,\"overUserCW\":" + (2 * (earned + 1)) + ",\"overGameCW\":50,\"auk\":\"" + next[earned] + "\"}", key);
            earned++;
            return StubService.Json(answer);
        });
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();

        Assert.Equal(new ResultCW(1, 2, 2, 50), net.GameCWUPDReqExec(2));
        Assert.Equal(K2, net.AuthKey);
        Assert.Equal(new ResultCW(1, 2, 4, 50), net.GameCWUPDReqExec(2));

        Assert.Equal(new[] { K1, K2 }, keysUsed);
        Assert.Equal("0123456789ABCDEF0123456789ABCDEF", net.AuthKey);
        Assert.True(host.Logged("---GameCWUPDReqExec--- : 100008 - cw :2"));
        Assert.True(host.Logged("---Ok--- : 2 : 2 : 50"));
    }

    [Fact]
    public void Earning_refused_by_the_service_returns_zeros_and_keeps_the_key()
    {
        var stub = new StubService((path, _) => StubService.Json(path.EndsWith("/GameGetDAccountQxcry") ? LookupOk(7, K1) : "{\"result\":10202}"));
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();

        Assert.Equal(new ResultCW(10202, 0, 0, 0), net.GameCWUPDReqExec(3));
        Assert.Equal(K1, net.AuthKey);
        Assert.True(host.Logged("---Error--- : 10202"));
    }

    public static TheoryData<string, Func<HttpResponseMessage>, string> BrokenAnswers => new()
    {
        { "not json", () => StubService.Json("<html>busy</html>"), "---Fail--- : GameGetDAccountQxcryExec answer is not an envelope" },
        { "empty", () => StubService.Json(""), "---Fail--- : GameGetDAccountQxcryExec answer is not an envelope" },
        { "http 500", () => StubService.Status(HttpStatusCode.InternalServerError), "---Fail--- : GameGetDAccountQxcryExec HTTP 500" },
        { "http 404", () => StubService.Status(HttpStatusCode.NotFound), "---Fail--- : GameGetDAccountQxcryExec HTTP 404" },
        { "redirect", () => StubService.Status(HttpStatusCode.Found), "---Fail--- : GameGetDAccountQxcryExec HTTP 302" },
        { "data not base64", () => StubService.Json("{\"result\":1,\"data\":\"%%%\"}"), "---Fail--- : GameGetDAccountQxcryExec payload does not decrypt (FormatException)" },
        { "data under another key", () => StubService.Json(StubService.Ok("{\"dAccountSN\":9,\"auk\":\"" + K2 + "\"}", K2)), "---Fail--- : GameGetDAccountQxcryExec payload does not decrypt (CryptographicException)" },
        { "missing key", () => StubService.Json(StubService.Ok("{\"dAccountSN\":9}", StubService.Key)), "---Fail--- : GameGetDAccountQxcryExec payload is not the expected answer" },
        { "no account number", () => StubService.Json(StubService.Ok("{\"auk\":\"" + K2 + "\"}", StubService.Key)), "---Fail--- : GameGetDAccountQxcryExec payload is not the expected answer" },
        { "payload not json", () => StubService.Json(StubService.Ok("dAccountSN=9", StubService.Key)), "---Fail--- : GameGetDAccountQxcryExec payload is not the expected answer" },
        { "transport error", () => throw new HttpRequestException("refused (127.0.0.1:21050)"), "---Fail--- : GameGetDAccountQxcryExec connection failed (Unknown)" },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void Broken_lookup_answer_returns_nothing_and_keeps_account_and_key(string what, Func<HttpResponseMessage> broken, string line)
    {
        bool first = true;
        var stub = new StubService((_, _) =>
        {
            if (!first) return broken();
            first = false;
            return StubService.Json(LookupOk(100008, K1));
        });
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();

        Assert.Null(net.GameGetDAccountQxcryExec());

        Assert.Equal(100008, net.DAccount);
        Assert.Equal(K1, net.AuthKey);
        Assert.True(host.Logged(line), what + ": " + string.Join(" | ", host.Lines));
        Assert.DoesNotContain(host.Lines, l => l.Contains("127.0.0.1"));
    }

    [Fact]
    public void Answers_with_keys_the_client_does_not_know_are_read()
    {
        string next = "0123456789ABCDEF0123456789ABCDEF";
        var stub = new StubService((path, _) => path.EndsWith("/GameGetDAccountQxcry")
            ? StubService.Json("{\"result\":1,\"server\":\"b2\",\"data\":\"" + AES.AESEncrypt256("{\"dAccountSN\":100008,\"auk\":\"" + K1 + "\",\"tier\":{\"n\":2}}", StubService.Key) + "\"}")
            : StubService.Json(StubService.Ok("{\"cw\":2,\"auk\":\"" + next + "\",\"bonus\":[1],\"overUserCW\":12}", K1)));
        NetCW net = stub.Client();

        Assert.Equal(new UserInfo(1, 100008), net.GameGetDAccountQxcryExec());
        Assert.Equal(K1, net.AuthKey);
        // The missing overGameCW reads 0.
        Assert.Equal(new ResultCW(1, 2, 12, 0), net.GameCWUPDReqExec(2));
        Assert.Equal(next, net.AuthKey);
    }

    [Fact]
    public void Broken_earning_answer_returns_nothing_and_keeps_the_key()
    {
        var stub = new StubService((path, _) => path.EndsWith("/GameGetDAccountQxcry")
            ? StubService.Json(LookupOk(100008, K1))
            : StubService.Json(StubService.Ok("{\"cw\":3,\"overUserCW\":3,\"overGameCW\":3}", K1)));
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();

        Assert.Null(net.GameCWUPDReqExec(3));
        Assert.Equal(K1, net.AuthKey);
        Assert.True(host.Logged("---Fail--- : GameCWUPDReqExec payload is not the expected answer"));
    }

    /// <summary>
    /// A stub service that rolls the key on every granted earning, as the real one does, and can
    /// lose or garble the answer of one earning after granting it.
    /// </summary>
    private sealed class RollingService
    {
        public string Key = K1;
        public int Granted;
        public int Lookups;
        public Func<HttpResponseMessage>? BreakNext;
        public int? LookupCode;
        private int rolls;

        public StubService Stub() => new((path, body) =>
        {
            if (path.EndsWith("/GameGetDAccountQxcry"))
            {
                Lookups++;
                if (LookupCode is int code) return StubService.Json("{\"result\":" + code + "}");
                Key = NewKey();
                return StubService.Json(LookupOk(100008, Key));
            }
            int cw;
            try
            {
                cw = System.Text.Json.JsonDocument.Parse(StubService.Inner(body, Key)).RootElement.GetProperty("cw").GetInt32();
            }
            catch (Exception)
            {
                // Not opened by the current key (a wrong key may even pad correctly and give garbage).
                return StubService.Json("{\"result\":1001}");
            }
            Granted += cw;
            string used = Key;
            Key = NewKey();
            Func<HttpResponseMessage>? broken = BreakNext;
            BreakNext = null;
            if (broken is not null) return broken();
            return StubService.Json(StubService.Ok("{\"cw\":" + cw + ",\"overUserCW\":" + Granted + ",\"overGameCW\":" + Granted + ",\"auk\":\"" + Key + "\"}", used));
        });

        private string NewKey() => (++rolls).ToString("X32");
    }

    public static TheoryData<string, Func<HttpResponseMessage>, string> LostEarningAnswers => new()
    {
        { "http 502", () => StubService.Status(HttpStatusCode.BadGateway), "---Fail--- : GameCWUPDReqExec HTTP 502" },
        { "not json", () => StubService.Json("<html>busy</html>"), "---Fail--- : GameCWUPDReqExec answer is not an envelope" },
        { "data not base64", () => StubService.Json("{\"result\":1,\"data\":\"%%%\"}"), "---Fail--- : GameCWUPDReqExec payload does not decrypt (FormatException)" },
        { "transport error", () => throw new HttpRequestException("reset"), "---Fail--- : GameCWUPDReqExec connection failed (Unknown)" },
    };

    [Theory]
    [MemberData(nameof(LostEarningAnswers))]
    public void After_an_earning_answer_that_was_lost_the_next_earning_looks_the_account_up_first(string what, Func<HttpResponseMessage> lost, string line)
    {
        var service = new RollingService();
        NetCW net = service.Stub().Client();
        net.GameGetDAccountQxcryExec();
        service.BreakNext = lost;

        Assert.Null(net.GameCWUPDReqExec(3));
        Assert.True(host.Logged(line), what + ": " + string.Join(" | ", host.Lines));
        Assert.Equal(1, service.Lookups);

        // The service rolled its key when it granted the lost earning; the client catches up first.
        Assert.Equal(new ResultCW(1, 2, 5, 5), net.GameCWUPDReqExec(2));
        Assert.Equal(2, service.Lookups);
        Assert.Equal(service.Key, net.AuthKey);
        Assert.True(host.Logged("---GameCWUPDReqExec--- : last answer lost, looking the account up first"));

        // Back in step: no further look-up.
        Assert.Equal(1, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(2, service.Lookups);
    }

    [Fact]
    public void Earning_answer_without_its_next_key_gives_none_and_the_next_earning_looks_up()
    {
        var service = new RollingService();
        NetCW net = service.Stub().Client();
        net.GameGetDAccountQxcryExec();
        string before = net.AuthKey;
        service.BreakNext = () => StubService.Json(StubService.Ok("{\"cw\":3,\"overUserCW\":3,\"overGameCW\":3}", before));

        Assert.Null(net.GameCWUPDReqExec(3));
        Assert.True(host.Logged("---Fail--- : GameCWUPDReqExec payload is not the expected answer"));
        Assert.Equal(before, net.AuthKey);

        Assert.Equal(1, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(2, service.Lookups);
    }

    [Fact]
    public void Look_up_before_an_earning_that_fails_or_is_refused_sends_no_earning()
    {
        var service = new RollingService();
        StubService stub = service.Stub();
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();
        service.BreakNext = () => StubService.Status(HttpStatusCode.BadGateway);
        Assert.Null(net.GameCWUPDReqExec(3));
        int sent = stub.Requests.Count;

        service.LookupCode = 10203;
        Assert.Equal(new ResultCW(10203, 0, 0, 0), net.GameCWUPDReqExec(1));
        Assert.Equal(sent + 1, stub.Requests.Count);
        Assert.EndsWith("/GameGetDAccountQxcry", stub.Requests[^1].Path);

        // Still out of step: the next earning tries the look-up again.
        service.LookupCode = null;
        Assert.Equal(1, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(3, service.Lookups);
    }

    [Fact]
    public void Earning_refused_by_the_service_needs_no_look_up_before_the_next()
    {
        var service = new RollingService();
        NetCW net = service.Stub().Client();
        net.GameGetDAccountQxcryExec();
        service.Key = K2; // the client's key no longer opens the request: 1001

        Assert.Equal(1001, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(1001, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(1, service.Lookups);
    }

    [Fact]
    public void Connection_refused_fails_the_exchange()
    {
        // A port that was just free: nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var net = new NetCW(StubService.Config("http://127.0.0.1:" + port), debugMode: true, accountTypeId: () => "acc-1");

        Assert.Null(net.GameGetDAccountQxcryExec());
        Assert.Contains(host.Lines, l => l.StartsWith("---Fail--- : GameGetDAccountQxcryExec connection failed"));
        Assert.Equal("", net.AuthKey);
    }

    [Fact]
    public async Task Server_that_accepts_and_never_answers_times_out()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var accepted = new List<TcpClient>();
        using var stop = new CancellationTokenSource();
        Task accepting = Task.Run(async () =>
        {
            try
            {
                while (true) accepted.Add(await silent.AcceptTcpClientAsync(stop.Token));
            }
            catch (Exception)
            {
                // listener stopped
            }
        });
        var net = new NetCW(StubService.Config("http://127.0.0.1:" + port, timeoutMs: 150), debugMode: true, accountTypeId: () => "acc-1");

        UserInfo? info = await net.GameGetDAccountQxcryExecAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(info);
        Assert.True(host.Logged("---Fail--- : GameGetDAccountQxcryExec time-out"));
        stop.Cancel();
        silent.Stop();
        await accepting.WaitAsync(TimeSpan.FromSeconds(10));
        foreach (TcpClient c in accepted) c.Dispose();
    }

    [Fact]
    public async Task Cancelled_exchange_ends_quietly()
    {
        using var arrived = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var stub = new StubService((_, _) =>
        {
            arrived.Set();
            gate.Wait(5000);
            return StubService.Json("{\"result\":1}");
        });
        using var cancel = new CancellationTokenSource();
        // The stub answers on the calling thread, so the exchange runs on a worker while this thread cancels it.
        Task<UserInfo?> pending = Task.Run(() => stub.Client().GameGetDAccountQxcryExecAsync(cancel.Token));
        Assert.True(arrived.Wait(5000));
        cancel.Cancel();
        gate.Set();

        Assert.Null(await pending.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(host.Logged("---Fail--- : GameGetDAccountQxcryExec cancelled"));
    }

    [Fact]
    public void Daily_login_posts_plain_json_and_logs_the_answer()
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":1}"));
        stub.Client().DailyLogin();

        var (path, body, _) = Assert.Single(stub.Requests);
        Assert.Equal("http://127.0.0.1:5089/DailyLogin", path);
        Assert.Equal("{\"cSN\":136600,\"gSN\":575991,\"gameAccountType\":0,\"gameAccountTypeID\":\"acc-1\"}", body);
        Assert.True(host.Logged("---DailyLogin--- : {\"cSN\":\"***\",\"gSN\":\"***\",\"gameAccountType\":0,\"gameAccountTypeID\":\"acc-1\"}"));
        Assert.True(host.Logged("---result--- : {\"result\":1}"));
    }

    [Fact]
    public void Production_uses_its_own_serials_key_and_https_bases()
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":10200}"));
        NetCWConfig config = StubService.Config();
        NetCW net = stub.Client(debugMode: false, config: config);

        net.GameGetDAccountQxcryExec();
        net.DailyLogin();

        Assert.Equal("https://account.example.test:21050/GameGetDAccountQxcry", stub.Requests[0].Path);
        Assert.StartsWith("{\"id\":2,", stub.Requests[0].Body);
        Assert.Contains("\"cSN\":1,\"gSN\":2,", StubService.Inner(stub.Requests[0].Body, config.prodAesKey));
        Assert.Equal("https://daily.example.test:41050/DailyLogin", stub.Requests[1].Path);
    }

    [Theory]
    [InlineData("http://account.example.test")]
    [InlineData("ftp://account.example.test")]
    [InlineData("")]
    [InlineData("https://user:pw@account.example.test")]
    [InlineData("https://account.example.test/path")]
    public void Production_base_that_is_not_plain_https_is_refused(string accountBase)
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":1}"));
        NetCWConfig config = StubService.Config();
        config.prodAccountBase = accountBase;

        Assert.Null(stub.Client(debugMode: false, config: config).GameGetDAccountQxcryExec());
        Assert.Empty(stub.Requests);
        Assert.True(host.Logged("---Fail--- : GameGetDAccountQxcryExec no usable server address configured"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5089", true)]
    [InlineData("http://localhost:5089", true)]
    [InlineData("http://[::1]:5089", true)]
    [InlineData("https://dev.example.test", true)]
    [InlineData("http://dev.example.test", false)]
    public void Development_allows_plain_http_only_to_this_machine(string devDomain, bool allowed)
    {
        Assert.Equal(allowed, NetCW.RequireBase(devDomain, production: false) is not null);
    }

    [Theory]
    [InlineData("https://dev.example.test", ":21050/GameGetDAccountQxcry", "https://dev.example.test:21050/GameGetDAccountQxcry")]
    [InlineData("http://127.0.0.1", ":41050/DailyLogin", "http://127.0.0.1:41050/DailyLogin")]
    [InlineData("http://127.0.0.1:5089", ":21050/GameCWUPDQxcry", "http://127.0.0.1:5089/GameCWUPDQxcry")]
    [InlineData("http://[::1]", ":21040/QXLGame", "http://[::1]:21040/QXLGame")]
    [InlineData("http://[::1]:7000", ":21040/QXLGame", "http://[::1]:7000/QXLGame")]
    public void Address_is_base_then_port_and_route(string baseUrl, string path, string expected)
    {
        Assert.Equal(expected, NetCW.JoinPath(baseUrl, path));
    }

    [Fact]
    public void Sign_up_page_in_development_goes_to_the_development_host_over_http()
    {
        var stub = new StubService((_, _) => StubService.Json("{}"));
        NetCWConfig config = StubService.Config("https://dev.example.test");
        var opened = new List<string>();
        Action<string> before = NetCW.OpenUrl;
        NetCW.OpenUrl = opened.Add;
        try
        {
            stub.Client(accountId: "0f8fad5b-d9cb-469f-a165-70867728950e", config: config).ConnectUser();
            stub.Client(debugMode: false, accountId: "a&b", config: config).ConnectUser();
            stub.Client(config: config).ConnectGuide();
            stub.Client(config: config).ConnectFAQ();
        }
        finally
        {
            NetCW.OpenUrl = before;
        }

        Assert.Equal(new[]
        {
            "http://dev.example.test:21040/QXLGame?CSN=136600&GSN=575991&GameAccountType=0&GameAccountTypeID=0f8fad5b-d9cb-469f-a165-70867728950e&GameMarketType=1",
            "https://join.example.test:21040/QXLGame?CSN=1&GSN=2&GameAccountType=0&GameAccountTypeID=a%26b&GameMarketType=1",
            "https://guide.example.test/board/1",
            "https://faq.example.test/faq",
        }, opened);
        Assert.Empty(stub.Requests);
    }

    [Fact]
    public void No_key_serial_or_host_reaches_the_log()
    {
        var stub = new StubService((path, body) => path.EndsWith("/GameGetDAccountQxcry")
            ? StubService.Json(LookupOk(100008, K1))
            : path.EndsWith("/DailyLogin") ? StubService.Json("{\"result\":1}")
            : StubService.Json(StubService.Ok("{\"cw\":1,\"overUserCW\":1,\"overGameCW\":1,\"auk\":\"" + K2 + "\"}", K1)));
        NetCW net = stub.Client();
        net.DailyLogin();
        net.GameGetDAccountQxcryExec();
        net.GameCWUPDReqExec(1);

        foreach (string secret in new[] { StubService.Key, K1, K2, "136600", "575991", "127.0.0.1", "5089" })
        {
            Assert.DoesNotContain(host.Lines, l => l.Contains(secret));
        }
    }
}
