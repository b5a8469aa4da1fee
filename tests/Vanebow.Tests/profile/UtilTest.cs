/*
 * Pins down the text helpers in Util: filling markers, looking up table texts by language, and
 * showing a time. The marker cases are shared by two tests, so that Util.Fill and
 * TableChecker.MarkerCount cannot drift apart on what counts as a marker.
 */
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Profile;

public sealed class UtilTest
{
    /// <summary>
    /// The number inside a marker does not choose the argument: markers take arguments from left to
    /// right, so "{9}-{3}" gives "x-y". A marker with no argument left becomes empty, and "{10}",
    /// "{a}" and an unclosed "{0" stay as they are.
    /// </summary>
    public static TheoryData<string, object?[], string> FillCases => new()
    {
        { "Wave {0}", new object?[] { 7 }, "Wave 7" },
        { "{1} then {0}", new object?[] { "a", "b" }, "a then b" },
        { "{0}{0}", new object?[] { 1, 2 }, "12" },
        { "Crit +{0}% Avoid {1}%", new object?[] { 5f, 2.5f }, "Crit +5% Avoid 2.5%" },
        { "{0}", new object?[] { 0.1f }, "0.1" },
        { "{0}", new object?[] { 12345678 }, "12345678" },
        { "{0}", new object?[] { "1,234" }, "1,234" },
        { "no markers", new object?[] { 1, 2 }, "no markers" },
        { "{0} and {1}", new object?[] { 1 }, "1 and " },
        { "{9}-{3}", new object?[] { "x", "y", "z" }, "x-y" },
        { "{a} {10} {0}", new object?[] { "q" }, "{a} {10} q" },
        { "", new object?[0], "" },
        { "end {0", new object?[] { 1 }, "end {0" },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Markers_are_filled_in_reading_order(string text, object?[] args, string expected)
    {
        Assert.Equal(expected, Util.Fill(text, args));
    }

    [Theory]
    [MemberData(nameof(FillCases))]
    public void The_table_checker_counts_the_markers_that_Fill_fills(string text, object?[] args, string expected)
    {
        _ = (args, expected);
        // Twelve probes are more than any case has markers, so none is left empty. The control
        // character does not occur in the texts, so counting it counts the filled markers.
        var probes = new object?[12];
        Array.Fill(probes, "\u0001");
        int filled = Util.Fill(text, probes).Count(static c => c == '\u0001');
        Assert.Equal(filled, TableChecker.MarkerCount(text));
    }

    [Fact]
    public void StringTable_fills_the_current_language_text()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        dm.mLANGUAGE = DataManager.LANGUAGE._ENG;
        Assert.Equal("Critical chance +5%\nAvoid chance 2.5%", Util.StringTable("STR_UI_CostumeBuff", 5f, 2.5f));
        dm.mLANGUAGE = DataManager.LANGUAGE._KOR;
        Assert.Equal("웨이브 12", Util.StringTable("STR_UI_GameMode_Wave", 12));
    }

    [Fact]
    public void StringTable_of_a_missing_key_is_empty_and_logged()
    {
        using var world = new TableTestWorld();
        DataManager.I().Load();
        // Loading may log lines of its own, so they are cleared to leave only the message about
        // the missing key.
        world.Lines.Clear();
        Assert.Equal("", Util.StringTable("STR_NoSuchKey", 1));
        Assert.Single(world.Lines);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 599.99 shows 09:59. Minutes run past 59 without an
    /// hours part: 3725 is 62 * 60 + 5, shown as 62:05. Negative and NaN times show zero.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(600f, "10:00")]
    [InlineData(599.99f, "09:59")]
    [InlineData(3725f, "62:05")]
    [InlineData(0f, "00:00")]
    [InlineData(9f, "00:09")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void TimeViewS_shows_minutes_and_seconds(float t, string expected)
    {
        Assert.Equal(expected, Util.TimeViewS(t));
    }

    [Fact]
    public void SB_is_one_shared_builder()
    {
        Assert.Same(Util.SB(), Util.SB());
    }
}
