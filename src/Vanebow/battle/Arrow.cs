using Vanebow.Engine.Physics;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// Every flying object of a battle: the bowman's arrow, a monster's projectile and the ring of projectiles a
/// dying monster throws. Moves each frame while the battle plays; a player arrow that flies past its range
/// without a hit breaks the combo.
/// </summary>
public sealed class Arrow : Behaviour
{
    public enum STATE
    {
        _NONE = 0,
        _READY = 1,
        _HOLD = 2,
        _FIRE = 3,
    }

    public enum TYPE
    {
        _MYARROW = 0,
        _ENEMYFIRE = 1,
        _ENEMYDIEARROW = 2,
    }

    public STATE mSTATE = STATE._NONE;
    public Vector3 dir;
    public float speed = 1f;
    public int damage = 1;
    public TYPE mTYPE;
    public int hitCount;
    public Collider? bc;
    public GameObject? g_DamageEff;
    public Vector3 sameTeamAttackPos;
    public Enemy? FireEnemy;
    public float range;

    // Set when a player arrow was stopped at its distance limit in the last frame.
    private bool atLimit;

    public float Range
    {
        get => range;
        set => range = value;
    }

    /// <summary>True while the object flies and can still touch things.</summary>
    public bool IsFlying => mSTATE == STATE._FIRE && gameObject.activeInHierarchy;

    protected override void Awake()
    {
        // Set up at once: a freshly loosed arrow must collide from its first step.
        gameObject.layer = BattleLayers.Arrow;
        bc = GetComponent<Collider>();
        if (bc == null)
        {
            BoxCollider box = gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            bc = box;
        }
        if (GetComponent<Rigidbody>() == null)
        {
            Rigidbody body = gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.isKinematic = true;
        }
    }

    public void Fire(Vector3 _dir, int _damage)
    {
        FireEnemy = null;
        mTYPE = TYPE._MYARROW;
        hitCount = 0;
        atLimit = false;
        speed = DataManager.I().mDEnvironment["arrowSpeed"];
        mSTATE = STATE._FIRE;
        dir = _dir;
        GameManager? gm = GameManager.I();
        transform.position = gm != null ? gm.ArrowStart : transform.position;
        damage = _damage;
        BattleFx.ParticlePlay(gameObject);
        transform.LookAt(transform.position + dir, Vec.Up);
        sameTeamAttackPos = Vector3.Zero;
    }

    public void EnemyFire(Vector3 _dir, Vector3 pos, int _damage, Enemy _FireEnemy)
    {
        mTYPE = TYPE._ENEMYFIRE;
        gameObject.SetActive(true);
        mSTATE = STATE._FIRE;
        dir = _dir;
        transform.position = pos;
        transform.LookAt(pos - _dir, Vec.Up);
        Vector3 e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(-90f, e.Y, e.Z);
        FireEnemy = _FireEnemy;
        damage = _damage;
        g_DamageEff = _FireEnemy != null ? _FireEnemy.g_effRangeAttackDamage : null;
        sameTeamAttackPos = Vector3.Zero;
    }

    public void EnemySelFire(Vector3 _dir, Vector3 pos, int _damage, Enemy _FireEnemy)
    {
        mTYPE = TYPE._ENEMYDIEARROW;
        gameObject.SetActive(true);
        mSTATE = STATE._FIRE;
        dir = _dir;
        transform.position = pos;
        transform.localEulerAngles = Vector3.Zero;
        FireEnemy = _FireEnemy;
        damage = _damage;
        g_DamageEff = _FireEnemy != null ? _FireEnemy.g_effDieRangeDamage : null;
        sameTeamAttackPos = Vector3.Zero;
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || mSTATE != STATE._FIRE || GameManager.GuideHolds)
        {
            return;
        }
        Vector3 step = dir * speed * Time.deltaTime;
        if (mTYPE != TYPE._MYARROW)
        {
            transform.position += step;
            return;
        }
        if (hitCount > 0)
        {
            // An arrow that hit flies on without a distance limit.
            transform.position += step;
            return;
        }
        Vector3 centre = gm.PlayerPosition;
        float limit = DataManager.I().mDEnvironment["arrowEffectiveDistance"];
        if (range > 0f && range < limit)
        {
            limit = range;
        }
        Vector3 p = transform.position;
        if (atLimit || Vector3.Distance(centre, p) > limit)
        {
            // The last stretch up to the limit was swept by the physics step since; nothing was hit: a miss.
            gm.combo = 0;
            gameObject.SetActive(false);
            return;
        }
        Vector3 next = p + step;
        if (Vector3.Distance(centre, next) > limit)
        {
            // Stop exactly at the limit this frame, so a long frame cannot skip a monster short of it and
            // cannot reach one beyond it; the miss is decided next frame, after that stretch was swept.
            next = p + step * TimeToSphere(p - centre, step, limit);
            atLimit = true;
        }
        transform.position = next;
    }

    // Fraction of the step after which a point starting inside the sphere of the radius leaves it.
    private static float TimeToSphere(Vector3 offset, Vector3 step, float radius)
    {
        float a = Vector3.Dot(step, step);
        if (a <= 0f)
        {
            return 0f;
        }
        float b = 2f * Vector3.Dot(step, offset);
        float c = Vector3.Dot(offset, offset) - radius * radius;
        float disc = MathF.Max(0f, b * b - 4f * a * c);
        return Mathf.Clamp01((-b + MathF.Sqrt(disc)) / (2f * a));
    }

    protected override void OnTriggerEnter(Collider other) => Break(other.gameObject);

    protected override void OnCollisionEnter(Collision collision) => Break(collision.gameObject);

    /// <summary>Arrow against arrow: only monster projectiles count.</summary>
    public void Break(GameObject g)
    {
        if (g.layer != BattleLayers.Arrow || !IsFlying)
        {
            return;
        }
        Arrow? other = g.GetComponent<Arrow>();
        if (other == null || other.mTYPE != TYPE._ENEMYFIRE || !other.IsFlying)
        {
            return;
        }
        ObjectPool pool = ObjectPool.I();
        if (mTYPE == TYPE._MYARROW)
        {
            hitCount++;
            GameManager? gm = GameManager.I();
            bool hawkEye = gm != null && gm.b_PowerUp && GameManager.SkillParameter2(3) > hitCount;
            if (!hawkEye)
            {
                gameObject.SetActive(false);
            }
            pool.PoolOff(g.name, g);
            g.SetActive(false);
            Enemy? launcher = other.FireEnemy;
            if (launcher != null && launcher.g_effRangeAttackSelfDes != null)
            {
                GameObject fx = pool.PoolOnParticle(launcher.g_effRangeAttackSelfDes.name, launcher.g_effRangeAttackSelfDes);
                fx.transform.position = transform.position;
                BattleFx.Sound(launcher.s_effRangeAttackSelfDes);
            }
        }
        else if (mTYPE == TYPE._ENEMYDIEARROW)
        {
            pool.PoolOff(g.name, g);
            if (other.g_DamageEff != null)
            {
                GameObject fx = pool.PoolOnParticle(other.g_DamageEff.name, other.g_DamageEff);
                fx.transform.position = transform.position;
                if (other.FireEnemy != null)
                {
                    BattleFx.Sound(other.FireEnemy.s_effRangeAttackDamage);
                }
            }
        }
    }
}
