using System.Numerics;
using Crowbot.Platform.Animation;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The people's clips and controller: standing, walking and running by "Speed" (metres per second), a flinch
/// ("Damage"), and for human enemies a club swing whose event calls "TriggerDamage" and a rifle stance whose
/// event calls "Shoot".
/// </summary>
public static class PersonAnimations
{
    public const string Speed = "Speed";
    public const string DamageState = "Damage";

    private static AnimatorController? _townsfolk;

    public static AnimationClip Idle() => ProceduralClips.Idle("Idle", 2.4f, 2f);

    public static AnimationClip Walk() => ProceduralClips.Walk("Walk", 1.0f, 26f, 0.04f,
        leftArm: BoneRole.LeftUpperArm, rightArm: BoneRole.RightUpperArm, armDegrees: 22f);

    public static AnimationClip Run() => ProceduralClips.Walk("Run", 0.6f, 42f, 0.07f,
        leftArm: BoneRole.LeftUpperArm, rightArm: BoneRole.RightUpperArm, armDegrees: 40f)
        .Add(ProceduralClips.Tilt(BoneRole.Spine, Vector3.UnitX, 10f, 10f));

    /// <summary>A looping overhead swing of the right arm; the blow lands at <paramref name="strikeAt"/>.</summary>
    public static AnimationClip Swing(string hitEvent, float strikeAt)
    {
        var clip = new AnimationClip("Attack", 0.9f, loop: true)
            .Add(ProceduralClips.Rotate(BoneRole.RightUpperArm, Vector3.UnitX, (0f, 0f), (strikeAt * 0.6f, -150f), (strikeAt, 20f), (1f, 0f)))
            .Add(ProceduralClips.Rotate(BoneRole.Spine, Vector3.UnitX, (0f, 0f), (strikeAt * 0.6f, -8f), (strikeAt, 14f), (1f, 0f)));
        clip.AddEvent(strikeAt, hitEvent);
        return clip;
    }

    /// <summary>Aiming a rifle with both arms raised, a kick of recoil, and the shot event once per pass.</summary>
    public static AnimationClip Aim(string shotEvent, float length)
    {
        var clip = new AnimationClip("Shooting", length, loop: true)
            .Add(ProceduralClips.Rotate(BoneRole.RightUpperArm, Vector3.UnitX, (0f, -80f), (0.5f, -80f), (0.6f, -90f), (1f, -80f)))
            .Add(ProceduralClips.Rotate(BoneRole.LeftUpperArm, Vector3.UnitX, (0f, -70f), (1f, -70f)))
            .Add(ProceduralClips.Rotate(BoneRole.LeftUpperArm, Vector3.UnitY, (0f, 25f), (1f, 25f)));
        clip.AddEvent(0.5f, shotEvent);
        return clip;
    }

    /// <summary>The townsfolk's controller: Idle, Walk and Run by "Speed", and "Damage".</summary>
    public static AnimatorController Townsfolk => _townsfolk ??= BuildTownsfolk();

    private static AnimatorController BuildTownsfolk()
    {
        var c = new AnimatorController("Townsfolk");
        c.AddFloat(Speed);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState idle = layer.AddState("Idle", Idle());
        AnimatorState walk = layer.AddState("Walk", Walk());
        AnimatorState run = layer.AddState("Run", Run());
        AnimatorState damage = layer.AddState(DamageState, ProceduralClips.Hit(DamageState, 0.4f, 20f));
        Fade(idle.AddTransition(walk)).WhenGreater(Speed, 0.3f);
        Fade(walk.AddTransition(idle)).WhenLess(Speed, 0.2f);
        Fade(walk.AddTransition(run)).WhenGreater(Speed, 2.6f);
        Fade(run.AddTransition(walk)).WhenLess(Speed, 2.2f);
        Fade(damage.AddTransition(idle)).AfterExitTime(1f);
        return c;
    }

    private static AnimatorStateTransition Fade(AnimatorStateTransition t)
    {
        t.duration = 0.2f;
        t.hasExitTime = false;
        return t;
    }
}
