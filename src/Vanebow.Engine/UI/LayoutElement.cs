namespace Vanebow.Engine.UI;

/// <summary>Overrides the sizes a layout group or size fitter reads from this object (a negative value means "not set").</summary>
public sealed class LayoutElement : Behaviour, IRequireRectTransform
{
    /// <summary>Left out of its parent group's arrangement (placed by hand).</summary>
    public bool ignoreLayout;
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Share of a group's spare room this child takes (0 or unset: none).</summary>
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;
}
