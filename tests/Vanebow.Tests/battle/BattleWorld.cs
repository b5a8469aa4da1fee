using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Battle;

/// <summary>
/// A battle scene on the headless host, stepped at a fixed delta, with memory preferences, silent sound
/// and the shipped tables. The wave spawner can be switched off so a test places its own monsters.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="input">The frame's input source instead of <see cref="Input"/> (a bot, say).</param>
    public BattleWorld(string scene = GameScenes.Battle, bool spawner = true, int seed = 7, Action? beforeBattle = null, IInputSource? input = null)
    {
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        Preferences.UseMemory();
        // A window test before this one may have left its own size behind; layouts here are the portrait window's.
        Screen.SetSize(540, 960, 96f);
        Resources.DataRoot = TableTestWorld.ShippedDataRoot;
        Application.systemLanguage = SystemLanguage.English;
        PlatformServices.GamesService = new LocalGamesService();
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        Input = new ScriptedInput();
        Host = new GameHost(input ?? Input, headless: true);
        EngineSystems.RegisterDefaults();
        GameScenes.RegisterAll();
        Rng.InitState(seed);
        SceneManager.LoadSceneImmediate(GameScenes.Home);
        Host.Step(Dt);
        beforeBattle?.Invoke();
        SceneManager.LoadSceneImmediate(scene);
        if (!spawner)
        {
            EnemyCtrl? s = EngineObject.FindObjectOfType<EnemyCtrl>();
            if (s != null)
            {
                s.enabled = false;
            }
        }
        Host.Step(Dt);
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public List<string> Lines { get; } = new();

    public GameManager Gm => GameManager.I()!;
    public UIPlayUI Ui => UIPlayUI.I()!;
    public DataManager Data => DataManager.I();

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(dt);
        }
    }

    /// <summary>Steps until the given seconds of frame time have passed.</summary>
    public void StepSeconds(float seconds, float dt = Dt)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(n, dt);
    }

    /// <summary>A monster of the id taken from the pool and started on a straight path from -> to.</summary>
    public Enemy Spawn(int id, Vector3 from, Vector3 to, float speed = 0f, float dashSpeed = 0f)
    {
        var pathObject = new GameObject("TestPath" + id);
        BezierPath path = pathObject.AddComponent<BezierPath>();
        path.points.Add(new BezierPath.PathPoint(from, Vector3.Zero));
        path.points.Add(new BezierPath.PathPoint(to, Vector3.Zero));
        path.Measure();
        List<Enemy> templates = BattleTemplates.Monsters();
        GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), templates[id - 1].gameObject, -1f);
        Enemy e = g.GetComponent<Enemy>()!;
        var row = new DWaveInfo.data
        {
            playTime = 10f, level = 1, pathGroupName = PathGroups.A, monsterCount = new[] { 1 },
            monsterSpeed = speed, monsterDashSpeed = dashSpeed, monsterProjectileAttackSpeed = 2f,
        };
        e.birth(id, row, path);
        return e;
    }

    /// <summary>A player arrow loosed from the bowman's arrow start along dir (speed from the table unless given).</summary>
    public Arrow Fire(Vector3 dir, int damage = 5, float speed = -1f, float range = 0f)
    {
        GameObject look = ResourceCon.I().ArrowTemplate(1, 1)!;
        GameObject g = EngineObject.Instantiate(look);
        g.SetActive(true);
        Arrow a = g.AddComponent<Arrow>();
        a.Fire(Vector3.Normalize(dir), damage);
        if (speed > 0f)
        {
            a.speed = speed;
        }
        a.Range = range;
        return a;
    }

    /// <summary>The point straight ahead (+Z) of the arrow start, on the ground, at the given distance.</summary>
    public Vector3 Ahead(float distance, float sideways = 0f)
    {
        Vector3 a = Gm.ArrowStart;
        return new Vector3(a.X + sideways, 0f, a.Z + distance);
    }

    /// <summary>Replaces the costume row of the selected costume (1) with the given chances.</summary>
    public void SetCostumeChances(float critical, float avoid)
    {
        Data.mDCostumeInfo.mData[1] = new DCostumeInfo.data { ID = 1, name = "STR_Costume_1_Name", addCriticalProbability = critical, addAvoidProbability = avoid };
    }

    private void OnLog(LogLevel level, string text) => Lines.Add(text);

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        SoundManager.ClipProvider = static () => SoundBank.LoadAll();
    }
}
