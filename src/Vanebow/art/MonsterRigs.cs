/*
 * Builds a jointed body out of bones and meshes, then makes the timed poses that move it. Humanoid
 * adds bones parent first and returns a Rig. HumanoidClips needs that finished rig, because it
 * reads rest angles and the presence of wings from it, while FloaterClips and HopperClips need
 * only a MonsterSpec. The three clip methods each return "walk01", "rush01", "attack01" and
 * "die01" in that order, and take the attack's timing and event from the spec. Bones and clips are
 * linked only by name strings, so renaming a bone means changing both sides.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>Rigs and clips shared by monster kinds: two-legged fighters, a four-legged mount, floaters, hoppers.</summary>
public static class MonsterRigs
{
    // ---- two-legged ---------------------------------------------------------------------------------------

    public static Rig Humanoid(GameObject root, string key, HumanoidShape s)
    {
        var rig = new Rig(root, new Vector3(0, s.BodyLift, 0));
        Transform hips = rig.Bone("Hips", null, new Vector3(0, s.HipHeight, 0));
        // The cache key is the caller's key plus a part name, so two different shapes must not
        // share a key. The optional hooks, such as s.Hips, run inside the builder and add to the
        // same mesh, so what they draw must also depend on the key alone.
        Skin(hips.gameObject, CachedMesh(key + ".hips", b =>
        {
            b.Blob(new Vector3(0, 0, 0), new Vector3(s.TorsoBottom * 1.02f, 0.1f, s.TorsoBottom * s.TorsoDepth), s.Legs);
            b.AddCylinder(At(new Vector3(0, 0.05f, 0), default, new Vector3(1, 1, s.TorsoDepth)), s.TorsoBottom * 1.06f, 0.05f, s.Belt, 10);
            s.Hips?.Invoke(b);
        }));
        var shadow = root.AddComponent<BlobShadow>();
        // The radius follows the shoulders but has a floor: TorsoTop 0.2 gives 0.42, while 0.1
        // would give 0.21 and is raised to 0.32.
        shadow.radius = MathF.Max(0.32f, s.TorsoTop * 2.1f);

        foreach (int side in new[] { -1, 1 })
        {
            Transform leg = rig.Bone(side < 0 ? "LegL" : "LegR", "Hips", new Vector3(s.HipWidth * side, -0.02f, 0));
            // Both legs use the same key, so the builder must not read side; only the bone's
            // position tells left from right.
            Skin(leg.gameObject, CachedMesh(key + ".leg", b =>
            {
                // The leg bone sits 0.02 below the hips, so -len in leg space is the level
                // HipHeight is measured from. With HipHeight 0.5, len is 0.48 and the foot is
                // centred 0.045 above that level.
                float len = s.HipHeight - 0.02f;
                b.Limb(Vector3.Zero, new Vector3(0, -len + s.LegRadius + 0.04f, 0), s.LegRadius, s.BareLegs ? s.Skin : s.Legs, 8);
                b.Blob(new Vector3(0, -len + 0.045f, s.FootLength * 0.35f), new Vector3(s.LegRadius * 1.25f, 0.05f, s.FootLength), s.Feet, default, 8, 6);
            }));
        }

        Transform spine = rig.Bone("Spine", "Hips", new Vector3(0, 0.06f, 0), new Vector3(s.Hunch, 0, 0));
        Skin(spine.gameObject, CachedMesh(key + ".spine", b =>
        {
            b.AddCylinder(At(new Vector3(0, s.TorsoHeight * 0.5f, 0), default, new Vector3(1, 1, s.TorsoDepth)),
                s.TorsoBottom, s.TorsoTop, s.TorsoHeight, s.Cloth, 10);
            b.Blob(new Vector3(0, s.TorsoHeight, 0), new Vector3(s.TorsoTop, s.TorsoTop * 0.45f, s.TorsoTop * s.TorsoDepth), s.Cloth, default, 10, 6);
            s.Torso?.Invoke(b);
        }));

        // The head turns back 70% of the hunch so that the face stays nearly level: a Hunch of 20
        // gives the head -14, leaving it 6 degrees forward.
        Transform head = rig.Bone("Head", "Spine", new Vector3(0, s.TorsoHeight + 0.02f, 0.0f), new Vector3(-s.Hunch * 0.7f, 0, 0));
        Skin(head.gameObject, CachedMesh(key + ".head", b =>
        {
            var c = new Vector3(0, s.HeadY, 0.02f);
            b.Blob(c, new Vector3(s.HeadRadius, s.HeadRadius * 0.95f, s.HeadRadius * 0.95f), s.Skin, default, 12, 8);
            // Big round eyes read well from the battle camera.
            foreach (int e in new[] { -1, 1 })
            {
                var eye = c + new Vector3(s.HeadRadius * 0.38f * e, s.HeadRadius * 0.12f, s.HeadRadius * 0.82f);
                b.Blob(eye, new Vector3(s.HeadRadius * 0.22f, s.HeadRadius * 0.24f, s.HeadRadius * 0.12f), s.EyeColor, default, 8, 6);
                // The pupil has to break through the eye's surface to be seen. In head radii, the
                // eye reaches 0.82 + 0.12 = 0.94 forward and the pupil 0.82 + 0.09 + 0.05 = 0.96.
                b.Blob(eye + new Vector3(0, 0, s.HeadRadius * 0.09f), new Vector3(s.HeadRadius * 0.1f, s.HeadRadius * 0.13f, s.HeadRadius * 0.05f), s.Pupil, default, 6, 4);
            }
            s.Head?.Invoke(b);
        }));
        if (s.HeadGlow is not null)
        {
            // The glow is a part of its own because emissive is set on a whole renderer; built
            // into the head mesh, it would light the skin too.
            GameObject g = Part(head, "Glow", Vector3.Zero, CachedMesh(key + ".glow", b => s.HeadGlow(b)));
            g.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(s.GlowColor, 1f);
        }

        foreach (int side in new[] { -1, 1 })
        {
            string n = side < 0 ? "ArmL" : "ArmR";
            // The 8 degree outward splay is written again as -8 and 8 in HumanoidClips.Step, so
            // change them together or the arms will shift when a clip starts.
            Transform arm = rig.Bone(n, "Spine", new Vector3((s.TorsoTop + s.ArmRadius * 0.6f) * side, s.TorsoHeight * 0.92f, 0), new Vector3(0, 0, 8 * side));
            Action<MeshBuilder>? extra = side < 0 ? s.ArmL : s.ArmR;
            // Unlike the legs, each arm has its own key, because ArmL and ArmR hooks may add
            // different things, such as a weapon in one hand.
            Skin(arm.gameObject, CachedMesh(key + "." + n, b =>
            {
                b.Limb(Vector3.Zero, new Vector3(0, -s.ArmLength, 0), s.ArmRadius, s.Skin, 8);
                b.Blob(new Vector3(0, 0, 0), new Vector3(s.ArmRadius * 1.5f, s.ArmRadius * 1.4f, s.ArmRadius * 1.5f), s.Cloth, default, 8, 6);
                b.Blob(new Vector3(0, -s.ArmLength - s.HandRadius * 0.4f, 0.01f), new Vector3(s.HandRadius, s.HandRadius * 1.05f, s.HandRadius), s.Skin, default, 8, 6);
                extra?.Invoke(b);
            }));
        }

        if (s.Wings && s.Wing is not null)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // One wing mesh serves both sides: the left bone is turned half round about Y,
                // which sends +X to -X and also swaps front and back. Clips that pose WingL must
                // keep this 180.
                Transform w = rig.Bone(side < 0 ? "WingL" : "WingR", "Spine", new Vector3(0.06f * side, s.TorsoHeight * 0.8f, -s.TorsoTop * 0.7f),
                    new Vector3(0, side < 0 ? 180 : 0, 0));
                Skin(w.gameObject, CachedMesh(key + ".wing", s.Wing));
            }
        }
        return rig;
    }

    /// <summary>Walk, dash, attack and die for a two-legged rig.</summary>
    public static ClipSpec[] HumanoidClips(Rig rig, MonsterSpec m, float stride = 28f, bool ranged = false)
    {
        bool wings = rig.Has("WingL");
        // Phase runs from 1 to -1 over half a stride and amount is the swing in degrees. Phase 1
        // with amount 28 puts LegL at 28, LegR at -28, ArmL at -19.6 and ArmR at 19.6, so each arm
        // opposes the leg on its side. Spine and Head angles add the rest angle back in to keep
        // the hunch, whereas the Hips move is a small offset without HipHeight.
        Pose Step(float phase, float amount, float lean)
        {
            float sw = phase * amount;
            var p = Pose.Rest
                .R("LegL", sw, 0, 0).R("LegR", -sw, 0, 0)
                .R("ArmL", -sw * 0.7f, 0, -8).R("ArmR", sw * 0.7f, 0, 8)
                .R("Spine", lean + Rest(rig, "Spine").X, phase * 4f, 0)
                .R("Head", -lean * 0.6f + Rest(rig, "Head").X, -phase * 3f, 0)
                .P("Hips", 0, -MathF.Abs(phase) * 0.03f, 0);
            // The returned pose is dropped, so this relies on R changing p itself.
            if (wings) p.R("WingL", 0, 180 + 30 * phase, 0).R("WingR", 0, -30 * phase, 0);
            return p;
        }
        // Keys fall on quarters of the cycle, and the last repeats the first so that the loop
        // closes without a jump. The passing keys replace the Hips offset with a rise, so the body
        // goes from -0.03 at full stride to 0.025 between steps.
        var walk = new ClipSpec("walk01", 0.9f, WrapMode.Loop)
            .Key(0, Step(1, stride, 4)).Key(0.225f, Step(0, stride, 4).P("Hips", 0, 0.025f, 0)).Key(0.45f, Step(-1, stride, 4))
            .Key(0.675f, Step(0, stride, 4).P("Hips", 0, 0.025f, 0)).Key(0.9f, Step(1, stride, 4));
        var rush = new ClipSpec("rush01", 0.46f, WrapMode.Loop)
            .Key(0, Step(1, stride * 1.6f, 22)).Key(0.115f, Step(0, stride * 1.6f, 22).P("Hips", 0, 0.05f, 0)).Key(0.23f, Step(-1, stride * 1.6f, 22))
            .Key(0.345f, Step(0, stride * 1.6f, 22).P("Hips", 0, 0.05f, 0)).Key(0.46f, Step(1, stride * 1.6f, 22));

        // Zero swing and lean still keep the hunch, arm splay and wing angles. Attacks start and
        // end on this pose, and later poses branch from it through With() so that it stays
        // unchanged.
        Pose stand = Step(0, 0, 0);
        ClipSpec attack;
        float t = m.AttackEventTime, len = m.AttackLength;
        // The ranged flag picks only the poses; the event comes from m.Attack, so callers must
        // keep the two in agreement.
        if (ranged)
        {
            // Raise the weapon arm forward, hold, release with a kick back.
            Pose aim = stand.With().R("ArmL", -86, 0, -4).R("ArmR", -80, 0, 20).R("Spine", Rest(rig, "Spine").X - 6, -10, 0);
            Pose loose = aim.With().R("ArmR", -60, 0, 45).R("Spine", Rest(rig, "Spine").X - 10, -14, 0);
            // With the default times of 0.38 and 0.8, the keys fall at 0, 0.209, 0.38, 0.46 and
            // 0.8. AttackLength must exceed AttackEventTime by more than 0.08 to keep them in
            // order.
            attack = new ClipSpec("attack01", len, WrapMode.Once)
                .Key(0, stand).Key(t * 0.55f, aim).Key(t, aim.With().R("ArmR", -84, 0, 28)).Key(t + 0.08f, loose).Key(len, stand);
        }
        else
        {
            Pose windup = stand.With().R("ArmR", -165, 0, 14).R("ArmL", -40, 0, -20).R("Spine", Rest(rig, "Spine").X - 12, 12, 0).R("Head", 8, 0, 0);
            Pose strike = stand.With().R("ArmR", -35, 0, 6).R("ArmL", 10, 0, -14).R("Spine", Rest(rig, "Spine").X + 18, -10, 0).P("Hips", 0, -0.03f, 0.04f);
            // The strike lands exactly on the event time and is held for 0.12 seconds, so by
            // default it lasts from 0.38 to 0.5. AttackLength must leave room for that hold.
            attack = new ClipSpec("attack01", len, WrapMode.Once)
                .Key(0, stand).Key(t * 0.75f, windup).Key(t, strike).Key(t + 0.12f, strike).Key(len, stand);
        }

        AddAttackEvent(attack, m);
        Pose hit = stand.With().R("Spine", Rest(rig, "Spine").X - 20, 0, 6).R("Head", -15, 0, 0).R("ArmL", -30, 0, -40).R("ArmR", -30, 0, 40);
        // The fall tips "Body" as a whole, so the bones below it need only small changes.
        Pose fallen = stand.With().R("Body", -82, 0, 0).P("Body", 0, 0.1f, -0.05f).R("ArmL", -150, 0, -30).R("ArmR", -150, 0, 30)
            .R("LegL", -20, 0, 0).R("LegR", -5, 0, 0);
        var die = new ClipSpec("die01", 1.0f, WrapMode.Once)
            .Key(0, stand).Key(0.12f, hit).Key(0.45f, fallen)
            .Key(0.7f, fallen.With().P("Body", 0, 0.05f, -0.05f))
            .Key(1.0f, fallen.With().P("Body", 0, -0.25f, -0.05f).S("Body", 0.05f));
        return new[] { walk, rush, attack, die };
    }

    /// <summary>The method the hit frame of "attack01" calls for an attack style; none for a suicide attack.</summary>
    public static string? AttackEventName(MonsterAttack attack) => attack switch
    {
        MonsterAttack.Ranged => "RangeAttackAni",
        MonsterAttack.Melee => "MeleeAttackAni",
        _ => null,
    };

    /// <summary>Marks the hit frame of an attack clip with the event of the monster's attack style.</summary>
    public static void AddAttackEvent(ClipSpec attack, MonsterSpec m)
    {
        string? name = AttackEventName(m.Attack);
        // A style without an event name leaves the clip unmarked, so it plays through without
        // calling anything.
        if (name is not null) attack.Event(m.AttackEventTime, name);
    }

    private static Vector3 Rest(Rig rig, string bone) => rig.Get(bone).RestEuler;

    // ---- floaters (wisp) and hoppers (pumpkin) ----------------------------------------------------------

    /// <summary>Clips for a body that bobs in the air: "Core" bobs, "ArmL"/"ArmR" sway, "Tail" waves.</summary>
    public static ClipSpec[] FloaterClips(MonsterSpec m)
    {
        // Both arms take the same -2 * sway, so they swing to one side together: sway 6 puts ArmL
        // at -42, ArmR at 18 and Tail at -18.
        Pose Float(float up, float sway, float lean) => Pose.Rest
            .P("Core", 0, up, 0).R("Core", lean, 0, sway)
            .R("ArmL", 0, 0, -30 - sway * 2).R("ArmR", 0, 0, 30 - sway * 2)
            .R("Tail", 10 + lean, 0, -sway * 3);
        var walk = new ClipSpec("walk01", 1.6f, WrapMode.Loop)
            .Key(0, Float(0, 6, 0)).Key(0.4f, Float(0.08f, 0, 4)).Key(0.8f, Float(0, -6, 0)).Key(1.2f, Float(-0.06f, 0, -4)).Key(1.6f, Float(0, 6, 0));
        var rush = new ClipSpec("rush01", 0.6f, WrapMode.Loop)
            .Key(0, Float(0, 4, 25)).Key(0.3f, Float(0.05f, -4, 28)).Key(0.6f, Float(0, 4, 25));
        float t = m.AttackEventTime, len = m.AttackLength;
        Pose back = Float(0.1f, 0, -25).S("Core", 1.15f, 0.9f, 1.15f);
        // The second P sets the whole Core offset, so the -0.05 drop is repeated beside the
        // forward push.
        Pose lunge = Float(-0.05f, 0, 35).P("Core", 0, -0.05f, 0.35f).S("Core", 0.9f, 1.1f, 1.2f);
        var attack = new ClipSpec("attack01", len, WrapMode.Once)
            .Key(0, Float(0, 0, 0)).Key(t * 0.7f, back).Key(t, lunge).Key(len, Float(0, 0, 0));
        AddAttackEvent(attack, m);
        var die = new ClipSpec("die01", 0.7f, WrapMode.Once)
            .Key(0, Float(0, 0, 0)).Key(0.2f, Float(0.15f, 20, 0).S("Core", 1.4f)).Key(0.45f, Float(0.3f, -20, 0).S("Core", 0.6f))
            .Key(0.7f, Float(0.4f, 0, 0).S("Core", 0.02f));
        return new[] { walk, rush, attack, die };
    }

    /// <summary>Clips for a round body on stubby feet: "Core" hops and squashes, "LegL"/"LegR" step.</summary>
    public static ClipSpec[] HopperClips(MonsterSpec m)
    {
        // Positive squash widens and flattens, and negative stretches: 0.1 scales the Core to 1.1
        // wide and 0.9 tall, -0.06 to 0.94 and 1.06.
        Pose Hop(float up, float squash, float step) => Pose.Rest
            .P("Core", 0, up, 0).S("Core", 1 + squash, 1 - squash, 1 + squash)
            .R("LegL", step, 0, 0).R("LegR", -step, 0, 0).R("Stem", -step * 0.5f, 0, step * 0.4f);
        var walk = new ClipSpec("walk01", 0.7f, WrapMode.Loop)
            .Key(0, Hop(0, 0.1f, 20)).Key(0.175f, Hop(0.12f, -0.06f, 0)).Key(0.35f, Hop(0, 0.1f, -20)).Key(0.525f, Hop(0.12f, -0.06f, 0)).Key(0.7f, Hop(0, 0.1f, 20));
        var rush = new ClipSpec("rush01", 0.4f, WrapMode.Loop)
            .Key(0, Hop(0, 0.14f, 35)).Key(0.1f, Hop(0.2f, -0.08f, 0)).Key(0.2f, Hop(0, 0.14f, -35)).Key(0.3f, Hop(0.2f, -0.08f, 0)).Key(0.4f, Hop(0, 0.14f, 35));
        float t = m.AttackEventTime, len = m.AttackLength;
        // By default it crouches at 0.228, peaks at 0.323 and lands 0.25 forward on the event at
        // 0.38.
        var attack = new ClipSpec("attack01", len, WrapMode.Once)
            .Key(0, Hop(0, 0, 0)).Key(t * 0.6f, Hop(-0.05f, 0.22f, 0)).Key(t * 0.85f, Hop(0.35f, -0.15f, 0)).Key(t, Hop(0, 0.25f, 0).P("Core", 0, 0, 0.25f))
            .Key(len, Hop(0, 0, 0));
        AddAttackEvent(attack, m);
        var die = new ClipSpec("die01", 0.6f, WrapMode.Once)
            .Key(0, Hop(0, 0, 0)).Key(0.25f, Hop(0.05f, -0.1f, 0).S("Core", 1.35f)).Key(0.4f, Hop(0.05f, 0, 0).S("Core", 1.5f))
            .Key(0.6f, Hop(0, 0, 0).S("Core", 0.02f));
        return new[] { walk, rush, attack, die };
    }
}
