using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Tests.Screens;

/// <summary>
/// Renders window closes frame by frame in a real window and saves the frames as PNGs into the folder named by
/// VANEBOW_SCREENS_DIR (run under a virtual display): the options and shop windows closing on the home screen and
/// the pause window closing while the battle is still frozen. Without that variable it does nothing.
/// </summary>
public sealed class WindowCloseShots
{
    private const int OpenAt = 10;
    private const int CloseAt = 50;
    // Frames after the close that are saved. Saving a frame takes long enough to eat most of the short clip, so
    // each one is rendered in a run of its own; the clip time each frame showed goes into a text file beside them.
    private static readonly int[] ShotOffsets = { -1, 0, 1, 2, 3, 4, 5 };

    [Fact]
    public void Closing_frames_for_review()
    {
        string? dir = Environment.GetEnvironmentVariable("VANEBOW_SCREENS_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }
        Directory.CreateDirectory(dir);
        var log = new List<string>();
        foreach (int k in ShotOffsets)
        {
            RenderOptions(dir, k, log);
            RenderPause(dir, k, log);
            RenderShop(dir, k, log);
        }
        File.WriteAllLines(Path.Combine(dir, "closing_times.txt"), log);
    }

    private static void RenderOptions(string dir, int offset, List<string> log) =>
        Render(dir, "closing_options", offset, log, battle: false, () => UIManager.I()?.mOptionWin?.GetComponent<CloseAnimation>(), f =>
        {
            UIManager? ui = UIManager.I();
            if (f == OpenAt)
            {
                ui?.BtnSetting?.onClick.Invoke();
            }
            else if (f == CloseAt)
            {
                ui?.mOptionWin?.btn_Close?.onClick.Invoke();
            }
        });
    private static void RenderShop(string dir, int offset, List<string> log) =>
        Render(dir, "closing_shop", offset, log, battle: false, () => UIManager.I()?.mShopWin?.GetComponent<CloseAnimation>(), f =>
        {
            if (f == OpenAt)
            {
                UIManager.I()?.mShopWin?.Birth();
            }
            else if (f == CloseAt)
            {
                UIManager.I()?.mShopWin?.BtnClose?.onClick.Invoke();
            }
        });

    private static void RenderPause(string dir, int offset, List<string> log) =>
        Render(dir, "closing_pause", offset, log, battle: true, () => UIPlayUI.I()?.g_PauseWin?.GetComponent<CloseAnimation>(), f =>
        {
            if (f == OpenAt)
            {
                UIPlayUI.I()?.Pause();
            }
            else if (f == CloseAt)
            {
                UIPlayUI.I()?.BtnYes_PauseWin?.onClick.Invoke();
            }
        });

    private static void Render(string dir, string name, int offset, List<string> log, bool battle, Func<CloseAnimation?> close, Action<int> act)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        Application.systemLanguage = SystemLanguage.English;
        EngineSystems.RegisterDefaults();
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        SceneManager.LoadSceneImmediate(battle ? GameScenes.Battle : GameScenes.Home);
        if (!battle)
        {
            UserData u = UserData.I()!;
            u.b_start = false;
            u.b_tuto = false;
        }
        int shot = CloseAt + offset;
        for (int f = 0; f <= shot; f++)
        {
            act(f);
            string file = $"{name}_{offset:+0;-0;0}.png";
            if (f == shot)
            {
                host.RequestScreenshot(Path.Combine(dir, file));
            }
            host.StepFrame();
            if (f == shot)
            {
                CloseAnimation? c = close();
                log.Add($"{file}: frame {Time.unscaledDeltaTime * 1000f:0} ms, close clip at {(c is { isPlaying: true } ? $"{c.time:0.000} s" : "-")}");
            }
            // The clips run on real time: give each frame a display's worth of it.
            Thread.Sleep(16);
        }
        host.NotifyQuit();
    }
}
