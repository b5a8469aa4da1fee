/*
 * Builds AutoPlayer.Result records by hand, without playing a battle, and checks the text ToJson
 * makes of them. One test compares a whole line character by character, one checks the tail when
 * there is no clock and the caller appends a field, and one parses a line back to see that names
 * survive escaping. The tests share no state.
 */
using System.Text.Json;
using Vanebow.Autoplay;

namespace Vanebow.Tests.Autoplay;

/// <summary>
/// The report line is read as text by the balance run and compared line by line between builds: its fields, their
/// order and each number's digits must stay as they are.
/// </summary>
public sealed class ReportJsonTest
{
    [Fact]
    public void The_battle_line_keeps_its_field_order_and_number_formats()
    {
        // Nothing is added for wave 2, so its slot must still appear, as 0.0 between 10.2 and 2.0.
        var clock = new WaveClock { FirstFall = 3 };
        clock.Add(1, 10.24f);
        clock.Add(3, 2f);
        // Several values carry more digits than the line keeps: 0.0944 becomes 0.094, 12.26
        // becomes 12.3 and 4.0004 becomes 4.
        var r = new AutoPlayer.Result("main_game_1", 20000, 11, 5810, 145, 192, 173, 369, 10, 0.0944, 0.17449, 2,
            adsShown: 1, rewardsPaid: 1, rewardPoints: 30, renderMsP50: 1.5, renderMsP95: 2, renderMsP99: 2.12345, drawCalls: 12.26,
            skillUses: 14, frameMsP50: 3, frameMsP95: 4.0004, bot: "novice", battleSeconds: 10, waveSeconds: clock, allocFrames: 302);

        Assert.Equal(
            "{\"scene\":\"main_game_1\",\"frames\":20000,\"wave\":11,\"score\":5810,\"kills\":145,\"arrows\":192,\"hits\":173," +
            "\"gold\":369,\"hp\":10,\"simMsMean\":0.094,\"simMsP99\":0.174,\"allocBytesPerFrame\":2,\"allocFrames\":302," +
            "\"adsShown\":1,\"rewardsPaid\":1,\"rewardPoints\":30,\"renderMsP50\":1.5,\"renderMsP95\":2,\"renderMsP99\":2.123," +
            "\"frameMsP50\":3,\"frameMsP95\":4,\"drawCalls\":12.3,\"skillUses\":14,\"bot\":\"novice\",\"battleSeconds\":10.0," +
            "\"firstFallWave\":3,\"waveSeconds\":[10.2,0.0,2.0]}",
            r.ToJson());
    }

    [Fact]
    public void A_line_without_a_clock_has_an_empty_wave_list_and_added_fields_go_last()
    {
        var r = new AutoPlayer.Result("main_game_1", 10, 1, 0, 0, 0, 0, 0, 10, 0, 0, 0);
        // The callback writes into the object while it is still open, so its field lands after
        // waveSeconds.
        string line = r.ToJson(w => w.WriteNumber("crowd", 60));
        Assert.EndsWith(",\"firstFallWave\":0,\"waveSeconds\":[],\"crowd\":60}", line);
    }

    [Fact]
    public void A_name_that_needs_escaping_still_gives_one_valid_object()
    {
        var r = new AutoPlayer.Result("a\"b\\c", 10, 1, 0, 0, 0, 0, 0, 10, 0, 0, 0, bot: "x\ny");
        using JsonDocument doc = JsonDocument.Parse(r.ToJson());
        Assert.Equal("a\"b\\c", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal("x\ny", doc.RootElement.GetProperty("bot").GetString());
    }
}
