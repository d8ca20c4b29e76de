using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.UI;

/// <summary>
/// A movement stick drawn on screen: press inside it and drag, and <see cref="value"/> follows the pointer's offset
/// from the centre (length at most 1, +X right, +Y up). While it is not dragged it reports the keyboard
/// (WASD, arrows) and the left stick instead, so the same control drives the player from every device.
/// The <see cref="handle"/> knob is moved to show the value.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public UIRect? handle;

    /// <summary>Canvas units of pointer travel for full deflection; 0 uses half the control's smaller side.</summary>
    public float range;

    /// <summary>Whether the keyboard and gamepad feed the value while the stick is not dragged.</summary>
    public bool useKeyboard = true;

    [NonSerialized] private Vector2 _drag;
    [NonSerialized] private bool _dragging;

    public bool isDragging => _dragging;

    public Vector2 value
    {
        get
        {
            if (_dragging) return _drag;
            if (!useKeyboard) return Vector2.Zero;
            var v = new Vector2(Input.Input.GetAxisRaw("Horizontal"), Input.Input.GetAxisRaw("Vertical"));
            float l = v.Length();
            return l > 1f ? v / l : v;
        }
    }

    public float horizontal => value.X;

    public float vertical => value.Y;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _dragging = true;
        Follow(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _dragging = false;
        _drag = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _drag = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    private float RangePixels(out float canvasUnits)
    {
        Rect r = UIRect.ScreenRectOf(transform);
        float k = UIRect.ScaleOf(transform).Y;
        if (!(k > 0f)) k = 1f;
        float px = range > 0f ? range * k : MathF.Min(r.width, r.height) * 0.5f;
        canvasUnits = px / k;
        return px;
    }

    private void Follow(Vector2 pointer)
    {
        Rect r = UIRect.ScreenRectOf(transform);
        float px = RangePixels(out _);
        if (!(px > 0f)) return;
        Vector2 v = (pointer - r.center) / px;
        v.Y = -v.Y;
        float l = v.Length();
        _drag = l > 1f ? v / l : v;
    }

    protected override void LateUpdate() => PlaceHandle(value);

    private void PlaceHandle(Vector2 v)
    {
        if (handle is null || !Alive(handle)) return;
        RangePixels(out float units);
        handle.anchoredPosition = new Vector2(v.X * units, -v.Y * units);
    }
}
