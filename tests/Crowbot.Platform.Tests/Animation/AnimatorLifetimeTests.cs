/*
 * Checks how an Animator behaves over its life: copied from a template, switched off and on,
 * paused, sped up, stepped by hand, or given another controller. Each test opens its own
 * HeadlessHost, builds a controller and a small object, runs whole frames and then reads state,
 * time or bone angles. The first frame after an animator is added only enters the default state,
 * so n frames move its clock by n - 1 frame times. Clips that hold one fixed angle let a bone's
 * pitch tell which state is posing it.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

/// <summary>Copies, activation, clocks and speed.</summary>
public class AnimatorLifetimeTests
{
    /// <summary>
    /// State behaviour whose fields show whether copies are separate: a setting, a running timer, a
    /// list and an entry counter. The copy test reads them on the template and on both copies.
    /// </summary>
    public sealed class PatrolLike : StateMachineBehaviour
    {
        public float chaseRange = 8f;
        public float timer;
        public List<Transform> wayPoints = new();
        /// <summary>
        /// Counts entries on this one instance. Only the Patrol state carries the behaviour, so
        /// going to Chase does not raise it, and the deactivation test can tell a restart (2) from
        /// a kept state (1).
        /// </summary>
        [NonSerialized] public int enters;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            enters++;
            // The timer restarts on each entry but the list below is not cleared, so a list with
            // exactly one transform also proves a single entry.
            timer = 0f;
            wayPoints.Add(animator.transform);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => timer += Time.deltaTime;
    }

    /// <summary>
    /// Builds Patrol with a hard cut to Chase while isChasing is true. Both clips turn LeftLeg, by
    /// 20 and 45 degrees, so the leg's pitch names the active state. There is no way back from
    /// Chase, so only a restart can enter Patrol again. The out parameter is the behaviour held by
    /// the controller itself, not the one an animator runs.
    /// </summary>
    private static AnimatorController PatrolController(out PatrolLike template)
    {
        var c = new AnimatorController("Human");
        c.AddBool("isChasing");
        var layer = c.AddLayer("Base Layer");
        var patrol = layer.AddState("Patrol", AnimKit.Hold("walk", "LeftLeg", 20f));
        var chase = layer.AddState("Chase", AnimKit.Hold("run", "LeftLeg", 45f));
        patrol.AddTransition(chase).When("isChasing").WithDuration(0f);
        template = patrol.AddStateMachineBehaviour<PatrolLike>();
        // Differs from the field's initial value of 8, so a copy that reads 12 must have taken it
        // from this template and not from a newly constructed object.
        template.chaseRange = 12f;
        return c;
    }

    [Fact]
    public void Instantiated_copies_have_their_own_parameters_states_bones_and_behaviour_instances()
    {
        // Shared assets and per-copy state are checked apart: controller and avatar must be the
        // same objects in both copies, while parameters, current state, behaviours and bones must
        // not be.
        using var host = new HeadlessHost();
        var c = PatrolController(out PatrolLike template);
        var prefab = GameObject.CreateTemplate("Enemy");
        var body = AnimKit.Rooster("Body", prefab.transform);
        var prefabAnimator = prefab.AddComponent<Animator>();
        prefabAnimator.runtimeAnimatorController = c;
        // The rig names its bones by path, so each copy binds to its own.
        prefabAnimator.avatar = Avatar.FromBones("rig", prefab.transform, ("LeftLeg", AnimKit.Bone(body, "LeftLeg")));
        prefabAnimator.speed = 1.5f;

        var one = EngineObject.Instantiate(prefab, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<Animator>()!;
        var two = EngineObject.Instantiate(prefab, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<Animator>()!;
        Assert.Same(c, one.runtimeAnimatorController);
        Assert.Same(c, two.runtimeAnimatorController);
        Assert.Equal(1.5f, two.speed);
        Assert.Same(prefabAnimator.avatar, two.avatar);
        // Lets both copies enter Patrol and gather some timer before only one of them is told to
        // chase.
        host.RunFrames(3);

        // Only this copy's parameter changes. If parameters lived in the shared controller, the
        // second copy would leave Patrol too.
        one.SetBool("isChasing", true);
        host.RunFrames(1);
        Assert.True(one.GetCurrentAnimatorStateInfo(0).IsName("Chase"));
        Assert.True(two.GetCurrentAnimatorStateInfo(0).IsName("Patrol"));
        Assert.False(two.GetBool("isChasing"));

        PatrolLike b1 = one.GetBehaviour<PatrolLike>()!, b2 = two.GetBehaviour<PatrolLike>()!;
        Assert.NotSame(b1, b2);
        Assert.NotSame(template, b1);
        Assert.NotSame(b1.wayPoints, b2.wayPoints);
        Assert.Equal(12f, b1.chaseRange);
        Assert.Equal(12f, b2.chaseRange);
        // Each list holds only its own animator's transform. A list shared between the copies
        // would hold both, and one shared with the template would leave the template's list
        // filled.
        Assert.Equal(new[] { one.transform }, b1.wayPoints);
        Assert.Equal(new[] { two.transform }, b2.wayPoints);
        Assert.Empty(template.wayPoints);
        Assert.Equal(0, template.enters);
        Assert.True(b2.timer > 0f);

        // Each copy moves its own bones; the template's stay at rest.
        Assert.Equal(45f, AnimKit.PitchOf(AnimKit.Bone(one.gameObject, "LeftLeg")), 3);
        Assert.Equal(20f, AnimKit.PitchOf(AnimKit.Bone(two.gameObject, "LeftLeg")), 3);
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(prefab, "LeftLeg")), 3);
    }

    /// <summary>
    /// Runs two animators side by side that differ only in keepAnimatorStateOnDisable, so any
    /// difference after reactivation comes from that flag.
    /// </summary>
    [Fact]
    public void Deactivation_starts_the_animator_afresh_unless_it_keeps_its_state()
    {
        using var host = new HeadlessHost();
        var c = PatrolController(out _);
        var fresh = AnimKit.AddAnimator(AnimKit.Rooster("fresh"), c);
        var keeper = AnimKit.AddAnimator(AnimKit.Rooster("keeper"), c);
        keeper.keepAnimatorStateOnDisable = true;
        host.RunFrames(2);
        fresh.SetBool("isChasing", true);
        keeper.SetBool("isChasing", true);
        host.RunFrames(2);

        fresh.gameObject.SetActive(false);
        keeper.gameObject.SetActive(false);
        host.RunFrames(2);
        // Inactive animators are not counted by the system, even the one that keeps its state.
        Assert.Equal(0, host.World.GetSystem<AnimationSystem>().animatorCount);
        fresh.gameObject.SetActive(true);
        keeper.gameObject.SetActive(true);
        host.RunFrames(1);

        Assert.True(fresh.GetCurrentAnimatorStateInfo(0).IsName("Patrol"));
        Assert.False(fresh.GetBool("isChasing"));
        Assert.True(keeper.GetCurrentAnimatorStateInfo(0).IsName("Chase"));
        Assert.True(keeper.GetBool("isChasing"));
        // The fresh animator entered Patrol at the start and again after reactivation, giving 2 on
        // the same behaviour instance. The keeper resumed in Chase, so its count stays at 1.
        Assert.Equal(2, fresh.GetBehaviour<PatrolLike>()!.enters);
        Assert.Equal(1, keeper.GetBehaviour<PatrolLike>()!.enters);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_a_destroyed_one_leaves_the_system()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Loop");
        c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 1f, true));
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        // Keeps the walk's time over the disabled stretch, so the value after enabling can be
        // compared with t.
        animator.keepAnimatorStateOnDisable = true;
        host.RunFrames(11);
        float t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        animator.enabled = false;
        host.RunFrames(10);
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        animator.enabled = true;
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > t);

        // The count is read only after another frame has run, which gives the destruction time to
        // take effect.
        EngineObject.Destroy(animator.gameObject);
        host.RunFrames(1);
        Assert.Equal(0, host.World.GetSystem<AnimationSystem>().animatorCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_time_pose_and_events_and_they_resume_after()
    {
        // With 0.125 s frames and a 1 s clip, each moving frame adds 0.125 to the normalised time,
        // a value floats hold exactly.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Walker");
        c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 1f, true)
            .Add(ProceduralClips.Swing("LeftLeg", Vector3.UnitX, 30f))
            .AddEvent(0.5f, "Hit"));
        var rooster = AnimKit.Rooster();
        var receiver = rooster.AddComponent<EventReceiver>();
        var animator = AnimKit.AddAnimator(rooster, c);
        Transform leg = AnimKit.Bone(rooster, "LeftLeg");
        host.RunFrames(3);    // 0.25
        Quaternion pose = leg.localRotation;

        Time.timeScale = 0f;
        // Unpaused, 40 frames would cover 5 s, or five passes over the event at 0.5, so an empty
        // call list shows that events are frozen too.
        host.RunFrames(40);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.Equal(pose, leg.localRotation);
        Assert.Empty(receiver.calls);

        Time.timeScale = 1f;
        host.RunFrames(2);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        // Goes one frame past 0.5 before counting, so the check does not depend on whether an
        // event at exactly 0.5 fires in the frame that reaches it or in the next.
        host.RunFrames(1);
        Assert.Single(receiver.calls);
    }

    /// <summary>
    /// Transitions are evaluated even when no time passes, but a fade's weight grows only with
    /// time. The current state is therefore already Run while the pose is still Walk's 0 degrees.
    /// </summary>
    [Fact]
    public void While_paused_the_state_machine_still_switches_but_cross_fades_wait()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Fade");
        c.AddBool("run");
        var layer = c.AddLayer("Base Layer");
        var walk = layer.AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 0f));
        var run = layer.AddState("Run", AnimKit.Hold("run", "LeftLeg", 60f));
        walk.AddTransition(run).When("run").WithDuration(0.5f);
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        host.RunFrames(2);

        Time.timeScale = 0f;
        animator.SetBool("run", true);
        host.RunFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);
        Time.timeScale = 1f;
        // Four frames of 0.125 s make up the 0.5 fade, which had not advanced at all during the
        // pause.
        host.RunFrames(4);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void An_unscaled_animator_keeps_moving_during_a_pause()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Menu");
        c.AddLayer("Base Layer").AddState("Idle", new AnimationClip("idle", 1f, true));
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        // One entry frame and four moving frames of 0.125 s give 0.5 of the 1 s clip, although
        // scaled time stands still.
        host.RunFrames(5);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    /// <summary>
    /// The expected value is animator speed x state speed x parameter x 1 s / 2 s of clip, and it
    /// stays at 0 when the product is negative. For example 1 x 1 x 3 / 2 = 1.5, which is over 1
    /// because normalised time goes on counting passes of a loop.
    /// </summary>
    [Theory]
    // animator speed, state speed, speed parameter value (NaN = none), expected normalised time after 1 s
    [InlineData(1f, 1f, float.NaN, 0.5f)]
    [InlineData(2f, 1f, float.NaN, 1f)]
    [InlineData(1f, 0.5f, float.NaN, 0.25f)]
    [InlineData(1f, 1f, 3f, 1.5f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(-1f, 1f, float.NaN, 0f)]
    [InlineData(1f, 1f, -2f, 0f)]
    public void Speeds_multiply(float animatorSpeed, float stateSpeed, float parameter, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Speeds");
        c.AddFloat("moveSpeed", 1f);
        var state = c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 2f, true));
        state.speed = stateSpeed;
        // Without a speed parameter the state ignores moveSpeed, so the rows with NaN test the two
        // plain speeds alone.
        if (!float.IsNaN(parameter)) state.speedParameter = "moveSpeed";
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        animator.speed = animatorSpeed;
        if (!float.IsNaN(parameter)) animator.SetFloat("moveSpeed", parameter);
        // One entry frame and eight moving frames of 0.125 s make exactly 1 s.
        host.RunFrames(9);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// No host frames run here, so the pose and the time can only come from the direct Update
    /// calls.
    /// </summary>
    [Fact]
    public void Update_with_a_time_runs_the_animator_at_once()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Manual");
        c.AddLayer("Base Layer").AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 25f, loop: true, length: 2f));
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        animator.Update(0f);    // enters the default state and poses
        Assert.Equal(25f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);
        // Half a second of a 2 s clip is 0.25.
        animator.Update(0.5f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        // A negative step leaves the time where it was and does not rewind.
        animator.Update(-1f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Animators_run_after_routines_and_before_late_update()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Order");
        c.AddBool("go");
        var layer = c.AddLayer("Base Layer");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        // The zero duration lets the switch finish in one frame. With a fade the recorded name
        // would also depend on which state counts as current during it.
        a.AddTransition(b).When("go").WithDuration(0f);
        var go = new GameObject("x");
        var animator = AnimKit.AddAnimator(go, c);
        var probe = go.AddComponent<OrderProbe>();
        probe.animator = animator;
        // Enters state A before the probe is armed, so the record covers just the one frame that
        // follows.
        host.RunFrames(2);
        probe.armed = true;
        host.RunFrames(1);
        // Set in Update, switched at the animation point, seen in LateUpdate of the same frame.
        Assert.Equal(new[] { "Update:A", "Late:B" }, probe.seen);
    }

    /// <summary>
    /// Records the state's name in Update and in LateUpdate of the same frame. Update reads the
    /// name before it sets the parameter, so a change seen in LateUpdate must have happened between
    /// the two.
    /// </summary>
    public sealed class OrderProbe : Behaviour
    {
        public Animator? animator;
        public bool armed;
        public readonly List<string> seen = new();

        protected override void Update()
        {
            if (!armed) return;
            seen.Add("Update:" + animator!.GetCurrentAnimatorStateInfo(0).name);
            animator.SetBool("go", true);
        }

        protected override void LateUpdate()
        {
            if (armed) seen.Add("Late:" + animator!.GetCurrentAnimatorStateInfo(0).name);
        }
    }

    /// <summary>
    /// The two controllers drive different bones. The new clip has no track for LeftLeg, so the
    /// leg's return to 0 must come from the restore and not from the new pose.
    /// </summary>
    [Fact]
    public void Replacing_the_controller_starts_the_new_one_and_restores_the_old_bones()
    {
        using var host = new HeadlessHost();
        var legs = new AnimatorController("Legs");
        legs.AddLayer("Base Layer").AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 30f));
        var neck = new AnimatorController("Neck");
        neck.AddLayer("Base Layer").AddState("Peck", AnimKit.Hold("peck", "Neck", 30f));
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, legs);
        host.RunFrames(2);
        Assert.Equal(30f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);

        animator.runtimeAnimatorController = neck;
        host.RunFrames(1);
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);
        Assert.Equal(30f, AnimKit.PitchOf(AnimKit.Bone(rooster, "Neck")), 3);
        Assert.Equal("Peck", animator.GetCurrentAnimatorStateInfo(0).name);
    }
}
