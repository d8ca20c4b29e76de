using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// An enemy car that hunts the player through the streets: its navigation agent is kept to the road areas of the
/// navigation mesh, so it follows the streets round the blocks and rams the player where a street comes close.
/// It takes up the chase inside <see cref="chaseRange"/> and gives up beyond <see cref="giveUpRange"/>; the
/// ramming hurts through a damage trigger the scene puts on the car.
/// </summary>
public class EnemyCar : Behaviour
{
    public float chaseRange = 80f;
    public float giveUpRange = 120f;
    public float chaseSpeed = 14f;
    public float chaseAcceleration = 12f;

    /// <summary>The navigation areas the car may drive on (the streets); every area by default.</summary>
    public int roadAreaMask = NavMesh.AllAreas;

    public NavMeshAgent? agent;

    private Transform? target;
    private bool chasing;

    [NonSerialized] private bool noAgentReported;

    public bool isChasing => chasing;

    protected override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (agent is null || !Alive(agent)) return;
        agent.speed = chaseSpeed;
        agent.acceleration = chaseAcceleration;
        agent.areaMask = roadAreaMask;
    }

    protected override void Update()
    {
        if (agent is null || !Alive(agent))
        {
            if (!noAgentReported)
            {
                noAgentReported = true;
                Debug.LogWarning($"'{name}': enemy car without a navigation agent; it stays parked.");
            }
            return;
        }
        if (!EnemyTargets.Exists(target) || !target!.gameObject.activeInHierarchy)
        {
            // The form the player drives now; a form left behind is no longer worth ramming.
            target = EnemyTargets.CurrentPlayer() ?? GameObject.FindWithTag(PlayerHarm.PlayerTag)?.transform;
        }
        if (target is null || !target.gameObject.activeInHierarchy)
        {
            chasing = false;
            agent.isStopped = true;
            return;
        }

        float d = Vector3.Distance(transform.position, target.position);
        if (!chasing && d < chaseRange) chasing = true;
        else if (chasing && d > giveUpRange) chasing = false;

        if (chasing)
        {
            agent.isStopped = false;
            agent.SetDestination(target.position);
        }
        else
        {
            agent.isStopped = true;
        }
    }
}
