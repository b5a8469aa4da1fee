using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Screens;
using Vanebow.Shop;
using Vanebow.Tests.Screens;

namespace Vanebow.Tests.Progression;

/// <summary>
/// A home screen built headless: tables, profile, the screen controller and the progression panels, with a
/// leaderboard in a temporary folder and the fake ads of the screens tests.
/// </summary>
public sealed class ProgressionWorld : IDisposable
{
    private readonly string boardDir = Path.Combine(Path.GetTempPath(), "vanebow-board-" + Guid.NewGuid().ToString("N"));

    public ProgressionWorld(Action<UserData>? before = null)
    {
        ResourceCon.ForgetInstance();
        InAppPurchaser.ResetForTests();
        HomeStage.ForgetLogged();
        Screen = new ScreenTestWorld();
        Board = new LocalLeaderboard(boardDir);
        Games = new LocalGamesService(Board) { LocalPlayerId = "me" };
        PlatformServices.GamesService = Games;
        // The store's receipts go beside the board: whatever data folder an earlier test left behind (deleted,
        // locked by another run) must not decide whether the store starts.
        Store = new DesktopStore(() => new DesktopReceiptLedger(boardDir));
        PlatformServices.Store = Store;
        before?.Invoke(Profile);
        Ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        Home = HomePanels.Build();
        Profile.b_start = false;
        Screen.Step();
    }

    public ScreenTestWorld Screen { get; }

    public UserData Profile => Screen.Profile;

    public UIManager Ui { get; }

    public HomePanel Home { get; }

    public MenuPanel Menu => Home.mMenuPanel!;

    public Weapon Weapon => Menu.g_Tap[0]!.GetComponent<Weapon>()!;

    public Skill Skill => Menu.g_Tap[1]!.GetComponent<Skill>()!;

    public Costume Costume => Menu.g_Tap[2]!.GetComponent<Costume>()!;

    public LocalLeaderboard Board { get; }

    public LocalGamesService Games { get; }

    /// <summary>The desktop store the world starts with (a test may put another one in place before the build).</summary>
    public DesktopStore Store { get; }

    public List<string> Lines => Screen.Tables.Lines;

    public void Step(int frames = 1) => Screen.Step(frames);

    /// <summary>The bowman now under t_Char.</summary>
    public GameObject? Character => HomeStage.Character();

    public void Dispose()
    {
        Screen.Dispose();
        Board.Dispose();
        Store.Ledger?.Dispose();
        if (ReferenceEquals(PlatformServices.Store, Store)) PlatformServices.Store = new DesktopStore();
        ResourceCon.ForgetInstance();
        InAppPurchaser.ResetForTests();
        try
        {
            Directory.Delete(boardDir, true);
        }
        catch (IOException)
        {
        }
    }
}
