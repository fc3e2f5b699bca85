/*
 * Scrolls by changing the content's anchoredPosition, while limits are judged by comparing content
 * and viewport in canvas space. The drag handlers place the content relative to where the drag
 * began, the wheel moves it at once, and LateUpdate measures velocity during a drag and afterwards
 * glides or springs with it. These paths share CalculateOffset, which gives the correction that
 * brings the content back within its limits, and SetContentPosition, which holds disabled axes
 * still and raises onValueChanged. The normalized position setters write the content's position
 * themselves.
 */
namespace Dotweave.Engine;

/// <summary>
/// A scroll view: the content rectangle moves under the viewport with the pointer, keeps gliding
/// after a release (inertia), springs back past its ends (elastic) or stops there (clamped), and
/// scrolls with the mouse wheel.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time of the spring in seconds; a smaller value pulls the content back faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 120f;

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vec2 velocity;

    /// <summary>Called with the normalized position whenever the content moves.</summary>
    public event Action<Vec2>? onValueChanged;

    /// <summary>
    /// While true, LateUpdate holds back the spring and the glide so they don't pull against the
    /// pointer.
    /// </summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// Pointer and content positions at the start of the drag; OnDrag works from this pair instead
    /// of adding up small moves.
    /// </summary>
    private Vec2 _pointerStart;
    private Vec2 _contentStart;
    /// <summary>
    /// Content position at the last velocity sample or at the start of a drag.
    /// </summary>
    private Vec2 _prevPosition;

    private RectTransform View => viewport ?? RectTransform;

    /// <summary>How far the content lies outside the viewport on each axis (0 when inside).</summary>
    public Vec2 CalculateOffset(Vec2 delta)
    {
        // The delta is a trial move: the result is the correction needed if the content were
        // shifted by it, and the content itself stays put.
        if (content == null || movementType == MovementType.Unrestricted) return Vec2.Zero;
        var v = View.CanvasRect;
        var c = content.CanvasRect;
        c.x += delta.x;
        c.y += delta.y;
        var offset = Vec2.Zero;
        if (horizontal) offset.x = AxisOffset(c.xMin, c.xMax, v.xMin, v.xMax, true);
        if (vertical) offset.y = AxisOffset(c.yMin, c.yMax, v.yMin, v.yMax, false);
        return offset;
    }

    /// <summary>
    /// Returns a signed correction: content starting at 80 in a viewport starting at 50 gives -30,
    /// and 0 means both edges are covered.
    /// </summary>
    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, bool startIsMin)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize <= vSize)
        {
            // Short content rests at the start: the left edge, or the top edge.
            return startIsMin ? vMin - cMin : vMax - cMax;
        }
        // The content is longer than the viewport here, so a gap can exist at only one end at a
        // time.
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    public Vec2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each axis raises its own event, so a listener called for x still sees the old y.
            horizontalNormalizedPosition = value.x;
            verticalNormalizedPosition = value.y;
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var v = View.CanvasRect; var c = content.CanvasRect;
            float range = c.width - v.width;
            // Content from -100 to 400 in a viewport from 0 to 200 has a range of 300 and reads
            // 100 / 300, about 0.33. Without a range there is nothing to divide by, so the result
            // is just 0 or 1.
            return range <= 0 ? (v.xMin > c.xMin ? 1 : 0) : (v.xMin - c.xMin) / range;
        }
        set
        {
            if (content == null) return;
            var v = View.CanvasRect; var c = content.CanvasRect;
            float range = c.width - v.width;
            // Content that fits can't be scrolled, so the call does nothing and raises no event.
            if (range <= 0) return;
            // The value is not clamped. Beyond 0 to 1 the content lands past an end, and
            // LateUpdate brings it back unless movement is unrestricted.
            float target = v.xMin - value * range;
            content.anchoredPosition += new Vec2(target - c.xMin, 0);
            onValueChanged?.Invoke(normalizedPosition);
        }
    }

    /// <summary>0 shows the content's bottom end, 1 its top end.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var v = View.CanvasRect; var c = content.CanvasRect;
            float range = c.height - v.height;
            return range <= 0 ? (v.yMin > c.yMin ? 1 : 0) : (v.yMin - c.yMin) / range;
        }
        set
        {
            if (content == null) return;
            var v = View.CanvasRect; var c = content.CanvasRect;
            float range = c.height - v.height;
            if (range <= 0) return;
            // Since y points up, 1 puts the content's bottom a full range below the viewport's,
            // which lines up the top edges.
            float target = v.yMin - value * range;
            content.anchoredPosition += new Vec2(0, target - c.yMin);
            onValueChanged?.Invoke(normalizedPosition);
        }
    }

    public void StopMovement()
    {
        // Stops only the glide; content lying past an elastic end is still pulled back by
        // LateUpdate.
        velocity = Vec2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !IsActiveAndEnabled) return;
        IsDragging = true;
        velocity = Vec2.Zero;
        _pointerStart = e.position;
        _contentStart = content.anchoredPosition;
        _prevPosition = content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        // Skips drags that OnBeginDrag turned down.
        if (!IsDragging || content == null) return;
        var delta = e.position - _pointerStart;
        if (!horizontal) delta.x = 0;
        if (!vertical) delta.y = 0;
        var pos = _contentStart + delta;
        // The offset is what would bring the content back inside; clamping adds all of it, the
        // elastic drag adds it and then gives back a rubber-band share of the overshoot.
        var offset = CalculateOffset(pos - content.anchoredPosition);
        if (movementType != MovementType.Unrestricted) pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var v = View.CanvasRect;
            // With a viewport 200 wide and the content dragged 100 too far, the offset is -100 and
            // the rubber share about -43, so the content shows 43 past its end.
            if (offset.x != 0) pos.x -= RubberDelta(offset.x, v.width);
            if (offset.y != 0) pos.y -= RubberDelta(offset.y, v.height);
        }
        SetContentPosition(pos);
    }

    /// <summary>
    /// Velocity is kept, so the next LateUpdate can carry on with the glide.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => IsDragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (content == null || !IsActiveAndEnabled) return;
        StopMovement();
        // The vertical axis takes the wheel when both are enabled.
        var delta = vertical ? new Vec2(0, e.scrollDelta * scrollSensitivity) : new Vec2(-e.scrollDelta * scrollSensitivity, 0);
        var pos = content.anchoredPosition + delta;
        // Adds the full correction in elastic mode too, so the wheel stops at the ends without
        // overshoot.
        if (movementType != MovementType.Unrestricted) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentPosition(pos);
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the viewport size. The lower bound
    /// of 1 avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected void SetContentPosition(Vec2 pos)
    {
        if (content == null) return;
        if (!horizontal) pos.x = content.anchoredPosition.x;
        if (!vertical) pos.y = content.anchoredPosition.y;
        // An unchanged position raises no event.
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        onValueChanged?.Invoke(normalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.deltaTime;
        // The velocity sample below divides by dt.
        if (dt <= 0) return;
        var offset = CalculateOffset(Vec2.Zero);
        if (!IsDragging && (offset != Vec2.Zero || velocity != Vec2.Zero))
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.x : offset.y;
                float vel = axis == 0 ? velocity.x : velocity.y;
                float p = axis == 0 ? pos.x : pos.y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // Past an end the content springs back; the glide it arrived with carries into the spring.
                    float target = p + off;
                    p = SmoothDamp(p, target, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    // The spring only approaches its target, so once slow and within half a unit
                    // it is set exactly and motion can end.
                    if (vel == 0 && MathF.Abs(target - p) < 0.5f) p = target;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: two steps of 0.5 s slow
                    // the content as much as one of 1 s.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.x = p; velocity.x = vel; } else { pos.y = p; velocity.y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Cuts a glide off at the edge and drops the velocity of the axis that hit it.
                var off2 = CalculateOffset(pos - content.anchoredPosition);
                pos += off2;
                if (off2.x != 0) velocity.x = 0;
                if (off2.y != 0) velocity.y = 0;
            }
            SetContentPosition(pos);
        }
        if (IsDragging && inertia)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blends in a share of the newest speed, 0.2 at a dt of 0.02, so one jerky frame
            // doesn't set the glide and holding still lets it fade.
            velocity = Vec2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
    }

    /// <summary>
    /// A critically damped spring step; the polynomial stands in for the exponential decay. From 0
    /// to 100 at rest, with smoothTime 0.1 and dt 0.02, it returns about 6.2 and leaves a velocity
    /// near 536 for the next frame.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
