namespace Vanebow.Rewardpoints;

/// <summary>
/// A marker object living in the active scene. An exchange remembers the marker of the scene that
/// started it; when the scene has been unloaded by the time the answer comes back, the marker is gone
/// and the answer's callbacks into that scene are dropped.
/// </summary>
internal sealed class RewardSceneMark : Behaviour
{
    /// <summary>The marker of the active scene, made when it has none. Looked up each time: exchanges are rare.</summary>
    public static RewardSceneMark Current()
    {
        RewardSceneMark? mark = FindObjectOfType<RewardSceneMark>(includeInactive: true);
        return mark != null ? mark : new GameObject("RewardSceneMark").AddComponent<RewardSceneMark>();
    }
}
