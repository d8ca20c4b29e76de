using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Copies of short-lived effect templates (death bursts, wreck explosions) kept in the scene and shown again: an
/// effect whose <see cref="DisableDestroyAfterTime"/> hides it rather than destroying it comes back from here
/// instead of being copied anew, which costs kilobytes at every kill. Other templates are simply copied. The pool
/// lives in the scene and goes with it.
/// </summary>
public sealed class EffectPool : Behaviour
{
    // The running world's pool, made on first use.
    private static readonly WorldLocal<EffectPool?> Instance = new();

    [NonSerialized] private readonly Dictionary<GameObject, List<GameObject>> _copies = new();

    /// <summary>
    /// Shows <paramref name="template"/> at <paramref name="position"/>: a hidden copy of it when one is free,
    /// otherwise a new copy (kept for later when it hides itself).
    /// </summary>
    public static GameObject Show(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!Reusable(template)) return Instantiate(template, position, rotation);
        EffectPool pool = Current();
        if (!pool._copies.TryGetValue(template, out List<GameObject>? copies))
        {
            copies = new List<GameObject>(4);
            pool._copies[template] = copies;
        }
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            GameObject c = copies[i];
            if (!Alive(c))
            {
                copies.RemoveAt(i);
                continue;
            }
            if (c.activeSelf) continue;
            c.transform.SetPositionAndRotation(position, rotation);
            c.SetActive(true);
            return c;
        }
        GameObject made = Instantiate(template, position, rotation);
        copies.Add(made);
        return made;
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of the template while the scene is built and shows each once, far
    /// below the ground where nobody sees it: the first showing of a copy builds its particle buffers, and the
    /// kills in play should find copies that cost nothing. They hide themselves after their life as usual.
    /// </summary>
    public static void Prepare(GameObject? template, int count)
    {
        if (template is null || !Alive(template) || !Reusable(template)) return;
        EffectPool pool = Current();
        if (!pool._copies.TryGetValue(template, out List<GameObject>? copies))
        {
            copies = new List<GameObject>(count);
            pool._copies[template] = copies;
        }
        for (int i = 0; i < count; i++) copies.Add(Instantiate(template, OutOfSight, template.transform.rotation));
    }

    private static readonly Vector3 OutOfSight = new(0f, -500f, 0f);

    /// <summary>Copies kept of <paramref name="template"/>, shown or hidden.</summary>
    public static int CopiesOf(GameObject template) =>
        Instance.Value is { } pool && Alive(pool) && pool._copies.TryGetValue(template, out List<GameObject>? c) ? c.Count : 0;

    private static bool Reusable(GameObject template) =>
        template.TryGetComponent(out DisableDestroyAfterTime hide) && hide.type == DisableType.disable;

    private static EffectPool Current()
    {
        if (Instance.Value is { } pool && Alive(pool)) return pool;
        EffectPool made = new GameObject("Effect Pool").AddComponent<EffectPool>();
        Instance.Value = made;
        return made;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance.Value, this)) Instance.Value = null;
    }
}
