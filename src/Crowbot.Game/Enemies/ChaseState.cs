/*
 * Entering the state caches the agent and the player's transform; each update then re-aims the
 * agent and turns the distance into animator parameters, through which the state hands over
 * control.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A human enemy running after the player at 3.5: it gives up beyond <see cref="chaseRange"/> and attacks within
/// <see cref="attackRange"/>. Leaving the state stops it where it stands.
/// </summary>
public class ChaseState : StateMachineBehaviour
{
    public const float ChaseSpeed = 3.5f;

    private NavMeshAgent? agent;
    private Transform? player;

    public float chaseRange = 8f;
    /// <summary>
    /// Stays 0 unless set, and since no distance is below 0, attacking would then never start.
    /// </summary>
    public float attackRange;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        agent = animator.GetComponent<NavMeshAgent>();
        player = EnemyTargets.CurrentPlayer();
        if (agent is not null) agent.speed = ChaseSpeed;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // A cached player is kept while it exists. With none to be found, the destination and both
        // parameters stay as they were.
        if (!EnemyTargets.Exists(player)) player = EnemyTargets.CurrentPlayer();
        if (!EnemyTargets.Exists(player)) return;
        Vector3 target = player!.position;
        if (agent is not null && EngineObject.Alive(agent)) agent.destination = target;
        float distance = Vector3.Distance(target, animator.transform.position);
        // Both comparisons are strict: at exactly 8 with the default range the chase goes on.
        if (distance > chaseRange) animator.SetBool(HumanAiRef.ChasingParameter, false);
        if (distance < attackRange) animator.SetBool(HumanAiRef.AttackingParameter, true);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Otherwise the agent would keep heading for the player's last position.
        if (agent is not null && EngineObject.Alive(agent)) agent.destination = animator.transform.position;
    }
}
