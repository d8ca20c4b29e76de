using System.Collections;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// A two-frame flicker: shows <c>sprites[0]</c> and <c>sprites[1]</c> in turn, <see cref="step"/> seconds
/// each, for as long as the object is active. Entries after the second are left alone; with fewer than two
/// there is nothing to flicker and the component does nothing.
/// </summary>
public class SpriteSwap : Behaviour
{
    public GameObject[] sprites = Array.Empty<GameObject>();
    public float step = 0.15f;

    [NonSerialized] private WaitForSeconds? _wait;

    protected override void Start()
    {
        if (sprites is null || sprites.Length < 2)
        {
            Debug.LogWarning($"SpriteSwap on '{gameObject.name}' needs two sprites to flicker; it has {sprites?.Length ?? 0}.");
            return;
        }
        StartCoroutine(Flicker());
    }

    // One routine going round for ever: the same frames as restarting it after each pair, without a new
    // routine every cycle.
    private IEnumerator Flicker()
    {
        while (true)
        {
            sprites[1].SetActive(false);
            sprites[0].SetActive(true);
            yield return Wait();
            sprites[0].SetActive(false);
            sprites[1].SetActive(true);
            yield return Wait();
        }
    }

    private WaitForSeconds Wait()
    {
        if (_wait is null || _wait.seconds != step)
        {
            _wait = new WaitForSeconds(step);
        }
        return _wait;
    }
}
