using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A human enemy standing about: after more than 5 s it starts patrolling, and a player closer than
/// <see cref="chaseRange"/> sets it chasing.
/// </summary>
public class IdleState : StateMachineBehaviour
{
    public const float RestSeconds = 5f;

    private float timer;
    private Transform? player;

    public float chaseRange = 8f;

    [NonSerialized] private bool noWayPointsReported;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        timer = 0f;
        player = EnemyTargets.CurrentPlayer();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!EnemyTargets.Exists(player)) player = EnemyTargets.CurrentPlayer();
        timer += Time.deltaTime;
        if (timer > RestSeconds && CanPatrol(animator)) animator.SetBool(HumanAiRef.PatrollingParameter, true);
        if (EnemyTargets.Exists(player) &&
            Vector3.Distance(player!.position, animator.transform.position) < chaseRange)
        {
            animator.SetBool(HumanAiRef.ChasingParameter, true);
        }
    }

    /// <summary>Seconds spent in the state so far.</summary>
    public float timeInState => timer;

    // An enemy with nowhere to walk keeps standing instead of starting a patrol that has no way point to go to.
    private bool CanPatrol(Animator animator)
    {
        HumanAiRef? aiRef = animator.GetComponent<HumanAiRef>();
        if (aiRef is not null && aiRef.wayPointCount > 0) return true;
        if (!noWayPointsReported)
        {
            noWayPointsReported = true;
            Debug.LogWarning($"'{animator.name}': no patrol way points; it stands in Idle.");
        }
        return false;
    }
}
