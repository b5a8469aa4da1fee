using System.Text.Json;
using Vanebow.Battle;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Autoplay;

/// <summary>
/// The built-in autoplay: starts as the game does (the home scene creates the profile and the tables),
/// loads the battle, lets <see cref="AimBot"/> play it through the input layer at a fixed frame delta and
/// prints one line of JSON with the outcome and the frame-time figures. The same seed and frame count give
/// the same line apart from the timing fields. It plays on a fresh in-memory profile, so the player's own
/// saved progress neither changes the outcome nor is touched.
/// </summary>
public static class AutoPlayer
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>What one autoplay run ended with.</summary>
    public sealed record Result(
        string scene, int frames, int wave, int score, int kills, int arrows, int hits, int gold, int hp,
        double simMsMean, double simMsP99, long allocBytesPerFrame, int adsShown = 0, int rewardsPaid = 0, int rewardPoints = 0,
        double renderMsP50 = 0, double renderMsP95 = 0, double renderMsP99 = 0, double drawCalls = 0, int skillUses = 0,
        double frameMsP50 = 0, double frameMsP95 = 0, string bot = "expert", double battleSeconds = 0, WaveClock? waveSeconds = null,
        int allocFrames = 0)
    {
        /// <summary>The one-line JSON report; <paramref name="more"/> adds fields at its end.</summary>
        public string ToJson(Action<Utf8JsonWriter>? more = null) => ReportJson.Write(w =>
        {
            WriteFields(w);
            more?.Invoke(w);
        });

        /// <summary>The report's fields, in the report's order, into an object the caller has open.</summary>
        public void WriteFields(Utf8JsonWriter w)
        {
            w.WriteString("scene", scene);
            w.WriteNumber("frames", frames);
            w.WriteNumber("wave", wave);
            w.WriteNumber("score", score);
            w.WriteNumber("kills", kills);
            w.WriteNumber("arrows", arrows);
            w.WriteNumber("hits", hits);
            w.WriteNumber("gold", gold);
            w.WriteNumber("hp", hp);
            ReportJson.Fraction(w, "simMsMean", simMsMean, "0.###");
            ReportJson.Fraction(w, "simMsP99", simMsP99, "0.###");
            w.WriteNumber("allocBytesPerFrame", allocBytesPerFrame);
            w.WriteNumber("allocFrames", allocFrames);
            w.WriteNumber("adsShown", adsShown);
            w.WriteNumber("rewardsPaid", rewardsPaid);
            w.WriteNumber("rewardPoints", rewardPoints);
            // Headless runs draw nothing: these read 0 there.
            ReportJson.Fraction(w, "renderMsP50", renderMsP50, "0.###");
            ReportJson.Fraction(w, "renderMsP95", renderMsP95, "0.###");
            ReportJson.Fraction(w, "renderMsP99", renderMsP99, "0.###");
            // The whole frame, game step and drawing: what the frame rate follows.
            ReportJson.Fraction(w, "frameMsP50", frameMsP50, "0.###");
            ReportJson.Fraction(w, "frameMsP95", frameMsP95, "0.###");
            ReportJson.Fraction(w, "drawCalls", drawCalls, "0.#");
            w.WriteNumber("skillUses", skillUses);
            w.WriteString("bot", bot);
            // Seconds of running battle (pauses and the end windows left out), in all and per wave level.
            ReportJson.Fraction(w, "battleSeconds", battleSeconds, "0.0#");
            // The wave level of the first fall, before the revive (0: the bowman never fell).
            w.WriteNumber("firstFallWave", waveSeconds?.FirstFall ?? 0);
            w.WritePropertyName("waveSeconds");
            if (waveSeconds != null)
            {
                waveSeconds.WriteJson(w);
            }
            else
            {
                w.WriteStartArray();
                w.WriteEndArray();
            }
        }
    }

    /// <summary>
    /// Plays "main_game_1" headless for up to <paramref name="frames"/> frames (fewer when the bowman falls),
    /// writes the JSON line to standard output and returns the exit code (0 done, 1 failed, 2 bad arguments).
    /// <paramref name="bot"/> is how well the bot plays (the expert when none); a <paramref name="crowd"/> above 0 keeps
    /// that many monsters on the field (see <see cref="CrowdKeeper"/>).
    /// </summary>
    public static int Run(int seed, int frames, BotProfile? bot = null, InputDevice device = InputDevice.Pointer, int crowd = 0)
    {
        if (frames <= 0)
        {
            Console.Error.WriteLine("--frames must be a positive number");
            return 2;
        }
        bool console = Debug.ConsoleEnabled;
        try
        {
            // The report line is the only thing on standard output; the log file keeps the rest.
            Debug.ConsoleEnabled = false;
            Result r = Play(seed, frames, GameScenes.Battle, bot, device: device, crowd: crowd);
            Console.Out.WriteLine(crowd > 0 ? r.ToJson(CrowdKeeper.WriteCensus) : r.ToJson());
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("autoplay failed: " + e);
            return 1;
        }
        finally
        {
            Debug.ConsoleEnabled = console;
        }
    }

    /// <summary>
    /// For a window run: seeds the game's random stream and lets the bot take over the pointer from the
    /// next frame on (the home scene then leads straight into "main_game_1"). Call it before
    /// <c>EngineSystems.RegisterDefaults</c> so the bot's pointer is what the UI sees in the same frame.
    /// </summary>
    public static void InstallWindowBot(int seed, BotProfile? bot = null, InputDevice device = InputDevice.Pointer)
    {
        Rng.InitState(seed);
        s_windowBot = new AimBot(bot, seed) { Device = device };
        GameHost.AddSystem(new AimBotDriver(s_windowBot));
    }

    // The window run's bot, which also taps the battle's buttons for its offer taker.
    private static AimBot? s_windowBot;

    /// <summary>
    /// Plays a battle scene headless with a bot of the given skill (the expert when none) and answers the
    /// outcome (tests call this directly); <paramref name="afterFrame"/> sees each frame's number once it has run;
    /// the allocation fields leave out the first <paramref name="warmUpFrames"/> frames.
    /// </summary>
    public static Result Play(int seed, int frames, string scene, BotProfile? profile = null, Action<int>? afterFrame = null,
        InputDevice device = InputDevice.Pointer, int crowd = 0, int warmUpFrames = FrameAllocations.WarmUpFrames)
    {
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        Preferences.UseMemory();
        if (crowd > 0 || GameHost.GetSystem<CrowdKeeper>() != null)
        {
            // A keeper left by an earlier run in this process only counts unless asked again.
            CrowdKeeper.Install(crowd);
        }
        var bot = new AimBot(profile, seed) { Device = device };
        var host = new GameHost(bot, headless: true);
        EngineSystems.RegisterDefaults();
        GameScenes.RegisterAll();
        Rng.InitState(seed);

        SceneManager.LoadSceneImmediate(GameScenes.Home);
        host.Step(FrameDelta);
        SceneManager.LoadSceneImmediate(scene);

        var offers = new OfferTaker(bot);
        var battle = new MeasuredBattle(frames, warmUpFrames);
        battle.Play(new SteppedHost(host), i =>
        {
            afterFrame?.Invoke(i);
            return offers.Step();
        }, AwaitServiceAnswers);

        var (mean, p99) = battle.GameMs();
        Result result = Collect(scene, battle.Frames, mean, p99, battle.Allocations, offers.Ads, offers.Clock, bot.Profile);
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        return result;
    }

    /// <summary>
    /// The outcome of the battle now running, with the given timing figures (render ones 0). A window run
    /// leaves <paramref name="clock"/> and <paramref name="bot"/> out and gets those of its window bot.
    /// </summary>
    public static Result Collect(string scene, int frames, double simMsMean, double simMsP99, FrameAllocations allocations, Ads.AdControll? ads = null,
        WaveClock? clock = null, BotProfile? bot = null)
    {
        ads ??= EngineObject.FindObjectOfType<Ads.AdControll>(true);
        clock ??= s_windowOffers?.Clock;
        bot ??= s_windowBot?.Profile ?? BotProfile.Expert;
        GameManager? gm = GameManager.I();
        EnemyCtrl? spawner = EngineObject.FindObjectOfType<EnemyCtrl>();
        int wave = 0;
        if (spawner != null)
        {
            DWaveInfo.data? row = DataManager.I().mDWaveInfo[Math.Min(spawner.nowWaveIndex, DataManager.I().mDWaveInfo.mData.Count - 1)];
            wave = row?.level ?? 0;
        }
        return new Result(scene, frames, wave, gm?.score ?? 0, gm?.kills ?? 0, gm?.arrowsLoosed ?? 0, gm?.arrowHits ?? 0,
            gm?.getGold ?? 0, gm?.Hp ?? 0, simMsMean, simMsP99, allocations.PerFrame,
            ads?.adsShown ?? 0, ads?.rewardsPaid ?? 0, Rewardpoints.DataCW.Instance.todayCW, skillUses: gm?.skillUses ?? 0,
            bot: bot.Name, battleSeconds: clock?.Total ?? 0, waveSeconds: clock, allocFrames: allocations.Allocating);
    }

    /// <summary>
    /// Waits for the answers the house ad SDK and the reward-point service are sending from worker threads, so each
    /// lands at the start of the next frame and a seed plays the same however fast the machine is (headless runs).
    /// </summary>
    public static void AwaitServiceAnswers()
    {
        Platform.Desktop.DesktopQuor2d.getInstance().Drain();
        Rewardpoints.DataCW.Instance.Drain(TimeSpan.FromSeconds(10));
    }

    /// <summary>Sorts the first <paramref name="count"/> times and answers their mean and 99th percentile.</summary>
    public static (double mean, double p99) MeanAndP99(double[] times, int count)
    {
        Array.Sort(times, 0, count);
        double mean = 0;
        for (int i = 0; i < count; i++)
        {
            mean += times[i];
        }
        mean = count > 0 ? mean / count : 0;
        return (mean, Percentile(times, count, 0.99));
    }

    /// <summary>The <paramref name="q"/> quantile of the first <paramref name="count"/> values, which are sorted.</summary>
    public static double Percentile(double[] sorted, int count, double q) =>
        count > 0 ? sorted[Math.Clamp((int)(count * q), 0, count - 1)] : 0;

    /// <summary>
    /// For a window run: presses what the battle offers each frame, as the headless run does; the answer
    /// is true once the battle is over.
    /// </summary>
    public static Func<bool> NewOfferTaker()
    {
        s_windowOffers = new OfferTaker(s_windowBot);
        return s_windowOffers.Step;
    }

    // The window run's offer taker, whose clock the window's report reads.
    private static OfferTaker? s_windowOffers;

    // The headless battle's host at the fixed step; the services' answers are awaited outside the frame's timing.
    private sealed class SteppedHost(GameHost host) : ISessionHost
    {
        public double LastRenderMs => 0;
        public int LastDrawCalls => 0;
        public bool Closed => false;
        public void Step() => host.Step(FrameDelta);
        public void Dispose() { }
    }
}
