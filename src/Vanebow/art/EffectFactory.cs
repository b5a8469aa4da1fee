/*
 * Turns an effect name into a template GameObject: Build makes an empty root, one switch case
 * passes it to a private builder, and the builder hangs named particle systems on it through
 * Fx.Add, plus a mesh and an animation for a few. Sparks, Poof, Explosion, Reaper and Aura serve
 * several names each, told apart by offset, colours and scale. Offsets are local to the root, so a
 * builder and the place its effect is played at must agree. Burst systems run out by themselves,
 * while those given a looping Rate go on until their owner ends them. Mark leaves its backing
 * plate hidden for ShowMarkShape to switch on a played copy, and GoldCoin is a separate entry
 * point that Build does not reach.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// The battle's effects by name, as particle systems (and a few small meshes): hits, criticals, the
/// muzzle puff, monster births and deaths, explosions, projectile hits, the skill effects and the
/// "!"/"?" marks, the slow and stop markers, the gold coin and the weapon level-up bursts. Effects played
/// at a monster's position are lifted to its chest, since monsters stand on their origin.
/// </summary>
public static class EffectFactory
{
    /// <summary>
    /// These two are constants because they serve as case labels in Build as well as entries in
    /// Names; a static readonly string would not compile as a label.
    /// </summary>
    public const string LevelUpLow = "fx_levelup_low";
    public const string LevelUpHigh = "fx_levelup_high";

    /// <summary>Height above a monster's feet where hit effects burst.</summary>
    public const float Chest = 0.85f;

    /// <summary>Every name this factory builds a distinct look for.</summary>
    public static readonly string[] Names =
    {
        "g_EnemyeffExclamation", "g_EnemyeffQuestion", "g_critical_hit01", "g_Arrow_normal_fire01", "g_Arrow_hit01",
        "g_Hit_enemy_Slow", "g_Hit_enemy_Stop",
        "g_Char_slow", "g_Char_hawkeye", "g_Char_reapersign", "g_Char_polymorph", "g_Char_ignation",
        "g_Hit_enemy_reapersign", "g_Hit_enemy_polymorph", "g_Hit_enemy_Ignation",
        "fx_birth", "fx_die", "fx_die_bomb", "fx_suicide", "fx_hit_melee", "fx_bomb_hit", "fx_hit_shot",
        "fx_shot_break", "fx_ring_hit", "fx_damage", LevelUpLow, LevelUpHigh,
    };

    /// <summary>
    /// An offset to chest height, (0, 0.85, 0), and not a unit direction: scaling or normalising it
    /// would move the hit effects off the chest.
    /// </summary>
    private static readonly Vector3 Up = new(0, Chest, 0);

    /// <summary>
    /// Makes a new template on each call, named after the effect. Matching is exact and
    /// case-sensitive, and an unknown name does not fail: it yields the plain white sparks of the
    /// default case. A name added to Names therefore needs its own case here, or it silently gets
    /// that fallback look.
    /// </summary>
    public static GameObject Build(string name)
    {
        GameObject root = GameObject.CreateTemplate(name);
        switch (name)
        {
            case "g_EnemyeffExclamation": Mark(root, exclamation: true); break;
            case "g_EnemyeffQuestion": Mark(root, exclamation: false); break;
            case "g_critical_hit01": Critical(root); break;
            case "g_Arrow_normal_fire01": Muzzle(root); break;
            case "g_Arrow_hit01": ArrowHit(root); break;
            case "g_Hit_enemy_Slow": SlowMarker(root); break;
            case "g_Hit_enemy_Stop": StopMarker(root); break;
            case "g_Char_slow": SlowField(root); break;
            case "g_Char_hawkeye": Aura(root, Palette.Hex("#FFD45A"), Palette.Hex("#FFF4C0"), ParticleTextureKind.Star); break;
            case "g_Char_polymorph": Aura(root, Palette.Hex("#FF9A3A"), Palette.Hex("#8CF25A"), ParticleTextureKind.Star); break;
            // The same look serves two places: here it is centred on the root and 1.4 times as
            // large, while the enemy version below is lifted to the chest at scale 1.
            case "g_Char_reapersign": Reaper(root, Vector3.Zero, 1.4f); break;
            case "g_Char_ignation": FireRing(root); break;
            case "g_Hit_enemy_reapersign": Reaper(root, Up, 1f); break;
            case "g_Hit_enemy_polymorph": Poof(root, Up, Palette.Hex("#FFB05A"), Palette.Hex("#B8F27A"), 1f, true); break;
            case "g_Hit_enemy_Ignation": Explosion(root, Up, 0.8f, Palette.FireHot, Palette.Ember); break;
            case "fx_birth": Birth(root); break;
            case "fx_die": Poof(root, Up, Palette.Hex("#B8A8C8"), Palette.Hex("#6A5A7A"), 1f, false); break;
            case "fx_die_bomb": Explosion(root, new Vector3(0, 0.9f, 0), 1.3f, Palette.FireHot, Palette.Fire); break;
            case "fx_suicide": Explosion(root, new Vector3(0, 0.8f, 0), 1.0f, Palette.Hex("#FFE07A"), Palette.Ember); break;
            case "fx_hit_melee": Slash(root); break;
            case "fx_bomb_hit": Sparks(root, Up, Palette.FireHot, Palette.Ember, 12); break;
            case "fx_hit_shot": Sparks(root, new Vector3(0, 0.3f, 0), Palette.Hex("#E0B0FF"), Palette.Curse, 14); break;
            // Centred on the root without a lift, because a breaking shot is at its own position
            // and has no feet to measure from.
            case "fx_shot_break": Sparks(root, Vector3.Zero, Palette.Hex("#FFFFFF"), Palette.Hex("#FFB060"), 12); break;
            case "fx_ring_hit": Sparks(root, Up, Palette.Hex("#E0FFFF"), Palette.Spirit, 14); break;
            case "fx_damage": Damage(root); break;
            case LevelUpLow: LevelUp(root, false); break;
            case LevelUpHigh: LevelUp(root, true); break;
            default: Sparks(root, Up, Color.White, Palette.FireHot, 10); break;
        }
        return root;
    }

    // ---- hits ---------------------------------------------------------------------------------------------

    private static void Sparks(GameObject root, Vector3 at, Color hot, Color cool, int count)
    {
        // Only this system follows count; the flash below is a single particle whatever the caller
        // asks for. Drag brakes the fast start, so the sparks stay near the hit instead of
        // crossing the field in their 0.18 to 0.35 seconds.
        Fx.Add(root, "Sparks", at).Burst(count).Life(0.18f, 0.35f).Speed(3f, 6.5f).Size(0.07f, 0.13f).Colors(hot, cool)
            .Sphere(0.05f).Drag(3f).Gravity(0.4f).Stretch(0.05f).Texture(ParticleTextureKind.Spark).FadeOut();
        Fx.Add(root, "Flash", at).Burst(1).Life(0.12f, 0.12f).Size(0.9f, 0.9f).Colors(hot.WithAlpha(0.9f), hot.WithAlpha(0.9f))
            .Grow((0, 0.5f), (1, 1.2f)).Texture(ParticleTextureKind.SoftDot).FadeOut();
    }

    // Big enough to read at the far end of the field: a hot flash, a ring that bursts out and coarse sparks.
    private static void ArrowHit(GameObject root)
    {
        Color hot = Palette.Hex("#FFF0C0"), cool = Palette.Hex("#FF9A3A");
        // Speeds are close to those in Sparks, but the particles are about twice the size (0.14 to
        // 0.24 against 0.07 to 0.13), which is what makes this hit legible from afar.
        Fx.Add(root, "Sparks", Up).Burst(16).Life(0.2f, 0.38f).Speed(3.5f, 7f).Size(0.14f, 0.24f).Colors(hot, cool)
            .Sphere(0.05f).Drag(3f).Gravity(0.4f).Stretch(0.06f).Texture(ParticleTextureKind.Spark).FadeOut();
        Fx.Add(root, "Flash", Up).Burst(1).Life(0.14f, 0.14f).Size(1.5f, 1.5f).Colors(hot.WithAlpha(0.95f), hot.WithAlpha(0.95f))
            .Grow((0, 0.6f), (1, 1.2f)).Texture(ParticleTextureKind.SoftDot).FadeOut();
        Fx.Add(root, "Ring", Up).Burst(1).Life(0.22f, 0.22f).Size(1f, 1f).Colors(hot, hot)
            .Grow((0, 0.4f), (1, 2.2f)).Texture(ParticleTextureKind.Ring).FadeOut();
    }

    /// <summary>
    /// Four layers with staggered lives make the hit read as one blow: the core is gone after 0.16
    /// s, the streaks by 0.25 s, the ring at 0.3 s and the stars by 0.6 s. The core shrinks while
    /// the ring spreads, so the eye is led outwards; giving them equal lives would flatten that.
    /// </summary>
    private static void Critical(GameObject root)
    {
        Color gold = Palette.Hex("#FFE45A");
        Fx.Add(root, "Stars", Up).Burst(22).Life(0.35f, 0.6f).Speed(3f, 7f).Size(0.25f, 0.45f).Colors(gold, Color.White)
            .Sphere(0.1f).Drag(4f).Spin(-360, 360).Texture(ParticleTextureKind.Star).FadeOut();
        Fx.Add(root, "Ring", Up).Burst(1).Life(0.3f, 0.3f).Size(1f, 1f).Colors(Palette.Hex("#FFF2A0"), Palette.Hex("#FFF2A0"))
            .Grow((0, 0.4f), (1, 3.2f)).Texture(ParticleTextureKind.Ring).FadeOut();
        Fx.Add(root, "Core", Up).Burst(1).Life(0.16f, 0.16f).Size(1.8f, 1.8f).Colors(Color.White, Color.White)
            .Grow((0, 1f), (1, 0.3f)).Texture(ParticleTextureKind.Star).FadeOut();
        Fx.Add(root, "Streaks", Up).Burst(10).Life(0.15f, 0.25f).Speed(8f, 12f).Size(0.12f, 0.16f).Colors(Color.White, gold)
            .Sphere(0.05f).Drag(5f).Stretch(0.06f).Texture(ParticleTextureKind.Spark).FadeOut();
    }

    private static void Muzzle(GameObject root)
    {
        // The effect takes the bowman's turn; his local −X is where the arrow goes.
        var at = new Vector3(-0.75f, 0.3f, 0f);
        // The puff is not additive, unlike the spark after it: additive light can only brighten
        // what is behind it, so the sand-coloured dust would turn into a glow.
        Fx.Add(root, "Puff", at).Burst(8).Life(0.25f, 0.4f).Speed(0.5f, 1.5f).Size(0.2f, 0.35f).Colors(Color.White.WithAlpha(0.6f), Palette.Sand.WithAlpha(0.5f))
            .Sphere(0.08f).Drag(4f).Grow((0, 0.6f), (1, 1.4f)).Texture(ParticleTextureKind.Smoke, additive: false).FadeOut();
        Fx.Add(root, "Spark", at).Burst(6).Life(0.12f, 0.2f).Speed(3f, 5f).Size(0.06f, 0.09f).Colors(Color.White, Palette.FireHot)
            .Sphere(0.05f).Drag(6f).Stretch(0.04f).Texture(ParticleTextureKind.Spark).FadeOut();
    }

    private static void Slash(GameObject root)
    {
        Color red = Palette.Hex("#FF5A4A");
        Fx.Add(root, "Slash", new Vector3(0, 0.2f, 0)).Burst(14).Life(0.2f, 0.35f).Speed(4f, 7f).Size(0.1f, 0.16f).Colors(Color.White, red)
            .Sphere(0.2f).Drag(5f).Stretch(0.07f).Texture(ParticleTextureKind.Spark).FadeOut();
        Fx.Add(root, "Flash", new Vector3(0, 0.2f, 0)).Burst(1).Life(0.15f, 0.15f).Size(1.6f, 1.6f).Colors(red.WithAlpha(0.7f), red.WithAlpha(0.7f))
            .Grow((0, 0.5f), (1, 1.3f)).Texture(ParticleTextureKind.Star).FadeOut();
    }

    private static void Damage(GameObject root)
    {
        // The hide time lies just beyond the longest particle life, 0.3 s. Lengthen the particles
        // without raising it and they would be cut off before they have faded.
        root.AddComponent<AutoHide>().seconds = 0.35f;
        Fx.Add(root, "Blood", Up).Burst(6).Life(0.2f, 0.3f).Speed(1.5f, 3f).Size(0.1f, 0.16f).Colors(Palette.Hex("#FFE0C0"), Palette.Hex("#FF7A4A"))
            .Sphere(0.1f).Gravity(0.8f).Texture(ParticleTextureKind.SoftDot).FadeOut();
    }

    // ---- births, deaths, explosions ------------------------------------------------------------------------

    private static void Birth(GameObject root)
    {
        // Dust spreads from a ring close to the ground while the motes below rise in a cone from
        // 0.4 up, so the birth reads as something coming out of the earth.
        Fx.Add(root, "Dust", new Vector3(0, 0.1f, 0)).Burst(14).Life(0.5f, 0.8f).Speed(1f, 2.2f).Size(0.35f, 0.6f)
            .Colors(Palette.Hex("#C9B08A").WithAlpha(0.7f), Palette.Hex("#9A8468").WithAlpha(0.6f))
            .GroundRing(0.3f, 0.2f).Drag(3f).Grow((0, 0.5f), (1, 1.5f)).Texture(ParticleTextureKind.Smoke, additive: false).FadeOut();
        Fx.Add(root, "Motes", new Vector3(0, 0.4f, 0)).Burst(10).Life(0.5f, 0.9f).Speed(0.8f, 1.6f).Size(0.08f, 0.14f)
            .Colors(Palette.Hex("#D8B0FF"), Palette.Hex("#8A5AD8")).ConeUp(0.3f, 30).Texture(ParticleTextureKind.Star).FadeOut();
    }

    /// <summary>
    /// The scale acts on the smoke alone; the souls keep their size, and sparkle just raises their
    /// number from 6 to 14. Only the upper smoke speed is scaled, so a scale under about 0.42 would
    /// put the maximum (2.4 × scale) below the fixed minimum of 1.
    /// </summary>
    private static void Poof(GameObject root, Vector3 at, Color light, Color dark, float scale, bool sparkle)
    {
        Fx.Add(root, "Smoke", at).Burst(16).Life(0.45f, 0.8f).Speed(1f, 2.4f * scale).Size(0.4f * scale, 0.75f * scale)
            .Colors(light.WithAlpha(0.85f), dark.WithAlpha(0.75f)).Sphere(0.2f * scale).Drag(3.5f)
            .Grow((0, 0.6f), (1, 1.4f)).Texture(ParticleTextureKind.Smoke, additive: false).FadeOut();
        Fx.Add(root, "Souls", at).Burst(sparkle ? 14 : 6).Life(0.6f, 1.0f).Speed(0.8f, 2f).Size(0.1f, 0.18f)
            .Colors(Color.White, light).ConeUp(0.25f, 35).Gravity(-0.1f).Texture(ParticleTextureKind.Star).FadeOut();
    }

    /// <summary>
    /// Layers a flash, fireballs, smoke, sparks and a ground ring, with nearly all sizes and speeds
    /// multiplied by scale. The spark size stays fixed, so a bigger blast throws its sparks faster
    /// rather than making them coarser.
    /// </summary>
    private static void Explosion(GameObject root, Vector3 at, float scale, Color hot, Color fire)
    {
        Fx.Add(root, "Flash", at + new Vector3(0, 0.3f, 0)).Burst(1).Life(0.14f, 0.14f).Size(2.4f * scale, 2.4f * scale).Colors(Color.White, Color.White)
            .Grow((0, 0.6f), (1, 1.1f)).Texture(ParticleTextureKind.SoftDot).FadeOut();
        // Uses its own Fade keys in place of FadeOut, cooling from white through orange to dark
        // red. The last key has zero alpha, and that is what keeps the fireballs from popping out
        // at the end of their life.
        Fx.Add(root, "Fireballs", at).Burst(22).Life(0.35f, 0.6f).Speed(2.5f * scale, 6f * scale).Size(0.6f * scale, 1.1f * scale)
            .Colors(hot, fire).Sphere(0.3f * scale).Drag(4f).Gravity(-0.2f)
            .Fade((0, Color.White), (0.5f, new Color(1f, 0.7f, 0.5f, 0.9f)), (1, new Color(0.6f, 0.2f, 0.1f, 0f)))
            .Grow((0, 0.7f), (1, 1.3f)).Texture(ParticleTextureKind.SoftDot).Spin(-90, 90);
        // Starts 0.05 s late so the flash is seen first, and outlives the other layers: with the
        // delay, the last smoke goes at about 1.35 s.
        Fx.Add(root, "Smoke", at).Burst(14).Life(0.8f, 1.3f).Speed(1f * scale, 3f * scale).Size(0.6f * scale, 1.1f * scale)
            .Colors(Palette.Hex("#B8AC9E").WithAlpha(0.6f), Palette.Hex("#8A7E74").WithAlpha(0.55f)).Sphere(0.4f * scale).Drag(2.5f).Gravity(-0.25f)
            .Grow((0, 0.6f), (1, 1.6f)).Texture(ParticleTextureKind.Smoke, additive: false).FadeOut().Delay(0.05f);
        Fx.Add(root, "Sparks", at).Burst(24).Life(0.3f, 0.7f).Speed(6f * scale, 11f * scale).Size(0.08f, 0.14f)
            .Colors(Color.White, hot).Sphere(0.2f).Drag(2f).Gravity(1f).Stretch(0.05f).Texture(ParticleTextureKind.Spark).FadeOut();
        // Placed just over the root's ground level and not at the blast centre, so the ring runs
        // along the floor however high the blast is. The size is 1, so the growth keys give the
        // spread directly: scale 1.3 ends at 6.5, scale 0.8 at 4.
        Fx.Add(root, "Shock", new Vector3(0, 0.08f, 0)).Burst(1).Life(0.35f, 0.35f).Size(1f, 1f).Colors(hot.WithAlpha(0.8f), hot.WithAlpha(0.8f))
            .Grow((0, 0.5f), (1, 5f * scale)).Texture(ParticleTextureKind.Ring).FadeOut();
    }

    private static void Reaper(GameObject root, Vector3 at, float scale)
    {
        Color violet = Palette.Hex("#8A3AD8");
        // These colours are nearly black, so the layer must stay non-additive: added to the scene
        // they would hardly show, and the effect would lose its darkness.
        Fx.Add(root, "Shadow", at).Burst(18).Life(0.6f, 1.0f).Speed(0.8f, 2f * scale).Size(0.5f * scale, 0.9f * scale)
            .Colors(Palette.Hex("#2A1838").WithAlpha(0.85f), Palette.Hex("#4A2A6A").WithAlpha(0.8f)).Sphere(0.3f * scale).Drag(2.5f).Gravity(-0.2f)
            .Grow((0, 0.6f), (1, 1.5f)).Texture(ParticleTextureKind.Smoke, additive: false).FadeOut();
        // Opens quickly and then creeps: most of the growth falls in the first 30% of its life. At
        // scale 1.4 it goes from 0.2 to 3.36 by that point and ends at 3.92.
        Fx.Add(root, "Sigil", at).Burst(1).Life(0.6f, 0.6f).Size(1f, 1f).Colors(violet, violet)
            .Grow((0, 0.2f), (0.3f, 2.4f * scale), (1, 2.8f * scale)).Texture(ParticleTextureKind.Ring).FadeOut();
        Fx.Add(root, "Wisps", at).Burst(12).Life(0.6f, 1.1f).Speed(1.5f, 3f).Size(0.12f, 0.2f).Colors(Palette.Hex("#E0B0FF"), violet)
            .ConeUp(0.3f, 40).Texture(ParticleTextureKind.Star).FadeOut();
    }

    private static void FireRing(GameObject root)
    {
        // Sixty particles leave a small ground ring at 8 to 11 units a second, dense enough to
        // read as a closed circle of fire while it widens. The Fade keys end at zero alpha, so no
        // FadeOut is needed.
        Fx.Add(root, "Ring", new Vector3(0, 0.15f, 0)).Burst(60).Life(0.5f, 0.8f).Speed(8f, 11f).Size(0.5f, 0.9f)
            .Colors(Palette.FireHot, Palette.Ember).GroundRing(0.5f, 0.05f).Drag(1.5f).Gravity(-0.3f)
            .Fade((0, Color.White), (0.6f, new Color(1f, 0.6f, 0.4f, 0.8f)), (1, new Color(0.5f, 0.1f, 0f, 0f))).Texture(ParticleTextureKind.SoftDot);
        Fx.Add(root, "Core", new Vector3(0, 0.6f, 0)).Burst(16).Life(0.4f, 0.7f).Speed(1f, 3f).Size(0.5f, 0.9f).Colors(Palette.FireHot, Palette.Fire)
            .ConeUp(0.3f, 25).Texture(ParticleTextureKind.SoftDot).FadeOut();
    }

    // ---- skills ---------------------------------------------------------------------------------------------

    private static void SlowField(GameObject root)
    {
        // Blue rings and frost motes drifting over the whole field while the slow lasts.
        Color ice = Palette.Hex("#8FD8FF");
        // Centred 20 units along z from the root, with the frost at 18, so the effect expects a
        // root at the near end of the field rather than in its middle. At 14 a second and a mean
        // life of 1.8 s, about 25 rings are alive at once; a higher rate or life multiplies the
        // cost over the whole area.
        Fx.Add(root, "Rings", new Vector3(0, 0.1f, 20f)).Rate(14f, 2f, true).Life(1.4f, 2.2f).Size(1.2f, 2.4f)
            .Colors(ice.WithAlpha(0.55f), Palette.Hex("#5AA8F0").WithAlpha(0.5f)).Box(new Vector3(20f, 36f, 0.1f))
            .Grow((0, 0.3f), (1, 1.4f)).Texture(ParticleTextureKind.Ring).FadeOut().World();
        Fx.Add(root, "Frost", new Vector3(0, 0.5f, 18f)).Rate(40f, 2f, true).Life(1.5f, 2.5f).Speed(0.2f, 0.6f).Size(0.12f, 0.22f)
            .Colors(Color.White, ice).Box(new Vector3(20f, 34f, 0.5f)).Spin(-60, 60).Texture(ParticleTextureKind.Star).FadeOut().World();
        // A one-off burst at the root marks the moment of casting; the two looping layers above
        // carry the effect from then on.
        Fx.Add(root, "Burst", new Vector3(0, 1f, 0)).Burst(30).Life(0.5f, 0.9f).Speed(3f, 6f).Size(0.2f, 0.4f).Colors(Color.White, ice)
            .Sphere(0.3f).Drag(2f).Texture(ParticleTextureKind.Star).FadeOut();
    }

    private static void Aura(GameObject root, Color main, Color light, ParticleTextureKind kind)
    {
        // Emits 0.9 below the root, and the halo 0.95 below, so the aura suits a root held at body
        // height; with the root at the feet both would sink under the ground.
        Fx.Add(root, "Rise", new Vector3(0, -0.9f, 0)).Rate(28f, 1f, true).Life(0.7f, 1.1f).Speed(1.2f, 2.4f).Size(0.12f, 0.24f)
            .Colors(light, main).ConeUp(0.55f, 8).Spin(-90, 90).Texture(kind).FadeOut();
        Fx.Add(root, "Halo", new Vector3(0, -0.95f, 0)).Rate(3f, 1f, true).Life(0.8f, 0.8f).Size(1.6f, 1.6f).Colors(main.WithAlpha(0.6f), main.WithAlpha(0.6f))
            .Grow((0, 0.5f), (1, 1.3f)).Texture(ParticleTextureKind.Ring).FadeOut();
        Fx.Add(root, "Burst", Vector3.Zero).Burst(24).Life(0.4f, 0.7f).Speed(2.5f, 5f).Size(0.18f, 0.32f).Colors(Color.White, main)
            .Sphere(0.3f).Drag(3f).Texture(kind).FadeOut();
    }

    // ---- markers ----------------------------------------------------------------------------------------

    private static void Mark(GameObject root, bool exclamation)
    {
        // The colour is baked into the cached glyph mesh and reused for the glow and the glint, so
        // the three cannot drift apart.
        Color c = exclamation ? Palette.Hex("#FF4A2A") : Palette.Hex("#4AB0FF");
        // The battle lifts the mark one unit over the monster's feet; this clears the heads of all but the troll.
        var mark = new GameObject("Mark", root.transform);
        // This is the resting place in the template; once the clip plays, its position keys set
        // the height instead. To move the mark, change those keys too.
        mark.transform.localPosition = new Vector3(0, 1.2f, 0);
        // Each glyph needs its own cache key, since the builder bakes in both shape and colour;
        // with a shared key one mark could be handed the other's mesh.
        MeshRenderer r = Skin(mark, CachedMesh(exclamation ? "mark.exclamation" : "mark.question", b =>
        {
            if (exclamation)
            {
                // The bar tapers from 0.16 wide at the top to 0.09 at y = 0.12, and the dot sits
                // at the origin, leaving a gap between them.
                var bar = new Vector2[] { new(-0.08f, 0.5f), new(0.08f, 0.5f), new(0.045f, 0.12f), new(-0.045f, 0.12f) };
                b.AddExtrude(Matrix4x4.Identity, bar, 0.07f, c);
                b.AddSphere(Vector3.Zero, 0.065f, c, 10, 6);
            }
            else
            {
                // A hook built from segments round a circle, then the stem and the dot.
                for (int i = 0; i < 7; i++)
                {
                    // Each step turns 0.22π, or 39.6°, clockwise. The hook starts at 198°, left
                    // and a little below the centre, passes over the top and ends after seven
                    // steps at about −79°, near (0.03, 0.21), where the stem takes over at (0,
                    // 0.2).
                    float a0 = MathF.PI * (1.1f - i * 0.22f), a1 = MathF.PI * (1.1f - (i + 1) * 0.22f);
                    var p0 = new Vector3(MathF.Cos(a0) * 0.15f, 0.36f + MathF.Sin(a0) * 0.15f, 0);
                    var p1 = new Vector3(MathF.Cos(a1) * 0.15f, 0.36f + MathF.Sin(a1) * 0.15f, 0);
                    b.Rod(p0, p1, 0.05f, c, 6);
                    // A ball at each joint fills the notch that two straight rods leave on the
                    // outside of a bend.
                    b.AddSphere(p1, 0.05f, c, 8, 5);
                }
                b.Rod(new Vector3(0.0f, 0.2f, 0), new Vector3(0.0f, 0.13f, 0), 0.05f, c, 6);
                b.AddSphere(Vector3.Zero, 0.06f, c, 10, 6);
            }
        }));
        // Unlit, so the warning colour stays the same whatever the battle's lighting.
        r.unlit = true;
        r.emissive = Palette.Glow(c, 0.4f);
        // The plate goes under the mark and not under the root, so it pops and bobs with the
        // glyph, and so the path used by ShowMarkShape finds it.
        MarkShape(mark, exclamation);
        var ani = root.AddComponent<AnimationPlayer>();
        // One length drives both the clip and the glint particles, so the glyph has shrunk away
        // just as the effect ends. It must stay above about 0.42 s: the position key at 0.6 × life
        // has to come after the one at 0.25, and the scale key at life − 0.15 likewise.
        float life = exclamation ? 1.1f : 1.8f;
        // Animates the child called "Mark", leaving the root's transform free for whoever places
        // the effect. The scale overshoots to 1.4 at 0.12 s, settles at 1 by 0.25 s and holds
        // until 0.15 s before the end: 0.95 s for the "!", 1.65 s for the "?".
        ani.clip = new AnimationClipBuilder("pop", life, WrapMode.Once)
            .Scale("Mark", Interpolation.Smooth, (0, new Vector3(0.1f)), (0.12f, new Vector3(1.4f)), (0.25f, Vector3.One), (life - 0.15f, Vector3.One), (life, new Vector3(0.1f)))
            .Position("Mark", Interpolation.Smooth, (0, new Vector3(0, 1.1f, 0)), (0.25f, new Vector3(0, 1.25f, 0)), (life * 0.6f, new Vector3(0, 1.2f, 0)), (life, new Vector3(0, 1.3f, 0)))
            .Build();
        // The particles time the effect: the pool takes it back when they end.
        Fx.Add(root, "Glint", new Vector3(0, 1.35f, 0)).Burst(3).Life(life, life).Speed(0.3f, 0.8f).Size(0.1f, 0.16f)
            .Colors(Color.White, c).Sphere(0.15f).Texture(ParticleTextureKind.Star).FadeOut();
    }

    /// <summary>The name of a warning mark's shape plate (see <see cref="ShowMarkShape"/>).</summary>
    public const string MarkShapeName = "Shape";

    /// <summary>
    /// Shows or hides the plate round a played "!" or "?" mark: a triangle round the charge's "!", a ring round the
    /// turned monster's "?", so the two warnings differ by shape as well as by colour.
    /// </summary>
    public static void ShowMarkShape(GameObject markEffect, bool on)
    {
        // The path is built from the object names given in Mark and MarkShape, so renaming either
        // breaks the lookup. An effect without a plate gives null and is left as it is.
        Transform? shape = markEffect.transform.Find("Mark/" + MarkShapeName);
        // Skips the call when the plate is already in the wanted state. The state stays with the
        // object, so one that is played again keeps its last setting until told otherwise.
        if (shape != null && shape.gameObject.activeSelf != on)
        {
            shape.gameObject.SetActive(on);
        }
    }

    private static void MarkShape(GameObject mark, bool triangle)
    {
        var plate = new GameObject(MarkShapeName, mark.transform);
        // Behind the glyph as the battle camera sees it (the camera is on the mark's +z side).
        plate.transform.localPosition = new Vector3(0, 0, -0.12f);
        Color white = Palette.Hex("#FFFFFF");
        Color dark = Palette.Hex("#26303A");
        MeshRenderer r = Skin(plate, CachedMesh(triangle ? "mark.shape.triangle" : "mark.shape.ring", b =>
        {
            // Both outlines go through the same face and rim code below. The triangle is written
            // out, while the ring starts as 20 empty corners that the loop fills.
            Span<Vector2> corners = triangle
                ? stackalloc Vector2[] { new(0f, 0.82f), new(-0.5f, -0.16f), new(0.5f, -0.16f) }
                : stackalloc Vector2[20];
            if (!triangle)
            {
                for (int i = 0; i < corners.Length; i++)
                {
                    // Corners lie 18° apart on a circle of 0.44 round y = 0.26, about the middle
                    // of the "?", which reaches from its dot at 0 to roughly 0.51.
                    float a = i * MathF.Tau / corners.Length;
                    corners[i] = new Vector2(MathF.Cos(a) * 0.44f, 0.26f + MathF.Sin(a) * 0.44f);
                }
            }
            // A dark face inside a white rim, like a road sign: the glyph's colour stands out on it.
            b.AddExtrude(Matrix4x4.CreateTranslation(0, 0, -0.04f), corners, 0.03f, dark);
            // Allocated once outside the loop and refilled for each side, because stackalloc
            // memory is released only when the method returns and would pile up with every pass.
            Span<Vector2> bar = stackalloc Vector2[4];
            for (int i = 0; i < corners.Length; i++)
            {
                // The modulo joins the last corner back to the first. Neighbouring corners must
                // differ, since normalising a zero-length side gives NaN.
                Vector2 p = corners[i], q = corners[(i + 1) % corners.Length];
                Vector2 d = Vector2.Normalize(q - p);
                // Perpendicular to the side and half the rim's width, so the rim is 0.11 wide and
                // straddles the edge of the dark face.
                Vector2 n = new Vector2(-d.Y, d.X) * 0.055f;
                // Each side runs a little past its corners so the frame closes.
                Vector2 grow = d * 0.05f;
                // For the triangle's base, from (−0.5, −0.16) to (0.5, −0.16), the strip runs from
                // x = −0.55 to 0.55 and from y = −0.215 to −0.105.
                bar[0] = p - grow - n; bar[1] = q + grow - n; bar[2] = q + grow + n; bar[3] = p - grow + n;
                b.AddExtrude(Matrix4x4.Identity, bar, 0.05f, white);
            }
        }));
        r.unlit = true;
        r.emissive = Palette.Glow(white, 0.3f);
        // Hidden in the template, so a mark shows the bare glyph until ShowMarkShape turns the
        // plate on.
        plate.SetActive(false);
    }

    private static void SlowMarker(GameObject root)
    {
        Color ice = Palette.Hex("#8FD8FF");
        // A slowed crowd wears this on every monster at once: few, larger stars and one ring at a time keep it light.
        Fx.Add(root, "Swirl", new Vector3(0, 0.1f, 0)).Rate(3f, 1f, true).Life(0.8f, 1.2f).Speed(0.6f, 1.2f).Size(0.16f, 0.26f)
            .Colors(Color.White, ice).ConeUp(0.45f, 5).Texture(ParticleTextureKind.Star).FadeOut();
        // One ring starts every 0.8 s and lives 0.9 s, so the next appears just as the last fades
        // and the pulse has no gap.
        Fx.Add(root, "Ring", new Vector3(0, 0.05f, 0)).Rate(1.25f, 1f, true).Life(0.9f, 0.9f).Size(1.2f, 1.2f).Colors(ice.WithAlpha(0.65f), ice.WithAlpha(0.65f))
            .Grow((0, 0.6f), (1, 1.1f)).Texture(ParticleTextureKind.Ring).FadeOut();
    }

    private static void StopMarker(GameObject root)
    {
        // Ice crystals round the feet and a frosty glint.
        var ice = new GameObject("Ice", root.transform);
        MeshRenderer r = Skin(ice, CachedMesh("marker.ice", b =>
        {
            Color c0 = Palette.Hex("#BFEFFF").WithAlpha(0.8f), c1 = Palette.Hex("#7FD0F8").WithAlpha(0.8f);
            for (int i = 0; i < 7; i++)
            {
                // Seven spikes stand about 51° apart, turned by 0.3 radians. The remainders of i
                // vary them without random numbers, so the mesh is the same each time: i = 2 gives
                // radius 0.32, height 0.81 and the paler colour, i = 3 radius 0.38, height 0.45
                // and the deeper one.
                float a = i * MathF.Tau / 7 + 0.3f;
                float rr = 0.32f + (i % 2) * 0.06f;
                var bottom = new Vector3(MathF.Cos(a) * rr, 0, MathF.Sin(a) * rr);
                // The top lies 0.12 further out than the foot, so the crystals lean away from the
                // monster instead of closing over it.
                b.Spike(bottom, bottom + new Vector3(MathF.Cos(a) * 0.12f, 0.45f + (i % 3) * 0.18f, MathF.Sin(a) * 0.12f), 0.1f, i % 2 == 0 ? c0 : c1, 5);
            }
        }));
        r.emissive = Palette.Glow(Palette.Hex("#7FD0F8"), 0.35f);
        // Loops without an end of its own, so the marker lasts until its owner removes it.
        Fx.Add(root, "Glint", new Vector3(0, 0.6f, 0)).Rate(6f, 1f, true).Life(0.5f, 0.8f).Speed(0.1f, 0.3f).Size(0.12f, 0.2f)
            .Colors(Color.White, Palette.Hex("#BFEFFF")).Sphere(0.4f).Texture(ParticleTextureKind.Star).FadeOut();
    }

    // ---- coin and level-up -------------------------------------------------------------------------------

    /// <summary>The gold coin a leaking monster carries: a spinning coin over its head dropping glints.</summary>
    public static GameObject GoldCoin()
    {
        // This name is not among Names and has no case in Build, so asking Build for it gives the
        // fallback sparks; the coin must be fetched here.
        GameObject root = GameObject.CreateTemplate("g_coin_drop02");
        var coin = new GameObject("Coin", root.transform);
        coin.transform.localPosition = new Vector3(0, 1.55f, 0);
        MeshRenderer r = Skin(coin, CachedMesh("coin", b =>
        {
            // Turned 90° about X so the flat faces look along z. The three layers grow thicker
            // towards the middle (0.05, 0.065, 0.075), so each stands proud of the one around it
            // on both sides; equal thicknesses would put their faces in one plane and make them
            // flicker.
            b.AddCylinder(At(Vector3.Zero, new Vector3(90, 0, 0)), 0.2f, 0.05f, Palette.Gold, 16);
            b.AddCylinder(At(Vector3.Zero, new Vector3(90, 0, 0)), 0.14f, 0.065f, Palette.GoldDark, 16);
            b.Slab(Vector3.Zero, new Vector3(0.05f, 0.16f, 0.075f), Palette.Gold);
        }));
        r.emissive = Palette.Glow(Palette.Gold, 0.3f);
        var ani = root.AddComponent<AnimationPlayer>();
        // The loop has no seam because 0° and 360° are the same pose and the height starts and
        // ends at 1.55. The turn is linear to keep a steady speed, where smoothing would slow the
        // coin at each wrap. Both tracks must end at the clip's length of 1.2 s.
        ani.clip = new AnimationClipBuilder("spin", 1.2f, WrapMode.Loop)
            .EulerRotation("Coin", Interpolation.Linear, (0, Vector3.Zero), (1.2f, new Vector3(0, 360, 0)))
            .Position("Coin", Interpolation.Smooth, (0, new Vector3(0, 1.55f, 0)), (0.6f, new Vector3(0, 1.65f, 0)), (1.2f, new Vector3(0, 1.55f, 0)))
            .Build();
        // Attached to the root and not to the coin, so the glints fall straight instead of being
        // swung round by the spin.
        Fx.Add(root, "Drip", new Vector3(0, 1.45f, 0)).Rate(9f, 1f, true).Life(0.5f, 0.8f).Speed(0.3f, 1f).Size(0.1f, 0.16f)
            .Colors(Palette.FireHot, Palette.Gold).Sphere(0.15f).Gravity(0.6f).Texture(ParticleTextureKind.Star).FadeOut();
        return root;
    }

    /// <summary>
    /// Every layer here ends in Unscaled, which the other builders do not use, so a layer added
    /// later needs it as well to keep time with the rest.
    /// </summary>
    private static void LevelUp(GameObject root, bool big)
    {
        float s = big ? 1.6f : 1f;
        Color gold = Palette.Hex("#FFD45A");
        Fx.Add(root, "Rise", Vector3.Zero).Burst(big ? 50 : 26).Life(0.7f, 1.3f).Speed(1.5f * s, 3.5f * s).Size(0.12f, 0.26f)
            .Colors(Color.White, gold).ConeUp(0.5f * s, 20).Drag(1f).Spin(-180, 180).Texture(ParticleTextureKind.Star).FadeOut().Unscaled();
        // The size is 1, so the last key is the final spread: 3.5 for the low burst and 5.6 for
        // the high one.
        Fx.Add(root, "Ring", new Vector3(0, 0.1f, 0)).Burst(1).Life(0.6f, 0.6f).Size(1f, 1f).Colors(gold, gold)
            .Grow((0, 0.3f), (1, 3.5f * s)).Texture(ParticleTextureKind.Ring).FadeOut().Unscaled();
        Fx.Add(root, "Flash", new Vector3(0, 1f, 0)).Burst(1).Life(0.3f, 0.3f).Size(2.5f * s, 2.5f * s).Colors(Color.White, Color.White)
            .Grow((0, 0.4f), (1, 1.2f)).Texture(ParticleTextureKind.SoftDot).FadeOut().Unscaled();
        if (big)
        {
            // Marks the high burst by colour as well as size. Its figures are not multiplied by s,
            // as this layer exists for the big version alone.
            Fx.Add(root, "Gems", new Vector3(0, 1f, 0)).Burst(24).Life(0.8f, 1.4f).Speed(3f, 6f).Size(0.15f, 0.28f)
                .Colors(Palette.GemBlue, Palette.GemViolet).Sphere(0.3f).Drag(2f).Gravity(0.3f).Texture(ParticleTextureKind.Spark).FadeOut().Unscaled();
        }
    }
}
