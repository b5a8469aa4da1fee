/*
 * Dragging, the wheel, ScrollIntoView and the normalized setters all move the content by writing
 * its anchored position; LateUpdate then does what needs time. A drag records its start in
 * OnBeginDrag and places the content from it in OnDrag, while LateUpdate samples the speed; after
 * OnEndDrag, LateUpdate coasts on that velocity or springs back to an edge. Limits come from
 * Bounds, which measures content and view afresh on each call, and CalculateOffset, which turns
 * the result into a correction. LateUpdate is also where the change event is raised, by comparing
 * normalized positions between frames.
 */
namespace Vanebow.Engine.UI;

/// <summary>
/// Scrolls a <see cref="content"/> rect inside a <see cref="viewport"/> (this rect unless set) by dragging, with
/// inertia and an elastic or clamped edge. Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// Runs on unscaled time, so lists still scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IRequireRectTransform,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted gets no edge correction, Elastic may pass an edge and is pulled back over
    /// several frames, and Clamped is corrected before the new position from a drag, wheel step or
    /// coasting is written.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private ScrollRectEvent _onValueChanged = new();
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair instead
    /// of adding up steps, so rounding and edge corrections do not build up.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate. It is refreshed when idle too, so the
    /// first frame of a drag measures only that frame's movement.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// NaN marks that nothing has been measured yet; LateUpdate then stores the first value without
    /// raising the event.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time (seconds) an elastic edge takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of velocity left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Layout units the content moves per wheel step.</summary>
    public float scrollSensitivity = 80f;

    /// <summary>Content movement in layout units per second.</summary>
    public Vector2 velocity;

    public ScrollRectEvent onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so LateUpdate can invoke it without a check.
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>
    /// The cast relies on the object carrying a RectTransform, which the class asks for through
    /// IRequireRectTransform.
    /// </summary>
    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    public bool isDragging => _dragging;

    /// <summary>
    /// Stops coasting only: content past an elastic edge still springs back, because LateUpdate
    /// also runs on a non-zero offset.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each call measures the bounds again, so the second axis works from the position the
            // first one left.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Done before any drag begins, so a press alone halts a coasting list.
        velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        // From the press point, so the content does not lag the finger by the drag threshold.
        if (!viewRect.ScreenPointToLocalPoint(eventData.pressPosition, out _pointerStartLocal)) return;
        // Reached only when the press point could be converted; otherwise _dragging stays false
        // and OnDrag ignores the gesture.
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || content is null) return;
        if (!viewRect.ScreenPointToLocalPoint(eventData.position, out var local)) return;
        // Both points are in the view's local space, which stays put while the content moves; the
        // content's own space would shift under the pointer.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // CalculateOffset expects a movement relative to where the content is now, not to where
        // the drag began.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewRect.rect.size;
            // The position already sits on the edge here, and offset points back inside, so
            // subtracting lets the content out again by a damped amount. Pulled 100 past the left
            // edge of a 400 wide view, offset is -100, RubberDelta gives about -48, and the
            // content ends 48 past the edge.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>The wheel scrolls the content (a vertical wheel scrolls a horizontal-only list sideways).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || _dragging) return;
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (!vertical && horizontal && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may overshoot here; LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    /// <summary>Scrolls just far enough that <paramref name="item"/> (inside the content) lies within the view.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (content is null || !item.IsChildOf(content)) return;
        // Layout must be current before the window bounds below are read.
        UiLayout.UpdateLayout();
        var view = UiLayout.WindowBounds(viewRect);
        var box = UiLayout.WindowBounds(item);
        float w = viewRect.rect.width, h = viewRect.rect.height;
        if (w <= 0f || h <= 0f) return;
        // Window pixels per layout unit of the view.
        var perUnit = new Vector2(view.width / w, view.height / h);
        var shift = Vector2.Zero;
        if (horizontal)
        {
            // An item sticking out on both sides is aligned by its left edge, and in the vertical
            // case by its top.
            if (box.xMin < view.xMin) shift.X = view.xMin - box.xMin;
            else if (box.xMax > view.xMax) shift.X = view.xMax - box.xMax;
        }
        if (vertical)
        {
            if (box.yMax > view.yMax) shift.Y = view.yMax - box.yMax;
            else if (box.yMin < view.yMin) shift.Y = view.yMin - box.yMin;
        }
        if (shift == Vector2.Zero || perUnit.X <= 0f || perUnit.Y <= 0f) return;
        velocity = Vector2.Zero;
        // The shift is in window pixels and the anchored position in layout units: at 2 pixels per
        // unit, a shift of 60 moves the content 30.
        SetContentAnchoredPosition(content.anchoredPosition + shift / perUnit);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Velocity is kept, as LateUpdate coasts on it from here.
        _dragging = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            // The axes are independent: one can spring back while the other still coasts.
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, Math.Max(0.01f, elasticity), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however many frames
                    // that took. Speeds below 1 are cut to zero so the motion ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blending smooths out uneven pointer steps: a 0.02 s frame takes 20% of the new
            // speed, and one of 0.1 s or longer takes all of it.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        var n = normalizedPosition;
        if (!n.Equals(_lastNormalized))
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = n;
            if (!first) _onValueChanged.Invoke(n);
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A locked axis keeps its current value, so callers can compute both axes freely.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.anchoredPosition = position;
    }

    /// <summary>Content bounds in viewport space; a content smaller than the view counts as view-sized around its pivot.</summary>
    private void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 min, out Vector2 max)
    {
        var view = viewRect.rect;
        viewMin = view.min;
        viewMax = view.max;
        min = max = Vector2.Zero;
        if (content is null) return;
        UiLayout.SyncChain(content);
        // Row-vector order: content space to world, then world to view space.
        var toView = content.localToWorldMatrix * viewRect.worldToLocalMatrix;
        var r = content.rect;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), toView);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), toView);
        // Min and max are sorted again because a negative scale can swap the two corners.
        min = new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
        max = new Vector2(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        var size = max - min;
        var viewSize = viewMax - viewMin;
        var piv = content.pivot;
        if (size.X < viewSize.X)
        {
            float diff = viewSize.X - size.X;
            // Padding is split by the pivot, which decides where short content rests. With a 100
            // high content in a 300 high view and pivot Y 1, all 200 go below, so it stays at the
            // top.
            min.X -= diff * piv.X;
            max.X += diff * (1f - piv.X);
        }
        if (size.Y < viewSize.Y)
        {
            float diff = viewSize.Y - size.Y;
            min.Y -= diff * piv.Y;
            max.Y += diff * (1f - piv.Y);
        }
    }

    /// <summary>
    /// Returns the correction that puts the content back on its edge after moving by delta, or zero
    /// if no gap opens. With the view's left at 0 and the content's left at 30, X is -30. Bounds
    /// makes the content at least view-sized, so gaps on both sides cannot occur together and one
    /// branch per axis is enough.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        Bounds(out var viewMin, out var viewMax, out var min, out var max);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > viewMin.X + 0.001f) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X - 0.001f) offset.X = viewMax.X - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < viewMax.Y - 0.001f) offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y + 0.001f) offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        Bounds(out var viewMin, out var viewMax, out var min, out var max);
        float hidden = axis == 0 ? (max.X - min.X) - (viewMax.X - viewMin.X) : (max.Y - min.Y) - (viewMax.Y - viewMin.Y);
        // Nothing is hidden, so dividing would be meaningless; the answer is just 0 or 1.
        if (hidden <= 0.001f)
        {
            float vmin = axis == 0 ? viewMin.X : viewMin.Y, cmin = axis == 0 ? min.X : min.Y;
            return vmin > cmin ? 1f : 0f;
        }
        // Not clamped. With 1000 of content in a 400 view, 600 is hidden, and a content edge 150
        // before the view's gives 0.25; elastic overshoot gives values below 0 or above 1.
        return axis == 0 ? (viewMin.X - min.X) / hidden : (viewMin.Y - min.Y) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        Bounds(out var viewMin, out var viewMax, out var min, out var max);
        float hidden = axis == 0 ? (max.X - min.X) - (viewMax.X - viewMin.X) : (max.Y - min.Y) - (viewMax.Y - viewMin.Y);
        float contentMin = axis == 0 ? min.X : min.Y;
        // The inverse of GetNormalized: 0.25 with 600 hidden puts the content's edge 150 before
        // the view's.
        float wantMin = (axis == 0 ? viewMin.X : viewMin.Y) - value * hidden;
        float shift = wantMin - contentMin;
        if (MathF.Abs(shift) < 0.01f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += shift;
        else ap.Y += shift;
        // Written directly, so a locked axis can still be set from code.
        content.anchoredPosition = ap;
        velocity = axis == 0 ? velocity with { X = 0f } : velocity with { Y = 0f };
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below viewSize, keeping the sign of the
    /// input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Steps a critically damped spring, using a polynomial in place of the exponential so long
    /// frames stay stable. The caller must pass dt above zero. From rest, 100 from the target, with
    /// smoothTime 0.1 and dt 0.02, the first step covers about 6.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Reaching or passing the target ends the motion there with zero speed, so the spring does
        // not swing around the edge.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = (result - target) / dt;
        }
        return result;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // The clone gets its own event with the same listeners, so later additions or removals on
        // it stay separate.
        var own = new ScrollRectEvent();
        _onValueChanged.CopyListenersTo(own);
        _onValueChanged = own;
        _dragging = false;
        _lastNormalized = new Vector2(float.NaN, float.NaN);
    }
}
