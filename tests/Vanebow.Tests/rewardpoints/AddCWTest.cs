/*
 * Checks how many reward points a score step in battle pays, first as a plain calculation over a
 * table and then as a real credit. The credit tests link an account on an in-process service,
 * install a DataCW that has looked it up, and call AddCW on a HUD built on a bare GameObject.
 * Answers come in while the host steps frames, so a test steps until a toast or log line appears,
 * or for a fixed number of frames when nothing should happen.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Rewardpoints;
using Vanebow.Screens;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>Reward points at score milestones, through the battle HUD's credit and the development service.</summary>
public class AddCWTest : IDisposable
{
    private const string Id = "5c7e2a8b-1f3d-4c5a-9b6e-0d2f4a6c8e10";
    private readonly RewardTestHost host = new();
    private readonly DevService dev = new();
    private readonly List<int> toasts = new();
    /// <summary>
    /// UIPlayUI.RewardShown is static, so the handler found here is put back by Dispose; otherwise
    /// later tests would still add to this instance's list.
    /// </summary>
    private readonly Action<int>? rewardShownBefore = UIPlayUI.RewardShown;

    public AddCWTest() => UIPlayUI.RewardShown = toasts.Add;

    public void Dispose()
    {
        UIPlayUI.RewardShown = rewardShownBefore;
        dev.Dispose();
        host.Dispose();
    }

    public static TheoryData<int, int, int> Milestones => new()
    {
        { 250, 60, 1 },     // into 300-399
        { 310, 40, 0 },     // same hundred
        { 980, 40, 2 },     // into 1000-1099
        { 4050, 100, 0 },   // 4100-4199 pays nothing
        { 290, 120, 0 },    // jumps over 300-399 into 400
        { 299, 1, 1 },      // 300 exactly
        { 399, 1, 0 },      // 400
        { 450, 60, 1 },     // 510
        { 790, 109, 1 },    // 899
        { 1390, 10, 2 },    // 1400
        { 1999, 1, 2 },     // 2000
        { 2480, 30, 2 },    // 2510
        { 2990, 20, 2 },    // 3010
        { 3990, 20, 3 },    // 4010
        { 5999, 100, 3 },   // 6099
        { 7950, 60, 3 },    // 8010
        { 9990, 10, 3 },    // 10000
        { 10050, 49, 0 },   // 10099, same hundred
        { 10090, 20, 0 },   // 10110
        { 1050, 20, 0 },    // 1070, same hundred
        { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Points_for_the_hundred_the_score_lands_in(int nowScore, int getScore, int points)
    {
        Assert.Equal(points, UIPlayUI.PointsForScoreStep(nowScore, getScore));
    }

    /// <summary>
    /// Links the account on the service first, so that GetUser finds it, and returns once the
    /// chained Init and GetUser callbacks have run. A todayCw above 0 starts the test with part of
    /// the day's allowance used.
    /// </summary>
    private DataCW Linked(int todayCw = 0)
    {
        dev.Service.Link(Id);
        PlayerPrefs.SetString("accountId", Id);
        // Marks today as already begun, by the real clock that this DataCW uses; without the mark
        // Init would reset the todayCw stored below to 0.
        PlayerPrefs.SetString("dailyLogin", DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt("todayCw", todayCw);
        NetCW net = dev.Client(Id);
        var data = new DataCW { systemLanguage = () => SystemLanguage.Korean, net = () => net };
        DataCW.Install(data);
        bool done = false;
        data.Init(() => data.GetUser(() => done = true));
        host.StepUntil(() => done);
        return data;
    }

    private static UIPlayUI Hud() => new GameObject("UIPlayUI").AddComponent<UIPlayUI>();

    [Theory]
    [InlineData(250, 60, 1)]
    [InlineData(980, 40, 2)]
    [InlineData(3990, 20, 3)]
    public void Milestone_credits_the_points_and_shows_the_toast(int nowScore, int getScore, int points)
    {
        DataCW data = Linked();

        Hud().AddCW(nowScore, getScore);
        host.StepUntil(() => toasts.Count == 1);

        Assert.Equal(new[] { points }, toasts);
        Assert.Equal(points, data.todayCW);
        Assert.Equal(points, dev.Service.Find(Id)!.TodayCW);
        Assert.True(host.Logged("---AddCW--- : " + points));
    }

    [Theory]
    [InlineData(310, 40)]
    [InlineData(4050, 100)]
    public void A_step_that_pays_nothing_logs_zero_and_sends_nothing(int nowScore, int getScore)
    {
        Linked();

        Hud().AddCW(nowScore, getScore);
        host.Step(10);

        Assert.True(host.Logged("---AddCW--- : 0"));
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("---GameCWUPDReqExec---"));
        Assert.Empty(toasts);
    }

    [Fact]
    public void Nothing_is_paid_once_today_reached_100()
    {
        DataCW data = Linked(todayCw: 100);
        Assert.Equal(100, data.todayCW);

        Hud().AddCW(250, 60);
        host.Step(10);

        // Not even a line with 0 is written here, unlike a step that pays nothing: the credit
        // stops before it gets that far.
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("---AddCW---"));
        Assert.Equal(0, dev.Service.Find(Id)!.TodayCW);
    }

    [Fact]
    public void Capped_answer_shows_no_points_toast()
    {
        // With a cap of 0 the first earning is already answered with the user-cap result.
        dev.Options.UserDailyCap = 0;
        Linked();
        DataCW.CapToast = _ => true;

        Hud().AddCW(250, 60);
        host.StepUntil(() => host.Logged("---resError--- : 유저의 하루 획득 가능한 CW가 초과되었습니다."));
        // Gives a points toast a few frames to appear before its absence is asserted.
        host.Step(5);

        Assert.Empty(toasts);
    }
}
