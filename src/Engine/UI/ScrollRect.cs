/*
 * Moves a content rectangle behind a viewport in answer to pointer, wheel and code. Handlers and
 * the normalised setters place the content at once through SetContentPosition; Step, run from
 * LateUpdate, then glides or springs it and raises OnValueChanged by comparing with the position
 * of the previous Step. They share two cached rectangles in viewport space, which UpdateBounds
 * must refresh before CalculateOffset or the normalised maths reads them. A drag runs from
 * OnBeginDrag, which records the starting points, through OnDrag to OnEndDrag, and Step measures
 * the velocity meanwhile so the glide can take over.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport when dragged or scrolled. Past the
/// edges it is held (clamped), pulled back by a spring (elastic) or free (unrestricted); once let go
/// it glides on with its velocity, slowed by the deceleration rate per second (inertia). Its
/// position as a fraction of the scrollable range is the normalised position, and every move raises
/// <see cref="OnValueChanged"/>.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// In anchored-position units per second. Step measures it during a drag and spends it
    /// afterwards.
    /// </summary>
    private Vector2 m_velocity;
    private bool m_dragging;
    /// <summary>
    /// Both are taken in OnBeginDrag and have meaning only while m_dragging is true.
    /// </summary>
    private Vector2 m_pointerStartLocal, m_contentStartPosition;
    /// <summary>
    /// Content position at the end of the last Step, meaningless until m_hasPrev is set. It serves
    /// both the drag velocity and the change test for OnValueChanged.
    /// </summary>
    private Vector2 m_prevPosition;
    private bool m_hasPrev;
    /// <summary>
    /// A snapshot in the viewport's local space, stale as soon as content or viewport moves by
    /// other means.
    /// </summary>
    private Rect m_viewBounds, m_contentBounds;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes to pull an overstretched content back, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => m_velocity; set => m_velocity = value; }
    public bool IsDragging => m_dragging;

    /// <summary>
    /// Without a viewport set, the component's own rectangle is the view, and a RectTransform is
    /// added if there is none.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The position in the scrollable range: (0, 0) is the lower-left end, (1, 1) the upper-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => m_velocity = Vector2.Zero;

    /// <summary>
    /// Measures how far the view's lower or left edge lies inside the content, as a share of the
    /// hidden length. With content from -50 to 250 and a view from 0 to 100 this gives 50 / 200 =
    /// 0.25.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float content = m_contentBounds.Size[axis], view = m_viewBounds.Size[axis];
        // With nothing hidden the division would be by zero, so the result is only 1 or 0, by
        // whether the content has shifted below or left of the view.
        if (content <= view) return m_viewBounds.Min[axis] > m_contentBounds.Min[axis] ? 1 : 0;
        return (m_viewBounds.Min[axis] - m_contentBounds.Min[axis]) / (content - view);
    }

    /// <summary>
    /// The inverse of GetNormalized: content 300 long, a view from 0 to 100 and a value of 0.25
    /// want the content's minimum at 0 - 0.25 * 200 = -50. The value is not clamped, so one outside
    /// 0 to 1 goes past the edge, and an axis that is switched off stays put.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = m_contentBounds.Size[axis] - m_viewBounds.Size[axis];
        float wantedMin = m_viewBounds.Min[axis] - value * hidden;
        float delta = wantedMin - m_contentBounds.Min[axis];
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
        UpdateBounds();
    }

    /// <summary>The viewport's and content's rectangles in the viewport's space.</summary>
    private void UpdateBounds()
    {
        RectTransform.UpdateDirty();
        var view = ViewRect;
        m_viewBounds = view.Rect;
        if (Content == null) { m_contentBounds = default; return; }
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        // Starts inverted so the first corner sets both ends. The result is the upright box around
        // all four corners, which also covers scaled or turned content.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.Transform.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        // Content smaller than the view keeps its place by its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float diff = m_viewBounds.Size[axis] - size[axis];
            // Pads the bounds to the view's size, split by the pivot. Content 60 high in a view of
            // 100 with pivot Y 1 gets all 40 below it, so it rests at the top. CalculateOffset
            // relies on this: content at least as large as the view cannot leave a gap at both
            // ends.
            if (diff > 0)
            {
                if (axis == 0) { min.X -= diff * pivot.X; max.X += diff * (1 - pivot.X); }
                else { min.Y -= diff * pivot.Y; max.Y += diff * (1 - pivot.Y); }
            }
        }
        m_contentBounds = Rect.MinMaxRect(min, max);
    }

    /// <summary>How far the content must move to sit inside the view again (zero when it does).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta is a move not yet applied to the cached bounds. For a view from 0 to 100 and
        // content from -50 to 150, a delta of 70 puts the minimum at 20, leaving a gap, so the
        // offset is -20.
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = m_contentBounds.Min + delta; var max = m_contentBounds.Max + delta;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 && !Horizontal || axis == 1 && !Vertical) continue;
            float o = 0;
            if (min[axis] > m_viewBounds.Min[axis]) o = m_viewBounds.Min[axis] - min[axis];
            else if (max[axis] < m_viewBounds.Max[axis]) o = m_viewBounds.Max[axis] - max[axis];
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the smaller distance shown, which nears viewSize
    /// but does not reach it. Pulling 100 in a view of 100 shows (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Shared by dragging, scrolling, gliding and the normalised setters, so this is where a
    /// switched-off axis is held. The bounds are refreshed after a move, and an unchanged position
    /// writes nothing.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Without a parent canvas the screen position is taken as the world position.
    /// </summary>
    private Vector2 LocalPointer(PointerEventData data)
    {
        var view = ViewRect;
        var canvas = view.GameObject.GetComponentInParent<Canvas>();
        var world = canvas != null ? canvas.ScreenToWorld(data.Position) : data.Position;
        return view.Transform.InverseTransformPoint(world);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // Stops a running glide even if no drag follows.
        m_velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        m_pointerStartLocal = LocalPointer(eventData);
        m_contentStartPosition = Content.AnchoredPosition;
        m_dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // Measured from the start of the drag, not the last event, so the rubber band's damping
        // does not build up from event to event.
        var pointerDelta = LocalPointer(eventData) - m_pointerStartLocal;
        // Content moves in its parent's units; the viewport usually is that parent.
        var position = m_contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // The offset first puts the content exactly at the edge; elastic movement then lets it out
        // again by the damped distance. The offset points back inside, hence the subtraction.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, m_viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, m_viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // The velocity is left alone, so the next Step glides on with it.
        m_dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // A view that scrolls along one axis also takes the wheel's other axis when that one is
        // stronger, so a sideways wheel can move a vertical list.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        // The wheel turned away from the player shows what lies above: the content moves down.
        var position = Content.AnchoredPosition - delta * ScrollSensitivity;
        // Only clamped movement is corrected here; an elastic overshoot is left for Step to pull
        // back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of gliding and springing back; <see cref="LateUpdate"/> runs it with the frame's real time.</summary>
    public void Step(float dt)
    {
        if (Content == null) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = m_velocity[axis];
                float p = position[axis];
                // Decided per axis: one can spring back while the other still glides.
                if (Movement == MovementType.Elastic && offset[axis] != 0)
                {
                    p = SmoothDamp(p, p + offset[axis], ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second and 135 after one, however the
                    // time is sliced.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; m_velocity.X = v; } else { position.Y = p; m_velocity.Y = v; }
            }
            if (Movement == MovementType.Clamped)
            {
                // The content has not moved yet, so the cached bounds still match its current
                // position and the planned move is passed as the delta.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (m_dragging && Inertia && dt > 0)
        {
            var current = Content.AnchoredPosition;
            var newVelocity = m_hasPrev ? (current - m_prevPosition) / dt : Vector2.Zero;
            // Blends in a share of the newest speed, 20% at a dt of 0.02, so one jerky frame does
            // not decide the glide. This must run before m_prevPosition is overwritten below.
            m_velocity = Vector2.Lerp(m_velocity, newVelocity, Math.Min(1, dt * 10));
        }
        var now = Content.AnchoredPosition;
        // Moves since the last Step are reported together, and the first Step reports even without
        // one. As the position was read before the call, a listener that moves the content causes
        // another event at the next Step.
        if (!m_hasPrev || now != m_prevPosition) OnValueChanged.Invoke(NormalizedPosition);
        m_prevPosition = now;
        m_hasPrev = true;
    }

    /// <summary>A critically damped spring towards a target, about <paramref name="smoothTime"/> seconds to settle.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e to the power -x. From 0 towards 10 at rest, with smoothTime
        // 0.1 and dt 0.02, x is 0.4, this is about 0.67, and the result is about 0.62 with a
        // velocity near 54.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // No overshoot past the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            // Comes out as zero, since result now equals target. The division needs a dt above
            // zero, which Step checks before calling.
            velocity = (result - target) / dt;
        }
        return result;
    }
}
