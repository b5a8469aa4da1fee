/*
 * Damages one shipped table file at a time and checks the two readers of such files against each
 * other: TableChecker, which reports and fails, and DataManager, which logs and carries on with a
 * usable value. Cases describes each damage together with what both must say, and two theories run
 * through the same names. Damaged makes a copy of the shipped tables for a test to spoil, and the
 * test deletes it in a finally block. Two further tests cover the start-up check and the limit on
 * log lines.
 */
using System.Text;
using Vanebow.Tables;

namespace Vanebow.Tests.Tables;

/// <summary>
/// Damaged table files, each as a modder or a broken install would leave it: the checker names file, row and
/// field and fails, and the loader logs the same value and reads the nearest one the game can use (or, for a
/// file it cannot read at all, an empty table).
/// </summary>
public sealed class BadTablesTest
{
    /// <summary>
    /// One damage and its expected outcome. CheckerLine and LoaderLine are beginnings of lines, so
    /// a case may leave out a tail such as a byte position. Loaded is compared as an object, so its
    /// type has to match what Read returns: 0.5f for a float field, not 0.5. An empty LoaderLine
    /// means that no log line is looked for.
    /// </summary>
    private sealed record Case(
        string File,
        Func<byte[], byte[]> Damage,
        string CheckerLine,
        Func<DataManager, object?> Read,
        object? Loaded,
        string LoaderLine);

    /// <summary>
    /// Returns a function, so the file is read and changed when a test runs and not while the table
    /// of cases is built. Just the first match is replaced, which is why texts that occur in
    /// several rows are given with enough of their row to hit the right one.
    /// </summary>
    private static Func<byte[], byte[]> Replace(string find, string with) => bytes =>
    {
        string text = Encoding.UTF8.GetString(bytes);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // A text that is no longer found fails the test here. Otherwise an undamaged file would be
        // checked and the failure would point at the wrong place.
        Assert.True(at >= 0, "the shipped file no longer holds " + find);
        return Encoding.UTF8.GetBytes(text[..at] + with + text[(at + find.Length)..]);
    };

    /// <summary>
    /// Does the same as Replace but on raw bytes. Invalid UTF-8 cannot pass through a string:
    /// decoding would turn it into replacement characters, and the file would be valid again.
    /// </summary>
    private static byte[] Splice(byte[] bytes, string find, byte[] with)
    {
        byte[] pattern = Encoding.UTF8.GetBytes(find);
        int at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, "the shipped file no longer holds " + find);
        return [.. bytes[..at], .. with, .. bytes[(at + pattern.Length)..]];
    }

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["playTime 0"] = new("DWaveInfo.json", Replace("\"playTime\": 10.2", "\"playTime\": 0"),
            "DWaveInfo.json line 2: row 0 field \"playTime\" is 0, below the smallest allowed 0.5",
            d => d.mDWaveInfo[0]!.playTime, 0.5f,
            "Table file DWaveInfo.json row 0 field \"playTime\" is 0, below the smallest allowed 0.5 (0.5 is used)"),
        ["playTime missing"] = new("DWaveInfo.json", Replace("\"playTime\": 10.2, ", ""),
            "DWaveInfo.json line 2: row 0 lacks field \"playTime\"",
            d => d.mDWaveInfo[0]!.playTime, 0.5f,
            "Table file DWaveInfo.json row 0 field \"playTime\" is missing (0.5 is used)"),
        ["monsterCount two thousand million"] = new("DWaveInfo.json", Replace("\"monsterCount\": [4]", "\"monsterCount\": [2000000000]"),
            "DWaveInfo.json line 2: row 0 field \"monsterCount\" entry 0 is 2000000000, above the largest allowed 1000",
            d => string.Join(",", d.mDWaveInfo[0]!.monsterCount), "1000",
            "Table file DWaveInfo.json row 0 field \"monsterCount\" entry 0 is 2000000000, above the largest allowed 1000 ([1000] is used)"),
        ["monsterCount sum that wraps"] = new("DWaveInfo.json", Replace("\"monsterCount\": [4]", "\"monsterCount\": [2000000000, 2000000000, 294967297]"),
            "DWaveInfo.json line 2: row 0 field \"monsterCount\" entry 0 is 2000000000",
            d => string.Join(",", d.mDWaveInfo[0]!.monsterCount), "1000,0,0",
            "Table file DWaveInfo.json row 0 field \"monsterCount\" entry 0 is 2000000000, above the largest allowed 1000 ([1000, 0, 0] is used)"),
        ["monsterCount sum over the cap"] = new("DWaveInfo.json", Replace("\"monsterCount\": [4]", "\"monsterCount\": [600, 600]"),
            "DWaveInfo.json line 2: row 0 field \"monsterCount\" adds up to 1200, more than the 1000 allowed",
            d => string.Join(",", d.mDWaveInfo[0]!.monsterCount), "600,400",
            "Table file DWaveInfo.json row 0 field \"monsterCount\" adds up to 1200, more than the 1000 allowed ([600, 400] is used)"),
        ["needGold missing"] = new("DWeaponCriticalInfo.json", Replace("{\"level\": 2, \"needGold\": 60, ", "{\"level\": 2, "),
            "DWeaponCriticalInfo.json line 3: row 1 lacks field \"needGold\"",
            d => d.mDWeaponCriticalInfo[2]!.needGold, 0,
            "Table file DWeaponCriticalInfo.json row 1 field \"needGold\" is missing (0 is used)"),
        ["needGold negative"] = new("DWeaponCriticalInfo.json", Replace("\"needGold\": 60", "\"needGold\": -60"),
            "DWeaponCriticalInfo.json line 3: row 1 field \"needGold\" is -60, below the smallest allowed 0",
            d => d.mDWeaponCriticalInfo[2]!.needGold, 0,
            "Table file DWeaponCriticalInfo.json row 1 field \"needGold\" is -60, below the smallest allowed 0 (0 is used)"),
        ["needGold 0 above level 1"] = new("DWeaponCriticalInfo.json", Replace("\"needGold\": 60", "\"needGold\": 0"),
            "DWeaponCriticalInfo.json line 3: row 1 field \"needGold\" is 0: level 2 would be free",
            d => d.mDWeaponCriticalInfo[2]!.needGold, 0, ""),
        ["monster hp -5"] = new("DMonsterInfo.json", Replace("{\"ID\": 1, \"hp\": 5,", "{\"ID\": 1, \"hp\": -5,"),
            "DMonsterInfo.json line 2: row 0 field \"hp\" is -5, below the smallest allowed 1",
            d => d.mDMonsterInfo[1]!.hp, 1,
            "Table file DMonsterInfo.json row 0 field \"hp\" is -5, below the smallest allowed 1 (1 is used)"),
        ["arrowSpeed 0"] = new("DEnvironment.json", Replace("{\"ID\": \"arrowSpeed\", \"value\": 40}", "{\"ID\": \"arrowSpeed\", \"value\": 0}"),
            "DEnvironment.json line 2: row 0 constant \"arrowSpeed\" field \"value\" is 0, below the smallest allowed 1",
            d => d.mDEnvironment["arrowSpeed"], 1f,
            "Table file DEnvironment.json row 0 field \"value\" is 0, below the smallest allowed 1 (1 is used)"),
        ["arrowSpeed 1e400"] = new("DEnvironment.json", Replace("{\"ID\": \"arrowSpeed\", \"value\": 40}", "{\"ID\": \"arrowSpeed\", \"value\": 1e400}"),
            "DEnvironment.json line 2: row 0 constant \"arrowSpeed\" field \"value\" is 1e400, beyond any usable number",
            d => d.mDEnvironment["arrowSpeed"], 1000f,
            "Table file DEnvironment.json row 0 field \"value\" is 1e400, beyond any usable number (1000 is used)"),
        ["skillCoolTime 0"] = new("DEnvironment.json", Replace("{\"ID\": \"skillCoolTime\", \"value\": 30}", "{\"ID\": \"skillCoolTime\", \"value\": 0}"),
            "DEnvironment.json line 7: row 5 constant \"skillCoolTime\" field \"value\" is 0, below the smallest allowed 1",
            d => d.mDEnvironment["skillCoolTime"], 1f,
            "Table file DEnvironment.json row 5 field \"value\" is 0, below the smallest allowed 1 (1 is used)"),
        ["string table with invalid UTF-8"] = new("DStringTable.json", b => Splice(b, "\"Goblin\"", [(byte)'"', 0xC3, 0x28, (byte)'o', (byte)'"']),
            "DStringTable.json line 2: invalid UTF-8 at byte ",
            d => d.mDStringTable.Get("STR_Monster_1_Name", DataManager.LANGUAGE._ENG), "\uFFFD(o",
            "Table file DStringTable.json: line 2: invalid UTF-8 at byte "),
        ["byte-order mark"] = new("DComboPointInfo.json", b => [0xEF, 0xBB, 0xBF, .. b],
            "DComboPointInfo.json: starts with a byte-order mark",
            d => d.mDComboPointInfo[1]!.point, 10,
            "Table file DComboPointInfo.json: starts with a byte-order mark"),
        ["empty file"] = new("DComboPointInfo.json", _ => [],
            "DComboPointInfo.json: is empty",
            d => d.mDComboPointInfo.mData.Count, 0,
            "Table file broken: DComboPointInfo.json is empty (a table is one JSON array) (the table is empty)"),
        ["blank file"] = new("DComboPointInfo.json", _ => " \n\r\n\t"u8.ToArray(),
            "DComboPointInfo.json: is empty",
            d => d.mDComboPointInfo.mData.Count, 0,
            "Table file broken: DComboPointInfo.json is empty"),
        ["file over the size cap"] = new("DComboPointInfo.json", _ => [(byte)'[', .. Enumerable.Repeat((byte)' ', 8 * 1024 * 1024), (byte)']'],
            "DComboPointInfo.json: is 8388610 bytes, more than the 8 MiB a table may have",
            d => d.mDComboPointInfo.mData.Count, 0,
            "Table file broken: DComboPointInfo.json is 8388610 bytes, more than the 8 MiB"),
        ["deep nesting"] = new("DWaveInfo.json", Replace("\"monsterCount\": [4]", "\"monsterCount\": " + new string('[', 200) + "4" + new string(']', 200)),
            "DWaveInfo.json line 2 column ",
            d => d.mDWaveInfo.mData.Count, 0,
            "Table file broken: DWaveInfo.json line 2 column "),
        ["jump level that no row reaches"] = new("DWaveInfo.json", Replace("\"jumpPlayLevel\": 0", "\"jumpPlayLevel\": 900"),
            "DWaveInfo.json line 2: row 0 field \"jumpPlayLevel\" is 900, but no row reaches that level",
            d => d.mDWaveInfo[0]!.jumpPlayLevel, 900, ""),
        ["costume id beyond the range"] = new("DCostumeInfo.json", Replace("{\"ID\": 6,", "{\"ID\": 600,"),
            "DCostumeInfo.json line 7: row 5 field \"ID\" is 600, above the largest allowed 100",
            d => d.mDCostumeInfo.mData.Count, 5,
            "Table file DCostumeInfo.json row 5 field \"ID\" is 600, above the largest allowed 100 (the row is left out)"),
        ["count of the wrong type"] = new("DWaveInfo.json", Replace("\"monsterCount\": [4]", "\"monsterCount\": \"4\""),
            "DWaveInfo.json line 2: row 0 field \"monsterCount\" should be an array of whole numbers, found a text",
            d => d.mDWaveInfo[0]!.monsterCount.Length, 0,
            "Table file DWaveInfo.json row 0 field \"monsterCount\" should be an array, found a text (no entries is used)"),
    };

    /// <summary>
    /// Theories receive the names and look the case up themselves, since a Case holds delegates,
    /// which do not make a readable or serialisable test argument.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Copies the shipped tables to a folder, spoils the one file the case names and returns the
    /// root. The caller owns that folder and has to delete it.
    /// </summary>
    private static string Damaged(Case c)
    {
        string root = TableTestWorld.CopyShippedTables();
        string path = Path.Combine(root, "Json", c.File);
        // The old bytes are read and changed before the file is opened for writing, so using the
        // same path for both is fine.
        File.WriteAllBytes(path, c.Damage(File.ReadAllBytes(path)));
        return root;
    }

    /// <summary>
    /// Checks the list from Check and the command-line run on the same damaged folder, so that both
    /// report the problem.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_checker_names_file_row_and_field_and_fails(string name)
    {
        Case c = Cases[name];
        string root = Damaged(c);
        try
        {
            IReadOnlyList<string> problems = TableChecker.Check(root);
            Assert.Contains(problems, p => p.StartsWith(c.CheckerLine, StringComparison.Ordinal));
            // The damage has to be recognised as such. A checker that tripped over it and reported
            // its own exception does not count.
            Assert.DoesNotContain(problems, p => p.Contains("internal error", StringComparison.Ordinal));
            var output = new StringWriter();
            // Console.Out belongs to the whole process, so it is kept here and put back in the
            // inner finally, even if the run throws or returns the wrong code.
            TextWriter before = Console.Out;
            Console.SetOut(output);
            try
            {
                // One is the exit code for tables with problems, which lets a script stop on them.
                Assert.Equal(1, TableChecker.RunCli(root));
            }
            finally
            {
                Console.SetOut(before);
            }
            // Contains is used because the line is one of several in the captured text.
            Assert.Contains(c.CheckerLine, output.ToString());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Loads the same damaged tables the way the game does. Load must not throw, whatever the
    /// damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_loader_logs_the_value_and_reads_one_the_game_can_use(string name)
    {
        Case c = Cases[name];
        string root = Damaged(c);
        try
        {
            // Created before DataManager is asked for, so that the damaged folder is the one being
            // read. It is disposed on leaving the try block, before the folder is deleted.
            using var world = new TableTestWorld(root);
            DataManager dm = DataManager.I();
            dm.Load();
            // Values out of range move to the nearest limit, so a playTime of 0 becomes 0.5.
            // Counts share one cap from the left: [600, 600] becomes 600,400, and in the wrapping
            // case the first entry uses up all 1000 and leaves 0,0. An unreadable file gives a
            // table with no rows.
            Assert.Equal(c.Loaded, c.Read(dm));
            if (c.LoaderLine.Length > 0)
            {
                Assert.Contains(world.Lines, l => l.StartsWith(c.LoaderLine, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The start-up check runs inside the game, so it has to turn undecodable bytes into log lines
    /// instead of an exception.
    /// </summary>
    [Fact]
    public void A_start_up_check_of_a_string_table_with_invalid_UTF_8_logs_instead_of_failing()
    {
        Case c = Cases["string table with invalid UTF-8"];
        string root = Damaged(c);
        try
        {
            using var world = new TableTestWorld(root);
            Assert.True(TableChecker.LogProblems() > 0);
            // The line is the checker's own with "table check: " in front, so the same expected
            // text serves for both.
            Assert.Contains(world.Lines, l => l.StartsWith("table check: " + c.CheckerLine, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Guards against a flooded log: the values are all repaired, but just the first few are
    /// reported one by one.
    /// </summary>
    [Fact]
    public void A_file_full_of_bad_values_logs_a_bounded_number_of_lines()
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            // Builds 500 rows with distinct combos from 1 to 500, so none replaces another, and
            // gives each a point of -1, which is below the allowed 0.
            var rows = Enumerable.Range(1, 500).Select(i => "{\"combo\": " + i + ", \"point\": -1}");
            File.WriteAllText(Path.Combine(root, "Json", "DComboPointInfo.json"), "[" + string.Join(",\n", rows) + "]");
            using var world = new TableTestWorld(root);
            // The table is built directly, without DataManager, so the log lines come from this
            // one file.
            var table = new DComboPointInfo();
            // Rows with a bad value are kept and repaired: 500 remain, each with its point raised
            // from -1 to 0.
            Assert.Equal(500, table.mData.Count);
            Assert.All(table.mData.Values, r => Assert.Equal(0, r.point));
            Assert.InRange(world.Lines.Count(l => l.StartsWith("Table file DComboPointInfo.json", StringComparison.Ordinal)), 2, 25);
            // With 500 bad values and 480 in the summary, 20 are logged singly. Together with the
            // summary that makes 21 lines, within the range of 2 to 25 above.
            Assert.Contains("Table file DComboPointInfo.json: 480 more value(s) replaced (run --check-tables for the list)", world.Lines);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
