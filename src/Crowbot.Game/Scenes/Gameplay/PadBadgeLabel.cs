using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Keeps a button's gamepad badge naming the pad button its key binding answers, so a rebinding shows on the HUD
/// the next frame (the key badge is kept by the binding itself).
/// </summary>
public sealed class PadBadgeLabel : Behaviour
{
    public KeyBinding? binding;
    public Text? label;

    [NonSerialized] private GamepadButton _shown = GamepadButton.Count;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (binding is null || label is null || !Alive(binding) || !Alive(label)) return;
        GamepadButton now = binding.gamepadButton;
        if (now == _shown) return;
        _shown = now;
        label.text = binding.gamepadLabel;
    }
}
