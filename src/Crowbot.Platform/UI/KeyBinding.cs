using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.UI;

/// <summary>
/// Presses the button on its own object from the keyboard or a gamepad: the key going down starts a press (the
/// button's onPointerDown), the key coming up ends it and clicks (onPointerUp, then onClick). It acts only while
/// the button is active in the hierarchy and interactable, so hiding a control set also takes its keys away and
/// no key does what the screen does not offer. <see cref="labelText"/>, when set, shows the key on the button.
/// </summary>
public sealed class KeyBinding : Behaviour
{
    public Key key;
    public Key alternateKey;
    public GamepadButton gamepadButton;

    /// <summary>A mouse button (0 left, 1 right, 2 middle) that also presses the button, only while the cursor is captured in play; -1 for none.</summary>
    public int mouseButton = -1;

    /// <summary>The button pressed; the one on this object when left empty.</summary>
    public Button? button;

    /// <summary>A label that shows <see cref="label"/> while the binding is active.</summary>
    public Text? labelText;

    [NonSerialized] private bool _held;
    [NonSerialized] private bool _heldByPad;

    /// <summary>The key's short name, e.g. "Space" (the gamepad button's when there is no key).</summary>
    public string label => key != Key.None ? KeyLabels.Of(key) : KeyLabels.Of(gamepadButton);

    /// <summary>The gamepad button's short name, e.g. "A".</summary>
    public string gamepadLabel => KeyLabels.Of(gamepadButton);

    public bool isHeld => _held;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        EventSystem.Current.Register(this);
        if (labelText is not null && Alive(labelText)) labelText.text = label;
    }

    protected override void OnDisable()
    {
        EventSystem.Find()?.Unregister(this);
        if (_held)
        {
            _held = false;
            if (button is not null && Alive(button)) button.EndPress(Selectable.KeySource, click: false);
        }
    }

    // The mouse presses play buttons only while it looks around; a free cursor clicks what it points at instead.
    private bool MouseDown(InputSystem input) =>
        mouseButton >= 0 && input.lockState == CursorLockMode.Locked && input.GetMouseButtonDown(mouseButton);

    internal bool Uses(Key k) => k != Key.None && (k == key || k == alternateKey);

    internal bool Uses(GamepadButton b) => b != GamepadButton.None && b == gamepadButton;

    internal void Process(InputSystem input)
    {
        Button? b = button;
        if (b is null || !Alive(b)) return;
        if (!_held)
        {
            bool byKey = input.GetKeyDown(key) || input.GetKeyDown(alternateKey) || MouseDown(input);
            bool byPad = !byKey && input.GetGamepadButtonDown(gamepadButton);
            if ((byKey || byPad) && b.isActiveAndEnabled && b.BeginPress(Selectable.KeySource))
            {
                _held = true;
                _heldByPad = byPad;
            }
            return;
        }
        bool held = input.GetKey(key) || input.GetKey(alternateKey) || input.GetGamepadButton(gamepadButton) ||
                    (mouseButton >= 0 && input.GetMouseButton(mouseButton));
        if (held) return;
        _held = false;
        // A pad pulled out mid-press lets the button go without pressing it.
        b.EndPress(Selectable.KeySource, click: !(_heldByPad && !input.gamepadConnected));
    }
}
