/*
 * Checks how a bot's battle travels from a JSON report line to the balance figures:
 * BalanceRun.FromJson makes a row of it, and ToCsv, Summarise and BalanceChart.Draw each turn a
 * list of rows into output. Most tests skip the battle and build rows through the Row helper, so
 * the expected numbers can be worked out by hand. Only the last one plays real battles, through
 * BalanceRun.Play.
 */
using Vanebow.Autoplay;
using Vanebow.Engine.Rendering;

namespace Vanebow.Tests.Autoplay;

public sealed class BalanceRunTest
{
    /// <summary>
    /// Every count follows from the wave and the seconds: wave 2 over 30 s gives 1800 frames, score
    /// 200, 20 kills, 24 arrows, 20 hits and, by integer division, 1 skill use. The row is marked
    /// as fallen but firstFallWave keeps its default, so a test that needs another value sets it
    /// using "with". Changing a factor here shifts the expected CSV lines.
    /// </summary>
    private static BalanceRun.Row Row(string bot, int seed, int wave, double seconds, params double[] waves) =>
        new(bot, seed, wave, seconds, (int)(seconds * 60), true, 100 * wave, 10 * wave, 12 * wave, 10 * wave, wave / 2, waves);

    [Fact]
    public void A_report_line_reads_back_into_a_row()
    {
        var clock = new WaveClock();
        clock.Add(1, 10.2f);
        clock.Add(2, 27.6f);
        clock.Add(3, 4.5f);
        clock.FirstFall = 2;
        var r = new AutoPlayer.Result("main_game_1", 2538, 3, 410, 21, 30, 22, 64, -1, 0.1, 0.2, 100, skillUses: 2,
            bot: "average", battleSeconds: clock.Total, waveSeconds: clock);

        // The seed is handed in beside the line, and the row must carry that 7.
        BalanceRun.Row row = BalanceRun.FromJson(r.ToJson(), 7);

        Assert.Equal(("average", 7, 3, 2538, true), (row.bot, row.seed, row.wave, row.frames, row.fell));
        Assert.Equal((410, 21, 30, 22, 2), (row.score, row.kills, row.arrows, row.hits, row.skillUses));
        Assert.Equal(42.3, row.battleSeconds, 1);
        // Exact equality holds only if the seconds are rounded to short decimals on the way: 10.2f
        // widened to double is about 10.1999998, not 10.2.
        Assert.Equal(new[] { 10.2, 27.6, 4.5 }, row.waveSeconds);
        Assert.Equal(2, row.firstFallWave);
        // Valid JSON without the battle's fields and text that is no JSON at all must both end in
        // the same exception type.
        Assert.Throws<InvalidOperationException>(() => BalanceRun.FromJson("{\"scene\":\"main\"}", 1));
        Assert.Throws<InvalidOperationException>(() => BalanceRun.FromJson("not json", 1));
    }

    [Fact]
    public void The_csv_has_a_column_per_wave_level_left_empty_where_a_battle_never_got()
    {
        var rows = new List<BalanceRun.Row>
        {
            Row("novice", 1, 2, 30.0, 10.2, 19.8) with { firstFallWave = 2 },
            Row("expert", 1, 4, 95.5, 10.2, 27.6, 31.9, 25.8) with { fell = false },
        };

        string[] lines = BalanceRun.ToCsv(rows).TrimEnd('\n').Split('\n');

        Assert.Equal("bot,seed,wave,battleSeconds,fell,firstFallWave,frames,score,kills,arrows,hits,skillUses,wave1Seconds,wave2Seconds,wave3Seconds,wave4Seconds", lines[0]);
        // The longest battle, four levels, sets the number of wave columns, so this two-level row
        // ends in two empty cells and keeps the column count equal.
        Assert.Equal("novice,1,2,30.0,1,2,1800,200,20,24,20,1,10.2,19.8,,", lines[1]);
        Assert.Equal("expert,1,4,95.5,0,0,5730,400,40,48,40,2,10.2,27.6,31.9,25.8", lines[2]);
    }

    [Fact]
    public void The_summary_counts_battles_past_wave_three_and_takes_medians()
    {
        // Novice waves 3, 4, 5 and 9 put three battles past wave 3. The one that reached 4 first
        // fell in 3, which leaves two past it before a fall. A firstFallWave left unset does not
        // disqualify the battle that reached 9.
        var rows = new List<BalanceRun.Row>
        {
            Row("expert", 1, 12, 600), Row("novice", 1, 3, 50), Row("novice", 2, 4, 70) with { firstFallWave = 3 }, Row("novice", 3, 5, 80) with { firstFallWave = 4 },
            Row("novice", 4, 9, 200),
        };

        List<BalanceRun.BotSummary> s = BalanceRun.Summarise(rows);

        // Weakest first, whatever the order of the rows.
        Assert.Equal(new[] { "novice", "expert" }, s.Select(x => x.bot));
        Assert.Equal(3, s[0].pastWave3);
        // The one revived in wave 3 got past it only thanks to the revive.
        Assert.Equal(2, s[0].pastWave3BeforeFall);
        // With four battles the median is the mean of the middle two: (4 + 5) / 2 waves, and (70 +
        // 80) / 2 = 75 seconds.
        Assert.Equal(4.5, s[0].medianWave);
        Assert.Equal(75.0 / 60.0, s[0].medianMinutes, 6);
        Assert.Equal((50.0 / 60.0, 200.0 / 60.0), (s[0].minMinutes, s[0].maxMinutes));
        Assert.Equal((1, 12.0, 10.0), (s[1].pastWave3, s[1].medianWave, s[1].medianMinutes));
    }

    [Fact]
    public void The_chart_shows_every_bot_in_its_colour_and_draws_without_battles_too()
    {
        var rows = new List<BalanceRun.Row>();
        foreach (BotProfile p in BotProfile.All)
        {
            for (int s = 1; s <= 20; s++)
            {
                // The remainder spreads each bot over three neighbouring waves, 4 to 6, 8 to 10
                // and 15 to 17, so the bots' ranges never overlap.
                int wave = p == BotProfile.Novice ? 4 + s % 3 : p == BotProfile.Average ? 8 + s % 3 : 15 + s % 3;
                rows.Add(Row(p.Name, s, wave, wave * 35.0, Enumerable.Repeat(30.0, wave).ToArray()));
            }
        }

        ChartCanvas chart = BalanceChart.Draw(rows);

        Assert.Equal(BalanceChart.Width, chart.Width);
        foreach (BotProfile p in BotProfile.All)
        {
            Color32 c = BalanceChart.BotColour(p.Name);
            int count = 0;
            for (int y = 0; y < chart.Height; y++)
            {
                for (int x = 0; x < chart.Width; x++)
                {
                    // Only exact matches count, so a blended or shaded pixel adds nothing to the
                    // total.
                    if (chart[x, y] == c) count++;
                }
            }
            // Forty dots and the bars of every wave it got past, not just the legend.
            Assert.True(count > 2000, $"{p.Name}: {count} pixels");
        }
        // An empty list must still give an image; 0x89 is the first byte of the PNG signature.
        byte[] png = BalanceChart.Draw(new List<BalanceRun.Row>()).EncodeToPng();
        Assert.Equal(0x89, png[0]);
    }

    [Fact]
    public void The_chart_font_has_every_character_the_chart_writes()
    {
        // This text is kept by hand: a character new to the chart's labels goes unchecked until it
        // is added here too.
        const string written = "BALANCE: 20 BATTLES PER BOT HEADLESS AUTOPLAY, SEEDS 1-20. ONE DOT = ONE BATTLE. BLACK BAR = MEDIAN. "
            + "WAVE REACHED PAST WAVE 3 -> NOVICE AVERAGE EXPERT MEDIAN WAVE 5.5 PAST 3: 18 OF 20 BATTLE LENGTH (MINUTES) "
            + "AVERAGE: 3-6 MIN 0.8 TO 1.4 SECONDS IN EACH WAVE (BATTLES THAT GOT PAST IT) 30 S 0123456789 THE SPAWNER MOVES ON BY THE CLOCK, SO A LEVEL LASTS THE SAME FOR EVERY BOT. NO BAR: THE BOT NEVER GOT PAST IT. 19 BEFORE A FALL";
        Assert.All(written, ch => Assert.True(ChartCanvas.HasGlyph(ch), "no glyph for '" + ch + "'"));
    }

    [Fact]
    public void The_balance_run_plays_every_bot_in_processes_of_its_own()
    {
        // 900 frames at 60 a second make the 15 seconds expected below, short enough that no bot
        // falls. The rows must come back in the order of BotProfile.All, even with three jobs.
        List<BalanceRun.Row> rows = BalanceRun.Play(seeds: 1, jobs: 3, frames: 900);

        Assert.Equal(BotProfile.All.Select(p => p.Name), rows.Select(r => r.bot));
        Assert.All(rows, r =>
        {
            Assert.Equal(1, r.seed);
            Assert.Equal(900, r.frames);
            Assert.False(r.fell);
            Assert.Equal(15.0, r.battleSeconds, 1);
            Assert.True(r.arrows > 0, r.bot + " shot nothing");
        });
    }
}
