namespace Vanebow.Engine.UI;

/// <summary>Fades a whole subtree and switches its interaction and pointer blocking.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, selectables below do not react (they still catch the pointer).</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below are invisible to the pointer.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;
}
