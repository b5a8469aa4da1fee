/*
 * Runs CrowdKeeper inside a real BattleWorld in its two modes: a target of 30 keeps that many
 * monsters alive on the last wave level, while a target of 0 only counts them. The keeper is
 * installed from the beforeBattle callback, and the tests then step the world and read its
 * figures. Dispose puts back counting only, so a crowd does not leak into later tests.
 */
using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Hosting;
using Vanebow.Tables;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Autoplay;

public sealed class CrowdKeeperTest : IDisposable
{
    /// <summary>
    /// Counts the living by hand, apart from the keeper's own figures, because a shown enemy need
    /// not be alive.
    /// </summary>
    private static int Alive()
    {
        int n = 0;
        foreach (Enemy e in Enemy.Shown)
        {
            if (e.IsAlive_) n++;
        }
        return n;
    }

    [Fact]
    public void Crowd_stays_at_the_target_on_the_last_wave_level_and_the_bowman_keeps_standing()
    {
        CrowdKeeper keeper = null!;
        using var w = new BattleWorld(beforeBattle: () => keeper = CrowdKeeper.Install(30));
        int hp = w.Gm.Hp;
        w.StepSeconds(2f);

        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        List<DWaveInfo.data> rows = w.Data.mDWaveInfo.mData;
        // Compares levels, not indexes, so any row that shares the last level will do.
        Assert.Equal(rows[^1].level, rows[spawner.nowWaveIndex].level);
        Assert.True(Alive() >= 30, $"{Alive()} alive");

        // Long enough for the crowd to reach the bowman and strike him many times.
        w.StepSeconds(40f);
        Assert.True(Alive() >= 30, $"{Alive()} alive after 40 s");
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        Assert.Equal(hp, w.Gm.Hp);
        // The mean may stay below the target because it can include frames from before the crowd
        // had filled up.
        Assert.True(keeper.MonstersMax >= 30 && keeper.MonstersMean >= 25, $"max {keeper.MonstersMax} mean {keeper.MonstersMean}");
        Assert.True(keeper.Released > 0);
    }

    [Fact]
    public void Counting_only_leaves_the_battle_alone_and_the_report_gets_the_figures()
    {
        CrowdKeeper keeper = null!;
        using var w = new BattleWorld(beforeBattle: () => keeper = CrowdKeeper.Install(0));
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        int index = spawner.nowWaveIndex;
        w.StepSeconds(10f);

        Assert.Equal(0, keeper.Released);
        // The spawner may still move on by itself within the ten seconds, so a small step is
        // allowed.
        Assert.True(spawner.nowWaveIndex - index <= 2, "the plain battle must not jump ahead");
        Assert.True(keeper.MonstersMax >= 1);
        // Inside the lambda, w is the JSON writer and hides the battle world. WriteCensus is
        // static and takes no keeper, so the figures come from the installed one.
        string line = ReportJson.Write(w =>
        {
            w.WriteString("scene", "main_game_1");
            CrowdKeeper.WriteCensus(w);
        });
        Assert.StartsWith("{\"scene\":\"main_game_1\",\"crowd\":0,\"monstersMax\":", line);
        Assert.Contains(",\"monstersMean\":", line);
        Assert.EndsWith("}", line);
    }

    public void Dispose()
    {
        // Frame systems outlive the engine's reset: leave the keeper counting only for whatever runs next.
        CrowdKeeper.Install(0);
        GameHost.ResetEngine();
    }
}
