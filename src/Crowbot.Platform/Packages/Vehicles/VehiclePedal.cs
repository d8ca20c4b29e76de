using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>
/// An on-screen pedal. The UI binds <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> to the press and
/// release of its button; code can hold it down the same way with <see cref="SetPressed"/>. The pedal's
/// <see cref="input"/> rises and falls over <see cref="sensitivity"/> per second rather than jumping, as a foot
/// would, which keeps wheels from spinning up in one physics step.
/// </summary>
public abstract class VehiclePedal : Behaviour
{
    /// <summary>How fast <see cref="input"/> follows the pressed state, units per second; 0 or less is instant.</summary>
    public float sensitivity = 5f;

    [NonSerialized] private bool _pressed;
    [NonSerialized] private float _input;

    /// <summary>Held down, by the player or by code.</summary>
    public bool isPressed => _pressed;

    /// <summary>0 released … 1 fully down.</summary>
    public float input => _input;

    public void SetPressed(bool pressed) => _pressed = pressed;

    public void OnPointerDown() => _pressed = true;

    public void OnPointerUp() => _pressed = false;

    protected override void OnDisable()
    {
        // A hidden pedal cannot be held: the player's finger is no longer on it.
        _pressed = false;
        _input = 0f;
    }

    protected override void Update()
    {
        float target = _pressed ? 1f : 0f;
        if (!(sensitivity > 0f))
        {
            _input = target;
            return;
        }
        float dt = Time.unscaledDeltaTime;
        _input = Mathf.MoveTowards(_input, target, sensitivity * dt);
    }
}
