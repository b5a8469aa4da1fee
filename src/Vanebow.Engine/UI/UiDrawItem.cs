namespace Vanebow.Engine.UI;

/// <summary>One graphic of the draw list with everything the renderer and the raycast need.</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>Graphic-local coordinates to window pixels (origin bottom-left).</summary>
    public Matrix3x2 localToWindow;
    public Rect rect;
    /// <summary>Product of the canvas groups above.</summary>
    public float alpha;
    public bool blocksRaycasts;
    /// <summary>Window-pixel clip of the masks above (when <see cref="clipped"/>).</summary>
    public Rect clip;
    public bool clipped;
    /// <summary>False for the graphic of a mask that hides itself (it still catches the pointer).</summary>
    public bool visible;
    /// <summary>Part of a close ghost (<see cref="CloseAnimation"/>): drawn, never hit.</summary>
    public bool ghost;
}
