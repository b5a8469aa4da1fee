using Vanebow.Battle;
using Vanebow.Engine.Raylib;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;

namespace Vanebow.Shots;

/// <summary>
/// Window closes frame by frame ("closing/closing_WINDOW_OFFSET.png" and "closing/closing_times.txt"): the
/// options and shop windows closing on the home screen and the pause window closing while the battle is still
/// frozen. For checking the close animation by eye; docs/screens/window-closing.png is put together from them.
/// </summary>
internal static class ClosingShots
{
    private const int OpenAt = 10;
    private const int CloseAt = 50;
    // Frames after the close that are saved. Saving a frame takes long enough to eat most of the short clip, so
    // each one is rendered in a run of its own; the clip time each frame showed goes into a text file beside them.
    private static readonly int[] ShotOffsets = { -1, 0, 1, 2, 3, 4, 5 };

    public static IEnumerable<string> Names => ["closing"];

    public static void Write(string dir, ShotFilter filter)
    {
        if (!filter.Takes("closing")) return;
        string folder = Path.Combine(dir, "closing");
        Directory.CreateDirectory(folder);
        var log = new List<string>();
        foreach (int k in ShotOffsets)
        {
            RenderOptions(folder, k, log);
            RenderPause(folder, k, log);
            RenderShop(folder, k, log);
        }
        File.WriteAllLines(Path.Combine(folder, "closing_times.txt"), log);
        Console.WriteLine(folder);
    }

    private static void RenderOptions(string dir, int offset, List<string> log) =>
        Render(dir, "closing_options", offset, log, battle: false, () => UIManager.I()?.mOptionWin?.GetComponent<CloseAnimation>(), f =>
        {
            UIManager? ui = UIManager.I();
            if (f == OpenAt) ui?.BtnSetting?.onClick.Invoke();
            else if (f == CloseAt) ui?.mOptionWin?.btn_Close?.onClick.Invoke();
        });

    private static void RenderShop(string dir, int offset, List<string> log) =>
        Render(dir, "closing_shop", offset, log, battle: false, () => UIManager.I()?.mShopWin?.GetComponent<CloseAnimation>(), f =>
        {
            if (f == OpenAt) UIManager.I()?.mShopWin?.Birth();
            else if (f == CloseAt) UIManager.I()?.mShopWin?.BtnClose?.onClick.Invoke();
        });

    private static void RenderPause(string dir, int offset, List<string> log) =>
        Render(dir, "closing_pause", offset, log, battle: true, () => UIPlayUI.I()?.g_PauseWin?.GetComponent<CloseAnimation>(), f =>
        {
            if (f == OpenAt) UIPlayUI.I()?.Pause();
            else if (f == CloseAt) UIPlayUI.I()?.BtnYes_PauseWin?.onClick.Invoke();
        });

    private static void Render(string dir, string name, int offset, List<string> log, bool battle, Func<CloseAnimation?> close, Action<int> act)
    {
        ShotWorld.Reset("en");
        using RaylibHost host = ShotWorld.OpenWindow();
        SceneManager.LoadSceneImmediate(battle ? GameScenes.Battle : GameScenes.Home);
        if (!battle)
        {
            UserData u = UserData.I()!;
            u.b_start = false;
            u.b_tuto = false;
        }
        string file = $"{name}_{offset:+0;-0;0}.png";
        int shot = CloseAt + offset;
        ShotWorld.Run(host, Path.Combine(dir, file), shot + 1, act, after: f =>
        {
            if (f != shot) return;
            CloseAnimation? c = close();
            log.Add($"{file}: frame {Time.unscaledDeltaTime * 1000f:0} ms, close clip at {(c is { isPlaying: true } ? $"{c.time:0.000} s" : "-")}");
        });
    }
}
