namespace Vanebow.Art;

/// <summary>The look of every costume, by costume id (1-based, as the costume table).</summary>
public static class CharacterParts
{
    public static readonly CostumeLook[] Looks =
    {
        // 1 Apprentice Archer: plain green and brown, red headband.
        new("Apprentice", Palette.SkinLight, Palette.Hex("#7A4A26"), Palette.Hex("#4FA05A"), Palette.Hex("#E8D7A8"),
            Palette.Hex("#A8875E"), Palette.Hex("#6B4122"), Palette.Hex("#8A5A36"), Headgear.Headband,
            Palette.Hex("#D9483B"), Palette.Hex("#D9483B"), false, Palette.Leather, null, false, null),
        // 2 Forest Hunter: feathered cap, dark green cloak, leather vest.
        new("ForestHunter", Palette.SkinTan, Palette.Hex("#C9772E"), Palette.Hex("#7A5230"), Palette.Hex("#3F7A35"),
            Palette.Hex("#4E5E2E"), Palette.Hex("#4E2F1C"), Palette.Hex("#6B4122"), Headgear.FeatherCap,
            Palette.Hex("#3F8A3A"), Palette.FeatherRed, false, Palette.Leather, Palette.Hex("#2F6A34"), false, null),
        // 3 Iron Knight: steel helm with plume, pauldrons, blue tabard.
        new("IronKnight", Palette.SkinLight, Palette.Hex("#4A3526"), Palette.Hex("#3E6FC2"), Palette.Hex("#F2C14E"),
            Palette.Hex("#6A717C"), Palette.Hex("#5A616B"), Palette.Hex("#8C949E"), Headgear.KnightHelm,
            Palette.Steel, Palette.Hex("#3E6FC2"), true, Palette.Steel, null, false, null),
        // 4 Shadow Stalker: deep purple hood and mask, glowing eyes.
        new("ShadowStalker", Palette.SkinDark, Palette.Hex("#1E1A24"), Palette.Hex("#3A2C4E"), Palette.Hex("#9B6BFF"),
            Palette.Hex("#2A2433"), Palette.Hex("#1E1A24"), Palette.Hex("#2A2433"), Headgear.Hood,
            Palette.Hex("#2E2340"), Palette.Hex("#1C1626"), false, Palette.Hex("#2E2340"), Palette.Hex("#241B33"), false,
            Palette.Hex("#C58CFF")),
        // 5 Wind Sage: white and sky robe, wide straw hat, long beard.
        new("WindSage", Palette.SkinLight, Palette.Hex("#F4F1EA"), Palette.Hex("#EAF2F8"), Palette.Hex("#4FB3D9"),
            Palette.Hex("#CFE3EE"), Palette.Hex("#8A6A4A"), Palette.Hex("#EAF2F8"), Headgear.SageHat,
            Palette.Hex("#E3C77E"), Palette.Hex("#4FB3D9"), false, Palette.Hex("#4FB3D9"), Palette.Hex("#7FC9E8"), true,
            Palette.Hex("#8FE6FF")),
        // 6 Vane Lord: crown with gems, gold pauldrons, red cape, navy armour.
        new("VaneLord", Palette.SkinTan, Palette.Hex("#2A1E1A"), Palette.Hex("#2C3A6B"), Palette.Gold,
            Palette.Hex("#222B4F"), Palette.Hex("#3A2418"), Palette.Gold, Headgear.Crown,
            Palette.Gold, Palette.GemRed, true, Palette.Gold, Palette.Hex("#B8262E"), false, Palette.Hex("#FF6A5A")),
    };

    public static int Count => Looks.Length;

    /// <summary>The look of a costume id; ids beyond the list wrap round so every row gets a model.</summary>
    public static CostumeLook ForCostume(int costumeId)
    {
        int i = ((costumeId - 1) % Looks.Length + Looks.Length) % Looks.Length;
        return Looks[i];
    }
}
