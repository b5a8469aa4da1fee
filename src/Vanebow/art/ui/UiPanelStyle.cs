namespace Vanebow.Art.Ui;

/// <summary>Kinds of 9-sliced panel.</summary>
public enum UiPanelStyle
{
    /// <summary>A dialog body: parchment with a wooden rim.</summary>
    Parchment,
    /// <summary>A wooden plank for headers and bars.</summary>
    Wood,
    /// <summary>Translucent dark glass for the battle HUD.</summary>
    Hud,
    /// <summary>A sunken slot inside a parchment panel.</summary>
    Slot,
    /// <summary>A gold-trimmed frame for highlighted content.</summary>
    Gold,
}
