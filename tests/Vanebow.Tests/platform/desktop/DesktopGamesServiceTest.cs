/*
 * Runs the desktop games service against a real save store in a temporary folder, from sign-in
 * through saving and loading to the selection window and the leaderboard. The constructor builds a
 * store and a service for each test and installs the service in PlatformServices; Dispose takes
 * them down. The name prompt is replaced by a delegate that notes the suggested name in asked and
 * replies with answer, so a test steers it by changing that field first. The first sign-in of a
 * service is silent and fails for an account without a stored name, which is why tests needing a
 * signed-in player call SignIn twice.
 */
using Vanebow.Tables;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Platform.Desktop;

public sealed class DesktopGamesServiceTest : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so saves left by one test cannot show up in
    /// another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-saves-" + Guid.NewGuid().ToString("N"));
    private readonly TableTestWorld world = new();
    private readonly SavedGamesStore store;
    private readonly DesktopGamesService games;
    /// <summary>
    /// Gets one entry per question, so its length tells how often the player was asked.
    /// </summary>
    private readonly List<string> asked = new();
    /// <summary>
    /// What the prompt replies; null stands for a cancelled question.
    /// </summary>
    private string? answer = "Robin";

    public DesktopGamesServiceTest()
    {
        store = new SavedGamesStore(folder);
        games = new DesktopGamesService(store, new LocalGamesService(new LocalLeaderboard(folder))) { LocalPlayerId = "tester" };
        // The delegate reads answer when it is called, not when it is assigned, so a test can
        // still change the reply after construction.
        games.NamePrompt = (suggested, reply) =>
        {
            asked.Add(suggested);
            reply(answer);
        };
        games.Initialize(enableSavedGames: true);
        PlatformServices.GamesService = games;
    }

    public void Dispose()
    {
        // The window goes first, while the service, store and world behind it still exist.
        SavedGameSelectWin.I().PressClose();
        SavedGameSelectWin.ForgetInstance();
        games.Close();
        store.Dispose();
        world.Dispose();
        // Pooled SQLite connections can hold the database file open after the store is disposed,
        // and on Windows an open file makes the folder delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file that is still locked leaves a folder behind in the temp directory instead of
        // failing the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns the callback into a return value. The nullable result separates a refusal from no
    /// answer at all, and the throw means this works only while the reply arrives before
    /// games.SignIn returns.
    /// </summary>
    private bool SignIn()
    {
        bool? result = null;
        games.SignIn(ok => result = ok);
        return result ?? throw new InvalidOperationException("sign-in did not answer");
    }

    [Fact]
    public void The_silent_start_up_sign_in_asks_nobody_and_fails_for_an_unknown_account()
    {
        Assert.False(SignIn());
        Assert.Empty(asked);
        Assert.False(games.IsSignedIn);
    }

    /// <summary>
    /// Follows one account through its first naming, a sign-out and a return, with a single
    /// question in all.
    /// </summary>
    [Fact]
    public void The_first_sign_in_asks_for_a_name_once_and_later_ones_remember_it()
    {
        Assert.False(SignIn()); // the silent one after start-up
        Assert.True(SignIn());
        // The prompt is offered LocalPlayerId as its suggestion, while the name that ends up
        // displayed is the reply, Robin.
        Assert.Equal(["tester"], asked);
        Assert.Equal("Robin", games.DisplayName);

        games.SignOut();
        Assert.False(games.IsSignedIn);
        Assert.Equal("", games.DisplayName);
        // Straight after a sign-out a sign-in is the second click of the same press; a moment later it counts.
        Assert.False(SignIn());
        // Sixty steps of 1/60 s move the game clock on by one second.
        for (int i = 0; i < 60; i++) world.Host.Step(1f / 60f);
        Assert.True(SignIn());
        Assert.Single(asked);

        // A second service on the same store acts like a restart. Its silent sign-in succeeds
        // because the store already knows a name for tester, and no NamePrompt is set here.
        var again = new DesktopGamesService(store) { LocalPlayerId = "tester" };
        again.Initialize(true);
        bool? silent = null;
        again.SignIn(ok => silent = ok);
        Assert.True(silent);
        Assert.Equal("Robin", again.DisplayName);
    }

    /// <summary>
    /// Blank text counts as no name, just like null. The first SignIn uses up the silent attempt so
    /// that the second one reaches the prompt, and the last check shows that a refusal stores
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \t ")]
    public void Cancelling_or_an_empty_name_refuses_the_sign_in(string? typed)
    {
        SignIn();
        answer = typed;
        Assert.False(SignIn());
        Assert.False(games.IsSignedIn);
        Assert.Null(store.AccountName("tester"));
    }

    [Fact]
    public void Two_sign_ins_while_the_name_is_asked_open_one_question_and_both_hear_the_answer()
    {
        SignIn();
        // The reply is held back so that both requests are waiting when the name arrives; one
        // reply must then complete both.
        Action<string?>? reply = null;
        games.NamePrompt = (_, r) =>
        {
            asked.Add("q");
            reply = r;
        };
        var results = new List<bool>();
        games.SignIn(results.Add);
        games.SignIn(results.Add);
        Assert.Single(asked);
        reply!("Marian");
        Assert.Equal([true, true], results);
        Assert.Equal("Marian", store.AccountName("tester"));
    }

    /// <summary>
    /// Only the outer blanks and the control character go, and the space inside the name stays. A
    /// name with nothing left becomes null rather than an empty string, which lets callers treat it
    /// as a refusal.
    /// </summary>
    [Fact]
    public void Names_are_trimmed_cut_and_stripped_of_control_characters()
    {
        Assert.Equal("Robin Hood", DesktopGamesService.CleanName("  Robin\u0007 Hood \n"));
        Assert.Equal(SavedGamesStore.MaxNameLength, DesktopGamesService.CleanName(new string('x', 100))!.Length);
        Assert.Null(DesktopGamesService.CleanName("\r\n"));
    }

    [Fact]
    public void The_store_keeps_saves_per_player_newest_first_and_survives_reopening()
    {
        DateTime t0 = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        byte[] a = [1, 2, 3];
        Assert.True(store.Write("tester", "save", "first", TimeSpan.FromMinutes(5), 3, 1200, a, t0));
        // A file name containing SQL has to come back as plain text; spliced into a statement it
        // could damage the table that the reads below depend on.
        Assert.True(store.Write("tester", "x'); DROP TABLE saves; --", "odd", TimeSpan.Zero, 1, 5, [9], t0.AddHours(1)));
        // The same file name under another player must neither appear in tester's list nor replace
        // tester's bytes.
        Assert.True(store.Write("other", "save", "theirs", TimeSpan.Zero, 0, 0, [7], t0.AddHours(2)));

        // Opened while the first store is still in use, so the rows must already be on disk and
        // readable through a second connection.
        using var reopened = new SavedGamesStore(folder);
        IReadOnlyList<SavedGameMetadata> list = reopened.List("tester", 10);
        Assert.Equal(["x'); DROP TABLE saves; --", "save"], list.Select(g => g.Filename));
        SavedGameMetadata save = list[1];
        Assert.Equal((3, 1200, "first", t0, TimeSpan.FromMinutes(5)), (save.Wave, save.Gold, save.Description, save.LastModifiedUtc, save.TotalTimePlayed));
        Assert.Equal(a, reopened.Read("tester", "save"));
        Assert.Equal([7], reopened.Read("other", "save"));

        // Writing an existing name replaces its row. The new time, t0 + 3 h, also moves save ahead
        // of the odd entry at t0 + 1 h, so a list limited to one returns save.
        Assert.True(reopened.Write("tester", "save", "second", TimeSpan.FromMinutes(9), 4, 50, [4], t0.AddHours(3)));
        Assert.Equal([4], reopened.Read("tester", "save"));
        Assert.Equal("save", reopened.List("tester", 1).Single().Filename);
        Assert.True(reopened.Delete("tester", "save"));
        Assert.Null(reopened.Read("tester", "save"));
    }

    /// <summary>
    /// Each case also tries a valid name with data one byte over MaxDataBytes, so the name rule and
    /// the size rule are checked apart. Neither refusal may leave a row behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a\u0000b")]
    public void Bad_file_names_and_oversized_saves_are_refused(string name)
    {
        Assert.False(store.Write("tester", name, "", TimeSpan.Zero, 0, 0, [1], DateTime.UtcNow));
        Assert.False(store.Write("tester", "save", "", TimeSpan.Zero, 0, 0, new byte[SavedGamesStore.MaxDataBytes + 1], DateTime.UtcNow));
        Assert.Empty(store.List("tester", 5));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_new_store_starts()
    {
        string other = Path.Combine(folder, "damaged");
        Directory.CreateDirectory(other);
        // An SQLite database starts with a fixed header text, so 8192 equal bytes cannot be opened
        // as one.
        File.WriteAllBytes(Path.Combine(other, SavedGamesStore.FileName), Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        using var s = new SavedGamesStore(other);
        Assert.True(s.IsOpen);
        Assert.True(s.Write("p", "save", "", TimeSpan.Zero, 0, 0, [1], DateTime.UtcNow));
        // The unreadable file is kept under a new name next to the fresh database, not deleted,
        // and exactly one such copy may exist.
        Assert.Single(Directory.GetFiles(other, SavedGamesStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Signed out, each call still answers through its callback, with AuthenticationError. Signed
    /// in, the same calls are refused for bad input instead, so a caller always gets a status to
    /// act on here.
    /// </summary>
    [Fact]
    public void Open_read_and_commit_answer_with_their_failures()
    {
        var statuses = new List<string>();
        // IsOpen is set by hand and no open call returned this object, so reading it after sign-in
        // still gives BadInputError.
        var game = new SavedGameMetadata("save", "", DateTime.UtcNow, TimeSpan.Zero, 0, 0, IsOpen: true);
        games.OpenWithAutomaticConflictResolution("save", (s, _) => statuses.Add("open " + s));
        games.ReadBinaryData(game, (s, _) => statuses.Add("read " + s));
        games.CommitUpdate(game, "", TimeSpan.Zero, [1], (s, _) => statuses.Add("commit " + s));
        games.ShowSelectSavedGameUI("t", 2, true, true, (s, _) => statuses.Add("select " + s));
        Assert.Equal(["open AuthenticationError", "read AuthenticationError", "commit AuthenticationError", "select AuthenticationError"], statuses);

        SignIn();
        SignIn();
        statuses.Clear();
        games.OpenWithAutomaticConflictResolution("", (s, _) => statuses.Add("open " + s));
        games.ReadBinaryData(game, (s, _) => statuses.Add("read unopened " + s));
        SavedGameMetadata? opened = null;
        // Opening a name that has no save yet succeeds, and reading it then gives an empty array,
        // not null.
        games.OpenWithAutomaticConflictResolution("save", (s, g) =>
        {
            statuses.Add("open " + s);
            opened = g;
        });
        games.ReadBinaryData(opened!, (s, d) => statuses.Add("read new " + s + " " + d!.Length));
        games.CommitUpdate(opened!, "", TimeSpan.Zero, new byte[SavedGamesStore.MaxDataBytes + 1], (s, _) => statuses.Add("commit huge " + s));
        Assert.Equal(["open BadInputError", "read unopened BadInputError", "open Success", "read new Success 0", "commit huge BadInputError"], statuses);
    }

    [Fact]
    public void A_commit_keeps_the_wave_and_gold_of_the_profile_inside_for_the_selection_screen()
    {
        SignIn();
        SignIn();
        // Wave and gold are not arguments of CommitUpdate; the row's 7 and 4321 can only come from
        // maxWave and gold inside these bytes.
        byte[] bytes = CloudSaveCodec.EncodeObject([new("gold", "4321"), new("maxWave", "7"), new("b_tuto", "False")]);
        SavedGameMetadata? opened = null;
        games.OpenWithAutomaticConflictResolution("save", (_, g) => opened = g);
        SavedGameRequestStatus status = default;
        games.CommitUpdate(opened!, "Saved Game at now", TimeSpan.FromMinutes(3), bytes, (s, _) => status = s);

        Assert.Equal(SavedGameRequestStatus.Success, status);
        SavedGameMetadata row = store.List("tester", 2).Single();
        Assert.Equal((7, 4321, "Saved Game at now"), (row.Wave, row.Gold, row.Description));
        byte[]? back = null;
        games.OpenWithAutomaticConflictResolution("save", (_, g) => opened = g);
        games.ReadBinaryData(opened!, (_, d) => back = d);
        Assert.Equal(bytes, back);
    }

    [Fact]
    public void The_selection_screen_lists_the_newest_saves_and_answers_each_button()
    {
        // The screen's texts come from the string table, as in the game.
        DataManager.I().Load();
        SignIn();
        SignIn();
        DateTime t0 = DateTime.UtcNow.AddDays(-1);
        // The times are one hour apart with old the earliest, so a limit of two leaves it out of
        // the window.
        store.Write("tester", "old", "", TimeSpan.Zero, 1, 10, [1], t0);
        store.Write("tester", "save", "", TimeSpan.Zero, 5, 2500, [2], t0.AddHours(1));
        store.Write("tester", "newest", "", TimeSpan.Zero, 9, 1234567, [3], t0.AddHours(2));
        var answers = new List<(SelectUIStatus, SavedGameMetadata?)>();

        games.ShowSelectSavedGameUI("Select Slot to Save", 2, true, true, (s, g) => answers.Add((s, g)));
        SavedGameSelectWin win = SavedGameSelectWin.I();
        Assert.True(win.IsOpen);
        Assert.Equal("Select Slot to Save", win.TitleText);
        Assert.Equal(["newest", "save"], win.Shown.Select(g => g.Filename));
        Assert.Contains("Gold 1,234,567", win.RowText(0));
        Assert.True(win.NewSaveShown);
        // Rows count from zero in the order shown, so row 1 is save. Choosing a row answers and
        // closes the window.
        win.PressRow(1);
        Assert.Equal(("save", SelectUIStatus.SavedGameSelected), (answers[0].Item2!.Filename, answers[0].Item1));
        Assert.False(win.IsOpen);

        // "save" exists, so a new slot gets a name of its own instead of replacing it.
        games.ShowSelectSavedGameUI("Select Slot to Save", 2, true, true, (s, g) => answers.Add((s, g)));
        win.PressNew();
        Assert.Equal("save2", answers[1].Item2!.Filename);

        games.ShowSelectSavedGameUI("Select Slot to Load", 2, true, true, (s, g) => answers.Add((s, g)));
        // Deleting newest lets old move up into the second place. Deleting sends no answer, so the
        // third entry in answers comes from the close button.
        win.PressDelete(0);
        Assert.Equal(["save", "old"], win.Shown.Select(g => g.Filename));
        win.PressClose();
        Assert.Equal((SelectUIStatus.UserClosedUI, (SavedGameMetadata?)null), answers[2]);
    }

    [Fact]
    public void Scores_go_to_the_local_leaderboard_and_the_ranking_button_opens_the_home_window()
    {
        // Taken down early because ProgressionWorld builds a world of its own. Dispose calls this
        // again after the test, so world.Dispose has to tolerate a second call.
        world.Dispose();
        using var home = new Vanebow.Tests.Progression.ProgressionWorld(u => u.bestScore = 777);
        // A leaderboard half of its own: the home window hooked itself to the world's plain service, not to this one.
        var service = new DesktopGamesService(store, new LocalGamesService(home.Board)) { LocalPlayerId = "me", NamePrompt = (_, reply) => reply("Me") };
        Assert.Null(service.LeaderboardScreen);
        PlatformServices.GamesService = service;
        // This one press has to sign the player in, hand over the best score of 777 and show the
        // ranking window.
        home.Home.BtnRanking!.onClick.Invoke();

        Assert.True(service.IsSignedIn);
        Assert.Equal(777, service.Leaderboards.BestScore(Settings.Get(Vanebow.Progression.HomePanel.LeaderboardSetting)));
        Vanebow.Progression.LeaderboardWin win = Vanebow.Screens.UIManager.I()!.GetComponentInChildren<Vanebow.Progression.LeaderboardWin>(true)!;
        Assert.True(win.IsShown);
        Assert.Equal("me", Assert.Single(service.LoadScores(Settings.Get(Vanebow.Progression.HomePanel.LeaderboardSetting), 5)).PlayerId);
    }
}
