using Vanebow.Art.Ui;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;
using Vanebow.Tables;

namespace Vanebow.Scenes;

/// <summary>
/// Builds the battle's object templates: the looks come from <see cref="Art"/>, the game parts (colliders,
/// layers, <see cref="Enemy"/>, <see cref="Arrow"/>, <see cref="Player"/>, pool names and sound cues) are added
/// here, so a new look never changes how the battle plays.
/// </summary>
public static class BattleTemplates
{
    /// <summary>Name (and pool key) of the player arrows' hit effect.</summary>
    public const string ArrowHitEffectName = "g_Arrow_hit01";

    /// <summary>Every effect name the battle asks <see cref="IBattleArt.Effect"/> for.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
    [
        "g_EnemyeffExclamation", "g_EnemyeffQuestion", "g_critical_hit01", "g_Arrow_normal_fire01", ArrowHitEffectName,
        "g_Hit_enemy_Slow", "g_Hit_enemy_Stop",
        "g_Char_slow", "g_Char_hawkeye", "g_Char_reapersign", "g_Char_polymorph", "g_Char_ignation",
        "g_Hit_enemy_reapersign", "g_Hit_enemy_polymorph", "g_Hit_enemy_Ignation",
        "fx_birth", "fx_die", "fx_die_bomb", "fx_suicide", "fx_hit_melee", "fx_bomb_hit", "fx_hit_shot",
        "fx_shot_break", "fx_ring_hit", "fx_damage",
    ];

    private static IBattleArt s_art = new StandInBattleArt();
    private static readonly Dictionary<string, GameObject> s_effects = new();

    /// <summary>The looks of the battle; set before a battle scene loads. Never null.</summary>
    public static IBattleArt Art
    {
        get => s_art;
        set
        {
            s_art = value ?? new StandInBattleArt();
            s_effects.Clear();
        }
    }

    /// <summary>Lets <see cref="ResourceCon.I"/> build the holder from its template when no scene has one.</summary>
    public static void RegisterResources()
    {
        Resources.RegisterTemplate(ResourceCon.TemplateName, BuildResourceCon);
    }

    /// <summary>An effect template by name, built once per art and named like its pool key.</summary>
    public static GameObject Effect(string name)
    {
        if (s_effects.TryGetValue(name, out GameObject? t) && t.IsAlive)
        {
            return t;
        }
        t = s_art.Effect(name);
        t.name = name;
        s_effects[name] = t;
        return t;
    }

    /// <summary>Highest visual level of the weapon level table (at least 1).</summary>
    public static int VisualLevelCount()
    {
        int max = 1;
        foreach (DWeaponLevelInfo.data row in DataManager.I().mDWeaponLevelInfo.mData.Values)
        {
            max = Math.Max(max, row.visualLevel);
        }
        return max;
    }

    /// <summary>Highest costume id of the costume table (at least 1).</summary>
    public static int CostumeCount()
    {
        int max = 1;
        foreach (int id in DataManager.I().mDCostumeInfo.mData.Keys)
        {
            max = Math.Max(max, id);
        }
        return max;
    }

    /// <summary>The resource holder template: costume models, arrow looks and hit effects, shared effects.</summary>
    public static GameObject BuildResourceCon()
    {
        GameObject root = GameObject.CreateTemplate(ResourceCon.TemplateName);
        ResourceCon res = root.AddComponent<ResourceCon>();
        int costumes = CostumeCount();
        int levels = VisualLevelCount();
        GameObject hit = Effect(ArrowHitEffectName);
        for (int c = 1; c <= costumes; c++)
        {
            res.g_Coustume.Add(Bowman(c, levels));
            var arrows = new ResourceCon.ArrowData();
            var hits = new ResourceCon.ArrowData();
            for (int v = 1; v <= levels; v++)
            {
                GameObject arrow = s_art.Arrow(c, v);
                arrow.name = "Arrow_" + c + "_" + v;
                AddTriggerBox(arrow, new Vector3(0.3f, 0.3f, 1.2f), Vector3.Zero);
                arrows.data.Add(arrow);
                hits.data.Add(hit);
            }
            res.g_ArrowBullet.Add(arrows);
            res.g_ArrowHiEfft.Add(hits);
        }
        for (int id = 1; id <= 6; id++)
        {
            res.IconSkill.Add(UiSprites.SkillIcon(id));
        }
        res.g_EnemyeffExclamation = Effect("g_EnemyeffExclamation");
        res.g_EnemyeffQuestion = Effect("g_EnemyeffQuestion");
        res.g_critical_hit01 = Effect("g_critical_hit01");
        res.g_Arrow_normal_fire01 = Effect("g_Arrow_normal_fire01");
        GameObject coin = s_art.GoldCoin();
        coin.name = "g_coin_drop02";
        res.g_coin_drop02 = coin;
        return root;
    }

    /// <summary>A bowman template with one bow look per visual level under "w_lefthand01" and his hit box.</summary>
    public static GameObject Bowman(int costumeId, int levels)
    {
        GameObject model = s_art.Bowman(costumeId);
        model.name = "Bowman_" + costumeId;
        model.layer = BattleLayers.Player;
        Transform? hand = model.transform.FindDeep("w_lefthand01");
        if (hand == null)
        {
            Debug.LogWarning("the bowman of costume " + costumeId + " has no 'w_lefthand01'; his bows hang from the root");
            hand = new GameObject("w_lefthand01", model.transform).transform;
        }
        for (int v = 1; v <= levels; v++)
        {
            GameObject bow = EngineObject.Instantiate(s_art.Bow(v), hand);
            bow.name = "Bow" + v;
            bow.transform.localPosition = Vector3.Zero;
            bow.SetActive(v == 1);
        }
        BoxCollider box = model.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, -0.1f, 0f);
        box.size = new Vector3(1.2f, 2f, 1.2f);
        Rigidbody body = model.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        model.AddComponent<Player>();
        return model;
    }

    /// <summary>The templates of every monster of the table, in id order (index id − 1; gaps stay null).</summary>
    public static List<Enemy> Monsters()
    {
        var list = new List<Enemy>();
        DMonsterInfo table = DataManager.I().mDMonsterInfo;
        int max = 0;
        foreach (int id in table.mData.Keys)
        {
            max = Math.Max(max, id);
        }
        for (int id = 1; id <= max; id++)
        {
            list.Add(table.mData.TryGetValue(id, out DMonsterInfo.data? row) ? Monster(row) : null!);
        }
        return list;
    }

    /// <summary>One monster template: the art's model with its hit box, the monster component and its effects.</summary>
    public static Enemy Monster(DMonsterInfo.data row)
    {
        int id = row.ID;
        GameObject g = s_art.Monster(row);
        g.name = "Monster_" + id;
        g.layer = BattleLayers.Enemy;
        Bounds b = MeshBounds(g);
        float width = MathF.Max(0.8f, MathF.Max(b.size.X, b.size.Z));
        float height = MathF.Max(1.2f, b.max.Y);
        AddTriggerBox(g, new Vector3(width, height, width), new Vector3(0f, height * 0.5f, 0f));

        Enemy e = g.AddComponent<Enemy>();
        e.attackDamage = id is 7 or 8 ? 2 : 1;
        e.g_effBirth = Effect("fx_birth");
        e.g_effDie = Effect("fx_die");
        e.g_damage01 = Effect("fx_damage");
        e.g_effMeleeAttackDamage = Effect("fx_hit_melee");
        if (row.isSuicideBombing)
        {
            e.g_effMeleeAttack = Effect("fx_suicide");
        }
        if (row.isProjectileAttack)
        {
            GameObject shot = Projectile(id, false);
            e.mArrow = shot.GetComponent<Arrow>();
            e.g_effRangeAttackDamage = Effect("fx_hit_shot");
            e.g_effRangeAttackSelfDes = Effect("fx_shot_break");
        }
        if (row.isDieAttackExplosion)
        {
            e.g_effDieBomb = Effect("fx_die_bomb");
            e.g_effDieBombDamage = Effect("fx_bomb_hit");
        }
        if (row.isDieAttackProjectile)
        {
            e.g_DieRange = Projectile(id, true);
            e.g_effDieRangeDamage = Effect("fx_ring_hit");
        }
        GameObject slow = EngineObject.Instantiate(Effect("g_Hit_enemy_Slow"), g.transform);
        slow.name = "g_Hit_enemy_Slow";
        slow.transform.localPosition = Vector3.Zero;
        slow.SetActive(false);
        e.g_Hit_enemy_Slow = slow;
        SetSounds(e, id);
        return e;
    }

    /// <summary>A projectile template; its name is the pool key the launchers use.</summary>
    public static GameObject Projectile(int monsterId, bool deathRing)
    {
        GameObject shot = s_art.Projectile(monsterId, deathRing);
        shot.name = (deathRing ? "RingShot_" : "Shot_") + monsterId;
        shot.layer = BattleLayers.Arrow;
        SphereCollider sphere = shot.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = deathRing ? 0.3f : 0.4f;
        Rigidbody body = shot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        shot.AddComponent<Arrow>();
        return shot;
    }

    // Cues by family: the demons (grunts, archers, brutes, shamans), the ghosts (bombs, spores, giants,
    // chicks) and the gold carrier.
    private static void SetSounds(Enemy e, int id)
    {
        if (id == 5)
        {
            e.s_effBirth = SoundManager.Sound._game_bonusMonsterBirth;
            e.s_effDash = SoundManager.Sound._game_bonusMonsterDash;
            e.s_effDie = SoundManager.Sound._game_bonusMonsterDie;
            e.s_effMeleeAttack = SoundManager.Sound._game_demonMonsterAttack;
            return;
        }
        bool ghost = id is 4 or 6 or 8 or 9;
        if (ghost)
        {
            e.s_effBirth = SoundManager.Sound._game_ghostMonsterBirth;
            e.s_effDie = SoundManager.Sound._game_ghostMonsterDie;
            e.s_effMeleeAttack = SoundManager.Sound._game_ghostMonsterAttack;
            e.s_effDash = SoundManager.Sound._game_demonMonsterDash;
        }
        else
        {
            e.s_effBirth = SoundManager.Sound._game_demonMonsterBirth;
            e.s_effDie = SoundManager.Sound._game_demonMonsterDie;
            e.s_effMeleeAttack = SoundManager.Sound._game_demonMonsterAttack;
            e.s_effDash = SoundManager.Sound._game_demonMonsterDash;
        }
        e.S_effRangeAttack = SoundManager.Sound._game_demonMonsterProjectileAttack;
        e.s_effRangeAttackSelfDes = SoundManager.Sound._game_demonMonsterProjectileDestroy;
        e.s_effRangeAttackDamage = SoundManager.Sound._game_demonMonsterProjectileHit;
        e.s_effDieBomb = SoundManager.Sound._game_ghostMonsterDieExplosionAttack;
        e.s_effDieBombDamage = SoundManager.Sound._game_ghostMonsterDieExplosionHit;
        e.s_effDieRange = SoundManager.Sound._game_ghostMonsterDieProjectileAttack;
        e.s_effDieRangeDamage = SoundManager.Sound._game_ghostMonsterDieProjectileHit;
    }

    private static void AddTriggerBox(GameObject g, Vector3 size, Vector3 center)
    {
        BoxCollider box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = center;
    }

    /// <summary>Bounds of every mesh of a template, in the template root's space.</summary>
    public static Bounds MeshBounds(GameObject root)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        bool any = false;
        Matrix4x4 toRoot;
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out toRoot);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null)
            {
                continue;
            }
            Bounds local = r.mesh.bounds.Transformed(r.transform.localToWorldMatrix * toRoot);
            if (!any)
            {
                bounds = local;
                any = true;
            }
            else
            {
                bounds.Encapsulate(local);
            }
        }
        return bounds;
    }
}
