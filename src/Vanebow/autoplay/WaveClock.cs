using System.Text.Json;
using Vanebow.Battle;
using Vanebow.Tables;

namespace Vanebow.Autoplay;

/// <summary>
/// Seconds of running battle (the battle state <c>_PLAY</c>, game time) spent in each wave level, for the
/// autoplay's report: a pause, the game-over window and the result window do not count. Sampled once after
/// every frame. It also notes the wave level the bowman first fell in (before any revive). Two clocks are
/// equal when they hold the same figures, so reports compare by value.
/// </summary>
public sealed class WaveClock : IEquatable<WaveClock>
{
    private readonly List<float> seconds = new(32);
    private EnemyCtrl? spawner;

    /// <summary>The wave level the bowman first lost his last hit point in; 0 while he never has.</summary>
    public int FirstFall { get; set; }

    /// <summary>The highest wave level that got any time (0 when none).</summary>
    public int Levels => seconds.Count;

    /// <summary>Seconds spent in wave level <paramref name="level"/> (1-based); 0 outside the levels seen.</summary>
    public float this[int level] => level >= 1 && level <= seconds.Count ? seconds[level - 1] : 0f;

    /// <summary>The running battle's length in seconds.</summary>
    public float Total
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < seconds.Count; i++)
            {
                t += seconds[i];
            }
            return t;
        }
    }

    /// <summary>Adds <paramref name="dt"/> seconds to wave level <paramref name="level"/>.</summary>
    public void Add(int level, float dt)
    {
        if (level < 1 || dt <= 0f)
        {
            return;
        }
        while (seconds.Count < level)
        {
            seconds.Add(0f);
        }
        seconds[level - 1] += dt;
    }

    /// <summary>Counts the frame just stepped when the battle ran in it, to the wave level showing now.</summary>
    public void Sample()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE is not (GameManager.STATE._PLAY or GameManager.STATE._RESULT))
        {
            return;
        }
        if (spawner == null)
        {
            spawner = EngineObject.FindObjectOfType<EnemyCtrl>();
        }
        if (gm.mSTATE == GameManager.STATE._RESULT)
        {
            if (FirstFall == 0 && gm.Hp <= 0)
            {
                FirstFall = Level(spawner);
            }
            return;
        }
        Add(Level(spawner), Time.deltaTime);
    }

    /// <summary>The wave level of the spawner's current row (1 when there is no spawner or no table).</summary>
    public static int Level(EnemyCtrl? spawner)
    {
        DataManager dm = DataManager.I();
        int rows = dm.mDWaveInfo.mData.Count;
        if (spawner == null || rows == 0)
        {
            return 1;
        }
        return dm.mDWaveInfo[Math.Clamp(spawner.nowWaveIndex, 0, rows - 1)]?.level ?? 1;
    }

    /// <summary>The seconds as a JSON array, one decimal each.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        for (int i = 0; i < seconds.Count; i++)
        {
            ReportJson.FractionValue(w, seconds[i], "0.0");
        }
        w.WriteEndArray();
    }

    public bool Equals(WaveClock? other)
    {
        if (other is null || other.seconds.Count != seconds.Count || other.FirstFall != FirstFall)
        {
            return false;
        }
        for (int i = 0; i < seconds.Count; i++)
        {
            if (seconds[i] != other.seconds[i]) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as WaveClock);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(FirstFall);
        for (int i = 0; i < seconds.Count; i++)
        {
            h.Add(seconds[i]);
        }
        return h.ToHashCode();
    }
}
