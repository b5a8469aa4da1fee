using Vanebow.Autoplay;
using Vanebow.Rewardpoints;
using Vanebow.Scenes;

namespace Vanebow.Tests.Rewardpoints;

/// <summary>The autoplay bot on a Korean system against the development service earns points in battle.</summary>
public class AutoPlayRewardTests
{
    [Fact]
    public void Bot_battle_earns_points_at_the_score_milestones()
    {
        var options = DevService.NewOptions();
        options.AutoLink = true;
        using var dev = new DevService(options);
        NetCW net = new(dev.Config(), debugMode: true);
        var data = new DataCW { systemLanguage = () => SystemLanguage.Korean, net = () => net };
        DataCW.Install(data);
        NetCW.Install(net);
        try
        {
            AutoPlayer.Result r = AutoPlayer.Play(1, 8000, GameScenes.Battle);

            Assert.True(r.score >= 300, "score " + r.score);
            Assert.True(r.rewardPoints > 0, r.ToJson());
            // An earning still on its way back when the battle ended is counted by the service only.
            Assert.InRange(dev.Service.Find(data.gameAccountTypeID)!.TodayCW, r.rewardPoints, r.rewardPoints + 3);
            Assert.Matches("\"rewardPoints\":" + r.rewardPoints + "[,}]", r.ToJson());
        }
        finally
        {
            DataCW.Install(null);
            NetCW.Install(null);
        }
    }
}
