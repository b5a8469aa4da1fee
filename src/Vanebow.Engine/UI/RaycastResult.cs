namespace Vanebow.Engine.UI;

/// <summary>What the pointer hit: the top-most raycast target under it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    /// <summary>Position in draw order (higher is on top).</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}
