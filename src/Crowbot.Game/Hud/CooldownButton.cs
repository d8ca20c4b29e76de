using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// An on-screen power that must recharge after each use: pressing it runs <see cref="onUse"/> and then keeps the
/// button greyed out (so neither a click nor its key can press it) for <see cref="cooldown"/> seconds of game time,
/// while a dark sweep over the button shows what is left and the seconds to go count down on it, so the recharge
/// reads without telling colours apart. Pausing stops the recharge with the rest of the game.
/// </summary>
public sealed class CooldownButton : Behaviour
{
    public Button? button;

    /// <summary>Optional: a radially filled image over the button, full just after a use and empty when ready.</summary>
    public Image? shade;

    public float cooldown = 5f;

    /// <summary>Optional: the whole seconds left, shown on the button while it recharges.</summary>
    public Text? countdown;

    public SceneEvent onUse = new();

    [NonSerialized] private float _readyAt = float.NegativeInfinity;
    [NonSerialized] private readonly char[] _seconds = new char[4];
    [NonSerialized] private int _shownSeconds = -1;

    public bool ready => Time.time >= _readyAt;

    /// <summary>Seconds until the power can be used again (0 when ready).</summary>
    public float remaining => MathF.Max(0f, _readyAt - Time.time);

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
    }

    /// <summary>Uses the power if it has recharged; otherwise nothing happens.</summary>
    public void Use()
    {
        if (!ready) return;
        _readyAt = Time.time + MathF.Max(0f, cooldown);
        onUse.Invoke();
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        float left = remaining;
        if (button is not null && Alive(button)) button.interactable = left <= 0f;
        if (countdown is not null && Alive(countdown))
        {
            int seconds = left > 0f ? (int)MathF.Ceiling(left) : 0;
            countdown.enabled = seconds > 0;
            if (seconds > 0 && seconds != _shownSeconds)
            {
                int n = 0;
                if (seconds >= 100) _seconds[n++] = (char)('0' + seconds / 100 % 10);
                if (seconds >= 10) _seconds[n++] = (char)('0' + seconds / 10 % 10);
                _seconds[n++] = (char)('0' + seconds % 10);
                _seconds[n++] = 's';
                countdown.SetCharacters(_seconds.AsSpan(0, n));
            }
            _shownSeconds = seconds;
        }
        if (shade is null || !Alive(shade)) return;
        shade.fillAmount = cooldown > 0f ? left / cooldown : 0f;
        shade.enabled = left > 0f;
    }
}
