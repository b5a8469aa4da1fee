using Vanebow.Engine.UI;

namespace Vanebow.Autoplay;

/// <summary>Where the autoplay taps a button: the middle of where it is drawn, when nothing covers that spot.</summary>
internal static class ButtonTap
{
    /// <summary>The middle of the button in window pixels, when a tap there would land on the button.</summary>
    public static bool Point(Button button, out Vector2 at)
    {
        at = default;
        if (!button.gameObject.activeInHierarchy || button.gameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }
        at = RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center);
        if (!(at.X >= 0f && at.Y >= 0f && at.X < Screen.width && at.Y < Screen.height))
        {
            return false;
        }
        GameObject? top = EventSystem.current.RaycastTopmost(at);
        return top != null && (ReferenceEquals(top, button.gameObject) || top.transform.IsChildOf(button.transform));
    }
}
