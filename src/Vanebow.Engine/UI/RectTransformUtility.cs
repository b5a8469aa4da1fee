namespace Vanebow.Engine.UI;

/// <summary>Window-point helpers for rects (window pixels, origin bottom-left; screen canvases need no camera).</summary>
public static class RectTransformUtility
{
    /// <summary>True when the window point lies inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.ContainsScreenPoint(screenPoint);

    /// <summary>The window point in the rect's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);

    /// <summary>Where a point of a rect's local space is in the window.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        UiLayout.SyncChain(rect);
        var p = Vector3.Transform(new Vector3(localPoint, 0f), rect.localToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }
}
