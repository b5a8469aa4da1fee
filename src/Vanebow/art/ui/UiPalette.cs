namespace Vanebow.Art.Ui;

/// <summary>
/// The colours of the game's screens: warm parchment and wood, gold trim, deep brown ink for outlines and
/// text, and one saturated hue per button role and per skill.
/// </summary>
public static class UiPalette
{
    public static readonly Color Ink = Hex(0x3B2414);
    public static readonly Color InkSoft = Hex(0x5C3A1E);
    public static readonly Color Shadow = new(0.14f, 0.08f, 0.04f, 0.5f);

    public static readonly Color ParchmentTop = Hex(0xFFF5DC);
    public static readonly Color ParchmentBottom = Hex(0xF0D6A4);
    public static readonly Color ParchmentLine = Hex(0xC89A5E);
    public static readonly Color WoodTop = Hex(0xA7653A);
    public static readonly Color WoodBottom = Hex(0x6E3C1E);
    public static readonly Color WoodBorder = Hex(0x4A2713);
    public static readonly Color TrimTop = Hex(0xF7D27A);
    public static readonly Color TrimBottom = Hex(0xB7772C);

    public static readonly Color HudFill = new(0.11f, 0.07f, 0.05f, 0.72f);
    public static readonly Color HudLine = Hex(0xE9C173, 0.85f);

    public static readonly Color TextLight = Hex(0xFFF8E6);
    public static readonly Color TextDark = Hex(0x4A2C14);
    public static readonly Color TextGold = Hex(0xFFD45A);
    public static readonly Color TextRed = Hex(0xE0452F);
    public static readonly Color TextOutline = Hex(0x2E1A0C, 0.9f);

    public static readonly Color GoldTop = Hex(0xFFE68A);
    public static readonly Color GoldBottom = Hex(0xE8921C);
    public static readonly Color GoldDeep = Hex(0xB56A12);
    public static readonly Color GoldShine = Hex(0xFFF7C8);

    public static readonly Color CreamTop = Hex(0xFFFFFF);
    public static readonly Color CreamBottom = Hex(0xEADCC2);

    /// <summary>The dimming layer behind an open window.</summary>
    public static readonly Color Dim = new(0.06f, 0.03f, 0.02f, 0.62f);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Top, bottom and lip colours of a button face.</summary>
    public static (Color top, Color bottom, Color lip) Button(UiButtonStyle style) => style switch
    {
        UiButtonStyle.Green => (Hex(0x9BE86A), Hex(0x3C9E2F), Hex(0x24661C)),
        UiButtonStyle.Gold => (Hex(0xFFE37E), Hex(0xF2961E), Hex(0xA45A0E)),
        UiButtonStyle.Red => (Hex(0xFF9278), Hex(0xD4402C), Hex(0x8A2216)),
        UiButtonStyle.Blue => (Hex(0x86D2FF), Hex(0x2F7ED0), Hex(0x1C4C88)),
        UiButtonStyle.Purple => (Hex(0xD39CFF), Hex(0x8240C8), Hex(0x4E2182)),
        UiButtonStyle.Wood => (Hex(0xC88A52), Hex(0x84502A), Hex(0x4A2713)),
        _ => (Hex(0xDCD6CC), Hex(0x9C958A), Hex(0x645F58)),
    };

    /// <summary>Badge colours (top, bottom) of a skill part by its id; grey for an unknown id.</summary>
    public static (Color top, Color bottom) Skill(int skillId) => skillId switch
    {
        1 => (Hex(0x8FE3FF), Hex(0x2A74C6)),
        2 => (Hex(0xC5B6FF), Hex(0x5A45C4)),
        3 => (Hex(0xFFD872), Hex(0xDE7C1A)),
        4 => (Hex(0xC08AE8), Hex(0x552581)),
        5 => (Hex(0xFFA6DD), Hex(0xA93B90)),
        6 => (Hex(0xFFA256), Hex(0xCF3B1C)),
        _ => (Hex(0xD8D2C8), Hex(0x8C867C)),
    };
}
