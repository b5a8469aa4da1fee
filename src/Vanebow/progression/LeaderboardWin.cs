using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The in-game leaderboard: the best 20 players of a leaderboard with rank, name, score and date, the
/// local player's row highlighted, and his own rank below the list when he is not among them.
/// </summary>
public sealed class LeaderboardWin : Behaviour
{
    public const int Rows = 20;
    public const float RowHeight = 56f;

    public static readonly Color RowColor = new(1f, 1f, 1f, 0.0f);
    public static readonly Color RowAltColor = new(0.55f, 0.36f, 0.18f, 0.12f);
    public static readonly Color OwnRowColor = new(1f, 0.83f, 0.25f, 0.85f);

    public Text?[] t_Rank = new Text?[Rows];
    public Text?[] t_Name = new Text?[Rows];
    public Text?[] t_Score = new Text?[Rows];
    public Text?[] t_Date = new Text?[Rows];
    public Image?[] i_Row = new Image?[Rows];
    public GameObject? g_Empty;
    public GameObject? g_OwnRow;
    public Text? t_OwnRank;
    public Text? t_OwnName;
    public Text? t_OwnScore;
    public Text? t_OwnDate;
    public Button? BtnClose;
    public bool parentOn;

    /// <summary>The home panel hidden while the board shows (so the back key closes the board, not the game).</summary>
    public GameObject? hiddenPanel;

    /// <summary>Row index of the local player in the shown list, −1 when he is not in it.</summary>
    public int ownRow = -1;

    /// <summary>How many rows the list shows.</summary>
    public int shownRows;

    private bool registered;
    private bool restorePanel;
    private IGamesService? hookedService;

    public bool IsShown => gameObject.activeSelf;

    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        DefaultFocus.Set(gameObject, BtnClose);
        BtnClose?.onClick.AddListener(Close);
    }

    protected override void Awake() => Hook();

    protected override void OnDestroy()
    {
        if (hookedService != null && hookedService.LeaderboardScreen == Open)
        {
            hookedService.LeaderboardScreen = null;
        }
    }

    /// <summary>Becomes the games service's leaderboard screen (used by services without one of their own).</summary>
    public void Hook()
    {
        IGamesService games = PlatformServices.GamesService;
        hookedService = games;
        games.LeaderboardScreen = Open;
    }

    /// <summary>Fills the list from the games service and shows the window.</summary>
    public void Open(string leaderboardId)
    {
        Register();
        IGamesService games = PlatformServices.GamesService;
        IReadOnlyList<LeaderboardEntry> top = games.LoadScores(leaderboardId, Rows);
        string me = games.LocalPlayerId;
        ownRow = -1;
        shownRows = Math.Min(Rows, top.Count);
        for (int i = 0; i < Rows; i++)
        {
            bool used = i < top.Count;
            UiKit.SetShown(i_Row[i]?.gameObject, used);
            if (!used)
            {
                continue;
            }
            LeaderboardEntry e = top[i];
            bool mine = me.Length > 0 && e.PlayerId == me;
            if (mine)
            {
                ownRow = i;
            }
            Fill(t_Rank[i], t_Name[i], t_Score[i], t_Date[i], e);
            if (i_Row[i] != null)
            {
                i_Row[i]!.color = mine ? OwnRowColor : i % 2 == 0 ? RowColor : RowAltColor;
            }
        }
        UiKit.SetShown(g_Empty, top.Count == 0);
        LeaderboardEntry? own = ownRow < 0 ? games.LoadPlayerScore(leaderboardId) : null;
        UiKit.SetShown(g_OwnRow, own != null);
        if (own != null)
        {
            Fill(t_OwnRank, t_OwnName, t_OwnScore, t_OwnDate, own);
        }
        if (!IsShown)
        {
            parentOn = WinPattern.Open(gameObject);
            if (hiddenPanel != null && hiddenPanel.activeSelf)
            {
                hiddenPanel.SetActive(false);
                restorePanel = true;
            }
        }
    }

    private static void Fill(Text? rank, Text? name, Text? score, Text? date, LeaderboardEntry e)
    {
        if (rank != null) rank.text = e.Rank.ToString(CultureInfo.InvariantCulture);
        if (name != null) name.text = e.PlayerName;
        if (score != null) score.text = HomeStage.N0(e.Score);
        if (date != null) date.text = e.DateUtc == DateTime.MinValue ? "" : e.DateUtc.ToLocalTime().ToString("d", CultureInfo.CurrentCulture);
    }

    protected override void Update()
    {
        if (IsShown && Input.GetKeyDown(KeyCode.Escape) && !BackKeyClaim.Held)
        {
            Close(deferPanel: true);
        }
    }

    public void Close() => Close(false);

    /// <summary>
    /// Hides the board and brings the home panel back; with <paramref name="deferPanel"/> the panel returns at the
    /// end of the frame, so the Escape that closed the board cannot also ask to quit.
    /// </summary>
    public void Close(bool deferPanel)
    {
        if (!IsShown)
        {
            return;
        }
        WinPattern.Close(gameObject, parentOn);
        if (!restorePanel)
        {
            return;
        }
        restorePanel = false;
        UIManager? ui = UIManager.I();
        if (deferPanel && ui != null && ui.isActiveAndEnabled)
        {
            ui.StartCoroutine(ShowPanelAtEndOfFrame(hiddenPanel));
            return;
        }
        UiKit.SetShown(hiddenPanel, true);
    }

    private static System.Collections.IEnumerator ShowPanelAtEndOfFrame(GameObject? panel)
    {
        yield return new WaitForEndOfFrame();
        UiKit.SetShown(panel, true);
    }
}
