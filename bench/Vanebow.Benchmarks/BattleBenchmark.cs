using BenchmarkDotNet.Attributes;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Benchmarks;

/// <summary>
/// One headless frame of a heavy battle: 80 monsters walking their paths under the slow skill (a looping
/// marker effect on each), 30 monster projectiles in flight, the HUD, pool and physics; and the arc-length
/// sampling of a monster path.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmark
{
    private GameHost _host = null!;
    private BezierPath _path = null!;
    private float _total;

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        Preferences.UseMemory();
        Debug.ConsoleEnabled = false;
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        _host = new GameHost(new ScriptedInput(), headless: true);
        EngineSystems.RegisterDefaults();
        GameScenes.RegisterAll();
        Rng.InitState(1);
        SceneManager.LoadSceneImmediate(GameScenes.Home);
        _host.Step(1f / 60f);
        SceneManager.LoadSceneImmediate(GameScenes.Battle);
        EngineObject.FindObjectOfType<EnemyCtrl>()!.enabled = false;
        _host.Step(1f / 60f);

        List<BezierPath> paths = EngineObject.FindObjectsOfType<BezierPath>();
        List<Enemy> templates = BattleTemplates.Monsters();
        DWaveInfo.data source = DataManager.I().mDWaveInfo[10]!;
        // Standing still on their paths (speed 0) the monsters still sample them every frame.
        var row = new DWaveInfo.data
        {
            playTime = source.playTime, level = source.level, pathGroupName = source.pathGroupName,
            monsterCount = source.monsterCount, monsterProjectileAttackSpeed = source.monsterProjectileAttackSpeed,
        };
        for (int i = 0; i < 80; i++)
        {
            int id = 1 + i % templates.Count;
            GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), templates[id - 1].gameObject, -1f);
            Enemy e = g.GetComponent<Enemy>()!;
            e.birth(id, row, paths[i % paths.Count]);
            e.t = 8f + (i * 7) % 20;
        }
        Enemy archer = EngineObject.FindObjectsOfType<Enemy>().Find(static e => e.mArrow != null)!;
        for (int i = 0; i < 30; i++)
        {
            GameObject g = ObjectPool.I().PoolOn(archer.mArrow!.gameObject.name, archer.mArrow.gameObject, -1f);
            Arrow a = g.GetComponent<Arrow>()!;
            var from = new Vector3(-9f + 0.6f * i, 0.5f, 30f + i % 5);
            a.EnemyFire(new Vector3(0f, 0f, -1f), from, 1, archer);
            a.speed = 0.001f;
        }
        GameManager gm = GameManager.I()!;
        gm.b_Slow = true;
        gm.slowCount = float.MaxValue;
        for (int i = 0; i < 120; i++) _host.Step(1f / 60f);

        int flying = 0;
        foreach (Arrow a in EngineObject.FindObjectsOfType<Arrow>()) flying += a.IsFlying ? 1 : 0;
        if (Enemy.Shown.Count < 80 || flying < 30)
        {
            throw new InvalidOperationException($"the heavy battle did not hold: {Enemy.Shown.Count} monsters, {flying} shots");
        }
        _path = paths[0];
        _total = _path.TotalDistance;
    }

    [Benchmark]
    public void HeavyBattleFrame() => _host.Step(1f / 60f);

    [Benchmark(OperationsPerInvoke = 100)]
    public Vector3 PathSampleByDistance()
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 100; i++) sum += _path.GetPositionByDistance(_total * i / 100f);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
    }
}
