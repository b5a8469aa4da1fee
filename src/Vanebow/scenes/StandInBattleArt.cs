using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Tables;

namespace Vanebow.Scenes;

/// <summary>
/// Plain looks built from primitives: enough to play and tell every monster, arrow and effect apart.
/// The art folder replaces it with the finished models through <see cref="BattleTemplates.Art"/>.
/// </summary>
public sealed class StandInBattleArt : IBattleArt
{
    // One colour per monster id (index id - 1); ids past the list wrap around.
    private static readonly Color[] s_monsterColors =
    {
        new(0.35f, 0.62f, 0.25f), // 1 grunt
        new(0.92f, 0.78f, 0.20f), // 2 runner
        new(0.25f, 0.45f, 0.85f), // 3 archer
        new(0.90f, 0.20f, 0.15f), // 4 bomber
        new(1.00f, 0.80f, 0.10f), // 5 gold carrier
        new(0.60f, 0.30f, 0.80f), // 6 spore
        new(0.85f, 0.45f, 0.15f), // 7 brute
        new(0.45f, 0.12f, 0.12f), // 8 giant
        new(0.95f, 0.95f, 0.90f), // 9 chick
        new(0.20f, 0.80f, 0.80f), // 10 shaman
    };

    private static readonly Color[] s_levelColors =
    {
        new(0.55f, 0.38f, 0.20f),
        new(0.70f, 0.72f, 0.78f),
        new(0.95f, 0.78f, 0.25f),
        new(0.40f, 0.85f, 1.00f),
        new(0.85f, 0.35f, 1.00f),
    };

    public GameObject Bowman(int costumeId)
    {
        GameObject root = GameObject.CreateTemplate("Bowman");
        Color cloth = costumeId switch
        {
            2 => new Color(0.75f, 0.20f, 0.20f),
            3 => new Color(0.20f, 0.30f, 0.70f),
            4 => new Color(0.15f, 0.15f, 0.15f),
            _ => new Color(0.20f, 0.50f, 0.25f),
        };
        var body = new GameObject("Body", root.transform);
        var b = new MeshBuilder();
        b.AddCapsule(new Vector3(0f, -0.25f, 0f), 0.3f, 1.3f, cloth);
        b.AddSphere(new Vector3(0f, 0.65f, 0f), 0.24f, new Color(0.95f, 0.78f, 0.62f));
        b.AddCone(new Vector3(0f, 0.85f, 0f), 0.3f, 0.35f, cloth * 0.8f);
        // The bow arm reaches along -X, where he shoots.
        b.AddBox(MeshBuilder.TRS(new Vector3(-0.35f, 0.2f, 0f), Quaternion.Identity, Vector3.One), new Vector3(0.5f, 0.12f, 0.12f), cloth);
        AddMesh(body, b.Build("bowman"));
        var hand = new GameObject("w_lefthand01", body.transform);
        hand.transform.localPosition = new Vector3(-0.62f, 0.2f, 0f);

        AnimationPlayer ani = root.AddComponent<AnimationPlayer>();
        ani.AddClip(new AnimationClipBuilder("idle01", 1.6f, WrapMode.Loop)
            .Scale("Body", Interpolation.Smooth, (0f, Vector3.One), (0.8f, new Vector3(1f, 1.03f, 1f)), (1.6f, Vector3.One))
            .Build());
        ani.AddClip(new AnimationClipBuilder("attack01", 0.25f, WrapMode.ClampForever)
            .EulerRotation("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, -8f)))
            .Build());
        ani.AddClip(new AnimationClipBuilder("attack03", 0.3f, WrapMode.Once)
            .EulerRotation("Body", Interpolation.Smooth, (0f, new Vector3(0f, 0f, -8f)), (0.08f, new Vector3(0f, 0f, 6f)), (0.3f, Vector3.Zero))
            .Build());
        ani.AddClip(new AnimationClipBuilder("die01", 1f, WrapMode.ClampForever)
            .EulerRotation("Body", Interpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(80f, 0f, 0f)))
            .Position("Body", Interpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(0f, -0.7f, 0f)))
            .Build());
        ani.clip = ani.GetClip("idle01");
        return root;
    }

    public GameObject Bow(int visualLevel)
    {
        GameObject root = GameObject.CreateTemplate("Bow" + visualLevel);
        Color c = LevelColor(visualLevel);
        var b = new MeshBuilder();
        // Two limbs bent towards the archer and a string between their tips.
        b.AddCylinder(MeshBuilder.TRS(new Vector3(-0.08f, 0.3f, 0f), new Vector3(0f, 0f, -18f), Vector3.One), 0.04f, 0.65f, c);
        b.AddCylinder(MeshBuilder.TRS(new Vector3(-0.08f, -0.3f, 0f), new Vector3(0f, 0f, 18f), Vector3.One), 0.04f, 0.65f, c);
        b.AddCylinder(MeshBuilder.TRS(new Vector3(0.02f, 0f, 0f), Quaternion.Identity, Vector3.One), 0.01f, 1.2f, Color.White);
        if (visualLevel > 1)
        {
            b.AddSphere(new Vector3(-0.15f, 0f, 0f), 0.05f + 0.02f * visualLevel, c * 1.2f);
        }
        AddMesh(root, b.Build("bow"));
        return root;
    }

    public GameObject Arrow(int costumeId, int visualLevel)
    {
        GameObject root = GameObject.CreateTemplate("ArrowLook");
        Color c = LevelColor(visualLevel);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.06f, 1.0f), new Color(0.6f, 0.45f, 0.25f));
        b.AddCone(MeshBuilder.TRS(new Vector3(0f, 0f, 0.55f), new Vector3(90f, 0f, 0f), Vector3.One), 0.09f, 0.2f, c);
        b.AddBox(new Vector3(0f, 0f, -0.45f), new Vector3(0.2f, 0.02f, 0.15f), Color.White);
        MeshRenderer r = AddMesh(root, b.Build("arrow"));
        r.emissive = c * 0.5f;
        // A short trail so a fast arrow stays readable.
        GameObject trail = new GameObject("Trail", root.transform);
        ParticleSystem p = trail.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.startLifetime = 0.25f;
        p.main.startSpeed = 0f;
        p.main.startSize = 0.12f;
        p.main.startColor = c.WithAlpha(0.7f);
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.emission.rateOverTime = 60f;
        p.shape.enabled = false;
        p.colorOverLifetime.enabled = true;
        return root;
    }

    public GameObject Monster(DMonsterInfo.data row)
    {
        int id = row.ID;
        GameObject root = GameObject.CreateTemplate("Monster" + id);
        Color c = s_monsterColors[(Math.Max(id, 1) - 1) % s_monsterColors.Length];
        Color dark = c * 0.55f;
        var body = new GameObject("Body", root.transform);
        var b = new MeshBuilder();
        float height;
        switch (id)
        {
            case 2: // slim runner with long legs
                b.AddCapsule(new Vector3(0f, 0.75f, 0f), 0.22f, 1.1f, c);
                b.AddCone(MeshBuilder.TRS(new Vector3(0f, 1.35f, -0.1f), new Vector3(-60f, 0f, 0f), Vector3.One), 0.12f, 0.5f, dark);
                height = 1.5f;
                break;
            case 3: // archer with a bow in front
                b.AddCapsule(new Vector3(0f, 0.75f, 0f), 0.32f, 1.4f, c);
                b.AddCylinder(MeshBuilder.TRS(new Vector3(0.3f, 0.9f, 0.35f), Quaternion.Identity, Vector3.One), 0.04f, 1.0f, new Color(0.5f, 0.3f, 0.15f));
                b.AddCone(new Vector3(0f, 1.55f, 0f), 0.3f, 0.4f, dark);
                height = 1.7f;
                break;
            case 4: // round bomb with a fuse
                b.AddSphere(new Vector3(0f, 0.55f, 0f), 0.5f, c);
                b.AddCylinder(new Vector3(0f, 1.1f, 0f), 0.06f, 0.3f, new Color(0.2f, 0.2f, 0.2f));
                b.AddSphere(new Vector3(0f, 1.3f, 0f), 0.1f, Color.Yellow);
                height = 1.3f;
                break;
            case 5: // gold chest on legs
                b.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.0f, 0.8f, 0.7f), new Color(0.55f, 0.35f, 0.15f));
                b.AddBox(new Vector3(0f, 1.25f, 0f), new Vector3(1.05f, 0.15f, 0.75f), c);
                b.AddBox(new Vector3(-0.3f, 0.2f, 0f), new Vector3(0.15f, 0.4f, 0.15f), dark);
                b.AddBox(new Vector3(0.3f, 0.2f, 0f), new Vector3(0.15f, 0.4f, 0.15f), dark);
                height = 1.4f;
                break;
            case 6: // spore ball with spikes
                b.AddSphere(new Vector3(0f, 0.8f, 0f), 0.5f, c);
                for (int k = 0; k < 6; k++)
                {
                    float a = k * 60f;
                    b.AddCone(MeshBuilder.TRS(new Vector3(0f, 0.8f, 0f), new Vector3(90f, a, 0f), Vector3.One) *
                        Matrix4x4.CreateTranslation(0f, 0f, 0f), 0.12f, 0.8f, dark);
                }
                height = 1.4f;
                break;
            case 7: // broad brute
                b.AddCapsule(new Vector3(0f, 0.95f, 0f), 0.55f, 1.9f, c);
                b.AddBox(new Vector3(0f, 1.4f, 0f), new Vector3(1.6f, 0.35f, 0.5f), dark);
                height = 2.0f;
                break;
            case 8: // giant block
                b.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(1.6f, 2.2f, 1.2f), c);
                b.AddBox(new Vector3(0f, 2.5f, 0f), new Vector3(0.9f, 0.5f, 0.9f), dark);
                b.AddSphere(new Vector3(0.25f, 2.55f, 0.45f), 0.1f, Color.Yellow);
                b.AddSphere(new Vector3(-0.25f, 2.55f, 0.45f), 0.1f, Color.Yellow);
                height = 2.8f;
                break;
            case 9: // little chick
                b.AddSphere(new Vector3(0f, 0.45f, 0f), 0.4f, c);
                b.AddSphere(new Vector3(0f, 0.95f, 0.1f), 0.25f, c);
                b.AddCone(MeshBuilder.TRS(new Vector3(0f, 0.95f, 0.4f), new Vector3(90f, 0f, 0f), Vector3.One), 0.08f, 0.2f, new Color(1f, 0.6f, 0.1f));
                height = 1.2f;
                break;
            case 10: // shaman with a tall hat and a staff
                b.AddCapsule(new Vector3(0f, 0.75f, 0f), 0.3f, 1.4f, c);
                b.AddCone(new Vector3(0f, 1.5f, 0f), 0.4f, 0.9f, dark);
                b.AddCylinder(new Vector3(0.45f, 0.9f, 0.2f), 0.04f, 1.8f, new Color(0.4f, 0.25f, 0.1f));
                b.AddSphere(new Vector3(0.45f, 1.85f, 0.2f), 0.12f, new Color(0.6f, 1f, 1f));
                height = 2.0f;
                break;
            default: // grunt
                b.AddCapsule(new Vector3(0f, 0.7f, 0f), 0.35f, 1.3f, c);
                b.AddSphere(new Vector3(0f, 1.3f, 0.05f), 0.25f, dark);
                height = 1.55f;
                break;
        }
        // Eyes on the front, so the facing reads.
        b.AddSphere(new Vector3(0.12f, height * 0.8f, 0.3f), 0.06f, Color.White);
        b.AddSphere(new Vector3(-0.12f, height * 0.8f, 0.3f), 0.06f, Color.White);
        MeshRenderer r = AddMesh(body, b.Build("monster" + id));
        r.castShadow = true;
        r.shadowRadius = 0.6f;

        float hitTime = 0.45f;
        AnimationPlayer ani = root.AddComponent<AnimationPlayer>();
        ani.AddClip(new AnimationClipBuilder("walk01", 0.6f, WrapMode.Loop)
            .Position("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.12f, 0f)), (0.6f, Vector3.Zero))
            .EulerRotation("Body", Interpolation.Smooth, (0f, new Vector3(0f, 0f, -5f)), (0.3f, new Vector3(0f, 0f, 5f)), (0.6f, new Vector3(0f, 0f, -5f)))
            .Build());
        ani.AddClip(new AnimationClipBuilder("rush01", 0.3f, WrapMode.Loop)
            .Position("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.2f, 0f)), (0.3f, Vector3.Zero))
            .EulerRotation("Body", Interpolation.Linear, (0f, new Vector3(15f, 0f, 0f)), (0.3f, new Vector3(15f, 0f, 0f)))
            .Build());
        ani.AddClip(new AnimationClipBuilder("attack01", 0.8f, WrapMode.Once)
            .EulerRotation("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(-20f, 0f, 0f)), (hitTime, new Vector3(30f, 0f, 0f)), (0.8f, Vector3.Zero))
            .Event(hitTime, row.isProjectileAttack ? "RangeAttackAni" : "MeleeAttackAni")
            .Build());
        ani.AddClip(new AnimationClipBuilder("die01", 0.7f, WrapMode.Once)
            .EulerRotation("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.7f, new Vector3(-85f, 0f, 0f)))
            .Scale("Body", Interpolation.Linear, (0f, Vector3.One), (0.5f, Vector3.One), (0.7f, new Vector3(0.7f, 0.2f, 0.7f)))
            .Build());
        ani.playAutomatically = false;
        return root;
    }

    public GameObject Projectile(int monsterId, bool deathRing)
    {
        GameObject root = GameObject.CreateTemplate(deathRing ? "RingShot" : "Shot");
        Color c = deathRing ? new Color(0.75f, 0.35f, 1f) : new Color(1f, 0.45f, 0.1f);
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, deathRing ? 0.2f : 0.28f, c);
        MeshRenderer r = AddMesh(root, b.Build("shot"));
        r.emissive = c * 0.8f;
        var glow = new GameObject("Glow", root.transform);
        ParticleSystem p = glow.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.startLifetime = 0.3f;
        p.main.startSpeed = 0.2f;
        p.main.startSize = deathRing ? 0.25f : 0.35f;
        p.main.startColor = c.WithAlpha(0.8f);
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.emission.rateOverTime = 40f;
        p.colorOverLifetime.enabled = true;
        p.additive = true;
        return root;
    }

    public GameObject Effect(string name)
    {
        GameObject root = GameObject.CreateTemplate(name);
        switch (name)
        {
            case "g_EnemyeffExclamation":
                Mark(root, new Color(1f, 0.2f, 0.1f), exclamation: true);
                Burst(root, new Color(1f, 0.3f, 0.1f), 4, 1.0f, 0.2f, 0.5f, loop: false);
                break;
            case "g_EnemyeffQuestion":
                Mark(root, new Color(0.3f, 0.6f, 1f), exclamation: false);
                Burst(root, new Color(0.4f, 0.7f, 1f), 4, 1.5f, 0.2f, 0.5f, loop: false);
                break;
            case "g_Hit_enemy_Slow":
                Loop(root, new Color(0.4f, 0.7f, 1f), 12f, 0.4f, ParticleTextureKind.Ring);
                break;
            case "g_Hit_enemy_Stop":
                Loop(root, new Color(0.85f, 0.95f, 1f), 16f, 0.5f, ParticleTextureKind.Star);
                break;
            case "g_critical_hit01":
                Burst(root, new Color(1f, 0.9f, 0.2f), 24, 0.5f, 6f, 0.35f, loop: false, ParticleTextureKind.Star);
                break;
            case "g_Arrow_normal_fire01":
                Burst(root, new Color(1f, 0.95f, 0.7f), 10, 0.25f, 3f, 0.2f, loop: false, ParticleTextureKind.Spark);
                break;
            case BattleTemplates.ArrowHitEffectName:
                Burst(root, new Color(1f, 0.85f, 0.6f), 14, 0.35f, 4f, 0.25f, loop: false, ParticleTextureKind.Spark);
                break;
            case "fx_birth":
                Burst(root, new Color(0.5f, 0.3f, 0.6f, 0.8f), 16, 0.6f, 1.5f, 0.8f, loop: false, ParticleTextureKind.Smoke);
                break;
            case "fx_die":
                Burst(root, new Color(0.35f, 0.3f, 0.3f, 0.8f), 18, 0.7f, 2f, 0.7f, loop: false, ParticleTextureKind.Smoke);
                break;
            case "fx_die_bomb":
            case "fx_suicide":
                Burst(root, new Color(1f, 0.5f, 0.1f), 40, 0.6f, 7f, 0.9f, loop: false, ParticleTextureKind.SoftDot);
                break;
            case "fx_hit_melee":
            case "fx_bomb_hit":
                Burst(root, new Color(1f, 0.25f, 0.2f), 12, 0.35f, 3f, 0.3f, loop: false, ParticleTextureKind.Spark);
                break;
            case "fx_hit_shot":
            case "fx_shot_break":
                Burst(root, new Color(1f, 0.5f, 0.1f), 14, 0.4f, 3f, 0.3f, loop: false, ParticleTextureKind.SoftDot);
                break;
            case "fx_ring_hit":
                Burst(root, new Color(0.8f, 0.4f, 1f), 12, 0.4f, 3f, 0.3f, loop: false, ParticleTextureKind.Spark);
                break;
            case "fx_damage":
                Burst(root, new Color(0.9f, 0.1f, 0.1f), 8, 0.3f, 2f, 0.25f, loop: false, ParticleTextureKind.SoftDot);
                break;
            case "g_Char_slow":
                Burst(root, new Color(0.4f, 0.7f, 1f, 0.6f), 80, 2f, 0.5f, 1.2f, loop: true, ParticleTextureKind.Ring, radius: 18f);
                break;
            case "g_Char_hawkeye":
                Burst(root, new Color(1f, 0.85f, 0.3f), 30, 1f, 1.5f, 0.5f, loop: true, ParticleTextureKind.Star);
                break;
            case "g_Char_polymorph":
                Burst(root, new Color(0.9f, 0.5f, 1f), 30, 1f, 1.5f, 0.5f, loop: true, ParticleTextureKind.Star);
                break;
            case "g_Char_reapersign":
            case "g_Hit_enemy_reapersign":
                Burst(root, new Color(0.3f, 0.1f, 0.4f), 30, 0.8f, 3f, 0.7f, loop: false, ParticleTextureKind.Smoke);
                break;
            case "g_Char_ignation":
            case "g_Hit_enemy_Ignation":
                Burst(root, new Color(1f, 0.35f, 0.05f), 30, 0.8f, 4f, 0.6f, loop: false, ParticleTextureKind.SoftDot);
                break;
            case "g_Hit_enemy_polymorph":
                Burst(root, new Color(0.9f, 0.5f, 1f), 20, 0.6f, 2.5f, 0.4f, loop: false, ParticleTextureKind.Star);
                break;
            default:
                Burst(root, Color.White, 10, 0.4f, 2f, 0.3f, loop: false);
                break;
        }
        return root;
    }

    public GameObject GoldCoin()
    {
        GameObject root = GameObject.CreateTemplate("g_coin_drop02");
        var b = new MeshBuilder();
        b.AddCylinder(MeshBuilder.TRS(new Vector3(0f, 1.9f, 0f), new Vector3(90f, 0f, 0f), Vector3.One), 0.22f, 0.06f, new Color(1f, 0.82f, 0.1f));
        MeshRenderer r = AddMesh(root, b.Build("coin"));
        r.emissive = new Color(0.4f, 0.3f, 0f);
        Loop(root, new Color(1f, 0.85f, 0.2f), 8f, 0.2f, ParticleTextureKind.Star);
        return root;
    }

    public GameObject DamagePopup(string kind, Transform parent)
    {
        var root = new GameObject(kind, parent);
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400f, 120f);
        var labelObject = new GameObject("Label", root.transform);
        RectTransform lr = labelObject.AddComponent<RectTransform>();
        lr.sizeDelta = new Vector2(400f, 120f);
        Text label = labelObject.AddComponent<Text>();
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        switch (kind)
        {
            case "Miss":
                label.text = "MISS";
                label.fontSize = 56;
                label.color = new Color(0.8f, 0.9f, 1f);
                break;
            case "CriticalHit":
                label.text = "CRITICAL!";
                label.fontSize = 64;
                label.color = new Color(1f, 0.85f, 0.15f);
                break;
            default:
                label.text = "+0";
                label.fontSize = 48;
                label.color = new Color(1f, 0.9f, 0.3f);
                break;
        }
        AnimationPlayer ani = root.AddComponent<AnimationPlayer>();
        Color c = label.color;
        ani.AddClip(new AnimationClipBuilder("pop", 1.1f, WrapMode.ClampForever)
            .Position("Label", Interpolation.Smooth, (0f, Vector3.Zero), (1.1f, new Vector3(0f, 140f, 0f)))
            .Scale("Label", Interpolation.Smooth, (0f, new Vector3(1.5f, 1.5f, 1f)), (0.15f, Vector3.One), (1.1f, Vector3.One))
            .Color("Label", Interpolation.Linear, (0f, c), (0.7f, c), (1.1f, c.WithAlpha(0f)))
            .Build());
        ani.clip = ani.GetClip("pop");
        ani.playAutomatically = true;
        root.SetActive(false);
        return root;
    }

    private static Color LevelColor(int visualLevel)
    {
        return s_levelColors[Math.Clamp((visualLevel - 1) / 6, 0, s_levelColors.Length - 1)];
    }

    private static MeshRenderer AddMesh(GameObject g, Mesh mesh)
    {
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    private static void Mark(GameObject root, Color c, bool exclamation)
    {
        var b = new MeshBuilder();
        if (exclamation)
        {
            b.AddBox(new Vector3(0f, 2.3f, 0f), new Vector3(0.14f, 0.45f, 0.14f), c);
            b.AddBox(new Vector3(0f, 1.95f, 0f), new Vector3(0.14f, 0.14f, 0.14f), c);
        }
        else
        {
            b.AddSphere(new Vector3(0f, 2.3f, 0f), 0.2f, c);
            b.AddBox(new Vector3(0f, 1.95f, 0f), new Vector3(0.12f, 0.12f, 0.12f), c);
        }
        MeshRenderer r = AddMesh(root, b.Build("mark"));
        r.emissive = c * 0.6f;
        r.unlit = true;
    }

    private static void Burst(GameObject root, Color c, int count, float life, float speed, float size, bool loop,
        ParticleTextureKind kind = ParticleTextureKind.SoftDot, float radius = 0.3f)
    {
        ParticleSystem p = root.AddComponent<ParticleSystem>();
        p.main.loop = loop;
        p.main.duration = loop ? 1f : life;
        p.main.startLifetime = new MinMax(life * 0.7f, life);
        p.main.startSpeed = new MinMax(speed * 0.5f, speed);
        p.main.startSize = new MinMax(size * 0.6f, size);
        p.main.startColor = c;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.emission.rateOverTime = loop ? count : 0f;
        if (!loop)
        {
            p.emission.SetBursts(new ParticleBurst(0f, count));
        }
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = radius;
        p.shape.position = new Vector3(0f, 0.8f, 0f);
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = ParticleGradient.Between(c, c.WithAlpha(0f));
        p.textureKind = kind;
        p.additive = kind != ParticleTextureKind.Smoke;
    }

    private static void Loop(GameObject root, Color c, float rate, float size, ParticleTextureKind kind)
    {
        ParticleSystem p = root.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.startLifetime = 0.8f;
        p.main.startSpeed = 0.4f;
        p.main.startSize = size;
        p.main.startColor = c;
        p.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        p.emission.rateOverTime = rate;
        p.shape.shapeType = ParticleSystemShapeType.Circle;
        p.shape.radius = 0.6f;
        p.shape.position = new Vector3(0f, 0.2f, 0f);
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = ParticleGradient.Between(c, c.WithAlpha(0f));
        p.textureKind = kind;
        p.additive = true;
    }
}
