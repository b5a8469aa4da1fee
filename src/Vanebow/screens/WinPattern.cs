namespace Vanebow.Screens;

/// <summary>
/// The shared show/hide rule of pop-up windows: a window's parent is its dimming layer; opening remembers
/// whether that parent was shown and shows both, closing puts the parent back as it was and hides the window.
/// </summary>
public static class WinPattern
{
    /// <summary>Whether the window object is shown.</summary>
    public static bool IsShown(GameObject window) => window.activeSelf;

    /// <summary>Shows the parent and the window; returns the parent's shown state before.</summary>
    public static bool Open(GameObject window)
    {
        GameObject? parent = window.transform.parent?.gameObject;
        bool parentOn = parent == null || parent.activeSelf;
        if (parent != null && IsDimmable(parent))
        {
            parent.SetActive(true);
        }
        window.SetActive(true);
        // The press that opened the window is not the window's first press.
        InputActions.SwallowHeld();
        return parentOn;
    }

    /// <summary>Restores the parent to <paramref name="parentOn"/> and hides the window.</summary>
    public static void Close(GameObject window, bool parentOn)
    {
        GameObject? parent = window.transform.parent?.gameObject;
        if (parent != null && IsDimmable(parent))
        {
            parent.SetActive(parentOn);
        }
        window.SetActive(false);
        InputActions.SwallowHeld();
    }

    // A window placed straight on a canvas has no dimming layer to switch: never hide the canvas itself.
    private static bool IsDimmable(GameObject parent) => parent.GetComponent<Engine.UI.Canvas>() == null;
}
