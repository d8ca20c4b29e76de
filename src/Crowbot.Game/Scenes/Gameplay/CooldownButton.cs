using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// An on-screen power that must recharge after each use: pressing it runs <see cref="onUse"/> and then keeps the
/// button greyed out (so neither a click nor its key can press it) for <see cref="cooldown"/> seconds of game time,
/// while a dark sweep over the button shows what is left. Pausing stops the recharge with the rest of the game.
/// </summary>
public sealed class CooldownButton : Behaviour
{
    public Button? button;

    /// <summary>Optional: a radially filled image over the button, full just after a use and empty when ready.</summary>
    public Image? shade;

    public float cooldown = 5f;

    public SceneEvent onUse = new();

    [NonSerialized] private float _readyAt = float.NegativeInfinity;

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
        if (shade is null || !Alive(shade)) return;
        shade.fillAmount = cooldown > 0f ? left / cooldown : 0f;
        shade.enabled = left > 0f;
    }
}
