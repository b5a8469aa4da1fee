using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>Key lengths on the wire: a shorter earning key picks a shorter AES, any other length fails the exchange.</summary>
public class NetCWKeyLengthTest : IDisposable
{
    private readonly RewardTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("0123456789ABCDEF")]                 // AES-128
    [InlineData("0123456789ABCDEF01234567")]         // AES-192
    [InlineData("0123456789ABCDEF0123456789ABCDEF")] // AES-256
    public void Earning_key_of_16_24_or_32_bytes_is_used_as_handed_out(string auk)
    {
        string? used = null;
        var stub = new StubService((path, body) =>
        {
            if (path.EndsWith("/GameGetDAccountQxcry")) return StubService.Json(StubService.Ok("{\"dAccountSN\":5,\"auk\":\"" + auk + "\"}", StubService.Key));
            used = StubService.Inner(body, auk);
            return StubService.Json(StubService.Ok("{\"cw\":1,\"overUserCW\":1,\"overGameCW\":1,\"auk\":\"" + auk + "\"}", auk));
        });
        NetCW net = stub.Client();
        net.GameGetDAccountQxcryExec();

        Assert.Equal(new ResultCW(1, 1, 1, 1), net.GameCWUPDReqExec(1));
        Assert.Contains("\"cw\":1", used);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDE")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF0")]
    public void Earning_key_of_another_length_fails_the_earning_without_traffic(string auk)
    {
        var stub = new StubService((path, _) => StubService.Json(StubService.Ok("{\"dAccountSN\":5,\"auk\":\"" + auk + "\"}", StubService.Key)));
        NetCW net = stub.Client();
        Assert.Equal(new UserInfo(1, 5), net.GameGetDAccountQxcryExec());

        Assert.Null(net.GameCWUPDReqExec(1));

        Assert.Single(stub.Requests);
        Assert.True(host.Logged("---Fail--- : GameCWUPDReqExec cannot encrypt (CryptographicException)"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("SHORTKEY")]
    [InlineData("CC05B473B4AAB44A9381A54E7931874F00")]
    public void Configured_lookup_key_of_a_wrong_length_fails_the_lookup_without_traffic(string aesKey)
    {
        var stub = new StubService((_, _) => StubService.Json("{\"result\":1}"));
        NetCWConfig config = StubService.Config();
        config.devAesKey = aesKey;

        Assert.Null(stub.Client(config: config).GameGetDAccountQxcryExec());

        Assert.Empty(stub.Requests);
        Assert.True(host.Logged("---Fail--- : GameGetDAccountQxcryExec cannot encrypt (CryptographicException)"));
        Assert.DoesNotContain(host.Lines, l => aesKey.Length > 0 && l.Contains(aesKey));
    }
}
