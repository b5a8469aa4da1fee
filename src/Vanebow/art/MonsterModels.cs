/*
 * Turns a monster id into a template: the spec table gives the numbers, a builder for the kind
 * makes bones, meshes and clips, and shared steps add the flash and the drawn size. Seven kinds
 * fill in a HumanoidShape and leave rig and clips to MonsterRigs; the wisp, the pumpkin and the
 * wolf rider lay out their own bones. Builders end in Finish, which attaches the clips to the rig.
 * The shared state is the mesh cache in ModelFactory, keyed by kind name plus a part suffix, so a
 * mesh is built once and its shape may depend only on its key.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// Every monster kind of the monster table, by id: goblin, wolf rider, goblin archer, fire imp, treasure
/// goblin, will-o'-wisp, shield orc, stone troll, pumpkin bomb and bone shaman. Each template faces +Z with
/// its feet at the origin, carries a clip player with "walk01", "rush01", "attack01" and "die01", a blob
/// shadow and a hit flash; the battle adds the collider.
/// </summary>
public static class MonsterModels
{
    /// <summary>
    /// Order matters: SpecFor picks by position while Build switches on the spec's Id, so the entry
    /// for id n must stand at index n - 1. Where AttackEventTime and AttackLength are given, the
    /// event time is smaller than the length, and the attack keys rely on that. LookScale enlarges
    /// only the drawn copy, so it can be tuned without touching the template's true size.
    /// </summary>
    public static readonly MonsterSpec[] Specs =
    {
        new(1, "Goblin", MonsterAttack.Melee, 1.05f, 0.7f) { LookScale = 1.35f },
        new(2, "WolfRider", MonsterAttack.Melee, 1.45f, 0.8f) { AttackEventTime = 0.28f, AttackLength = 0.6f, LookScale = 1.1f },
        new(3, "GoblinArcher", MonsterAttack.Ranged, 1.05f, 0.7f) { AttackEventTime = 0.5f, AttackLength = 0.9f, LookScale = 1.3f },
        new(4, "FireImp", MonsterAttack.Suicide, 1.05f, 0.7f) { AttackEventTime = 0.3f, AttackLength = 0.45f, LookScale = 1.05f },
        new(5, "TreasureGoblin", MonsterAttack.Melee, 1.1f, 0.8f) { LookScale = 1.2f },
        new(6, "Wisp", MonsterAttack.Melee, 1.5f, 0.7f) { AttackEventTime = 0.4f, AttackLength = 0.8f, LookScale = 1.15f },
        new(7, "ShieldOrc", MonsterAttack.Melee, 1.6f, 0.95f) { AttackEventTime = 0.45f, AttackLength = 0.9f, LookScale = 1.2f },
        new(8, "StoneTroll", MonsterAttack.Melee, 2.45f, 1.5f) { AttackEventTime = 0.6f, AttackLength = 1.2f, LookScale = 1.25f },
        new(9, "PumpkinBomb", MonsterAttack.Melee, 0.85f, 0.75f) { AttackEventTime = 0.35f, AttackLength = 0.6f, LookScale = 1.4f },
        new(10, "BoneShaman", MonsterAttack.Ranged, 1.5f, 0.7f) { AttackEventTime = 0.55f, AttackLength = 1.0f, LookScale = 1.1f },
    };

    /// <summary>
    /// Number of different kinds, not a limit on ids: SpecFor accepts larger ones and starts over
    /// from the first entry.
    /// </summary>
    public static int Count => Specs.Length;

    /// <summary>The spec of a monster id; ids beyond the list wrap round.</summary>
    public static MonsterSpec SpecFor(int id) => Specs[((id - 1) % Specs.Length + Specs.Length) % Specs.Length];

    /// <summary>
    /// A new template for monster id. attack overrides the kind's own attack style (when the table makes a
    /// melee kind shoot, say), so "attack01" carries the event the battle expects.
    /// </summary>
    public static GameObject Build(int id, MonsterAttack? attack = null)
    {
        // The lookup wraps, so no id fails: with ten specs, 11 gives (10 % 10 + 10) % 10 = 0, the
        // Goblin, and 0 gives (-1 + 10) % 10 = 9, the BoneShaman. Adding the length before the
        // second remainder keeps ids below 1 from giving a negative index.
        MonsterSpec m = SpecFor(id);
        // The with expression works on a copy, so an override changes this one template and leaves
        // the shared entry in Specs as it was.
        if (attack is MonsterAttack a) m = m with { Attack = a };
        // Named after the id asked for, not the wrapped one: id 11 gives "Monster_11" built as a
        // Goblin.
        GameObject root = GameObject.CreateTemplate("Monster_" + id);
        // LookScale searches for this node by name in its Awake and gives up when it finds none,
        // so without it the model would neither be enlarged nor swell when struck.
        Node(root.transform, Rig.LookName, Vector3.Zero);
        // Prefix of the mesh cache keys. It comes from the kind's name, so ids that wrap to the
        // same spec share meshes. The attack override isn't part of it, so no mesh may differ by
        // attack style.
        string key = "monster." + m.Name;
        ClipSpec[] clips;
        // Switches on the spec's Id rather than the argument, because the argument may lie outside
        // the table.
        switch (m.Id)
        {
            case 1: clips = Goblin(root, m, key); break;
            case 2: clips = WolfRider(root, m, key); break;
            case 3: clips = GoblinArcher(root, m, key); break;
            case 4: clips = FireImp(root, m, key); break;
            case 5: clips = TreasureGoblin(root, m, key); break;
            case 6: clips = Wisp(root, m, key); break;
            case 7: clips = ShieldOrc(root, m, key); break;
            case 8: clips = StoneTroll(root, m, key); break;
            case 9: clips = Pumpkin(root, m, key); break;
            // Id 10 lands here, and so would a new spec that has no case of its own: it would be
            // drawn as a shaman.
            default: clips = BoneShaman(root, m, key); break;
        }
        // Added after the kind's builder because HitFlash gathers the renderers below the object
        // in its Awake; a renderer made after that gathering would not flash.
        root.AddComponent<HitFlash>();
        LookScale look = root.AddComponent<LookScale>();
        // Only stored here. LookScale applies the factor to the look node in its own Awake, which
        // is how the template can keep its true size.
        look.factor = m.LookScale;
        BlobShadow? shadow = root.GetComponent<BlobShadow>();
        // The enlarged radius goes to LookScale and not to the shadow itself, so the template's
        // shadow keeps its true size too. It must be read after the builder has added the shadow:
        // the wisp's 0.35 becomes 0.35 * 1.15 = 0.4025. With no shadow the field stays 0, which
        // LookScale takes as "leave it".
        if (shadow != null) look.shadowRadius = shadow.radius * m.LookScale;
        return root;
    }

    private static ClipSpec[] Finish(Rig rig, ClipSpec[] clips)
    {
        // Last step of a builder: the rig needs its bones, and the clips their keys and events,
        // before they are joined here. Handing the same array back lets a builder end in a single
        // return.
        PoseClips.Attach(rig, clips);
        return clips;
    }

    // ---- goblins ----------------------------------------------------------------------------------------

    private static HumanoidShape GoblinShape()
    {
        // A new shape on each call, so the archer and the treasure goblin can recolour theirs and
        // swap hooks without changing the plain goblin.
        var s = new HumanoidShape
        {
            // A rust-red vest: a small green figure would melt into the meadow at the far end of the field.
            Skin = Palette.GoblinSkin, Cloth = Palette.Hex("#A83A2A"), Legs = Palette.Hex("#6B4A2E"), Feet = Palette.LeatherDark,
            HipHeight = 0.34f, TorsoHeight = 0.3f, TorsoBottom = 0.17f, TorsoTop = 0.16f, HeadRadius = 0.2f, HeadY = 0.16f,
            ArmLength = 0.32f, Hunch = 10f, BareLegs = true,
        };
        // The skin is passed as a fixed colour, not read from s. A variant that changes s.Skin
        // must therefore replace this hook as well, or ears, nose and brow would keep the plain
        // goblin's green.
        s.Head = b => GoblinHead(b, s, Palette.GoblinSkin);
        // Assigning Torso replaces this hook rather than adding to it, so variants that set their
        // own lose both the loincloth and this strap and bring a strap of their own.
        s.Torso = b =>
        {
            // Ragged loincloth flaps.
            b.Slab(new Vector3(0, -0.07f, 0.14f), new Vector3(0.18f, 0.16f, 0.03f), Palette.Hex("#8A6A3A"), new Vector3(-8, 0, 0));
            // A wide, flat bar turned 30 degrees about Z, so it runs slantwise across the chest
            // like a shoulder strap. Its 0.3 depth makes it show on the back as well.
            b.Slab(new Vector3(0, 0.14f, 0.0f), new Vector3(0.3f, 0.04f, 0.3f), Palette.LeatherDark, new Vector3(0, 0, 30));
        };
        return s;
    }

    private static void GoblinHead(MeshBuilder b, HumanoidShape s, Color skin)
    {
        // Centre of the head in the head bone's space. The face is laid out from this point in
        // multiples of the radius r, so it follows a change of HeadY or HeadRadius.
        var c = new Vector3(0, s.HeadY, 0.02f);
        float r = s.HeadRadius;
        // e is the side, -1 or 1. It mirrors both the x offset and the Z turn; turning by -70 * e
        // tips the cone outwards and a little up on either side.
        foreach (int e in new[] { -1, 1 })
        {
            // Long pointed ears.
            b.AddCone(At(c + new Vector3(r * 1.15f * e, r * 0.15f, -0.02f), new Vector3(0, 0, -70 * e), new Vector3(1, 1, 0.45f)), r * 0.35f, r * 1.3f, skin, 6);
            // The inner ear is a smaller cone set 0.02 further forward so that it shows through
            // the front of the outer one. For r = 0.2, half-way along, the outer cone ends at z =
            // -0.004 from the head's centre and this one reaches about 0.007.
            b.AddCone(At(c + new Vector3(r * 1.18f * e, r * 0.15f, 0.0f), new Vector3(0, 0, -70 * e), new Vector3(1, 1, 0.3f)), r * 0.22f, r * 0.9f, Palette.Shade(skin, 0.25f), 6);
        }
        // Long nose, grin with teeth, brow ridge.
        b.Spike(c + new Vector3(0, -r * 0.05f, r * 0.85f), c + new Vector3(0, -r * 0.2f, r * 1.35f), r * 0.18f, Palette.Shade(skin, -0.1f), 6);
        // The mouth is a dark bar whose front lies at about 0.85 r; the teeth that follow reach
        // 0.89 r, so they stand out from it instead of sinking in.
        b.Slab(c + new Vector3(0, -r * 0.45f, r * 0.8f), new Vector3(r * 0.8f, r * 0.1f, r * 0.1f), Palette.Hex("#3A1A14"), new Vector3(8, 0, 0));
        // The two teeth sit at 0.2 r and -0.22 r, slightly uneven, which makes the grin crooked.
        b.Slab(c + new Vector3(r * 0.2f, -r * 0.38f, r * 0.86f), new Vector3(r * 0.1f, r * 0.12f, r * 0.06f), Palette.Bone);
        b.Slab(c + new Vector3(-r * 0.22f, -r * 0.38f, r * 0.86f), new Vector3(r * 0.1f, r * 0.12f, r * 0.06f), Palette.Bone);
        // Tilted 10 degrees about X and shaded differently from the skin, so the brow reads as a
        // ridge over the eyes.
        b.Slab(c + new Vector3(0, r * 0.42f, r * 0.78f), new Vector3(r * 1.1f, r * 0.12f, r * 0.2f), Palette.Shade(skin, -0.2f), new Vector3(-10, 0, 0));
    }

    private static ClipSpec[] Goblin(GameObject root, MonsterSpec m, string key)
    {
        // The goblin keeps the shared shape as it is and adds only the weapon in the right hand.
        HumanoidShape s = GoblinShape();
        s.ArmR = b =>
        {
            // Spiked wooden club.
            // Held raised: it sweeps up and forward from the fist.
            var hand = new Vector3(0, -s.ArmLength - 0.03f, 0.02f);
            // Up and forward by equal amounts, so the club leans 45 degrees from the arm. With
            // ArmLength 0.32 the hand is at y = -0.35 and the tip at y = -0.05, z = 0.32.
            var tip = hand + new Vector3(0, 0.3f, 0.3f);
            // The shaft begins 0.06 below and behind the hand, so the handle passes through the
            // fist instead of starting in it.
            b.Taper(hand + new Vector3(0, -0.06f, -0.06f), tip, 0.03f, 0.08f, Palette.Wood, 8);
            b.AddSphere(tip, 0.085f, Palette.WoodDark, 8, 5);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                // Direction of one spike, spread over five angles and pushed up and back by 0.3 so
                // that the spikes crowd the club's upper side. For i = 0 it is (1, 0.3, -0.3). The
                // length is about 1.08, so a spike starts some 0.065 from the centre, inside the
                // 0.085 ball, and ends at about 0.16.
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.7f + 0.3f, MathF.Sin(a) * 0.7f - 0.3f);
                b.Spike(tip + d * 0.06f, tip + d * 0.15f, 0.022f, Palette.Iron, 4);
            }
        };
        // The hooks read s when they run, not when they are assigned, so the shape has to be
        // complete by the time it is handed over here.
        var rig = MonsterRigs.Humanoid(root, key, s);
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m));
    }

    private static ClipSpec[] GoblinArcher(GameObject root, MonsterSpec m, string key)
    {
        HumanoidShape s = GoblinShape();
        // Set on the shape for the body; the replaced head hook below reads the same value, so
        // face and limbs stay one colour.
        s.Skin = Palette.Hex("#8DBF4A");
        // Blue hood and jerkin: the archer reads apart from the club goblins and from the grass.
        s.Cloth = Palette.Hex("#2F5DA8");
        Color hood = Palette.Hex("#22447F");
        // Calls GoblinHead again because this assignment drops the hook that GoblinShape set; the
        // hood is then laid over the finished face.
        s.Head = b =>
        {
            GoblinHead(b, s, s.Skin);
            var c = new Vector3(0, s.HeadY, 0.0f);
            // Hood with a point, open in front.
            b.Blob(c + new Vector3(0, 0.04f, -0.06f), new Vector3(0.215f, 0.2f, 0.18f), hood);
            // The hood's point runs backwards, from just behind the crown to z = -0.36, leaving
            // the face clear.
            b.Spike(c + new Vector3(0, 0.1f, -0.12f), c + new Vector3(0, 0.04f, -0.36f), 0.1f, hood, 6);
        };
        s.Torso = b =>
        {
            // Quiver on the back.
            b.AddCylinder(At(new Vector3(0.06f, 0.22f, -0.17f), new Vector3(0, 0, -20)), 0.055f, 0.32f, Palette.Leather, 8);
            // Fletchings just above the quiver's mouth. The quiver is 0.32 long and leans 20
            // degrees, so its top is near (0.115, 0.37); the feathers start at about y = 0.38 and
            // share the lean.
            for (int i = 0; i < 3; i++)
                b.Slab(new Vector3(0.11f + i * 0.025f, 0.42f, -0.17f), new Vector3(0.02f, 0.08f, 0.04f), Palette.FeatherRed, new Vector3(0, 0, -20));
            // Slants the opposite way from the plain goblin's strap, to go with the quiver behind
            // it.
            b.Slab(new Vector3(0, 0.16f, 0.0f), new Vector3(0.3f, 0.04f, 0.3f), Palette.LeatherDark, new Vector3(0, 0, -30));
        };
        s.ArmL = b =>
        {
            // Short crooked bow held upright in front.
            var hand = new Vector3(0, -s.ArmLength - 0.03f, 0.03f);
            // Two passes, dir = -1 and 1, one for each half of the bow, both tapering from the
            // grip towards a tip at z = 0.28 * dir.
            for (int dir = -1; dir <= 1; dir += 2)
            {
                b.Taper(hand, hand + new Vector3(0, 0.02f, 0.28f * dir) + new Vector3(0.09f, 0, 0), 0.022f, 0.014f, Palette.WoodDark, 6);
            }
            // The string joins the two tips directly, while the grip stays 0.1 to the side; that
            // gap is the bow's bend. The bow lies along the arm's local Z, so it is upright only
            // while a pose holds the arm forward.
            b.Rod(hand + new Vector3(0.1f, 0.02f, 0.28f), hand + new Vector3(0.1f, 0.02f, -0.28f), 0.005f, Palette.Rope, 4);
        };
        var rig = MonsterRigs.Humanoid(root, key, s);
        // The ranged argument is fixed by the kind. An attack override passed to Build reaches the
        // clips through m instead and does not change this argument.
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m, ranged: true));
    }

    private static ClipSpec[] TreasureGoblin(GameObject root, MonsterSpec m, string key)
    {
        HumanoidShape s = GoblinShape();
        s.Skin = Palette.Hex("#A4C24A");
        s.Cloth = Palette.Hex("#7A3E8A");
        // More than twice the 10 degrees of the shared shape, so the goblin bends under its sack.
        s.Hunch = 22f;
        s.Head = b =>
        {
            GoblinHead(b, s, s.Skin);
            var c = new Vector3(0, s.HeadY, 0.02f);
            // A floppy purple cap with a gold bell.
            b.AddCone(At(c + new Vector3(0, 0.16f, -0.04f), new Vector3(-40, 0, 0)), 0.17f, 0.3f, s.Cloth, 8);
            // The bell sits where the backward-tilted cap ends; moving or turning the cap means
            // moving this too.
            b.Blob(c + new Vector3(0, 0.24f, -0.22f), new Vector3(0.045f, 0.045f, 0.045f), Palette.Gold, default, 8, 6);
        };
        s.Torso = b =>
        {
            // A bulging sack of gold on the back, coins spilling from the top.
            b.Blob(new Vector3(0, 0.3f, -0.3f), new Vector3(0.3f, 0.32f, 0.26f), Palette.Hex("#C9A66B"));
            // The tied neck spans y = 0.55 to 0.65 and the sack ends at 0.3 + 0.32 = 0.62, so the
            // two overlap and leave no gap.
            b.AddCylinder(At(new Vector3(0, 0.6f, -0.28f)), 0.08f, 0.1f, 0.07f, Palette.Rope, 8);
            for (int i = 0; i < 5; i++)
            {
                // Steps of 1.3 radians don't divide the circle evenly, so the coins look
                // scattered. Each lies 0.012 higher than the one before, which is a coin's
                // thickness, and is tilted 20 degrees more.
                float a = i * 1.3f;
                b.AddCylinder(At(new Vector3(MathF.Cos(a) * 0.07f, 0.66f + i * 0.012f, -0.28f + MathF.Sin(a) * 0.06f), new Vector3(20 * i, 0, 30)), 0.045f, 0.012f, Palette.Gold, 10);
            }
            b.Slab(new Vector3(0, 0.2f, 0.05f), new Vector3(0.34f, 0.04f, 0.34f), Palette.LeatherDark, new Vector3(0, 0, 35));
        };
        // A single coin held in the right hand; the 90 degree turn about X makes its flat face
        // point along Z, towards the viewer in front.
        s.ArmR = b => b.AddCylinder(At(new Vector3(0, -s.ArmLength - 0.08f, 0.05f), new Vector3(90, 0, 0)), 0.05f, 0.015f, Palette.Gold, 10);
        var rig = MonsterRigs.Humanoid(root, key, s);
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m, stride: 34f));
    }

    // ---- imp ---------------------------------------------------------------------------------------------

    private static ClipSpec[] FireImp(GameObject root, MonsterSpec m, string key)
    {
        // The imp hovers: BodyLift raises the whole body by 0.3, and Wings asks for the two wing
        // bones that the Wing hook below fills.
        var s = new HumanoidShape
        {
            Skin = Palette.ImpSkin, Cloth = Palette.ImpDark, Legs = Palette.ImpSkin, Feet = Palette.ImpDark, Belt = Palette.ImpDark,
            HipHeight = 0.3f, LegRadius = 0.05f, HipWidth = 0.07f, TorsoHeight = 0.24f, TorsoBottom = 0.12f, TorsoTop = 0.15f,
            HeadRadius = 0.19f, HeadY = 0.15f, ArmLength = 0.24f, ArmRadius = 0.04f, HandRadius = 0.05f, Wings = true, BareLegs = true, BodyLift = 0.3f,
            EyeColor = Palette.FireHot, Pupil = Palette.Hex("#5A0E08"), GlowColor = Palette.Fire,
        };
        // Horns and mouth only. The flame is left to HeadGlow, because glow belongs to a whole
        // renderer and would light the horns as well.
        s.Head = b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            foreach (int e in new[] { -1, 1 })
            {
                // Curved horns.
                b.Spike(c + new Vector3(0.11f * e, 0.13f, 0), c + new Vector3(0.2f * e, 0.3f, -0.06f), 0.045f, Palette.Bone, 6);
            }
            b.Slab(c + new Vector3(0, -0.08f, 0.16f), new Vector3(0.14f, 0.03f, 0.04f), Palette.Hex("#3A0A06"));
        };
        s.HeadGlow = b =>
        {
            // A flame burning on the crown.
            var c = new Vector3(0, s.HeadY + 0.16f, 0.0f);
            // The cone is centred on its placement, so it spans y = 0.28 to 0.54. The head ends at
            // 0.15 + 0.19 = 0.34, so the flame's base is sunk 0.06 into the crown and can't show a
            // gap.
            b.AddCone(At(c + new Vector3(0, 0.1f, 0)), 0.11f, 0.26f, Palette.Fire, 7);
            b.AddCone(At(c + new Vector3(0.05f, 0.07f, 0.03f), new Vector3(0, 0, -20)), 0.06f, 0.18f, Palette.FireHot, 6);
        };
        s.Torso = b =>
        {
            // Tail curling behind.
            b.Limb(new Vector3(0, -0.02f, -0.1f), new Vector3(0, -0.12f, -0.3f), 0.025f, Palette.ImpSkin, 6);
            // The barb starts just past the tail's last point and inside its rounded cap, and
            // turns upwards again.
            b.Spike(new Vector3(0, -0.12f, -0.32f), new Vector3(0, -0.05f, -0.42f), 0.05f, Palette.ImpDark, 4);
            b.Blob(new Vector3(0, 0.12f, 0.1f), new Vector3(0.1f, 0.09f, 0.06f), Palette.Shade(Palette.ImpSkin, 0.2f));
        };
        s.Wing = b =>
        {
            // Outline of one wing, starting at the joint (0, 0) and running round to the notched
            // lower edge. HumanoidShape has a single Wing hook, so this one outline serves both
            // sides.
            var wing = new Vector2[] { new(0, 0), new(0.16f, 0.14f), new(0.36f, 0.2f), new(0.3f, 0.06f), new(0.34f, -0.06f), new(0.2f, -0.02f), new(0.12f, -0.12f) };
            b.AddExtrude(At(Vector3.Zero, new Vector3(0, 25, 0)), wing, 0.015f, Palette.ImpDark);
        };
        var rig = MonsterRigs.Humanoid(root, key, s);
        ClipSpec[] clips = MonsterRigs.HumanoidClips(rig, m, stride: 18f);
        // The suicide swell: the body puffs up and glows before it bursts.
        clips[2] = new ClipSpec("attack01", m.AttackLength, WrapMode.Once)
            .Key(0, Pose.Rest).Key(m.AttackEventTime, Pose.Rest.S("Body", 1.35f).R("ArmL", -20, 0, -70).R("ArmR", -20, 0, 70))
            .Key(m.AttackLength, Pose.Rest.S("Body", 1.6f).R("ArmL", -20, 0, -90).R("ArmR", -20, 0, 90));
        // The event has to be put on again because the clip just replaced took its own with it. It
        // must happen before Finish attaches the clips.
        MonsterRigs.AddAttackEvent(clips[2], m);
        return Finish(rig, clips);
    }

    // ---- orc and troll -----------------------------------------------------------------------------------

    private static ClipSpec[] ShieldOrc(GameObject root, MonsterSpec m, string key)
    {
        // A goblin's layout at a larger size, with broad shoulders: the torso is wider at the top
        // (0.3) than at the bottom (0.24).
        var s = new HumanoidShape
        {
            Skin = Palette.OrcSkin, Cloth = Palette.Hex("#6A4A32"), Legs = Palette.Hex("#4A3A2E"), Feet = Palette.Hex("#2E2420"),
            HipHeight = 0.55f, LegRadius = 0.1f, HipWidth = 0.13f, TorsoHeight = 0.46f, TorsoBottom = 0.24f, TorsoTop = 0.3f,
            HeadRadius = 0.2f, HeadY = 0.15f, ArmLength = 0.48f, ArmRadius = 0.085f, HandRadius = 0.1f, Hunch = 8f,
            EyeColor = Palette.Hex("#FF5A3A"), FootLength = 0.16f,
        };
        s.Head = b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            // Iron helmet with horns, tusks from the jaw.
            b.Blob(c + new Vector3(0, 0.07f, -0.01f), new Vector3(0.22f, 0.16f, 0.215f), Palette.Iron);
            // The rim's radius of 0.225 is a touch more than the helmet's 0.22, so the band stays
            // visible round the iron.
            b.AddCylinder(At(c + new Vector3(0, 0.03f, 0)), 0.225f, 0.04f, Palette.IronDark, 12);
            foreach (int e in new[] { -1, 1 })
            {
                b.Spike(c + new Vector3(0.19f * e, 0.1f, 0), c + new Vector3(0.36f * e, 0.3f, 0.04f), 0.05f, Palette.Bone, 6);
                b.Spike(c + new Vector3(0.08f * e, -0.12f, 0.17f), c + new Vector3(0.1f * e, 0.0f, 0.23f), 0.03f, Palette.Bone, 5);
            }
            b.Blob(c + new Vector3(0, -0.1f, 0.1f), new Vector3(0.17f, 0.1f, 0.13f), Palette.Shade(s.Skin, -0.1f));
        };
        s.Torso = b =>
        {
            // Leather harness with iron studs and a shoulder plate.
            b.Slab(new Vector3(0, 0.26f, 0.0f), new Vector3(0.62f, 0.07f, 0.5f), Palette.LeatherDark, new Vector3(0, 0, 28));
            // Only the right shoulder has a plate; the left side carries the shield.
            b.Blob(new Vector3(0.28f, s.TorsoHeight * 0.95f, 0), new Vector3(0.17f, 0.1f, 0.17f), Palette.Iron);
            // The studs climb 0.05 for every 0.1 sideways, about 27 degrees, so they follow the
            // strap, which is turned by 28.
            for (int i = 0; i < 3; i++) b.Blob(new Vector3(-0.1f + i * 0.1f, 0.2f + i * 0.05f, 0.23f), new Vector3(0.025f, 0.025f, 0.02f), Palette.Steel, default, 6, 4);
        };
        s.ArmL = b =>
        {
            // Big round wooden shield with an iron rim and boss, carried in front.
            var hand = new Vector3(0.02f, -s.ArmLength, 0.14f);
            // Turned 90 degrees about X so that the disc faces forward. Its front lies 0.03 before
            // the hand point, and the layers that follow are stacked from there.
            b.AddCylinder(At(hand, new Vector3(90, 0, 0)), 0.36f, 0.06f, Palette.Hex("#8A5A30"), 14);
            // The rim is wider than the wood but thinner: its front is at 0.025, behind the wood's
            // 0.03, so iron shows only round the edge and doesn't cover the boards.
            b.AddCylinder(At(hand + new Vector3(0, 0, 0.005f), new Vector3(90, 0, 0)), 0.385f, 0.04f, Palette.IronDark, 14);
            b.Blob(hand + new Vector3(0, 0, 0.04f), new Vector3(0.1f, 0.1f, 0.07f), Palette.Steel, default, 10, 6);
            // Board seams at x = -0.16, 0 and 0.16. The circle is about 0.645 high at x = 0.16, so
            // a length of 0.62 just fits inside it.
            for (int i = -1; i <= 1; i++) b.Slab(hand + new Vector3(i * 0.16f, 0, 0.035f), new Vector3(0.025f, 0.62f, 0.012f), Palette.WoodDark);
            // The red band's front reaches 0.0475, past the seams' 0.041, so it is seen on top of
            // them.
            b.Slab(hand + new Vector3(0, 0.0f, 0.04f), new Vector3(0.7f, 0.05f, 0.015f), Palette.ClothRed);
        };
        s.ArmR = b =>
        {
            // Axe.
            var hand = new Vector3(0, -s.ArmLength - 0.04f, 0.02f);
            // The shaft runs along the arm's local Z and starts 0.1 behind the hand, so the fist
            // closes round it.
            b.Rod(hand + new Vector3(0, 0, -0.1f), hand + new Vector3(0, 0.02f, 0.5f), 0.03f, Palette.Wood, 8);
            var blade = new Vector2[] { new(0, -0.02f), new(0.14f, -0.1f), new(0.2f, 0.02f), new(0.14f, 0.14f), new(0, 0.06f) };
            // The turn about Z comes first and the one about Y second, which makes the flat
            // outline stand up from the shaft with its thickness across X. It sits at z = 0.42, a
            // little short of the shaft's end.
            b.AddExtrude(At(hand + new Vector3(0, 0.02f, 0.42f), new Vector3(0, 90, 90)), blade, 0.03f, Palette.Steel);
        };
        var rig = MonsterRigs.Humanoid(root, key, s);
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m, stride: 22f));
    }

    private static ClipSpec[] StoneTroll(GameObject root, MonsterSpec m, string key)
    {
        var s = new HumanoidShape
        {
            Skin = Palette.Stone, Cloth = Palette.StoneDark, Legs = Palette.StoneDark, Feet = Palette.StoneDark, Belt = Palette.Hex("#5A4030"),
            HipHeight = 0.75f, LegRadius = 0.17f, HipWidth = 0.22f, TorsoHeight = 0.7f, TorsoBottom = 0.38f, TorsoTop = 0.52f, TorsoDepth = 0.75f,
            HeadRadius = 0.27f, HeadY = 0.3f, ArmLength = 0.82f, ArmRadius = 0.15f, HandRadius = 0.22f, Hunch = 16f,
            EyeColor = Palette.Hex("#FFB02A"), FootLength = 0.24f, BareLegs = true,
        };
        s.Head = b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            // Heavy brow and jaw with a moss cap.
            b.Slab(c + new Vector3(0, 0.1f, 0.17f), new Vector3(0.4f, 0.1f, 0.14f), Palette.StoneDark, new Vector3(-12, 0, 0));
            // A second, darker blob below the face gives the heavy jaw; the tusks rise from its
            // front.
            b.Blob(c + new Vector3(0, -0.15f, 0.1f), new Vector3(0.22f, 0.12f, 0.18f), Palette.Shade(s.Skin, -0.08f));
            b.Blob(c + new Vector3(0, 0.17f, -0.04f), new Vector3(0.2f, 0.08f, 0.18f), Palette.Moss);
            foreach (int e in new[] { -1, 1 })
                b.Spike(c + new Vector3(0.09f * e, -0.15f, 0.22f), c + new Vector3(0.1f * e, 0.0f, 0.26f), 0.04f, Palette.Bone, 5);
        };
        s.Torso = b =>
        {
            // Rocky shoulder plates, moss on the back, crystal growths.
            foreach (int e in new[] { -1, 1 })
            {
                // Turn and offset are mirrored by e. The low counts of 7 and 5 leave large facets,
                // which make the plates look like rock.
                b.Blob(new Vector3(0.42f * e, s.TorsoHeight * 0.92f, 0), new Vector3(0.26f, 0.2f, 0.26f), Palette.StoneDark, new Vector3(10, 20 * e, 15 * e), 7, 5);
            }
            b.Blob(new Vector3(0, s.TorsoHeight * 0.8f, -0.28f), new Vector3(0.36f, 0.2f, 0.12f), Palette.Moss, default, 8, 5);
            // The two crystals differ in size, height and lean on purpose, so they don't look like
            // a pair of horns.
            b.Spike(new Vector3(0.15f, s.TorsoHeight * 1.05f, -0.2f), new Vector3(0.2f, s.TorsoHeight * 1.35f, -0.3f), 0.07f, Palette.Hex("#7FD0E8"), 5);
            b.Spike(new Vector3(-0.12f, s.TorsoHeight * 1.0f, -0.25f), new Vector3(-0.2f, s.TorsoHeight * 1.25f, -0.35f), 0.06f, Palette.Hex("#7FD0E8"), 5);
            b.Slab(new Vector3(0, 0.0f, 0.25f), new Vector3(0.42f, 0.3f, 0.04f), Palette.Hex("#6A4A32"), new Vector3(-6, 0, 0));
        };
        // One hook for both arms. It works without mirroring because its parts are centred on x =
        // 0.
        Action<MeshBuilder> fist = b =>
        {
            var hand = new Vector3(0, -s.ArmLength - 0.06f, 0.02f);
            b.Blob(hand, new Vector3(0.25f, 0.22f, 0.25f), Palette.StoneDark, new Vector3(0, 30, 0), 7, 5);
            b.Blob(new Vector3(0, -0.38f, 0), new Vector3(0.2f, 0.16f, 0.2f), Palette.Stone, new Vector3(20, 0, 10), 7, 5);
        };
        s.ArmL = fist;
        s.ArmR = fist;
        var rig = MonsterRigs.Humanoid(root, key, s);
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m, stride: 18f));
    }

    // ---- skeleton ----------------------------------------------------------------------------------------

    private static ClipSpec[] BoneShaman(GameObject root, MonsterSpec m, string key)
    {
        // Eye and pupil have the same dark colour, so the eyes become empty sockets; the light in
        // them comes from HeadGlow.
        var s = new HumanoidShape
        {
            Skin = Palette.Bone, Cloth = Palette.ClothPurple, Legs = Palette.Bone, Feet = Palette.BoneShadow, Belt = Palette.Hex("#3A2A4A"),
            HipHeight = 0.6f, LegRadius = 0.04f, HipWidth = 0.09f, TorsoHeight = 0.42f, TorsoBottom = 0.13f, TorsoTop = 0.18f,
            HeadRadius = 0.17f, HeadY = 0.14f, ArmLength = 0.44f, ArmRadius = 0.035f, HandRadius = 0.05f, Hunch = 12f,
            EyeColor = Palette.Hex("#1A1420"), Pupil = Palette.Hex("#1A1420"), GlowColor = Palette.Curse, BareLegs = true, FootLength = 0.1f,
        };
        s.Head = b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            // Skull: jaw, teeth, nose hole; feathered headdress.
            b.Blob(c + new Vector3(0, -0.12f, 0.06f), new Vector3(0.12f, 0.07f, 0.11f), Palette.BoneShadow);
            // Five teeth 0.025 wide at steps of 0.035, which leaves gaps of 0.01 where the darker
            // jaw shows.
            for (int i = -2; i <= 2; i++) b.Slab(c + new Vector3(i * 0.035f, -0.08f, 0.155f), new Vector3(0.025f, 0.04f, 0.02f), Palette.Bone);
            b.Slab(c + new Vector3(0, -0.02f, 0.165f), new Vector3(0.03f, 0.04f, 0.02f), Palette.Hex("#2A2030"));
            b.AddCylinder(At(c + new Vector3(0, 0.1f, -0.01f), new Vector3(-8, 0, 0)), 0.175f, 0.05f, Palette.ClothRed, 12);
            for (int i = 0; i < 5; i++)
            {
                // Fans the five feathers from -0.7 to 0.7 radians. The same value times 40 gives
                // the lean in degrees, so the outer ones tip outwards by 28.
                float a = (i - 2) * 0.35f;
                var p = c + new Vector3(MathF.Sin(a) * 0.16f, 0.14f, -0.05f + MathF.Cos(a) * 0.02f);
                b.AddBox(At(p + new Vector3(0, 0.12f, -0.03f), new Vector3(-15, 0, -a * 40)), new Vector3(0.05f, 0.24f, 0.015f),
                    i % 2 == 0 ? Palette.Feather : Palette.Hex("#4A8AD8"));
            }
        };
        s.HeadGlow = b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            // Glowing pupils placed in front of the dark sockets; they need this hook so that the
            // rest of the skull stays unlit.
            foreach (int e in new[] { -1, 1 })
                b.Blob(c + new Vector3(0.06f * e, 0.02f, 0.15f), new Vector3(0.035f, 0.035f, 0.02f), Palette.Curse, default, 8, 6);
        };
        s.Torso = b =>
        {
            // Ribcage under a tattered robe and a bone necklace.
            for (int i = 0; i < 4; i++)
                b.AddCylinder(At(new Vector3(0, 0.12f + i * 0.07f, 0.02f), default, new Vector3(1, 1, 0.75f)), 0.15f + i * 0.01f, 0.025f, Palette.Bone, 10);
            // The spine, a little behind the ribs. The ribs are rings widening from 0.15 to 0.18
            // upwards and flattened to three quarters in depth.
            b.Rod(new Vector3(0, 0.05f, -0.08f), new Vector3(0, s.TorsoHeight, -0.08f), 0.035f, Palette.Bone, 6);
            // Outline of the robe's back, going along the shoulders, down the right side and back
            // along the hem. The hem's alternating heights make the rags, so the points must stay
            // in this order.
            var robe = new Vector2[] { new(-0.2f, 0.42f), new(0.2f, 0.42f), new(0.28f, -0.45f), new(0.14f, -0.38f), new(0.04f, -0.5f), new(-0.08f, -0.38f), new(-0.2f, -0.5f), new(-0.28f, -0.4f) };
            b.AddExtrude(At(new Vector3(0, 0, -0.14f), new Vector3(-6, 0, 0)), robe, 0.03f, s.Cloth);
            foreach (int e in new[] { -1, 1 })
                b.Slab(new Vector3(0.19f * e, 0.2f, -0.02f), new Vector3(0.03f, 0.5f, 0.25f), s.Cloth, new Vector3(0, 0, 6 * e));
            // The necklace: the lower ends are spread slightly more than the upper ones (0.055
            // against 0.05 a step), so the bones fan out.
            for (int i = 0; i < 5; i++)
                b.Spike(new Vector3((i - 2) * 0.05f, s.TorsoHeight - 0.04f, 0.14f), new Vector3((i - 2) * 0.055f, s.TorsoHeight - 0.12f, 0.16f), 0.015f, Palette.Bone, 4);
        };
        s.Hips = b =>
        {
            b.Blob(new Vector3(0, -0.02f, 0), new Vector3(0.16f, 0.07f, 0.12f), Palette.BoneShadow);
            // The first radius belongs to the lower end, so the skirt flares from 0.17 at the
            // waist to 0.22 at the hem. It reaches 0.37 below the hips, which stand at 0.6.
            b.AddCylinder(At(new Vector3(0, -0.2f, 0), default, new Vector3(1, 1, 0.8f)), 0.22f, 0.17f, 0.34f, s.Cloth, 10);
        };
        s.ArmR = b =>
        {
            // Gnarled staff topped with a skull cage; the orb glows on its own node.
            var hand = new Vector3(0, -s.ArmLength - 0.02f, 0.03f);
            // The staff extends 0.55 both ways from the hand, so its top is at hand + 0.55, where
            // the cage starts.
            b.Rod(hand + new Vector3(0, -0.55f, 0), hand + new Vector3(0, 0.55f, 0), 0.025f, Palette.WoodDark, 6);
            for (int i = 0; i < 4; i++)
            {
                // Four prongs a quarter turn apart, opening from the staff's top to a radius of
                // 0.08, just enough to hold the orb's 0.075.
                float a = i * MathF.Tau / 4;
                b.Taper(hand + new Vector3(0, 0.55f, 0), hand + new Vector3(MathF.Cos(a) * 0.08f, 0.72f, MathF.Sin(a) * 0.08f), 0.015f, 0.008f, Palette.Bone, 4);
            }
        };
        var rig = MonsterRigs.Humanoid(root, key, s);
        // Comes after Humanoid because the orb hangs from the ArmR bone made there, and so moves
        // with the staff. The hand's offset is repeated by hand here: -0.46 + 0.66 = 0.2, between
        // the cage's foot and its open end. Change it together with the ArmR hook.
        GameObject orb = Part(rig.Find("ArmR"), "Orb", new Vector3(0, -s.ArmLength - 0.02f + 0.66f, 0.03f),
            CachedMesh(key + ".orb", b => b.AddSphere(Vector3.Zero, 0.075f, Palette.Curse, 10, 6)));
        // The glow is set on this renderer and not in the cached mesh, which is why the orb needs
        // its own node: the staff and arm stay unlit.
        orb.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(Palette.Curse, 1f);
        return Finish(rig, MonsterRigs.HumanoidClips(rig, m, ranged: true));
    }

    // ---- ghosts and pumpkins ------------------------------------------------------------------------------

    private static ClipSpec[] Wisp(GameObject root, MonsterSpec m, string key)
    {
        // The floating height of 0.85 goes to the rig and Core stays at zero. The pumpkin and the
        // wolf do the reverse: zero here and the height on their first bone.
        var rig = new Rig(root, new Vector3(0, 0.85f, 0));
        Transform core = rig.Bone("Core", null, Vector3.Zero);
        GameObject coreGo = core.gameObject;
        Skin(coreGo, CachedMesh(key + ".core", b =>
        {
            b.AddSphere(Vector3.Zero, 0.3f, Palette.Hex("#9FEFFF"), 14, 10);
            // A see-through shell, wider than the core by 0.03 but no taller, so the halo shows at
            // the sides, front and back.
            b.Blob(new Vector3(0, 0.0f, 0), new Vector3(0.33f, 0.3f, 0.33f), Palette.Hex("#6FD8F0").WithAlpha(0.4f), default, 12, 8);
            // Hollow eyes and an open mouth.
            foreach (int e in new[] { -1, 1 })
                b.Blob(new Vector3(0.1f * e, 0.06f, 0.26f), new Vector3(0.055f, 0.075f, 0.04f), Palette.Hex("#1A3A5A"), default, 8, 6);
            b.Blob(new Vector3(0, -0.09f, 0.27f), new Vector3(0.05f, 0.06f, 0.03f), Palette.Hex("#1A3A5A"), default, 8, 6);
        }));
        // Build reads this radius afterwards to work out the enlarged one, so the shadow must be
        // added inside the builder.
        root.AddComponent<BlobShadow>().radius = 0.35f;
        coreGo.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(Palette.Spirit, 0.55f);
        // Bones name their parent by string, so Core has to exist before the tail and arms are
        // hung on it.
        Transform tail = rig.Bone("Tail", "Core", new Vector3(0, -0.12f, -0.1f), new Vector3(10, 0, 0));
        Skin(tail.gameObject, CachedMesh(key + ".tail", b =>
        {
            // Flame-like tail trailing down and back.
            b.Spike(new Vector3(0, 0.0f, 0.0f), new Vector3(0, -0.55f, -0.35f), 0.24f, Palette.Hex("#7FE8FF"), 8);
            b.Spike(new Vector3(0.1f, 0.0f, 0.0f), new Vector3(0.2f, -0.35f, -0.3f), 0.12f, Palette.Hex("#BFF6FF"), 6);
            b.Spike(new Vector3(-0.1f, 0.0f, 0.0f), new Vector3(-0.2f, -0.4f, -0.25f), 0.12f, Palette.Hex("#BFF6FF"), 6);
        })).emissive = Palette.Glow(Palette.Spirit, 0.6f);
        // Both arms ask for the same key, so the mesh function runs for the first side only. The
        // mesh therefore must not use side; the bone's position and turn do the mirroring.
        foreach (int side in new[] { -1, 1 })
        {
            Transform arm = rig.Bone(side < 0 ? "ArmL" : "ArmR", "Core", new Vector3(0.26f * side, -0.02f, 0), new Vector3(0, 0, 30 * side));
            Skin(arm.gameObject, CachedMesh(key + ".arm", b =>
            {
                b.Spike(Vector3.Zero, new Vector3(0, -0.3f, 0.05f), 0.07f, Palette.Hex("#9FEFFF"), 6);
            })).emissive = Palette.Glow(Palette.Spirit, 0.5f);
        }
        // Ghost light crown: a ring of small flames.
        GameObject flames = Part(core, "Flames", Vector3.Zero, CachedMesh(key + ".flames", b =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Five flames evenly round the crown. Their tips lie 0.05 further out than their
                // feet, so the ring opens upwards.
                float a = i * MathF.Tau / 5;
                var p = new Vector3(MathF.Sin(a) * 0.16f, 0.26f, MathF.Cos(a) * 0.16f);
                b.Spike(p, p + new Vector3(MathF.Sin(a) * 0.05f, 0.2f, MathF.Cos(a) * 0.05f), 0.06f, Palette.Hex("#E8FFFF"), 5);
            }
        }));
        flames.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(Palette.Spirit, 1f);
        // FloaterClips gets the spec but not the rig, so its poses can reach the bones only by
        // name. Renaming a bone here means checking the clips as well.
        return Finish(rig, MonsterRigs.FloaterClips(m));
    }

    private static ClipSpec[] Pumpkin(GameObject root, MonsterSpec m, string key)
    {
        var rig = new Rig(root, Vector3.Zero);
        Transform core = rig.Bone("Core", null, new Vector3(0, 0.47f, 0));
        // The gourd is drawn a size up inside the hopping bone, so squash keys stay around 1.
        GameObject gourd = Node(core, "Gourd", Vector3.Zero);
        // The scale is on an extra node because clips drive the bone. Children of the gourd grow
        // with it, while the stem, hung on Core, does not.
        gourd.transform.localScale = new Vector3(1.25f);
        Skin(gourd, CachedMesh(key + ".core", b =>
        {
            // Ribbed pumpkin: overlapping lobes around the axis.
            for (int i = 0; i < 8; i++)
            {
                // Eight lobes 45 degrees apart in alternating colours; an even number is needed
                // for the colours to alternate all the way round. Blob wants degrees, hence the
                // factor 57.3: for i = 2, a is 1.571 and the turn 90.
                float a = i * MathF.Tau / 8;
                b.Blob(new Vector3(MathF.Sin(a) * 0.14f, 0, MathF.Cos(a) * 0.14f), new Vector3(0.18f, 0.27f, 0.18f),
                    i % 2 == 0 ? Palette.Pumpkin : Palette.PumpkinDark, new Vector3(0, a * 57.3f, 0), 10, 8);
            }
            // Fills the middle, where the lobes alone would leave a dip at the axis.
            b.Blob(Vector3.Zero, new Vector3(0.3f, 0.28f, 0.3f), Palette.Pumpkin, default, 12, 8);
            // Carved face.
            Color carve = Palette.Hex("#3A1A08");
            foreach (int e in new[] { -1, 1 })
            {
                var tri = new Vector2[] { new(-0.05f, -0.035f), new(0.05f, -0.035f), new(0.0f, 0.05f) };
                b.AddExtrude(At(new Vector3(0.1f * e, 0.06f, 0.3f), new Vector3(-10, 0, 0)), tri, 0.04f, carve);
            }
            // The upper edge zigzags to leave teeth, and the last two points close the mouth
            // below. The order of the points makes the outline.
            var mouth = new Vector2[] { new(-0.17f, 0.02f), new(-0.09f, -0.02f), new(-0.05f, 0.02f), new(0.0f, -0.02f), new(0.05f, 0.02f), new(0.09f, -0.02f), new(0.17f, 0.02f), new(0.1f, -0.1f), new(-0.1f, -0.1f) };
            b.AddExtrude(At(new Vector3(0, -0.07f, 0.29f), new Vector3(-12, 0, 0)), mouth, 0.04f, carve);
        }));
        root.AddComponent<BlobShadow>().radius = 0.38f;
        // A node of its own so that only the light inside the carving glows. It hangs on the
        // gourd, so it shares the 1.25 scale and can reuse the carving's coordinates: the eyes are
        // again at (0.1 * e, 0.06).
        GameObject glow = Part(gourd.transform, "Glow", Vector3.Zero, CachedMesh(key + ".glow", b =>
        {
            foreach (int e in new[] { -1, 1 })
                b.Blob(new Vector3(0.1f * e, 0.06f, 0.315f), new Vector3(0.035f, 0.03f, 0.01f), Palette.FireHot, default, 6, 4);
            b.Slab(new Vector3(0, -0.08f, 0.31f), new Vector3(0.22f, 0.04f, 0.01f), Palette.FireHot, new Vector3(-12, 0, 0));
        }));
        glow.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(Palette.FireHot, 1f);
        // Height in Core's unscaled space: the gourd's top is at 0.28 * 1.25 = 0.35, so a stem at
        // 0.31 starts 0.04 inside it.
        Transform stem = rig.Bone("Stem", "Core", new Vector3(0, 0.31f, 0));
        GameObject stemGo = stem.gameObject;
        Skin(stemGo, CachedMesh(key + ".stem", b =>
        {
            b.Taper(Vector3.Zero, new Vector3(0.03f, 0.12f, -0.02f), 0.05f, 0.035f, Palette.Leaf, 6);
            b.AddBox(At(new Vector3(0.08f, 0.03f, 0.0f), new Vector3(0, 30, -25)), new Vector3(0.16f, 0.015f, 0.1f), Palette.FoliageLight);
            // Fuse with a spark at the end.
            b.Taper(new Vector3(0.03f, 0.1f, -0.02f), new Vector3(-0.05f, 0.22f, -0.06f), 0.012f, 0.01f, Palette.Rope, 4);
        }));
        // Sits at the end of the fuse, (-0.05, 0.22, -0.06), raised by 0.01. If the fuse moves,
        // this must follow.
        GameObject spark = Part(stem, "Spark", new Vector3(-0.05f, 0.23f, -0.06f), CachedMesh(key + ".spark", b =>
        {
            b.AddSphere(Vector3.Zero, 0.04f, Palette.FireHot, 6, 4);
            b.Spike(Vector3.Zero, new Vector3(0, 0.09f, 0), 0.03f, Palette.Fire, 4);
        }));
        spark.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(Palette.FireHot, 1.2f);
        foreach (int side in new[] { -1, 1 })
        {
            // The legs have no parent bone, so squashing Core doesn't squash them. The foot's
            // underside is 0.12 + 0.04 below the bone, which at height 0.16 puts it exactly on the
            // ground.
            Transform leg = rig.Bone(side < 0 ? "LegL" : "LegR", null, new Vector3(0.16f * side, 0.16f, 0));
            Skin(leg.gameObject, CachedMesh(key + ".leg", b =>
            {
                b.Limb(Vector3.Zero, new Vector3(0, -0.08f, 0), 0.04f, Palette.Leaf, 6);
                b.Blob(new Vector3(0, -0.12f, 0.04f), new Vector3(0.07f, 0.04f, 0.09f), Palette.Hex("#3E6A22"), default, 8, 5);
            }));
        }
        return Finish(rig, MonsterRigs.HopperClips(m));
    }

    // ---- wolf rider --------------------------------------------------------------------------------------

    private static ClipSpec[] WolfRider(GameObject root, MonsterSpec m, string key)
    {
        var rig = new Rig(root, Vector3.Zero);
        // The wolf carries everything else, so moving this bone moves legs and rider too. Its
        // height fits the legs: 0.56 - 0.08 for the hip, less 0.44 + 0.04 down to the paw's
        // underside, gives 0.
        Transform wolf = rig.Bone("Wolf", null, new Vector3(0, 0.56f, 0));
        Skin(wolf.gameObject, CachedMesh(key + ".wolf", b =>
        {
            b.Blob(new Vector3(0, 0.02f, 0.05f), new Vector3(0.22f, 0.21f, 0.46f), Palette.WolfFur);
            b.Blob(new Vector3(0, 0.08f, 0.28f), new Vector3(0.24f, 0.24f, 0.24f), Palette.WolfFur);
            b.Blob(new Vector3(0, -0.08f, 0.2f), new Vector3(0.16f, 0.14f, 0.22f), Palette.WolfFurLight);
            // Saddle with a red blanket.
            b.Slab(new Vector3(0, 0.2f, 0.0f), new Vector3(0.42f, 0.05f, 0.34f), Palette.ClothRed);
            b.Blob(new Vector3(0, 0.23f, 0.0f), new Vector3(0.16f, 0.06f, 0.17f), Palette.Leather);
            // Mane ridge.
            for (int i = 0; i < 4; i++)
                b.Spike(new Vector3(0, 0.22f, 0.4f - i * 0.09f), new Vector3(0, 0.34f - i * 0.02f, 0.33f - i * 0.09f), 0.06f, Palette.Shade(Palette.WolfFur, -0.25f), 5);
        }));
        root.AddComponent<BlobShadow>().radius = 0.55f;
        Transform head = rig.Bone("Head", "Wolf", new Vector3(0, 0.16f, 0.48f));
        Skin(head.gameObject, CachedMesh(key + ".head", b =>
        {
            b.Blob(new Vector3(0, 0.02f, 0.02f), new Vector3(0.17f, 0.16f, 0.17f), Palette.WolfFur);
            b.Blob(new Vector3(0, -0.03f, 0.2f), new Vector3(0.09f, 0.08f, 0.15f), Palette.WolfFurLight);
            b.Blob(new Vector3(0, -0.0f, 0.34f), new Vector3(0.04f, 0.035f, 0.03f), Palette.Eye, default, 6, 4);
            b.Slab(new Vector3(0, -0.09f, 0.22f), new Vector3(0.12f, 0.03f, 0.16f), Palette.Hex("#5A1A1A"));
            foreach (int e in new[] { -1, 1 })
            {
                b.AddCone(At(new Vector3(0.09f * e, 0.18f, -0.02f), new Vector3(-10, 0, -15 * e), new Vector3(1, 1, 0.5f)), 0.07f, 0.17f, Palette.WolfFur, 5);
                b.Blob(new Vector3(0.08f * e, 0.06f, 0.14f), new Vector3(0.035f, 0.03f, 0.02f), Palette.Hex("#FFD24A"), default, 6, 4);
                b.Spike(new Vector3(0.05f * e, -0.08f, 0.28f), new Vector3(0.05f * e, -0.13f, 0.29f), 0.015f, Palette.Bone, 4);
            }
        }));
        // Gallop writes the same -30 for the tail when its phase is 0, so the neutral pose matches
        // the build. Change the two together.
        Transform tail = rig.Bone("Tail", "Wolf", new Vector3(0, 0.1f, -0.42f), new Vector3(-30, 0, 0));
        Skin(tail.gameObject, CachedMesh(key + ".tail", b =>
        {
            b.Blob(new Vector3(0, 0.0f, -0.18f), new Vector3(0.08f, 0.08f, 0.22f), Palette.WolfFur, new Vector3(-20, 0, 0));
            b.Blob(new Vector3(0, 0.05f, -0.34f), new Vector3(0.05f, 0.05f, 0.08f), Palette.WolfFurLight);
        }));
        // Names and hip places of the four legs; L is negative x and F is positive z. The leg mesh
        // is shared under one key, so it can't vary from leg to leg.
        foreach ((string n, float x, float z) in new[] { ("LegFL", -0.13f, 0.3f), ("LegFR", 0.13f, 0.3f), ("LegBL", -0.13f, -0.25f), ("LegBR", 0.13f, -0.25f) })
        {
            Transform leg = rig.Bone(n, "Wolf", new Vector3(x, -0.08f, z));
            Skin(leg.gameObject, CachedMesh(key + ".leg", b =>
            {
                b.Limb(Vector3.Zero, new Vector3(0, -0.38f, 0.02f), 0.06f, Palette.WolfFur, 6);
                b.Blob(new Vector3(0, -0.44f, 0.05f), new Vector3(0.06f, 0.04f, 0.08f), Palette.Shade(Palette.WolfFur, -0.3f), default, 6, 4);
            }));
        }
        // The goblin rider, with a spear.
        Transform rider = rig.Bone("Rider", "Wolf", new Vector3(0, 0.28f, -0.02f));
        Skin(rider.gameObject, CachedMesh(key + ".rider", b =>
        {
            b.AddCylinder(At(new Vector3(0, 0.17f, 0), default, new Vector3(1, 1, 0.8f)), 0.13f, 0.15f, 0.3f, Palette.Hex("#8A3A2A"), 10);
            foreach (int e in new[] { -1, 1 })
                b.Limb(new Vector3(0.12f * e, 0.02f, 0.02f), new Vector3(0.22f * e, -0.18f, 0.08f), 0.05f, Palette.GoblinSkin, 6);
            b.Slab(new Vector3(0, 0.22f, 0.0f), new Vector3(0.26f, 0.04f, 0.26f), Palette.LeatherDark, new Vector3(0, 0, 30));
            var c = new Vector3(0, 0.45f, 0.02f);
            b.Blob(c, new Vector3(0.16f, 0.15f, 0.15f), Palette.GoblinSkin);
            foreach (int e in new[] { -1, 1 })
            {
                b.AddCone(At(c + new Vector3(0.19f * e, 0.03f, -0.02f), new Vector3(0, 0, -70 * e), new Vector3(1, 1, 0.45f)), 0.06f, 0.22f, Palette.GoblinSkin, 6);
                b.Blob(c + new Vector3(0.06f * e, 0.03f, 0.13f), new Vector3(0.035f, 0.04f, 0.02f), Palette.Hex("#FFE45A"), default, 6, 4);
                // The pupils lie 0.015 in front of the eyes; at the same depth the larger eye
                // would hide them.
                b.Blob(c + new Vector3(0.06f * e, 0.03f, 0.145f), new Vector3(0.015f, 0.02f, 0.01f), Palette.Eye, default, 6, 4);
            }
            b.Spike(c + new Vector3(0, -0.02f, 0.13f), c + new Vector3(0, -0.05f, 0.24f), 0.03f, Palette.GoblinSkinDark, 5);
            // Leather cap with a spike.
            b.Blob(c + new Vector3(0, 0.06f, -0.01f), new Vector3(0.165f, 0.1f, 0.16f), Palette.Leather);
            b.Spike(c + new Vector3(0, 0.14f, 0), c + new Vector3(0, 0.26f, -0.03f), 0.03f, Palette.Iron, 4);
        }));
        // The resting turn (-70, 0, 10) holds the spear arm forward. Gallop repeats these numbers,
        // so a change here has to be made there too.
        Transform arm = rig.Bone("ArmR", "Rider", new Vector3(0.16f, 0.28f, 0), new Vector3(-70, 0, 10));
        Skin(arm.gameObject, CachedMesh(key + ".spear", b =>
        {
            b.Limb(Vector3.Zero, new Vector3(0, -0.2f, 0), 0.045f, Palette.GoblinSkin, 6);
            // The spear crosses the hand along the arm's local Z, with 0.4 behind and 0.55 in
            // front, where the steel tip begins.
            b.Rod(new Vector3(0, -0.24f, -0.4f), new Vector3(0, -0.24f, 0.55f), 0.02f, Palette.Wood, 6);
            b.Spike(new Vector3(0, -0.24f, 0.55f), new Vector3(0, -0.24f, 0.72f), 0.045f, Palette.Steel, 4);
            b.Slab(new Vector3(0, -0.24f, 0.5f), new Vector3(0.02f, 0.1f, 0.05f), Palette.ClothRed);
        }));

        // One stride pose: ph is the swing from -1 to 1, amt the leg angle in degrees and lift the
        // wolf's rise. Front and back legs swing against each other, and the right ones take 0.7
        // of the angle so that pairs don't move as one. For ph = 1 and amt = 30 that is 30 and 21
        // in front, -30 and -21 behind.
        Pose Gallop(float ph, float amt, float lift) => Pose.Rest
            .R("LegFL", ph * amt, 0, 0).R("LegFR", ph * amt * 0.7f, 0, 0).R("LegBL", -ph * amt, 0, 0).R("LegBR", -ph * amt * 0.7f, 0, 0)
            .R("Wolf", -ph * 4, 0, 0).P("Wolf", 0, lift, 0).R("Head", ph * 6, 0, 0).R("Tail", -30 - ph * 15, 0, 0)
            .R("Rider", ph * 5, 0, 0).R("ArmR", -70 + ph * 6, 0, 10);
        // Phases 1, 0, -1, 0, 1 at quarter steps of 0.7 s. The first and last poses are equal, so
        // the loop closes without a jump, and the lift comes at phase 0, when the legs pass under
        // the body.
        var walk = new ClipSpec("walk01", 0.7f, WrapMode.Loop)
            .Key(0, Gallop(1, 30, 0)).Key(0.175f, Gallop(0, 30, 0.04f)).Key(0.35f, Gallop(-1, 30, 0)).Key(0.525f, Gallop(0, 30, 0.04f)).Key(0.7f, Gallop(1, 30, 0));
        // The same cycle in about half the time, with wider swings (50 against 30) and a higher
        // leap (0.09 against 0.04).
        var rush = new ClipSpec("rush01", 0.36f, WrapMode.Loop)
            .Key(0, Gallop(1, 50, 0)).Key(0.09f, Gallop(0, 50, 0.09f)).Key(0.18f, Gallop(-1, 50, 0)).Key(0.27f, Gallop(0, 50, 0.09f)).Key(0.36f, Gallop(1, 50, 0));
        float t = m.AttackEventTime, len = m.AttackLength;
        // Rear back, lunge, recover. With t = 0.28 and len = 0.6 the keys fall at 0, 0.196, 0.28
        // and 0.6, so the lunge is at its furthest at the event time. Keys stay in order only
        // while the event time is above 0 and below the length.
        var attack = new ClipSpec("attack01", len, WrapMode.Once)
            .Key(0, Gallop(0, 0, 0))
            .Key(t * 0.7f, Gallop(0, 0, 0.05f).R("Wolf", -14, 0, 0).R("Head", -20, 0, 0).R("ArmR", -100, 0, 10).R("Rider", -10, 0, 0))
            .Key(t, Gallop(0, 0, 0).R("Wolf", 12, 0, 0).P("Wolf", 0, -0.03f, 0.15f).R("Head", 25, 0, 0).R("ArmR", -60, 0, 10).R("Rider", 12, 0, 0)
                .R("LegFL", -35, 0, 0).R("LegFR", -30, 0, 0))
            .Key(len, Gallop(0, 0, 0));
        // Done on the finished clip, with the spec that may carry Build's override, so the strike
        // tells the battle what it expects.
        MonsterRigs.AddAttackEvent(attack, m);
        // The fallen pose: the wolf rolls 80 degrees onto its side and sinks 0.3. Rider and legs
        // hang on it and go down with it; their own turns only make them look limp.
        Pose down = Gallop(0, 0, 0).R("Wolf", 0, 0, 80).P("Wolf", 0, -0.3f, 0).R("LegFL", 0, 0, -30).R("LegBL", 0, 0, -30).R("Rider", -20, 0, 40).R("Head", 10, 0, 20);
        // A short rear at 0.15 s, the fall by 0.5 s, then the same pose again at 0.7 s so that the
        // body lies still for a moment. At the end Body shrinks to 0.05 and sinks; it isn't scaled
        // to zero.
        var die = new ClipSpec("die01", 1.0f, WrapMode.Once)
            .Key(0, Gallop(0, 0, 0)).Key(0.15f, Gallop(0, 0, 0.06f).R("Wolf", -20, 0, 0).R("Head", -30, 0, 0))
            .Key(0.5f, down).Key(0.7f, down).Key(1.0f, down.With().P("Body", 0, -0.3f, 0).S("Body", 0.05f));
        // Keeps the clip order walk, rush, attack, die, the one FireImp relies on when it replaces
        // index 2.
        return Finish(rig, new[] { walk, rush, attack, die });
    }
}
