namespace Vanebow.Rewardpoints;

/// <summary>
/// A marker object living in the active scene. An exchange remembers the marker of the scene that
/// started it; when the scene has been unloaded by the time the answer comes back, the marker is gone
/// and the answer's callbacks into that scene are dropped.
/// </summary>
internal sealed class RewardSceneMark : Behaviour
{
    private static RewardSceneMark? current;

    public static RewardSceneMark Current()
    {
        if (Alive(current)) return current!;
        current = FindObjectOfType<RewardSceneMark>(includeInactive: true);
        if (current == null) current = new GameObject("RewardSceneMark").AddComponent<RewardSceneMark>();
        return current;
    }
}
