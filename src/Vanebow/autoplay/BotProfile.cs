namespace Vanebow.Autoplay;

/// <summary>
/// How a player the aiming bot stands in for aims, draws and presses the skill. The expert is the bot as it
/// always was: it sees a monster at once, leads it fully, never misses the line and draws exactly as far as
/// it needs. The other two are people of less skill, so a battle can be measured for them too.
/// </summary>
/// <param name="Name">The name on the command line and in the report line.</param>
/// <param name="ReactionSeconds">Seconds between noticing a monster it has not aimed at yet and aiming at it.</param>
/// <param name="LeadShare">Share of the monster's walk during the arrow's flight it aims ahead (0: where it is now).</param>
/// <param name="AimErrorDegrees">Standard deviation of each shot's aiming error, a normal one, in degrees.</param>
/// <param name="FixedDrawMinSeconds">With <paramref name="FixedDrawMaxSeconds"/>: every draw lasts a uniform time in this range, whatever the distance.</param>
/// <param name="FixedDrawMaxSeconds">0: the draw is matched to the distance instead.</param>
/// <param name="DrawSpread">A matched draw is scaled by a uniform factor in [1 − spread, 1 + spread].</param>
/// <param name="SkillDelaySeconds">Seconds after the skill is charged before it tries to press it.</param>
/// <param name="SkillChance">Chance that a try presses it; a missed try waits the delay again.</param>
public sealed record BotProfile(
    string Name, float ReactionSeconds, float LeadShare, float AimErrorDegrees,
    float FixedDrawMinSeconds, float FixedDrawMaxSeconds, float DrawSpread,
    float SkillDelaySeconds, float SkillChance)
{
    /// <summary>Sees a monster at once and shoots it where it will be, drawing just far enough.</summary>
    public static readonly BotProfile Expert = new("expert", 0f, 1f, 0f, 0f, 0f, 0f, 0f, 1f);

    /// <summary>A player who has the hang of it: leads a little, draws about right.</summary>
    public static readonly BotProfile Average = new("average", 0.45f, 0.5f, 3f, 0f, 0f, 0.3f, 0.5f, 1f);

    /// <summary>A newcomer: shoots where the monster stands, draws by feel, often forgets the skill.</summary>
    public static readonly BotProfile Novice = new("novice", 0.7f, 0f, 6f, 0.4f, 1.5f, 0f, 1f, 0.5f);

    /// <summary>The profiles from the weakest to the strongest.</summary>
    public static readonly IReadOnlyList<BotProfile> All = [Novice, Average, Expert];

    /// <summary>The names as the usage lists them.</summary>
    public const string Names = "novice|average|expert";

    /// <summary>True when every draw takes a random time of its own instead of one matched to the distance.</summary>
    public bool FixedDraw => FixedDrawMaxSeconds > 0f;

    /// <summary>The profile of that name (case-insensitive), or none.</summary>
    public static BotProfile? Find(string? name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return All[i];
            }
        }
        return null;
    }
}
