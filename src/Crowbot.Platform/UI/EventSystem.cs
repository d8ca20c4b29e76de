using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.UI;

/// <summary>
/// Routes the pointer and the keyboard to the user interface, once per frame right after input is read (so that
/// button callbacks run before the frame's Update). The pointer goes to the topmost raycast-target graphic under
/// it, and from there up the hierarchy to the nearest object that handles the event, so a label on a button
/// reaches the button while a panel drawn over the button takes the pointer itself. A click is a press and
/// release over the same object; a press that turns into dragging another object (a scroll view) clicks nothing.
/// Key bindings press their buttons; arrows, Tab and the D-pad move a keyboard selection among the widgets the
/// pointer could reach (not covered by another panel), and Enter, Space or the South button press it — except
/// keys that a key binding uses.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Pointer travel in layout pixels before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Outline colour of the keyboard selection.</summary>
    public Color focusColor { get; set; } = new(1f, 0.8f, 0.2f, 0.95f);

    /// <summary>Seconds a held direction waits before repeating, and between repeats (real time).</summary>
    public float navigationRepeatDelay { get; set; } = 0.4f;
    public float navigationRepeatRate { get; set; } = 0.12f;

    /// <summary>Selected when navigation starts and nothing is selected, if it can be reached.</summary>
    public Selectable? firstSelected { get; set; }

    /// <summary>
    /// The screen's way forward: with nothing selected (after a mouse click, say), Enter, Space or the South button
    /// select and press it, as a desktop dialog's default button does, if it can be reached.
    /// </summary>
    public Selectable? defaultSubmit { get; set; }

    // The event calls, made once: a lambda cached on first use would allocate in the middle of play.
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);

    private readonly PointerEventData _pointer = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<KeyBinding> _bindings = new();
    private Selectable? _selected;
    private GameObject? _hovered;
    private bool _pressing;
    private int _navDirection = -1;
    private float _navNext;
    private bool _submitHeld;
    private int _selectedFrame = -1;

    public override int Order => -900;

    public static EventSystem Current
    {
        get
        {
            // Input first: a system created while the frame walks the systems would shift the walk.
            World.Current.GetSystem<InputSystem>();
            return World.Current.GetSystem<EventSystem>();
        }
    }

    internal static EventSystem? Find() => World.Current.FindSystem<EventSystem>();

    public PointerEventData pointer => _pointer;

    /// <summary>The widget under keyboard and gamepad control, or null.</summary>
    public Selectable? selected => _selected is { } s && Alive(s) ? s : null;

    /// <summary>The object the pointer hovers (its enter handler), or null.</summary>
    public GameObject? hovered => _hovered;

    /// <summary>True while the pointer is over a raycast-target graphic of some canvas.</summary>
    public bool isPointerOverUI => _pointer.pointerCurrentRaycast is not null;

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);

    public void SetSelected(Selectable? s)
    {
        Selectable? old = selected;
        if (old == s) return;
        if (old is not null && old.IsPressedBy(Selectable.SubmitSource)) old.EndPress(Selectable.SubmitSource, click: false);
        _submitHeld = false;
        _selected = s;
        _selectedFrame = World?.FrameCount ?? -1;
        old?.UpdateVisual();
        s?.UpdateVisual();
    }

    internal void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (_selected == s) _selected = null;
        if (_hovered == s.gameObject) _hovered = null;
    }

    internal void Register(KeyBinding b)
    {
        if (!_bindings.Contains(b)) _bindings.Add(b);
    }

    internal void Unregister(KeyBinding b) => _bindings.Remove(b);

    protected internal override void OnSceneUnloading()
    {
        _selected = null;
        _hovered = null;
        firstSelected = null;
        ResetPress();
    }

    protected internal override void OnWorldDisposed()
    {
        _selectables.Clear();
        _bindings.Clear();
        _selected = null;
        _hovered = null;
    }

    protected internal override void BeginFrame()
    {
        if (World.FindSystem<InputSystem>() is not { } input)
        {
            World.GetSystem<InputSystem>();
            return;
        }
        UISystem ui = World.GetSystem<UISystem>();
        ui.Layout();
        ProcessPointer(input, ui);
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].Process(input);
        ProcessNavigation(input, ui);
    }

    // ---- pointer ----

    private void ProcessPointer(InputSystem input, UISystem ui)
    {
        bool locked = input.lockState == CursorLockMode.Locked;
        Vector2 pos = input.mousePosition;
        Graphic? hit = locked ? null : ui.Raycast(pos);
        GameObject? hitGo = hit?.gameObject;
        _pointer.delta = pos - _pointer.position;
        _pointer.position = pos;
        _pointer.pointerCurrentRaycast = hit;
        _pointer.button = 0;

        GameObject? enter = FindHandler<IPointerEnterHandler>(hitGo);
        if (enter != _hovered)
        {
            GameObject? old = _hovered;
            _hovered = enter;
            _pointer.pointerEnter = enter;
            if (old is not null && Alive(old)) Execute<IPointerExitHandler>(old, Exit);
            if (enter is not null) Execute<IPointerEnterHandler>(enter, Enter);
        }

        if (input.GetMouseButtonDown(0) && !locked)
        {
            SetSelected(null);
            _pressing = true;
            _pointer.pressPosition = pos;
            _pointer.eligibleForClick = true;
            _pointer.useDragThreshold = true;
            _pointer.dragging = false;
            _pointer.rawPointerPress = hitGo;
            GameObject? press = ExecuteUp<IPointerDownHandler>(hitGo, Down);
            press ??= FindHandler<IPointerClickHandler>(hitGo);
            _pointer.pointerPress = press;
            GameObject? drag = FindHandler<IDragHandler>(hitGo);
            _pointer.pointerDrag = drag;
            if (drag is not null) Execute<IInitializePotentialDragHandler>(drag, InitDrag);
        }

        if (_pressing && input.GetMouseButton(0) && _pointer.pointerDrag is { } dragGo && Alive(dragGo))
        {
            if (!_pointer.dragging &&
                (!_pointer.useDragThreshold || Vector2.Distance(pos, _pointer.pressPosition) >= dragThreshold))
            {
                _pointer.dragging = true;
                Execute<IBeginDragHandler>(dragGo, BeginDrag);
                if (_pointer.pointerPress is { } pressed && pressed != dragGo)
                {
                    // The press became a drag of something else (a list under a button): the button lets go, unclicked.
                    Execute<IPointerUpHandler>(pressed, Up);
                    _pointer.eligibleForClick = false;
                    _pointer.pointerPress = null;
                }
            }
            if (_pointer.dragging && _pointer.delta != Vector2.Zero) Execute<IDragHandler>(dragGo, Drag);
        }

        if (_pressing && !input.GetMouseButton(0))
        {
            if (_pointer.pointerPress is { } pressed && Alive(pressed))
            {
                Execute<IPointerUpHandler>(pressed, Up);
                if (_pointer.eligibleForClick && FindHandler<IPointerClickHandler>(hitGo) == pressed)
                    Execute<IPointerClickHandler>(pressed, Click);
            }
            if (_pointer.dragging && _pointer.pointerDrag is { } d && Alive(d))
                Execute<IEndDragHandler>(d, EndDrag);
            ResetPress();
        }

        Vector2 scroll = input.mouseScrollDelta;
        _pointer.scrollDelta = scroll;
        if (scroll != Vector2.Zero && hitGo is not null) ExecuteUp<IScrollHandler>(hitGo, Scroll);
    }

    private void ResetPress()
    {
        _pressing = false;
        _pointer.pointerPress = null;
        _pointer.pointerDrag = null;
        _pointer.rawPointerPress = null;
        _pointer.dragging = false;
        _pointer.eligibleForClick = false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true }) return t.gameObject;
            }
        }
        return null;
    }

    private GameObject? ExecuteUp<T>(GameObject? start, Action<T, PointerEventData> call) where T : class
    {
        GameObject? target = FindHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { call(handler, _pointer); }
            catch (Exception e) { World.ReportException(e, b, typeof(T).Name); }
        }
    }

    // ---- keyboard and gamepad ----

    /// <summary>Whether an active key binding uses <paramref name="key"/> (navigation leaves such keys alone).</summary>
    public bool IsBound(Key key)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].Uses(key)) return true;
        return false;
    }

    public bool IsBound(GamepadButton button)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].Uses(button)) return true;
        return false;
    }

    private void ProcessNavigation(InputSystem input, UISystem ui)
    {
        int dir = -1;
        bool tab = false, shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (Held(input, Key.LeftArrow, GamepadButton.DPadLeft)) dir = (int)MoveDirection.Left;
        else if (Held(input, Key.RightArrow, GamepadButton.DPadRight)) dir = (int)MoveDirection.Right;
        else if (Held(input, Key.UpArrow, GamepadButton.DPadUp)) dir = (int)MoveDirection.Up;
        else if (Held(input, Key.DownArrow, GamepadButton.DPadDown)) dir = (int)MoveDirection.Down;
        else
        {
            Vector2 stick = input.leftStick;
            if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) > 0.5f)
            {
                if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) dir = stick.X > 0 ? (int)MoveDirection.Right : (int)MoveDirection.Left;
                else dir = stick.Y > 0 ? (int)MoveDirection.Up : (int)MoveDirection.Down;
            }
        }
        if (input.GetKeyDown(Key.Tab) && !IsBound(Key.Tab)) tab = true;

        float now = Time.unscaledTime;
        bool step = false;
        if (dir < 0) _navDirection = -1;
        else if (dir != _navDirection)
        {
            _navDirection = dir;
            _navNext = now + navigationRepeatDelay;
            step = true;
        }
        else if (now >= _navNext)
        {
            _navNext = now + navigationRepeatRate;
            step = true;
        }

        if (tab) Tab(ui, shift ? -1 : 1);
        else if (step) Move(ui, (MoveDirection)dir);

        Selectable? sel = selected;
        // A widget chosen during this frame's routing (a panel that a key binding just opened) was not in the layout
        // the frame began with; whether it can be reached is judged from the next frame's.
        if (sel is not null && _selectedFrame != World.FrameCount && !Navigable(sel, ui)) SetSelected(sel = null);
        bool submitDown = SubmitDown(input), submitHeld = SubmitHeld(input);
        if (sel is null && submitDown && !_submitHeld && defaultSubmit is { } forward && Alive(forward) && Navigable(forward, ui))
        {
            SetSelected(sel = forward);
        }
        if (sel is not null && submitDown && !_submitHeld)
        {
            _submitHeld = sel.BeginPress(Selectable.SubmitSource);
        }
        else if (_submitHeld && !submitHeld)
        {
            _submitHeld = false;
            sel?.EndPress(Selectable.SubmitSource, click: true);
        }
    }

    private bool Held(InputSystem input, Key key, GamepadButton pad) =>
        (input.GetKey(key) && !IsBound(key)) || (input.GetGamepadButton(pad) && !IsBound(pad));

    /// <summary>The player's key and pad button for pressing the selected widget (Enter, Space and A also press it when not rebound elsewhere).</summary>
    public Key submitKey { get; set; } = Key.Enter;
    public GamepadButton submitButton { get; set; } = GamepadButton.South;

    private bool SubmitDown(InputSystem input) =>
        KeyDownFree(input, submitKey) || KeyDownFree(input, Key.Enter) || KeyDownFree(input, Key.KeypadEnter) || KeyDownFree(input, Key.Space) ||
        (input.GetGamepadButtonDown(submitButton) && !IsBound(submitButton)) ||
        (input.GetGamepadButtonDown(GamepadButton.South) && !IsBound(GamepadButton.South));

    private bool KeyDownFree(InputSystem input, Key key) => input.GetKeyDown(key) && !IsBound(key);

    private bool SubmitHeld(InputSystem input) =>
        input.GetKey(submitKey) || input.GetKey(Key.Enter) || input.GetKey(Key.KeypadEnter) || input.GetKey(Key.Space) ||
        input.GetGamepadButton(submitButton) || input.GetGamepadButton(GamepadButton.South);

    /// <summary>
    /// A widget can be navigated to when it is interactable, navigable, on a canvas with navigation, and the
    /// pointer at its centre would reach it (so buttons under an open panel are skipped).
    /// </summary>
    internal static bool Navigable(Selectable s, UISystem ui)
    {
        if (!s.navigable || !s.IsInteractable()) return false;
        Canvas? canvas = RootCanvas(s.transform);
        if (canvas is null || !canvas.navigation || !canvas.isActiveAndEnabled) return false;
        Rect r = s.screenRect;
        if (!(r.width > 0f) || !(r.height > 0f)) return false;
        Graphic? g = ui.Raycast(r.center);
        return g is not null && FindHandler<Selectable>(g.gameObject) == s.gameObject;
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is { } c) found = c;
        }
        return found;
    }

    private void Move(UISystem ui, MoveDirection dir)
    {
        Selectable? sel = selected;
        if (sel is null || !Navigable(sel, ui))
        {
            SetSelected(FirstNavigable(ui));
            return;
        }
        if (sel.OnNavigate(dir)) return;
        Selectable? chosen = dir switch
        {
            MoveDirection.Left => sel.selectOnLeft,
            MoveDirection.Right => sel.selectOnRight,
            MoveDirection.Up => sel.selectOnUp,
            _ => sel.selectOnDown,
        };
        if (chosen is not null && Alive(chosen) && Navigable(chosen, ui))
        {
            SetSelected(chosen);
            return;
        }
        Vector2 v = dir switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        Vector2 from = sel.screenRect.center;
        Selectable? best = null;
        float bestScore = 0f;
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable c = _selectables[i];
            if (c == sel || !Navigable(c, ui)) continue;
            Vector2 to = c.screenRect.center - from;
            float along = Vector2.Dot(v, to);
            if (along <= 0f) continue;
            // Favour what lies straight ahead and near: the projection over the squared distance.
            float score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) SetSelected(best);
    }

    private Selectable? FirstNavigable(UISystem ui)
    {
        if (firstSelected is { } f && Alive(f) && Navigable(f, ui)) return f;
        Selectable? best = null;
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable c = _selectables[i];
            if (!Navigable(c, ui)) continue;
            if (best is null || ReadingOrder(c, best) < 0) best = c;
        }
        return best;
    }

    private void Tab(UISystem ui, int step)
    {
        Selectable? sel = selected;
        if (sel is null || !Navigable(sel, ui))
        {
            SetSelected(FirstNavigable(ui));
            return;
        }
        // The next widget in reading order (top to bottom, then left to right), wrapping around.
        Selectable? next = null, wrap = null;
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable c = _selectables[i];
            if (c == sel || !Navigable(c, ui)) continue;
            int order = ReadingOrder(c, sel) * step;
            if (order > 0 && (next is null || ReadingOrder(c, next) * step < 0)) next = c;
            if (wrap is null || ReadingOrder(c, wrap) * step < 0) wrap = c;
        }
        SetSelected(next ?? wrap ?? sel);
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        Vector2 pa = a.screenRect.center, pb = b.screenRect.center;
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pa.Y < pb.Y ? -1 : 1;
        if (pa.X != pb.X) return pa.X < pb.X ? -1 : 1;
        return 0;
    }

    internal void DrawFocus(IUiPainter painter)
    {
        if (selected is not { } s || !s.isActiveAndEnabled) return;
        Rect r = s.screenRect;
        if (!(r.width > 0f)) return;
        float k = MathF.Max(1f, UIRect.ScaleOf(s.transform).Y);
        painter.StrokeRect(r.Inflate(4f * k), 8f * k, 3f * k, focusColor);
    }
}
