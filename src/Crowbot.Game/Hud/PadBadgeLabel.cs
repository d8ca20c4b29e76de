using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// The prompt on a HUD button for the device the player last used: its key badge after a key, a click or a mouse
/// move; its pad button, drawn as the pad's own button, after a pad button or a push of a stick. The pad badge follows
/// the binding, so a rebinding shows on the HUD the next frame (the key badge is kept by the binding itself).
/// </summary>
public sealed class PadBadgeLabel : Behaviour
{
    public KeyBinding? binding;
    public Text? label;

    /// <summary>The pad button's badge (drawn as the button) and the key's badge; one of them shows at a time.</summary>
    public Image? badge;
    public GameObject? keyBadge;

    [NonSerialized] private GamepadButton _shown = GamepadButton.Count;

    protected override void OnEnable()
    {
        _shown = GamepadButton.Count;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (binding is null || label is null || !Alive(binding) || !Alive(label)) return;
        GamepadButton now = binding.gamepadButton;
        if (now != _shown)
        {
            _shown = now;
            if (badge is not null && Alive(badge)) PadGlyphs.Dress(badge, label, now, UIRect.Of(badge.gameObject).sizeDelta.Y);
            else label.text = binding.gamepadLabel;
        }
        bool pad = World.Current.GetSystem<InputSystem>().gamepadLastUsed;
        bool showPad = now != GamepadButton.None && (pad || binding.key == Key.None);
        if (badge is not null && Alive(badge) && badge.gameObject.activeSelf != showPad) badge.gameObject.SetActive(showPad);
        if (keyBadge is not null && Alive(keyBadge) && keyBadge.activeSelf == showPad) keyBadge.SetActive(!showPad);
    }
}
