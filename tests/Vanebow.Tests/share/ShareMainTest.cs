/*
 * Runs the result window's share from the request to the opened page, with the picture files kept
 * in a temporary folder. The constructor replaces static state, namely the data path, the
 * permission service and the plugin's hooks, and Dispose puts it back for the tests that follow.
 * The opened list and the browser flag are what the hooks write to and read from. A call to
 * shareImageWithText merely starts the work, so tests step the world before they look at files,
 * pages or the dialog.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Share;
using Vanebow.Tests.Screens;
using Vanebow.Widgets;

namespace Vanebow.Tests.Share;

/// <summary>The result window's share: permission, end-of-frame capture, the PNG file and the plugin hand-over.</summary>
public sealed class ShareMainTest : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each test a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-share-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so this and the next
    /// field hold the values from before the world is built and the statics are replaced.
    /// </summary>
    private readonly string savedDataPath = Application.persistentDataPath;
    private readonly IPermissions savedPermissions = PlatformServices.Permissions;
    private readonly ScreenTestWorld world = new();
    private readonly DesktopPermissions permissions = new();
    private readonly BattleScreens screens;
    private readonly List<Uri> opened = new();
    /// <summary>
    /// The CanOpenBrowser hook reads this at the time it is called, so a test can change it after
    /// construction.
    /// </summary>
    private bool browser = true;

    public ShareMainTest()
    {
        Application.persistentDataPath = folder;
        PlatformServices.Permissions = permissions;
        DesktopPlatform.ResetAds();
        // The reset comes before the three hooks are assigned, so it cannot undo them.
        DesktopSharePlugin.ResetForTests();
        DesktopSharePlugin.PicturesFolder = Path.Combine(folder, "Pictures");
        DesktopSharePlugin.CanOpenBrowser = () => browser;
        DesktopSharePlugin.OpenBrowser = uri =>
        {
            // The address is recorded and success reported, so no real browser starts during a
            // test.
            opened.Add(uri);
            return true;
        };
        ShareMain.ForgetInstance();
        SceneManager.LoadSceneImmediate("main_game_1");
        screens = BattleScreens.Build(UiKit.Canvas("Hud", 0).transform);
        world.Step();
    }

    /// <summary>
    /// The statics are restored before the folder goes. An IOException while deleting is swallowed,
    /// so a file still in use leaves a folder behind but does not fail the test.
    /// </summary>
    public void Dispose()
    {
        ShareMain.ForgetInstance();
        DesktopSharePlugin.ResetForTests();
        PlatformServices.Permissions = savedPermissions;
        DesktopPlatform.ResetAds();
        Application.persistentDataPath = savedDataPath;
        world.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Built from the folder rather than from ShareMain, so that the first test can compare the two
    /// paths.
    /// </summary>
    private string ImageFile => Path.Combine(folder, "ShareImage.png");

    private OKWin Ok => screens.mOKWin!;

    [Fact]
    public void A_granted_share_writes_the_png_of_the_window_and_hands_it_to_the_plugin()
    {
        ShareMain.I().shareImageWithText("Share", "Result");
        // Nothing is written during the call itself, as the capture waits for a later point in the
        // frame loop.
        Assert.False(File.Exists(ImageFile));
        world.Step(3);

        byte[] png = File.ReadAllBytes(ImageFile);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // Width and height of the IHDR chunk are the window's size.
        Assert.Equal(Screen.width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        // The height sits at byte 20: 8 bytes of signature, 4 of chunk length, 4 of chunk type and
        // 4 of width come first.
        Assert.Equal(Screen.height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        Assert.Equal(ShareMain.ImagePath, ImageFile);

        Uri page = Assert.Single(opened);
        Assert.StartsWith("https://www.facebook.com/", page.AbsoluteUri);
        Assert.EndsWith("Result", page.AbsoluteUri);
        Assert.NotNull(DesktopSharePlugin.LastCopiedPicture);
        // The copy in the pictures folder must match the shared file byte for byte.
        Assert.Equal(png, File.ReadAllBytes(DesktopSharePlugin.LastCopiedPicture!));
        Assert.StartsWith(Path.Combine(folder, "Pictures"), DesktopSharePlugin.LastCopiedPicture);
        Assert.Contains(world.Tables.Lines, l => l == "grantedPermission");
        Assert.False(Ok.IsShown);
    }

    [Fact]
    public void A_second_share_in_the_scene_skips_the_permission_and_a_double_press_shares_once()
    {
        ShareMain share = ShareMain.I();
        share.shareImageWithText("Share", "Result");
        world.Step(3);
        Assert.True(share.b_CheckPermission);

        // A second click a few frames later is the same press.
        share.shareImageWithText("Share", "Result");
        world.Step(3);
        Assert.Single(opened);

        // Seventy steps outlast the guard against repeated presses. Of the two calls that follow
        // in one frame one counts, which makes two opened pages in all and still a single
        // permission request.
        world.Step(70);
        share.shareImageWithText("Share", "Result");
        share.shareImageWithText("Share", "Result");
        world.Step(3);
        Assert.Equal(1, permissions.Requests);
        Assert.Equal(2, opened.Count);
    }

    [Theory]
    [InlineData("denied", "deniedPermission")]
    [InlineData("deniedForGood", "deniedPermissionAndDontAskAgain")]
    public void A_refused_permission_tells_the_player_and_writes_nothing(string answer, string logLine)
    {
        // The answer has to be set before the share starts, because the request is made from
        // there.
        permissions.Answer = answer;
        ShareMain.I().shareImageWithText("Share", "Result");
        world.Step(3);

        Assert.True(Ok.IsShown, string.Join("\n", world.Tables.Lines));
        Assert.Equal(Util.StringTable("STR_UI_NotPermission"), Ok.text_content!.text);
        Assert.Contains(world.Tables.Lines, l => l == logLine);
        Assert.False(File.Exists(ImageFile));
        Assert.Empty(opened);
        // A refusal leaves the flag unset, whereas a granted request sets it.
        Assert.False(ShareMain.I().b_CheckPermission);
    }

    [Fact]
    public void A_permission_denied_for_good_is_not_asked_again()
    {
        permissions.Answer = "deniedForGood";
        ShareMain.I().shareImageWithText("Share", "Result");
        permissions.Answer = "granted";
        ShareMain.I().shareImageWithText("Share", "Result");
        Assert.Equal(1, permissions.Requests);
    }

    [Fact]
    public void Without_a_browser_the_png_is_still_written_and_the_player_hears_no_target_is_installed()
    {
        browser = false;
        ShareMain.I().shareImageWithText("Share", "Result");
        world.Step(3);
        Assert.True(File.Exists(ImageFile));
        // The file is there after 3 steps but the dialog is not. It must have appeared by the time
        // 15 more have run.
        Assert.False(Ok.IsShown);
        Assert.Contains(world.Tables.Lines, l => l == "facebook have not");

        world.Step(15);
        Assert.True(Ok.IsShown);
        Assert.Equal(Util.StringTable("STR_UI_NotFacaeBook"), Ok.text_content!.text);
        Assert.Empty(opened);
    }

    [Fact]
    public void A_missing_package_name_is_not_installed_without_asking_the_plugin()
    {
        Assert.False(ShareMain.I().TargetExists(""));
        Assert.True(ShareMain.I().TargetExists(ShareMain.Twitter));
        Assert.False(ShareMain.I().TargetExists("com.example.unknown"));
    }

    [Fact]
    public void The_result_windows_share_button_starts_the_share()
    {
        ShareWiring.Connect();
        Assert.NotNull(ResultWin.Share);
        // Calls the delegate that Connect left in ResultWin.Share, which is the link between the
        // window and ShareMain.
        ResultWin.Share!("Share", "Result");
        world.Step(3);
        Assert.True(File.Exists(ImageFile));
        Assert.Single(opened);
    }

    [Fact]
    public void The_quit_helper_saves_the_stores_and_closes_the_window()
    {
        world.Tables.Secure.SetInt("gold", 77);
        // The helper is reached by name through the Java bridge types, so the class name, Instance
        // and AN_Exit must match what the desktop side answers to.
        var helper = new JavaClass(DesktopQuitHelper.JavaClassName);
        helper.CallStatic<JavaObject>("Instance").Call("AN_Exit");
        Assert.True(Application.quitRequested);
        Assert.Contains(world.Tables.Lines, l => l == "---GameQuit--- : closing");
    }
}
