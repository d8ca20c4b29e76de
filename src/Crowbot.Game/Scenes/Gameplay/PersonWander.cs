/*
 * Alternates walking and resting: the rest timer stands still while the agent is under way, and
 * runs down after arrival before another point is tried.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>A person strolling the pavements: walks to a random reachable point nearby, lingers, and picks another.</summary>
public sealed class PersonWander : Behaviour
{
    public float radius = 25f;
    public float linger = 2f;

    private NavMeshAgent? _agent;
    private float _rest;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        // A random first rest keeps people who start together from setting off together.
        _rest = Random.Range(0f, linger);
    }

    protected override void Update()
    {
        if (_agent is null || !Alive(_agent)) return;
        if (_agent.hasPath && _agent.remainingDistance > _agent.stoppingDistance + 0.2f) return;
        _rest -= Time.deltaTime;
        if (_rest > 0f) return;
        // With linger at 2 this rests 2 to 4 seconds. It is set before the search, so a failed
        // search waits too.
        _rest = linger + Random.Range(0f, linger);
        Vector2 d = Random.insideUnitCircle * radius;
        Vector3 target = transform.position + new Vector3(d.X, 0f, d.Y);
        if (NavMesh.SamplePosition(target, out NavMeshHit hit, 6f, 1 << NavMesh.WalkableArea))
        {
            _agent.SetDestination(hit.position);
        }
    }
}
