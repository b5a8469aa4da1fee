/*
 * Turns the touch of a flying enemy projectile into damage on the bowman. Awake sees to a trigger
 * box, and both physics callbacks pass the other object to Break, which filters it, reports the
 * damage to GameManager, returns the shot to the pool and shows its hit effect.
 */
using Vanebow.Engine.Physics;

namespace Vanebow.Battle;

/// <summary>The bowman model's hit box: monster projectiles that reach it hurt the bowman.</summary>
public sealed class Player : Behaviour
{
    protected override void Awake()
    {
        // A collider already on the object is kept as it is, and then no body is added either. The
        // body made here is kinematic, so physics does not push the bowman.
        if (GetComponent<BoxCollider>() == null)
        {
            BoxCollider box = gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            if (GetComponent<Rigidbody>() == null)
            {
                Rigidbody body = gameObject.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.isKinematic = true;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other) => Break(other.gameObject);

    protected override void OnCollisionEnter(Collision collision) => Break(collision.gameObject);

    public void Break(GameObject g)
    {
        if (g.layer != BattleLayers.Arrow)
        {
            return;
        }
        Arrow? shot = g.GetComponent<Arrow>();
        if (shot == null || shot.mTYPE != Arrow.TYPE._ENEMYFIRE || !shot.IsFlying)
        {
            return;
        }
        GameManager? gm = GameManager.I();
        gm?.Damage(shot.damage);
        ObjectPool pool = ObjectPool.I();
        // The object's name is its pool key, set when the pool made it; under another name PoolOff
        // would leave the shot in play.
        pool.PoolOff(g.name, g);
        if (shot.g_DamageEff != null)
        {
            GameObject fx = pool.PoolOnParticle(shot.g_DamageEff.name, shot.g_DamageEff);
            fx.transform.position = gm != null ? gm.PlayerPosition : transform.position;
            if (shot.FireEnemy != null)
            {
                BattleFx.Sound(shot.FireEnemy.s_effRangeAttackDamage);
            }
        }
    }
}
