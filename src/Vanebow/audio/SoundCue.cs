namespace Vanebow.Audio;

/// <summary>
/// The cues the sound bank makes, in the order and with the numbers of <c>SoundManager.Sound</c>, which plays
/// them (a test keeps the two alike). The names are the clip and cache file names, so they stay as they are.
/// </summary>
public enum SoundCue
{
    _NONE = -1,
    _BGM_main = 0,
    _BGM_game = 1,
    _ui_basic = 2,
    _game_bowAttackReady = 3,
    _game_bowAttack = 4,
    _game_bowAttackHit = 5,
    _game_characterDie = 6,
    _game_nextWave = 7,
    _game_useSkill = 8,
    _game_demonMonsterBirth = 9,
    _game_demonMonsterDash = 10,
    _game_demonMonsterDie = 11,
    _game_demonMonsterAttack = 12,
    _game_demonMonsterProjectileAttack = 13,
    _game_demonMonsterProjectileDestroy = 14,
    _game_demonMonsterProjectileHit = 15,
    _game_ghostMonsterBirth = 16,
    _game_ghostMonsterDie = 17,
    _game_ghostMonsterAttack = 18,
    _game_ghostMonsterDieExplosionAttack = 19,
    _game_ghostMonsterDieExplosionHit = 20,
    _game_ghostMonsterDieProjectileAttack = 21,
    _game_ghostMonsterDieProjectileHit = 22,
    _game_bonusMonsterBirth = 23,
    _game_bonusMonsterDash = 24,
    _game_bonusMonsterDie = 25,
    _game_bestScore = 26,
    _ui_purchase = 27,
    _ui_upgrade = 28,
    _ui_unLockSkill = 29,
    _ui_titleToMain = 30,
    _ui_resumeCountdown = 31,
    _End = 32,
}
