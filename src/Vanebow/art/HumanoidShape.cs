using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Proportions and colours of a two-legged monster, with hooks that add the kind's own parts (ears, weapon,
/// shield, sack) to the bone meshes. Bones: Hips, LegL, LegR, Spine, Head, ArmL, ArmR and optional WingL, WingR.
/// </summary>
public sealed class HumanoidShape
{
    public float HipHeight = 0.42f;
    public float LegRadius = 0.07f;
    public float HipWidth = 0.09f;
    public float TorsoHeight = 0.34f;
    public float TorsoBottom = 0.16f;
    public float TorsoTop = 0.19f;
    public float TorsoDepth = 0.8f;
    public float HeadRadius = 0.19f;
    public float HeadY = 0.18f;
    public float ArmLength = 0.36f;
    public float ArmRadius = 0.055f;
    public float HandRadius = 0.07f;
    public float Hunch;
    public bool Wings;
    public float FootLength = 0.12f;

    public Color Skin = Palette.GoblinSkin;
    public Color Cloth = Palette.ClothBrown;
    public Color Legs = Palette.ClothBrown;
    public Color Feet = Palette.LeatherDark;
    public Color Belt = Palette.LeatherDark;
    public Color EyeColor = Palette.Hex("#FFE45A");
    public Color Pupil = Palette.Eye;

    public Action<MeshBuilder>? Head;
    public Action<MeshBuilder>? Torso;
    public Action<MeshBuilder>? ArmL;
    public Action<MeshBuilder>? ArmR;
    public Action<MeshBuilder>? Hips;
    public Action<MeshBuilder>? Wing;

    /// <summary>Parts that glow (eyes of a skeleton, an imp's flame); drawn with emissive on the head.</summary>
    public Action<MeshBuilder>? HeadGlow;
    public Color GlowColor = Palette.Fire;
    public bool BareLegs;

    /// <summary>Height of the whole body above the root (hovering kinds).</summary>
    public float BodyLift;
}
