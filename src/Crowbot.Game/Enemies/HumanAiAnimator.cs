using Crowbot.Platform.Animation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Builds the animation controller a human enemy's brain runs on: Idle, Patrol, Chase and Attack with their state
/// behaviours, moved between by "isPatrolling", "isChasing" and "isAttacking". Chasing is looked at before
/// patrolling, so a player walking up interrupts the idle and patrol cycle at once.
/// </summary>
public static class HumanAiAnimator
{
    public const string Idle = "Idle";
    public const string Patrol = "Patrol";
    public const string Chase = "Chase";
    public const string Attack = "Attack";

    /// <summary>When in the attack clip the blow lands and the damage trigger opens.</summary>
    public const float StrikeAt = 0.45f;

    /// <summary>
    /// A controller with the four states. Missing clips get our procedural ones; the attack clip carries the
    /// event that calls <see cref="HumanAiRef.TriggerDamage"/>.
    /// </summary>
    public static AnimatorController CreateController(float chaseRange = 8f, float attackRange = 1.5f,
        AnimationClip? idle = null, AnimationClip? walk = null, AnimationClip? run = null, AnimationClip? attack = null)
    {
        var controller = new AnimatorController("Human Enemy");
        controller.AddBool(HumanAiRef.PatrollingParameter);
        controller.AddBool(HumanAiRef.ChasingParameter);
        controller.AddBool(HumanAiRef.AttackingParameter);
        AnimatorStateMachine sm = controller.AddLayer("Base Layer").stateMachine;

        AnimatorState idleState = sm.AddState(Idle, idle ?? ProceduralClips.Idle());
        AnimatorState patrolState = sm.AddState(Patrol, walk ?? ProceduralClips.Walk());
        AnimatorState chaseState = sm.AddState(Chase, run ?? ProceduralClips.Run());
        // Looping, so an enemy that stays in range strikes again each pass.
        AnimationClip strike = attack ?? ProceduralClips.PeckAttack("Attack", 0.9f, strikeAt: StrikeAt,
            hitEvent: nameof(HumanAiRef.TriggerDamage));
        if (attack is null) strike.isLooping = true;
        AnimatorState attackState = sm.AddState(Attack, strike);
        sm.defaultState = idleState;

        idleState.AddStateMachineBehaviour<IdleState>().chaseRange = chaseRange;
        patrolState.AddStateMachineBehaviour<PatrolState>().chaseRange = chaseRange;
        ChaseState chase = chaseState.AddStateMachineBehaviour<ChaseState>();
        chase.chaseRange = chaseRange;
        chase.attackRange = attackRange;
        attackState.AddStateMachineBehaviour<AttackState>().attackRange = attackRange;

        Instant(idleState.AddTransition(chaseState)).When(HumanAiRef.ChasingParameter);
        Instant(idleState.AddTransition(patrolState)).When(HumanAiRef.PatrollingParameter);
        Instant(patrolState.AddTransition(chaseState)).When(HumanAiRef.ChasingParameter);
        Instant(patrolState.AddTransition(idleState)).When(HumanAiRef.PatrollingParameter, false);
        Instant(chaseState.AddTransition(attackState)).When(HumanAiRef.AttackingParameter);
        Instant(chaseState.AddTransition(idleState)).When(HumanAiRef.ChasingParameter, false);
        Instant(attackState.AddTransition(chaseState)).When(HumanAiRef.AttackingParameter, false);
        return controller;
    }

    // The brain switches on the frame its parameter changes; a cross-fade would only delay the behaviours.
    private static AnimatorStateTransition Instant(AnimatorStateTransition t)
    {
        t.hasExitTime = false;
        t.duration = 0f;
        return t;
    }
}
