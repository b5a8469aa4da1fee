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
