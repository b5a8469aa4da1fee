namespace Vanebow.Engine.UI;

/// <summary>A navigation move (keys or pad) passed to <see cref="IMoveHandler"/>.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem) { }

    public Vector2 moveVector { get; set; }
    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
