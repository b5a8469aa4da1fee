using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Tables;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Autoplay;

/// <summary>
/// The three bots as they play: how long each takes to turn to a new monster, how far it leads a walking
/// one, how its aiming errors and draws are spread, and when it presses the skill.
/// </summary>
public sealed class BotProfileTest
{
    private const float Dt = BattleWorld.Dt;

    private static BotProfile Bot(string name) => BotProfile.Find(name) ?? throw new ArgumentException(name);

    // Steps until the bot's finger is down; answers the frames stepped (the first is the one it first saw the field in).
    private static int StepUntilPressed(BattleWorld w, AimBot bot, int limit = 300)
    {
        int frames = 0;
        while (!bot.GetButton(0) && frames < limit)
        {
            w.Step();
            frames++;
        }
        Assert.True(bot.GetButton(0), "the bot never put its finger down");
        return frames;
    }

    [Theory]
    [InlineData("expert", 0f)]
    [InlineData("average", 0.45f)]
    [InlineData("novice", 0.7f)]
    public void A_bot_waits_its_reaction_time_before_aiming_at_a_new_monster(string name, float reaction)
    {
        var bot = new AimBot(Bot(name), seed: 5);
        using var w = new BattleWorld(spawner: false, input: bot);
        Enemy brute = w.Spawn(7, w.Ahead(12f), w.Ahead(30f));

        int frames = StepUntilPressed(w, bot);
        Assert.InRange((frames - 1) * Dt, reaction - 1e-3f, reaction + 1e-3f);
        Assert.Same(brute, bot.Target);
    }

    [Fact]
    public void The_recovery_between_two_shots_at_the_same_monster_is_the_same_for_every_bot()
    {
        var gaps = new List<int>();
        foreach (BotProfile p in BotProfile.All)
        {
            var bot = new AimBot(p with { AimErrorDegrees = 0f }, seed: 2);
            using var w = new BattleWorld(spawner: false, input: bot);
            w.Spawn(7, w.Ahead(12f), w.Ahead(30f));
            StepUntilPressed(w, bot);
            int guard = 0;
            while (bot.Shots == 0 && guard++ < 300) w.Step();
            gaps.Add(StepUntilPressed(w, bot));
        }
        // Only the bow's own recovery: the reaction is for monsters the bot has not aimed at yet.
        Assert.All(gaps, g => Assert.Equal(gaps[0], g));
    }

    [Theory]
    [InlineData("novice", 0f)]
    [InlineData("average", 0.5f)]
    [InlineData("expert", 1f)]
    public void A_bot_leads_a_walking_monster_by_its_share_of_the_arrow_flight(string name, float share)
    {
        // Without the aiming error the lead alone shows in the drag.
        var bot = new AimBot(Bot(name) with { AimErrorDegrees = 0f, ReactionSeconds = 0f }, seed: 3);
        using var w = new BattleWorld(spawner: false, input: bot);
        const float speed = 4f;
        Enemy goblin = w.Spawn(1, w.Ahead(20f, -12f), w.Ahead(20f, 12f), speed, speed);
        w.Step();
        w.Step();
        Assert.True(bot.GetButton(0));

        // The bot aimed at the start of this frame, before the goblin took this frame's step.
        float t = goblin.t - speed * Dt;
        Vector3 from = w.Gm.ArrowStart;
        Vector3 now = goblin.path!.GetPositionByDistance(t);
        float flight = Vec.HorizontalDistance(now, from) / DataManager.I().mDEnvironment["arrowSpeed"];
        Vector3 aimed = goblin.path.GetPositionByDistance(t + share * speed * flight);
        float expected = MathF.Atan2(aimed.X - from.X, aimed.Z - from.Z) * 180f / MathF.PI;

        var press = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
        Vector2 drag = press - bot.PointerPosition;
        float actual = MathF.Atan2(drag.X, drag.Y) * 180f / MathF.PI;
        Assert.InRange(actual, expected - 0.25f, expected + 0.25f);
        // Full lead is about five degrees ahead here, so the three shares are well apart.
        float noLead = MathF.Atan2(now.X - from.X, now.Z - from.Z) * 180f / MathF.PI;
        Assert.InRange(actual - noLead, share * 4.4f - 0.3f, share * 5.4f + 0.3f);
    }

    [Theory]
    [InlineData("novice", 6f)]
    [InlineData("average", 3f)]
    [InlineData("expert", 0f)]
    public void Each_shot_misses_the_line_by_a_normal_error_of_the_profile_s_spread(string name, float sigma)
    {
        var bot = new AimBot(Bot(name), seed: 11);
        const int n = 6000;
        var e = new double[n];
        for (int i = 0; i < n; i++)
        {
            bot.ThrowShot();
            e[i] = bot.AimErrorDegrees;
        }
        double mean = e.Average();
        double sd = Math.Sqrt(e.Select(x => (x - mean) * (x - mean)).Sum() / (n - 1));
        if (sigma == 0f)
        {
            Assert.All(e, x => Assert.Equal(0.0, x));
            return;
        }
        Assert.InRange(mean, -0.05 * sigma, 0.05 * sigma);
        Assert.InRange(sd, 0.96 * sigma, 1.04 * sigma);
        // Normal, not uniform: about 68 % within one spread and 95 % within two.
        Assert.InRange(e.Count(x => Math.Abs(x) < sigma) / (double)n, 0.65, 0.71);
        Assert.InRange(e.Count(x => Math.Abs(x) < 2 * sigma) / (double)n, 0.94, 0.97);
    }

    [Fact]
    public void The_novice_draws_for_a_uniform_time_and_the_average_scales_a_matched_draw_by_a_uniform_thirty_percent()
    {
        var novice = new AimBot(BotProfile.Novice, seed: 4);
        var average = new AimBot(BotProfile.Average, seed: 4);
        var expert = new AimBot(BotProfile.Expert, seed: 4);
        const int n = 6000;
        var draws = new double[n];
        var factors = new double[n];
        for (int i = 0; i < n; i++)
        {
            novice.ThrowShot();
            draws[i] = novice.DrawSeconds;
            average.ThrowShot();
            factors[i] = average.DrawFactor;
            expert.ThrowShot();
            Assert.Equal(1f, expert.DrawFactor);
        }
        Assert.All(draws, d => Assert.InRange(d, 0.4, 1.5));
        Assert.InRange(draws.Average(), 0.93, 0.97);
        Assert.InRange(draws.Count(d => d < 0.675) / (double)n, 0.23, 0.27);
        Assert.InRange(draws.Min(), 0.4, 0.42);
        Assert.InRange(draws.Max(), 1.48, 1.5);
        Assert.All(factors, f => Assert.InRange(f, 0.7, 1.3));
        Assert.InRange(factors.Average(), 0.99, 1.01);
        Assert.InRange(factors.Count(f => f < 0.85) / (double)n, 0.23, 0.27);
    }

    [Theory]
    [InlineData("expert", 10f)]
    [InlineData("expert", 24f)]
    [InlineData("average", 10f)]
    [InlineData("average", 24f)]
    [InlineData("novice", 10f)]
    [InlineData("novice", 24f)]
    public void The_draw_is_held_as_the_profile_judges_it_and_the_arrow_flies_that_far(string name, float distance)
    {
        BotProfile profile = Bot(name) with { AimErrorDegrees = 0f, ReactionSeconds = 0f };
        var bot = new AimBot(profile, seed: 9);
        using var w = new BattleWorld(spawner: false, input: bot);
        Enemy target = w.Spawn(7, w.Ahead(distance), w.Ahead(40f));
        StepUntilPressed(w, bot);
        w.Step();
        float held = bot.DrawSeconds;
        float reach = (Vec.HorizontalDistance(target.transform.position, w.Gm.ArrowStart) + 3f) / GameManager.RangePerDrawSecond;
        switch (name)
        {
            case "expert":
                Assert.Equal(reach, held, 3);
                break;
            case "average":
                Assert.Equal(reach * bot.DrawFactor, held, 3);
                break;
            default:
                // Whatever the distance: the seed's own draw.
                var same = new AimBot(profile, seed: 9);
                same.ThrowShot();
                Assert.Equal(same.DrawSeconds, held);
                break;
        }
        int guard = 0;
        while (bot.Shots == 0 && guard++ < 300) w.Step();
        Arrow? arrow = w.Gm.mArrow;
        Assert.NotNull(arrow);
        // The game counts the draw from the frame the finger left the dead zone; the bot from the next one.
        Assert.InRange(arrow.Range, (held - 2 * Dt) * GameManager.RangePerDrawSecond, (held + 2 * Dt) * GameManager.RangePerDrawSecond);
    }

    // Frames from the one the skill became charged in until the bot wants it pressed.
    private static int FramesUntilSkill(AimBot bot)
    {
        bot.WantsSkill(false, Dt);
        int frames = 0;
        while (!bot.WantsSkill(true, Dt))
        {
            frames++;
            Assert.True(frames < 60 * 60, "the bot never pressed the skill");
        }
        return frames;
    }

    [Theory]
    [InlineData("expert", 0)]
    [InlineData("average", 30)]
    public void The_expert_presses_the_skill_when_charged_and_the_average_half_a_second_later(string name, int frames)
    {
        var bot = new AimBot(Bot(name), seed: 1);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(frames, FramesUntilSkill(bot));
        }
    }

    [Fact]
    public void The_novice_tries_the_skill_a_second_after_it_is_charged_and_takes_it_half_of_the_time()
    {
        var bot = new AimBot(BotProfile.Novice, seed: 8);
        const int n = 800;
        var seconds = new int[n];
        for (int i = 0; i < n; i++)
        {
            int f = FramesUntilSkill(bot);
            // Every try comes a whole second after the last.
            Assert.Equal(0, f % 60);
            seconds[i] = f / 60;
        }
        Assert.DoesNotContain(0, seconds);
        Assert.InRange(seconds.Count(s => s == 1) / (double)n, 0.45, 0.55);
        Assert.InRange(seconds.Count(s => s == 2) / (double)n, 0.2, 0.3);
        // Once chosen, the press stays wanted until the skill is spent.
        Assert.True(bot.WantsSkill(true, Dt));
    }

    [Theory]
    [InlineData("novice", "novice")]
    [InlineData("Average", "average")]
    [InlineData("EXPERT", "expert")]
    [InlineData("pro", null)]
    [InlineData(null, null)]
    public void Profiles_are_found_by_name(string? asked, string? found)
    {
        Assert.Equal(found, BotProfile.Find(asked)?.Name);
    }
}
