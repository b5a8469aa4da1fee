/*
 * Runs one pooled monster from spawn to return. birth or Ploymorph puts it in _PLAY, then Update
 * advances t along the path through Move and lets Attack strike once the bowman is in reach.
 * Contacts enter through Break, which passes the arrow's damage to Damage and, at zero hit points,
 * to Die. Die can reach neighbours through a blast or a ring of projectiles, so one death may run
 * other monsters' Damage and Die inside its own call. Objects are reused, so state left from one
 * life has to be reset before the next. Shown and the overlap lists are static and shared between
 * monsters.
 */
using System.Globalization;
using Vanebow.Art;
using Vanebow.Audio;
using Vanebow.Engine.Physics;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;

namespace Vanebow.Battle;

/// <summary>
/// A monster: walks its path, dashes when shot at, stops to strike, shoot or blow up when close to the
/// bowman, loses hit points to arrows and dies paying gold, possibly exploding or throwing projectiles.
/// </summary>
public sealed class Enemy : Behaviour
{
    /// <summary>
    /// Update moves and attacks only in _PLAY, and Break accepts arrows only there. A suicide
    /// bomber goes to _READY, which keeps it inert until the pool takes it back; _DIE waits for the
    /// death clip to end.
    /// </summary>
    public enum STATE
    {
        _NONE = 0,
        _READY = 1,
        _PLAY = 2,
        _DIE = 3,
    }

    public const string KeyPrefix = "Enemy_";

    public int ID;
    public int Hp;
    public BezierPath? path;
    /// <summary>
    /// Distance walked along the path in world units, not a time: Move adds speed times dt and
    /// looks the position up with GetPositionByDistance.
    /// </summary>
    public float t;
    public int attackDamage = 1;
    public DMonsterInfo.data? monsterInfo;
    public DWaveInfo.data? waveInfo;
    public bool b_Dash;
    public bool b_sameTeamAttack;
    public Vector3 sameTeamAttackPos;
    /// <summary>
    /// Seconds left of the pause after being hit by another monster's blast or projectile.
    /// SameTeamAttack sets it to 2, and Update counts it down only while the attack clip is not
    /// playing.
    /// </summary>
    public float sameTeamAttackTime = 5f;
    public Arrow? mArrow;
    /// <summary>
    /// Seconds since the last strike, counted up by Attack and compared with the table row's own
    /// attackDelay.
    /// </summary>
    public float attackDelay;
    public AnimationPlayer? ani;

    /// <summary>
    /// Templates, hidden in Awake. Their object names serve as pool keys, so two kinds whose
    /// templates have the same name share one pool entry.
    /// </summary>
    public GameObject? g_effBirth;
    public GameObject? g_effMeleeAttack;
    public GameObject? g_effMeleeAttackDamage;
    public GameObject? g_effRangeAttackDamage;
    public GameObject? g_effRangeAttackSelfDes;
    public GameObject? g_effDie;
    public GameObject? g_effDieBomb;
    public GameObject? g_effDieBombDamage;
    public GameObject? g_DieRange;
    public GameObject? g_effDieRangeDamage;
    public GameObject? g_damage01;
    public GameObject? g_effDash;

    public SoundManager.Sound s_effBirth = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effMeleeAttack = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effRangeAttackDamage = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effRangeAttackSelfDes = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDash = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDie = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDieBomb = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDieBombDamage = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDieRange = SoundManager.Sound._NONE;
    public SoundManager.Sound s_effDieRangeDamage = SoundManager.Sound._NONE;
    public SoundManager.Sound S_effRangeAttack = SoundManager.Sound._NONE;

    public GameObject? g_Hit_enemy_Slow;
    public GameObject? g_Hit_enemy_Stop;
    public float nearDis = 0.6f;
    /// <summary>
    /// Cleared when the monster starts a strike. In this class only birth and Ploymorph set it
    /// again, so a monster that has struck stays where it stands and ignores Dash.
    /// </summary>
    public bool b_Move = true;
    /// <summary>
    /// Set by the first hit a gold carrier survives; from then on Update pays gold at the row's
    /// interval.
    /// </summary>
    public bool b_leakingGold;
    public float leakingGoldTime;
    public STATE mSTATE = STATE._NONE;
    /// <summary>
    /// The latest hit puff taken from the pool, kept so that Die can hide it.
    /// </summary>
    public GameObject? g_damage01E;
    public bool b_Stop;

    private string poolKey = "";
    private bool hasWalk;
    private bool hasRush;
    private bool hasAttack;

    // Reused by every overlap query; per-frame code must not allocate.
    private static readonly List<Collider> s_hits = new(64);

    // One list per depth of a chain of blasts (a blast that kills a neighbour runs the neighbour's blast).
    private static readonly List<List<Collider>> s_blastHits = new();
    /// <summary>
    /// Number of blasts running now, which is also the index of the list the next nested blast
    /// takes.
    /// </summary>
    private static int s_blastDepth;

    /// <summary>
    /// Appends to the shared lists, so a list made for depth n lands at index n as long as depths
    /// are reached in order.
    /// </summary>
    private static List<Collider> NewBlastList()
    {
        var list = new List<Collider>(64);
        s_blastHits.Add(list);
        return list;
    }

    /// <summary>Makes the lists a chain of blasts this deep would use, before play.</summary>
    internal static void PrepareBlastLists(int depth)
    {
        // Adds only the missing lists, so a second call with the same depth makes nothing.
        while (s_blastHits.Count < depth)
        {
            NewBlastList();
        }
    }

    /// <summary>Monsters whose objects are shown, in the order they appeared (the bot and the skills walk it).</summary>
    public static readonly List<Enemy> Shown = new(128);

    /// <summary>The pool key of this monster: "Enemy_" and its id.</summary>
    public string PoolKey => poolKey;

    public bool IsAlive_ => mSTATE == STATE._PLAY;

    /// <summary>
    /// Prepares the object once, before any life: templates hidden, clip lookups stored so that
    /// strikes and dashes need not search for them, and the stop marker attached.
    /// </summary>
    protected override void Awake()
    {
        gameObject.layer = BattleLayers.Enemy;
        Hide(g_effBirth);
        Hide(g_effMeleeAttack);
        Hide(g_effMeleeAttackDamage);
        Hide(g_effRangeAttackDamage);
        Hide(g_effRangeAttackSelfDes);
        Hide(g_effDie);
        Hide(g_effDieBomb);
        Hide(g_effDieBombDamage);
        Hide(g_DieRange);
        Hide(g_effDieRangeDamage);
        Hide(g_damage01);
        Hide(g_effDash);
        if (mArrow != null)
        {
            mArrow.gameObject.SetActive(false);
        }
        ani = GetComponentInChildren<AnimationPlayer>(true);
        hasWalk = BattleFx.HasClip(ani, "walk01");
        hasRush = BattleFx.HasClip(ani, "rush01");
        hasAttack = BattleFx.HasClip(ani, "attack01");
        GameManager? gm = GameManager.I();
        // The marker is made only when the field is empty, so one that is already there is kept
        // and not doubled.
        if (gm != null && gm.g_Hit_enemy_Stop != null && g_Hit_enemy_Stop == null)
        {
            g_Hit_enemy_Stop = Instantiate(gm.g_Hit_enemy_Stop, transform);
            g_Hit_enemy_Stop.transform.localPosition = Vector3.Zero;
            g_Hit_enemy_Stop.SetActive(false);
        }
        if (g_Hit_enemy_Slow != null)
        {
            g_Hit_enemy_Slow.SetActive(false);
        }
    }

    /// <summary>
    /// Shown follows the object's enabled state, not mSTATE, so a dying monster stays listed until
    /// it is hidden. Code walking the list must check IsAlive_ if it wants living ones.
    /// </summary>
    protected override void OnEnable()
    {
        Shown.Add(this);
    }

    protected override void OnDisable()
    {
        Shown.Remove(this);
    }

    private static void Hide(GameObject? g)
    {
        if (g != null)
        {
            g.SetActive(false);
        }
    }

    /// <summary>
    /// Skips the call when the state already matches, since Move asks for the same marker state
    /// frame after frame.
    /// </summary>
    private static void Show(GameObject? g, bool on)
    {
        if (g != null && g.activeSelf != on)
        {
            g.SetActive(on);
        }
    }

    /// <summary>
    /// Starts a new life on an object that may have lived before, so the flags and timers of the
    /// last life are cleared here. A new per-life field needs its reset here too.
    /// </summary>
    public void birth(int _ID, DWaveInfo.data _waveInfo, BezierPath _path)
    {
        waveInfo = _waveInfo;
        b_Dash = false;
        b_sameTeamAttack = false;
        b_leakingGold = false;
        b_Stop = false;
        leakingGoldTime = 0f;
        SetId(_ID);
        // Starts far above ordinary waits so the first strike comes as soon as the bowman is in
        // reach: with a row delay of 2, 100 already exceeds it.
        attackDelay = 100f;
        mSTATE = STATE._PLAY;
        // A monster without a table row gets one hit point, though Update leaves it idle because
        // monsterInfo is null.
        Hp = monsterInfo?.hp ?? 1;
        BattleFx.Play(ani, "walk01");
        path = _path;
        t = 0f;
        // Placed on the path before the birth effect is played, because the effect takes its
        // position from the transform.
        transform.position = _path.GetPositionByDistance(0f);
        b_Move = true;
        if (g_effBirth != null)
        {
            ParticlePoolPlay(g_effBirth.name, g_effBirth, transform.position);
        }
        BattleFx.Sound(s_effBirth);
    }

    /// <summary>
    /// Starts a life partway along a path: _t is the distance already walked, so the new monster
    /// appears where the given distance lies. Unlike birth it plays no birth effect or sound,
    /// leaves attackDelay as it was and accepts a null path, which keeps the current position.
    /// </summary>
    public void Ploymorph(int _ID, DWaveInfo.data? _waveInfo, BezierPath? _path, float _t)
    {
        waveInfo = _waveInfo;
        b_Dash = false;
        b_sameTeamAttack = false;
        b_leakingGold = false;
        leakingGoldTime = 0f;
        SetId(_ID);
        mSTATE = STATE._PLAY;
        Hp = monsterInfo?.hp ?? 1;
        BattleFx.Play(ani, "walk01");
        path = _path;
        t = _t;
        if (_path != null)
        {
            transform.position = _path.GetPositionByDistance(_t);
        }
        b_Move = true;
    }

    private void SetId(int id)
    {
        // The key is rebuilt only when the id changes. The length test covers id 0, which equals
        // the field's default and would otherwise leave the key empty.
        if (ID != id || poolKey.Length == 0)
        {
            poolKey = EnemyCtrl.KeyOf(id);
        }
        ID = id;
        monsterInfo = DataManager.I().mDMonsterInfo[id];
    }

    /// <summary>
    /// Order matters: the game-state gate first, then the dying and idle states, then gold leaking,
    /// movement and attack. A carrier that reaches the end returns before it can move or strike.
    /// </summary>
    protected override void Update()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || GameManager.GuideHolds)
        {
            return;
        }
        if (mSTATE == STATE._DIE)
        {
            // The death clip advances on its own; once no clip plays, the object is hidden, which
            // also takes it off Shown.
            if (!BattleFx.IsAnyPlaying(ani))
            {
                gameObject.SetActive(false);
            }
            return;
        }
        if (mSTATE != STATE._PLAY || monsterInfo == null)
        {
            return;
        }
        float dt = Time.deltaTime;
        if (path != null)
        {
            if (b_leakingGold)
            {
                leakingGoldTime += dt;
                // The timer restarts from zero and drops the excess: with an interval of 1 and
                // frames of 0.3 it pays at 1.2, then counts a full second again.
                if (leakingGoldTime >= monsterInfo.leakingGoldInterval)
                {
                    leakingGoldTime = 0f;
                    gm.getGold += monsterInfo.leakingGold;
                    EffGetGold(monsterInfo.leakingGold);
                }
            }
            // A gold carrier within 1 unit of the path's end escapes: it goes back to the pool
            // without Die, so no death gold is paid. GetPositionByT clamps, so 1000 gives the last
            // point on any path with fewer segments than that.
            if (monsterInfo.leakingGold > 0 &&
                Vector3.Distance(path.GetPositionByDistance(t), path.GetPositionByT(1000f)) < 1f)
            {
                // Coins hang under this monster and must come off first, or they would be pooled
                // along with it and reappear in its next life.
                ReturnCoins();
                ObjectPool.I().PoolOff(poolKey, gameObject);
                return;
            }
            if (!b_sameTeamAttack)
            {
                Move(gm, dt);
            }
            else
            {
                // While paused the monster does not advance t. It turns to the spot the hit came
                // from, and when the time falls below zero walking resumes from the same distance.
                if (!BattleFx.IsPlaying(ani, "attack01"))
                {
                    FaceHorizontally(sameTeamAttackPos);
                    sameTeamAttackTime -= dt;
                    if (sameTeamAttackTime < 0f)
                    {
                        b_sameTeamAttack = false;
                    }
                }
            }
        }
        // Called in the paused state too, so the strike timer keeps running although Attack
        // refuses to strike until the pause ends.
        Attack(gm, dt);
    }

    private void Move(GameManager gm, float dt)
    {
        if (b_Move)
        {
            // Without a wave row the speed is 0 and the monster holds its place on the path.
            float speed = waveInfo == null ? 0f : b_Dash ? waveInfo.monsterDashSpeed : waveInfo.monsterSpeed;
            if (b_Stop)
            {
                // Clearing b_Dash makes this block run once, until another Dash sets it again. The
                // walk clip replaces the rush clip, and t stays unchanged while b_Stop holds.
                if (b_Dash)
                {
                    Show(g_Hit_enemy_Slow, true);
                    Show(g_Hit_enemy_Stop, true);
                    b_Dash = false;
                    BattleFx.Play(ani, "walk01");
                }
                return;
            }
            if (gm.b_Slow)
            {
                // The skill value is the percentage of speed kept: at 40, a speed of 2 advances
                // 0.8 units per second.
                t += speed * dt * GameManager.SkillParameter2(1) / 100f;
                Show(g_Hit_enemy_Slow, true);
            }
            else
            {
                t += speed * dt;
                Show(g_Hit_enemy_Slow, false);
            }
            if (gm.isTutorial)
            {
                FaceHorizontally(gm.PlayerPosition);
            }
            else
            {
                Vector3 p = path!.GetPositionByDistance(t);
                Vector3 d = p - transform.position;
                // Turn before moving: the direction runs from the old position to the new one and
                // would be zero afterwards. The test also skips steps with almost no horizontal
                // length, such as standing at the path's end, where there is no heading to take.
                if (d.X * d.X + d.Z * d.Z > 1e-8f)
                {
                    transform.LookAt(p, Vec.Up);
                }
                transform.position = p;
            }
            Show(g_Hit_enemy_Stop, false);
        }
        else
        {
            // After a strike the monster stands still; when its clip ends the walk clip plays in
            // place, so it does not freeze on the last frame.
            if (!BattleFx.IsAnyPlaying(ani) && hasWalk)
            {
                BattleFx.Play(ani, "walk01");
            }
            Show(g_Hit_enemy_Slow, gm.b_Slow);
        }
    }

    private void Attack(GameManager gm, float dt)
    {
        DMonsterInfo.data row = monsterInfo!;
        attackDelay += dt;
        // The timer has already advanced here, so a monster leaving its pause may strike at once
        // if its wait has passed in the meantime.
        if (attackDelay <= row.attackDelay || b_sameTeamAttack)
        {
            return;
        }
        Vector3 me = transform.position;
        Vector3 target = gm.PlayerPosition;
        float d = Vec.HorizontalDistance(me, target);
        // Either distance is enough, so a row with a reach of 0 still strikes within nearDis.
        // Written as a negation, the test also turns away a NaN distance.
        if (!(d < nearDis || d <= row.attackEffectiveDistance))
        {
            return;
        }
        FaceHorizontally(target);
        attackDelay = 0f;
        b_Move = false;
        ObjectPool pool = ObjectPool.I();
        // Only the clip starts here; the projectile leaves when RangeAttackAni runs. The clip's
        // speed is set from the row's delay first.
        if (row.isProjectileAttack)
        {
            if (hasAttack)
            {
                BattleFx.SetSpeedToFill(ani, "attack01", row.attackDelay);
                BattleFx.Play(ani, "attack01");
            }
        }
        else if (row.isSuicideBombing)
        {
            gm.Damage(attackDamage);
            // Leaving _PLAY ends this monster's part: Update does nothing more and arrows pass it
            // by while the pool's delayed return is pending.
            mSTATE = STATE._READY;
            if (g_effMeleeAttack != null)
            {
                ParticlePoolPlay(g_effMeleeAttack.name, g_effMeleeAttack, me);
                gm.Damage(attackDamage);
                // The pool runs the return so the routine outlives this monster being hidden.
                pool.StartRoutine(pool.DelayOff(poolKey, gameObject, 0.1f));
            }
            else
            {
                if (hasAttack)
                {
                    BattleFx.Play(ani, "attack01");
                }
                // With no particle effect to cover the exit, the return is tied to the monster's
                // animation instead of a fixed 0.1 seconds.
                pool.StartRoutine(pool.DelayAniOff(poolKey, gameObject));
                gm.Damage(attackDamage);
            }
            BattleFx.Sound(s_effDie);
            BattleFx.Sound(s_effMeleeAttack);
        }
        else if (g_effMeleeAttack != null)
        {
            // Taken with a particle timer so repeated strikes do not pile up effects that never return.
            GameObject fx = pool.PoolOnParticle(g_effMeleeAttack.name, g_effMeleeAttack);
            fx.transform.position = me;
            gm.Damage(attackDamage);
        }
        else if (hasAttack)
        {
            // No damage yet: it falls on the clip's hit frame, through MeleeAttackAni.
            BattleFx.Play(ani, "attack01");
        }
        else
        {
            // A template without an attack clip still strikes.
            MeleeAttackAni();
        }
    }

    private void FaceHorizontally(Vector3 target)
    {
        Vector3 p = transform.position;
        var flat = new Vector3(target.X, p.Y, target.Z);
        // Looking at a point directly above or below gives no horizontal direction, so the current
        // facing is kept.
        if ((flat - p).LengthSquared() > 1e-8f)
        {
            transform.LookAt(flat, Vec.Up);
        }
    }

    /// <summary>The hit frame of a melee attack clip.</summary>
    public void MeleeAttackAni()
    {
        // Checked again because time passes between the clip's start and its hit frame: the
        // monster may have died or the battle may have stopped by then.
        GameManager? gm = GameManager.I();
        if (gm == null || mSTATE != STATE._PLAY || gm.mSTATE != GameManager.STATE._PLAY || GameManager.GuideHolds)
        {
            return;
        }
        gm.Damage(attackDamage);
        if (g_effMeleeAttackDamage != null)
        {
            GameObject fx = ObjectPool.I().PoolOnParticle(g_effMeleeAttackDamage.name, g_effMeleeAttackDamage);
            fx.transform.position = gm.PlayerPosition;
            BattleFx.Sound(s_effMeleeAttack);
        }
    }

    /// <summary>The release frame of a ranged attack clip: launches one projectile at the bowman.</summary>
    public void RangeAttackAni()
    {
        GameManager? gm = GameManager.I();
        // The same late checks as for melee, plus the projectile template and the wave row its
        // speed is read from.
        if (gm == null || mSTATE != STATE._PLAY || gm.mSTATE != GameManager.STATE._PLAY || GameManager.GuideHolds || mArrow == null || waveInfo == null)
        {
            return;
        }
        GameObject g = ObjectPool.I().PoolOn(mArrow.gameObject.name, mArrow.gameObject, 5f);
        Vector3 me = transform.position;
        g.transform.position = me;
        Arrow? a = g.GetComponent<Arrow>();
        if (a == null)
        {
            return;
        }
        Vector3 target = gm.PlayerPosition;
        // The Y part is zero, so the shot flies level whatever the height difference between the
        // two.
        a.EnemyFire(new Vector3(target.X - me.X, 0f, target.Z - me.Z), me, 1, this);
        // Written after the launch call, so the wave's speed and this monster's damage are the
        // values the shot is left with.
        a.speed = waveInfo.monsterProjectileAttackSpeed;
        a.damage = attackDamage;
        BattleFx.ParticlePlay(g);
        BattleFx.Sound(S_effRangeAttack);
    }

    protected override void OnTriggerEnter(Collider other) => Break(other.gameObject);

    protected override void OnCollisionEnter(Collision collision) => Break(collision.gameObject);

    /// <summary>Resolves an arrow touching this monster.</summary>
    public void Break(GameObject g)
    {
        GameManager? gm = GameManager.I();
        if (gm == null)
        {
            return;
        }
        // The layer is tested first so the component is looked up only on arrows; anything else
        // leaves arrow null and is turned away below.
        Arrow? arrow = g.layer == BattleLayers.Arrow ? g.GetComponent<Arrow>() : null;
        if (gm.isTutorial && arrow != null && arrow.mTYPE == Arrow.TYPE._MYARROW && arrow.IsFlying && mSTATE == STATE._PLAY)
        {
            TutoCtrl? tuto = TutoCtrl.Instance;
            tuto?.MonsterGuide(this);
        }
        if (arrow == null || mSTATE != STATE._PLAY || !arrow.IsFlying)
        {
            return;
        }
        // Shots aimed at the bowman pass through other monsters without effect.
        if (arrow.mTYPE == Arrow.TYPE._ENEMYFIRE)
        {
            return;
        }
        ObjectPool pool = ObjectPool.I();
        if (arrow.mTYPE == Arrow.TYPE._MYARROW)
        {
            // Counted before the limit is tested, so the current hit is included: with a
            // penetration of 3 the arrow is hidden on its third monster.
            arrow.hitCount++;
            gm.arrowHits++;
            UserData? user = UserData.I();
            bool hawkEye = gm.b_PowerUp;
            float c = CriticalChance(user);
            float roll = Rng.Range(0f, 100f);
            // With a chance of 15, rolls up to 15 are critical; the hawk-eye power makes the hit
            // critical whatever the roll.
            if (c >= roll || hawkEye)
            {
                // Stored on the arrow itself, so a piercing arrow carries this damage on to the
                // next monsters it hits.
                arrow.damage = 1000;
                ResourceCon res = ResourceCon.I();
                if (res.g_critical_hit01 != null)
                {
                    ParticlePoolPlay(res.g_critical_hit01.name, res.g_critical_hit01, transform.position);
                }
                UIPlayUI? ui = UIPlayUI.I();
                if (ui != null && ui.g_CriticalHit != null)
                {
                    gm.CanvasToWorld(transform.position, "CriticalHit", ui.g_CriticalHit);
                }
            }
            int penetration = user != null ? user.penetration : 1;
            if (!hawkEye)
            {
                if (arrow.hitCount >= penetration)
                {
                    arrow.gameObject.SetActive(false);
                }
            }
            else if (GameManager.SkillParameter2(3) <= arrow.hitCount)
            {
                arrow.gameObject.SetActive(false);
            }
            BattleFx.Sound(SoundManager.Sound._game_bowAttackHit);
            Damage(arrow.damage);
            // Neighbours are alerted only if this monster survives; one killed outright warns
            // nobody.
            if (mSTATE == STATE._PLAY)
            {
                Dash();
                float radius = DataManager.I().mDEnvironment["monsterDashPerceptionDistance"];
                // The list is shared by all monsters, so earlier results are dropped first. Dash
                // makes no overlap query of its own, so the list stays intact during the loop.
                s_hits.Clear();
                Physics.OverlapSphere(transform.position, radius, s_hits, BattleLayers.EnemyMask);
                for (int i = 0; i < s_hits.Count; i++)
                {
                    Enemy? other = s_hits[i].GetComponentInParent<Enemy>();
                    if (other == null || ReferenceEquals(other, this) || other.monsterInfo == null || !other.monsterInfo.isDashPerception)
                    {
                        continue;
                    }
                    other.Dash();
                }
            }
        }
        else
        {
            Damage(arrow.damage);
            // A zero vector means no origin was given; otherwise a survivor pauses and faces the
            // place the projectile was thrown from.
            if (mSTATE == STATE._PLAY && arrow.sameTeamAttackPos != Vector3.Zero)
            {
                SameTeamAttack(arrow.sameTeamAttackPos);
            }
            pool.PoolOff(g.name, g);
            BattleFx.Sound(s_effDieRangeDamage);
        }
        if (arrow.g_DamageEff != null)
        {
            ParticlePoolPlay(arrow.g_DamageEff.name, arrow.g_DamageEff, transform.position);
        }
        gm.ScoreView();
    }

    /// <summary>Critical chance in percent: the weapon's critical level plus the costume's bonus.</summary>
    public static float CriticalChance(UserData? user)
    {
        if (user == null)
        {
            return 0f;
        }
        // A missing row counts as 0: a weapon row of 10 and a costume row of 5 give 15.
        DataManager dm = DataManager.I();
        float weapon = dm.mDWeaponCriticalInfo[user.weaponCrLv]?.criticalProbability ?? 0f;
        float costume = dm.mDCostumeInfo[user.selCustume]?.addCriticalProbability ?? 0f;
        return weapon + costume;
    }

    public void Damage(int damage)
    {
        // Keeps a death from being paid twice, and ends chains of blasts: a neighbour's blast that
        // reaches back to a dying monster stops here.
        if (mSTATE == STATE._DIE)
        {
            return;
        }
        Hp -= damage;
        if (Hp <= 0)
        {
            Die();
            return;
        }
        ObjectPool pool = ObjectPool.I();
        // Each hit a carrier survives hangs one more coin under it; ReturnCoins collects them when
        // it dies or escapes.
        if (monsterInfo != null && monsterInfo.leakingGold > 0)
        {
            b_leakingGold = true;
            GameObject? coinTemplate = ResourceCon.I().g_coin_drop02;
            if (coinTemplate != null)
            {
                GameObject coin = pool.PoolOn(coinTemplate.name, coinTemplate, -1f);
                coin.transform.SetParent(transform, false);
                coin.transform.localPosition = Vector3.Zero;
                coin.SetActive(true);
            }
        }
        if (g_damage01 != null)
        {
            // Attached and shown before its check starts: a re-used puff may still hang under the hidden monster
            // it last played on, and a check started there would hand it back at once while it shows here.
            g_damage01E = pool.PoolOn(g_damage01.name, g_damage01, -1f);
            g_damage01E.transform.SetParent(transform, false);
            g_damage01E.transform.localPosition = Vector3.Zero;
            g_damage01E.SetActive(true);
            BattleFx.ParticlePlay(g_damage01E);
            pool.ActiveCheckOff(g_damage01.name, g_damage01E);
        }
    }

    /// <summary>
    /// Pays the rewards, switches to _DIE, hands the object's return to the pool, then runs the
    /// row's death attack. A row marked for both an explosion and projectiles gets the explosion
    /// only.
    /// </summary>
    public void Die()
    {
        GameManager? gm = GameManager.I();
        DMonsterInfo.data? row = monsterInfo;
        if (gm != null && row != null)
        {
            gm.getGold += row.goldWhenDie;
            gm.skillCoolCount -= row.skillCoolTimeReductionTimeWhenDie;
            gm.kills++;
        }
        Hide(g_Hit_enemy_Slow);
        Hide(g_damage01E);
        EffGetGold(row?.goldWhenDie ?? 0);
        // Coins a carrier leaked would otherwise ride along into this object's next life.
        ReturnCoins();
        // Must come before the blast below. A neighbour killed by it may blast back at this
        // monster, and only _DIE makes Damage ignore that; otherwise the two would go on killing
        // each other without end.
        mSTATE = STATE._DIE;
        BattleFx.Play(ani, "die01");
        ObjectPool pool = ObjectPool.I();
        pool.StartRoutine(pool.DelayAniOff(poolKey, gameObject));
        BattleFx.Sound(s_effDie);
        Vector3 me = transform.position;
        if (g_effDie != null)
        {
            ParticlePoolPlay(g_effDie.name, g_effDie, me);
        }
        if (row == null)
        {
            return;
        }
        UserData? user = UserData.I();
        DataManager dm = DataManager.I();
        if (row.isDieAttackExplosion)
        {
            float ratio = user != null ? dm.mDWeaponExplosionInfo[user.weaponExLv]?.dieAttackExplosionRangeExpandRatio ?? 0f : 0f;
            // The weapon's ratio is a percentage added to the base: 50 gives 1.5, so a range of 2
            // becomes 3. The effect is scaled by the same factor so it matches the reach.
            float factor = ratio / 100f + 1f;
            if (g_effDieBomb != null)
            {
                GameObject bomb = ParticlePoolPlay(g_effDieBomb.name, g_effDieBomb, me);
                bomb.transform.localScale = new Vector3(factor, factor, factor);
            }
            float radius = dm.mDEnvironment["monsterDieAttackExplosionRange"] * factor;
            // A blast can kill a neighbour whose own blast runs inside this loop: each depth has its own list.
            List<Collider> hits = s_blastDepth < s_blastHits.Count ? s_blastHits[s_blastDepth] : NewBlastList();
            // Raised before any neighbour is hurt, so a blast started inside the loop takes the
            // next list and leaves this one unchanged.
            s_blastDepth++;
            try
            {
                Physics.OverlapSphere(me, radius, hits, BattleLayers.EnemyAndArrowMask);
                for (int i = 0; i < hits.Count; i++)
                {
                    Collider c = hits[i];
                    // Earlier steps of this loop can run whole deaths, so a collider found by the
                    // query may be gone by its turn.
                    if (!EngineObject.Alive(c))
                    {
                        continue;
                    }
                    Enemy? other = c.GetComponentInParent<Enemy>();
                    if (other != null)
                    {
                        if (ReferenceEquals(other, this))
                        {
                            continue;
                        }
                        other.b_Dash = false;
                        if (other.mSTATE == STATE._PLAY)
                        {
                            // Only a living neighbour walks on; a dying one keeps its death clip.
                            BattleFx.Play(other.ani, "walk01");
                            gm?.ScoreView();
                        }
                        other.Damage(1);
                        // Tested again after the damage: only a neighbour that survived pauses and
                        // turns towards the blast.
                        if (other.mSTATE == STATE._PLAY)
                        {
                            other.SameTeamAttack(me);
                        }
                        if (g_effDieBombDamage != null)
                        {
                            ParticlePoolPlay(g_effDieBombDamage.name, g_effDieBombDamage, other.transform.position);
                            BattleFx.Sound(s_effDieBombDamage);
                        }
                        continue;
                    }
                    Arrow? shot = c.GetComponent<Arrow>();
                    // A blast also removes shots aimed at the bowman; the bowman's own arrows and
                    // the death projectiles fly on.
                    if (shot != null && shot.mTYPE == Arrow.TYPE._ENEMYFIRE && shot.IsFlying)
                    {
                        if (shot.g_DamageEff != null)
                        {
                            ParticlePoolPlay(shot.g_DamageEff.name, shot.g_DamageEff, shot.transform.position);
                            if (shot.FireEnemy != null)
                            {
                                BattleFx.Sound(shot.FireEnemy.s_effRangeAttackDamage);
                            }
                        }
                        pool.PoolOff(shot.gameObject.name, shot.gameObject);
                    }
                }
            }
            finally
            {
                // Runs even if a neighbour's death throws. A depth left too high would shift the
                // lists of later blasts, and an uncleared list would hold on to old colliders.
                hits.Clear();
                s_blastDepth--;
            }
        }
        else if (row.isDieAttackProjectile)
        {
            BattleFx.Sound(s_effDieRange);
            float count = user != null ? dm.mDWeaponProjectileInfo[user.weaponPrLv]?.dieAttackProjectileCount ?? 0f : 0f;
            // A count from a row made in code is not capped by the loader; the ring stays within the table's cap.
            int n = float.IsNaN(count) ? 0 : (int)Math.Clamp(count, 0f, TableSchema.MaxDieProjectiles);
            if (n <= 0)
            {
                return;
            }
            // Whole degrees: 8 projectiles stand 45 apart, while 7 stand 51 apart, the last at
            // 306, which leaves a gap of 54 before the first.
            int step = 360 / n;
            float speed = dm.mDEnvironment["monsterDieAttackProjectileSpeed"];
            for (int k = 0; k < n; k++)
            {
                float angle = step * k * Mathf.Deg2Rad;
                // Angle 0 points along +Z and 90 along +X, so the ring lies flat around the
                // monster.
                var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                if (g_DieRange == null)
                {
                    continue;
                }
                GameObject g = pool.PoolOn(g_DieRange.name, g_DieRange, 5f);
                g.transform.position = me;
                Arrow? a = g.GetComponent<Arrow>();
                if (a == null)
                {
                    continue;
                }
                a.EnemySelFire(direction, me, 1, this);
                // Read by Break on the monster that is hit, which then turns towards this spot.
                a.sameTeamAttackPos = me;
                a.speed = speed;
            }
        }
    }

    private void ReturnCoins()
    {
        GameObject? coinTemplate = ResourceCon.I().g_coin_drop02;
        if (coinTemplate == null)
        {
            return;
        }
        string key = coinTemplate.name;
        ObjectPool pool = ObjectPool.I();
        // Counts down because detaching a child shortens the list; counting up would skip the one
        // after it.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = transform.GetChild(i).gameObject;
            // Coins are recognised by name, which must stay equal to the template's name, the key
            // they were taken with.
            if (string.Equals(child.name, key, StringComparison.Ordinal) && child.activeSelf)
            {
                child.transform.SetParent(null, true);
                pool.PoolOff(key, child);
            }
        }
    }

    public void Dash()
    {
        if (mSTATE != STATE._PLAY || !b_Move)
        {
            return;
        }
        GameObject? mark = ResourceCon.I().g_EnemyeffExclamation;
        // The exclamation mark appears only when a dash begins; a further hit during it replays
        // the sound and the rush clip but adds no second mark.
        if (!b_Dash && mark != null)
        {
            GameObject fx = ParticlePoolPlay(mark.name, mark, transform.position + new Vector3(0f, 1f, 0f));
            fx.transform.SetParent(transform, true);
            EffectFactory.ShowMarkShape(fx, TelegraphSetting.Shapes);
        }
        b_Dash = true;
        BattleFx.Sound(s_effDash);
        if (hasRush)
        {
            BattleFx.Play(ani, "rush01");
        }
    }

    /// <summary>
    /// Ends any dash and starts a pause of 2 seconds. A second hit restarts the time and moves the
    /// point to face; Update does the countdown and Attack holds back meanwhile.
    /// </summary>
    public void SameTeamAttack(Vector3 _sameTeamAttackPos)
    {
        b_Dash = false;
        b_sameTeamAttack = true;
        sameTeamAttackPos = _sameTeamAttackPos;
        sameTeamAttackTime = 2f;
        BattleFx.Play(ani, "walk01");
        GameObject? mark = ResourceCon.I().g_EnemyeffQuestion;
        if (mark != null)
        {
            GameObject fx = ParticlePoolPlay(mark.name, mark, transform.position);
            fx.transform.SetParent(transform, true);
            EffectFactory.ShowMarkShape(fx, TelegraphSetting.Shapes);
        }
    }

    /// <summary>
    /// Shows the amount only: callers add the gold to the game's total themselves. Nothing appears
    /// in the tutorial or without the battle screen.
    /// </summary>
    public void EffGetGold(int _getGold)
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.isTutorial)
        {
            return;
        }
        UIPlayUI? ui = UIPlayUI.I();
        if (ui == null || ui.g_GetGold == null)
        {
            return;
        }
        GameObject pop = gm.CanvasToWorld(transform.position, "GetGold", ui.g_GetGold);
        Text? label = pop.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.text = BattleFx.GoldText(_getGold);
        }
    }

    /// <summary>
    /// The name is the pool key. The effect is returned so the caller can scale it or attach it to
    /// a monster.
    /// </summary>
    public GameObject ParticlePoolPlay(string name, GameObject obj, Vector3 pos)
    {
        GameObject fx = ObjectPool.I().PoolOnParticle(name, obj);
        fx.transform.position = pos;
        return fx;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // The stop marker is copied in Awake; a clone of a live monster must make its own.
        if (g_Hit_enemy_Stop != null && !map.TryGet(g_Hit_enemy_Stop, out _))
        {
            g_Hit_enemy_Stop = null;
        }
    }
}
