using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Places one copy of a template where this object stands when the level starts, beside it under the same
/// parent: a marker object in the scene turns into a live prop or enemy.
/// </summary>
public class SpawnAtPosition : Behaviour
{
    /// <summary>The template copied; a missing template logs one line and spawns nothing.</summary>
    public GameObject? spawnObject;

    protected override void Start()
    {
        if (!Alive(spawnObject))
        {
            Debug.LogWarning($"SpawnAtPosition on '{gameObject.name}': no template to spawn.");
            return;
        }
        Instantiate(spawnObject!, transform.position, transform.rotation, transform.parent);
    }
}
