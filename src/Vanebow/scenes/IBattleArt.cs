using Vanebow.Battle;
using Vanebow.Tables;

namespace Vanebow.Scenes;

/// <summary>
/// Where the battle gets its looks. Every method returns a fresh object template
/// (<see cref="GameObject.CreateTemplate"/>, or built under the given parent) holding only visuals: meshes,
/// particle systems, clips. <see cref="BattleTemplates"/> adds the game components (colliders, <see cref="Enemy"/>,
/// <see cref="Arrow"/>, <see cref="Player"/>), the names the pool keys on and the layers. Install another
/// implementation with <see cref="BattleTemplates.Art"/> before a battle scene loads.
/// </summary>
public interface IBattleArt
{
    /// <summary>
    /// The bowman of a costume (1-based id). Origin at hip height, feet at local y −1; he shoots along his
    /// local −X. Needs an <c>AnimationPlayer</c> on the root with the clips "idle01" (looping), "attack01"
    /// (draw), "attack03" (release, one pass: its length bounds the rate of fire) and "die01", and an empty
    /// descendant named "w_lefthand01" that receives one <see cref="Bow"/> per visual level.
    /// </summary>
    GameObject Bowman(int costumeId);

    /// <summary>The bow of a weapon visual level (1-based); placed under "w_lefthand01" at local zero.</summary>
    GameObject Bow(int visualLevel);

    /// <summary>The player's arrow for a costume and visual level; it flies along its local +Z, about 1 unit long.</summary>
    GameObject Arrow(int costumeId, int visualLevel);

    /// <summary>
    /// A monster of the table row: origin at its feet, facing local +Z, about 1–2.5 units tall (arrows fly
    /// 0.9 units above the ground and must cross it). Needs an <c>AnimationPlayer</c> on the root with
    /// "walk01" (looping), "attack01" and "die01" (one pass each), optionally "rush01" (looping), and on
    /// "attack01" an event at the hit frame calling "RangeAttackAni" when the row shoots
    /// (<c>isProjectileAttack</c>), otherwise "MeleeAttackAni".
    /// </summary>
    GameObject Monster(DMonsterInfo.data row);

    /// <summary>A monster's ranged shot (deathRing false) or one projectile of a dying monster's ring (true).</summary>
    GameObject Projectile(int monsterId, bool deathRing);

    /// <summary>
    /// A one-shot effect by name (the names of <see cref="BattleTemplates.EffectNames"/>): particle systems
    /// that end by themselves, except the few markers the battle attaches to monsters while a state lasts.
    /// </summary>
    GameObject Effect(string name);

    /// <summary>The coin a gold-carrying monster carries once it starts leaking gold.</summary>
    GameObject GoldCoin();

    /// <summary>
    /// A HUD pop-up built under <paramref name="parent"/> (a full-size layer of the battle canvas): a
    /// RectTransform anchored at the centre whose first Text child shows the kind's text;
    /// kinds "Miss", "CriticalHit" and "GetGold" (the battle writes the gold amount into the text).
    /// </summary>
    GameObject DamagePopup(string kind, Transform parent);
}
