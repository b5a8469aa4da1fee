using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Screens;

namespace Vanebow.Rewardpoints;

/// <summary>
/// What the game knows about the player's Coinwell account: whether the service is offered here,
/// the account type id, today's point counters (reset on a new local day), the last look-up, and
/// the point credits. Exchanges run off the main thread; everything after them (state, saves, log
/// lines, toasts, callbacks) runs on the main thread through <see cref="MainThread.Post"/>.
/// </summary>
public sealed class DataCW
{
    public delegate void Callback();
    public delegate void CallCW(ResultCW resultCW);
    public delegate void CallUser(UserInfo userInfo);

    private static DataCW? instance;

    public readonly List<SystemLanguage> country = new() { SystemLanguage.Korean };
    public readonly string key_daily_login = "dailyLogin";
    public readonly string key_account_Id = "accountId";
    public readonly string key_today_cw = "todayCw";
    public readonly string key_play_cw = "playCw";
    public readonly string key_ad_cw = "adCw";
    public readonly string key_ad_count = "adCount";
    public readonly int max_ad_count = 5;

    /// <summary>Points a player may collect in a day; the screens stop asking at this total.</summary>
    public const int max_today_cw = 100;

    public const string DailyCapGameText = "게임의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다.";
    public const string DailyCapUserText = "유저의 하루 획득 가능한 CW가 최대입니다. 획득 할 수 없습니다.";

    // Invariant so the text reads back the same whatever the device's culture is later.
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public UserInfo? userInfo { get; private set; }
    public bool isCoinwell { get; private set; }
    public string gameAccountTypeID { get; private set; } = "";
    public int adCW { get; private set; }
    public int playCW { get; private set; }
    public int todayCW { get; private set; }
    public int todayAdCount { get; private set; }

    /// <summary>
    /// Shows a daily-cap message to the player; installed by the reward-point toast. Returns false
    /// when nothing could show it (the message then stays pending for a later cap answer).
    /// </summary>
    public static Func<string, bool>? CapToast { get; set; } = RewardToast.ShowCap;

    /// <summary>A daily-cap toast was shown in this process; later cap answers stay silent.</summary>
    public bool isMax { get; internal set; }

    // Seams for the device and the wall clock. The day boundary is calendar time, not game time.
    internal Func<SystemLanguage> systemLanguage = static () => Application.systemLanguage;
    internal Func<DateTime> now = static () => GameClock.Now();
    internal Func<string?> advertisingId = static () => null;
    internal Func<NetCW> net = static () => NetCW.Instance;

    private CancellationTokenSource pending = new();
    // The same exchanges, kept so that a seeded headless run can wait for their answers (Drain).
    private readonly Platform.InFlightTasks inFlight = new();

    public static DataCW Instance => instance ??= new DataCW();

    /// <summary>Forgets the single instance (tests).</summary>
    internal static void Install(DataCW? data) => instance = data;

    public bool IsTodayCount => todayAdCount < max_ad_count;

    public bool IsConnect => userInfo is not null && userInfo.result == 1;

    public long GetUserSN() => userInfo?.dAccountSN ?? 0;

    // ---- start-up --------------------------------------------------------------------------

    /// <summary>
    /// Decides whether the service is offered, resets the day's counters on a new day, establishes
    /// the account id and, on a new day, sends the daily login; then calls <paramref name="callback"/>.
    /// With the service off nothing goes over the network and the callback never runs.
    /// </summary>
    public void Init(Callback callback)
    {
        // Milestone credits of the battle HUD announce themselves on the reward toast.
        UIPlayUI.RewardShown ??= RewardToast.ShowEarned;
        isCoinwell = country.Contains(systemLanguage());
        bool isNextDay = ResetCW();
        if (!isCoinwell) return;
        GetAccountTypeID(() =>
        {
            if (!isNextDay)
            {
                Deliver(callback);
                return;
            }
            Run("DailyLogin", async ct =>
            {
                await net().DailyLoginAsync(ct).ConfigureAwait(false);
                return true;
            }, (_, _) => Deliver(callback));
        });
    }

    /// <summary>Loads the counters and zeroes them when a new local day has begun. True on a new day.</summary>
    public bool ResetCW()
    {
        adCW = PlayerPrefs.GetInt(key_ad_cw, adCW);
        playCW = PlayerPrefs.GetInt(key_play_cw, playCW);
        todayCW = PlayerPrefs.GetInt(key_today_cw, todayCW);
        todayAdCount = PlayerPrefs.GetInt(key_ad_count, todayAdCount);

        DateTime current = now();
        string text = PlayerPrefs.GetString(key_daily_login, "");
        DateTime last;
        if (text.Length == 0)
        {
            last = current.AddDays(-1);
        }
        else if (!TryParseDate(text, out last))
        {
            // An unreadable mark must not hand out a fresh day: count today as already begun.
            Debug.LogWarning("---ResetCW--- : unreadable " + key_daily_login + ", today kept");
            PlayerPrefs.SetString(key_daily_login, FormatDate(current));
            PlayerPrefs.Save();
            return false;
        }

        // A mark in the future (clock moved back) gives a negative span: no second allowance.
        DateTime midnight = last.Date;
        if (current - midnight < TimeSpan.FromDays(1)) return false;

        adCW = 0;
        playCW = 0;
        todayCW = 0;
        todayAdCount = 0;
        PlayerPrefs.SetInt(key_ad_cw, 0);
        PlayerPrefs.SetInt(key_play_cw, 0);
        PlayerPrefs.SetInt(key_today_cw, 0);
        PlayerPrefs.SetInt(key_ad_count, 0);
        PlayerPrefs.SetString(key_daily_login, FormatDate(current));
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>Settles the account type id: the advertising id when there is one, else the stored or a new UUID.</summary>
    public void GetAccountTypeID(Callback callback)
    {
        string? adId = null;
        try
        {
            adId = advertisingId();
        }
        catch (Exception e)
        {
            Debug.LogWarning("---GetAccountTypeID--- : advertising id unavailable (" + e.GetType().Name + ")");
        }

        string id;
        if (string.IsNullOrEmpty(adId))
        {
            id = PlayerPrefs.GetString(key_account_Id, "");
            if (id.Length == 0) id = Guid.NewGuid().ToString("D");
        }
        else
        {
            id = adId;
        }
        gameAccountTypeID = id;
        Debug.Log("---gameAccountTypeID--- : " + id);
        PlayerPrefs.SetString(key_account_Id, id);
        PlayerPrefs.Save();
        callback();
    }

    // ---- look-up and earning ---------------------------------------------------------------

    /// <summary>Refreshes <see cref="userInfo"/> with an account look-up, then calls <paramref name="callback"/>.</summary>
    public void GetUser(Callback callback)
    {
        if (gameAccountTypeID.Length == 0) return;
        if (!isCoinwell)
        {
            userInfo = null;
            Deliver(callback);
            return;
        }
        Run("GetUser", ct => net().GameGetDAccountQxcryExecAsync(ct), (result, sceneAlive) =>
        {
            // A failed look-up leaves no answer: the device counts as not linked until one succeeds.
            userInfo = result;
            if (result is not null) resError(result.result);
            if (sceneAlive) Deliver(callback);
        });
    }

    /// <summary>Asks the service to credit up to 3 points; <paramref name="callback"/> gets its answer.</summary>
    public void EarnCW(int earnCw, CallCW callback)
    {
        if (!isCoinwell) return;
        if (earnCw <= 0 || !IsConnect)
        {
            Debug.Log("---faild earnCW---");
            return;
        }
        int amount = earnCw >= 3 ? 3 : earnCw;
        Run("EarnCW", ct => net().GameCWUPDReqExecAsync(amount, ct), (result, sceneAlive) =>
        {
            if (result is null) return;
            if (result.result == 1 && result.cw > 0)
            {
                todayCW += result.cw;
                PlayerPrefs.SetInt(key_today_cw, todayCW);
                PlayerPrefs.Save();
            }
            else if (result.result != 1)
            {
                resError(result.result);
            }
            // The points were granted whatever became of the scene that asked; only its callback is dropped.
            if (sceneAlive) Deliver(callback, result);
        });
    }

    public void addPlayCW(int cw)
    {
        playCW += cw;
        PlayerPrefs.SetInt(key_play_cw, playCW);
        PlayerPrefs.Save();
        Debug.Log("---addPlayCW--- : " + cw);
    }

    public void addAdCW(int cw)
    {
        adCW += cw;
        todayAdCount += 1;
        PlayerPrefs.SetInt(key_ad_cw, adCW);
        PlayerPrefs.SetInt(key_ad_count, todayAdCount);
        PlayerPrefs.Save();
        Debug.Log("---addAdCW--- : " + cw);
    }

    public void ResetTodayCW()
    {
        todayCW = 0;
        PlayerPrefs.SetInt(key_today_cw, 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) until no exchange is in flight, so each answer lands at the start of
    /// the next frame: a seeded headless run then plays the same however busy the machine is.
    /// </summary>
    public void Drain(TimeSpan limit) => inFlight.Drain(limit);

    /// <summary>Abandons every exchange in flight: their results are dropped and no callback runs.</summary>
    public void CancelPending()
    {
        CancellationTokenSource old = pending;
        pending = new CancellationTokenSource();
        old.Cancel();
        old.Dispose();
    }

    /// <summary>Writes the log line of a service result code; the two daily caps also tell the player once.</summary>
    public void resError(int code)
    {
        string? text = ResultCodes.LogLine(code);
        if (text is null) return;
        Debug.Log(text);
        if (code == ResultCodes.GameDailyCap) ShowCapToast(DailyCapGameText);
        else if (code == ResultCodes.UserDailyCap) ShowCapToast(DailyCapUserText);
    }

    private void ShowCapToast(string text)
    {
        if (isMax) return;
        Func<string, bool>? toast = CapToast;
        if (toast is null) return;
        try
        {
            if (toast(text)) isMax = true;
        }
        catch (Exception e)
        {
            Debug.LogError("---resError--- : toast failed (" + e.GetType().Name + ")");
        }
    }

    // ---- threading -------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="exchange"/> off the main thread and hands its result to
    /// <paramref name="onMainThread"/> at the start of a later frame, with whether the scene that
    /// asked is still loaded. Cancelled or failed work delivers nothing; nothing it does can throw
    /// into the frame loop.
    /// </summary>
    private void Run<T>(string name, Func<CancellationToken, Task<T>> exchange, Action<T, bool> onMainThread)
    {
        CancellationToken token = pending.Token;
        RewardSceneMark mark = RewardSceneMark.Current();
        Task work = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await exchange(token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Debug.LogWarning("---" + name + "--- : " + e.GetType().Name);
                return;
            }
            if (token.IsCancellationRequested) return;
            MainThread.Post(() =>
            {
                if (token.IsCancellationRequested) return;
                try
                {
                    onMainThread(result, EngineObject.Alive(mark));
                }
                catch (Exception e)
                {
                    Debug.LogError("---" + name + "--- : " + e.GetType().Name + " " + e.Message);
                }
            });
        });
        inFlight.Add(work);
    }

    /// <summary>A callback whose component has gone with its scene is not called.</summary>
    private static void Deliver(Callback callback)
    {
        if (callback.Target is EngineObject owner && !EngineObject.Alive(owner)) return;
        callback();
    }

    private static void Deliver(CallCW callback, ResultCW result)
    {
        if (callback.Target is EngineObject owner && !EngineObject.Alive(owner)) return;
        callback(result);
    }

    private static string FormatDate(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
}
