/*
 * Checks the built models, effects and scenery against what the battle code relies on. Theories
 * take their ids straight from the shipped JSON tables, so a new table row becomes a new test case
 * without an edit here. Each test asks BattleArt for a template, then either inspects its meshes,
 * clips and components, or instantiates it and steps the host's frames to watch clips and
 * particles run. CheckMeshes is the common gate: it rejects missing or malformed meshes and hands
 * back the bounds that the size checks use.
 */
using Vanebow.Art;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Scenes;

/// <summary>
/// The finished looks against what the battle needs: a model for every costume, visual level and monster
/// row of the shipped tables, with the bone names, clips and hit-frame events the battle code calls, sound
/// meshes of sane size, and effects that end by themselves so the pool gets them back.
/// </summary>
public sealed class BattleArtTest : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// tables are loaded. xUnit builds a new instance per test case, which gives each case its own
    /// world and art.
    /// </summary>
    private readonly TableTestWorld _world = new();
    private readonly BattleArt _art = new();

    public BattleArtTest()
    {
        EngineSystems.RegisterDefaults();
        DataManager.I().Load();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// xUnit calls the member data without an instance of this class, so the ids are read from the
    /// JSON file and not from DataManager, which only the constructor loads.
    /// </summary>
    public static TheoryData<int> CostumeIds() => Ids(TableTestWorld.ShippedJsonFolder, "DCostumeInfo.json", "ID");

    public static TheoryData<int> MonsterIds() => Ids(TableTestWorld.ShippedJsonFolder, "DMonsterInfo.json", "ID");

    public static TheoryData<int> VisualLevels()
    {
        var data = new TheoryData<int>();
        // Several weapon levels can share one visual level; Distinct keeps a repeated value from
        // becoming a duplicate test case.
        foreach (int v in ReadInts(TableTestWorld.ShippedJsonFolder, "DWeaponLevelInfo.json", "visualLevel").Distinct()) data.Add(v);
        return data;
    }

    [Theory]
    [MemberData(nameof(CostumeIds))]
    public void Every_costume_has_a_bowman_with_an_empty_bow_hand_and_the_battle_clips(int costumeId)
    {
        GameObject bowman = _art.Bowman(costumeId);

        Transform? hand = bowman.transform.FindDeep(BowmanModels.BowBoneName);
        Assert.NotNull(hand);
        // The hand must have no children because bows are separate models, chosen by visual level.
        Assert.Equal(0, hand!.childCount);
        // IsType also fails on null, so the clip checks below can use the player directly.
        AnimationPlayer ani = Assert.IsType<AnimationPlayer>(bowman.GetComponent<AnimationPlayer>());
        Assert.Equal(WrapMode.Loop, ani.GetClip("idle01")!.wrapMode);
        foreach (string clip in new[] { "attack01", "attack03", "die01" })
        {
            Assert.Equal(WrapMode.Once, ani.GetClip(clip)!.wrapMode);
        }
        // "attack03" bounds the rate of fire: a quick loose, not a long flourish.
        Assert.InRange(ani.GetClip("attack03")!.length, 0.2f, 0.6f);

        Bounds b = CheckMeshes(bowman);
        Assert.InRange(b.min.Y, -1.05f, -0.9f); // feet at −1 under the hip-height origin
        // Together with the feet range this allows a total height from 1.5 (−0.9 to 0.6) up to
        // 2.55 (−1.05 to 1.5).
        Assert.InRange(b.max.Y, 0.6f, 1.5f);
    }

    [Fact]
    public void Costumes_look_different()
    {
        // A look is the list of mesh names joined in hierarchy order. Two costumes with equal
        // names collapse into one set entry and the final count falls short, so a change of colour
        // alone does not count as a new look.
        var looks = new HashSet<string>();
        foreach (int id in List("DCostumeInfo.json"))
        {
            GameObject bowman = _art.Bowman(id);
            looks.Add(string.Join(",", bowman.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.mesh!.name)));
        }
        Assert.Equal(List("DCostumeInfo.json").Count, looks.Count);
    }

    [Theory]
    [MemberData(nameof(VisualLevels))]
    public void Every_visual_level_has_a_bow_and_an_arrow_per_costume(int level)
    {
        Bounds bow = CheckMeshes(_art.Bow(level));
        Assert.InRange(bow.size.Y, 0.9f, 1.6f); // limbs stand along Y
        Assert.True(bow.center.X > -0.1f && bow.max.X < 0.35f, "the string side faces +X, towards the archer");

        // An arrow depends on both costume and level, so each level is tried with each costume of
        // the table.
        foreach (int costume in List("DCostumeInfo.json"))
        {
            GameObject arrow = _art.Arrow(costume, level);
            Bounds a = CheckMeshes(arrow);
            // The length lies along Z. An arrow of length 1.0 centred on its origin reaches Z 0.5
            // and so passes the 0.45 limit below.
            Assert.InRange(a.size.Z, 0.85f, 1.15f);
            Assert.True(a.max.Z > 0.45f && a.size.X < 0.2f && a.size.Y < 0.2f, "the arrow points along +Z");
            Assert.NotNull(arrow.GetComponentInChildren<ParticleSystem>(true));
        }
    }

    [Fact]
    public void Bows_grow_more_ornate_with_level()
    {
        int previous = 0;
        // Levels count from 1. Vertex count stands in for ornament, and equal counts are accepted,
        // so a level may keep the complexity of the one before but not drop below it.
        for (int lv = 1; lv <= BowModels.LevelCount; lv++)
        {
            int vertices = _art.Bow(lv).GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh!.vertexCount);
            Assert.True(vertices >= previous, $"bow {lv} has fewer parts than bow {lv - 1}");
            previous = vertices;
        }
        // One part is enough: the three emissive channels are summed, so 0.2 each gives 0.6 and
        // counts as glowing.
        bool glows = _art.Bow(BowModels.LevelCount).GetComponentsInChildren<MeshRenderer>(true).Any(r => r.emissive.r + r.emissive.g + r.emissive.b > 0.5f);
        Assert.True(glows, "the top bow carries glowing gems");
    }

    [Theory]
    [MemberData(nameof(MonsterIds))]
    public void Every_monster_row_has_a_model_with_the_clips_and_the_hit_frame_event(int id)
    {
        // The table is keyed by the row's ID, the same value the theory data supplies.
        DMonsterInfo.data row = DataManager.I().mDMonsterInfo.mData[id];
        GameObject g = _art.Monster(row);

        AnimationPlayer ani = Assert.IsType<AnimationPlayer>(g.GetComponent<AnimationPlayer>());
        Assert.Equal(WrapMode.Loop, ani.GetClip("walk01")!.wrapMode);
        Assert.Equal(WrapMode.Loop, ani.GetClip("rush01")!.wrapMode);
        Assert.Equal(WrapMode.Once, ani.GetClip("die01")!.wrapMode);
        AnimationClip attack = ani.GetClip("attack01")!;
        Assert.Equal(WrapMode.Once, attack.wrapMode);
        // A nameless event becomes an empty string, so it still shows up in the comparison and
        // fails it.
        string[] events = attack.events.Select(e => e.functionName ?? "").ToArray();
        // The projectile flag is tested first: a row with both flags set is expected to shoot.
        // Comparing whole arrays also rejects a second event, which would strike twice in one
        // attack.
        if (row.isProjectileAttack) Assert.Equal(new[] { "RangeAttackAni" }, events);
        else if (row.isSuicideBombing) Assert.Empty(events); // the battle deals the blast itself; an event would hit twice
        else Assert.Equal(new[] { "MeleeAttackAni" }, events);
        // The event keeps 0.05 s clear of both ends; in a 0.6 s clip it has to lie between 0.05
        // and 0.55.
        foreach (AnimationEvent e in attack.events) Assert.InRange(e.time, 0.05f, attack.length - 0.05f);

        Bounds b = CheckMeshes(g);
        Assert.InRange(b.min.Y, -0.05f, 0.45f); // stands on (or hovers just over) its origin
        Assert.True(b.max.Y > 0.95f, "arrows fly 0.9 above the ground and must cross the model");
        Assert.InRange(b.max.Y, 0.95f, 3.2f);
        Assert.True(b.max.Z > 0.1f, "the face looks along +Z");
    }

    [Fact]
    public void Monster_kinds_have_distinct_silhouettes()
    {
        // Box sizes stand in for the silhouette. Two monsters that differ only by 0.02 in height
        // are closer than the 0.03 limit and fail.
        var sizes = new List<Vector3>();
        foreach (int id in List("DMonsterInfo.json"))
        {
            sizes.Add(BattleTemplates.MeshBounds(_art.Monster(DataManager.I().mDMonsterInfo.mData[id])).size);
        }
        // Starting j after i visits each pair once and never compares a monster with itself. The
        // numbers in the message are list positions counted from 1, not table IDs.
        for (int i = 0; i < sizes.Count; i++)
            for (int j = i + 1; j < sizes.Count; j++)
                Assert.True(Vector3.Distance(sizes[i], sizes[j]) > 0.03f, $"monsters {i + 1} and {j + 1} have the same outline");
    }

    [Theory]
    [InlineData(1, "MeleeAttackAni")]
    [InlineData(3, "RangeAttackAni")]
    [InlineData(10, "RangeAttackAni")]
    [InlineData(2, "MeleeAttackAni")]
    public void The_attack_clip_calls_the_battle_method_once_per_attack(int id, string method)
    {
        GameHost h = _world.Host;
        GameObject m = EngineObject.Instantiate(_art.Monster(DataManager.I().mDMonsterInfo.mData[id]));
        // The probe has methods named like the clip's events, so it receives the calls in place of
        // the real battle component.
        AttackProbe probe = m.AddComponent<AttackProbe>();
        h.Step(0.016f);
        m.GetComponent<AnimationPlayer>()!.Play("attack01");
        // 90 frames make 1.5 s, which must be enough for the clip to finish; a count of one then
        // shows that the event fired and did not repeat.
        for (int i = 0; i < 90; i++) h.Step(1f / 60f);

        // Both counters are checked, so a call to the wrong method fails as surely as a missing
        // one.
        Assert.Equal(method == "MeleeAttackAni" ? 1 : 0, probe.Melee);
        Assert.Equal(method == "RangeAttackAni" ? 1 : 0, probe.Range);
        Assert.False(m.GetComponent<AnimationPlayer>()!.IsPlaying("attack01"));
    }

    [Fact]
    public void Die_clip_ends_so_the_pool_takes_the_monster_back()
    {
        GameHost h = _world.Host;
        foreach (int id in List("DMonsterInfo.json"))
        {
            GameObject m = EngineObject.Instantiate(_art.Monster(DataManager.I().mDMonsterInfo.mData[id]));
            AnimationPlayer ani = m.GetComponent<AnimationPlayer>()!;
            h.Step(0.016f);
            ani.Play("die01");
            // The loop leaves as soon as the clip stops. A clip that loops or outlasts 120 frames,
            // 2 s, uses up the guard and fails the assertion.
            for (int i = 0; i < 120 && ani.isPlaying; i++) h.Step(1f / 60f);
            Assert.False(ani.isPlaying);
        }
    }

    // Markers shown while a state lasts and skill fields the pool returns by timer loop; everything else ends.
    private static readonly string[] s_looping = { "g_Hit_enemy_Slow", "g_Hit_enemy_Stop", "g_Char_slow", "g_Char_hawkeye", "g_Char_polymorph" };

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (string n in BattleTemplates.EffectNames) data.Add(n);
        // The level-up effects are added by name to those from BattleTemplates, so they pass
        // through the same checks.
        data.Add(EffectFactory.LevelUpLow);
        data.Add(EffectFactory.LevelUpHigh);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_has_particles_and_one_shot_effects_end_by_themselves(string name)
    {
        GameHost h = _world.Host;
        GameObject fx = EngineObject.Instantiate(_art.Effect(name));
        ParticleSystem[] systems = fx.GetComponentsInChildren<ParticleSystem>(true);
        Assert.NotEmpty(systems);
        foreach (ParticleSystem p in systems) p.Play();
        h.Step(1f / 60f);
        // Without this check an effect that never started would later pass as one that had ended.
        Assert.Contains(systems, p => p.isPlaying);
        // 360 frames give a one-shot effect six seconds to die out.
        for (int i = 0; i < 6 * 60; i++) h.Step(1f / 60f);

        // A single looping system makes the whole effect looping. The equality works both ways: an
        // unlisted effect must not loop, and a listed one must.
        bool loops = systems.Any(p => p.main.loop);
        Assert.Equal(s_looping.Contains(name), loops);
        // A system on an inactive object counts as finished even if it still reports playing,
        // because an effect may end by hiding itself.
        if (!loops) Assert.DoesNotContain(systems, p => p.isPlaying && p.gameObject.activeInHierarchy);
        if (name == "fx_damage") Assert.False(fx.activeSelf); // returned to the pool once hidden
    }

    [Fact]
    public void Gold_coin_floats_over_the_carrier_and_glints()
    {
        GameObject coin = _art.GoldCoin();
        Bounds b = CheckMeshes(coin);
        Assert.True(b.min.Y > 1.1f, "the coin hangs above the monster's head");
        // The glint has to loop, since a one-shot burst would run out while the coin is still
        // shown.
        Assert.True(coin.GetComponentInChildren<ParticleSystem>(true)!.main.loop);
    }

    [Theory]
    [InlineData("Miss")]
    [InlineData("CriticalHit")]
    [InlineData("GetGold")]
    public void Pop_ups_are_hidden_templates_with_a_text_child(string kind)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        GameObject pop = _art.DamagePopup(kind, canvas.transform);
        Assert.False(pop.activeSelf);
        Assert.NotNull(pop.GetComponent<RectTransform>());
        // The pop-up is inactive, so the search has to include inactive objects to find its text.
        Text text = pop.GetComponentInChildren<Text>(true)!;
        Assert.False(string.IsNullOrEmpty(text.text));
        Assert.NotNull(pop.GetComponent<AnimationPlayer>()!.clip);
    }

    [Fact]
    public void Projectiles_point_the_way_the_battle_turns_them()
    {
        // Monster shots are turned so their +Y meets the bowman; ring shots keep their own frame.
        Bounds arrow = CheckMeshes(_art.Projectile(3, false));
        // The shaft lies along Y: at a height of 0.9 the width must stay under 0.3. The three
        // calls that follow only need well-formed meshes.
        Assert.True(arrow.size.Y > arrow.size.X * 3f && arrow.max.Y > 0.4f);
        CheckMeshes(_art.Projectile(10, false));
        CheckMeshes(_art.Projectile(6, true));
        CheckMeshes(_art.Projectile(10, true));
    }

    [Fact]
    public void Scenery_builds_a_few_meshes_and_sets_sky_and_fog()
    {
        var parent = new GameObject("Scene");
        BattleScenery.Build(parent.transform);
        MeshRenderer[] renderers = parent.GetComponentsInChildren<MeshRenderer>(true);
        // The lower bound proves that something was built; the upper one keeps the scenery down to
        // a handful of renderers.
        Assert.InRange(renderers.Length, 1, 6);
        foreach (MeshRenderer r in renderers) Assert.Null(r.mesh!.Validate());
        // Fog and sky are static settings, so they are read here, before the home scenery is
        // built.
        Assert.True(RenderSettings.fog);
        Assert.NotEqual(RenderSettings.skyTopColor, RenderSettings.skyHorizonColor);

        var home = new GameObject("Home");
        HomeScenery.Build(home.transform);
        Assert.InRange(home.GetComponentsInChildren<MeshRenderer>(true).Length, 1, 6);
    }

    /// <summary>Every mesh non-empty and well formed; returns the bounds of all of them in the root's frame.</summary>
    private static Bounds CheckMeshes(GameObject root)
    {
        MeshRenderer[] renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        // Without this, a model with no renderers would skip the loop and pass unchecked.
        Assert.NotEmpty(renderers);
        foreach (MeshRenderer r in renderers)
        {
            Assert.NotNull(r.mesh);
            Assert.True(r.mesh!.triangleCount > 0, $"{r.gameObject.name} has an empty mesh");
            // Validate returns null for a well-formed mesh, so any other value is a failure.
            Assert.Null(r.mesh.Validate());
        }
        Bounds b = BattleTemplates.MeshBounds(root);
        // A NaN or infinite extent is caught here, before callers compare the bounds with their
        // ranges.
        Assert.True(float.IsFinite(b.size.X) && float.IsFinite(b.size.Y) && float.IsFinite(b.size.Z));
        return b;
    }

    /// <summary>
    /// ToList runs the lazy reader to its end, so callers can count the ids and walk them again
    /// without reopening the file.
    /// </summary>
    private static List<int> List(string file) => ReadInts(TableTestWorld.ShippedJsonFolder, file, "ID").ToList();

    private static TheoryData<int> Ids(string folder, string file, string key)
    {
        var data = new TheoryData<int>();
        foreach (int id in ReadInts(folder, file, key)) data.Add(id);
        return data;
    }

    private static IEnumerable<int> ReadInts(string folder, string file, string key)
    {
        // As an iterator, this opens the file only when enumeration starts and disposes the
        // document when it ends. The values yielded are plain ints, so they outlive it.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, file)));
        foreach (System.Text.Json.JsonElement e in doc.RootElement.EnumerateArray())
        {
            // Rows without the key are skipped; a value that is not a 32-bit integer throws and
            // fails the caller.
            if (e.TryGetProperty(key, out System.Text.Json.JsonElement v)) yield return v.GetInt32();
        }
    }

    /// <summary>Counts the attack calls a monster's clip makes by name.</summary>
    public sealed class AttackProbe : Behaviour
    {
        public int Melee;
        public int Range;

        /// <summary>
        /// The clip's event finds this method by its name, so renaming it would leave the counter
        /// at 0.
        /// </summary>
        public void MeleeAttackAni() => Melee++;

        public void RangeAttackAni() => Range++;
    }
}
