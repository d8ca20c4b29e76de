using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The walking robot's animation controller, shared by every robot of the garage (each robot's rig binds it to
/// its own bones). The base layer walks and runs by "Speed", jumps on "Jump" and lands on "Grounded" (all three
/// fed by the character controller), and holds the states the robot's fighting plays by name: "Neck Attack"
/// (with the hit and neck-power events), "Recorded" (the jumping attack: hit, landing and wing events),
/// "walk_0" and "Damage", and the two powers, "Neck Power" (a double peck wrapped in both neck-power effects) and
/// "Wing Power" (a whirl of the wings that strikes three times), each handing the powers panel back at its end.
/// Layers 1 to 6 exist for the attack players that weigh layers by number; they are empty.
/// </summary>
public static class RobotAnimations
{
    public const string Speed = "Speed";
    public const string Grounded = "Grounded";
    public const string Jump = "Jump";

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";
    public const string JumpState = "Jump";
    public const string LandState = "Land";
    public const string NeckAttackState = "Neck Attack";
    public const string JumpAttackState = "Recorded";
    public const string StrutState = "walk_0";
    public const string DamageState = "Damage";
    public const string NeckPowerState = "Neck Power";
    public const string WingPowerState = "Wing Power";

    /// <summary>Event names the clips call on the robot's object.</summary>
    public const string HitEvent = "Damage";
    public const string NeckPowerEvent = "NeckPowerParticles";
    public const string LandEvent = "LandParticles";
    public const string WingsEvent = "WingsSound";
    public const string NeckPower1Event = "NeckPowerParticles1";
    public const string PowersBackEvent = "Onpowers";

    /// <summary>The powers' clip lengths, seconds, and how many times each strikes.</summary>
    public const float NeckPowerLength = 1.1f;
    public const float WingPowerLength = 1.3f;
    public const int NeckPowerHits = 2;
    public const int WingPowerHits = 3;

    /// <summary>Layers the controller has; attack players set the weights of layers 0 and 6.</summary>
    public const int LayerCount = 7;

    /// <summary>Where in the neck attack the blow lands (normalised), and the clip's length in seconds.</summary>
    public const float NeckStrikeAt = 0.4f;
    public const float NeckAttackLength = 0.7f;
    public const float JumpAttackLength = 1.2f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Walking robot");
        c.AddFloat(Speed);
        c.AddBool(Grounded, true);
        c.AddBool(Jump);
        AnimatorControllerLayer base0 = c.AddLayer("Base Layer");
        for (int i = 1; i < LayerCount; i++) c.AddLayer(i == 6 ? "Attacks" : "Layer " + i, i == 6 ? 0f : 1f);

        AnimatorState idle = base0.AddState(IdleState, ProceduralClips.Idle(IdleState, 2f, 3f));
        AnimatorState walk = base0.AddState(WalkState, ProceduralClips.Walk(WalkState, 0.7f, 32f, 0.06f,
            leftArm: BoneRole.LeftWing, rightArm: BoneRole.RightWing, armDegrees: 10f));
        AnimatorState run = base0.AddState(RunState, ProceduralClips.Run(RunState, 0.42f, 48f, 0.1f, 14f));
        AnimationClip flap = ProceduralClips.Flap(JumpState, 0.36f, 40f);
        flap.AddEvent(0.05f, WingsEvent);
        AnimatorState air = base0.AddState(JumpState, flap);
        AnimatorState land = base0.AddState(LandState, ProceduralClips.Land(LandState, 0.35f, 0.15f));

        AnimationClip neck = ProceduralClips.PeckAttack(NeckAttackState, NeckAttackLength, 65f, NeckStrikeAt, hitEvent: HitEvent);
        neck.AddEvent(0.12f, NeckPowerEvent);
        AnimatorState neckAttack = base0.AddState(NeckAttackState, neck);

        AnimationClip leap = ProceduralClips.JumpAttack(JumpAttackState, JumpAttackLength, 0.35f, hitEvent: HitEvent, landEvent: LandEvent);
        leap.AddEvent(0.2f, WingsEvent);
        AnimatorState jumpAttack = base0.AddState(JumpAttackState, leap);

        AnimationClip strut = ProceduralClips.Walk(StrutState, 0.6f, 40f, 0.09f, leftArm: BoneRole.LeftWing, rightArm: BoneRole.RightWing, armDegrees: 25f)
            .Add(ProceduralClips.Swing(BoneRole.Neck, System.Numerics.Vector3.UnitX, 12f, 2f));
        AnimatorState strutState = base0.AddState(StrutState, strut);
        AnimatorState damage = base0.AddState(DamageState, ProceduralClips.Hit(DamageState, 0.4f, 22f));

        // The neck power: wind up, two deep pecks, both neck flames.
        AnimationClip neckPower = new AnimationClip(NeckPowerState, NeckPowerLength)
            .Add(ProceduralClips.Swing(BoneRole.Neck, System.Numerics.Vector3.UnitX, 70f, 2f, 0.75f))
            .Add(ProceduralClips.Swing(BoneRole.Spine, System.Numerics.Vector3.UnitX, 12f, 2f, 0.75f));
        neckPower.AddEvent(0.05f, NeckPowerEvent);
        neckPower.AddEvent(0.1f, NeckPower1Event);
        neckPower.AddEvent(0.3f, HitEvent);
        neckPower.AddEvent(0.8f, HitEvent);
        neckPower.AddEvent(0.95f, PowersBackEvent);
        AnimatorState neckPowerState = base0.AddState(NeckPowerState, neckPower);

        // The wing power: the wings beat hard while the body turns a full circle, striking all round.
        AnimationClip wingPower = ProceduralClips.Flap(WingPowerState, WingPowerLength, 65f, 4f, loop: false)
            .Add(ProceduralClips.Spin(BoneRole.Hips, System.Numerics.Vector3.UnitY, 1f));
        wingPower.AddEvent(0.05f, WingsEvent);
        wingPower.AddEvent(0.25f, HitEvent);
        wingPower.AddEvent(0.5f, WingsEvent);
        wingPower.AddEvent(0.55f, HitEvent);
        wingPower.AddEvent(0.85f, HitEvent);
        wingPower.AddEvent(0.95f, PowersBackEvent);
        AnimatorState wingPowerState = base0.AddState(WingPowerState, wingPower);
        base0.stateMachine.defaultState = idle;

        Fade(idle.AddTransition(walk), 0.15f).WhenGreater(Speed, 0.05f);
        Fade(walk.AddTransition(idle), 0.2f).WhenLess(Speed, 0.04f);
        Fade(walk.AddTransition(run), 0.2f).WhenGreater(Speed, 0.62f);
        Fade(run.AddTransition(walk), 0.2f).WhenLess(Speed, 0.56f);
        foreach (AnimatorState ground in new[] { idle, walk, run }) Fade(ground.AddTransition(air), 0.1f).When(Jump);
        Fade(air.AddTransition(land), 0.05f).When(Grounded);
        Fade(land.AddTransition(idle), 0.15f).AfterExitTime(1f);
        // One-shot states hand back to standing; from there the speed picks walking again.
        foreach (AnimatorState once in new[] { neckAttack, jumpAttack, strutState, damage, neckPowerState, wingPowerState }) Fade(once.AddTransition(idle), 0.15f).AfterExitTime(1f);
        return c;
    }


    private static AnimatorStateTransition Fade(AnimatorStateTransition t, float seconds)
    {
        t.duration = seconds;
        t.hasExitTime = false;
        return t;
    }
}
