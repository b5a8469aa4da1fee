/*
 * Presses the real buttons of the options window and checks the result in the message windows, the
 * saved-game rows, the secure preferences and the logged lines. The constructor builds a test
 * world, a games service over its own temporary database and an opened window with the cloud
 * buttons attached. A normal operation goes from the button through a sign-in if needed, the Yes
 * answer and a choice of slot to a message closed with OK. Everything answers within the click, so
 * most tests assert straight after a press without stepping frames.
 */
using Vanebow.Cloudsave;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tests.Screens;

namespace Vanebow.Tests.Cloudsave;

/// <summary>The options window's cloud save and load against the desktop games service, headless.</summary>
public sealed class OptionCloudTest : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one gets its own database folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly ScreenTestWorld world;
    private readonly SavedGamesStore store;
    private readonly DesktopGamesService games;
    private readonly UIManager ui;
    private readonly OptionWin win;
    private readonly OptionCloud cloud;
    /// <summary>
    /// Counts how often a name was asked for, which shows whether a press led to an interactive
    /// sign-in.
    /// </summary>
    private int prompts;

    /// <summary>
    /// The order matters: the service must be in PlatformServices before Attach chooses button
    /// visibility, and the window needs a step after the settings press to start before Attach
    /// joins it.
    /// </summary>
    public OptionCloudTest()
    {
        world = new ScreenTestWorld();
        world.Profile.b_start = false;
        store = new SavedGamesStore(folder);
        games = new DesktopGamesService(store, new LocalGamesService(new LocalLeaderboard(folder))) { LocalPlayerId = "tester" };
        // Replying inside the call completes the sign-in at once, so a single press can go on to
        // the confirmation question.
        games.NamePrompt = (s, reply) =>
        {
            prompts++;
            reply("Robin");
        };
        games.Initialize(true);
        // What the profile does at start-up: a silent sign-in, which fails for a new account.
        games.SignIn(_ => { });
        PlatformServices.GamesService = games;
        ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        ui.BtnSetting!.onClick.Invoke();
        world.Step();
        win = EngineObject.FindObjectOfType<OptionWin>(true)!;
        OptionCloud.Attach(win);
        cloud = OptionCloud.For(win);
    }

    /// <summary>
    /// The selection screen is closed first so that no operation is left pending. Pooled SQLite
    /// connections can keep the database file open, so the pools are cleared before the folder is
    /// deleted; a delete that still fails with an IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        SavedGameSelectWin.I().PressClose();
        SavedGameSelectWin.ForgetInstance();
        games.Close();
        store.Dispose();
        world.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string OkText => ui.mOKWin!.text_content!.text;

    private void Yes() => ui.mYesNoWin!.BtnYes!.onClick.Invoke();

    private void Ok() => ui.mOKWin!.BtnYes!.onClick.Invoke();

    /// <summary>
    /// Leaves the success message open, so a caller presses Ok before starting the next operation.
    /// The first use in a test also signs the player in.
    /// </summary>
    private void SaveToNewSlot()
    {
        win.btn_save!.onClick.Invoke();
        Yes();
        SavedGameSelectWin.I().PressNew();
    }

    [Fact]
    public void The_save_and_load_buttons_show_when_the_service_keeps_saved_games_and_wire_once()
    {
        Assert.True(win.btn_save!.gameObject.activeSelf);
        Assert.True(win.btn_Load!.gameObject.activeSelf);
        // The constructor has already attached this window once; this is the second wiring.
        OptionCloud.Attach(win);
        win.btn_save.onClick.Invoke();
        Yes();
        SavedGameSelectWin.I().PressNew();
        Ok();
        // Wired twice, a press still runs one save.
        Assert.False(ui.mYesNoWin!.IsShown);
        Assert.Single(store.List("tester", 5));

        // This service keeps no saved games. Attaching again must still update the visibility of a
        // window that is already wired.
        PlatformServices.GamesService = new LocalGamesService();
        OptionCloud.Attach(win);
        Assert.False(win.btn_save.gameObject.activeSelf);
        Assert.False(win.btn_Load.gameObject.activeSelf);
    }

    [Fact]
    public void Saving_signs_in_asks_and_writes_the_profile_under_save_in_a_new_slot()
    {
        world.Profile.gold = 4321;
        world.Profile.maxWave = 6;
        win.btn_save!.onClick.Invoke();
        // One press both signed in and went on to the question; the silent sign-in in the
        // constructor asked for no name.
        Assert.Equal(1, prompts);
        Assert.True(ui.mYesNoWin!.IsShown);
        Assert.Equal(Util.StringTable("STR_Msg_SaveGameDataConfirm"), ui.mYesNoWin.text_content!.text);
        Yes();
        Assert.True(win.isSaving);
        Assert.Equal(OptionCloud.SaveTitle, SavedGameSelectWin.I().TitleText);
        SavedGameSelectWin.I().PressNew();

        Assert.Equal(Util.StringTable("STR_Msg_SaveGameData"), OkText);
        SavedGameMetadata row = store.List("tester", 5).Single();
        // A new slot gets the name "save"; its wave comes from maxWave and its gold from the
        // profile, here 6 and 4321.
        Assert.Equal(("save", 6, 4321), (row.Filename, row.Wave, row.Gold));
        Assert.StartsWith("Saved Game at ", row.Description);
        Assert.Contains(world.Tables.Lines, l => l == "Saving to save");
        Assert.Contains(world.Tables.Lines, l => l == "Saved!");
        Assert.True(CloudSave.TryRead(store.Read("tester", "save"), out CloudSave? back, out _));
        // Values come back from a save as text, so the number 4321 is compared as a string.
        Assert.Equal("4321", back!["gold"]);
    }

    [Fact]
    public void Loading_replaces_the_profile_in_the_store_destroys_it_and_reloads_home()
    {
        world.Profile.gold = 9000;
        world.Profile.weaponCrLv = 3;
        SaveToNewSlot();
        Ok();
        // The profile now differs from the save, 12 against 9000 and 1 against 3, so the later
        // values can only come from loading.
        world.Profile.gold = 12;
        world.Profile.weaponCrLv = 1;
        world.Tables.Secure.SetInt("weaponCrLv", 1);
        world.Tables.Secure.Save();
        // Kept so that the old object can be asked whether it is still alive once the load has
        // destroyed it.
        UserData before = world.Profile;

        win.btn_Load!.onClick.Invoke();
        Assert.Equal(Util.StringTable("STR_Msg_LoadGameDataConfirm"), ui.mYesNoWin!.text_content!.text);
        Yes();
        Assert.False(win.isSaving);
        SavedGameSelectWin.I().PressRow(0);
        Assert.Equal(Util.StringTable("STR_Msg_LoadGameData"), OkText);
        // Nothing changes before the player dismisses the message.
        Assert.Equal(12, world.Tables.Secure.GetInt("gold", -1));
        Ok();

        Assert.Equal(9000, world.Tables.Secure.GetInt("gold", -1));
        Assert.Equal(3, world.Tables.Secure.GetInt("weaponCrLv", -1));
        Assert.False(before.IsAlive);
        // No frame has been stepped since Ok, so the scene change is still waiting.
        Assert.True(SceneManager.IsLoadPending);
        Assert.Contains(world.Tables.Lines, l => l == "Opened, reading...");
    }

    /// <summary>
    /// The negative gold is properly encoded and is refused for its value; the other cases fail as
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable => new()
    {
        { "truncated", [2, 30, 0, 0, 0, 4, (byte)'g'] },
        { "wrong tag", [9, 0, 0, 0, 0] },
        { "negative gold", CloudSaveCodec.EncodeObject([new("gold", "-100")]) },
        { "empty slot", [] },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_save_that_does_not_decode_or_check_is_refused_and_the_profile_is_untouched(string what, byte[] bytes)
    {
        SaveToNewSlot();
        Ok();
        // Writing through the store gives the bad bytes a valid tag, so the refusal must come from
        // their content. The name "save" replaces the slot made above.
        store.Write("tester", "save", "", TimeSpan.Zero, 0, 0, bytes, DateTime.UtcNow);
        int gold = world.Tables.Secure.GetInt("gold", -1);

        win.btn_Load!.onClick.Invoke();
        Yes();
        SavedGameSelectWin.I().PressRow(0);

        Assert.Equal(Util.StringTable("STR_Msg_LoadGameDataFail"), OkText);
        Ok();
        Assert.Equal(gold, world.Tables.Secure.GetInt("gold", -1));
        // The case name is passed as the assertion message, so a failure says which bytes caused
        // it.
        Assert.True(world.Profile.IsAlive, what);
        Assert.False(SceneManager.IsLoadPending);
        // A refused load must also release the operation, or later presses would be ignored.
        Assert.False(cloud.IsBusy);
    }

    /// <summary>
    /// The edits are new bytes under the old tag, the right bytes without a tag, and a row renamed
    /// to "other" whose tag is copied to a new "save" row holding the edited bytes.
    /// </summary>
    [Theory]
    [InlineData("UPDATE saves SET data = $edited")]
    [InlineData("UPDATE saves SET tag = NULL")]
    [InlineData("UPDATE saves SET file = 'other'; INSERT INTO saves SELECT player, 'save', description, modified_utc, played_ms, wave, gold, $edited, (SELECT tag FROM saves WHERE file = 'other') FROM saves WHERE file = 'other'")]
    public void A_saved_game_edited_in_the_file_is_refused_with_the_load_failure_message(string edit)
    {
        world.Profile.gold = 300;
        SaveToNewSlot();
        Ok();
        // The same save with more gold, as someone editing the database would write it.
        world.Profile.gold = 999999;
        // Encoded by the game's own code from a profile with 999999 gold, so the bytes decode well
        // and only the tag can give them away.
        byte[] edited = OptionCloud.SaveByte();
        world.Profile.gold = 300;
        // An unpooled connection lets go of the file when disposed, before the game reads it
        // again.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.Path};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = edit;
            // The edit that clears the tag does not use this value; the other two do.
            command.Parameters.AddWithValue("$edited", edited);
            command.ExecuteNonQuery();
        }
        int gold = world.Tables.Secure.GetInt("gold", -1);

        win.btn_Load!.onClick.Invoke();
        Yes();
        SavedGameSelectWin.I().PressRow(0);

        Assert.Equal(Util.StringTable("STR_Msg_LoadGameDataFail"), OkText);
        // Undecodable bytes show the player the same message, so the log line proves that the tag
        // was the reason.
        Assert.Contains(world.Tables.Lines, l => l.Contains("signature"));
        Ok();
        Assert.Equal(gold, world.Tables.Secure.GetInt("gold", -1));
        Assert.True(world.Profile.IsAlive);
        Assert.False(SceneManager.IsLoadPending);
    }

    [Fact]
    public void A_refused_sign_in_starts_nothing()
    {
        // A null reply means that the player gave no name, which refuses the sign-in.
        games.NamePrompt = (_, reply) => reply(null);
        win.btn_save!.onClick.Invoke();
        Assert.False(ui.mYesNoWin!.IsShown);
        Assert.False(SavedGameSelectWin.I().IsOpen);
    }

    [Fact]
    public void Closing_the_selection_screen_logs_and_ends_the_operation()
    {
        win.btn_save!.onClick.Invoke();
        Yes();
        Assert.True(cloud.IsBusy);
        // Pressed while the first save is still choosing a slot, this must not start another: a
        // single close below leaves nothing busy.
        win.btn_save.onClick.Invoke();
        SavedGameSelectWin.I().PressClose();
        Assert.Contains(world.Tables.Lines, l => l == "Error selecting save game: UserClosedUI");
        Assert.False(cloud.IsBusy);
        Assert.False(ui.mOKWin!.IsShown);
        Assert.Empty(store.List("tester", 5));
    }

    [Fact]
    public void Loading_an_empty_new_slot_passes_its_empty_name_on_and_fails_quietly()
    {
        win.btn_Load!.onClick.Invoke();
        Yes();
        // A new slot has no name yet, so the log line ends after "from " and opening fails with
        // BadInputError, without a message to the player.
        SavedGameSelectWin.I().PressNew();
        Assert.Contains(world.Tables.Lines, l => l == "Loading from ");
        Assert.Contains(world.Tables.Lines, l => l == "Error opening game: BadInputError");
        Assert.False(ui.mOKWin!.IsShown);
    }

    [Fact]
    public void The_sign_in_button_caption_follows_the_sign_in_state()
    {
        Text label = win.btn_login!.transform.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal(Util.StringTable("STR_StaticUI_Setting_Login"), label.text);
        win.btn_login.onClick.Invoke();
        Assert.True(games.IsSignedIn);
        Assert.Equal(Util.StringTable("STR_StaticUI_Setting_Logout"), label.text);
        win.btn_login.onClick.Invoke();
        Assert.False(games.IsSignedIn);
        Assert.Equal(Util.StringTable("STR_StaticUI_Setting_Login"), label.text);
        // Only the first click asked for a name; the second signed out.
        Assert.Equal(1, prompts);
    }

    [Fact]
    public void A_double_click_on_sign_out_signs_out_once_and_stays_signed_out()
    {
        win.btn_login!.onClick.Invoke();
        world.Step(60);
        Assert.True(games.IsSignedIn);
        win.btn_login.onClick.Invoke();
        world.Step(10);
        // Ten steps after the sign-out this press is ignored instead of signing in again. The
        // press after 60 more steps works, so the guard ends somewhere between 10 and 70 steps.
        win.btn_login.onClick.Invoke();
        Assert.False(games.IsSignedIn);
        Text label = win.btn_login.transform.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal(Util.StringTable("STR_StaticUI_Setting_Login"), label.text);

        world.Step(60);
        win.btn_login.onClick.Invoke();
        Assert.True(games.IsSignedIn);
    }

    [Fact]
    public void Pressing_sign_in_twice_while_the_name_is_asked_starts_one_sign_in()
    {
        // Holding the reply keeps the sign-in unfinished, so the second press arrives while
        // b_logining is set. Calling it later completes the sign-in and clears the flag.
        Action<string?>? reply = null;
        games.NamePrompt = (_, r) =>
        {
            prompts++;
            reply = r;
        };
        win.btn_login!.onClick.Invoke();
        win.btn_login.onClick.Invoke();
        Assert.Equal(1, prompts);
        Assert.True(win.b_logining);
        reply!("Robin");
        Assert.False(win.b_logining);
        Assert.True(games.IsSignedIn);
    }
}
