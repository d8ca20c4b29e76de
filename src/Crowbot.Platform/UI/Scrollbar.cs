using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A position from 0 to 1 shown by a handle that covers <see cref="size"/> of the track. Dragging the handle
/// moves it with the pointer; pressing the track outside the handle jumps the handle there.
/// A vertical bar (bottom to top) reads 1 at the top, as a scroll view's vertical position does.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public UIRect? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>0 moves freely; 2 or more snaps the value to that many evenly spaced steps.</summary>
    public int numberOfSteps;

    public SceneEvent<float> onValueChanged = new();

    private float _value;
    private float _size = 0.2f;
    [NonSerialized] private float _grabOffset;

    public float value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    internal void UpdateVisuals()
    {
        if (handleRect is null || !Alive(handleRect)) return;
        float start = value * (1f - _size);
        SliderAxis.Span(handleRect, start, start + _size, direction);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != 0 || !IsInteractable()) return;
        Rect handle = handleRect is not null ? handleRect.screenRect : default;
        if (handle.Contains(eventData.position))
        {
            _grabOffset = Along(eventData.position) - Along(handle.center);
        }
        else
        {
            _grabOffset = 0f;
            FollowPointer(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    private float Along(Vector2 p) => SliderAxis.IsHorizontal(direction) ? p.X : p.Y;

    private void FollowPointer(Vector2 p)
    {
        Rect area = SliderAxis.AreaOf(handleRect, this);
        float length = SliderAxis.IsHorizontal(direction) ? area.width : area.height;
        float travel = length * (1f - _size);
        if (!(travel > 0f)) return;
        Vector2 center = p;
        if (SliderAxis.IsHorizontal(direction)) center.X -= _grabOffset;
        else center.Y -= _grabOffset;
        // Where the handle's centre would be, as a fraction of the travel left once the handle's own length is taken off.
        float t = SliderAxis.FractionOf(center, area, direction);
        float half = _size * 0.5f;
        value = (t - half) / (1f - _size);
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
        value += sign * (numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f);
        return true;
    }
}
