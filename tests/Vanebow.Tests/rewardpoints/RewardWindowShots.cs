/*
 * Builds the home scene in a real window twice, with a linked and with an unlinked account, and
 * captures the last frame of each run. Render first clears the engine, saved data and installed
 * clients, then installs a client of the development service, so that neither run sees the other's
 * state. After that a loop of 150 frames triggers each action at a fixed frame number.
 */
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.Rewardpoints;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>
/// Renders the Coinwell panel and the reward toast in a real window against the in-process development
/// service and saves PNGs into the folder named by VANEBOW_REWARD_SHOTS_DIR (run under a virtual display).
/// Without that variable it does nothing: it is for looking at the screens, not a check.
/// </summary>
public sealed class RewardWindowShots
{
    private const string Id = "3f2b8c1e-7a4d-4e9b-b1c6-5d8e2f0a9c47";

    [Fact]
    public void Panel_and_toast_for_review()
    {
        string? dir = Environment.GetEnvironmentVariable("VANEBOW_REWARD_SHOTS_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        Render(Path.Combine(dir, "rewardpoints-info.png"), linked: true);
        Render(Path.Combine(dir, "rewardpoints-join.png"), linked: false);
    }

    private static void Render(string file, bool linked)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        Application.systemLanguage = SystemLanguage.Korean;
        using var dev = new DevService();
        if (linked) dev.Service.Link(Id);
        PlayerPrefs.SetString("accountId", Id);
        DataCW.Install(null);
        NetCW.Install(dev.Client(Id));
        DataCW.CapToast = null;

        EngineSystems.RegisterDefaults();
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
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
        const int frames = 150;
        for (int f = 0; f < frames; f++)
        {
            // Earnings are started 30 frames before the panel opens, which leaves time for their
            // answers to arrive. An unlinked account skips them.
            if (f == 30 && linked)
            {
                DataCW.Instance.EarnCW(3, static _ => { });
                DataCW.Instance.EarnCW(3, static _ => { });
            }
            if (f == 60) Coinwell.Instance?.OnShow();
            // Frame 130, late enough for the toast to be still on its way when frame 149 is
            // captured.
            if (f == frames - 20 && linked) RewardToast.Instance?.OnShow(3);
            // The request is made before StepFrame, so that this last frame is the one saved.
            if (f == frames - 1) host.RequestScreenshot(file);
            host.StepFrame();
            // Paces the loop to at least 2.4 seconds in all, giving background work real time to
            // finish between frames.
            Thread.Sleep(16);
        }
        host.NotifyQuit();
        DataCW.Install(null);
        NetCW.Install(null);
    }
}
