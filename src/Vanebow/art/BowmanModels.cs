/*
 * Builds the bowman in code: his bones, their meshes and his animation clips. Build looks up the
 * costume, makes the bones parent before child, and skins them with meshes whose points are
 * written in the frame of their own bone. The mesh methods read colours and options from one
 * CostumeLook and fill a MeshBuilder, stored under a key made from the look's name. The pose
 * methods refer to bones by string and Clips sets those poses along time, so the names in Build
 * and in the poses must agree, and PoseClips.Attach has to follow the last bone.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using static Vanebow.Art.ModelFactory;

namespace Vanebow.Art;

/// <summary>
/// The bowman: a rig of rigid parts (hips, legs, spine, head, two-part arms with hands) with its origin at
/// hip height (feet at y −1), facing +Z and shooting along its left arm (−X). The left hand carries
/// "w_lefthand01", whose children are the bows of visual levels 1, 2, 3…; clips "idle01", "attack01"
/// (draw), "attack03" (loose), "hit01" and "die01".
/// </summary>
public static class BowmanModels
{
    public const string BowBoneName = "w_lefthand01";

    // Heights of the rig, feet at 0.
    private const float HipHeight = 0.92f;
    /// <summary>
    /// Measured up from the Spine bone, not from the soles: hips 0.92 + spine 0.08 + 0.40 puts the
    /// shoulders 1.40 above the soles before Scale.
    /// </summary>
    private const float ShoulderY = 0.40f;
    /// <summary>
    /// Places the elbow bone and also sets the sleeve length in UpperArmMesh, so joint and mesh
    /// move together when it changes.
    /// </summary>
    private const float UpperArm = 0.27f;
    /// <summary>
    /// Does the same for the hand bone and ForearmMesh, where the bracer is centred at 0.6 of this
    /// length.
    /// </summary>
    private const float Forearm = 0.25f;

    /// <summary>Height of the origin above the soles.</summary>
    public const float OriginHeight = 1f;

    /// <summary>Size of the figure against its modelled proportions.</summary>
    public const float Scale = 1.12f;

    /// <summary>
    /// A new template of the bowman in costume id. With bows, "w_lefthand01" holds every bow level (level 1
    /// shown); without, it is left empty for the caller to fill.
    /// </summary>
    public static GameObject Build(int costumeId, bool withBows = false)
    {
        // Ids outside the table wrap round: with six looks, 7 gives the first and 0 gives the
        // sixth, so no range check is needed here.
        CostumeLook look = CharacterParts.ForCostume(costumeId);
        GameObject root = GameObject.CreateTemplate("Bowman_" + costumeId);
        var rig = new Rig(root, new Vector3(0, -OriginHeight, 0));
        // A touch heroic: a little larger than the goblins he faces, his soles still at −1.
        rig.Body.transform.localScale = new Vector3(Scale);
        // The keys carry the look's name, not the id, so ids that wrap to one look ask for the
        // same meshes. Looks must keep distinct names, or one costume would be given another's
        // meshes.
        string k = "bowman." + look.Name + ".";

        // Body has its origin at the soles, so after scaling the hips stand at −1 + 0.92 × 1.12 ≈
        // 0.03, close to the root's own origin.
        Transform hips = rig.Bone("Hips", null, new Vector3(0, HipHeight, 0));
        Skin(hips.gameObject, CachedMesh(k + "hips", b => HipsMesh(b, look)));
        // The shadow belongs to the root, not to Body, so Scale does not enlarge it and the fall
        // in "die01", which turns Body, does not tip it over.
        var shadow = root.AddComponent<BlobShadow>();
        shadow.radius = 0.5f;
        shadow.offset = new Vector3(0, -OriginHeight, 0);
        foreach (int side in new[] { -1, 1 })
        {
            string n = side < 0 ? "LegL" : "LegR";
            // Side −1 is his left, at −X. The legs hang from the hips and have no knee, so any
            // movement of the hips carries them along.
            Transform leg = rig.Bone(n, "Hips", new Vector3(0.09f * side, -0.02f, 0));
            // Both legs ask for the same key, so LegMesh must not contain anything that differs
            // between left and right. The arm meshes below follow the same rule.
            Skin(leg.gameObject, CachedMesh(k + "leg", b => LegMesh(b, look)));
        }

        Transform spine = rig.Bone("Spine", "Hips", new Vector3(0, 0.08f, 0));
        Skin(spine.gameObject, CachedMesh(k + "spine", b => SpineMesh(b, look)));

        // Negative yaw turns the face from +Z toward −X, the side he shoots to, so at rest he
        // already looks 20 degrees that way.
        Transform head = rig.Bone("Head", "Spine", new Vector3(0, 0.5f, 0), new Vector3(0, -20, 0));
        Skin(head.gameObject, CachedMesh(k + "head", b => HeadMesh(b, look)));
        // The glow is a part of its own because emissive is set on a whole renderer; inside the
        // head mesh it would light the skin too. Looks whose Glow is null get no such part.
        if (look.Glow is Color glow)
        {
            GameObject g = Part(head, "Glow", Vector3.Zero, CachedMesh(k + "glow", b => GlowMesh(b, look)));
            g.GetComponent<MeshRenderer>()!.emissive = Palette.Glow(glow, 0.9f);
        }

        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            // 0.215 is also the top radius of the torso cylinder in SpineMesh, so the shoulder
            // joint lies on its edge. A wider torso needs this offset changed with it.
            Transform sh = rig.Bone("Shoulder" + s, "Spine", new Vector3(0.215f * side, ShoulderY, 0));
            Skin(sh.gameObject, CachedMesh(k + "upperarm", b => UpperArmMesh(b, look)));
            Transform el = rig.Bone("Elbow" + s, "Shoulder" + s, new Vector3(0, -UpperArm, 0));
            Skin(el.gameObject, CachedMesh(k + "forearm", b => ForearmMesh(b, look)));
            Transform hand = rig.Bone("Hand" + s, "Elbow" + s, new Vector3(0, -Forearm, 0));
            Skin(hand.gameObject, CachedMesh(k + "hand", b => HandMesh(b, look)));
        }

        // Turned so that in the drawn pose (arm straight along −X) the bows stand upright in the body's frame.
        GameObject bowBone = Node(rig.Find("HandL"), BowBoneName, new Vector3(0, -0.02f, 0), new Vector3(0, 0, 90));
        // The arrow on the string while he draws, lying along −X from his right hand over the arrow rest.
        Transform nock = rig.Bone("Nock", "HandL", new Vector3(0, -0.02f, 0), new Vector3(0, 0, 90));
        // The arrow mesh points along +Z and the yaw of −90 turns it to the shooting side. Its key
        // has no costume name because NockedArrow uses fixed Palette colours, so the bowmen can
        // share one mesh.
        Part(nock, "NockedArrow", new Vector3(0.44f, 0.07f, 0.02f), CachedMesh("bowman.nocked", NockedArrow), new Vector3(0, -90, 0));
        // Starts hidden; the Show keys in Clips switch this object on late in the draw and off
        // again in the other clips.
        nock.gameObject.SetActive(false);
        // With withBows false the condition fails at once and the bone stays empty. Levels count
        // from 1 and are added in rising order.
        for (int lv = 1; withBows && lv <= BowModels.LevelCount; lv++)
        {
            GameObject bow = BowModels.Build(bowBone.transform, lv);
            bow.SetActive(lv == 1);
        }

        PoseClips.Attach(rig, Clips());
        root.AddComponent<HitFlash>();
        return root;
    }

    // ---- poses ------------------------------------------------------------------------------------------

    private static Pose Idle() => Pose.Rest
        .R("ShoulderL", -8, 0, -38).R("ElbowL", -20, 0, 0).R("HandL", 0, 0, 0)
        .R("ShoulderR", 4, 0, 10).R("ElbowR", -18, 0, 0)
        .R("Head", 0, -25, 0).R("Spine", 0, -6, 0)
        .R("LegL", -4, 0, -3).R("LegR", 4, 0, 3);

    /// <summary>
    /// Starts from Idle and restates just the bones that move, so elbows and legs stay still while
    /// he breathes. It is the middle key of "idle01".
    /// </summary>
    private static Pose Breath() => Idle()
        .R("Spine", 3, -6, 0).P("Hips", 0, -0.012f, 0)
        .R("ShoulderL", -8, 0, -41).R("ShoulderR", 4, 0, 13).R("Head", 2, -22, 0);

    /// <summary>
    /// Ends "attack01" and begins "attack03", so the two clips join without a jump as long as both
    /// use this pose. The bow node's 90 degree turn is matched to ShoulderL's −88 here; changing
    /// the arm means turning that node and the nock as well, or the bow will lean.
    /// </summary>
    private static Pose Drawn() => Pose.Rest
        .R("ShoulderL", 0, 0, -88).R("ElbowL", 0, 0, 0).R("HandL", 0, 0, 0)
        .R("ShoulderR", 0, -10, 84).R("ElbowR", 0, 0, 168)
        .R("Head", 0, -78, 0).R("Spine", 0, -12, 0)
        .R("LegL", -4, 0, -8).R("LegR", 4, 0, 8);

    /// <summary>
    /// Midway key of the draw at 0.14 s. It bends ElbowR to 120 of the final 168, which guides the
    /// string arm between Idle and Drawn.
    /// </summary>
    private static Pose HalfDrawn() => Pose.Rest
        .R("ShoulderL", -4, 0, -70).R("ElbowL", -6, 0, 0)
        .R("ShoulderR", 0, -6, 60).R("ElbowR", 0, 0, 120)
        .R("Head", 0, -60, 0).R("Spine", 0, -10, 0)
        .R("LegL", -4, 0, -6).R("LegR", 4, 0, 6);

    /// <summary>
    /// The string arm flies open after the shot, ElbowR going from 168 to 70. "attack03" keys this
    /// pose at both 0.06 and 0.2 s, which holds it before the return to Idle.
    /// </summary>
    private static Pose Loosed() => Drawn()
        .R("ShoulderR", 0, -30, 98).R("ElbowR", 0, 0, 70)
        .R("ShoulderL", 0, 0, -92).R("Spine", -3, -14, 0);

    /// <summary>
    /// Used by "hit01" and as the first jolt of "die01", so a change here shows in both clips.
    /// </summary>
    private static Pose Flinch() => Idle()
        .R("Spine", -14, -6, 4).R("Head", -12, -25, 6).P("Hips", 0, -0.03f, -0.04f)
        .R("ShoulderL", -25, 0, -45).R("ShoulderR", -25, 0, 20);

    /// <summary>
    /// Turns "Body", the node above the whole rig, so he goes over as one piece. Its origin is at
    /// the soles, which makes the feet the pivot rather than the hips.
    /// </summary>
    private static Pose Fallen() => Pose.Rest
        .R("Body", -84, 0, 0).P("Body", 0, 0.12f, -0.1f)
        .R("ShoulderL", -40, 0, -110).R("ElbowL", -30, 0, 0)
        .R("ShoulderR", -40, 0, 100).R("ElbowR", -25, 0, 0)
        .R("Head", -10, -40, 0).R("Spine", -6, 0, 0)
        .R("LegL", -12, 0, -10).R("LegR", 8, 0, 8);

    /// <summary>
    /// Each clip sets "Nock" at time 0, so a hit or death that interrupts the draw also hides the
    /// arrow. "attack01" shows it from 0.2 s and leaves it on the string at its end; "attack03"
    /// hides it at once, as the shot has left. "idle01" starts and ends on the same pose, so the
    /// loop has no seam. "die01" reaches Fallen at 0.75 s, dips to 0.09 at 0.9 s and settles back
    /// to 0.12.
    /// </summary>
    private static ClipSpec[] Clips() => new[]
    {
        new ClipSpec("idle01", 2.4f, WrapMode.Loop).Key(0, Idle()).Key(1.2f, Breath()).Key(2.4f, Idle()).Show("Nock", (0, false)),
        new ClipSpec("attack01", 0.28f, WrapMode.Once).Key(0, Idle()).Key(0.14f, HalfDrawn()).Key(0.28f, Drawn())
            .Show("Nock", (0, false), (0.2f, true)),
        new ClipSpec("attack03", 0.34f, WrapMode.Once).Key(0, Drawn()).Key(0.06f, Loosed()).Key(0.2f, Loosed())
            .Key(0.34f, Idle()).Show("Nock", (0, false)),
        new ClipSpec("hit01", 0.36f, WrapMode.Once).Key(0, Idle()).Key(0.08f, Flinch()).Key(0.36f, Idle()).Show("Nock", (0, false)),
        new ClipSpec("die01", 1.1f, WrapMode.Once).Key(0, Idle()).Key(0.18f, Flinch()).Key(0.75f, Fallen())
            .Key(0.9f, Fallen().P("Body", 0, 0.09f, -0.12f)).Key(1.1f, Fallen()).Show("Nock", (0, false)),
    };

    private static void NockedArrow(MeshBuilder b)
    {
        b.Rod(new Vector3(0, 0, -0.48f), new Vector3(0, 0, 0.44f), 0.013f, Palette.WoodLight, 5);
        // The head starts at 0.43, a little inside the shaft that ends at 0.44, so no gap shows
        // between them.
        b.Spike(new Vector3(0, 0, 0.43f), new Vector3(0, 0, 0.56f), 0.035f, Palette.Steel, 4);
        // Three vanes at 0, 120 and 240 degrees round the shaft; the first is red.
        for (int i = 0; i < 3; i++)
            b.AddBox(At(new Vector3(0, 0, -0.4f), new Vector3(0, 0, i * 120f)), new Vector3(0.008f, 0.07f, 0.14f), i == 0 ? Palette.FeatherRed : Palette.Feather);
    }

    // ---- meshes (each in its bone's frame) ---------------------------------------------------------------

    private static void HipsMesh(MeshBuilder b, CostumeLook l)
    {
        b.Blob(new Vector3(0, -0.02f, 0), new Vector3(0.17f, 0.12f, 0.12f), l.Pants);
        // Tunic skirt hanging from the belt.
        Color skirt = l.Tunic;
        float len = l.LongRobe ? 0.62f : 0.22f;
        // Cylinders are placed by their centre, so subtracting half of len pins the top at 0.04
        // for both lengths. The long robe is centred at −0.27 with its hem at −0.58, the short
        // tunic at −0.07 with its hem at −0.18.
        b.AddCylinder(At(new Vector3(0, 0.04f - len * 0.5f, 0), default, new Vector3(1, 1, 0.8f)),
            l.LongRobe ? 0.30f : 0.215f, 0.175f, len, skirt, 12);
        // The trim follows the hem through len, and its lower radius is 0.005 larger than the
        // skirt's so that it stands out from the cloth.
        b.AddCylinder(At(new Vector3(0, 0.045f - len, 0), default, new Vector3(1, 1, 0.8f)),
            l.LongRobe ? 0.305f : 0.22f, l.LongRobe ? 0.30f : 0.215f, 0.035f, l.Trim, 12);
        // Spans 0.03 to 0.09 and so covers the skirt's top edge at 0.04.
        b.AddCylinder(At(new Vector3(0, 0.06f, 0), default, new Vector3(1, 1, 0.8f)), 0.18f, 0.06f, Palette.LeatherDark, 12);
        // The belt's front lies at 0.18 × 0.8 = 0.144; the buckle reaches 0.158 and stands proud
        // of it.
        b.Slab(new Vector3(0, 0.06f, 0.148f), new Vector3(0.07f, 0.06f, 0.02f), Palette.Gold);
        // Belt pouch.
        b.Slab(new Vector3(0.14f, 0.0f, 0.07f), new Vector3(0.08f, 0.09f, 0.06f), Palette.Leather, new Vector3(0, 30, 0));
    }

    private static void LegMesh(MeshBuilder b, CostumeLook l)
    {
        b.Limb(new Vector3(0, -0.02f, 0), new Vector3(0, -0.66f, 0.0f), 0.072f, l.Pants);
        // The boot runs from −0.64 to −0.84 and overlaps the trouser leg, which ends at −0.66. The
        // darker cuff below is centred at −0.635 to hide that join.
        b.AddCylinder(At(new Vector3(0, -0.74f, 0.0f)), 0.082f, 0.095f, 0.2f, l.Boots, 10);
        b.Blob(new Vector3(0, -0.85f, 0.045f), new Vector3(0.085f, 0.07f, 0.14f), l.Boots);
        b.AddCylinder(At(new Vector3(0, -0.635f, 0)), 0.1f, 0.05f, Palette.Shade(l.Boots, 0.25f), 10);
    }

    private static void SpineMesh(MeshBuilder b, CostumeLook l)
    {
        // Shared by torso and collar to make them shallower than wide; a part laid on the chest
        // must allow for this 0.72.
        var flat = new Vector3(1, 1, 0.72f);
        b.AddCylinder(At(new Vector3(0, 0.22f, 0), default, flat), 0.165f, 0.215f, 0.44f, l.Tunic, 12);
        // Collar and chest trim.
        b.AddCylinder(At(new Vector3(0, 0.45f, 0), default, flat), 0.17f, 0.11f, 0.06f, l.Trim, 12);
        b.Slab(new Vector3(0, 0.24f, 0.16f), new Vector3(0.05f, 0.36f, 0.03f), l.Trim);
        // Pauldrons brings the breastplate as well as the shoulder plates. UpperArmMesh reads the
        // same flag to colour the shoulder ball, so the armour stays whole when the arm moves.
        if (l.Pauldrons)
        {
            // Breastplate.
            b.AddCylinder(At(new Vector3(0, 0.28f, 0.015f), default, new Vector3(1, 1, 0.74f)), 0.19f, 0.222f, 0.28f, l.ArmorColor, 12);
            foreach (int side in new[] { -1, 1 })
            {
                b.Blob(new Vector3(0.2f * side, 0.4f, 0), new Vector3(0.12f, 0.085f, 0.12f), l.ArmorColor);
                // A flatter, slightly wider blob 0.03 lower, which shows as a dark rim under the
                // plate.
                b.Blob(new Vector3(0.2f * side, 0.37f, 0), new Vector3(0.125f, 0.05f, 0.125f), Palette.Shade(l.ArmorColor, -0.25f));
            }
        }
        if (l.Cloak is Color cloak)
        {
            // Cape from the shoulders, widening down the back.
            var cape = new Vector2[] { new(-0.2f, 0.46f), new(0.2f, 0.46f), new(0.3f, -0.38f), new(0.1f, -0.42f), new(-0.1f, -0.38f), new(-0.3f, -0.42f) };
            // Hung at z −0.17, behind the torso's back at about −0.155, and tilted 8 degrees. The
            // hem points alternate between −0.38 and −0.42 for a ragged edge.
            b.AddExtrude(At(new Vector3(0, 0, -0.17f), new Vector3(-8, 0, 0)), cape, 0.035f, cloak);
            b.AddCylinder(At(new Vector3(0, 0.45f, -0.02f), default, new Vector3(1, 1, 0.8f)), 0.2f, 0.16f, 0.07f, Palette.Shade(cloak, -0.2f), 12);
            // Nested in the cloak branch, so a crown without a cloak gets no fur.
            if (l.Headgear == Headgear.Crown)
            {
                // Fur collar.
                b.AddCylinder(At(new Vector3(0, 0.47f, 0), default, new Vector3(1, 1, 0.85f)), 0.23f, 0.19f, 0.09f, Palette.Hex("#F4EEE2"), 12);
            }
        }
        // Quiver across the back with fletchings showing.
        var q = At(new Vector3(0.1f, 0.26f, -0.19f), new Vector3(0, 0, -24));
        b.AddCylinder(q, 0.07f, 0.058f, 0.42f, Palette.Leather, 10);
        // The offset is applied before q, so 0.2 is measured along the leaning quiver. Its ends
        // are at ±0.21, which puts the two bands just inside them.
        b.AddCylinder(At(new Vector3(0, 0.2f, 0)) * q, 0.075f, 0.04f, Palette.Gold, 10);
        b.AddCylinder(At(new Vector3(0, -0.2f, 0)) * q, 0.062f, 0.04f, Palette.LeatherDark, 10);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.4f;
            var off = new Vector3(MathF.Cos(a) * 0.03f, 0.29f, MathF.Sin(a) * 0.03f);
            b.Rod(off + new Vector3(0, -0.1f, 0), off + new Vector3(0, 0.04f, 0), 0.008f, Palette.WoodLight);
            // The factor 57 turns a from radians into degrees, roughly: 0.4 becomes about 23. The
            // vanes are centred 0.36 up the quiver's axis, clear of its mouth at 0.21.
            b.AddBox(At(off + new Vector3(0, 0.07f, 0), new Vector3(0, a * 57f, 0)) * q, new Vector3(0.05f, 0.09f, 0.01f),
                i % 2 == 0 ? Palette.Feather : Palette.FeatherRed);
        }
        // Strap across the chest.
        b.AddBox(At(new Vector3(0, 0.25f, 0), new Vector3(0, 0, -40)), new Vector3(0.5f, 0.045f, 0.31f), Palette.LeatherDark);
    }

    private static void HeadMesh(MeshBuilder b, CostumeLook l)
    {
        b.AddCylinder(At(new Vector3(0, 0.03f, 0)), 0.06f, 0.09f, l.Skin, 8);
        // Centre of the head, from which face and headgear are measured. GlowMesh repeats the
        // value, so the two must change together or the lights drift off the face.
        var c = new Vector3(0, 0.2f, 0.0f);
        b.Blob(c, new Vector3(0.165f, 0.175f, 0.16f), l.Skin, default, 14, 10);
        // Face: eyes, brows, nose, ears.
        bool glowEyes = l.Headgear == Headgear.Hood;
        foreach (int s in new[] { -1, 1 })
        {
            // A hooded head gets no eyes here because GlowMesh supplies them as lit shapes.
            if (!glowEyes) b.Blob(c + new Vector3(0.062f * s, 0.0f, 0.145f), new Vector3(0.024f, 0.034f, 0.016f), Palette.Eye, default, 8, 6);
            // Multiplying the tilt by s mirrors it, so the brows slope symmetrically.
            b.Slab(c + new Vector3(0.064f * s, 0.05f, 0.148f), new Vector3(0.055f, 0.014f, 0.012f), Palette.Shade(l.Hair, -0.2f), new Vector3(0, 0, -8 * s));
            b.Blob(c + new Vector3(0.165f * s, -0.005f, -0.005f), new Vector3(0.028f, 0.045f, 0.03f), l.Skin, default, 8, 6);
            b.Blob(c + new Vector3(0.1f * s, -0.055f, 0.13f), new Vector3(0.025f, 0.015f, 0.01f), Palette.Blush, default, 6, 4);
        }
        b.Blob(c + new Vector3(0, -0.025f, 0.165f), new Vector3(0.022f, 0.028f, 0.022f), Palette.Shade(l.Skin, -0.08f), default, 8, 6);
        b.Slab(c + new Vector3(0, -0.085f, 0.148f), new Vector3(0.05f, 0.012f, 0.01f), Palette.Shade(l.Skin, -0.35f));

        // HairCap is called where hair can show; the helm and the hood enclose the skull and skip
        // it. There is no default, so a new Headgear value would leave the head bald and bare
        // until it gets a case.
        switch (l.Headgear)
        {
            case Headgear.Headband:
                HairCap(b, c, l.Hair);
                b.AddCylinder(At(c + new Vector3(0, 0.07f, -0.005f), new Vector3(-8, 0, 0)), 0.172f, 0.04f, l.HeadColor, 14);
                b.Slab(c + new Vector3(0.03f, 0.06f, -0.2f), new Vector3(0.03f, 0.12f, 0.02f), l.HeadColor, new Vector3(0, 0, 25));
                b.Slab(c + new Vector3(-0.03f, 0.05f, -0.2f), new Vector3(0.03f, 0.11f, 0.02f), l.HeadColor, new Vector3(0, 0, -20));
                // Spiky fringe.
                for (int i = -2; i <= 2; i++)
                    b.Spike(c + new Vector3(i * 0.05f, 0.12f, 0.1f), c + new Vector3(i * 0.06f, 0.2f, 0.17f), 0.04f, l.Hair, 5);
                break;
            case Headgear.FeatherCap:
                HairCap(b, c, l.Hair);
                b.AddCylinder(At(c + new Vector3(0, 0.1f, 0), new Vector3(-10, 0, 0), new Vector3(1.1f, 1, 1.25f)), 0.17f, 0.02f, l.HeadColor, 12);
                b.AddCone(At(c + new Vector3(0, 0.19f, -0.06f), new Vector3(-35, 0, 0), new Vector3(1, 1, 1.3f)), 0.15f, 0.26f, l.HeadColor, 10);
                b.AddBox(At(c + new Vector3(0.13f, 0.22f, -0.06f), new Vector3(-30, 0, -30)), new Vector3(0.03f, 0.28f, 0.012f), l.HeadAccent);
                b.Spike(c + new Vector3(0.13f, 0.36f, -0.14f), c + new Vector3(0.15f, 0.42f, -0.2f), 0.015f, l.HeadAccent, 4);
                break;
            case Headgear.KnightHelm:
                // Radii of 0.19, 0.2 and 0.185 against the head's 0.165, 0.175 and 0.16 let the
                // shell enclose it.
                b.Blob(c + new Vector3(0, 0.03f, -0.005f), new Vector3(0.19f, 0.2f, 0.185f), l.HeadColor, default, 14, 10);
                b.AddCylinder(At(c + new Vector3(0, -0.02f, 0)), 0.195f, 0.03f, Palette.Shade(l.HeadColor, -0.25f), 14);
                // Visor slit leaves the eyes visible; a nasal guard down the nose.
                b.Slab(c + new Vector3(0, 0.09f, 0.165f), new Vector3(0.3f, 0.05f, 0.05f), Palette.Shade(l.HeadColor, -0.15f));
                b.Slab(c + new Vector3(0, 0.0f, 0.185f), new Vector3(0.035f, 0.12f, 0.03f), Palette.Shade(l.HeadColor, -0.15f));
                // Plume.
                for (int i = 0; i < 5; i++)
                    b.Blob(c + new Vector3(0, 0.23f - i * 0.01f, 0.06f - i * 0.065f), new Vector3(0.035f, 0.06f, 0.05f), l.HeadAccent, new Vector3(30 + i * 12, 0, 0), 8, 6);
                b.Slab(c + new Vector3(0, 0.2f, 0), new Vector3(0.04f, 0.04f, 0.12f), Palette.Gold);
                break;
            case Headgear.Hood:
                b.Blob(c + new Vector3(0, 0.035f, -0.025f), new Vector3(0.2f, 0.215f, 0.205f), l.HeadColor, default, 14, 10);
                b.Spike(c + new Vector3(0, 0.1f, -0.12f), c + new Vector3(0, 0.05f, -0.34f), 0.12f, l.HeadColor, 8);
                // Mask over the lower face, dark band where the eyes glow.
                b.Blob(c + new Vector3(0, -0.07f, 0.05f), new Vector3(0.168f, 0.11f, 0.14f), l.HeadAccent, default, 12, 8);
                // The band's front face is at 0.155 + 0.015 = 0.17. The glowing eyes are centred
                // at 0.168 and reach 0.18, so moving the band forward by more than 0.01 would bury
                // them.
                b.Slab(c + new Vector3(0, 0.005f, 0.155f), new Vector3(0.22f, 0.07f, 0.03f), Palette.Hex("#140F1A"));
                break;
            case Headgear.SageHat:
                HairCap(b, c, l.Hair);
                // Long beard.
                b.Spike(c + new Vector3(0, -0.08f, 0.1f), c + new Vector3(0, -0.34f, 0.14f), 0.12f, l.Hair, 8);
                b.Blob(c + new Vector3(0, -0.07f, 0.1f), new Vector3(0.13f, 0.07f, 0.08f), l.Hair);
                // Wide conical straw hat with a ribbon.
                var prof = new Vector2[] { new(0.36f, 0.07f), new(0.34f, 0.09f), new(0.16f, 0.17f), new(0.06f, 0.3f), new(0.001f, 0.34f) };
                // The profile lists radius and height from the brim up to the tip. Flat shading
                // keeps the facets visible; the brim disc and ribbon share the −6 tilt so they
                // stay in line with the hat.
                b.AddLathe(At(c + new Vector3(0, -0.02f, 0), new Vector3(-6, 0, 0)), prof, l.HeadColor, 14, smooth: false);
                b.AddCylinder(At(c + new Vector3(0, 0.05f, 0), new Vector3(-6, 0, 0)), 0.36f, 0.02f, Palette.Shade(l.HeadColor, -0.2f), 14);
                b.AddCylinder(At(c + new Vector3(0, 0.14f, 0.0f), new Vector3(-6, 0, 0)), 0.19f, 0.16f, 0.04f, l.HeadAccent, 14);
                break;
            case Headgear.Crown:
                HairCap(b, c, l.Hair);
                b.AddCylinder(At(c + new Vector3(0, 0.12f, 0)), 0.17f, 0.18f, 0.07f, l.HeadColor, 14);
                for (int i = 0; i < 7; i++)
                {
                    // Sine goes to x and cosine to z, so point 0 stands at the front and the other
                    // six follow at equal steps.
                    float a = i * MathF.Tau / 7;
                    var p = c + new Vector3(MathF.Sin(a) * 0.165f, 0.19f, MathF.Cos(a) * 0.165f);
                    // The tip lies 0.015 further out than the base, which makes the crown flare.
                    b.Spike(p, p + new Vector3(MathF.Sin(a) * 0.015f, 0.09f, MathF.Cos(a) * 0.015f), 0.035f, l.HeadColor, 4);
                }
                // Short beard.
                b.Blob(c + new Vector3(0, -0.12f, 0.09f), new Vector3(0.1f, 0.06f, 0.07f), l.Hair);
                break;
        }
    }

    private static void HairCap(MeshBuilder b, Vector3 c, Color hair)
    {
        // Set back and tilted so the face stays clear: without the tilt its front is at −0.025 +
        // 0.17 = 0.145, behind the face at 0.16. The second blob fills the back of the head.
        b.Blob(c + new Vector3(0, 0.045f, -0.025f), new Vector3(0.178f, 0.16f, 0.17f), hair, new Vector3(-12, 0, 0), 14, 10);
        b.Blob(c + new Vector3(0, -0.02f, -0.08f), new Vector3(0.16f, 0.14f, 0.12f), hair, default, 12, 8);
    }

    /// <summary>The parts that light up: gems on a crown, a hood's eyes, a sage's hat charm.</summary>
    private static void GlowMesh(MeshBuilder b, CostumeLook l)
    {
        var c = new Vector3(0, 0.2f, 0.0f);
        // Build calls this just for looks with a Glow, so white is a fallback for other callers.
        Color g = l.Glow ?? Color.White;
        switch (l.Headgear)
        {
            case Headgear.Hood:
                foreach (int s in new[] { -1, 1 })
                    b.Blob(c + new Vector3(0.058f * s, 0.005f, 0.168f), new Vector3(0.03f, 0.018f, 0.012f), g, default, 8, 6);
                break;
            // The front gem takes the Glow colour and sits at the crown band's height, 0.12, half
            // sunk in its edge. The side gems have a fixed blue.
            case Headgear.Crown:
                b.Blob(c + new Vector3(0, 0.12f, 0.18f), new Vector3(0.03f, 0.035f, 0.02f), g, default, 8, 6);
                b.Blob(c + new Vector3(0.13f, 0.12f, 0.11f), new Vector3(0.02f, 0.025f, 0.02f), Palette.GemBlue, default, 8, 6);
                b.Blob(c + new Vector3(-0.13f, 0.12f, 0.11f), new Vector3(0.02f, 0.025f, 0.02f), Palette.GemBlue, default, 8, 6);
                break;
            // Among the present looks with a Glow, the sage is the one that lands here.
            default:
                b.Blob(c + new Vector3(0.0f, 0.125f, 0.19f), new Vector3(0.03f, 0.03f, 0.02f), g, default, 8, 6);
                break;
        }
    }

    private static void UpperArmMesh(MeshBuilder b, CostumeLook l)
    {
        // Stops 0.03 short of the elbow bone, where the forearm mesh begins; the two are separate
        // rigid pieces.
        b.Limb(new Vector3(0, -0.02f, 0), new Vector3(0, -UpperArm + 0.03f, 0), 0.058f, l.Tunic);
        // Centred near the pivot, so the ball covers the shoulder joint whichever way the arm
        // swings.
        b.Blob(new Vector3(0, -0.02f, 0), new Vector3(0.075f, 0.07f, 0.075f), l.Pauldrons ? l.ArmorColor : l.Tunic);
    }

    private static void ForearmMesh(MeshBuilder b, CostumeLook l)
    {
        b.Limb(Vector3.Zero, new Vector3(0, -Forearm + 0.04f, 0), 0.048f, l.Skin);
        // Bracer.
        b.AddCylinder(At(new Vector3(0, -Forearm * 0.6f, 0)), 0.058f, 0.052f, 0.13f, l.LongRobe ? l.Tunic : l.Glove, 10);
        // The bracer is centred at −0.15 and reaches up to −0.085; this ring at −0.08 caps that
        // upper edge.
        b.AddCylinder(At(new Vector3(0, -Forearm * 0.6f + 0.07f, 0)), 0.06f, 0.02f, l.Trim, 10);
    }

    private static void HandMesh(MeshBuilder b, CostumeLook l)
    {
        b.Blob(new Vector3(0, -0.015f, 0.005f), new Vector3(0.052f, 0.06f, 0.055f), l.Glove);
        // The thumb lies on x = 0 and points forward, so one mesh serves both hands.
        b.Blob(new Vector3(0, -0.02f, 0.045f), new Vector3(0.02f, 0.035f, 0.02f), l.Glove, new Vector3(-30, 0, 0), 8, 6);
    }
}
