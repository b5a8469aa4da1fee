using System.Globalization;
using Vanebow.Audio;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// The wave spawner: walks the wave table row by row, releasing the row's monsters one at a time in random
/// order at an even pace onto random paths of the row's path group. After the last row it repeats the rows
/// of the last wave level for ever.
/// </summary>
public class EnemyCtrl : Behaviour
{
    /// <summary>
    /// Templates by monster id, shifted by one: id 1 is at index 0.
    /// </summary>
    public List<Enemy> enemyList = new();
    public List<BezierPath> pathList = new();
    public float birthTimeCount;
    /// <summary>
    /// Seconds between releases; WaveLevelSet replaces this starting value.
    /// </summary>
    public float birthTime = 5f;
    public int nowWaveIndex;
    /// <summary>
    /// Parent whose children are the path groups, matched by object name in PickPath.
    /// </summary>
    public Transform? PathGroup;
    public List<int> waitMensterType = new();
    public GameObject? g_Monster;
    /// <summary>
    /// Level last entered. It decides whether a row counts as a new level, and which rows repeat
    /// once the table runs out.
    /// </summary>
    public int preLv = 1;

    /// <summary>Most monsters shown at once before the spawner waits; far above any wave the shipped tables make.</summary>
    public const int MaxMonstersOnField = 2000;

    /// <summary>Monsters released so far (the autoplay report and tests read it).</summary>
    public int released;

    protected override void Start()
    {
        UserData? user = UserData.I();
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        if (user != null && user.b_skipWave)
        {
            // Cleared before the lookup, so one request skips at most once even if no row is
            // found.
            user.b_skipWave = false;
            DWaveInfo.data? r = DataManager.I().mDWaveInfo[user.maxWave];
            if (r != null)
            {
                GameManager? gm = GameManager.I();
                if (gm != null)
                {
                    gm.combo = r.jumpPlayCombo;
                    gm.score = r.jumpPlayScorePoint;
                }
                for (int i = 0; i < rows.Count; i++)
                {
                    // Takes the first row at or above the target level. Setting preLv to that
                    // row's level keeps WaveLevelSet from announcing it as new. If no row
                    // qualifies, the start index stays as it was.
                    if (rows[i].level >= r.jumpPlayLevel)
                    {
                        nowWaveIndex = i;
                        preLv = rows[i].level;
                        break;
                    }
                }
            }
        }
        WaveLevelSet();
    }

    public void WaveLevelSet()
    {
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        int n = rows.Count;
        if (n == 0)
        {
            Debug.LogError("the wave table is empty; no monsters will come");
            waitMensterType = new List<int>();
            birthTime = float.PositiveInfinity;
            return;
        }
        if (nowWaveIndex >= n)
        {
            nowWaveIndex = n - 1;
            for (int i = n - 1; i >= 0 && rows[i].level == preLv; i--)
            {
                nowWaveIndex = i;
            }
        }
        UserData? user = UserData.I();
        if (user != null && user.maxWave < nowWaveIndex)
        {
            user.maxWave = nowWaveIndex;
        }
        DWaveInfo.data r = rows[nowWaveIndex];
        // Rows made in code skip the loader's caps: add up without overflow and never allocate past the cap.
        long sum = 0;
        for (int k = 0; k < r.monsterCount.Length; k++)
        {
            sum += Math.Max(0, r.monsterCount[k]);
        }
        int total = (int)Math.Min(sum, TableSchema.MaxMonstersPerRow);
        if (sum > total)
        {
            Debug.LogWarning("wave row " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " lists " + sum.ToString(CultureInfo.InvariantCulture)
                + " monsters; only the first " + total.ToString(CultureInfo.InvariantCulture) + " come");
        }
        birthTimeCount = 0f;
        if (total <= 0)
        {
            Debug.LogWarning("wave row " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " lists no monsters; no more monsters will come");
        }
        birthTime = r.playTime / total;
        if (total > 0 && !(birthTime > 0f && float.IsFinite(birthTime)))
        {
            // A zero, negative or unreadable play time would release the whole row, and the next, in one frame.
            birthTime = TableSchema.MinPlayTime / total;
            Debug.LogWarning("wave row " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " has play time "
                + r.playTime.ToString(CultureInfo.InvariantCulture) + "; its monsters come " + TableSchema.MinPlayTime.ToString(CultureInfo.InvariantCulture) + " s apart in all");
        }
        // The list is reused row after row; the battle's reserve gives it room for the largest row.
        waitMensterType.Clear();
        waitMensterType.EnsureCapacity(total);
        for (int k = 0; k < r.monsterCount.Length && waitMensterType.Count < total; k++)
        {
            for (int c = 0; c < r.monsterCount[k] && waitMensterType.Count < total; c++)
            {
                waitMensterType.Add(k + 1);
            }
        }
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.t_Wave != null)
        {
            ui.t_Wave.text = WaveTexts.Title(r.level);
        }
        if (preLv >= r.level)
        {
            return;
        }
        BattleFx.Sound(SoundManager.Sound._game_nextWave);
        preLv = r.level;
        if (ui != null && ui.g_NewWave != null)
        {
            ui.g_NewWave.SetActive(true);
        }
        CancelInvoke(NewWaveOff);
        Invoke(NewWaveOff, 2f);
        BattleFx.TrackNewUserFunnelEvent(WaveTexts.FunnelEvent(preLv));
    }

    public void NewWaveOff()
    {
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.g_NewWave != null)
        {
            ui.g_NewWave.SetActive(false);
        }
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY)
        {
            return;
        }
        if (Enemy.Shown.Count >= MaxMonstersOnField)
        {
            // Whatever the tables say, the field never holds more than this (a bowman no monster can hurt would
            // otherwise collect them for ever); the row goes on once some have died.
            birthTimeCount = MathF.Min(birthTimeCount + Time.deltaTime, birthTime);
            return;
        }
        birthTimeCount += Time.deltaTime;
        // A long frame may owe several releases; each one is taken in turn so none is lost, but never more
        // than the row holds: the next row starts counting on the next frame.
        int owed = waitMensterType.Count;
        while (owed > 0 && birthTimeCount >= birthTime && waitMensterType.Count > 0 && Enemy.Shown.Count < MaxMonstersOnField)
        {
            owed--;
            birthTimeCount -= birthTime;
            ReleaseOne();
        }
    }

    private void ReleaseOne()
    {
        int index = Rng.Range(0, waitMensterType.Count);
        int id = waitMensterType[index];
        // Removed before spawning, so a monster that Spawn skips still uses up its turn and the
        // row can finish.
        waitMensterType.RemoveAt(index);
        List<DWaveInfo.data> rows = DataManager.I().mDWaveInfo.mData;
        DWaveInfo.data r = rows[nowWaveIndex];
        Spawn(id, r);
        if (waitMensterType.Count == 0)
        {
            nowWaveIndex++;
            WaveLevelSet();
        }
    }

    /// <summary>Takes a monster of the id from the pool and starts it on a random path of the row's group.</summary>
    private void Spawn(int id, DWaveInfo.data r)
    {
        // All checks run before the pool is touched, so a rejected monster leaves no object taken
        // out.
        if (id < 1 || id > enemyList.Count || enemyList[id - 1] == null)
        {
            Debug.LogError("wave " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " names monster " + id.ToString(CultureInfo.InvariantCulture) + " that has no template; skipped");
            return;
        }
        if (DataManager.I().mDMonsterInfo[id] == null)
        {
            Debug.LogError("wave " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " names monster " + id.ToString(CultureInfo.InvariantCulture) + " that is not in the monster table; skipped");
            return;
        }
        BezierPath? path = PickPath(r.pathGroupName);
        if (path == null)
        {
            Debug.LogError("wave " + nowWaveIndex.ToString(CultureInfo.InvariantCulture) + " names path group '" + r.pathGroupName + "' that has no paths; skipped");
            return;
        }
        Enemy template = enemyList[id - 1];
        GameObject g = ObjectPool.I().PoolOn(KeyOf(id), template.gameObject, -1f);
        g.SetActive(true);
        Enemy? e = g.GetComponent<Enemy>();
        if (e == null)
        {
            return;
        }
        e.birth(id, r, path);
        released++;
    }

    /// <summary>
    /// Finds the first child of PathGroup with exactly this name, case included, and picks one of
    /// its children at random. Returns null when the name is empty, the group is missing or
    /// childless, or the picked child has no BezierPath; Spawn then logs and skips.
    /// </summary>
    private BezierPath? PickPath(string? groupName)
    {
        if (PathGroup == null || string.IsNullOrEmpty(groupName))
        {
            return null;
        }
        Transform? group = null;
        for (int i = 0; i < PathGroup.childCount; i++)
        {
            Transform c = PathGroup.GetChild(i);
            if (string.Equals(c.gameObject.name, groupName, StringComparison.Ordinal))
            {
                group = c;
                break;
            }
        }
        if (group == null || group.childCount == 0)
        {
            return null;
        }
        Transform pick = group.GetChild(Rng.Range(0, group.childCount));
        return pick.gameObject.GetComponent<BezierPath>();
    }

    /// <summary>
    /// Static, so the keys are shared by all spawners and outlast any one of them; an id's key
    /// never changes.
    /// </summary>
    private static readonly Dictionary<int, string> s_keys = new();

    /// <summary>"Enemy_" and the id, cached so spawning does not build strings.</summary>
    public static string KeyOf(int id)
    {
        if (!s_keys.TryGetValue(id, out string? key))
        {
            key = Enemy.KeyPrefix + id.ToString(CultureInfo.InvariantCulture);
            s_keys[id] = key;
        }
        return key;
    }
}
