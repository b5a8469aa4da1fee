namespace Vanebow.Engine;

/// <summary>
/// Text resources under <see cref="DataRoot"/> ("Json/DMonsterInfo" is data/Json/DMonsterInfo.json) and object
/// templates built by registered factories.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> s_factories = new();
    private static readonly Dictionary<string, GameObject> s_templates = new();

    /// <summary>Folder that holds the text resources; defaults to "data" beside the executable.</summary>
    public static string DataRoot { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Reads a text resource, or null (with a log line) when it is missing or unreadable.</summary>
    public static string? LoadText(string path)
    {
        var file = ResolveTextPath(path);
        if (file is null)
        {
            Debug.LogError($"resource path rejected: '{path}'");
            return null;
        }
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"resource '{path}' not readable ({file}): {e.Message}");
            return null;
        }
    }

    /// <summary>The file behind a resource path, kept inside <see cref="DataRoot"/>; null for paths that escape it.</summary>
    public static string? ResolveTextPath(string path)
    {
        if (string.IsNullOrEmpty(path) || System.IO.Path.IsPathRooted(path)) return null;
        var root = System.IO.Path.GetFullPath(DataRoot);
        var candidate = System.IO.Path.HasExtension(path) ? path : path + ".json";
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, candidate));
        if (!full.StartsWith(root.TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (!File.Exists(full) && !System.IO.Path.HasExtension(path))
        {
            var txt = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path + ".txt"));
            if (File.Exists(txt)) return txt;
        }
        return full;
    }

    public static void RegisterTemplate(string name, Func<GameObject> factory)
    {
        s_factories[name] = factory;
        s_templates.Remove(name);
    }

    /// <summary>The template built by the factory registered under name (built once, then cached), or null.</summary>
    public static GameObject? LoadTemplate(string name)
    {
        if (s_templates.TryGetValue(name, out var t) && t.IsAlive) return t;
        if (!s_factories.TryGetValue(name, out var f))
        {
            Debug.LogError($"no template registered as '{name}'");
            return null;
        }
        t = f();
        s_templates[name] = t;
        return t;
    }

    internal static void Reset()
    {
        s_templates.Clear();
    }
}
