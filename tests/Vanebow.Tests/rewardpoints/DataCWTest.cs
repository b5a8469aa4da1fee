/*
 * Checks the account state against an in-process service: the daily reset, the choice of account
 * id, look-ups, earnings, and what happens on refusals, lost answers and scene changes. Start
 * builds a new DataCW over the preferences already stored, so a second call acts as a restart.
 * StartedAndLinked also links the account and runs Init and then GetUser, which must succeed
 * before anything can be earned. Earn sends one request and steps frames until its callback has
 * run.
 */
using Vanebow.Engine.Prefs;
using Vanebow.RewardPointServer;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>The account state: start-up, the daily reset, look-ups and credits through the development service.</summary>
public class DataCWTest : IDisposable
{
    private const string Id = "a6b1a1c0-0d7e-4a36-9f35-8a7d0c1e2f34";
    private readonly RewardTestHost host = new();
    private readonly DevService dev = new();
    /// <summary>
    /// A fixed time keeps the tests off the real clock. The DataCW reads this field through a
    /// delegate, so changing it also moves the clock of a state already started.
    /// </summary>
    private DateTime now = new(2026, 12, 23, 10, 0, 0);
    private readonly List<string> toasts = new();

    public DataCWTest()
    {
        // Collects the texts of the cap toasts. The handler is static, so it is set again for each
        // test, and it must be there before an earning can meet a cap.
        DataCW.CapToast = text =>
        {
            toasts.Add(text);
            return true;
        };
    }

    public void Dispose()
    {
        dev.Dispose();
        host.Dispose();
    }

    /// <summary>A fresh process's account state over the same preference store.</summary>
    private DataCW Start(SystemLanguage language = SystemLanguage.Korean, NetCW? net = null)
    {
        NetCW client = net ?? dev.Client(Id);
        // To the right of the equals sign, now is this test's field rather than the member being
        // set, and it is read anew at each call. The client, by contrast, is one instance that net
        // returns each time.
        var data = new DataCW
        {
            systemLanguage = () => language,
            now = () => now,
            net = () => client,
        };
        DataCW.Install(data);
        return data;
    }

    private DataCW StartedAndLinked()
    {
        dev.Service.Link(Id);
        PlayerPrefs.SetString("accountId", Id);
        DataCW data = Start();
        bool done = false;
        data.Init(() => data.GetUser(() => done = true));
        host.StepUntil(() => done);
        Assert.True(data.IsConnect);
        return data;
    }

    /// <summary>
    /// Fits only earnings that the service answers. A refused or failed one never runs its callback
    /// and would use up the whole wait, so the tests of those cases call EarnCW themselves.
    /// </summary>
    private ResultCW? Earn(DataCW data, int cw)
    {
        ResultCW? got = null;
        bool called = false;
        data.EarnCW(cw, r =>
        {
            got = r;
            called = true;
        });
        host.StepUntil(() => called, 8000);
        return got;
    }

    [Fact]
    public void Not_korean_sends_nothing_calls_nothing_and_earns_nothing()
    {
        DataCW data = Start(SystemLanguage.English);
        bool called = false;

        // Init does not run its callback either on a system that is not Korean, so a caller there
        // must not wait for it.
        data.Init(() => called = true);
        data.EarnCW(3, _ => called = true);
        host.Step(10);

        Assert.False(data.isCoinwell);
        Assert.False(called);
        Assert.Equal("", data.gameAccountTypeID);
        Assert.Equal(0, dev.Service.DailyLoginCount);
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("---GameGetDAccountQxcryExec---") || l.StartsWith("---DailyLogin---"));
    }

    [Fact]
    public void First_start_resets_saves_the_mark_makes_an_id_and_sends_the_daily_login()
    {
        // No mark is stored yet, and a missing mark counts as a new day: Init writes the current
        // time as the mark. The empty preferences also mean that an account id has to be made.
        DataCW data = Start();
        bool called = false;

        data.Init(() => called = true);
        host.StepUntil(() => called);

        Assert.Equal("2026-12-23 10:00:00", PlayerPrefs.GetString("dailyLogin"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", data.gameAccountTypeID);
        Assert.Equal(data.gameAccountTypeID, PlayerPrefs.GetString("accountId"));
        Assert.True(host.Logged("---gameAccountTypeID--- : " + data.gameAccountTypeID));
        Assert.Equal(1, dev.Service.DailyLoginCount);
    }

    public static TheoryData<string, DateTime, bool> Days => new()
    {
        { "23:59 yesterday, now 00:01", new DateTime(2026, 12, 23, 0, 1, 0), true },
        { "earlier today", new DateTime(2026, 12, 22, 23, 59, 30), false },
        { "a week later", new DateTime(2026, 12, 29, 12, 0, 0), true },
        { "clock moved back a day", new DateTime(2026, 12, 21, 9, 0, 0), false },
    };

    /// <summary>
    /// Each row is checked against the stored mark of 2026-12-22 23:59:00. Dates are compared, not
    /// elapsed hours: two minutes later, at 00:01 on the 23rd, the counters reset, while a clock
    /// set back to the 21st leaves them alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void Counters_reset_only_on_a_later_calendar_day(string what, DateTime start, bool resets)
    {
        PlayerPrefs.SetString("dailyLogin", "2026-12-22 23:59:00");
        PlayerPrefs.SetInt("todayCw", 40);
        PlayerPrefs.SetInt("adCw", 6);
        PlayerPrefs.SetInt("adCount", 2);
        now = start;
        DataCW data = Start();

        Assert.Equal(resets, data.ResetCW());

        // Written with Assert.True so that the row's description appears when the check fails.
        Assert.True((resets ? 0 : 40) == data.todayCW, what);
        Assert.Equal(resets ? 0 : 2, data.todayAdCount);
        Assert.Equal(resets ? 0 : 40, PlayerPrefs.GetInt("todayCw"));
        // Without a reset the mark must stay as it was. If it followed a clock that was set back,
        // moving the clock forward again would look like a new day.
        Assert.Equal(resets ? start.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) : "2026-12-22 23:59:00",
            PlayerPrefs.GetString("dailyLogin"));
    }

    [Fact]
    public void A_clock_moved_back_and_forward_again_pays_no_second_allowance()
    {
        DataCW data = StartedAndLinked();
        Assert.Equal(3, Earn(data, 3)!.cw);

        now = now.AddDays(-2);
        Assert.False(Start().ResetCW());
        // The clock now reads 15:00 on the 23rd. The mark stayed at 10:00 on the 23rd while the
        // clock showed the 21st, so this is still the same day and the 3 points stay counted.
        now = now.AddDays(2).AddHours(5);
        DataCW again = Start();
        Assert.False(again.ResetCW());
        Assert.Equal(3, again.todayCW);
    }

    [Fact]
    public void Counters_survive_a_restart_on_the_same_day()
    {
        DataCW data = StartedAndLinked();
        Earn(data, 3);
        // Adds 3 to adCW and one to todayAdCount but nothing to todayCW, which holds only the 3
        // from the earning above.
        data.addAdCW(3);

        now = now.AddHours(3);
        DataCW next = Start();
        Assert.False(next.ResetCW());

        Assert.Equal(3, next.todayCW);
        Assert.Equal(3, next.adCW);
        Assert.Equal(1, next.todayAdCount);
        Assert.True(host.Logged("---addAdCW--- : 3"));
    }

    [Fact]
    public void Unreadable_mark_keeps_today_and_is_logged()
    {
        PlayerPrefs.SetString("dailyLogin", "not a date");
        PlayerPrefs.SetInt("todayCw", 50);

        DataCW data = Start();

        // An unreadable mark must not pass for a new day, or a damaged preference would hand out a
        // second allowance.
        Assert.False(data.ResetCW());
        Assert.Equal(50, data.todayCW);
        Assert.True(host.Logged("---ResetCW--- : unreadable dailyLogin, today kept"));
    }

    [Fact]
    public void Stored_id_is_reused_and_an_advertising_id_replaces_it()
    {
        PlayerPrefs.SetString("accountId", "stored-id");
        DataCW data = Start();
        data.GetAccountTypeID(() => { });
        Assert.Equal("stored-id", data.gameAccountTypeID);

        // An advertising id wins over the stored one and overwrites it, so the preference and the
        // id in use stay the same.
        data.advertisingId = () => "ad-id-1";
        data.GetAccountTypeID(() => { });
        Assert.Equal("ad-id-1", data.gameAccountTypeID);
        Assert.Equal("ad-id-1", PlayerPrefs.GetString("accountId"));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    public void Earning_asks_for_at_most_three(int asked, int sent)
    {
        DataCW data = StartedAndLinked();

        ResultCW r = Earn(data, asked)!;

        Assert.Equal(sent, r.cw);
        Assert.Equal(sent, data.todayCW);
        Assert.Equal(sent, PlayerPrefs.GetInt("todayCw"));
        // The request line proves that the amount is cut before sending: asking for 5 logs 3. The
        // granted amount alone would not show this, since the service's own options also name 3 as
        // the most per request.
        Assert.True(host.Logged("---GameCWUPDReqExec--- : " + data.GetUserSN() + " - cw :" + sent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Earning_nothing_is_refused_without_traffic(int asked)
    {
        DataCW data = StartedAndLinked();
        bool called = false;

        data.EarnCW(asked, _ => called = true);
        host.Step(5);

        Assert.False(called);
        Assert.True(host.Logged("---faild earnCW---"));
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("---GameCWUPDReqExec---"));
    }

    [Fact]
    public void Earning_while_not_linked_is_refused()
    {
        DataCW data = Start();
        // Both callbacks run although the account is not linked: a look-up answered with 10200
        // still counts as finished.
        bool done = false;
        data.Init(() => data.GetUser(() => done = true));
        host.StepUntil(() => done);

        Assert.False(data.IsConnect);
        Assert.True(host.Logged("---resError--- : 계정 연동이 필요합니다."));
        // The refusal is logged within the call, so no frame is stepped before the check.
        data.EarnCW(3, _ => { });
        Assert.True(host.Logged("---faild earnCW---"));
    }

    [Fact]
    public void Granted_less_than_asked_adds_only_what_was_granted()
    {
        // The first earning takes 3 of the 4, so the second asks for 3 and is granted 1. todayCW
        // must grow by the granted amount: 3 + 1 = 4, not 6.
        dev.Options.UserDailyCap = 4;
        DataCW data = StartedAndLinked();

        Earn(data, 3);
        ResultCW r = Earn(data, 3)!;

        Assert.Equal(1, r.cw);
        Assert.Equal(4, data.todayCW);
    }

    [Fact]
    public void Daily_caps_log_their_line_and_toast_once_per_process()
    {
        dev.Options.UserDailyCap = 3;
        DataCW data = StartedAndLinked();
        Earn(data, 3);

        ResultCW r = Earn(data, 1)!;
        Earn(data, 1);
        // The user cap has already shown its toast by now. The forced game-cap code still writes
        // its own log line but adds no second toast, so both caps share the one-time limit.
        dev.Service.ForceNextResult(10201);
        Earn(data, 1);

        Assert.Equal(new ResultCW(10202, 0, 0, 0), r);
        Assert.True(host.Logged("---resError--- : 유저의 하루 획득 가능한 CW가 초과되었습니다."));
        Assert.True(host.Logged("---resError--- : 게임의 하루 획득 가능한 CW가 초과되었습니다."));
        Assert.Equal(new[] { "유저의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다." }, toasts);
        Assert.True(data.isMax);
        Assert.Equal(3, data.todayCW);
    }

    [Fact]
    public void Game_cap_toasts_its_own_message()
    {
        dev.Options.GameDailyCap = 0;
        DataCW data = StartedAndLinked();

        Assert.Equal(10201, Earn(data, 1)!.result);
        Assert.Equal(new[] { "게임의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다." }, toasts);
    }

    public static TheoryData<int, string> Codes => new()
    {
        { 1001, "---resError--- : 올바르지 못한 Request Parameter 입니다." },
        { 1003, "---resError--- : 제재된 유저입니다." },
        { 1004, "---resError--- : 다른 CW 획득 처리 중입니다. 다시 시도해 주세요." },
        { 10001, "---resError--- : 서버 시스템 오류 입니다." },
        { 10200, "---resError--- : 계정 연동이 필요합니다." },
        { 10203, "---resError--- : 코인웰 연동 서비스가 멈춘 상태입니다." },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Service_codes_write_their_line_and_reach_the_callback(int code, string line)
    {
        DataCW data = StartedAndLinked();
        // Set only after StartedAndLinked, because the forced code goes to the next answer and
        // would otherwise hit the look-up that links the state.
        dev.Service.ForceNextResult(code);

        ResultCW r = Earn(data, 2)!;

        Assert.Equal(new ResultCW(code, 0, 0, 0), r);
        Assert.True(host.Logged(line), string.Join(" | ", host.Lines));
        Assert.Empty(toasts);
        Assert.Equal(0, data.todayCW);
    }

    [Fact]
    public void Stopped_service_switch_answers_10203()
    {
        DataCW data = StartedAndLinked();
        dev.Service.Stopped = true;

        Assert.Equal(10203, Earn(data, 1)!.result);
        Assert.True(host.Logged("---resError--- : 코인웰 연동 서비스가 멈춘 상태입니다."));
    }

    [Fact]
    public void Failed_lookup_counts_as_not_linked_until_one_succeeds()
    {
        DataCW data = StartedAndLinked();
        dev.Service.InjectFault(ServerFault.Http500);
        bool done = false;
        data.GetUser(() => done = true);
        // A failed look-up runs its callback too, and it drops the link that an earlier look-up
        // had found.
        host.StepUntil(() => done);

        Assert.False(data.IsConnect);
        Assert.Null(data.userInfo);

        done = false;
        data.GetUser(() => done = true);
        host.StepUntil(() => done);
        Assert.True(data.IsConnect);
    }

    [Fact]
    public void Failed_earning_calls_nothing_and_changes_no_counter()
    {
        DataCW data = StartedAndLinked();
        dev.Service.InjectFault(ServerFault.NotJson);
        bool called = false;

        data.EarnCW(3, _ => called = true);
        // The callback never comes for an answer that cannot be read, so the log line ends the
        // wait.
        host.StepUntil(() => host.Logged("---Fail--- : GameCWUPDReqExec answer is not an envelope"));
        host.Step(3);

        Assert.False(called);
        Assert.Equal(0, data.todayCW);
    }

    [Fact]
    public void Earning_after_one_whose_answer_was_lost_is_granted_and_counted()
    {
        DataCW data = StartedAndLinked();
        dev.Service.InjectFault(ServerFault.LoseAnswer);
        bool called = false;
        data.EarnCW(3, _ => called = true);
        host.StepUntil(() => host.Logged("---Fail--- : GameCWUPDReqExec HTTP 502"));
        host.Step(3);
        Assert.False(called);
        Assert.Equal(0, data.todayCW); // the service granted 3 the game never heard of

        // The two totals of 5 are the service's: the lost 3 and these 2. The game adds only the 2
        // it was told of, so its own count stays lower than the service's.
        Assert.Equal(new ResultCW(1, 2, 5, 5), Earn(data, 2));
        Assert.Equal(2, data.todayCW);
        Assert.True(data.IsConnect);
    }

    /// <summary>
    /// Supplies a callback that belongs to a component in the scene. The test also passes a lambda
    /// that belongs to no scene object, so both kinds of delegate are covered.
    /// </summary>
    private sealed class Asker : Behaviour
    {
        public int calls;

        public void Answer(ResultCW r) => calls++;
    }

    [Fact]
    public void A_scene_unloaded_during_an_earning_receives_nothing_and_nothing_throws()
    {
        DataCW data = StartedAndLinked();
        SceneManager.Register("other", static () => { });
        var asker = new GameObject("Asker").AddComponent<Asker>();
        int lambdaCalls = 0;

        data.EarnCW(2, asker.Answer);
        data.EarnCW(1, _ => lambdaCalls++);
        SceneManager.LoadSceneImmediate("other");
        // Reached only when both earnings, 2 and 1, have been counted after the scene they were
        // asked from is gone.
        host.StepUntil(() => data.todayCW == 3);
        host.Step(10);

        // The points the service granted still count; only the callbacks into the gone scene are dropped.
        Assert.Equal(3, dev.Service.Find(Id)!.TodayCW);
        Assert.Equal(0, asker.calls);
        Assert.Equal(0, lambdaCalls);
        Assert.DoesNotContain(host.Lines, l => l.Contains("Exception") && !l.StartsWith("---Fail---"));
    }

    [Fact]
    public void A_scene_unloaded_during_a_lookup_receives_nothing()
    {
        DataCW data = StartedAndLinked();
        SceneManager.Register("other", static () => { });
        bool called = false;

        data.GetUser(() => called = true);
        SceneManager.LoadSceneImmediate("other");
        // Waits on the log, because the callback is expected to be dropped and so cannot end the
        // wait.
        host.StepUntil(() => host.Lines.Count(l => l.StartsWith("---Ok--- : ")) >= 2);
        host.Step(10);

        Assert.False(called);
        Assert.True(data.IsConnect);
    }
}
