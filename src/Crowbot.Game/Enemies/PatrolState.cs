using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A human enemy walking from way point to way point at 1.5 for 10 s; a player closer than
/// <see cref="chaseRange"/> sets it chasing. Leaving the state stops it where it stands.
/// </summary>
public class PatrolState : StateMachineBehaviour
{
    public const float PatrolSeconds = 10f;
    public const float PatrolSpeed = 1.5f;

    private float timer;
    private Transform? player;

    public float chaseRange = 8f;

    // Filled again on every entry and never cleared: each way point is listed as often as the enemy has
    // patrolled, so every one stays equally likely.
    private List<Transform> wayPoints = new();
    private NavMeshAgent? agent;

    /// <summary>How many entries the way-point list holds.</summary>
    public int wayPointEntries => wayPoints.Count;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!EnemyTargets.Exists(player)) player = EnemyTargets.CurrentPlayer();
        agent = animator.GetComponent<NavMeshAgent>();
        if (agent is not null) agent.speed = PatrolSpeed;
        timer = 0f;
        HumanAiRef? aiRef = animator.GetComponent<HumanAiRef>();
        GameObject? container = aiRef?.wayPointsContainer;
        if (container is not null && EngineObject.Alive(container))
        {
            Transform t = container.transform;
            for (int i = 0; i < t.childCount; i++) wayPoints.Add(t.GetChild(i));
        }
        GoToRandomWayPoint();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!EnemyTargets.Exists(player)) player = EnemyTargets.CurrentPlayer();
        if (agent is not null && EngineObject.Alive(agent) && agent.remainingDistance <= agent.stoppingDistance)
        {
            GoToRandomWayPoint();
        }
        timer += Time.deltaTime;
        if (timer > PatrolSeconds) animator.SetBool(HumanAiRef.PatrollingParameter, false);
        if (EnemyTargets.Exists(player) &&
            Vector3.Distance(player!.position, animator.transform.position) < chaseRange)
        {
            animator.SetBool(HumanAiRef.ChasingParameter, true);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (agent is not null && EngineObject.Alive(agent)) agent.destination = animator.transform.position;
    }

    private void GoToRandomWayPoint()
    {
        if (agent is null || !EngineObject.Alive(agent) || wayPoints.Count == 0) return;
        Transform point = wayPoints[Random.Range(0, wayPoints.Count)];
        if (EngineObject.Alive(point)) agent.destination = point.position;
    }
}
