namespace Vanebow.Widgets;

/// <summary>
/// Dialogs that sit above the game's own windows (the desktop name question, the saved-game list, the purchase
/// confirmation, an ad card) answer Escape themselves. While one is open, and for the rest of the frame in which it closed,
/// the screens' back-key handlers leave the key alone, so one press never cancels the dialog and also opens the
/// quit question or pauses the battle behind it.
/// </summary>
public static class BackKeyClaim
{
    private static readonly List<Behaviour> s_owners = new();
    private static int s_releasedFrame = -1;
    private static Behaviour? s_releasedBy;

    public static void Take(Behaviour owner)
    {
        if (!s_owners.Contains(owner)) s_owners.Add(owner);
    }

    public static void Release(Behaviour owner)
    {
        if (!s_owners.Remove(owner)) return;
        s_releasedFrame = Time.frameCount;
        s_releasedBy = owner;
    }

    /// <summary>True while a dialog holds the back key (owners that no longer exist do not count).</summary>
    public static bool Held
    {
        get
        {
            for (int i = s_owners.Count - 1; i >= 0; i--)
            {
                if (!s_owners[i].IsAlive) s_owners.RemoveAt(i);
            }
            // The frame count starts again with a new engine world; a release from the old one does not count.
            return s_owners.Count > 0 || (s_releasedFrame == Time.frameCount && s_releasedBy is { IsAlive: true });
        }
    }
}
