/*
 * Checks how the game tables load and answer lookups, through DataManager and through table
 * classes built directly. Tests that go through DataManager set up a TableTestWorld, take the
 * owner with DataManager.I() and, where they need rows, call Load. Tests of log output clear
 * world.Lines after Load, so that only lines from the lookup under test are counted. Tests with
 * changed JSON copy the shipped tables, write the change, open the world over that copy and delete
 * the folder at the end.
 */
using Vanebow.Engine;
using Vanebow.Tables;

namespace Vanebow.Tests.Tables;

public sealed class DataManagerTest
{
    [Fact]
    public void Load_twice_keeps_the_tables_and_reads_no_file_again()
    {
        string root = TableTestWorld.CopyShippedTables();
        using var world = new TableTestWorld(root);
        DataManager dm = DataManager.I();
        dm.Load();
        // Held so that the check after the second Load can tell the same table object from an
        // equal one that was built anew.
        DMonsterInfo first = dm.mDMonsterInfo;

        // With the files gone a second read would log and empty the tables.
        Directory.Delete(root, recursive: true);
        world.Lines.Clear();
        dm.Load();

        Assert.Same(first, dm.mDMonsterInfo);
        // The same object could still have been emptied by a second read, so its rows are checked
        // as well as its identity.
        Assert.NotEmpty(dm.mDMonsterInfo.mData);
        Assert.Empty(world.Lines);
    }

    [Fact]
    public void Load_marks_the_owner_to_survive_scene_loads()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        Assert.Equal("DontDestroyOnLoad", dm.gameObject.scene.name);
    }

    [Fact]
    public void I_creates_one_owner_named_DataManager_and_then_finds_it()
    {
        using var world = new TableTestWorld();
        DataManager a = DataManager.I();
        Assert.Equal("DataManager", a.gameObject.name);
        // Getting the owner does not load the tables. Load is a separate step that callers have to
        // make.
        Assert.False(a.IsLoaded);
        // After the forget call, I() must come back with the object made above, so it has to find
        // the existing owner and not create a second one.
        DataManager.ForgetInstance();
        Assert.Same(a, DataManager.I());
    }

    /// <summary>
    /// The two cases are the nearest index below the valid range and the farthest one an int can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Wave_lookup_below_zero_is_none_with_one_log_line(int index)
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        world.Lines.Clear();
        Assert.Null(dm.mDWaveInfo[index]);
        // The expected text is built from a fresh exception because the runtime's message can
        // change with version or culture. For index -1 the line is that message followed by " :
        // key -1". Assert.Single fails on no line as well as on two.
        Assert.Equal(new ArgumentOutOfRangeException().Message + " : key " + index, Assert.Single(world.Lines));
    }

    [Fact]
    public void Wave_lookup_at_the_row_count_is_none_with_one_log_line()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        // Valid indexes run from 0 to count - 1. The count is read from the table so that the test
        // still holds when waves are added.
        int count = dm.mDWaveInfo.mData.Count;
        world.Lines.Clear();
        Assert.Null(dm.mDWaveInfo[count]);
        // The last row must be found without logging. This lookup runs before the log check, so a
        // line from it would make Assert.Single fail.
        Assert.NotNull(dm.mDWaveInfo[count - 1]);
        Assert.Equal(new ArgumentOutOfRangeException().Message + " : key " + count, Assert.Single(world.Lines));
    }

    [Fact]
    public void Missing_environment_key_reads_minus_one_and_logs_the_key()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        world.Lines.Clear();
        // This table holds plain numbers, so a missing key is answered with -1 where the row
        // tables answer null.
        Assert.Equal(-1f, dm.mDEnvironment["noSuchConstant"]);
        Assert.Equal(new KeyNotFoundException().Message + " : key noSuchConstant", Assert.Single(world.Lines));
        // A key that exists gives its shipped value. Changing arrowSpeed in the shipped
        // DEnvironment.json means changing the 40 here too.
        Assert.Equal(40f, dm.mDEnvironment["arrowSpeed"]);
    }

    [Fact]
    public void Missing_int_key_is_none_with_the_key_in_the_log_line()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        world.Lines.Clear();
        Assert.Null(dm.mDWeaponCriticalInfo[999]);
        // This table is looked up by key, so the line carries the KeyNotFoundException message.
        // The wave table is looked up by row position and logs the out-of-range message instead.
        // The test needs 999 to stay unused as a key in the shipped table.
        Assert.Equal(new KeyNotFoundException().Message + " : key 999", Assert.Single(world.Lines));
    }

    /// <summary>
    /// Only Korean gives 0. Japanese and Unknown stand for the systems with no language of their
    /// own in the game, and these get 1 like English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 0)]
    [InlineData(SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.Japanese, 1)]
    [InlineData(SystemLanguage.Unknown, 1)]
    public void First_start_stores_the_language_of_the_system(SystemLanguage system, int stored)
    {
        using var world = new TableTestWorld(language: system);
        DataManager dm = DataManager.I();
        Assert.Equal((DataManager.LANGUAGE)stored, dm.mLANGUAGE);
        // The fallback of -1 matches neither language, so an entry that was never stored fails the
        // test and cannot pass as 0.
        Assert.Equal(stored, world.Plain.GetInt("LANGUAGE", -1));
        Assert.True(world.Plain.SaveCount > 0);
    }

    /// <summary>
    /// Each stored value is paired with the system language that would give the other one, so a
    /// manager that ignored the stored value would fail in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, SystemLanguage.English)]
    [InlineData(1, SystemLanguage.Korean)]
    public void A_stored_language_wins_over_the_system(int stored, SystemLanguage system)
    {
        using var world = new TableTestWorld(language: system);
        world.Plain.SetInt("LANGUAGE", stored);
        Assert.Equal((DataManager.LANGUAGE)stored, DataManager.I().mLANGUAGE);
    }

    [Fact]
    public void The_string_table_answers_in_the_current_language()
    {
        using var world = new TableTestWorld();
        DataManager dm = DataManager.I();
        dm.Load();
        // The language is switched after Load and the next lookup follows it, so the table must
        // choose the text at lookup time.
        dm.mLANGUAGE = DataManager.LANGUAGE._KOR;
        Assert.Equal("베인보우", dm.mDStringTable["STR_UI_GameTitle"]);
        dm.mLANGUAGE = DataManager.LANGUAGE._ENG;
        Assert.Equal("Vanebow", dm.mDStringTable["STR_UI_GameTitle"]);
    }

    [Fact]
    public void A_stored_language_other_than_0_or_1_makes_every_text_none()
    {
        using var world = new TableTestWorld();
        world.Plain.SetInt("LANGUAGE", 2);
        DataManager dm = DataManager.I();
        dm.Load();
        // The keys come from dataDic, which does not depend on the language, while the indexer
        // applies it. So the rows are present and only their texts read as null.
        foreach (string key in dm.mDStringTable.dataDic.Keys)
        {
            Assert.Null(dm.mDStringTable[key]);
        }
    }

    [Fact]
    public void Maps_enumerate_in_file_order()
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            // The ids are neither rising nor falling. A map sorted by key would give 1, 2, 5, 9
            // and fail.
            File.WriteAllText(Path.Combine(root, "Json", "DShopInfo.json"),
                "[{\"ID\": 5}, {\"ID\": 2}, {\"ID\": 9}, {\"ID\": 1}]");
            File.WriteAllText(Path.Combine(root, "Json", "DEnvironment.json"),
                "[{\"ID\": \"z\", \"value\": 1}, {\"ID\": \"a\", \"value\": 2}, {\"ID\": \"m\", \"value\": 3}]");
            using var world = new TableTestWorld(root);
            var shop = new DShopInfo();
            Assert.Equal(new[] { 5, 2, 9, 1 }, shop.mData.Keys.ToArray());
            Assert.Equal(new[] { 5, 2, 9, 1 }, shop.mData.Values.Select(r => r.ID).ToArray());
            Assert.Equal(new[] { "z", "a", "m" }, new DEnvironment().mData.Keys.ToArray());
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Missing_fields_read_as_the_nearest_usable_value_and_unknown_fields_are_ignored()
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            // The row has nothing but its key and one unknown field, so every other value read
            // below comes from the rules for missing fields.
            File.WriteAllText(Path.Combine(root, "Json", "DMonsterInfo.json"), "[{\"ID\": 3, \"extra\": \"x\"}]");
            File.WriteAllText(Path.Combine(root, "Json", "DWaveInfo.json"), "[{\"level\": 2, \"monsterCount\": [0, 4]}]");
            using var world = new TableTestWorld(root);
            DMonsterInfo.data m = new DMonsterInfo()[3]!;
            // Optional fields read as their zero values without a word.
            Assert.Equal(0, m.leakingGold);
            Assert.False(m.isDieAttackExplosion);
            // The name is searched with its quotes because the log lines write field names that
            // way.
            Assert.DoesNotContain(world.Lines, l => l.Contains("\"leakingGold\"", StringComparison.Ordinal));
            // Required ones are logged and read as the value nearest to zero that the game can use.
            Assert.Equal(1, m.hp);
            Assert.Equal(0.02f, m.attackDelay);
            Assert.Null(m.monsterGuideNameWhenKillAtTraining);
            Assert.Contains("Table file DMonsterInfo.json row 0 field \"hp\" is missing (1 is used)", world.Lines);
            DWaveInfo.data w = new DWaveInfo()[0]!;
            // Values that are present are kept as they are, even the 0 at the front of
            // monsterCount. Only missing fields are filled in.
            Assert.Equal(new[] { 0, 4 }, w.monsterCount);
            Assert.Null(w.pathGroupName);
            Assert.Equal(0.5f, w.playTime);
            Assert.Contains("Table file DWaveInfo.json row 0 field \"playTime\" is missing (0.5 is used)", world.Lines);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The cases are JSON cut off in mid-row, valid JSON that is an object where an array is
    /// needed, and no file at all, which is written as null.
    /// </summary>
    [Theory]
    [InlineData("DComboPointInfo.json", "[{\"combo\": 1, ")]
    [InlineData("DComboPointInfo.json", "{\"combo\": 1}")]
    [InlineData("DComboPointInfo.json", null)]
    public void A_broken_or_missing_file_gives_an_empty_table_and_one_line_naming_it(string file, string? content)
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            string path = Path.Combine(root, "Json", file);
            if (content == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, content);
            }
            using var world = new TableTestWorld(root);
            // The constructor takes no path. It reads from the folder given to the world, so the
            // world has to be opened first.
            var table = new DComboPointInfo();
            Assert.Empty(table.mData);
            Assert.Contains(world.Lines, l => l.Contains(file, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_row_and_is_logged()
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            // The two rows differ in point, so the value found shows which one was kept: 10 is the
            // first row, 99 the second.
            File.WriteAllText(Path.Combine(root, "Json", "DComboPointInfo.json"),
                "[{\"combo\": 1, \"point\": 10}, {\"combo\": 1, \"point\": 99}]");
            using var world = new TableTestWorld(root);
            var table = new DComboPointInfo();
            Assert.Equal(10, table[1]!.point);
            Assert.Contains(world.Lines, l => l.Contains("DComboPointInfo.json repeats key 1", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
