using System.Collections;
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

    [NonSerialized] private WaitForSeconds? _wait;

    protected override void OnEnable()
    {
        if (type == DisableType.destroy)
        {
            Destroy(gameObject, life);
        }
        else
        {
            StartCoroutine(HideLater());
        }
    }

    private IEnumerator HideLater()
    {
        if (_wait is null || _wait.seconds != life)
        {
            _wait = new WaitForSeconds(life);
        }
        yield return _wait;
        gameObject.SetActive(false);
    }
}
