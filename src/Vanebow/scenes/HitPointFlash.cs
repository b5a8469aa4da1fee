using Vanebow.Art;
using Vanebow.Battle;

namespace Vanebow.Scenes;

/// <summary>
/// Drives a model's <see cref="HitFlash"/> from the battle: a monster flashes when its hit points drop
/// (brighter for a blow of a critical's size), the bowman flashes red when he loses hit points.
/// </summary>
public sealed class HitPointFlash : Behaviour
{
    private static readonly Color Hit = new(1f, 0.92f, 0.8f);
    private static readonly Color Big = new(1f, 1f, 0.55f);
    private static readonly Color Hurt = new(1f, 0.25f, 0.15f);

    private HitFlash? _flash;
    private LookScale? _pop;
    private Enemy? _enemy;
    private GameManager? _battle;
    private int _last = int.MinValue;

    protected override void Start()
    {
        _flash = GetComponent<HitFlash>();
        _pop = GetComponent<LookScale>();
        _enemy = GetComponent<Enemy>();
        // The bowman outside a battle (the home screen's model) has nothing to watch.
        if (_enemy == null && GetComponent<Player>() != null) _battle = GameManager.I();
        if (_flash == null || (_enemy == null && _battle == null))
        {
            enabled = false;
            return;
        }
        _flash.flashOnTouch = false;
    }

    protected override void LateUpdate()
    {
        if (_flash == null) return;
        int hp;
        if (_enemy != null) hp = _enemy.Hp;
        else if (_battle != null) hp = _battle.Hp;
        else return;
        if (_last != int.MinValue && hp < _last)
        {
            _flash.Flash(_enemy == null ? Hurt : _last - hp >= 100 ? Big : Hit);
            if (_enemy != null) _pop?.Pop();
        }
        _last = hp;
    }
}
