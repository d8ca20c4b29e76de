using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Removes a short-lived effect <see cref="life"/> seconds of game time after it appears: destroys it, or
/// hides it so a pool can show it again. Each showing counts its life from the start.
/// </summary>
public class DisableDestroyAfterTime : Behaviour
{
    public float life = 3f;
    public DisableType type = DisableType.destroy;

    // One delegate for every showing: a pooled effect is shown again and again, and a routine per showing would
    // allocate each time.
    [NonSerialized] private Action? _hide;

    protected override void OnEnable()
    {
        if (type == DisableType.destroy)
        {
            Destroy(gameObject, life);
        }
        else
        {
            Invoke(_hide ??= Hide, life);
        }
    }

    // Waits stop with the object, as a routine's would: shown again, the effect waits its full life from the start.
    protected override void OnDisable()
    {
        if (_hide is not null) CancelInvoke();
    }

    private void Hide()
    {
        gameObject.SetActive(false);
    }
}
