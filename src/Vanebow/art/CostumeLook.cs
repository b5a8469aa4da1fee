namespace Vanebow.Art;

/// <summary>What a costume puts on the bowman: colours and which hat, shoulders and cloak he wears.</summary>
public sealed record CostumeLook(
    string Name,
    Color Skin,
    Color Hair,
    Color Tunic,
    Color Trim,
    Color Pants,
    Color Boots,
    Color Glove,
    Headgear Headgear,
    Color HeadColor,
    Color HeadAccent,
    bool Pauldrons,
    Color ArmorColor,
    Color? Cloak,
    bool LongRobe,
    Color? Glow);

/// <summary>Headgear kinds, each a distinct silhouette.</summary>
public enum Headgear
{
    Headband,
    FeatherCap,
    KnightHelm,
    Hood,
    SageHat,
    Crown,
}
