using Vanebow.Engine;
using Vanebow.Engine.Hosting;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Screens;

/// <summary>
/// A table-and-profile world for the screens, with the three scenes registered (empty), a scripted input,
/// engine systems and a stand-in for the ad controller.
/// </summary>
public sealed class ScreenTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly Action<string, string>? previousShare = ResultWin.Share;

    public ScreenTestWorld()
    {
        Tables = new TableTestWorld();
        EngineSystems.RegisterDefaults();
        Input = (ScriptedInput)Engine.Input.Source;
        foreach (string name in new[] { "main", "main_game_1", "main_game_training" })
        {
            SceneManager.Register(name, static () => { });
        }
        SceneManager.LoadSceneImmediate("main");
        Profile = Tables.NewProfile();
        ScreenAds.Current = Ads;
        Time.timeScale = 1f;
    }

    public TableTestWorld Tables { get; }

    public ScriptedInput Input { get; }

    public UserData Profile { get; }

    public FakeAds Ads { get; } = new();

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Tables.Host.Step(dt);
        }
    }

    /// <summary>Presses Escape for one frame.</summary>
    public void Escape()
    {
        Input.PressKey(KeyCode.Escape);
        Step();
    }

    public void Dispose()
    {
        // The engine reset below does not destroy objects, so static hooks are dropped by hand.
        foreach (UIManager ui in EngineObject.FindObjectsOfType<UIManager>(true))
        {
            ui.Unhook();
        }
        Vanebow.Shop.ShopMessage.Reset();
        Vanebow.Shop.LackGoldWin.ResetForTests();
        ResultWin.Share = previousShare;
        ScreenAds.Reset();
        Time.timeScale = 1f;
        Tables.Dispose();
    }

    /// <summary>Ad calls recorded; a video is ready when <see cref="VideoReady"/> and pays when <see cref="Pay"/> is called.</summary>
    public sealed class FakeAds : IScreenAds
    {
        public bool VideoReady;
        public Action? PendingReward;
        public int Interstitials;
        public int VideosShown;

        public bool IsRewardBasedVide() => VideoReady;

        public void RewardBasedVideoShow(Action resultAction)
        {
            VideosShown++;
            PendingReward = resultAction;
        }

        public void Pay()
        {
            Action? a = PendingReward;
            PendingReward = null;
            a?.Invoke();
        }

        public void InterstitialShow() => Interstitials++;

        public int BattlesEnded;

        public void BattleEnded() => BattlesEnded++;

        public void BannerLoad() { }

        public void BannerHide() { }
    }
}
