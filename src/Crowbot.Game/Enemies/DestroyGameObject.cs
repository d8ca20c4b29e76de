using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Removes a person (or anything else) once it is far from the player and no camera sees it, so the population
/// cap makes room for people where the player actually is.
/// </summary>
public class DestroyGameObject : Behaviour, IRespawn
{
    public float clearDistance = 150f;

    /// <summary>What goes: this object or one of its ancestors, so the despawner goes with it.</summary>
    public GameObject myRoot = null!;

    /// <summary>The body whose visibility keeps the object alive; without one nothing can see it.</summary>
    public Renderer? myBody;

    /// <summary>Removal lowers the population count.</summary>
    public bool human;

    [NonSerialized] private bool removed;
    [NonSerialized] private bool noRootReported;

    protected override void Update()
    {
        if (removed) return;
        AIContoller? population = AIContoller.manager;
        if (!Alive(population)) return;
        Transform? player = population!.player;
        if (player is null || !Alive(player)) return;

        float d = Vector3.Distance(transform.position, player.position);
        if (!(d > clearDistance)) return;
        if (myBody is not null && Alive(myBody) && myBody.isVisible) return;

        GameObject root = Alive(myRoot) ? myRoot : gameObject;
        if (!Alive(myRoot) && !noRootReported)
        {
            noRootReported = true;
            Debug.LogWarning($"'{name}': despawner without an object to remove; removing its own object.");
        }
        // The removal happens at the end of the frame; until then this must not count the same person twice.
        removed = true;
        // A person the population made is put away for its next spawn instead of being destroyed.
        if (human && population.Made(root)) population.Park(root);
        else Destroy(root);
        if (human) population.currentHumans = population.currentHumans - 1;
    }

    /// <summary>Brought back by the population: it can be cleared again.</summary>
    public void OnRespawn() => removed = false;
}
