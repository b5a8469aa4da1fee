/*
 * Checks that a profile survives the trip through the cloud: CloudSave.FromProfile snapshots the
 * UserData and its stored cool-downs, ToBytes encodes them, TryRead validates the bytes, and Apply
 * writes the result to the local preference store. Each test builds its own TableTestWorld first,
 * because the profile and the store it reads live there. Where a cool-down matters, a clock
 * returning Noon is passed in, so the expected text does not depend on the time of the run.
 * Gameplay values that cannot be used refuse the whole save, while an unreadable cool-down only
 * counts as passed.
 */
using Vanebow.Profile;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Profile;

public sealed class CloudSaveTest
{
    /// <summary>
    /// Local kind, like the cool-down ends used below, so that formatting and reading back compare
    /// the same wall-clock time.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void A_profile_goes_out_in_the_cloud_key_order_and_comes_back_whole()
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.gold = 4321;
        u.bestScore = 999;
        u.weaponCrLv = 3;
        // Owning part 4 but not part 5 gives the snapshot one "True" and one "False" to tell apart
        // below.
        u.getSkill.Add(4);
        u.b_Skill2Open = true;

        CloudSave save = CloudSave.FromProfile(u, () => Noon);
        string[] keys = save.Entries.Select(e => e.Key).ToArray();

        // The first six and last five keys are compared by position, so reordering, inserting or
        // renaming a key at either end fails here.
        Assert.Equal(["gold", "bestScore", "weaponCrLv", "weaponExLv", "weaponPrLv", "skill1"], keys[..6]);
        Assert.Equal(["selCustume", "maxWave", "b_tuto", "ADBonusGoldCoolTime", "shopCoolTime"], keys[^5..]);
        Assert.Single(keys, k => k == "bestScore");
        Assert.Equal("True", save["skill4"]);
        Assert.Equal("False", save["skill5"]);
        // The test stores no shop cool-down, so the entry takes the time from the supplied clock.
        Assert.Equal(CloudSave.FormatTime(Noon), save["shopCoolTime"]);

        Assert.True(CloudSave.TryRead(save.ToBytes(), out CloudSave? back, out string error), error);
        // Entries are compared as a sequence, so both the order and the text of the pairs must
        // survive encoding.
        Assert.Equal(save.Entries, back!.Entries);
    }

    [Fact]
    public void Applying_a_save_writes_every_key_in_one_save()
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.gold = 777;
        u.maxWave = 12;
        u.b_tuto = false;
        byte[] bytes = CloudSave.FromProfile(u, () => Noon).ToBytes();
        // The gold setter has already stored 777 locally, so the store is overwritten after the
        // snapshot. Without this the assertions would pass even if Apply wrote nothing.
        world.Secure.SetInt("gold", 5);
        world.Secure.SetInt("maxWave", 0);
        world.Secure.Save();

        Assert.True(CloudSave.TryRead(bytes, out CloudSave? save, out _));
        save!.Apply();

        Assert.Equal(777, world.Secure.GetInt("gold", -1));
        Assert.Equal(12, world.Secure.GetInt("maxWave", -1));
        Assert.Equal("False", world.Secure.GetString("b_tuto", ""));
        // Costume 1 was not granted here, yet it comes back as owned, because a fresh profile
        // already has it.
        Assert.Equal("True", world.Secure.GetString("Custume1", ""));
    }

    /// <summary>
    /// Each row names the case, the key to spoil and its new text. A null text means that the entry
    /// is removed altogether.
    /// </summary>
    public static TheoryData<string, string, string?> Refused => new()
    {
        { "negative gold", "gold", "-5" },
        { "gold as words", "gold", "lots" },
        { "level past the table", "weaponCrLv", "100000" },
        { "level zero", "weaponExLv", "0" },
        { "not a costume", "selCustume", "999" },
        { "absurd wave", "maxWave", "2000000000" },
        { "skill not a flag", "skill3", "maybe" },
        { "tutorial flag missing", "b_tuto", null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_save_with_an_unusable_value_is_refused_and_nothing_local_changes(string what, string key, string? value)
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        // The pairs are copied to a list and encoded directly below, so the bad value reaches
        // TryRead without passing through a profile first.
        var entries = CloudSave.FromProfile(u, () => Noon).Entries.ToList();
        int at = entries.FindIndex(e => e.Key == key);
        if (value is null) entries.RemoveAt(at);
        else entries[at] = new KeyValuePair<string, string>(key, value);
        // A recognisable local amount: if the refused save leaked into the store, gold would no
        // longer read 31.
        world.Secure.SetInt("gold", 31);
        world.Secure.Save();

        Assert.False(CloudSave.TryRead(CloudSaveCodec.EncodeObject(entries), out CloudSave? save, out string error), what);
        Assert.Null(save);
        Assert.Contains(key, error);
        Assert.Equal(31, world.Secure.GetInt("gold", -1));
    }

    // kept: the loading device reads the writer's cool-downs (its own culture, the invariant one or a shipped
    // one reads them); otherwise the save still loads and the cool-downs count as passed.
    public static TheoryData<string, string, bool> Locales => new()
    {
        { "ko-KR", "en-US", true },
        { "ko-KR", "de-DE", true },
        { "en-US", "ko-KR", true },
        { "de-DE", "ko-KR", false },
        { "en-US", "de-DE", true },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void A_save_written_under_one_locale_loads_under_another(string written, string loaded, bool kept)
    {
        using var world = new TableTestWorld();
        var adGoldEnd = new DateTime(2026, 12, 23, 15, 4, 5, DateTimeKind.Local);
        var shopEnd = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);
        // Declared outside both culture scopes because only the bytes travel from the writing
        // device to the loading one.
        byte[] bytes;
        using (new CultureScope(written))
        {
            UserData u = world.NewProfile();
            u.gold = 1521;
            // Formatted inside the writer's scope, so the stored text has that culture's date
            // layout, which the loading side must then cope with.
            world.Secure.SetString(CloudSave.AdBonusGoldCoolTimeKey, CloudSave.FormatTime(adGoldEnd));
            world.Secure.SetString(CloudSave.ShopCoolTimeKey, CloudSave.FormatTime(shopEnd));
            bytes = CloudSave.FromProfile(u, () => Noon).ToBytes();
        }
        using (new CultureScope(loaded))
        {
            Assert.True(CloudSave.TryRead(bytes, out CloudSave? save, out string error), error);
            // The clock gives the replacement for a cool-down that cannot be read, which is why
            // the rows with kept set to false expect Noon.
            save!.Apply(() => Noon);
            Assert.Equal(1521, world.Secure.GetInt("gold", -1));
            // Stored again in this device's format, so every reader here gets the moment back.
            Assert.Equal(CloudSave.FormatTime(kept ? adGoldEnd : Noon), world.Secure.GetString(CloudSave.AdBonusGoldCoolTimeKey));
            Assert.Equal(CloudSave.FormatTime(kept ? shopEnd : Noon), world.Secure.GetString(CloudSave.ShopCoolTimeKey));
            Assert.True(SavedTimeText.TryParse(world.Secure.GetString(CloudSave.ShopCoolTimeKey), out DateTime back));
            Assert.Equal(kept ? shopEnd : Noon, back);
        }
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData(null)]
    public void A_cool_down_no_culture_reads_never_refuses_the_save_and_counts_as_passed(string? text)
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.gold = 880;
        var entries = CloudSave.FromProfile(u, () => Noon).Entries.ToList();
        int at = entries.FindIndex(e => e.Key == CloudSave.ShopCoolTimeKey);
        // Null drops the entry and other texts replace it. A missing cool-down is tolerated,
        // unlike the missing b_tuto entry among the refused cases.
        if (text is null) entries.RemoveAt(at);
        else entries[at] = new KeyValuePair<string, string>(CloudSave.ShopCoolTimeKey, text);
        var lines = new List<string>();
        void Log(Vanebow.Engine.LogLevel level, string message) => lines.Add(message);
        // MessageLogged belongs to the Debug type and outlives this test, so the handler is
        // removed in the finally block even when an assertion throws.
        Vanebow.Engine.Debug.MessageLogged += Log;
        try
        {
            Assert.True(CloudSave.TryRead(CloudSaveCodec.EncodeObject(entries), out CloudSave? save, out string error), error);
            save!.Apply(() => Noon);
        }
        finally
        {
            Vanebow.Engine.Debug.MessageLogged -= Log;
        }
        Assert.Equal(880, world.Secure.GetInt("gold", -1));
        Assert.Equal(CloudSave.FormatTime(Noon), world.Secure.GetString(CloudSave.ShopCoolTimeKey));
        Assert.Contains(lines, l => l.Contains(CloudSave.ShopCoolTimeKey) && l.Contains("passed"));
    }

    /// <summary>Runs the enclosed code as a device of another locale would.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch, which Dispose puts back.
        /// </summary>
        private readonly System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;

        public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);

        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = culture;
    }
}
