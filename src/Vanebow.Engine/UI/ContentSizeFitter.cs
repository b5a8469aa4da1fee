namespace Vanebow.Engine.UI;

/// <summary>Sizes its rect to its content's preferred (or minimum) size, e.g. a scroll list's content to its rows.</summary>
public sealed class ContentSizeFitter : Behaviour, IRequireRectTransform
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected override void OnEnable() => UiLayoutGroups.Add(this);
    protected override void OnDisable() => UiLayoutGroups.Remove(this);
}
