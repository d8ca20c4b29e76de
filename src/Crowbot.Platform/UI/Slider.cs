using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the slider
/// (or with the arrow keys when selected). <see cref="onValueChanged"/> runs with the new value whenever it changes.
/// The fill stretches from the start to the value; the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public UIRect? fillRect;
    public UIRect? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>How far one arrow key or D-pad press moves the value; 0 takes a tenth of the range (or 1 for whole numbers).</summary>
    public float keyStep;
    public SceneEvent<float> onValueChanged = new();

    private float _value;

    public float value
    {
        // Constrained again on reading, so a range changed after the last write is respected even
        // though the stored number is old.
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        // The ends may be given in reverse order; Math.Clamp throws if its lower bound exceeds its
        // upper one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        // NaN would pass through the clamp unchanged, so it becomes the low end.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Runs last, so a listener that reads the value or the rectangles sees the new state.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    internal void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect is not null && Alive(fillRect)) SliderAxis.Span(fillRect, 0f, t, direction);
        // Both ends are t, so the anchors meet at a point along the axis and the handle's length
        // comes from its sizeDelta.
        if (handleRect is not null && Alive(handleRect)) SliderAxis.Span(handleRect, t, t, direction);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsInteractable()) FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    private void FollowPointer(Vector2 p)
    {
        Rect area = SliderAxis.AreaOf(handleRect ?? fillRect, this);
        normalizedValue = Mathf.Clamp01(SliderAxis.FractionOf(p, area, direction));
    }

    protected internal override bool OnNavigate(MoveDirection move)
    {
        bool horizontal = SliderAxis.IsHorizontal(direction);
        int sign = move switch
        {
            MoveDirection.Right when horizontal => 1,
            MoveDirection.Left when horizontal => -1,
            MoveDirection.Up when !horizontal => 1,
            MoveDirection.Down when !horizontal => -1,
            _ => 0,
        };
        if (sign == 0) return false;
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        float step = keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value += sign * step;
        return true;
    }
}
