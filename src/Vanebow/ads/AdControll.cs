/*
 * Runs the game's advertising from one Behaviour that outlives scene changes and is reached
 * through I(). Awake reads the ids, hooks up the providers and starts the first loads; screens
 * then call the show methods, where Rotate walks an array of show steps until one starts an ad.
 * Provider events come back as volatile flags, and Update turns these, in a fixed order, into
 * pausing, resuming and paying. Paying needs a stored action and an armed flag, both set before
 * the video starts. Closed ads and failed loads lead to new load requests, so the cycle feeds
 * itself.
 */
using System.Collections;
using Vanebow.Adsdk;
using Vanebow.Audio;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Ads;

/// <summary>
/// The game's single ad controller. It keeps banners, interstitials and rewarded videos loaded from
/// four providers, shows full-screen ads in a rotating order, pauses the clock and the sound while
/// one is up, and runs the asking screen's reward action when a video pays out. SDK callbacks may
/// come from any thread: they only record flags that the frame step acts on.
/// </summary>
public sealed class AdControll : Behaviour, ILumoListener
{
    /// <summary>
    /// A show step: true means it started an ad and ends the rotation, false passes the turn to the
    /// next step.
    /// </summary>
    public delegate bool FunFunctionDelegate();

    /// <summary>
    /// PlacementLoad compares against this name to choose the field that receives the placement.
    /// </summary>
    public const string InterstitialPlacementName = "Interstitial Video";
    public const string RewardedPlacementName = "Rewarded Video";
    public const string LumoPlacementName = "rewardedVideo";
    public const string BannerRandomKey = "bannerRandom";
    /// <summary>
    /// Wait before a failed Gannet load is tried again. Update counts it in game time, so it stands
    /// still while the clock is stopped.
    /// </summary>
    public const float RetrySeconds = 30f;

    /// <summary>
    /// Position in InterstitialShowFun of the step to try first next time; videoIndex does the same
    /// for RewardBasedVideoShowFun. Rotate moves both.
    /// </summary>
    public int adIndex;
    public int videoIndex;
    public FunFunctionDelegate[] RewardBasedVideoShowFun = Array.Empty<FunFunctionDelegate>();
    public FunFunctionDelegate[] InterstitialShowFun = Array.Empty<FunFunctionDelegate>();
    public IGannetBannerView? mBannerView;
    public IGannetBannerView? mBigBannerView;
    public IGannetInterstitial? mInterstitialAd;
    public IGannetRewardedVideo? mRewardBasedVideoAd;
    public volatile bool b_BannerLoaded;
    public volatile bool b_InterstitialLoaded;
    public volatile bool b_RewardBasedVideoLoaded;
    public string appId = "";
    public string adBannerId = "";
    public string adInterstitialId = "";
    public string adRewardBasedVideoId = "";
    public IVireoPlacement? mInterstitialPlacement;
    public IVireoPlacement? mRewardedVideoPlacement;
    public volatile bool b_InterstitialPlacementLoaded;
    public volatile bool b_RewardedVideoPlacementLoaded;
    /// <summary>
    /// Starts as the dummy so that there is an object to call before StartHouseSdk replaces it, and
    /// also when the SDK cannot be built.
    /// </summary>
    public Client client = new ClientDummy();
    /// <summary>
    /// True from the CreateAd call for a banner until BannerHide or OnClose; it keeps a second
    /// banner from being created over the first.
    /// </summary>
    public volatile bool b_Quor2BannerShowing;
    public string adBelvinBannerId = "";
    public string adBelvinInterstitialId = "";
    public string adBelvinRewardBasedVideoId = "";
    public volatile bool b_BelvinBannerLoaded;
    public volatile bool b_BelvinInterstitialLoaded;
    public volatile bool b_BelvinRewardBasedVideoLoaded;
    public string lumoAdGameID = "";
    public LumoShowResult m_eResult;
    public bool b_BannerRandom;
    /// <summary>
    /// Whether the game wants a banner now, not whether one is visible. Update reads it when a
    /// banner arrives late.
    /// </summary>
    public bool b_BannerShow;
    public bool b_GannBannerShowing;
    /// <summary>
    /// A request to resume, not the state of the sound: a close event sets it and the next Update
    /// clears it.
    /// </summary>
    public volatile bool b_SoundOn;
    /// <summary>
    /// The matching request to pause. Update handles it before b_SoundOn, so a start and a close
    /// recorded between two frames end with the game running.
    /// </summary>
    public volatile bool b_SoundOff;
    /// <summary>
    /// Records that a provider signalled a reward; Update clears it and lets PayReward decide
    /// whether anything is paid.
    /// </summary>
    public volatile bool b_RewardBasedVideoAdAction;
    public Action? RewardBasedVideoAdAction;
    /// <summary>
    /// Gannet ads whose load failed, oldest first. The list is also the lock for itself and
    /// GannReTryTime, because the failure event may arrive on another thread.
    /// </summary>
    public List<object> GannReTry = new();
    public float GannReTryTime;
    /// <summary>
    /// A standing request for an interstitial: Update tries it each frame and clears it only once
    /// an ad was ready to show.
    /// </summary>
    public volatile bool b_Interstitial;

    private static AdControll? _instance;

    // A reward is paid at most once per video started by RewardBasedVideoShow, whatever the SDKs send.
    private volatile bool rewardArmed;
    /// <summary>
    /// Marks a surplus controller that Awake is destroying, so that I() passes over it and
    /// OnDestroy leaves the shared state alone.
    /// </summary>
    private bool duplicate;
    private bool pausedByAd;
    private volatile bool houseBannerArrived;
    /// <summary>
    /// Real seconds since the pause began, compared with pauseTimeout.
    /// </summary>
    private float pausedFor;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the very object Awake subscribed to.
    /// </summary>
    private IVireoSdk? vireo;
    private ILumoAds? lumo;

    /// <summary>Counters for the autoplay report: full-screen ads started, rewards paid.</summary>
    public int adsShown { get; private set; }

    /// <summary>
    /// Raised just before the reward action runs, so an action that throws is counted too.
    /// </summary>
    public int rewardsPaid { get; private set; }

    /// <summary>A full-screen ad that keeps the game paused longer than this (real seconds) is treated as closed.</summary>
    public float pauseTimeout = 120f;

    /// <summary>
    /// The floor under the screens' interstitials (settings "Ads:InterstitialMinSeconds", default 240, and
    /// "Ads:InterstitialFirstAfterBattles", default 3).
    /// </summary>
    public InterstitialPacing pacing = new();

    /// <summary>
    /// Finds the controller in three steps: the cached one if it is still usable, then a search of
    /// the world, and last a newly created object. Callers therefore need no set-up of their own.
    /// </summary>
    public static AdControll I()
    {
        if (_instance != null && _instance.IsAlive && !_instance.duplicate)
        {
            return _instance;
        }
        // The cached controller is dead or a duplicate, so it is dropped before the search.
        _instance = null;
        foreach (AdControll a in FindObjectsOfType<AdControll>(true))
        {
            if (a.IsAlive && !a.duplicate)
            {
                _instance = a;
                return a;
            }
        }
        _instance = new GameObject("AdControll").AddComponent<AdControll>();
        return _instance;
    }

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>
    /// The order matters: ids are read before the SDKs are started with them, and event handlers
    /// are attached before the requests whose answers they receive.
    /// </summary>
    protected override void Awake()
    {
        // The search counts this controller as well, so only a number above 1 means that another
        // one exists.
        if (FindObjectsOfType<AdControll>(true).Count > 1)
        {
            // Must be set before DestroyImmediate, because OnDestroy runs within that call and
            // checks it.
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);

        appId = AdSettings.Get("Gannet:AppId");
        adBannerId = AdSettings.Get("Gannet:BannerId");
        adInterstitialId = AdSettings.Get("Gannet:InterstitialId");
        adRewardBasedVideoId = AdSettings.Get("Gannet:RewardedVideoId");
        adBelvinBannerId = AdSettings.Get("House:BannerId");
        adBelvinInterstitialId = AdSettings.Get("House:InterstitialId");
        adBelvinRewardBasedVideoId = AdSettings.Get("House:RewardedVideoId");
        lumoAdGameID = AdSettings.Get("Lumo:GameId");
        // The timeout is at least one second: a setting of 0 gives 1, so a pause is not ended the
        // moment it starts.
        pauseTimeout = Math.Max(1f, AdSettings.GetFloat("PauseTimeoutSeconds", 120f));
        // The battle count is read as a float and cut to a whole number, so 3.9 counts as 3
        // battles.
        pacing = new InterstitialPacing(
            AdSettings.GetFloat("InterstitialMinSeconds", InterstitialPacing.DefaultMinSeconds),
            (int)AdSettings.GetFloat("InterstitialFirstAfterBattles", InterstitialPacing.DefaultFirstAfterBattles));

        // The app-services dependency check has no effect on the game and is left out.
        StartHouseSdk();

        PlatformServices.Gannet.Initialize(appId, null);
        InterstitialLoad();
        RewardBasedVideoLoad();

        vireo = PlatformServices.Vireo;
        vireo.RequestSuccess += HandlePlacementRequestSuccess;
        vireo.RequestFailure += HandlePlacementRequestFailure;
        vireo.ContentReady += HandlePlacementContentReady;
        vireo.ContentShow += HandlePlacementContentShow;
        vireo.ContentDismiss += HandlePlacementContentDismiss;
        vireo.VideoComplete += HandlePlacementVideoComplete;
        vireo.PurchaseRequest += HandleOnPurchaseRequest;
        vireo.RewardRequest += HandleOnRewardRequest;
        // Both coroutines wait for the connection by themselves, so Awake does not block on it.
        StartCoroutine(PlacementLoad(InterstitialPlacementName));
        StartCoroutine(PlacementLoad(RewardedPlacementName));

        lumo = PlatformServices.Lumo;
        lumo.AddListener(this);
        lumo.Initialize(lumoAdGameID, false);

        // The array order is the rotation order. With videoIndex at 0 the first request tries
        // Quor, then Gannet, Vireo and Lumo.
        RewardBasedVideoShowFun = new FunFunctionDelegate[]
        {
            RewardBasedVideoShowQuor, RewardBasedVideoShowGannet, RewardBasedVideoShowVireo, RewardBasedVideoShowLumoAD,
        };
        InterstitialShowFun = new FunFunctionDelegate[] { InterstitialShowQuor, InterstitialShowGanNet };

        b_BannerRandom = PlayerPrefs.GetInt(BannerRandomKey, 0) == 1;
    }

    /// <summary>
    /// Builds the in-house client and connects its callbacks. Only a JavaException leads to the
    /// dummy; other exceptions leave this method.
    /// </summary>
    private void StartHouseSdk()
    {
        try
        {
            client = Quor2dClient.BuildClient();
        }
        catch (JavaException e)
        {
            // Without the SDK the controller still runs on the other providers.
            Debug.LogError("---AdControll--- : in-house SDK unavailable: " + e.Message);
            client = new ClientDummy();
            return;
        }
        // The callbacks are attached before Init so that an answer given during Init already finds
        // its handler.
        client.callbackInit = OnInit;
        client.callbackError = OnError;
        client.callbackReady = OnReady;
        client.callbackCreate = OnCreate;
        client.callbackReward = OnReward;
        client.callbackClick = OnClick;
        client.callbackClose = OnClose;
        HouseCall(() => client.SetBannerGravity(BannerMode.BOTTOM));
        HouseCall(() => client.Init(adBelvinBannerId, adBelvinInterstitialId, adBelvinRewardBasedVideoId));
    }

    protected override void OnDestroy()
    {
        // A duplicate left Awake before subscribing to anything, so it has nothing to undo.
        if (duplicate)
        {
            return;
        }
        if (vireo is not null)
        {
            vireo.RequestSuccess -= HandlePlacementRequestSuccess;
            vireo.RequestFailure -= HandlePlacementRequestFailure;
            vireo.ContentReady -= HandlePlacementContentReady;
            vireo.ContentShow -= HandlePlacementContentShow;
            vireo.ContentDismiss -= HandlePlacementContentDismiss;
            vireo.VideoComplete -= HandlePlacementVideoComplete;
            vireo.PurchaseRequest -= HandleOnPurchaseRequest;
            vireo.RewardRequest -= HandleOnRewardRequest;
        }
        lumo?.RemoveListener(this);
        // The rewarded video object belongs to the Gannet service and can outlive this controller;
        // handlers left on it would keep calling a destroyed object.
        if (mRewardBasedVideoAd is not null)
        {
            UnsubscribeRewarded(mRewardBasedVideoAd);
        }
        // Clears the cache only when it still points here, so a newer controller is not forgotten.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    // ---- operations for the screens ----

    /// <summary>True when any provider holds a rewarded video.</summary>
    public bool IsRewardBasedVide()
    {
        // The in-house client is asked directly, Gannet and Vireo are known from their flags, and
        // Lumo is asked last.
        if (HouseReady(Product.VIDEO))
        {
            return true;
        }
        if (b_RewardBasedVideoLoaded || b_RewardedVideoPlacementLoaded)
        {
            return true;
        }
        return PlatformServices.Lumo.IsReady(LumoPlacementName);
    }

    /// <summary>Shows a rewarded video from the rotation; <paramref name="resultAction"/> runs when it pays out.</summary>
    public void RewardBasedVideoShow(Action resultAction)
    {
        // The action is stored and armed before the rotation, because a provider may report the
        // result from inside its show call. A later request replaces the stored action.
        RewardBasedVideoAdAction = resultAction;
        rewardArmed = true;
        if (!Rotate(RewardBasedVideoShowFun, ref videoIndex))
        {
            // No video started, so the request is disarmed and a stray reward signal pays nothing.
            rewardArmed = false;
        }
    }

    /// <summary>
    /// Goes straight to the rotation without asking the pacing floor; PacedInterstitialShow is the
    /// way in that respects it.
    /// </summary>
    public void InterstitialShow() => ShowInterstitial();

    private bool ShowInterstitial()
    {
        Debug.Log("InterstitialShow " + (b_InterstitialLoaded ? "True" : "False") + " " + (b_InterstitialPlacementLoaded ? "True" : "False"));
        return Rotate(InterstitialShowFun, ref adIndex);
    }

    /// <summary>
    /// The screens' interstitial (a menu closing or a battle exit reached the wave row's count): shown only
    /// when the pacing floor allows it, otherwise logged and dropped. True when one started.
    /// </summary>
    public bool PacedInterstitialShow()
    {
        // Unscaled time keeps running while an ad has stopped the game clock, so the floor is
        // measured in real seconds.
        float now = Time.unscaledTime;
        // Null means the floor allows an ad; otherwise the text is the reason for the log.
        string? held = pacing.HeldBecause(now);
        if (held is not null)
        {
            Debug.Log("---AdControll--- : interstitial held back, " + held);
            return false;
        }
        if (!ShowInterstitial())
        {
            return false;
        }
        // Reported only after an ad has started, so a rotation that found nothing does not begin a
        // new waiting time.
        pacing.Shown(now);
        return true;
    }

    /// <summary>A battle was left from its result window (the first interstitials wait for a few).</summary>
    public void BattleEnded() => pacing.BattleEnded();

    /// <summary>
    /// The interstitial pacing of the menu closing and the battle exits: the profile's count goes up by
    /// one, and once it reaches the wave row's <c>needCountForAd</c> (the row at <c>maxWave</c>) an
    /// interstitial is asked for (through the pacing floor) and the count starts again. True when an
    /// interstitial was asked for.
    /// </summary>
    public bool InterstitialCount()
    {
        UserData? user = UserData.I();
        if (user is null)
        {
            return false;
        }
        // Counted before the comparison: with needCountForAd at 3 and the count at 0, the first
        // two calls return false and the third asks for an ad and resets the count.
        user.countForAd++;
        DWaveInfo.data? row = DataManager.I().mDWaveInfo[user.maxWave];
        // Without the row (a broken table) no interstitial is forced on the player.
        if (row is null || row.needCountForAd <= 0 || user.countForAd < row.needCountForAd)
        {
            return false;
        }
        // The result is not used: even when the floor holds the ad back, the count goes to 0 and a
        // full round has to pass before the next request.
        PacedInterstitialShow();
        user.countForAd = 0;
        return true;
    }

    public void ADSetting()
    {
        HouseCall(() => client.CreatePointWindow());
    }

    // ---- rotation and show steps ----

    private bool Rotate(FunFunctionDelegate[] steps, ref int index)
    {
        // Tries each step at most once, starting at index. With 4 steps and index 2 the order is
        // 2, 3, 0, 1; if step 0 starts an ad, index stays at 1 for the next request. An empty
        // array runs no step and returns false.
        int n = steps.Length;
        for (int tried = 0; tried < n; tried++)
        {
            // The index fields are public, so a value outside the array is brought back to 0
            // before use.
            if (index < 0 || index >= n)
            {
                index = 0;
            }
            FunFunctionDelegate step = steps[index];
            // Moves on before the step runs, so a step that fails or throws also gives up its turn
            // and the next request starts with another provider.
            index++;
            if (index >= n)
            {
                index = 0;
            }
            bool started;
            try
            {
                started = step();
            }
            catch (Exception e)
            {
                Debug.LogError("---AdControll--- : show failed: " + e.Message);
                // An exception counts as no ad, and the loop goes on with the next provider.
                started = false;
            }
            if (started)
            {
                adsShown++;
                return true;
            }
        }
        Debug.LogFileOnly("광고 없음");
        return false;
    }

    public bool InterstitialShowQuor()
    {
        if (!HouseReady(Product.INTERSTITIAL))
        {
            return false;
        }
        // Called without HouseCall on purpose of the rotation: an exception has to reach Rotate,
        // which then tries the next step. The pause follows from OnCreate.
        client.CreateAd(Product.INTERSTITIAL);
        return true;
    }

    public bool InterstitialShowGanNet()
    {
        // Both checks are needed: the flag says that an ad is loaded, while the object is replaced
        // each time one closes.
        if (!b_InterstitialLoaded || mInterstitialAd is null)
        {
            return false;
        }
        // Does not pause here; HandleOnAdOpened asks for that once the ad is up.
        mInterstitialAd.Show();
        return true;
    }

    public bool RewardBasedVideoShowQuor()
    {
        if (!HouseReady(Product.VIDEO))
        {
            return false;
        }
        client.CreateAd(Product.VIDEO);
        return true;
    }

    public bool RewardBasedVideoShowGannet()
    {
        if (!b_RewardBasedVideoLoaded || mRewardBasedVideoAd is null)
        {
            return false;
        }
        mRewardBasedVideoAd.Show();
        return true;
    }

    public bool RewardBasedVideoShowVireo()
    {
        if (!b_RewardedVideoPlacementLoaded || mRewardedVideoPlacement is null)
        {
            return false;
        }
        // The pause comes from HandlePlacementContentShow when the content appears.
        mRewardedVideoPlacement.ShowContent();
        return true;
    }

    public bool RewardBasedVideoShowLumoAD()
    {
        ILumoAds l = PlatformServices.Lumo;
        if (!l.IsReady(LumoPlacementName))
        {
            return false;
        }
        l.Show(LumoPlacementName);
        // Set here because OnLumoStart does nothing. If the finish event already arrived inside
        // Show, Update still pauses first and then resumes.
        b_SoundOff = true;
        // The placement is spent by the show call; it was shown, so the rotation stops here.
        return true;
    }

    // ---- frame step ----

    protected override void Update()
    {
        // Pausing comes first, then resuming, then the reward. When a close and its reward arrive
        // together, the reward action thus runs with the clock and the sound already back.
        if (b_SoundOff)
        {
            b_SoundOff = false;
            SoundManager.I().AllPause();
            Time.timeScale = 0f;
            pausedByAd = true;
            pausedFor = 0f;
        }
        // Remembers the close until the reward has been handled; disarming at once would lose a
        // reward signalled in the same frame.
        bool closed = false;
        if (b_SoundOn)
        {
            b_SoundOn = false;
            closed = true;
            Resume();
        }
        if (b_RewardBasedVideoAdAction)
        {
            b_RewardBasedVideoAdAction = false;
            PayReward();
        }
        if (closed)
        {
            // An SDK signals the reward before the close; a video closed without one has paid nothing,
            // and a stray reward signal later must not pay for it.
            rewardArmed = false;
        }
        if (b_Interstitial)
        {
            // Gannet is tried before the in-house SDK, outside the rotation, so adIndex does not
            // move. With neither ready the request waits for a later frame.
            if (b_InterstitialLoaded && mInterstitialAd is not null)
            {
                mInterstitialAd.Show();
                b_Interstitial = false;
                // The pause check above has already run, so this takes effect in the next frame.
                b_SoundOff = true;
                adsShown++;
            }
            else if (HouseReady(Product.INTERSTITIAL))
            {
                HouseCall(() => client.CreateAd(Product.INTERSTITIAL));
                b_Interstitial = false;
                b_SoundOff = true;
                adsShown++;
            }
        }
        if (houseBannerArrived)
        {
            // Cleared before the checks, so each arrival gets one attempt; a banner that is not
            // wanted now is left for BannerShow or BannerLoad.
            houseBannerArrived = false;
            if (b_BannerShow && !b_Quor2BannerShowing && HouseReady(Product.BANNER))
            {
                HouseCall(() => client.CreateAd(Product.BANNER));
                b_Quor2BannerShowing = true;
            }
        }
        // The entry is taken out under the lock but retried after it, so the load call does not
        // hold up a callback thread that wants to add a failure.
        object? retry = null;
        lock (GannReTry)
        {
            if (GannReTry.Count > 0)
            {
                // Time counts only while something is waiting, and one entry leaves per interval:
                // three failures are retried after about 30, 60 and 90 seconds if no new one comes
                // in.
                GannReTryTime += Time.deltaTime;
                if (GannReTryTime > RetrySeconds)
                {
                    GannReTryTime = 0f;
                    retry = GannReTry[0];
                    GannReTry.RemoveAt(0);
                }
            }
        }
        if (retry is not null)
        {
            GannetRetry(retry);
        }
        if (pausedByAd)
        {
            // Needs real time, because the pause has set the game's time scale to 0 and scaled
            // time would not advance.
            pausedFor += Time.unscaledDeltaTime;
            if (pausedFor > pauseTimeout)
            {
                Debug.LogWarning("---AdControll--- : the ad did not close in time, resuming the game");
                // The video counts as closed now, so a reward signal arriving after the timeout
                // pays nothing.
                rewardArmed = false;
                // Resumes before closing the card, so an exception from the presenter cannot keep
                // the game stopped.
                Resume();
                try
                {
                    PlatformServices.AdPresenter.CloseCard();
                }
                catch (Exception e)
                {
                    Debug.LogError("---AdControll--- : closing the ad failed: " + e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Ends the pause after a close or a timeout. The time scale is set to 1, not to a value
    /// remembered from before the ad, and clearing pausedByAd stops the timeout count.
    /// </summary>
    private void Resume()
    {
        SoundManager.I().AllRePlay();
        Time.timeScale = 1f;
        pausedByAd = false;
        pausedFor = 0f;
    }

    /// <summary>
    /// Runs the stored action at most once per arming. Update calls it for recorded signals, and
    /// OnLumoFinish calls it directly on the main thread.
    /// </summary>
    private void PayReward()
    {
        Action? action = RewardBasedVideoAdAction;
        if (action is null || !rewardArmed)
        {
            return;
        }
        // Disarmed before the action runs, so a second signal finds nothing to pay, even if the
        // action throws.
        rewardArmed = false;
        // Works when the action is an instance method of an engine object, or a lambda that
        // captures only that object. For a static method or a lambda with captured locals the
        // target is something else, and the action runs without this check.
        if (action.Target is EngineObject owner && !owner.IsAlive)
        {
            Debug.Log("---AdControll--- : the screen that asked for the video is gone, no reward");
            return;
        }
        rewardsPaid++;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogError("---AdControll--- : reward action failed: " + e.Message);
        }
    }

    // ---- loading ----

    public void InterstitialLoad()
    {
        Debug.Log("InterstitialLoad");
        // An in-house ad that is already ready is kept, not requested again.
        if (!HouseReady(Product.INTERSTITIAL))
        {
            HouseCall(() => client.ReadyAd(Product.INTERSTITIAL, adBelvinInterstitialId));
        }
        // A retry after a failed load reuses the existing object. A new one is made only after
        // HandleOnAdClosed has set the field to null, so handlers are attached once per object.
        if (mInterstitialAd is null)
        {
            mInterstitialAd = PlatformServices.Gannet.CreateInterstitial(adInterstitialId);
            mInterstitialAd.OnAdLoaded += HandleOnAdLoaded;
            mInterstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            mInterstitialAd.OnAdOpening += HandleOnAdOpened;
            mInterstitialAd.OnAdClosed += HandleOnAdClosed;
            mInterstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        }
        mInterstitialAd.LoadAd(new GannetAdRequest());
    }

    public void RewardBasedVideoLoad()
    {
        if (!HouseReady(Product.VIDEO))
        {
            HouseCall(() => client.ReadyAd(Product.VIDEO, adBelvinRewardBasedVideoId));
        }
        if (mRewardBasedVideoAd is null)
        {
            // This object is the service's own, not a new one, so the null check also keeps the
            // handlers from being attached twice.
            mRewardBasedVideoAd = PlatformServices.Gannet.RewardedVideo;
            Debug.Log("RewardBasedVideoLoad");
            mRewardBasedVideoAd.OnAdLoaded += HandleOnAdLoaded;
            mRewardBasedVideoAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            mRewardBasedVideoAd.OnAdOpening += HandleOnAdOpened;
            mRewardBasedVideoAd.OnAdClosed += HandleOnAdClosed;
            mRewardBasedVideoAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
            mRewardBasedVideoAd.OnAdCompleted += HandleOnAdCompleted;
            mRewardBasedVideoAd.OnAdRewarded += HandleOnAdRewarded;
        }
        mRewardBasedVideoAd.LoadAd(new GannetAdRequest(), adRewardBasedVideoId);
    }

    /// <summary>
    /// Must mirror the subscriptions in RewardBasedVideoLoad: a handler added there has to be
    /// removed here too.
    /// </summary>
    private void UnsubscribeRewarded(IGannetRewardedVideo v)
    {
        v.OnAdLoaded -= HandleOnAdLoaded;
        v.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        v.OnAdOpening -= HandleOnAdOpened;
        v.OnAdClosed -= HandleOnAdClosed;
        v.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
        v.OnAdCompleted -= HandleOnAdCompleted;
        v.OnAdRewarded -= HandleOnAdRewarded;
    }

    /// <summary>
    /// Waits frame by frame until the SDK is connected, then makes a new placement and asks for its
    /// content. It runs again after each dismissal or failed request.
    /// </summary>
    private IEnumerator PlacementLoad(string placementName)
    {
        IVireoSdk sdk = PlatformServices.Vireo;
        while (!sdk.IsConnected)
        {
            yield return null;
        }
        IVireoPlacement p = sdk.CreatePlacement(placementName);
        // Any name other than the interstitial's ends up in the rewarded field.
        if (placementName == InterstitialPlacementName)
        {
            mInterstitialPlacement = p;
        }
        else
        {
            mRewardedVideoPlacement = p;
        }
        // Comes after the field is set, because the request handlers recognise a placement by
        // comparing it with that field.
        p.RequestContent();
    }

    /// <summary>
    /// Finds out by reference which ad failed and loads it again. A sender that has been replaced
    /// since its failure matches nothing and is dropped.
    /// </summary>
    public void GannetRetry(object sender)
    {
        if (mBannerView is not null && ReferenceEquals(sender, mBannerView))
        {
            b_BannerLoaded = false;
            BannerLoad();
        }
        else if (mInterstitialAd is not null && ReferenceEquals(sender, mInterstitialAd))
        {
            b_InterstitialLoaded = false;
            InterstitialLoad();
        }
        else if (mRewardBasedVideoAd is not null && ReferenceEquals(sender, mRewardBasedVideoAd))
        {
            RewardBasedVideoLoad();
        }
    }

    /// <summary>
    /// Retries at once; the waiting version is ReTryDelay.
    /// </summary>
    public void TryDelay(object sender) => GannetRetry(sender);

    /// <summary>
    /// Has to be started as a coroutine. It keeps its own wait, apart from the GannReTry queue and
    /// its shared timer.
    /// </summary>
    public IEnumerator ReTryDelay(object sender)
    {
        yield return new WaitForSeconds(RetrySeconds);
        GannetRetry(sender);
    }

    // ---- banners (in-house only) ----

    public void BannerLoad()
    {
        Debug.Log("BannerLoad");
        // The battle wants a banner: one that finishes loading later is put up when it arrives.
        b_BannerShow = true;
        mBannerView?.Hide();
        // Each call flips this value and saves it, so it alternates across runs as well; Awake
        // reads it back.
        b_BannerRandom = !b_BannerRandom;
        PlayerPrefs.SetInt(BannerRandomKey, b_BannerRandom ? 1 : 0);
        PlayerPrefs.Save();
        if (!b_Quor2BannerShowing && HouseReady(Product.BANNER))
        {
            HouseCall(() => client.CreateAd(Product.BANNER));
            b_Quor2BannerShowing = true;
        }
    }

    /// <summary>
    /// Does the same as BannerLoad for the in-house banner, but leaves the saved alternation alone.
    /// </summary>
    public void BannerShow()
    {
        b_BannerShow = true;
        if (HouseReady(Product.BANNER) && !b_Quor2BannerShowing)
        {
            HouseCall(() => client.CreateAd(Product.BANNER));
            b_Quor2BannerShowing = true;
        }
    }

    public void BannerHide()
    {
        Debug.Log("Hide");
        // Cleared first, so a banner that finishes loading after this call is not put up by
        // Update.
        b_BannerShow = false;
        if (b_Quor2BannerShowing)
        {
            HouseCall(() => client.RemoveBanner());
            b_Quor2BannerShowing = false;
        }
        else if (b_GannBannerShowing)
        {
            Debug.Log("GannetBannerHide");
            mBannerView?.Hide();
            b_GannBannerShowing = false;
        }
        // Asks for the next banner on every hide, even if none was showing, so that one can be
        // ready for the next BannerShow.
        HouseCall(() => client.ReadyAd(Product.BANNER, adBelvinBannerId));
    }

    // ---- Gannet events ----

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        // The null check matters because the ad fields can be null themselves, and two nulls would
        // compare as the same object.
        if (sender is not null && ReferenceEquals(sender, mInterstitialAd))
        {
            b_InterstitialLoaded = true;
        }
        else if (sender is not null && ReferenceEquals(sender, mRewardBasedVideoAd))
        {
            b_RewardBasedVideoLoaded = true;
        }
        else if (sender is not null && ReferenceEquals(sender, mBannerView))
        {
            b_BannerLoaded = true;
        }
    }

    public void HandleOnAdFailedToLoad(object? sender, GannetFailedEventArgs args)
    {
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        if (sender is null)
        {
            return;
        }
        lock (GannReTry)
        {
            GannReTry.Add(sender);
            // A new failure restarts the wait for the whole queue: if the first entry had waited
            // 20 seconds, it now waits another 30.
            GannReTryTime = 0f;
        }
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        // An opening banner does not cover the game, so it must not pause it; every other sender
        // does.
        if (sender is not null && ReferenceEquals(sender, mBannerView))
        {
            return;
        }
        b_SoundOff = true;
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (sender is not null && ReferenceEquals(sender, mInterstitialAd))
        {
            mInterstitialAd?.Destroy();
            // An interstitial object serves for one showing. The field has to be null here, or
            // InterstitialLoad would reuse the destroyed object.
            mInterstitialAd = null;
            // Cleared before the new load starts, so a loaded event that comes at once is not
            // overwritten.
            b_InterstitialLoaded = false;
            InterstitialLoad();
            b_SoundOn = true;
        }
        else if (sender is not null && ReferenceEquals(sender, mRewardBasedVideoAd))
        {
            // The rewarded object is kept and only loaded again, unlike the interstitial.
            b_RewardBasedVideoLoaded = false;
            RewardBasedVideoLoad();
            b_SoundOn = true;
        }
    }

    public void HandleOnAdCompleted(object? sender, EventArgs args)
    {
        Debug.Log("HandleOnAdCompleted");
    }

    public void HandleOnAdRewarded(object? sender, GannetReward args)
    {
        // Only records the signal; the payment waits for Update, which runs it in the frame step.
        if (sender is not null && ReferenceEquals(sender, mRewardBasedVideoAd))
        {
            b_RewardBasedVideoAdAction = true;
        }
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
        Debug.Log("HandleAdLeavingApplication event received");
    }

    // ---- Vireo events ----

    public void HandlePlacementRequestSuccess(IVireoPlacement placement)
    {
        // Compared by reference, so an answer for a placement that has since been replaced changes
        // nothing.
        if (ReferenceEquals(placement, mInterstitialPlacement))
        {
            b_InterstitialPlacementLoaded = true;
        }
        else if (ReferenceEquals(placement, mRewardedVideoPlacement))
        {
            b_RewardedVideoPlacementLoaded = true;
        }
    }

    public void HandlePlacementRequestFailure(IVireoPlacement placement, string error)
    {
        Debug.Log("HandlePlacementRequestFailure " + placement.Name + " : " + error);
        if (ReferenceEquals(placement, mInterstitialPlacement))
        {
            b_InterstitialPlacementLoaded = false;
            // Asks again without the 30 second wait of the Gannet queue; the new placement takes
            // the old one's field.
            StartCoroutine(PlacementLoad(InterstitialPlacementName));
        }
        else if (ReferenceEquals(placement, mRewardedVideoPlacement))
        {
            b_RewardedVideoPlacementLoaded = false;
            StartCoroutine(PlacementLoad(RewardedPlacementName));
        }
    }

    public void HandlePlacementContentReady(IVireoPlacement placement)
    {
        Debug.Log("HandlePlacementContentReady " + placement.Name);
    }

    public void HandlePlacementContentShow(IVireoPlacement placement)
    {
        if (ReferenceEquals(placement, mInterstitialPlacement) || ReferenceEquals(placement, mRewardedVideoPlacement))
        {
            b_SoundOff = true;
        }
    }

    /// <summary>The rewarded placement's video ran to the end: only now is it paid.</summary>
    public void HandlePlacementVideoComplete(IVireoPlacement placement)
    {
        if (ReferenceEquals(placement, mRewardedVideoPlacement))
        {
            b_RewardBasedVideoAdAction = true;
        }
    }

    public void HandlePlacementContentDismiss(IVireoPlacement placement)
    {
        if (ReferenceEquals(placement, mInterstitialPlacement))
        {
            // The shown content is used up, so the flag goes down before a new placement is
            // requested.
            b_InterstitialPlacementLoaded = false;
            StartCoroutine(PlacementLoad(InterstitialPlacementName));
            b_SoundOn = true;
        }
        else if (ReferenceEquals(placement, mRewardedVideoPlacement))
        {
            b_RewardedVideoPlacementLoaded = false;
            StartCoroutine(PlacementLoad(RewardedPlacementName));
            b_SoundOn = true;
        }
    }

    public void HandleOnPurchaseRequest(IVireoPlacement placement, IVireoActionRequest request, string productId)
    {
        Debug.Log("HandleOnPurchaseRequest " + productId);
        // The request is answered as completed straight away; apart from the log line, nothing is
        // done with the product.
        request.Completed();
    }

    public void HandleOnRewardRequest(IVireoPlacement placement, IVireoActionRequest request, string itemId, int quantity)
    {
        Debug.Log("HandleOnRewardRequest " + itemId + " " + quantity);
        request.Completed();
    }

    // ---- in-house SDK callbacks (any thread) ----

    public void OnInit(bool isInit, string message)
    {
        // Only the banner is requested here; Awake asks for the interstitial and the video through
        // their load methods.
        HouseCall(() => client.ReadyAd(Product.BANNER, adBelvinBannerId));
    }

    public void OnError(int product, string action, string message)
    {
        SetHouseFlag(product, false);
    }

    public void OnReady(int product, bool success, string message)
    {
        SetHouseFlag(product, true);
        if (product == (int)Product.BANNER && success)
        {
            // Leaves the showing to Update, since this callback may be on another thread.
            houseBannerArrived = true;
        }
    }

    public void OnCreate(int product, bool success, string message)
    {
        // Only full-screen ads pause the game; a banner appears while it runs.
        if (product != (int)Product.BANNER && success)
        {
            b_SoundOff = true;
        }
    }

    public void OnReward(int product, string reward, int count)
    {
        if (product == (int)Product.VIDEO)
        {
            b_RewardBasedVideoAdAction = true;
        }
    }

    public void OnClick(int product)
    {
        Debug.Log("OnClick " + product);
    }

    public void OnClose(int product, string medID)
    {
        if (product == (int)Product.BANNER)
        {
            // A closed banner never paused the game, so this branch returns before the resume
            // request. With the flag down, a later banner can be created.
            b_Quor2BannerShowing = false;
            b_BelvinBannerLoaded = false;
            return;
        }
        if (product == (int)Product.INTERSTITIAL || product == (int)Product.VIDEO)
        {
            SetHouseFlag(product, false);
        }
        b_SoundOn = true;
        // Requests the next ad of the same kind, with the id that the callback delivered.
        HouseCall(() => client.ReadyAd((Product)product, medID));
    }

    /// <summary>
    /// Turns the SDK's product number into the matching loaded flag; numbers outside the three
    /// kinds are ignored. The show steps do not rely on these flags, they ask HouseReady.
    /// </summary>
    private void SetHouseFlag(int product, bool value)
    {
        switch (product)
        {
            case (int)Product.BANNER:
                b_BelvinBannerLoaded = value;
                break;
            case (int)Product.INTERSTITIAL:
                b_BelvinInterstitialLoaded = value;
                break;
            case (int)Product.VIDEO:
                b_BelvinRewardBasedVideoLoaded = value;
                break;
        }
    }

    // ---- Lumo listener ----

    public void OnLumoReady(string placementId)
    {
    }

    public void OnLumoError(string message)
    {
    }

    public void OnLumoStart(string placementId)
    {
    }

    public void OnLumoFinish(string placementId, LumoShowResult result)
    {
        m_eResult = result;
        Debug.Log("LumoAD finish " + placementId + " " + result);
        switch (result)
        {
            case LumoShowResult.Finished:
                // On the main thread the reward can run at once, and the action is then dropped so
                // that it is not kept any longer.
                if (MainThread.IsMainThread)
                {
                    PayReward();
                    RewardBasedVideoAdAction = null;
                }
                else
                {
                    // Off the main thread the reward waits for the frame step like every other.
                    b_RewardBasedVideoAdAction = true;
                }
                b_SoundOn = true;
                break;
            case LumoShowResult.Failed:
            case LumoShowResult.Skipped:
                // A failed or skipped video only resumes the game; Update then disarms the
                // request, so nothing is paid.
                b_SoundOn = true;
                break;
        }
    }

    // ---- helpers ----

    private bool HouseReady(Product p)
    {
        // A failing SDK counts as having no ad, so callers simply go on to the next provider.
        try
        {
            return client.IsReadyAd(p);
        }
        catch (Exception e)
        {
            Debug.LogError("---AdControll--- : in-house isReadyAd failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// For in-house calls whose failure must not stop the caller: the exception is logged and
    /// dropped, and the caller is not told.
    /// </summary>
    private static void HouseCall(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Debug.LogError("---AdControll--- : in-house SDK call failed: " + e.Message);
        }
    }
}
