namespace Vanebow.Engine.UI;

/// <summary>
/// The close ghosts on screen (<see cref="CloseAnimation"/>) and where the draw list puts them: when the list's
/// walk meets an inactive object, the ghosts of that object's subtree are emitted there, outer ones first.
/// </summary>
internal static class CloseGhosts
{
    private static readonly List<CloseAnimation> s_playing = new();
    private static readonly Action<Scene> s_onSceneLoaded = static _ => Clear();

    internal static int Count => s_playing.Count;

    internal static int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_playing.Count; i++)
            {
                if (s_playing[i].isPlaying) n++;
            }
            return n;
        }
    }

    internal static void Add(CloseAnimation ghost)
    {
        if (!s_playing.Contains(ghost)) s_playing.Add(ghost);
        // A scene load ends every ghost, also those of objects that survive the load. Hooked per ghost, since an
        // engine reset forgets the scene manager's listeners.
        SceneManager.sceneLoaded -= s_onSceneLoaded;
        SceneManager.sceneLoaded += s_onSceneLoaded;
    }

    internal static void Remove(CloseAnimation ghost) => s_playing.Remove(ghost);

    internal static void Clear()
    {
        for (int i = s_playing.Count - 1; i >= 0; i--)
        {
            if (i < s_playing.Count) s_playing[i].Stop();
        }
        s_playing.Clear();
    }

    /// <summary>Ends the ghosts that are over and sets this build's clip values of the others.</summary>
    internal static void Advance()
    {
        for (int i = s_playing.Count - 1; i >= 0; i--)
        {
            var g = s_playing[i];
            if (!g.Advance()) g.Stop();
        }
    }

    /// <summary>True when a ghost belongs to <paramref name="node"/> or an object below it.</summary>
    internal static bool AnyUnder(Transform node)
    {
        for (int i = 0; i < s_playing.Count; i++)
        {
            for (Transform? t = s_playing[i].transform; t is not null; t = t.parent)
            {
                if (ReferenceEquals(t, node)) return true;
            }
        }
        return false;
    }

    /// <summary>Emits the ghosts of an inactive subtree in hierarchy order.</summary>
    internal static void EmitUnder(Transform node)
    {
        if (!AnyUnder(node)) return;
        for (int i = 0; i < s_playing.Count; i++)
        {
            var g = s_playing[i];
            if (ReferenceEquals(g.transform, node)) g.Emit();
        }
        for (int i = 0; i < node.childCount; i++) EmitUnder(node.GetChild(i));
    }
}
