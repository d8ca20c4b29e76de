/*
 * Builds one animator controller on first use and hands that same instance to every later caller,
 * so a change to it reaches each car using it. Two bools pick between the looping idle, drive and
 * rev states, while two triggers can cut in from any state to play a one-shot clip. Both one-shots
 * leave through the rev state, where the bools decide what follows. Every clip moves only the body
 * bone, so the car's rig needs a bone in that role.
 */
using System.Numerics;
using Crowbot.Platform.Animation;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The enemy car's controller, for the melee brain that drives it: idling, driving on "Chase", revving on
/// "Attack", and a ram (trigger "Ram") that lunges the body forward and calls "TriggerDamage" at the hit.
/// </summary>
public static class EnemyCarAnimations
{
    public const string RamTrigger = "Ram";

    /// <summary>The warning before a ram: the car sits back on its springs as it revs.</summary>
    public const string WindUpTrigger = "WindUp";
    public const string WindUpState = "Wind Up";

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Enemy car");
        c.AddBool("Chase");
        c.AddBool("Attack");
        c.AddTrigger(RamTrigger);
        c.AddTrigger(WindUpTrigger);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState idle = layer.AddState("Idle", ProceduralClips.Clip("Idle", 0.5f, true,
            ProceduralClips.Bob(BoneRole.Body, 0.01f, 4f)));
        AnimatorState drive = layer.AddState("Drive", ProceduralClips.Clip("Drive", 0.6f, true,
            ProceduralClips.Bob(BoneRole.Body, 0.03f, 2f), ProceduralClips.Swing(BoneRole.Body, Vector3.UnitZ, 1.2f, 1f)));
        AnimatorState rev = layer.AddState("Rev", ProceduralClips.Clip("Rev", 0.3f, true,
            ProceduralClips.Swing(BoneRole.Body, Vector3.UnitX, 2f, 2f)));
        // Key times are fractions of the clip: the body draws back 0.3 by a quarter of the way,
        // peaks 1.0 forward at 0.45, then returns to rest.
        AnimationClip ramClip = ProceduralClips.Clip("Ram", 0.8f, false,
            ProceduralClips.Move(BoneRole.Body, Vector3.UnitZ, (0f, 0f), (0.25f, -0.3f), (0.45f, 1.0f), (1f, 0f)),
            ProceduralClips.Rotate(BoneRole.Body, Vector3.UnitX, (0f, 0f), (0.25f, -4f), (0.45f, 3f), (1f, 0f)));
        // Shares 0.45 with the forward peak above, about 0.36 s into the 0.8 s clip; move both
        // together or the damage falls out of step with the lunge.
        ramClip.AddEvent(0.45f, "TriggerDamage");
        AnimatorState ram = layer.AddState("Ram", ramClip);
        // Ends drawn back instead of at rest, so the pose can hold until the ram or the exit
        // below.
        AnimatorState windUp = layer.AddState(WindUpState, ProceduralClips.Clip(WindUpState, 0.5f, false,
            ProceduralClips.Move(BoneRole.Body, Vector3.UnitZ, (0f, 0f), (0.6f, -0.35f), (1f, -0.4f)),
            ProceduralClips.Rotate(BoneRole.Body, Vector3.UnitX, (0f, 0f), (0.6f, -5f), (1f, -6f)),
            ProceduralClips.Swing(BoneRole.Body, Vector3.UnitZ, 1.5f, 6f)));
        layer.stateMachine.defaultState = idle;
        Quick(idle.AddTransition(drive)).When("Chase");
        Quick(drive.AddTransition(idle)).When("Chase", false);
        Quick(idle.AddTransition(rev)).When("Attack");
        Quick(drive.AddTransition(rev)).When("Attack");
        Quick(rev.AddTransition(drive)).When("Chase");
        Quick(rev.AddTransition(idle)).When("Attack", false);
        Quick(layer.stateMachine.AddAnyStateTransition(ram)).WhenTriggered(RamTrigger);
        Quick(ram.AddTransition(rev)).AfterExitTime(1f);
        Quick(layer.stateMachine.AddAnyStateTransition(windUp)).WhenTriggered(WindUpTrigger);
        // Past 1 the exit outlasts the clip: 1.4 × 0.5 s leaves about 0.7 s for a ram to cut in.
        Quick(windUp.AddTransition(rev)).AfterExitTime(1.4f);
        return c;
    }

    /// <summary>
    /// Clears the exit time, so it must run before AfterExitTime in the chain.
    /// </summary>
    private static AnimatorStateTransition Quick(AnimatorStateTransition t)
    {
        t.duration = 0.1f;
        t.hasExitTime = false;
        return t;
    }
}
