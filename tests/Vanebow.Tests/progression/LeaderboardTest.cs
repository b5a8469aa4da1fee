/*
 * Tests the score board at two levels. The first three tests use LocalLeaderboard directly on a
 * file in a temporary folder: submitting, ranking, reopening and recovering from a damaged file.
 * The last one goes through the ranking button, which signs in, reports the profile's best score
 * and opens LeaderboardWin. xUnit makes a new instance of the class for each test and calls
 * Dispose after it, so the folder list belongs to one test.
 */
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Progression;

namespace Vanebow.Tests.Progression;

public sealed class LeaderboardTest : IDisposable
{
    /// <summary>
    /// Has to equal the id the game reports under, because the last test looks up the reported
    /// score by it.
    /// </summary>
    private const string Board = "vanebow.leaderboard.bestscore";
    private static readonly DateTime Day = new(2026, 11, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly List<string> _folders = new();

    /// <summary>
    /// Only picks a unique path and remembers it for Dispose; the folder itself is not created
    /// here.
    /// </summary>
    private string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vanebow-lb-" + Guid.NewGuid().ToString("N"));
        _folders.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        // Runs after the test method has ended, when the boards declared with using are already
        // closed and no longer hold their files.
        foreach (string dir in _folders)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // Still open somewhere: the system's temp clean-up takes it.
            }
        }
    }

    [Fact]
    public void Each_player_keeps_his_best_score_with_the_date_it_was_set()
    {
        string dir = TempFolder();
        // The inner scope closes the board, so everything checked through the second one has been
        // read back from disk.
        using (var lb = new LocalLeaderboard(dir))
        {
            Assert.True(lb.Submit(Board, "ann", "Ann", 500, Day));
            // A lower score is accepted, hence True, but does not replace the 500 or its date. The
            // result says that the score was valid, not that it was a new best.
            Assert.True(lb.Submit(Board, "ann", "Ann", 300, Day.AddDays(1)));
            // The quote and the SQL words must be stored as plain text and come back unchanged.
            Assert.True(lb.Submit(Board, "bob", "O'Brien; DROP TABLE scores", 400, Day));
            // A negative score is refused as a whole: the name "Bob" sent with it does not replace
            // the stored one either.
            Assert.False(lb.Submit(Board, "bob", "Bob", -5, Day));
            // Scores belong to one board, so this 9000 must not appear in the list below.
            Assert.True(lb.Submit("other", "ann", "Ann", 9000, Day));
        }
        using var again = new LocalLeaderboard(dir);
        IReadOnlyList<LeaderboardEntry> top = again.Top(Board, 20);
        Assert.Equal(2, top.Count);
        Assert.Equal(("ann", 500L, Day, 1), (top[0].PlayerId, top[0].Score, top[0].DateUtc, top[0].Rank));
        Assert.Equal(("O'Brien; DROP TABLE scores", 400L, 2), (top[1].PlayerName, top[1].Score, top[1].Rank));

        again.Submit(Board, "ann", "Ann", 800, Day.AddDays(2));
        Assert.Equal((800L, Day.AddDays(2)), (again.Find(Board, "ann")!.Score, again.Find(Board, "ann")!.DateUtc));
    }

    [Fact]
    public void The_board_ranks_the_best_twenty_and_finds_a_player_below_them()
    {
        string dir = TempFolder();
        using var lb = new LocalLeaderboard(dir);
        for (int i = 0; i < 25; i++)
        {
            // Scores run from 1000 for p0 to 1240 for p24, so p0 is the lowest entry.
            lb.Submit(Board, "p" + i, "P" + i, 1000 + 10 * i, Day.AddMinutes(i));
        }
        lb.Submit(Board, "early", "Early", 1240, Day.AddMinutes(-1)); // ties p24, set first
        IReadOnlyList<LeaderboardEntry> top = lb.Top(Board, 20);
        Assert.Equal(20, top.Count);
        // With equal scores the earlier date ranks first, even though this entry was submitted
        // last.
        Assert.Equal("early", top[0].PlayerId);
        Assert.Equal("p24", top[1].PlayerId);
        for (int i = 1; i < top.Count; i++)
        {
            Assert.True(top[i - 1].Score >= top[i].Score);
            // Tied entries do not share a rank: early is 1 and p24 is 2, both with 1240.
            Assert.Equal(i + 1, top[i].Rank);
        }
        LeaderboardEntry low = lb.Find(Board, "p0")!;
        // There are 25 players plus early, so the lowest is 26th. Find ranks over the whole board,
        // not just the twenty that Top returns.
        Assert.Equal(26, low.Rank);
        Assert.Null(lb.Find(Board, "nobody"));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_new_board_starts()
    {
        string dir = TempFolder();
        // The folder must exist before the damaged file can be written, since TempFolder gives
        // only a path.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LocalLeaderboard.FileName), "this is not a database, just text that fills a page or two " + new string('x', 5000));
        using var lb = new LocalLeaderboard(dir);
        Assert.True(lb.IsOpen);
        Assert.True(lb.Submit(Board, "ann", "Ann", 1, Day));
        Assert.Single(Directory.GetFiles(dir, LocalLeaderboard.FileName + ".corrupt-*"));
    }

    [Fact]
    public void The_ranking_button_reports_the_best_score_and_opens_the_board_with_the_players_row_highlighted()
    {
        using var w = new ProgressionWorld(u => u.bestScore = 4321);
        for (int i = 0; i < 30; i++)
        {
            // Rivals run from 10000 down to 7100, so a score of 4321 comes 31st and falls outside
            // the twenty rows shown.
            w.Board.Submit(Board, "rival" + i, "Rival " + i, 10000 - 100 * i, Day);
        }
        // Signed out first, so the button has to sign in again before it can report.
        w.Games.SignOut();
        w.Home.BtnRanking!.onClick.Invoke();

        Assert.True(w.Games.IsSignedIn);
        Assert.Contains("Successfully reported achievement progress", w.Lines);
        Assert.Equal(4321, w.Games.BestScore(Board));
        LeaderboardWin win = Vanebow.Screens.UIManager.I()!.GetComponentInChildren<LeaderboardWin>(true)!;
        Assert.True(win.IsShown);
        Assert.Equal(20, win.shownRows);
        // -1 means the player is not among the shown rows; his score then appears in the separate
        // own row instead.
        Assert.Equal(-1, win.ownRow);
        Assert.True(win.g_OwnRow!.activeSelf);
        Assert.Equal(4321.ToString("N0"), win.t_OwnScore!.text);
        Assert.False(w.Home.gameObject.activeSelf);

        // Escape closes the board, not the game.
        w.Screen.Escape();
        Assert.False(win.IsShown);
        Assert.True(w.Home.gameObject.activeSelf);
        Assert.False(w.Ui.mYesNoWin!.IsShown);

        // 9950 lies between rival 0 with 10000 and rival 1 with 9900, so the player takes the
        // second row, index 1. That row is coloured and the separate one is hidden.
        w.Profile.bestScore = 9950;
        w.Home.BtnRanking.onClick.Invoke();
        Assert.Equal(1, win.ownRow);
        Assert.Equal(LeaderboardWin.OwnRowColor, win.i_Row[1]!.color);
        Assert.False(win.g_OwnRow.activeSelf);
        win.BtnClose!.onClick.Invoke();
        Assert.True(w.Home.gameObject.activeSelf);
    }
}
