/*
 * Checks that TableChecker passes the shipped tables and names the file, and where it can the
 * line, of each kind of mistake. The main theory copies the shipped tables, swaps in one broken
 * fixture or deletes a file, and then looks at both the problem list and the command line's return
 * value. The last test covers the start-up route, where the same findings go to the game log.
 */
using System.Runtime.CompilerServices;
using Vanebow.Tables;

namespace Vanebow.Tests.Tables;

public sealed class TableCheckerTest
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the fixtures are read from the source
    /// tree and need no copy in the build output. Call it without an argument, and keep the
    /// fixtures folder beside this file.
    /// </summary>
    private static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "fixtures");

    [Fact]
    public void The_shipped_tables_pass()
    {
        IReadOnlyList<string> problems = TableChecker.Check(TableTestWorld.ShippedJsonFolder);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_command_line_returns_0_for_the_shipped_tables_and_accepts_the_data_folder()
    {
        // The command line takes either the data folder that holds Json or the Json folder itself,
        // and both must give 0.
        Assert.Equal(0, TableChecker.RunCli(TableTestWorld.ShippedDataRoot));
        Assert.Equal(0, TableChecker.RunCli(TableTestWorld.ShippedJsonFolder));
    }

    // Each fixture replaces one shipped file; the checker must name the file and the problem.
    [Theory]
    [InlineData("unparsable.DComboPointInfo.json", "DComboPointInfo.json line 3 column 15: not valid JSON")]
    [InlineData("not_array.DComboPointInfo.json", "DComboPointInfo.json line 1: the whole file must be one JSON array, found an object")]
    [InlineData("row_not_object.DComboPointInfo.json", "DComboPointInfo.json line 3: row 1 is not an object (found an array)")]
    [InlineData("duplicate_key.DWeaponCriticalInfo.json", "DWeaponCriticalInfo.json line 4: row 2 repeats key 2 of row 1 (line 3)")]
    [InlineData("wrong_type.DWeaponProjectileInfo.json", "DWeaponProjectileInfo.json line 3: row 1 field \"needGold\" should be a whole number, found a text")]
    [InlineData("wrong_type_float.DWeaponExplosionInfo.json", "DWeaponExplosionInfo.json line 2: row 0 field \"dieAttackExplosionRangeExpandRatio\" should be a number, found a text")]
    [InlineData("unknown_field.DCostumeInfo.json", "DCostumeInfo.json line 2: row 0 has unknown field \"addCriticalProbabilty\"")]
    [InlineData("wave_unknown_monster.DWaveInfo.json", "DWaveInfo.json line 2: row 0 field \"monsterCount\" entry 11 names id 12, which DMonsterInfo.json lacks")]
    [InlineData("wave_unknown_path.DWaveInfo.json", "DWaveInfo.json line 2: row 0 names path group \"PathGroup_Z\"")]
    [InlineData("wave_spawns_nothing.DWaveInfo.json", "DWaveInfo.json line 3: row 1 spawns no monster")]
    [InlineData("unknown_polymorph.DMonsterInfo.json", "DMonsterInfo.json line 2: row 0 field \"polymorphMonsterID\" names id 42, which DMonsterInfo.json lacks")]
    [InlineData("missing_string_key.DShopInfo.json", "DShopInfo.json line 3: row 1 field \"name\" names string key STR_Shop_404_Name, which DStringTable.json lacks")]
    [InlineData("missing_code_key.DStringTable.json", "DStringTable.json: lacks key STR_UI_WeaponLevel")]
    [InlineData("wrong_marker_count.DStringTable.json", "DStringTable.json line 3: key STR_UI_CostumeBuff: English text has 1 marker(s), the game passes 2 argument(s)")]
    [InlineData("marker_in_plain_text.DStringTable.json", "DStringTable.json line 3: key STR_Msg_GameQuit: Korean text has 1 marker(s), the game passes 0 argument(s)")]
    [InlineData("missing_korean.DStringTable.json", "DStringTable.json line 3: key STR_Msg_NoAd has no Korean text")]
    [InlineData("missing_english.DStringTable.json", "DStringTable.json line 3: key STR_UI_Tutorial_3 has no English text")]
    [InlineData("missing_environment_key.DEnvironment.json", "DEnvironment.json: lacks constant \"skillCoolTime\"")]
    [InlineData("level_gap.DWeaponCriticalInfo.json", "DWeaponCriticalInfo.json line 3: level 3 found where level 2 was expected")]
    [InlineData(null, "DSkillPartsInfo.json: file missing")]
    public void Each_kind_of_problem_is_reported_with_file_and_line(string? fixture, string expected)
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            string json = Path.Combine(root, "Json");
            // A null fixture stands for the missing-file case, which no replacement file could
            // express.
            if (fixture == null)
            {
                File.Delete(Path.Combine(json, "DSkillPartsInfo.json"));
            }
            else
            {
                // Fixture names have the form problem.table.json, so
                // "wave_spawns_nothing.DWaveInfo.json" gives "DWaveInfo" and replaces
                // DWaveInfo.json. The problem part must not contain a dot, or the wrong piece
                // would be taken as the table name.
                string table = fixture.Split('.')[1];
                File.Copy(Path.Combine(FixtureFolder(), fixture), Path.Combine(json, table + ".json"), overwrite: true);
            }

            IReadOnlyList<string> problems = TableChecker.Check(json);

            // Only the start of one problem has to match. A fixture replaces a whole table, so it
            // may cause further problems, and the message may go on after the expected text.
            Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
            // The command line reports the same broken set as 1, which lets a script tell it from
            // the 0 of a good set.
            Assert.Equal(1, TableChecker.RunCli(root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Problems_found_at_start_go_to_the_log()
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            File.Copy(Path.Combine(FixtureFolder(), "wave_unknown_path.DWaveInfo.json"), Path.Combine(root, "Json", "DWaveInfo.json"), true);
            using var world = new TableTestWorld(root);
            // LogProblems takes no folder and checks the tables of the current world, so the
            // fixture must be in place and the world open before this call. It returns the number
            // of problems.
            int count = TableChecker.LogProblems();
            Assert.True(count > 0);
            // Log lines carry the prefix "table check: " in front of the text that Check would
            // return.
            Assert.Contains(world.Lines, l => l.StartsWith("table check: DWaveInfo.json line 2:", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
