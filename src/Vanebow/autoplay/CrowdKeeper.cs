using System.Text.Json;
using Vanebow.Battle;
using Vanebow.Engine.Hosting;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Autoplay;

/// <summary>
/// A heavy battle on demand, for measuring frame times: once the battle runs it jumps the spawner to the last
/// wave level of the table and keeps at least <see cref="Target"/> monsters alive, releasing extra ones of the
/// current wave row's kinds along that row's paths, as the spawner does. The bowman keeps his hit points so the
/// crowd can stand at his feet without ending the run. With a target of 0 it only counts the living monsters
/// each frame, which the window autoplay reports either way.
/// </summary>
public sealed class CrowdKeeper : IBattleCrowd
{
    // Releases per frame at most: a crowd fills up over a second or so, with every birth effect seen.
    private const int ReleasesPerFrame = 2;

    private EnemyCtrl? spawner;
    private bool jumped;
    private int keepHp = -1;
    private long monsterFrames;
    private int sampledFrames;

    public CrowdKeeper(int target)
    {
        Target = Math.Max(0, target);
    }

    /// <summary>Living monsters to keep on the field (0: count only).</summary>
    public int Target { get; private set; }

    /// <summary>Most monsters alive in one frame so far.</summary>
    public int MonstersMax { get; private set; }

    /// <summary>Mean of the monsters alive per battle frame.</summary>
    public double MonstersMean => sampledFrames > 0 ? (double)monsterFrames / sampledFrames : 0;

    /// <summary>Extra monsters released so far.</summary>
    public int Released { get; private set; }

    public FramePhase Phase => FramePhase.Early;

    /// <summary>Registers the keeper for the coming run (before the engine's default systems, like the bot).</summary>
    public static CrowdKeeper Install(int target)
    {
        CrowdKeeper? existing = GameHost.GetSystem<CrowdKeeper>();
        if (existing != null)
        {
            existing.Target = Math.Max(0, target);
            return existing;
        }
        var keeper = new CrowdKeeper(target);
        GameHost.AddSystem(keeper);
        return keeper;
    }

    /// <summary>The monster figures at the end of a report line (nothing when no keeper runs).</summary>
    public static void WriteCensus(Utf8JsonWriter w)
    {
        CrowdKeeper? k = GameHost.GetSystem<CrowdKeeper>();
        if (k == null)
        {
            return;
        }
        w.WriteNumber("crowd", k.Target);
        w.WriteNumber("monstersMax", k.MonstersMax);
        ReportJson.Fraction(w, "monstersMean", k.MonstersMean, "0.#");
    }

    public void Run()
    {
        if (SceneManager.GetActiveScene().name != GameScenes.Battle)
        {
            return;
        }
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY)
        {
            return;
        }
        int alive = CountAlive();
        monsterFrames += alive;
        sampledFrames++;
        if (alive > MonstersMax)
        {
            MonstersMax = alive;
        }
        if (Target <= 0)
        {
            return;
        }
        if (spawner == null || !EngineObject.Alive(spawner))
        {
            spawner = EngineObject.FindObjectOfType<EnemyCtrl>();
            if (spawner == null)
            {
                return;
            }
            // A new battle: it gets its own jump and its own hit points.
            jumped = false;
            keepHp = -1;
        }
        if (keepHp < 0)
        {
            keepHp = gm.Hp;
        }
        else if (gm.Hp < keepHp)
        {
            gm.Hp = keepHp;
        }
        if (!jumped)
        {
            jumped = true;
            JumpToLastLevel(spawner);
        }
        for (int i = 0; i < ReleasesPerFrame && alive < Target; i++)
        {
            if (!Release(spawner))
            {
                break;
            }
            alive++;
        }
    }

    private static int CountAlive()
    {
        int n = 0;
        List<Enemy> shown = Enemy.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].IsAlive_)
            {
                n++;
            }
        }
        return n;
    }

    private static void JumpToLastLevel(EnemyCtrl spawner)
    {
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        if (rows.Count == 0)
        {
            return;
        }
        int last = rows[^1].level;
        int first = rows.Count - 1;
        while (first > 0 && rows[first - 1].level == last)
        {
            first--;
        }
        spawner.nowWaveIndex = first;
        spawner.WaveLevelSet();
    }

    /// <summary>One more monster of the current row's kinds on one of its paths; false when the row has none.</summary>
    private bool Release(EnemyCtrl spawner)
    {
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        if (rows.Count == 0)
        {
            return false;
        }
        DWaveInfo.data row = rows[Math.Clamp(spawner.nowWaveIndex, 0, rows.Count - 1)];
        int id = PickKind(row);
        if (id < 1 || id > spawner.enemyList.Count || spawner.enemyList[id - 1] == null || DataManager.I().mDMonsterInfo[id] == null)
        {
            return false;
        }
        BezierPath? path = PickPath(spawner.PathGroup, row.pathGroupName);
        if (path == null)
        {
            return false;
        }
        Enemy template = spawner.enemyList[id - 1];
        GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), template.gameObject, -1f);
        g.SetActive(true);
        Enemy? e = g.GetComponent<Enemy>();
        if (e == null)
        {
            return false;
        }
        e.birth(id, row, path);
        Released++;
        return true;
    }

    /// <summary>A monster id drawn with the row's counts as weights; 0 when the row lists none.</summary>
    private static int PickKind(DWaveInfo.data row)
    {
        int total = 0;
        for (int k = 0; k < row.monsterCount.Length; k++)
        {
            total += Math.Max(0, row.monsterCount[k]);
        }
        if (total <= 0)
        {
            return 0;
        }
        int roll = Rng.Range(0, total);
        for (int k = 0; k < row.monsterCount.Length; k++)
        {
            roll -= Math.Max(0, row.monsterCount[k]);
            if (roll < 0)
            {
                return k + 1;
            }
        }
        return 0;
    }

    private static BezierPath? PickPath(Transform? groups, string? groupName)
    {
        if (groups == null || string.IsNullOrEmpty(groupName))
        {
            return null;
        }
        for (int i = 0; i < groups.childCount; i++)
        {
            Transform group = groups.GetChild(i);
            if (string.Equals(group.gameObject.name, groupName, StringComparison.Ordinal))
            {
                return group.childCount == 0 ? null : group.GetChild(Rng.Range(0, group.childCount)).gameObject.GetComponent<BezierPath>();
            }
        }
        return null;
    }

    public void Reset()
    {
        spawner = null;
        jumped = false;
        keepHp = -1;
        monsterFrames = 0;
        sampledFrames = 0;
        MonstersMax = 0;
        Released = 0;
    }
}
