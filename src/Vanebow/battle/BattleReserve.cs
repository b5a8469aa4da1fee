using Vanebow.Engine.Hosting;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// Fills the object pool when a battle starts, so the battle itself makes nothing: the monsters the wave
/// table can have on the field at once, their projectiles and effects, the shared effects, the skills'
/// effects and the HUD pop-ups, each key up to a count the waves and deaths can ask for, bounded.
/// Whatever a battle still asks for beyond the reserve is made as before (and logged once per key).
/// </summary>
public static class BattleReserve
{
    /// <summary>Most monsters reserved for, whatever the table says.</summary>
    public const int MaxMonsters = 80;

    // Effects a single death or skill use shows once (the bowman's own, the muzzle flash): a few overlap.
    private const int FewAtOnce = 4;

    // Death projectiles fly 5 seconds; more than this many at once are made when needed.
    private const int MaxDeathProjectiles = 160;

    /// <summary>Fills the scene's pool for the battle the spawner runs; answers the objects made.</summary>
    public static int Fill(ObjectPool pool, EnemyCtrl? spawner, GameManager gm)
    {
        s_shared.Clear();
        pool.BeginReserve();
        try
        {
            return FillKeys(pool, spawner, gm);
        }
        finally
        {
            pool.EndReserve();
        }
    }

    private static int FillKeys(ObjectPool pool, EnemyCtrl? spawner, GameManager gm)
    {
        DataManager dm = DataManager.I();
        List<DWaveInfo.data> rows = dm.mDWaveInfo.mData;
        int crowd = GameHost.GetSystem<IBattleCrowd>()?.Target ?? 0;
        int made = 0;
        int kinds = spawner != null ? spawner.enemyList.Count : 0;
        int[] perKind = KindCounts(rows, kinds, crowd);
        int total = 0;
        for (int k = 0; k < perKind.Length; k++)
        {
            total += perKind[k];
        }
        // Everything that can happen to every monster on the field at once: blast hits, marks, pop-ups.
        int field = Math.Clamp(Math.Max(total, crowd + 2 * FewAtOnce), FewAtOnce, MaxMonsters + 2 * FewAtOnce);

        UserData? user = UserData.I();
        int projectiles = user != null ? (int)(dm.mDWeaponProjectileInfo[user.weaponPrLv]?.dieAttackProjectileCount ?? 0f) : 0;

        if (spawner != null && spawner is not TutoCtrl)
        {
            for (int k = 0; k < kinds; k++)
            {
                Enemy? template = spawner.enemyList[k];
                int n = perKind[k];
                if (template == null || n <= 0)
                {
                    continue;
                }
                made += pool.Reserve(EnemyCtrl.KeyOf(k + 1), template.gameObject, n);
                made += MonsterEffects(pool, template, n, field, projectiles);
            }
        }

        ResourceCon res = ResourceCon.I();
        made += Effect(pool, res.g_EnemyeffExclamation, field);
        made += Effect(pool, res.g_EnemyeffQuestion, BlastHits(field));
        made += Effect(pool, res.g_coin_drop02, field);
        made += Effect(pool, res.g_critical_hit01, FewAtOnce);
        made += Reserve(pool, "g_Arrow_normal_fire01", res.g_Arrow_normal_fire01, FewAtOnce);

        made += Reserve(pool, "g_Char_slow", gm.g_Char_slow, 2);
        made += Reserve(pool, "g_Char_hawkeye", gm.g_Char_hawkeye, 2);
        made += Reserve(pool, "g_Char_reapersign", gm.g_Char_reapersign, 2);
        made += Reserve(pool, "g_Char_polymorph", gm.g_Char_polymorph, 2);
        made += Reserve(pool, "g_Char_ignation", gm.g_Char_ignation, 2);
        made += Reserve(pool, "g_Hit_enemy_reapersign", gm.g_Hit_enemy_reapersign, field);
        made += Reserve(pool, "g_Hit_enemy_polymorph", gm.g_Hit_enemy_polymorph, field);
        made += Reserve(pool, "g_Hit_enemy_Ignation", gm.g_Hit_enemy_Ignation, field);

        Screens.UIPlayUI? ui = Screens.UIPlayUI.I();
        if (ui != null)
        {
            made += Popups(pool, "GetGold", ui.g_GetGold, field);
            made += Popups(pool, "CriticalHit", ui.g_CriticalHit, field / 2);
            made += Popups(pool, "Miss", ui.g_Miss, FewAtOnce);
        }

        int held = pool.HeldTotal;
        pool.ReserveRoutines(held);
        Engine.Physics.Physics.Reserve(Engine.Physics.Physics.ColliderCountInPlay + held);
        PrepareTexts(dm);
        WaveTexts.Prepare(rows);
        if (spawner != null)
        {
            int largest = 0;
            for (int r = 0; r < rows.Count; r++)
            {
                int n = 0;
                for (int k = 0; k < rows[r].monsterCount.Length; k++)
                {
                    n += Math.Max(0, rows[r].monsterCount[k]);
                }
                largest = Math.Max(largest, n);
            }
            spawner.waitMensterType.EnsureCapacity(largest);
        }
        Audio.SoundManager.I().ReserveVoices();
        Enemy.PrepareBlastLists(BlastDepth);
        // The window's renderer builds what it batches and simplifies for all of it before the first frame.
        Engine.Rendering.RenderPreload.Request();
        // The HUD and every pop-up shown at once (a label and a picture or two each).
        Engine.UI.Canvas.ReserveDrawnGraphics(DrawnGraphics + 4 * field);
        return made;
    }

    // The battle HUD's own graphics, with room to spare.
    private const int DrawnGraphics = 512;

    // Chains of blasts this deep (a blast killing a blasting neighbour) find their lists made.
    private const int BlastDepth = 16;

    // The HUD's numbers: counts, gold and combos up to this, and scores in the combo table's steps.
    private const int SmallNumbers = 9_999;
    private const int ScoreTexts = 12_000;

    // The skill parts' countdowns, in tenths, up to this.
    private const float CountdownSeconds = 120f;

    private static void PrepareTexts(DataManager dm)
    {
        int step = 0;
        foreach (KeyValuePair<int, DComboPointInfo.data> pair in dm.mDComboPointInfo.mData)
        {
            step = Gcd(step, Math.Abs(pair.Value.point));
        }
        HudNumbers.Prepare(SmallNumbers, step, step * ScoreTexts);
        GameManager.PrepareCountdownTexts(CountdownSeconds);
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }
        return a;
    }

    /// <summary>
    /// Monsters of each kind (index id − 1) the waves can have alive at once: a row's and the row before
    /// it, since the last of a row still walk when the next starts; a crowd run keeps its target of the
    /// last level's kinds on top. Bounded by <see cref="MaxMonsters"/>.
    /// </summary>
    public static int[] KindCounts(List<DWaveInfo.data> rows, int kinds, int crowd)
    {
        var counts = new int[Math.Max(0, kinds)];
        int lastLevel = rows.Count > 0 ? rows[^1].level : 0;
        for (int r = 0; r < rows.Count; r++)
        {
            int[] now = rows[r].monsterCount;
            int[] before = r > 0 ? rows[r - 1].monsterCount : Array.Empty<int>();
            for (int k = 0; k < counts.Length; k++)
            {
                int n = At(now, k) + At(before, k);
                if (crowd > 0 && rows[r].level == lastLevel && At(now, k) > 0)
                {
                    n += crowd;
                }
                counts[k] = Math.Max(counts[k], Math.Min(n, MaxMonsters));
            }
        }
        return counts;
    }

    private static int BlastHits(int field) => Math.Min(4 * field, 4 * MaxMonsters);

    private static int At(int[] a, int k) => k < a.Length ? Math.Max(0, a[k]) : 0;

    // A monster's own effects come once per monster of its kind; the ones its death throws at neighbours
    // can land on every monster on the field.
    private static int MonsterEffects(ObjectPool pool, Enemy t, int n, int field, int projectiles)
    {
        int made = 0;
        made += Effect(pool, t.g_effBirth, n);
        made += Effect(pool, t.g_effMeleeAttack, n);
        made += Effect(pool, t.g_effMeleeAttackDamage, n);
        made += Effect(pool, t.g_effRangeAttackDamage, n);
        made += Effect(pool, t.g_effRangeAttackSelfDes, n);
        made += Effect(pool, t.g_effDie, n);
        made += Effect(pool, t.g_effDieBomb, n);
        made += Effect(pool, t.g_damage01, n);
        // A chain of blasts can land on the same neighbour more than once within an effect's life.
        made += Effect(pool, t.g_effDieBombDamage, BlastHits(field));
        made += Effect(pool, t.g_effDieRangeDamage, field);
        if (t.mArrow != null)
        {
            made += Effect(pool, t.mArrow.gameObject, n);
            Arrow shot = t.mArrow;
            made += Effect(pool, shot.g_DamageEff, n);
        }
        if (projectiles > 0)
        {
            made += Effect(pool, t.g_DieRange, Math.Min(n * projectiles, MaxDeathProjectiles));
        }
        return made;
    }

    // Kinds may share an effect template (one key): their counts add up within one fill.
    private static readonly Dictionary<string, int> s_shared = new(StringComparer.Ordinal);

    private static int Effect(ObjectPool pool, GameObject? template, int count)
    {
        if (template == null || count <= 0)
        {
            return 0;
        }
        int before = s_shared.TryGetValue(template.name, out int n) ? n : 0;
        int want = Math.Min(before + count, 4 * MaxMonsters);
        s_shared[template.name] = want;
        return pool.Reserve(template.name, template, want);
    }

    // HUD pop-ups live beside their template on the canvas once used; the reserve puts them there at once.
    private static int Popups(ObjectPool pool, string key, GameObject? template, int count)
    {
        int made = Reserve(pool, key, template, count);
        Transform? parent = template != null ? template.transform.parent : null;
        if (parent != null && pool.OffPool.TryGetValue(key, out List<GameObject>? waiting))
        {
            for (int i = 0; i < waiting.Count; i++)
            {
                if (!ReferenceEquals(waiting[i].transform.parent, parent))
                {
                    waiting[i].transform.SetParent(parent, false);
                }
            }
        }
        return made;
    }

    private static int Reserve(ObjectPool pool, string key, GameObject? template, int count) =>
        template != null && count > 0 ? pool.Reserve(key, template, count) : 0;
}
