namespace Vanebow.Art.Ui;

/// <summary>The icons the screens draw.</summary>
public enum UiIcon
{
    Gold,
    Score,
    Pause,
    Settings,
    Close,
    Home,
    Replay,
    Revive,
    Video,
    Leaderboard,
    Costume,
    Weapon,
    SoundOn,
    SoundOff,
    Play,
    Plus,
    Lock,
    Share,
    SkillSlow,
    SkillStop,
    SkillHawkEye,
    SkillReaperSign,
    SkillPolymorph,
    SkillIgnition,
    /// <summary>A plain badge for a skill id the table does not know.</summary>
    SkillUnknown,
    /// <summary>The bowman's hit points.</summary>
    Heart,
}
