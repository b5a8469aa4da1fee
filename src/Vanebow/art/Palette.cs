/*
 * Holds the shared colours as fixed fields, with helpers that derive variants from them. The
 * fields are filled through Hex when the class is first used, and code elsewhere reads them
 * directly. Shade blends towards white or black by the size of t and keeps the alpha: 0.25 goes a
 * quarter of the way to white, -0.25 a quarter of the way to black, and 0 leaves the colour as it
 * is. Glow multiplies red, green and blue by the strength and sets alpha to 1, so a strength of 1
 * changes no hue, as with the humanoid head glow.
 */
namespace Vanebow.Art;

/// <summary>The game's colours: warm, saturated and readable from the battle camera.</summary>
public static class Palette
{
    /// <summary>
    /// The field initializers call this while the class is being set up, so a string that makes
    /// FromHex throw would surface as a TypeInitializationException at the first use of any Palette
    /// colour, not just the mistyped one. Keep new entries in the same form, a hash and six hex
    /// digits.
    /// </summary>
    public static Color Hex(string hex) => Color.FromHex(hex);

    // People
    public static readonly Color SkinLight = Hex("#F2C9A0");
    public static readonly Color SkinTan = Hex("#D9A47A");
    public static readonly Color SkinDark = Hex("#A8714F");
    public static readonly Color Eye = Hex("#2A1E1A");
    public static readonly Color EyeWhite = Hex("#FFF8EE");
    public static readonly Color Blush = Hex("#E89A88");

    // Materials
    public static readonly Color Wood = Hex("#9A6236");
    public static readonly Color WoodDark = Hex("#6B4122");
    public static readonly Color WoodLight = Hex("#C38A52");
    public static readonly Color Leather = Hex("#7A4A2A");
    public static readonly Color LeatherDark = Hex("#4E2F1C");
    public static readonly Color Rope = Hex("#D8C39A");
    public static readonly Color Iron = Hex("#8C949E");
    public static readonly Color IronDark = Hex("#5A616B");
    public static readonly Color Steel = Hex("#C9D1DA");
    public static readonly Color Gold = Hex("#F2C14E");
    public static readonly Color GoldDark = Hex("#C08A2A");
    public static readonly Color Silver = Hex("#DDE3EA");
    public static readonly Color Bone = Hex("#EDE4CF");
    public static readonly Color BoneShadow = Hex("#C9BC9C");
    public static readonly Color Feather = Hex("#F7F1E6");
    public static readonly Color FeatherRed = Hex("#D9483B");
    public static readonly Color Stone = Hex("#8E8A80");
    public static readonly Color StoneDark = Hex("#67635B");
    public static readonly Color Moss = Hex("#6C8F3C");

    // Gems and glows (used as emissive)
    public static readonly Color GemBlue = Hex("#4FC3FF");
    public static readonly Color GemViolet = Hex("#B77CFF");
    public static readonly Color GemRed = Hex("#FF5A4A");
    public static readonly Color GemGreen = Hex("#5CF29A");
    public static readonly Color Fire = Hex("#FF8A2A");
    public static readonly Color FireHot = Hex("#FFD45A");
    public static readonly Color Ember = Hex("#E2412A");
    public static readonly Color Spirit = Hex("#7FE8FF");
    public static readonly Color Curse = Hex("#B04CFF");

    // Monsters
    public static readonly Color GoblinSkin = Hex("#7FB542");
    /// <summary>
    /// Dark and light partners are set by hand and do not follow when the base colour is edited.
    /// Shade could not give this one: from GoblinSkin, red falls to 0.74 of its value, green to
    /// 0.79 and blue to 0.70, while a blend to black scales all three alike.
    /// </summary>
    public static readonly Color GoblinSkinDark = Hex("#5E8F2E");
    public static readonly Color OrcSkin = Hex("#5E8A5A");
    public static readonly Color WolfFur = Hex("#7D7F8C");
    public static readonly Color WolfFurLight = Hex("#B8BAC4");
    public static readonly Color ImpSkin = Hex("#D9452B");
    public static readonly Color ImpDark = Hex("#7A1E16");
    public static readonly Color Pumpkin = Hex("#F08A24");
    public static readonly Color PumpkinDark = Hex("#C96612");
    public static readonly Color Leaf = Hex("#4F8A2A");
    public static readonly Color ClothBrown = Hex("#8A5A36");
    public static readonly Color ClothRed = Hex("#B8392E");
    public static readonly Color ClothPurple = Hex("#5B3A7A");

    // Ground and scenery
    public static readonly Color Grass = Hex("#5C9A3A");
    public static readonly Color GrassLight = Hex("#8CC157");
    public static readonly Color GrassDark = Hex("#4E8A34");
    public static readonly Color Dirt = Hex("#B58B5A");
    public static readonly Color DirtDark = Hex("#946C42");
    public static readonly Color Sand = Hex("#D8C08A");
    public static readonly Color Foliage = Hex("#3F8A3A");
    public static readonly Color FoliageLight = Hex("#5FAE45");
    public static readonly Color FoliageAutumn = Hex("#D9822B");
    public static readonly Color Trunk = Hex("#6E4527");
    public static readonly Color Flower = Hex("#F4E04D");
    public static readonly Color FlowerPink = Hex("#F08CB4");
    public static readonly Color Water = Hex("#4FA6D8");

    public static readonly Color SkyTop = Hex("#4F8FE0");
    public static readonly Color SkyHorizon = Hex("#F6E3C0");
    /// <summary>
    /// Close to SkyHorizon, with the same blue and slightly less red and green, so check the two
    /// side by side when changing either.
    /// </summary>
    public static readonly Color Fog = Hex("#E9DCC0");

    /// <summary>Colour c made lighter (t &gt; 0) or darker (t &lt; 0).</summary>
    public static Color Shade(Color c, float t) => t >= 0
        ? Color.Lerp(c, Color.White.WithAlpha(c.a), t)
        : Color.Lerp(c, Color.Black.WithAlpha(c.a), -t);

    /// <summary>Glow colour scaled for the emissive channel.</summary>
    public static Color Glow(Color c, float strength) => new(c.r * strength, c.g * strength, c.b * strength, 1f);
}
