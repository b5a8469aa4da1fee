/*
 * Covers how UserData loads from the secure preference store, which values it derives, and when it
 * writes back. TableTestWorld supplies the store, the tables and the captured log, and NewProfile
 * starts a profile that reads the store, so saved values have to be set before that call. The
 * tests then compare the profile's members with the raw stored texts and numbers, and use
 * SaveCount to tell how often the store was saved. The last part covers showing the right bow on a
 * character and buying with gold.
 */
using Vanebow.Engine;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Profile;

public sealed class UserDataTest
{
    [Fact]
    public void A_fresh_install_starts_with_the_defaults_and_stores_gold_at_once()
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();

        Assert.Equal(100, u.gold);
        // The fallback of -1 separates a stored value from a missing key, so this proves that the
        // default was written and not merely returned.
        Assert.Equal(100, world.Secure.GetInt("gold", -1));
        Assert.Equal(0, u.bestScore);
        Assert.Equal(0, world.Secure.GetInt("bestScore", -1));
        Assert.Equal((1, 1, 1), (u.weaponCrLv, u.weaponExLv, u.weaponPrLv));
        // The total is the sum of the three levels minus 2, so three levels of 1 give 1 and not 3.
        Assert.Equal(1, u.weaponTotalLv);
        Assert.Equal(1, u.weaponVisualLv);
        Assert.Equal(new[] { 1 }, u.getSkill);
        Assert.False(u.b_Skill2Open);
        Assert.False(u.b_Skill3Open);
        Assert.Equal(new[] { 1 }, u.getCustume);
        Assert.Equal(1, u.selCustume);
        Assert.Equal(0, u.maxWave);
        Assert.True(u.b_tuto);
        Assert.True(u.b_start);
        Assert.False(u.b_skipWave);
        Assert.Equal(0, u.countForAd);
        Assert.Equal(1, u.penetration);
        Assert.Contains("maxWave 0", world.Lines);
        Assert.Contains("google Login True", world.Lines);
        Assert.True(world.Games.IsSignedIn);
        Assert.True(world.Games.SavedGamesEnabled);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.Same(u, UserData.I());
        Assert.True(DataManager.I().IsLoaded);
    }

    /// <summary>
    /// The setter has already stored 555 when the second profile starts. The duplicate must step
    /// aside without replacing the registered instance or writing its own defaults over that gold.
    /// </summary>
    [Fact]
    public void A_second_profile_removes_itself_and_the_first_stays()
    {
        using var world = new TableTestWorld();
        UserData first = world.NewProfile();
        first.gold = 555;
        UserData second = world.NewProfile();

        Assert.False(second.IsAlive);
        Assert.Same(first, UserData.I());
        Assert.Equal(555, world.Secure.GetInt("gold", -1));
    }

    /// <summary>
    /// Only the word true counts, whatever its case and surrounding spaces. Other texts, "1" and
    /// "yes" included, read as false.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True ", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    public void Saved_flags_read_case_insensitively(string stored, bool expected)
    {
        using var world = new TableTestWorld();
        // The same text goes under a skill, a tutorial and a costume key, so the three loads have
        // to agree on how a flag is read.
        world.Secure.SetString("b_Skill2Open", stored);
        world.Secure.SetString("b_tuto", stored);
        world.Secure.SetString("Custume3", stored);
        UserData u = world.NewProfile();
        Assert.Equal(expected, u.b_Skill2Open);
        Assert.Equal(expected, u.b_tuto);
        Assert.Equal(expected, u.getCustume.Contains(3));
    }

    /// <summary>
    /// The stored order does not matter, as 6, 4, 2 loads as 2, 4, 6. If neither part 1 nor part 2
    /// is owned, part 1 is appended at the end, which is why 3 alone becomes 3, 1 and not 1, 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new[] { 2 })]
    [InlineData(new[] { 3 }, new[] { 3, 1 })]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 })]
    [InlineData(new[] { 6, 4, 2 }, new[] { 2, 4, 6 })]
    [InlineData(new int[0], new[] { 1 })]
    public void Skill_parts_are_read_in_id_order_with_a_first_tier_part_added(int[] storedTrue, int[] expected)
    {
        using var world = new TableTestWorld();
        for (int id = 1; id <= 6; id++)
        {
            world.Secure.SetString("skill" + id, storedTrue.Contains(id) ? "True" : "False");
        }
        UserData u = world.NewProfile();
        Assert.Equal(expected, u.getSkill);
    }

    [Fact]
    public void SkillSave_writes_every_part_as_True_or_False()
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.getSkill = new List<int> { 2, 5 };
        int saves = world.Secure.SaveCount;
        u.SkillSave();
        // Reads the six keys in id order, so parts 2 and 5 must appear as "True" in the second and
        // fifth places. Parts that are not owned are written out as "False", not left missing.
        string[] stored = Enumerable.Range(1, 6).Select(id => world.Secure.GetString("skill" + id)).ToArray();
        Assert.Equal(new[] { "False", "True", "False", "False", "True", "False" }, stored);
        Assert.True(world.Secure.SaveCount > saves);
    }

    /// <summary>
    /// Levels below 1 count as 1 in the total: -4, 0 and 5 become 1 + 1 + 5 - 2 = 5. The expected
    /// visual levels rise by one for each three total levels, rounded up, and stop at 30: a total
    /// of 4 gives 2, 88 gives 30, and 91 still gives 30.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1)]
    [InlineData(2, 1, 1, 2, 1)]
    [InlineData(2, 2, 2, 4, 2)]
    [InlineData(30, 30, 30, 88, 30)]
    [InlineData(31, 31, 30, 90, 30)]
    [InlineData(31, 31, 31, 91, 30)]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(-4, 0, 5, 5, 2)]
    public void Derived_weapon_levels(int cr, int ex, int pr, int total, int visual)
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.weaponCrLv = cr;
        u.weaponExLv = ex;
        u.weaponPrLv = pr;
        Assert.Equal(total, u.weaponTotalLv);
        Assert.Equal(visual, u.weaponVisualLv);
    }

    [Fact]
    public void A_level_stored_as_0_reads_as_1_and_the_field_is_raised_without_touching_the_store()
    {
        using var world = new TableTestWorld();
        world.Secure.SetInt("weaponExLv", 0);
        UserData u = world.NewProfile();
        // The order of these assertions matters. The field keeps the loaded 0 until weaponTotalLv
        // is read, and that read raises it to 1 in memory while the stored 0 stays.
        Assert.Equal(0, u.weaponExLv);
        Assert.Equal(1, u.weaponTotalLv);
        Assert.Equal(1, u.weaponExLv);
        Assert.Equal(0, world.Secure.GetInt("weaponExLv", -1));
    }

    [Fact]
    public void Owned_costumes_come_from_table_rows_only_and_costume_1_is_always_owned()
    {
        using var world = new TableTestWorld();
        // Costume 1 is owned even though its flag says false, and 99 is ignored despite its true
        // flag because the table has no such row. The flags are set as 1, 4, 2 but the list comes
        // out as 1, 2, 4.
        world.Secure.SetString("Custume1", "false");
        world.Secure.SetString("Custume4", "true");
        world.Secure.SetString("Custume2", "TRUE");
        world.Secure.SetString("Custume99", "true");
        world.Secure.SetInt("selCustume", 4);
        UserData u = world.NewProfile();
        Assert.Equal(new[] { 1, 2, 4 }, u.getCustume);
        Assert.Equal(4, u.selCustume);
    }

    [Fact]
    public void Saved_values_are_read_back()
    {
        using var world = new TableTestWorld();
        // These go in before NewProfile because the profile picks up stored values when it starts.
        world.Secure.SetInt("gold", 1234);
        world.Secure.SetInt("bestScore", 777);
        world.Secure.SetInt("weaponCrLv", 5);
        world.Secure.SetInt("maxWave", 12);
        world.Secure.SetString("b_tuto", "False");
        UserData u = world.NewProfile();
        Assert.Equal(1234, u.gold);
        Assert.Equal(777, u.bestScore);
        Assert.Equal(5, u.weaponCrLv);
        Assert.Equal(12, u.maxWave);
        Assert.False(u.b_tuto);
        Assert.Contains("maxWave 12", world.Lines);
    }

    [Fact]
    public void Gold_and_best_score_setters_store_save_and_announce()
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        var seen = new List<int>();
        void OnGold(int g) => seen.Add(g);
        // GoldChanged is static, so a handler left behind would keep receiving gold changes from
        // later tests. The finally block removes it.
        UserData.GoldChanged += OnGold;
        try
        {
            // Counted after the start-up writes, so the checks below see exactly one save for each
            // setter.
            int saves = world.Secure.SaveCount;
            u.gold = 4321;
            Assert.Equal(4321, world.Secure.GetInt("gold"));
            Assert.Equal(saves + 1, world.Secure.SaveCount);
            u.bestScore = 99;
            Assert.Equal(99, world.Secure.GetInt("bestScore"));
            Assert.Equal(saves + 2, world.Secure.SaveCount);
            // One entry only: setting the best score stores and saves but does not announce a gold
            // change.
            Assert.Equal(new[] { 4321 }, seen);
        }
        finally
        {
            UserData.GoldChanged -= OnGold;
        }
    }

    [Fact]
    public void A_failed_sign_in_is_only_logged()
    {
        using var world = new TableTestWorld();
        // Replaced before the profile is created, because signing in is part of its start.
        Vanebow.Platform.PlatformServices.GamesService = new FailingGames();
        UserData u = world.NewProfile();
        Assert.True(u.IsAlive);
        Assert.Contains("google Login False", world.Lines);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    [InlineData(13, 2)]
    [InlineData(45, 4)]
    [InlineData(88, 6)]
    public void ArrowLink_shows_the_bow_of_the_visual_look_on_every_active_hand(int extraLevels, int expectedLook)
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        // Spreads the extra levels over the three abilities, giving any remainder to cr first and
        // then ex. For 13 this makes levels 6, 5 and 5, a total of 14, and the expected look is 2.
        u.weaponCrLv = 1 + extraLevels / 3 + (extraLevels % 3 > 0 ? 1 : 0);
        u.weaponExLv = 1 + extraLevels / 3 + (extraLevels % 3 > 1 ? 1 : 0);
        u.weaponPrLv = 1 + extraLevels / 3;
        int look = DataManager.I().mDWeaponLevelInfo[u.weaponVisualLv]!.visualLevel;
        Assert.Equal(expectedLook, look);

        var character = new GameObject("char");
        var body = new GameObject("body", character.transform);
        // Two hands share one name: an active one nested under the body, and one directly under
        // the character that is switched off before the call. ArrowLink has to find the first at
        // its depth and leave the second alone.
        var hand = new GameObject("w_lefthand01", body.transform);
        var hiddenHand = new GameObject("w_lefthand01", character.transform);
        var bows = new List<GameObject>();
        for (int k = 0; k < 6; k++)
        {
            bows.Add(new GameObject("bow" + (k + 1), hand.transform));
            new GameObject("bow" + (k + 1), hiddenHand.transform).SetActive(true);
        }
        hiddenHand.SetActive(false);

        u.ArrowLink(character);

        for (int k = 0; k < 6; k++)
        {
            // Only the bow whose number equals the look may be on, and bows are numbered from 1
            // while k starts at 0.
            Assert.Equal(k + 1 == expectedLook, bows[k].activeSelf);
            // The bows of the inactive hand were all switched on beforehand, so one being off
            // would mean ArrowLink had touched that hand.
            Assert.True(hiddenHand.transform.GetChild(k).gameObject.activeSelf);
        }
    }

    /// <summary>
    /// A games service that answers at once with false, so the failed sign-in is already logged
    /// when NewProfile returns.
    /// </summary>
    private sealed class FailingGames : Vanebow.Platform.IGamesService
    {
        public bool IsSignedIn => false;
        public void Initialize(bool enableSavedGames) { }
        public void SignIn(Action<bool> done) => done(false);
        public void SignOut() { }
        public void ReportScore(long score, string leaderboardId, Action<bool>? done = null) => done?.Invoke(false);
        public void ShowLeaderboard() { }
    }

    /// <summary>
    /// Gold equal to the price is enough, and one less is refused: 60 buys at 60, while 59 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(250, 60, true)]
    [InlineData(60, 60, true)]
    [InlineData(59, 60, false)]
    public void Buying_takes_the_price_and_saves_it_with_the_grant_once(int gold, int price, bool bought)
    {
        using var world = new TableTestWorld();
        UserData u = world.NewProfile();
        u.gold = gold;
        // Taken after gold is set, because that setter saves too and would otherwise be counted as
        // part of the purchase.
        int saves = world.Secure.SaveCount;
        bool granted = false;
        // The grant writes its level without saving. Buy saves once for both the price and the
        // grant, so a stop in between cannot keep one without the other.
        Assert.Equal(bought, u.Buy(price, () =>
        {
            granted = true;
            world.Secure.SetInt("weaponCrLv", 2);
        }));
        Assert.Equal(bought, granted);
        Assert.Equal(bought ? gold - price : gold, world.Secure.GetInt("gold"));
        // A refused purchase must not run the grant, so the key is still missing and reads as the
        // fallback -1.
        Assert.Equal(bought ? 2 : -1, world.Secure.GetInt("weaponCrLv", -1));
        Assert.Equal(saves + (bought ? 1 : 0), world.Secure.SaveCount);
    }
}
