/*
 * Drives the reward panel, its home-screen button and the toast frame by frame against an
 * in-process service. Panel sets the language and builds the home panel, after which the account
 * look-up runs without a further call. Tests wait for its end, seen as IsConnect or as the logged
 * code 10200 for an unlinked id, then call OnShow, wait for isShow and step through the slide. An
 * anchoredPosition of zero means fully open for the panel but hidden for the toast.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>The Coinwell panel, button and toast in a headless home scene against the development service.</summary>
public class CoinwellTest : IDisposable
{
    private const string Id = "9d3c5b7a-2e4f-4a1b-8c6d-0e2f4a6b8c1d";
    private readonly RewardTestHost host = new();
    private readonly DevService dev = new();
    private readonly List<string> opened = new();
    /// <summary>
    /// NetCW.OpenUrl is static, so the opener found here is restored by Dispose.
    /// </summary>
    private readonly Action<string> openBefore = NetCW.OpenUrl;

    public CoinwellTest()
    {
        // Collects the addresses in a list instead of opening them. The stored id and the client
        // must be in place before Panel is called, because the look-up that follows the build uses
        // them.
        NetCW.OpenUrl = opened.Add;
        PlayerPrefs.SetString("accountId", Id);
        NetCW.Install(dev.Client(Id));
        DataCW.CapToast = null;
    }

    public void Dispose()
    {
        NetCW.OpenUrl = openBefore;
        dev.Dispose();
        host.Dispose();
    }

    private Coinwell Panel(SystemLanguage language = SystemLanguage.Korean)
    {
        // Set before the build, so that the build and the first frames already see the chosen
        // language.
        Application.systemLanguage = language;
        Coinwell cw = Coinwell.BuildOnHome();
        host.Step(2);
        return cw;
    }

    [Fact]
    public void The_hidden_panel_has_nothing_over_the_screen_edge()
    {
        Coinwell cw = Panel(SystemLanguage.English);
        var corners = new Vector3[4];
        cw.rectTransform!.GetWorldCorners(corners);
        // Corner 1 is the top left one. The array is filled again for each part below, so the
        // panel's own top edge is copied out first.
        float edge = corners[1].Y;
        // Passing true takes in inactive children as well, so a view that is switched off is
        // measured too.
        foreach (RectTransform part in cw.rectTransform.GetComponentsInChildren<RectTransform>(true))
        {
            part.GetWorldCorners(corners);
            Assert.True(corners[1].Y <= edge + 0.01f, $"{part.name} reaches {corners[1].Y - edge:0.#} above the hidden panel's top");
        }
    }

    [Fact]
    public void Not_korean_hides_the_button_and_the_panel_never_opens()
    {
        Coinwell cw = Panel(SystemLanguage.English);

        cw.OnShow();
        host.Step(30);

        Assert.False(cw.cwBtn!.gameObject.activeSelf);
        Assert.False(cw.isShow);
        Assert.False(cw.dim!.activeSelf);
    }

    [Fact]
    public void Unlinked_device_opens_on_the_join_view_and_the_button_looks_unlinked()
    {
        Coinwell cw = Panel();
        // An unlinked id never turns IsConnect true, so the logged code for a missing link marks
        // the end of the look-up instead.
        host.StepUntil(() => host.Logged("---Error--- : 10200"));
        host.Step(2);

        cw.OnShow();
        host.StepUntil(() => cw.isShow);
        // Sixty frames are one second here, enough for the slide and the dimming to finish before
        // positions and alpha are read.
        host.Step(60);

        Assert.True(cw.cwBtn!.gameObject.activeSelf);
        Assert.False(cw.cwBtn.on!.activeSelf);
        Assert.True(cw.cwBtn.off!.activeSelf);
        Assert.True(cw.joinCW!.gameObject.activeSelf);
        Assert.False(cw.infoCW!.gameObject.activeSelf);
        Assert.True(cw.dim!.activeSelf);
        Assert.True(cw.dim.GetComponent<Image>()!.drawColor.a > 0.5f);
        Assert.Equal(Vector2.Zero, cw.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void Linked_device_opens_on_the_info_view_with_account_and_today()
    {
        long sn = dev.Service.Link(Id);
        Coinwell cw = Panel();
        host.StepUntil(() => DataCW.Instance.IsConnect);
        host.Step(2);

        cw.OnShow();
        host.StepUntil(() => cw.isShow);
        host.Step(60);

        Assert.True(cw.cwBtn!.on!.activeSelf);
        Assert.True(cw.infoCW!.gameObject.activeSelf);
        Assert.False(cw.joinCW!.gameObject.activeSelf);
        Assert.Equal("유저 SN:" + sn, cw.infoCW.userSN!.text);
        Assert.Equal("0 / 100 CW", cw.infoCW.todayCW!.text);
        Assert.Equal(Vector2.Zero, cw.rectTransform!.anchoredPosition);

        cw.OnClose();
        host.Step(60);
        // Shut, the panel rests exactly its own height below the open position.
        Assert.Equal(new Vector2(0f, -cw.rectTransform.rect.height), cw.rectTransform.anchoredPosition);
        Assert.False(cw.dim!.activeSelf);
    }

    [Fact]
    public void Reopening_while_sliding_shut_turns_back_from_where_it_is()
    {
        dev.Service.Link(Id);
        Coinwell cw = Panel();
        host.StepUntil(() => DataCW.Instance.IsConnect);
        cw.OnShow();
        host.StepUntil(() => cw.isShow);
        host.Step(60);

        cw.OnClose();
        host.Step(3);
        float midway = cw.rectTransform!.anchoredPosition.Y;
        cw.OnShow();
        host.StepUntil(() => cw.isShow);
        host.Step(60);

        // Proves that the panel was caught between its two ends, at least one unit from each.
        // Without this check a slide that had already finished would pass as well.
        Assert.InRange(midway, -cw.rectTransform.rect.height + 1f, -1f);
        Assert.Equal(Vector2.Zero, cw.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Sign_up_outside_the_game_shows_on_return_without_opening_the_panel()
    {
        Coinwell cw = Panel();
        host.StepUntil(() => host.Logged("---Error--- : 10200"));
        host.Step(2);
        Assert.False(cw.cwBtn!.on!.activeSelf);

        dev.Service.Link(Id);
        // Leaving for the sign-up page and coming back reaches the game as a pause and a resume.
        // The resume starts a new look-up, which finds the account linked just above.
        Vanebow.Engine.Hosting.GameHost.NotifyPause(true);
        Vanebow.Engine.Hosting.GameHost.NotifyPause(false);
        host.StepUntil(() => DataCW.Instance.IsConnect);
        host.Step(2);

        Assert.True(cw.cwBtn.on.activeSelf);
        Assert.False(cw.isShow);
    }

    [Fact]
    public void Join_closes_the_panel_and_opens_the_sign_up_page_a_second_later()
    {
        Coinwell cw = Panel();
        host.StepUntil(() => host.Logged("---Error--- : 10200"));
        cw.OnShow();
        host.StepUntil(() => cw.isShow);

        cw.joinCW!.OnJoin();
        // No frame is stepped in between: OnJoin clears isShow within the call, while the page
        // opens only later.
        Assert.False(cw.isShow);
        // Half a second passes, well inside the one-second delay, so nothing may have been opened
        // yet.
        host.Step(30);
        Assert.Empty(opened);
        host.StepUntil(() => opened.Count == 1, 5000);

        Assert.Equal(dev.Address + "/QXLGame?CSN=136600&GSN=575991&GameAccountType=0&GameAccountTypeID=" + Id + "&GameMarketType=1", opened[0]);
    }

    [Fact]
    public void Info_links_open_the_guide_the_faq_and_the_store_page()
    {
        Coinwell cw = Panel();
        cw.infoCW!.OnGuide();
        cw.infoCW.OnFAQ();
        cw.infoCW.OnShop();

        Assert.Equal(3, opened.Count);
        Assert.Equal("https://guide.example.test/board/1", opened[0]);
        Assert.Equal("https://faq.example.test/faq", opened[1]);
        // The desktop has no Coinwell app: its store page opens instead.
        Assert.EndsWith("?id=com.amberlane.coinwell.aos", opened[2]);
    }

    [Fact]
    public void Escape_on_the_home_screen_closes_only_the_open_panel()
    {
        dev.Service.Link(Id);
        // A bare screen controller: only its back key and the panel's hooks matter here.
        Vanebow.Screens.UIManager ui = new GameObject("HomeCanvas").AddComponent<Vanebow.Screens.UIManager>();
        var quitAsked = new GameObject("HomePanel");
        ui.mHomePanel = quitAsked;
        // The screen controller already exists when the panel is built, so the panel's hooks can
        // be attached to it; rewardPanelShown, called below, is one of them.
        Coinwell cw = Panel();
        host.StepUntil(() => DataCW.Instance.IsConnect);
        cw.OnShow();
        host.StepUntil(() => cw.isShow);

        ui.BackKey();

        Assert.False(cw.isShow);
        Assert.True(ui.rewardPanelShown!() == false);
        Assert.DoesNotContain(host.Lines, l => l.Contains("NullReference"));
    }

    [Fact]
    public void Toast_slides_down_shows_the_points_and_slides_back()
    {
        // No home panel is built here: reading Instance is enough to get a toast.
        RewardToast toast = RewardToast.Instance!;
        host.Step(1);
        float height = toast.rectTransform!.rect.height;

        toast.OnShow(3);
        host.Step(40);

        Assert.Equal("3 포인트 를 획득하셨습니다.", toast.getCW!.text);
        // Shown, the toast lies one height below its resting place at zero.
        Assert.Equal(new Vector2(0f, -height), toast.rectTransform.anchoredPosition);
        host.StepUntil(() => !toast.isShow, 5000);
        host.Step(40);
        Assert.Equal(Vector2.Zero, toast.rectTransform.anchoredPosition);
    }

    [Fact]
    public void A_second_toast_is_closed_early_by_the_first_ones_timer()
    {
        RewardToast toast = RewardToast.Instance!;
        toast.OnShow(1);
        host.Step(60); // one second of the first toast's two
        toast.OnShow("게임의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다.");
        int frames = 0;
        // Counts the frames from the second OnShow to the close, with 400 as a stop if it never
        // closes. The first toast had used 60 of its 120 frames, so about 60 remain, and the range
        // below allows five either way.
        while (toast.isShow && frames < 400)
        {
            host.Step(1);
            frames++;
        }

        // Closed by the first timer a second later, not after the second one's three; and that one was stopped.
        Assert.InRange(frames, 55, 65);
        Assert.Null(toast.routineClose);
        // Goes past the 180 frames that the second toast's three seconds would have taken, so a
        // timer still running would have fired by the last check.
        host.Step(200);
        Assert.False(toast.isShow);
    }

    [Fact]
    public void Battle_credit_and_daily_cap_reach_the_toast_of_a_scene_that_had_none()
    {
        DataCW.CapToast = RewardToast.ShowCap;
        // Calls the result handler directly with the user-cap code, so no service answer is needed
        // to reach the toast.
        DataCW.Instance.resError(10202);
        host.Step(1);

        RewardToast toast = RewardToast.Instance!;
        Assert.True(toast.isShow);
        Assert.Equal("유저의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다.", toast.getCW!.text);
        Assert.True(DataCW.Instance.isMax);
    }
}
