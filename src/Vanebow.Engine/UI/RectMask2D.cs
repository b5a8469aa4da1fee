namespace Vanebow.Engine.UI;

/// <summary>Clips everything below this object to its rectangle, for drawing and for the pointer.</summary>
public class RectMask2D : Behaviour, IRequireRectTransform
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether the mask's own graphic is drawn (a <see cref="Mask"/> may hide it).</summary>
    internal virtual bool drawsOwnGraphic => true;
}
