using Crowbot.Platform.Animation;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The melee enemy rooster's controller: standing, running on "Chase", squaring up on "Attack", and two strikes
/// started by their triggers ("Peck" and "Kick"), each clip calling "TriggerDamage" as the blow lands, and the
/// wind-up before a strike ("WindUp"). "Damage" is the flinch played when it is hit.
/// </summary>
public static class RoosterEnemyAnimations
{
    public const string Chase = "Chase";
    public const string Attack = "Attack";
    public const string PeckTrigger = "Peck";
    public const string KickTrigger = "Kick";
    public const string DamageState = "Damage";
    public const string StrikeEvent = "TriggerDamage";

    /// <summary>The warning before a strike: the rooster rears back with its wings up.</summary>
    public const string WindUpTrigger = "WindUp";
    public const string WindUpState = "Wind Up";

    /// <summary>The attack triggers, for the melee brain's list of attack variants.</summary>
    public static readonly string[] AttackTriggers = { PeckTrigger, KickTrigger };

    private static AnimatorController? _controller;

    /// <summary>
    /// The controller is shared, so a change made to it through one enemy reaches the others that
    /// use it.
    /// </summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Enemy rooster");
        c.AddBool(Chase);
        c.AddBool(Attack);
        c.AddTrigger(PeckTrigger);
        c.AddTrigger(KickTrigger);
        c.AddTrigger(WindUpTrigger);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState idle = layer.AddState("Idle", ProceduralClips.Idle("Idle", 1.6f, 4f));
        AnimatorState run = layer.AddState("Run", ProceduralClips.Run("Run", 0.4f, 45f, 0.1f, 10f)
            .Add(ProceduralClips.Swing(BoneRole.Neck, System.Numerics.Vector3.UnitX, 14f, 2f)));
        AnimatorState ready = layer.AddState("Ready", ProceduralClips.Flap("Ready", 0.5f, 18f));
        AnimatorState peck = layer.AddState("Peck", ProceduralClips.PeckAttack("Peck", 0.6f, 60f, 0.45f, hitEvent: StrikeEvent));
        AnimatorState kick = layer.AddState("Kick", ProceduralClips.JumpAttack("Kick", 0.9f, 0.6f, hitEvent: StrikeEvent));
        AnimatorState damage = layer.AddState(DamageState, ProceduralClips.Hit(DamageState, 0.35f, 25f));
        // Rears back, neck drawn in and wings raised, and holds it until the strike comes.
        AnimatorState windUp = layer.AddState(WindUpState, ProceduralClips.Clip(WindUpState, 0.5f, false,
            ProceduralClips.Rotate(BoneRole.Neck, System.Numerics.Vector3.UnitX, (0f, 0f), (0.5f, -40f), (1f, -45f)),
            ProceduralClips.Rotate(BoneRole.Spine, System.Numerics.Vector3.UnitX, (0f, 0f), (0.5f, -15f), (1f, -18f)),
            ProceduralClips.Rotate(BoneRole.LeftWing, System.Numerics.Vector3.UnitZ, (0f, 0f), (0.4f, 65f), (1f, 70f)),
            ProceduralClips.Rotate(BoneRole.RightWing, -System.Numerics.Vector3.UnitZ, (0f, 0f), (0.4f, 65f), (1f, 70f))));
        layer.stateMachine.defaultState = idle;

        Quick(idle.AddTransition(run), 0.15f).When(Chase);
        Quick(run.AddTransition(idle), 0.15f).When(Chase, false);
        Quick(idle.AddTransition(ready), 0.1f).When(Attack);
        Quick(run.AddTransition(ready), 0.1f).When(Attack);
        Quick(ready.AddTransition(run), 0.15f).When(Chase);
        Quick(ready.AddTransition(idle), 0.15f).When(Attack, false);
        Quick(layer.stateMachine.AddAnyStateTransition(peck), 0.05f).WhenTriggered(PeckTrigger);
        Quick(layer.stateMachine.AddAnyStateTransition(kick), 0.05f).WhenTriggered(KickTrigger);
        Quick(layer.stateMachine.AddAnyStateTransition(windUp), 0.08f).WhenTriggered(WindUpTrigger);
        Quick(windUp.AddTransition(ready), 0.1f).AfterExitTime(1.4f);
        foreach (AnimatorState once in new[] { peck, kick, damage }) Quick(once.AddTransition(ready), 0.1f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Returns the same transition, so a condition can be chained onto it.
    /// </summary>
    private static AnimatorStateTransition Quick(AnimatorStateTransition t, float seconds)
    {
        t.duration = seconds;
        t.hasExitTime = false;
        return t;
    }
}
