namespace Vanebow.Engine;

/// <summary>
/// Scenes are named builder functions registered at start-up; the build index is the registration order.
/// A load requested during a frame happens at the end of that frame: every object of the old scene is
/// destroyed (persistent ones survive), then the new scene's builder runs.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string name, Action build)> s_scenes = new();
    private static int? s_pending;

    public static event Action<Scene>? sceneLoaded;

    public static void Register(string name, Action build)
    {
        for (int i = 0; i < s_scenes.Count; i++)
        {
            if (s_scenes[i].name == name)
            {
                s_scenes[i] = (name, build);
                return;
            }
        }
        s_scenes.Add((name, build));
    }

    public static int sceneCountInBuildSettings => s_scenes.Count;

    /// <summary>Number of loaded scenes (the game keeps one scene loaded at a time).</summary>
    public static int sceneCount => World.ActiveScene.buildIndex >= 0 ? 1 : 0;

    public static Scene GetActiveScene() => World.ActiveScene;

    public static void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Debug.LogError($"scene '{name}' is not registered");
            return;
        }
        s_pending = i;
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= s_scenes.Count)
        {
            Debug.LogError($"scene index {buildIndex} is out of range");
            return;
        }
        s_pending = buildIndex;
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < s_scenes.Count; i++)
        {
            if (s_scenes[i].name == name) return i;
        }
        return -1;
    }

    public static bool IsLoadPending => s_pending.HasValue;

    /// <summary>Root objects of the open scene (read-only; for backends that walk the scene graph).</summary>
    public static IReadOnlyList<GameObject> SceneRoots => World.SceneRoots;

    /// <summary>Root objects kept across scene loads.</summary>
    public static IReadOnlyList<GameObject> PersistentRoots => World.PersistentRoots;

    /// <summary>Loads a scene at once (start-up and tests); game code uses <see cref="LoadScene(string)"/>.</summary>
    public static void LoadSceneImmediate(string name)
    {
        LoadScene(name);
        ProcessPendingLoad();
    }

    internal static void ProcessPendingLoad()
    {
        if (!s_pending.HasValue) return;
        int index = s_pending.Value;
        s_pending = null;
        World.UnloadSceneObjects();
        World.ProcessDestroys();
        var (name, build) = s_scenes[index];
        World.ActiveScene = new Scene(name, index);
        try
        {
            build();
        }
        catch (Exception e)
        {
            Debug.LogError($"building scene '{name}' failed: {e}");
        }
        sceneLoaded?.Invoke(World.ActiveScene);
    }

    internal static void Reset()
    {
        s_scenes.Clear();
        s_pending = null;
        sceneLoaded = null;
    }
}
