using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A human enemy striking: it faces the player while the attack clip plays (its event opens the damage trigger)
/// and goes back to chasing once the player is farther than <see cref="attackRange"/>.
/// </summary>
public class AttackState : StateMachineBehaviour
{
    private Transform? player;

    public float attackRange;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        player = EnemyTargets.CurrentPlayer();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!EnemyTargets.Exists(player)) player = EnemyTargets.CurrentPlayer();
        if (!EnemyTargets.Exists(player)) return;
        Vector3 target = player!.position;
        animator.transform.LookAt(target);
        if (Vector3.Distance(target, animator.transform.position) > attackRange)
        {
            animator.SetBool(HumanAiRef.AttackingParameter, false);
        }
    }
}
