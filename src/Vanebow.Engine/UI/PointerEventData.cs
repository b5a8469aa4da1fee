namespace Vanebow.Engine.UI;

/// <summary>State of one pointer button, passed to the pointer handlers. Positions are window pixels, origin bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (its down handler, or the click handler above the hit).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit when the press began, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"button {button} at {position} press {pressPosition} over '{pointerEnter?.name}' pressed '{pointerPress?.name}' dragging {dragging}";
}
