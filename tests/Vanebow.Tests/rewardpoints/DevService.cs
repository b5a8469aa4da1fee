using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Vanebow.RewardPointServer;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>
/// The development reward-point service started in-process on a free loopback port, with its clock
/// and limits under the test's control, and game clients pointed at it.
/// </summary>
internal sealed class DevService : IDisposable
{
    public const string Key = StubService.Key;

    /// <param name="listen">How it is told where to listen; "--port 0" by default.</param>
    public DevService(RewardPointServerOptions? options = null, Func<DateTime>? clock = null, string[]? listen = null)
    {
        Options = options ?? NewOptions();
        App = RewardPointServerApp.Build([.. listen ?? ["--port", "0"], "--Logging:LogLevel:Default=Warning"], Options, clock);
        // Started off the engine's main-thread context, which only runs when frames are stepped.
        Task.Run(() => App.StartAsync()).GetAwaiter().GetResult();
        Address = RewardPointServerApp.ListeningAddress(App);
        Service = App.Services.GetRequiredService<RewardService>();
    }

    public WebApplication App { get; }
    public RewardService Service { get; }
    public RewardPointServerOptions Options { get; }

    /// <summary>"http://127.0.0.1:PORT": the game's development domain naming the one port.</summary>
    public string Address { get; }

    public static RewardPointServerOptions NewOptions() => new()
    {
        CSN = StubService.CSN,
        GSN = StubService.GSN,
        AesKey = Key,
        UserDailyCap = 100,
        GameDailyCap = 100000,
        MaxEarnPerRequest = 3,
    };

    public NetCWConfig Config(int timeoutMs = 5000) => StubService.Config(Address, timeoutMs);

    /// <summary>A client for <paramref name="accountId"/> over real HTTP.</summary>
    public NetCW Client(string accountId, int timeoutMs = 5000) => new(Config(timeoutMs), debugMode: true, accountTypeId: () => accountId);

    public void Dispose()
    {
        Task.Run(async () =>
        {
            await App.StopAsync();
            await App.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
