using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// Base of the widgets a player operates: it tints its <see cref="targetGraphic"/> by state (normal, highlighted
/// under the pointer, pressed, selected by the keyboard, disabled), can be reached by keyboard and gamepad
/// navigation, and counts presses from the pointer, a key binding and the submit key together, so that a
/// widget pressed two ways at once is still one press. A press always ends: when the widget is disabled or
/// hidden while pressed, the press ends then (without a click).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    internal const int PointerSource = 1, KeySource = 2, SubmitSource = 4;

    private bool _interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Whether keyboard and gamepad navigation may select this widget.</summary>
    public bool navigable = true;

    /// <summary>
    /// Where the arrows / D-pad go from here, when set and reachable; otherwise the nearest widget that way. A form
    /// whose rows hold controls of different widths sets them so a step always lands on the next row.
    /// </summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    [NonSerialized] private int _pressSources;
    [NonSerialized] private bool _hovered;
    [NonSerialized] private int _clickSource;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.Find() is { } es && es.selected == this) es.SetSelected(null);
            UpdateVisual();
        }
    }

    public bool isPressed => _pressSources != 0;

    public bool isHighlighted => _hovered;

    public bool isSelected => EventSystem.Find()?.selected == this;

    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    public Rect screenRect => UIRect.ScreenRectOf(transform);

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        EventSystem.Current.Register(this);
        UpdateVisual();
    }

    protected override void OnDisable()
    {
        if (EventSystem.Find() is { } es) es.Unregister(this);
        _hovered = false;
        if (_pressSources != 0)
        {
            _pressSources = 0;
            OnPressEnded();
        }
        UpdateVisual();
    }

    // ---- presses ----

    /// <summary>Starts a press from <paramref name="source"/>; false (and nothing happens) when not interactable.</summary>
    internal bool BeginPress(int source)
    {
        if (!IsInteractable()) return false;
        if ((_pressSources & source) != 0) return true;
        bool first = _pressSources == 0;
        _pressSources |= source;
        if (first) OnPressStarted();
        UpdateVisual();
        return true;
    }

    /// <summary>Ends the press from <paramref name="source"/>, clicking when asked and still interactable.</summary>
    internal void EndPress(int source, bool click)
    {
        if ((_pressSources & source) == 0) return;
        _pressSources &= ~source;
        if (_pressSources == 0) OnPressEnded();
        if (click && IsInteractable())
        {
            _clickSource = source;
            try { OnClicked(); }
            finally { _clickSource = 0; }
        }
        UpdateVisual();
    }

    /// <summary>True inside <see cref="OnClicked"/> when the click came from the submit key (Enter, Space, A) on the selection.</summary>
    protected bool clickedBySubmit => _clickSource == SubmitSource;

    internal bool IsPressedBy(int source) => (_pressSources & source) != 0;

    protected virtual void OnPressStarted() { }

    protected virtual void OnPressEnded() { }

    protected virtual void OnClicked() { }

    /// <summary>A navigation step while selected; true when the widget used it itself (a slider moving).</summary>
    protected internal virtual bool OnNavigate(MoveDirection move) => false;

    // ---- pointer ----

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        UpdateVisual();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == 0) BeginPress(PointerSource);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == 0) EndPress(PointerSource, click: false);
    }

    // ---- look ----

    internal void UpdateVisual()
    {
        if (targetGraphic is null) return;
        Color c;
        if (!_interactable) c = colors.disabledColor;
        else if (_pressSources != 0) c = colors.pressedColor;
        else if (_hovered) c = colors.highlightedColor;
        else if (EventSystem.Find()?.selected == this) c = colors.selectedColor;
        else c = colors.normalColor;
        float m = colors.colorMultiplier > 0f ? colors.colorMultiplier : 1f;
        targetGraphic.tint = c * m;
    }
}
