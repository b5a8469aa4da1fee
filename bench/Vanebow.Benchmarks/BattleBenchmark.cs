using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vanebow.Audio;
using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Benchmarks;

/// <summary>
/// One headless frame of a heavy battle that stays alive: "main_game_1" at the last wave level with 80 monsters
/// kept on the field (the bowman keeps his hit points), played by the aiming bot, so every frame has walking,
/// attacks, projectiles, hits, deaths and their effects; and the arc-length sampling of a monster path.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmark
{
    public const int Crowd = 80;

    private GameHost _host = null!;
    private BezierPath _path = null!;
    private float _total;

    [GlobalSetup]
    public void Setup()
    {
        _host = BattleBench.StartCrowdBattle(Crowd, seed: 1);
        // Fill the field and let the first seconds (the ad SDKs' first answers, the first deaths) pass.
        for (int i = 0; i < 900; i++) _host.Step(BattleBench.Dt);
        BattleBench.CheckCrowd(Crowd);
        List<BezierPath> paths = EngineObject.FindObjectsOfType<BezierPath>();
        _path = paths[0];
        _total = _path.TotalDistance;
    }

    [Benchmark]
    public void HeavyBattleFrame() => _host.Step(BattleBench.Dt);

    /// <summary>
    /// One call takes 100 samples, at 0% to 99% of the length, and the reported time is divided by
    /// 100. Returning the sum keeps the loop from being optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public Vector3 PathSampleByDistance()
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 100; i++) sum += _path.GetPositionByDistance(_total * i / 100f);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => BattleBench.Stop();
}

/// <summary>
/// One headless frame in which 200 monsters die at once (gold, pop-ups, death effects, blasts and death
/// projectiles of the kinds that have them), in a battle whose pool was filled for a crowd of that size.
/// Each measured frame gets its 200 fresh monsters before it, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class DeathBurstBenchmark
{
    public const int Deaths = 200;

    private GameHost _host = null!;
    private readonly List<Enemy> _doomed = new(Deaths);

    [GlobalSetup]
    public void Setup()
    {
        _host = BattleBench.StartCrowdBattle(BattleReserve.MaxMonsters, seed: 2);
        for (int i = 0; i < 600; i++) _host.Step(BattleBench.Dt);
    }

    [IterationSetup]
    public void Birth()
    {
        _doomed.Clear();
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        List<BezierPath> paths = EngineObject.FindObjectsOfType<BezierPath>();
        var rows = Vanebow.Tables.DataManager.I().mDWaveInfo.mData;
        var row = rows[^1];
        for (int i = 0; i < Deaths; i++)
        {
            int id = 1 + i % spawner.enemyList.Count;
            GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), spawner.enemyList[id - 1].gameObject, -1f);
            Enemy e = g.GetComponent<Enemy>()!;
            BezierPath path = paths[i % paths.Count];
            e.birth(id, row, path);
            // Spread along the whole way, as a long fight leaves them, not piled up at the start.
            e.t = path.TotalDistance * ((i * 37) % Deaths) / Deaths;
            _doomed.Add(e);
        }
        // Born and walking, their birth effects under way.
        for (int i = 0; i < 3; i++) _host.Step(BattleBench.Dt);
    }

    [Benchmark]
    public void DeathBurstFrame()
    {
        for (int i = 0; i < _doomed.Count; i++)
        {
            if (_doomed[i].IsAlive_) _doomed[i].Damage(100_000);
        }
        _host.Step(BattleBench.Dt);
    }

    [IterationCleanup]
    public void LetThemGo()
    {
        // The death clips end and every effect goes back to the pool before the next burst.
        for (int i = 0; i < 300; i++) _host.Step(BattleBench.Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => BattleBench.Stop();
}

/// <summary>The set-up the battle benchmarks share: the autoplay's start on a throw-away profile.</summary>
internal static class BattleBench
{
    public const float Dt = AutoPlayer.FrameDelta;

    public static GameHost StartCrowdBattle(int crowd, int seed)
    {
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        Preferences.UseMemory();
        Debug.ConsoleEnabled = false;
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        CrowdKeeper.Install(crowd);
        var host = new GameHost(new AimBot(), headless: true);
        EngineSystems.RegisterDefaults();
        GameScenes.RegisterAll();
        Rng.InitState(seed);
        SceneManager.LoadSceneImmediate(GameScenes.Home);
        host.Step(Dt);
        SceneManager.LoadSceneImmediate(GameScenes.Battle);
        return host;
    }

    /// <summary>Fails the set-up when the battle did not reach its crowd or has ended.</summary>
    public static void CheckCrowd(int crowd)
    {
        GameManager gm = GameManager.I()!;
        int alive = 0;
        foreach (Enemy e in Enemy.Shown) alive += e.IsAlive_ ? 1 : 0;
        if (gm.mSTATE != GameManager.STATE._PLAY || alive < crowd)
        {
            throw new InvalidOperationException($"the heavy battle did not hold: {alive} monsters, state {gm.mSTATE}");
        }
    }

    public static void Stop()
    {
        CrowdKeeper.Install(0);
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
    }
}
