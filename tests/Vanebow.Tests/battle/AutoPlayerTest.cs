/*
 * Plays whole battles with the autoplay bot and checks the results: equal seeds must give equal
 * battles, and a long battle must get far enough to use the skill and the video offers. Both tests
 * silence the game through the static ClipProvider and put the real sounds back in a finally
 * block, since later tests share it.
 */
using Vanebow.Battle;
using Vanebow.Screens;
using Vanebow.Engine.Audio;

namespace Vanebow.Tests.Battle;

public sealed class AutoPlayerTest
{
    [Fact]
    public void The_same_seed_gives_the_same_battle_apart_from_timing()
    {
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            AutoPlayer.Result a = AutoPlayer.Play(3, 3000, "main_game_1");
            AutoPlayer.Result b = AutoPlayer.Play(3, 3000, "main_game_1");
            // Records compare by value, so the whole result is checked at once. The four fields
            // zeroed on both sides measure the machine and the runtime, not the battle.
            Assert.Equal(a with { simMsMean = 0, simMsP99 = 0, allocBytesPerFrame = 0, allocFrames = 0 }, b with { simMsMean = 0, simMsP99 = 0, allocBytesPerFrame = 0, allocFrames = 0 });
            // Guards against two equal but empty battles.
            Assert.True(a.arrows > 10, a.ToJson());
            Assert.True(a.hits > 5, a.ToJson());
            Assert.True(a.kills > 3, a.ToJson());
        }
        finally
        {
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }

    [Fact]
    public void The_bot_reaches_wave_five_and_takes_the_video_offers()
    {
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            AutoPlayer.Result r = AutoPlayer.Play(1, 20000, "main_game_1");
            Assert.True(r.wave >= 5, r.ToJson());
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
