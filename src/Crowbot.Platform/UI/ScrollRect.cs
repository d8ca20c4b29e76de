/*
 * Moves a content rectangle within a view by changing its anchoredPosition, and reports its place
 * as fractions. Drag, wheel and scroll bar callbacks move the content as they arrive; LateUpdate
 * then springs it back or lets it glide, measures the drag speed and calls UpdateBars, which
 * refreshes the bars and raises onValueChanged. Distances are measured between screen rectangles
 * in pixels and divided by ContentScale to become canvas units. OnDrag has no effect until
 * OnBeginDrag has accepted the drag, and Hook needs the delegates that OnEnable creates.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="content"/> inside <see cref="viewport"/> (this object's
/// rectangle when empty). The position is also a pair of fractions, 0 to 1 (horizontal 0 = left end showing,
/// vertical 1 = top showing), kept in step with linked scroll bars both ways: moving the content moves the bars,
/// setting a bar's value moves the content. Released content glides on and slows down (inertia), in real time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? content;
    public UIRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds an elastic view takes to spring back.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public SceneEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Canvas units per second: measured in LateUpdate during a drag, used up as glide after
    /// release, and zeroed by a new press.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Screen pixels, unlike _contentStart and _prevPosition, which are in canvas units.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    /// <summary>
    /// Where the content stood at the end of the last LateUpdate, or when the drag began; drag
    /// speed is measured from here.
    /// </summary>
    [NonSerialized] private Vector2 _prevPosition;
    /// <summary>
    /// NaN means nothing is recorded yet, so the first UpdateBars stores the position without
    /// raising onValueChanged.
    /// </summary>
    [NonSerialized] private Vector2 _lastNormalized = new(float.NaN, float.NaN);
    [NonSerialized] private bool _updatingBars;
    [NonSerialized] private Action<float>? _onHorizontalBar;
    [NonSerialized] private Action<float>? _onVerticalBar;
    /// <summary>
    /// The bars currently listened to; they can differ from the public fields until the next Hook.
    /// </summary>
    [NonSerialized] private Scrollbar? _hookedH, _hookedV;
    /// <summary>
    /// Carries SmoothDamp's speed from frame to frame, separately from the glide speed.
    /// </summary>
    [NonSerialized] private Vector2 _springVelocity;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    private Rect ViewRect => viewport is not null && Alive(viewport) ? viewport.screenRect : UIRect.ScreenRectOf(transform);

    /// <summary>Screen pixels per canvas unit for the content's position.</summary>
    private Vector2 ContentScale => content?.transform.parent is { } p ? UIRect.ScaleOf(p) : Vector2.One;

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content is null) return 0f;
            Rect v = ViewRect, c = content.screenRect;
            // Content that fits leaves no range to divide by, so it reads 0, or 1 once it is
            // pushed left of the view's edge.
            if (c.width <= v.width + 0.01f) return v.x > c.x + 0.01f ? 1f : 0f;
            // Not clamped, so overshooting content reads below 0 or above 1. With the view at 100
            // and 200 wide, and content at 50 and 300 wide, this is 50 / 100 = 0.5.
            return (v.x - c.x) / (c.width - v.width);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content is null) return 0f;
            Rect v = ViewRect, c = content.screenRect;
            if (c.height <= v.height + 0.01f) return v.y > c.y + 0.01f ? 0f : 1f;
            // Compares bottom edges so that 1 means the top is showing: with the tops level, the
            // bottoms differ by the whole range.
            return (c.yMax - v.yMax) / (c.height - v.height);
        }
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>
    /// The inverse of the two getters: finds where the content's left or top edge belongs for t and
    /// shifts it by the difference. Axis 0 is horizontal, anything else vertical. A t outside 0 to
    /// 1 is not clamped and places the content past its end.
    /// </summary>
    private void SetNormalized(int axis, float t)
    {
        if (content is null || float.IsNaN(t)) return;
        Rect v = ViewRect, c = content.screenRect;
        Vector2 scale = ContentScale;
        if (axis == 0)
        {
            float target = v.x - t * (c.width - v.width);
            content.anchoredPosition += new Vector2((target - c.x) / scale.X, 0f);
        }
        else
        {
            // A t of 1 brings the top edges level, 0 the bottom edges.
            float target = v.yMax + t * (c.height - v.height) - c.height;
            content.anchoredPosition += new Vector2(0f, (target - c.y) / scale.Y);
        }
    }

    protected override void OnEnable()
    {
        // Created once and kept, so Unhook removes the very instances that Hook added.
        _onHorizontalBar ??= OnHorizontalBar;
        _onVerticalBar ??= OnVerticalBar;
        Hook();
    }

    protected override void OnDisable()
    {
        Unhook();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void Hook()
    {
        // LateUpdate calls this as well, so a bar assigned at run time is picked up. A change to
        // either bar drops both listeners, and the code below adds them again.
        if (_hookedH != horizontalScrollbar || _hookedV != verticalScrollbar) Unhook();
        if (horizontalScrollbar is not null && _hookedH is null)
        {
            horizontalScrollbar.onValueChanged.AddListener(_onHorizontalBar!);
            _hookedH = horizontalScrollbar;
        }
        if (verticalScrollbar is not null && _hookedV is null)
        {
            verticalScrollbar.onValueChanged.AddListener(_onVerticalBar!);
            _hookedV = verticalScrollbar;
        }
    }

    private void Unhook()
    {
        _hookedH?.onValueChanged.RemoveListener(_onHorizontalBar!);
        _hookedV?.onValueChanged.RemoveListener(_onVerticalBar!);
        _hookedH = _hookedV = null;
    }

    private void OnHorizontalBar(float v)
    {
        if (_updatingBars) return;
        SetNormalized(0, v);
    }

    private void OnVerticalBar(float v)
    {
        if (_updatingBars) return;
        SetNormalized(1, v);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Other buttons leave _dragging false, which makes OnDrag ignore them too.
        if (content is null || eventData.button != 0) return;
        _dragging = true;
        // From where the press went down, so the content stays under the finger across the drag threshold.
        _pointerStart = eventData.pressPosition;
        _contentStart = content.anchoredPosition;
        _prevPosition = _contentStart;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        Vector2 scale = ContentScale;
        // Uses the whole distance from the press, not per-event steps, so corrections made below
        // do not build up from one event to the next.
        Vector2 delta = (eventData.position - _pointerStart) / scale;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        content.anchoredPosition = _contentStart + delta;
        // Measured only after the content has been put at its unrestricted place, because
        // Overshoot reads its current rectangle.
        Vector2 overshoot = Overshoot();
        if (movementType == MovementType.Clamped) content.anchoredPosition -= overshoot / scale;
        else if (movementType == MovementType.Elastic && overshoot != Vector2.Zero)
        {
            Rect v = ViewRect;
            Vector2 pulled = new(RubberBand(overshoot.X, v.width), RubberBand(overshoot.Y, v.height));
            // Swaps the full overshoot for the damped one, so the content trails the pointer past
            // its end.
            content.anchoredPosition -= (overshoot - pulled) / scale;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        Vector2 d = eventData.scrollDelta;
        // The wheel scrolls vertically; a horizontal-only view takes it sideways.
        Vector2 move = vertical ? new Vector2(-d.X, d.Y) : new Vector2(d.Y - d.X, 0f);
        if (!horizontal) move.X = 0f;
        content.anchoredPosition += move * scrollSensitivity;
        // An elastic view is held at its ends here too, so the wheel does not stretch it as a drag
        // does.
        if (movementType != MovementType.Unrestricted) content.anchoredPosition -= Overshoot() / ContentScale;
    }

    private static float RubberBand(float overshoot, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        // Resistance grows with distance, and the result stays below viewSize. An overshoot of 100
        // in a view of 200 gives (1 - 1 / 1.275) * 200, about 43; the sign is kept.
        return (1f - 1f / (MathF.Abs(overshoot) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);
    }

    /// <summary>How far (screen pixels) the content is past where its ends allow, per axis.</summary>
    private Vector2 Overshoot()
    {
        if (content is null) return Vector2.Zero;
        Rect v = ViewRect, c = content.screenRect;
        return new Vector2(Axis(c.x, c.width, v.x, v.width), Axis(c.y, c.height, v.y, v.height));
    }

    /// <summary>
    /// Negative when the content is too far left or up, positive when too far right or down, 0
    /// within range. In a view from 0 to 200, content of 500 may start between -300 and 0, so -350
    /// gives -50 and 20 gives 20.
    /// </summary>
    private static float Axis(float cMin, float cSize, float vMin, float vSize)
    {
        // Content larger than the view must cover it; smaller content stays at the start.
        float lo = cSize > vSize ? vMin + vSize - cSize : vMin;
        if (cMin < lo) return cMin - lo;
        if (cMin > vMin) return cMin - vMin;
        return 0f;
    }

    // ---- frame ----

    protected override void LateUpdate()
    {
        if (content is null || !Alive(content)) return;
        Hook();
        float dt = Time.unscaledDeltaTime;
        Vector2 scale = ContentScale;
        if (!_dragging && dt > 0f)
        {
            Vector2 over = Overshoot() / scale;
            // Springing back takes precedence over gliding: a glide that has passed the end is
            // dropped here and SmoothDamp pulls the content to the nearest allowed position. An
            // axis without overshoot keeps its place.
            if (movementType == MovementType.Elastic && over != Vector2.Zero)
            {
                Vector2 pos = content.anchoredPosition;
                float vx = _springVelocity.X, vy = _springVelocity.Y;
                float tx = pos.X - over.X, ty = pos.Y - over.Y;
                pos.X = over.X != 0f ? Mathf.SmoothDamp(pos.X, tx, ref vx, elasticity, dt) : pos.X;
                pos.Y = over.Y != 0f ? Mathf.SmoothDamp(pos.Y, ty, ref vy, elasticity, dt) : pos.Y;
                _springVelocity = new Vector2(vx, vy);
                content.anchoredPosition = pos;
                _velocity = Vector2.Zero;
            }
            else if (inertia && _velocity != Vector2.Zero)
            {
                // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135,
                // half a second keeps about 0.37 of the speed, whether it passes in one frame or
                // thirty.
                _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                // Below one unit per second the glide ends, as the decay alone would approach zero
                // without a clear stop.
                if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
                content.anchoredPosition += _velocity * dt;
                if (movementType == MovementType.Clamped)
                {
                    Vector2 o = Overshoot() / scale;
                    // Only the axis that hit its end stops; the other glides on.
                    if (o.X != 0f) _velocity.X = 0f;
                    if (o.Y != 0f) _velocity.Y = 0f;
                    content.anchoredPosition -= o;
                }
            }
            else
            {
                _velocity = Vector2.Zero;
            }
        }
        if (_dragging && dt > 0f)
        {
            Vector2 now = (content.anchoredPosition - _prevPosition) / dt;
            // Blends in the latest speed, about a sixth of it at 60 frames per second, so one
            // jerky frame does not set the glide and holding still before release lets the speed
            // fade.
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        UpdateBars();
    }

    private void UpdateBars()
    {
        Vector2 n = normalizedPosition;
        Rect v = ViewRect, c = content!.screenRect;
        // Setting a bar's value calls back into OnHorizontalBar or OnVerticalBar. The bar clamps
        // its value, so content stretched to 1.2 would be reported as 1 and pulled back in the
        // middle of a drag; the flag stops that, and the finally block clears it even if a
        // listener throws.
        _updatingBars = true;
        try
        {
            if (horizontalScrollbar is not null && Alive(horizontalScrollbar))
            {
                // The handle shows the visible share: a view of 200 over content of 500 gives 0.4,
                // and content that fits fills the track.
                horizontalScrollbar.size = c.width > 0f ? Math.Clamp(v.width / c.width, 0f, 1f) : 1f;
                horizontalScrollbar.value = n.X;
            }
            if (verticalScrollbar is not null && Alive(verticalScrollbar))
            {
                verticalScrollbar.size = c.height > 0f ? Math.Clamp(v.height / c.height, 0f, 1f) : 1f;
                verticalScrollbar.value = n.Y;
            }
        }
        finally
        {
            _updatingBars = false;
        }
        // Catches movement from whatever cause by comparing with the last recorded position, so a
        // change made in code is reported here and not inside the setter.
        if (n != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }
}
