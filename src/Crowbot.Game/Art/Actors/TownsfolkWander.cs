using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// A townsperson's day: stroll to a random walkable spot nearby, stand a moment, go on; run off when a body tagged
/// <see cref="fearTag"/> (the player, in whatever form) comes close. Drives the navigation agent and feeds the
/// animator's "Speed" from the agent's real speed, so the legs match the ground covered.
/// </summary>
public class TownsfolkWander : Behaviour, Crowbot.Game.Enemies.IRespawn
{
    public float wanderRadius = 25f;
    public float walkSpeed = 1.4f;
    public float runSpeed = 4.5f;
    public float minPause = 1f;
    public float maxPause = 4f;

    /// <summary>Closer than this to the feared body, the person runs away.</summary>
    public float fearDistance = 9f;
    public string fearTag = "Player";

    /// <summary>How often the feared body is looked up, seconds.</summary>
    public float lookInterval = 0.5f;

    [NonSerialized] private NavMeshAgent? _agent;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private float _pauseLeft;
    [NonSerialized] private float _nextLook;
    [NonSerialized] private Transform? _feared;
    [NonSerialized] private bool _fleeing;
    [NonSerialized] private bool _reportedNoAgent;

    private static readonly int SpeedHash = Animator.StringToHash(PersonAnimations.Speed);

    public bool isFleeing => _fleeing;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
        _pauseLeft = Random.Range(0f, maxPause);
    }

    protected override void Update()
    {
        NavMeshAgent? agent = _agent;
        if (agent is null || !Alive(agent) || !agent.isActiveAndEnabled)
        {
            if (!_reportedNoAgent)
            {
                _reportedNoAgent = true;
                Debug.LogWarning($"'{name}': a wandering person without a navigation agent stands still.");
            }
            return;
        }
        float dt = Time.deltaTime;
        if (Time.time >= _nextLook)
        {
            _nextLook = Time.time + lookInterval;
            GameObject? f = GameObject.FindWithTag(fearTag);
            _feared = f?.transform;
        }

        Vector3 here = transform.position;
        if (_feared is not null && Alive(_feared) && Vector3.DistanceSquared(here, _feared.position) < fearDistance * fearDistance)
        {
            if (!_fleeing || agent.remainingDistance <= agent.stoppingDistance + 0.5f) RunFrom(agent, here, _feared.position);
        }
        else if (_fleeing && agent.remainingDistance <= agent.stoppingDistance + 0.2f)
        {
            _fleeing = false;
            agent.speed = walkSpeed;
            _pauseLeft = minPause;
        }
        else if (!_fleeing && agent.remainingDistance <= agent.stoppingDistance + 0.2f)
        {
            _pauseLeft -= dt;
            if (_pauseLeft <= 0f)
            {
                _pauseLeft = Random.Range(minPause, maxPause);
                agent.speed = walkSpeed;
                Vector2 r = Random.insideUnitCircle * wanderRadius;
                if (NavMesh.SamplePosition(here + new Vector3(r.X, 0f, r.Y), out NavMeshHit hit, 6f, NavMesh.AllAreas)) agent.SetDestination(hit.position);
            }
        }

        if (_animator is not null && Alive(_animator))
        {
            Vector3 v = agent.velocity;
            _animator.SetFloat(SpeedHash, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        }
    }

    /// <summary>Brought back by the population: no fear, no errand, a first pause as a new person's.</summary>
    public void OnRespawn()
    {
        _fleeing = false;
        _feared = null;
        _nextLook = 0f;
        _pauseLeft = Random.Range(0f, maxPause);
    }

    private void RunFrom(NavMeshAgent agent, Vector3 here, Vector3 danger)
    {
        Vector3 away = here - danger;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = transform.forward;
        away = Vector3.Normalize(away);
        if (!NavMesh.SamplePosition(here + away * 14f, out NavMeshHit hit, 8f, NavMesh.AllAreas)) return;
        _fleeing = true;
        agent.speed = runSpeed;
        agent.SetDestination(hit.position);
    }
}
