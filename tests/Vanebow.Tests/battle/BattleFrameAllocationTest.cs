using Vanebow.Audio;
using Vanebow.Autoplay;
using Vanebow.Scenes;

namespace Vanebow.Tests.Battle;

/// <summary>
/// Once a battle runs its frames allocate nothing: the pool, the routines, the texts, the voices and the
/// engine's lists are all made before play. Played with the real sound set, so every cue's voice counts too.
/// </summary>
public sealed class BattleFrameAllocationTest
{
    [Theory]
    [InlineData(1, 60)] // the window's crowd run: the last wave level, 60 monsters kept alive, chains of blasts
    [InlineData(2, 30)]
    public void A_seeded_battle_allocates_nothing_per_frame_after_warm_up(int seed, int crowd)
    {
        try
        {
            // The generated sound set, whatever an earlier test left, and the console off as in an autoplay run.
            SoundManager.ClipProvider = SoundManager.DefaultClipProvider;
            Vanebow.Engine.Debug.ConsoleEnabled = false;
            // A first battle of the same kind: the test host runs the runtime's default tiering (the game's start-up
            // settings are not its), so this battle's first thousands of frames still run code the runtime replaces.
            AutoPlayer.Play(seed, 3600, GameScenes.Battle, crowd: crowd, warmUpFrames: 600);
            // The warm-up covers the battle's first ten seconds, where the ad SDKs' first answers arrive.
            AutoPlayer.Result r = AutoPlayer.Play(seed, 3600, GameScenes.Battle, crowd: crowd, warmUpFrames: 600);

            Assert.True(r.hits > 20, r.ToJson());
            Assert.True(r.kills > 20, r.ToJson());
            Assert.Equal(0, r.allocFrames);
            Assert.Equal(0, r.allocBytesPerFrame);
        }
        finally
        {
            CrowdKeeper.Install(0);
        }
    }
}
