using System.Net;
using System.Net.Sockets;
using Vanebow.RewardPointServer;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>The protocol client against the development service over real loopback HTTP.</summary>
public class DevServiceTest : IDisposable
{
    private const string Id = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private readonly RewardTestHost host = new();
    private readonly DevService dev = new();

    public void Dispose()
    {
        dev.Dispose();
        host.Dispose();
    }

    private NetCW Linked(string id = Id, int timeoutMs = 5000)
    {
        dev.Service.Link(id);
        NetCW net = dev.Client(id, timeoutMs);
        Assert.Equal(1, net.GameGetDAccountQxcryExec()!.result);
        return net;
    }

    [Fact]
    public void Lookup_answers_the_linked_account_and_a_fresh_key_each_time()
    {
        long sn = dev.Service.Link(Id);
        NetCW net = dev.Client(Id);

        Assert.Equal(new UserInfo(1, sn), net.GameGetDAccountQxcryExec());
        string first = net.AuthKey;
        Assert.Equal(new UserInfo(1, sn), net.GameGetDAccountQxcryExec());

        Assert.Equal(32, first.Length);
        Assert.NotEqual(first, net.AuthKey);
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);
        Assert.True(host.Logged("---Ok--- : " + sn));
    }

    [Fact]
    public void Lookup_of_an_account_nobody_linked_answers_10200_and_sets_no_key()
    {
        NetCW net = dev.Client("never-linked");

        Assert.Equal(new UserInfo(10200, 0), net.GameGetDAccountQxcryExec());
        Assert.Equal("", net.AuthKey);
        Assert.True(host.Logged("---Error--- : 10200"));
    }

    [Fact]
    public void Two_earnings_in_a_row_use_two_different_keys()
    {
        NetCW net = Linked();
        string k1 = net.AuthKey;

        Assert.Equal(new ResultCW(1, 3, 3, 3), net.GameCWUPDReqExec(3));
        string k2 = net.AuthKey;
        Assert.Equal(new ResultCW(1, 2, 5, 5), net.GameCWUPDReqExec(2));

        Assert.NotEqual(k1, k2);
        Assert.NotEqual(k2, net.AuthKey);
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);
        Assert.Equal(5, dev.Service.Find(Id)!.TodayCW);
        Assert.True(host.Logged("---GameCWUPDReqExec--- : " + net.DAccount + " - cw :3"));
        Assert.True(host.Logged("---Ok--- : 2 : 5 : 5"));
    }

    [Fact]
    public async Task Earnings_asked_at_the_same_time_each_carry_the_key_then_current()
    {
        NetCW net = Linked();

        ResultCW?[] results = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => net.GameCWUPDReqExec(1))));

        Assert.All(results, r => Assert.Equal(1, r!.result));
        Assert.Equal(4, dev.Service.Find(Id)!.TodayCW);
    }

    [Fact]
    public void After_a_lost_earning_answer_the_next_earning_looks_the_account_up_first()
    {
        NetCW net = Linked();
        string before = net.AuthKey;
        dev.Service.InjectFault(ServerFault.LoseAnswer);

        Assert.Null(net.GameCWUPDReqExec(3));
        Assert.True(host.Logged("---Fail--- : GameCWUPDReqExec HTTP 502"));
        Assert.Equal(before, net.AuthKey);
        Assert.Equal(3, dev.Service.Find(Id)!.TodayCW); // the service did grant them, and moved its key on

        Assert.Equal(new ResultCW(1, 1, 4, 4), net.GameCWUPDReqExec(1));
        Assert.True(host.Logged("---GameCWUPDReqExec--- : last answer lost, looking the account up first"));
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);
    }

    [Fact]
    public void Answers_with_keys_the_client_does_not_know_are_read()
    {
        NetCW net = Linked();
        dev.Service.InjectFault(ServerFault.ExtraKey);
        Assert.Equal(new UserInfo(1, net.DAccount), net.GameGetDAccountQxcryExec());
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);

        dev.Service.InjectFault(ServerFault.ExtraKey);
        Assert.Equal(new ResultCW(1, 2, 2, 2), net.GameCWUPDReqExec(2));
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);
        Assert.Equal(new ResultCW(1, 1, 3, 3), net.GameCWUPDReqExec(1));
    }

    [Fact]
    public void Player_cap_grants_what_is_left_then_answers_10202()
    {
        dev.Options.UserDailyCap = 5;
        NetCW net = Linked();

        Assert.Equal(3, net.GameCWUPDReqExec(3)!.cw);
        Assert.Equal(2, net.GameCWUPDReqExec(3)!.cw);
        Assert.Equal(new ResultCW(10202, 0, 0, 0), net.GameCWUPDReqExec(1));
        Assert.True(host.Logged("---Error--- : 10202"));
    }

    [Fact]
    public void Game_cap_counts_every_player_and_answers_10201()
    {
        dev.Options.GameDailyCap = 4;
        NetCW a = Linked("player-a");
        NetCW b = Linked("player-b");

        Assert.Equal(3, a.GameCWUPDReqExec(3)!.cw);
        Assert.Equal(1, b.GameCWUPDReqExec(3)!.cw);
        Assert.Equal(10201, a.GameCWUPDReqExec(1)!.result);
        Assert.Equal(10201, b.GameCWUPDReqExec(1)!.result);
    }

    [Fact]
    public void Limits_start_again_on_the_service_next_day()
    {
        var now = new DateTime(2026, 12, 23, 23, 59, 0);
        RewardPointServerOptions options = DevService.NewOptions();
        options.UserDailyCap = 3;
        using var later = new DevService(options, () => now);
        later.Service.Link(Id);
        NetCW net = later.Client(Id);
        net.GameGetDAccountQxcryExec();
        Assert.Equal(3, net.GameCWUPDReqExec(3)!.cw);
        Assert.Equal(10202, net.GameCWUPDReqExec(3)!.result);

        now = now.AddMinutes(2);
        Assert.Equal(3, net.GameCWUPDReqExec(3)!.cw);
    }

    [Fact]
    public void Stopped_service_answers_10203_to_both_exchanges()
    {
        NetCW net = Linked();
        dev.Service.Stopped = true;

        Assert.Equal(new ResultCW(10203, 0, 0, 0), net.GameCWUPDReqExec(1));
        Assert.Equal(10203, net.GameGetDAccountQxcryExec()!.result);
        Assert.True(host.Logged("---Error--- : 10203"));
    }

    [Fact]
    public void Daily_login_reaches_the_service_in_the_clear()
    {
        dev.Service.Link(Id);
        dev.Client(Id).DailyLogin();

        Assert.Equal(1, dev.Service.Find(Id)!.DailyLogins);
        Assert.True(host.Logged("---result--- : {\"result\":1}"));
    }

    public static TheoryData<ServerFault, string> LookupFaults => new()
    {
        { ServerFault.NotJson, "---Fail--- : GameGetDAccountQxcryExec answer is not an envelope" },
        { ServerFault.Empty, "---Fail--- : GameGetDAccountQxcryExec answer is not an envelope" },
        { ServerFault.Http500, "---Fail--- : GameGetDAccountQxcryExec HTTP 500" },
        { ServerFault.BadBase64, "---Fail--- : GameGetDAccountQxcryExec payload does not decrypt (FormatException)" },
        { ServerFault.WrongKey, "---Fail--- : GameGetDAccountQxcryExec payload does not decrypt (CryptographicException)" },
        { ServerFault.MissingKey, "---Fail--- : GameGetDAccountQxcryExec payload is not the expected answer" },
        { ServerFault.Hang, "---Fail--- : GameGetDAccountQxcryExec time-out" },
    };

    [Theory]
    [MemberData(nameof(LookupFaults))]
    public void Broken_lookup_answer_ends_with_no_result_and_keeps_account_and_key(ServerFault fault, string line)
    {
        NetCW net = Linked(timeoutMs: 400);
        long account = net.DAccount;
        string key = net.AuthKey;
        dev.Service.InjectFault(fault);

        Assert.Null(net.GameGetDAccountQxcryExec());

        Assert.True(host.Logged(line), string.Join(" | ", host.Lines));
        Assert.Equal(account, net.DAccount);
        Assert.Equal(key, net.AuthKey);
    }

    public static TheoryData<ServerFault, string> EarningFaults => new()
    {
        { ServerFault.NotJson, "---Fail--- : GameCWUPDReqExec answer is not an envelope" },
        { ServerFault.Empty, "---Fail--- : GameCWUPDReqExec answer is not an envelope" },
        { ServerFault.Http500, "---Fail--- : GameCWUPDReqExec HTTP 500" },
        { ServerFault.BadBase64, "---Fail--- : GameCWUPDReqExec payload does not decrypt (FormatException)" },
        { ServerFault.WrongKey, "---Fail--- : GameCWUPDReqExec payload does not decrypt (CryptographicException)" },
        { ServerFault.MissingKey, "---Fail--- : GameCWUPDReqExec payload is not the expected answer" },
        { ServerFault.Hang, "---Fail--- : GameCWUPDReqExec time-out" },
    };

    [Theory]
    [MemberData(nameof(EarningFaults))]
    public void Broken_earning_answer_ends_with_no_result_keeps_the_key_and_leaves_earning_working(ServerFault fault, string line)
    {
        NetCW net = Linked(timeoutMs: 400);
        string key = net.AuthKey;
        dev.Service.InjectFault(fault);

        Assert.Null(net.GameCWUPDReqExec(2));

        Assert.True(host.Logged(line), string.Join(" | ", host.Lines));
        Assert.Equal(key, net.AuthKey);
        // Whether or not the service granted the broken one and rolled its key, the next one goes through.
        Assert.Equal(1, net.GameCWUPDReqExec(1)!.result);
        Assert.Equal(dev.Service.Find(Id)!.Auk, net.AuthKey);
    }

    [Fact]
    public void Refused_connection_ends_with_no_result_and_names_no_host()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var net = new NetCW(StubService.Config("http://127.0.0.1:" + port), debugMode: true, accountTypeId: () => Id);

        Assert.Null(net.GameGetDAccountQxcryExec());
        Assert.Null(net.GameCWUPDReqExec(1));

        Assert.True(host.Logged("---Fail--- : GameGetDAccountQxcryExec connection failed (ConnectionError)"), string.Join(" | ", host.Lines));
        Assert.DoesNotContain(host.Lines, l => l.Contains(port.ToString()));
    }

    [Fact]
    public void Service_on_its_three_ports_routes_each_exchange_to_its_own_port()
    {
        Assert.True(RewardPointServerApp.RouteBelongsTo("/GameGetDAccountQxcry", 21050));
        Assert.True(RewardPointServerApp.RouteBelongsTo("/GameCWUPDQxcry", 21050));
        Assert.True(RewardPointServerApp.RouteBelongsTo("/DailyLogin", 41050));
        Assert.True(RewardPointServerApp.RouteBelongsTo("/QXLGame", 21040));
        Assert.False(RewardPointServerApp.RouteBelongsTo("/DailyLogin", 21050));
        Assert.False(RewardPointServerApp.RouteBelongsTo("/GameCWUPDQxcry", 41050));
        Assert.False(RewardPointServerApp.RouteBelongsTo("/dev/stop", 21050));
    }

}
