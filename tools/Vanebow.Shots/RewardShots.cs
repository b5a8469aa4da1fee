/*
 * Photographs the reward panel while it talks over a real connection to a service running in this
 * process. Write calls Render twice, for a linked and an unlinked account; each call starts its
 * own service, points the client at it, steps the home scene and shuts everything down again. The
 * order matters: the service must be listening before its address goes into the config, and the
 * client is built from that config.
 */
using Microsoft.Extensions.DependencyInjection;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.RewardPointServer;
using Vanebow.Rewardpoints;
using Vanebow.Scenes;

namespace Vanebow.Shots;

/// <summary>
/// The Coinwell panel for a linked account with the reward toast, and for an account still to join
/// ("rewardpoints-info.png", "rewardpoints-join.png"), against the development service started in-process.
/// </summary>
internal static class RewardShots
{
    /// <summary>
    /// Linked in the service, stored as accountId and returned to NetCW as the account. The three
    /// must agree, or the linked picture would ask about an account the service has not linked.
    /// </summary>
    private const string Id = "3f2b8c1e-7a4d-4e9b-b1c6-5d8e2f0a9c47";

    /// <summary>
    /// One name stands for both pictures, and the languages of the filter are not used: Render
    /// always picks Korean.
    /// </summary>
    public static IEnumerable<string> Names => ["rewardpoints"];

    public static void Write(string dir, ShotFilter filter)
    {
        if (!filter.Takes("rewardpoints")) return;
        Directory.CreateDirectory(dir);
        Render(Path.Combine(dir, "rewardpoints-info.png"), linked: true);
        Render(Path.Combine(dir, "rewardpoints-join.png"), linked: false);
    }

    private static void Render(string file, bool linked)
    {
        ShotWorld.Reset("ko");
        // The game's own development keys, so the panel talks to the service as a development build would.
        NetCWConfig config = NetCWConfig.FromSettings();
        var options = new RewardPointServerOptions
        {
            CSN = config.devCSN,
            GSN = config.devGSN,
            AesKey = config.devAesKey,
            UserDailyCap = 100,
            GameDailyCap = 100000,
            MaxEarnPerRequest = 3,
        };
        // Port 0 lets the system choose a free port, so the address is read back after the start.
        var app = RewardPointServerApp.Build(["--port", "0", "--Logging:LogLevel:Default=Warning"], options);
        // Started off the engine's main-thread context, which only runs when frames are stepped.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        try
        {
            if (linked) app.Services.GetRequiredService<RewardService>().Link(Id);
            config.devDomain = RewardPointServerApp.ListeningAddress(app);
            PlayerPrefs.SetString("accountId", Id);
            DataCW.Install(null);
            NetCW.Install(new NetCW(config, debugMode: true, accountTypeId: () => Id));
            DataCW.CapToast = null;

            using RaylibHost host = ShotWorld.OpenWindow();
            SceneManager.Register("shot_home", () =>
            {
                HomeSceneBuilder.Build();
                UserData u = UserData.I()!;
                u.b_start = false;
                u.b_tuto = false;
                u.bestScore = 48210;
                u.gold = 15300;
            });
            SceneManager.LoadSceneImmediate("shot_home");
            // At 16 ms or more a frame, the rewards asked for at 30 have about half a second
            // before the panel opens at 60. The toast comes up at 130, 19 frames before the saved
            // frame 149.
            const int frames = 150;
            ShotWorld.Run(host, file, frames, f =>
            {
                if (f == 30 && linked)
                {
                    DataCW.Instance.EarnCW(3, static _ => { });
                    DataCW.Instance.EarnCW(3, static _ => { });
                }
                if (f == 60) Coinwell.Instance?.OnShow();
                if (f == frames - 20 && linked) RewardToast.Instance?.OnShow(3);
            });
        }
        finally
        {
            DataCW.Install(null);
            NetCW.Install(null);
            // Run off the engine's context as the start was: this thread blocks here, so a
            // continuation posted to that context would never be stepped.
            Task.Run(async () =>
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }).GetAwaiter().GetResult();
        }
        Console.WriteLine(file);
    }
}
