namespace Vanebow.Engine;

/// <summary>Handle of a loaded scene.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid => buildIndex >= 0 || name == World.DontDestroyOnLoadSceneName;
}
