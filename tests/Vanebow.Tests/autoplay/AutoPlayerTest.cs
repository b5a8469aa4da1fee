using Vanebow.Audio;
using Vanebow.Autoplay;
using Vanebow.Engine.Audio;

namespace Vanebow.Tests.Autoplay;

public sealed class AutoPlayerTest
{
    [Theory]
    [InlineData("expert")]
    [InlineData("average")]
    [InlineData("novice")]
    public void The_same_seed_gives_the_same_battle_apart_from_timing(string bot)
    {
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            BotProfile profile = BotProfile.Find(bot)!;
            AutoPlayer.Result a = AutoPlayer.Play(3, 3000, "main_game_1", profile);
            AutoPlayer.Result b = AutoPlayer.Play(3, 3000, "main_game_1", profile);
            Assert.Equal(a with { simMsMean = 0, simMsP99 = 0, allocBytesPerFrame = 0, allocFrames = 0 }, b with { simMsMean = 0, simMsP99 = 0, allocBytesPerFrame = 0, allocFrames = 0 });
            Assert.Equal(bot, a.bot);
            Assert.True(a.arrows > 10, a.ToJson());
            Assert.True(a.hits > 5, a.ToJson());
            Assert.True(a.kills > 3, a.ToJson());
            // Nothing paused the battle: every frame counted, and the wave levels add up to it.
            Assert.Equal(3000 * AutoPlayer.FrameDelta, a.battleSeconds, 1);
            Assert.Equal(a.battleSeconds, a.waveSeconds!.Total, 3);
            Assert.Equal(a.wave, a.waveSeconds.Levels);
            Assert.Contains("\"bot\":\"" + bot + "\",\"battleSeconds\":", a.ToJson());
        }
        finally
        {
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }

    // The marks the shipped tables are tuned to (the whole curve is the --balance tool's): a newcomer gets past
    // wave 3 even before the revive, an average player's battle lasts three to six minutes.
    [Theory]
    [InlineData("novice", 1)]
    [InlineData("novice", 2)]
    [InlineData("average", 1)]
    public void The_shipped_tables_hold_the_weaker_bots_to_their_marks(string bot, int seed)
    {
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            AutoPlayer.Result r = AutoPlayer.Play(seed, 30000, "main_game_1", BotProfile.Find(bot));
            Assert.True(r.hp <= 0, "the battle ended by itself: " + r.ToJson());
            if (bot == "novice")
            {
                Assert.True(r.waveSeconds!.FirstFall > 3, r.ToJson());
            }
            else
            {
                Assert.InRange(r.battleSeconds, 180.0, 360.0);
            }
        }
        finally
        {
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }

    [Fact]
    public void The_expert_gets_past_wave_ten_and_takes_the_video_offers()
    {
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            // Long enough for the expert to fall, be revived and fall again (about ten minutes of battle).
            AutoPlayer.Result r = AutoPlayer.Play(1, 45000, "main_game_1");
            Assert.True(r.wave > 10, r.ToJson());
            Assert.True(r.hp <= 0, r.ToJson());
            // It fell once before, was revived with the field cleared, and fell again no earlier.
            Assert.InRange(r.waveSeconds!.FirstFall, 2, r.wave);
            // The bot takes the revive video once and then triples the gold, each paid once.
            Assert.Equal(2, r.adsShown);
            Assert.Equal(2, r.rewardsPaid);
            Assert.Contains("\"adsShown\":2,\"rewardsPaid\":2", r.ToJson());
            // The skill is pressed whenever it is charged.
            Assert.True(r.skillUses > 0, r.ToJson());
        }
        finally
        {
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }
}
