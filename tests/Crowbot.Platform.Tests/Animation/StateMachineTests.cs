/*
 * Drives animator state machines frame by frame under a headless host and checks which state is
 * current, in which order the state callbacks ran and what was logged. Behaviours on the states
 * write lines such as "Idle:Enter" into a shared journal, so a test can compare the whole
 * sequence. Timing follows one pattern: the first frame only enters a state, and a later frame
 * either takes one transition, calling exit and then enter, or updates the current state. Setting
 * a parameter or calling Play changes the current state only at the next frame, so tests set
 * values, run frames and then look.
 */
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

public class StateMachineTests
{
    /// <summary>Idle, Patrol, Chase, Attack with journal behaviours and transitions on three bools.</summary>
    private static AnimatorController EnemyController(Journal journal)
    {
        var c = new AnimatorController("Enemy");
        c.AddBool("isPatrolling");
        c.AddBool("isChasing");
        c.AddBool("isAttacking");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", AnimKit.Hold("idle", "Hips", 0f));
        var patrol = layer.AddState("Patrol", AnimKit.Hold("walk", "LeftLeg", 20f));
        var chase = layer.AddState("Chase", AnimKit.Hold("run", "LeftLeg", 40f));
        var attack = layer.AddState("Attack", AnimKit.Hold("peck", "Neck", 50f));
        // Each state gets its own behaviour instance, but they write to the same journal, so the
        // order of calls across states can be read from one list.
        foreach (var s in new[] { idle, patrol, chase, attack })
        {
            var b = s.AddStateMachineBehaviour<JournalState>();
            b.journal = journal;
            b.label = s.name;
        }
        // Zero durations switch states within a single frame, so tests can expect the new state
        // right after the frame that saw the condition.
        idle.AddTransition(patrol).When("isPatrolling").WithDuration(0f);
        patrol.AddTransition(idle).When("isPatrolling", false).WithDuration(0f);
        idle.AddTransition(chase).When("isChasing").WithDuration(0f);
        patrol.AddTransition(chase).When("isChasing").WithDuration(0f);
        chase.AddTransition(attack).When("isAttacking").WithDuration(0f);
        attack.AddTransition(chase).When("isAttacking", false).WithDuration(0f);
        chase.AddTransition(idle).When("isChasing", false).WithDuration(0f);
        return c;
    }

    [Fact]
    public void A_bool_moves_idle_to_patrol_calling_exit_then_enter_once_each()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(journal));

        // The first frame enters without an update; updates begin with the second.
        host.RunFrames(1);
        Assert.Equal(new[] { "Idle:Enter" }, journal.lines);
        host.RunFrames(2);
        Assert.Equal(new[] { "Idle:Enter", "Idle:Update", "Idle:Update" }, journal.lines);

        journal.lines.Clear();
        animator.SetBool("isPatrolling", true);
        host.RunFrames(1);
        // The frame that takes the transition updates neither state: Idle exits, Patrol enters,
        // and Patrol's updates start one frame later.
        Assert.Equal(new[] { "Idle:Exit", "Patrol:Enter" }, journal.lines);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Patrol"));
        // A state answers to its bare name and to the name with its layer in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Patrol"));
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        host.RunFrames(3);
        Assert.Equal(new[] { "Idle:Exit", "Patrol:Enter", "Patrol:Update", "Patrol:Update", "Patrol:Update" }, journal.lines);
        Assert.Equal(1, journal.Count("Idle:Exit"));
        Assert.Equal(1, journal.Count("Patrol:Enter"));
    }

    [Fact]
    public void Parameters_set_by_a_state_behaviour_are_seen_by_the_next_frames_transitions()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var c = EnemyController(journal);
        c.layers[0].stateMachine.FindState("Idle")!.AddStateMachineBehaviour<StartPatrolAfter>().seconds = 0.05f;
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);

        // 60 fps: enter (no time), three updates add 0.05 s, the fourth frame takes the transition.
        host.RunFrames(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Counting the entering frame, the third update falls in frame four and sets the bool, but
        // that frame stays in Idle; frame five is the first to act on it.
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Patrol"));
        Assert.Equal(new[] { "Idle:Enter", "Idle:Update", "Idle:Update", "Idle:Update", "Idle:Exit", "Patrol:Enter" }, journal.lines);
    }

    /// <summary>
    /// Turns isPatrolling on once its state has been active for the given time, so that a test has
    /// a parameter changed from within the state machine.
    /// </summary>
    public sealed class StartPatrolAfter : StateMachineBehaviour
    {
        public float seconds;
        private float _timer;

        /// <summary>
        /// Reset on each entry, so time from an earlier visit to the state doesn't count.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _timer = 0f;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            _timer += Time.deltaTime;
            // Three frames of 1/60 s may add up to slightly less than 0.05 in floating point;
            // without the small allowance the bool could come one frame late. After that it is set
            // again on each update.
            if (_timer >= seconds - 1e-5f) animator.SetBool("isPatrolling", true);
        }
    }

    [Fact]
    public void A_chain_of_true_conditions_takes_one_transition_per_frame()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(journal));
        host.RunFrames(1);
        animator.SetBool("isChasing", true);
        animator.SetBool("isAttacking", true);

        // Both bools are true at once, and Chase could be left for Attack immediately, yet a frame
        // stops after one transition.
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Chase"));
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // No update line appears, because each frame after the first was spent on a transition.
        Assert.Equal(new[] { "Idle:Enter", "Idle:Exit", "Chase:Enter", "Chase:Exit", "Attack:Enter" }, journal.lines);
    }

    /// <summary>
    /// Builds Idle and a half-second Attack: Strike leads in, and the end of the clip leads out.
    /// The attack state is returned too, so a caller can hang a behaviour on it before an animator
    /// uses the controller.
    /// </summary>
    private static (AnimatorController c, AnimatorState attack) TriggerController()
    {
        var c = new AnimatorController("Striker");
        c.AddTrigger("Strike");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", AnimKit.Hold("idle", "Hips", 0f));
        var attack = layer.AddState("Attack", AnimKit.Hold("peck", "Neck", 50f, loop: false, length: 0.5f));
        idle.AddTransition(attack).WhenTriggered("Strike").WithDuration(0f);
        // Exit time is counted in clip lengths, so 1 means the whole 0.5 s has played.
        attack.AddTransition(idle).AfterExitTime(1f).WithDuration(0f);
        return (c, attack);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (c, attack) = TriggerController();
        var journal = new Journal();
        var jb = attack.AddStateMachineBehaviour<JournalState>();
        jb.journal = journal;
        jb.label = "Attack";
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);
        host.RunFrames(1);

        animator.SetTrigger("Strike");
        Assert.True(animator.IsTriggerSet("Strike"));
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // The transition has spent the trigger; a bool in its place would stay true and send Idle
        // back into Attack.
        Assert.False(animator.IsTriggerSet("Strike"));

        // The one-shot plays out (0.5 s) and goes back to Idle; the spent trigger does not start it again.
        host.RunFrames(6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A trigger that had survived would start Attack in the first of these frames, and the
        // count of enters below would be 2.
        host.RunFrames(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, journal.Count("Attack:Enter"));
        Assert.Equal(1, journal.Count("Attack:Exit"));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition_and_an_unconsumed_trigger_waits()
    {
        using var host = new HeadlessHost();
        var (c, _) = TriggerController();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);
        host.RunFrames(1);

        animator.SetTrigger("Strike");
        // Set and reset fall between two frames, so no transition gets to see the trigger.
        animator.ResetTrigger("Strike");
        host.RunFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Set while the layer is in a state with no use for it: it stays set until a state that tests it is reached.
        animator.Play("Attack");
        host.RunFrames(1);
        animator.SetTrigger("Strike");
        host.RunFrames(2);
        // Attack's one transition tests the exit time, not Strike, so nothing here can use the
        // trigger up.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.True(animator.IsTriggerSet("Strike"));
        // About 0.47 s of the clip remain, then Idle lasts a single frame; that leaves roughly 0.1
        // s of the second Attack played when the wait ends, well short of its own end.
        host.RunSeconds(0.6f);
        // Back in Idle, the waiting trigger sent it straight into Attack again and was spent there.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.False(animator.IsTriggerSet("Strike"));
    }

    [Fact]
    public void Any_state_transitions_leave_whichever_state_is_current()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var c = new AnimatorController("Hurtable");
        c.AddTrigger("Hit");
        var layer = c.AddLayer("Base Layer");
        foreach (string n in new[] { "Idle", "Walk", "Run", "Fly" })
        {
            var jb = layer.AddState(n).AddStateMachineBehaviour<JournalState>();
            jb.journal = journal;
            jb.label = n;
        }
        var damage = layer.AddState("Damage", AnimKit.Hold("flinch", "Spine", -20f, loop: false, length: 0.25f));
        layer.stateMachine.AddAnyStateTransition(damage).WhenTriggered("Hit").WithDuration(0f);
        damage.AddTransition(layer.stateMachine.FindState("Idle")!).AfterExitTime(1f).WithDuration(0f);
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);
        host.RunFrames(1);

        // Walk, Run and Fly have no transitions leading to them, so just Play reaches them.
        foreach (string from in new[] { "Walk", "Run", "Fly" })
        {
            // From the second round on, this also pulls the layer out of Damage before its 0.25 s
            // are over.
            animator.Play(from);
            host.RunFrames(2);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(from));
            animator.SetTrigger("Hit");
            host.RunFrames(1);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Damage"), from);
            // Damage has no journal behaviour, so the exit of the state that was left is the last
            // line.
            Assert.Equal(from + ":Exit", journal.lines[^1]);
            Assert.False(animator.IsTriggerSet("Hit"));
        }
        host.RunSeconds(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void An_any_state_bool_restarts_its_own_state_only_when_allowed(bool canTransitionToSelf, int expectedEnters)
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var c = new AnimatorController("Dying");
        c.AddBool("dead");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Idle");
        var die = layer.AddState("Die", ProceduralClips.Die());
        var jb = die.AddStateMachineBehaviour<JournalState>();
        jb.journal = journal;
        jb.label = "Die";
        // A bool stays true, unlike a trigger, so the condition holds in each of the five frames.
        // Without self transitions Die is entered once and left to play; with them it restarts
        // every frame and doesn't get past its start.
        var t = layer.stateMachine.AddAnyStateTransition(die).When("dead").WithDuration(0f);
        t.canTransitionToSelf = canTransitionToSelf;
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);
        host.RunFrames(1);

        animator.SetBool("dead", true);
        // One frame enters Die; with self transitions each following frame leaves and enters it again.
        host.RunFrames(5);
        Assert.Equal(expectedEnters, journal.Count("Die:Enter"));
    }

    /// <summary>
    /// The rows with the value equal to the threshold show that Greater and Less are strict. For
    /// bools the threshold plays no part, and the value is read as nonzero or zero.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_test_their_parameter(AnimatorControllerParameterType type, AnimatorConditionMode mode,
        float threshold, float value, bool taken)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Test");
        c.AddParameter("p", type);
        var layer = c.AddLayer("Base Layer");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        a.AddTransition(b).AddCondition(mode, threshold, "p").WithDuration(0f);
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        // Each type goes through its own setter, since a setter of another type is logged and
        // ignored.
        switch (type)
        {
            case AnimatorControllerParameterType.Float: animator.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Int: animator.SetInteger("p", (int)value); break;
            default: animator.SetBool("p", value != 0f); break;
        }
        // One frame enters A and the next can take the transition; the third gives a condition
        // that must fail another chance to show a mistake.
        host.RunFrames(3);
        Assert.Equal(taken ? "B" : "A", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Test");
        c.AddBool("grounded");
        c.AddFloat("speed");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var run = layer.AddState("Run");
        idle.AddTransition(run).When("grounded").WhenGreater("speed", 0.1f).WithDuration(0f);
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        animator.SetFloat("speed", 1f);
        // Speed alone meets its condition, so three frames pass in Idle; setting grounded
        // completes the pair.
        host.RunFrames(3);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
        animator.SetBool("grounded", true);
        host.RunFrames(1);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Theory]
    // A looping 1 s state with exit time 0.5: a condition that becomes true at 0.75 waits for 1.5.
    [InlineData(true, 0.5f, 0.75f, 1.5f)]
    // True from the start: taken when 0.5 is first reached.
    [InlineData(true, 0.5f, 0f, 0.5f)]
    // Exit time past one loop is absolute.
    [InlineData(true, 1.25f, 0f, 1.25f)]
    // A one-shot stays "past its exit time": a late condition is taken in the next frame.
    [InlineData(false, 0.5f, 0.75f, 0.875f)]
    public void Exit_time_gates_a_transition(bool loop, float exitTime, float conditionAt, float expectedAt)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Test");
        c.AddBool("go");
        var layer = c.AddLayer("Base Layer");
        var a = layer.AddState("A", new AnimationClip("a", 1f, loop));
        var b = layer.AddState("B");
        a.AddTransition(b).When("go").AfterExitTime(exitTime).WithDuration(0f);
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        // Enters A at time zero. Its clip lasts 1 s, so normalized time and seconds are the same,
        // and from here on frame n ends at n * 0.125.
        host.RunFrames(1);

        // Negative means not switched yet. The loop stops after 24 frames, 3 s, so a transition
        // that never comes fails the comparison rather than running on.
        float switchedAt = -1f;
        for (int frame = 1; frame <= 24 && switchedAt < 0f; frame++)
        {
            // The time is read before the frame runs: with conditionAt 0.75 the bool is set ahead
            // of frame 7, which ends at 0.875. The one-shot leaves there; the loop has already
            // passed 0.5 and has to wait for 1.5, in frame 12.
            float before = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
            if (before >= conditionAt - 1e-4f) animator.SetBool("go", true);
            host.RunFrames(1);
            if (animator.GetCurrentAnimatorStateInfo(0).IsName("B")) switchedAt = frame * 0.125f;
        }
        Assert.Equal(expectedAt, switchedAt, 3);
    }

    [Fact]
    public void Play_by_name_switches_state_and_restarts_a_state_that_is_already_playing()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(journal));
        // Keep Attack and Chase where they are once played.
        animator.SetBool("isChasing", true);
        animator.SetBool("isAttacking", true);
        // The bools are already true, yet this frame only enters Idle. In the next one Idle could
        // leave for Chase, and the journal below shows that Play goes first.
        host.RunFrames(1);
        journal.lines.Clear();

        animator.Play("Attack");
        // Play takes effect at the next animation point.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        host.RunFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.1f);

        // Playing the current state again isn't ignored: it exits, enters and starts at the given
        // fraction of the clip. The entering frame adds no time, so 0.25 is read back.
        animator.Play("Base Layer.Attack", 0, 0.25f);
        host.RunFrames(1);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(new[] { "Idle:Exit", "Attack:Enter", "Attack:Exit", "Attack:Enter" },
            journal.lines.Where(l => !l.EndsWith(":Update")));

        animator.Play(Animator.StringToHash("Chase"));
        host.RunFrames(1);
        // One frame only: isAttacking is still true, so the next frame could take Chase back to
        // Attack.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Chase"));
    }

    [Fact]
    public void Play_before_the_first_frame_starts_in_that_state_without_entering_the_default()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(journal));
        // The starting state is reported even before a frame has run, though nothing has been
        // entered yet.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.Play("Chase");
        host.RunFrames(1);
        // Play replaced the starting state before it was entered, so there is no enter or exit for
        // Idle.
        Assert.Equal(new[] { "Chase:Enter" }, journal.lines);
    }

    [Fact]
    public void Play_with_layer_minus_one_finds_the_first_layer_that_has_the_state()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Layers");
        c.AddLayer("Base Layer").AddState("Walk");
        var upper = c.AddLayer("Attacks");
        upper.AddState("Empty");
        upper.AddState("Neck Attack", ProceduralClips.PeckAttack());
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), c);
        host.RunFrames(1);

        // No layer is given; layer 0 has no such state, so the search goes on to layer 1, and Walk
        // below keeps playing.
        animator.Play("Neck Attack");
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Neck Attack"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(1, animator.GetLayerIndex("Attacks"));
        Assert.Equal("Attacks", animator.GetLayerName(1));
        Assert.True(animator.HasState(1, Animator.StringToHash("Neck Attack")));
        Assert.False(animator.HasState(0, Animator.StringToHash("Neck Attack")));
    }

    [Fact]
    public void A_missing_state_name_logs_once_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var journal = new Journal();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(journal));
        host.RunFrames(1);

        // Six failing calls by two different methods share one message for the missing name; a
        // call made each frame would otherwise flood the log.
        for (int i = 0; i < 3; i++)
        {
            animator.Play("Jump");
            animator.CrossFade("Jump", 0.2f);
            host.RunFrames(1);
        }
        // The controller has a single layer, so index 3 is out of range; that is reported by layer
        // index and, again, once.
        animator.Play("Chase", 3);
        animator.Play("Chase", 3);
        // No frame follows, so these valid requests haven't taken effect when the state is
        // checked.
        animator.Play("Chase", 0);
        animator.Play("Chase", 0);

        Assert.Equal(1, log.Count("no state 'Jump'"));
        Assert.Equal(1, log.Count("has no layer 3"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.DoesNotContain("Idle:Exit", journal.lines);
    }

    [Fact]
    public void Missing_or_mistyped_parameters_log_once_per_name_and_do_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var animator = AnimKit.AddAnimator(AnimKit.Rooster(), EnemyController(new Journal()));
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("isFlying", true);
            // Reading a parameter that doesn't exist gives false instead of throwing.
            Assert.False(animator.GetBool("isFlying"));
            // The parameter exists as a bool. Each wrong setter gets its own message, so one name
            // can log twice, once as a trigger and once as a float.
            animator.SetTrigger("isChasing");
            animator.SetFloat("isChasing", 1f);
            host.RunFrames(1);
        }
        animator.SetBool("isSwimming", true);

        Assert.Equal(1, log.Count("no parameter 'isFlying'"));
        Assert.Equal(1, log.Count("no parameter 'isSwimming'"));
        Assert.Equal(1, log.Count("'isChasing' is a Bool, not a Trigger"));
        Assert.Equal(1, log.Count("'isChasing' is a Bool, not a Float"));
        // The mistyped writes weren't converted: 1 passed as a float hasn't turned the bool on.
        Assert.False(animator.GetBool("isChasing"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Parameters_round_trip_by_name_and_by_hash_and_start_at_their_defaults()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Params");
        c.AddBool("armed", true);
        c.AddFloat("speed", 1.5f);
        c.AddInt("combo", 2);
        c.AddTrigger("fire");
        c.AddLayer("Base Layer").AddState("Idle");
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);

        Assert.True(animator.GetBool("armed"));
        Assert.Equal(1.5f, animator.GetFloat("speed"));
        Assert.Equal(2, animator.GetInteger("combo"));
        Assert.False(animator.IsTriggerSet("fire"));

        // Writing by hash and reading by name below shows that both reach the same value.
        animator.SetBool(Animator.StringToHash("armed"), false);
        animator.SetFloat(Animator.StringToHash("speed"), 3f);
        animator.SetInteger(Animator.StringToHash("combo"), 5);
        animator.SetTrigger(Animator.StringToHash("fire"));
        Assert.False(animator.GetBool("armed"));
        Assert.Equal(3f, animator.GetFloat(Animator.StringToHash("speed")));
        Assert.Equal(5, animator.GetInteger("combo"));
        Assert.True(animator.IsTriggerSet("fire"));
        Assert.Equal(4, animator.parameterCount);
    }

    [Fact]
    public void An_animator_without_a_controller_logs_once_and_ignores_calls()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var animator = new GameObject("bare").AddComponent<Animator>();
        // Three different calls and two frames run into the missing controller, and the log still
        // holds one message.
        animator.SetBool("Chase", true);
        animator.Play("Damage");
        animator.SetLayerWeight(0, 1f);
        host.RunFrames(2);
        Assert.False(animator.GetBool("Chase"));
        Assert.Equal("", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1, log.Count("has no controller"));
    }

    [Fact]
    public void A_state_behaviour_that_throws_is_reported_and_the_animator_goes_on()
    {
        using var host = new HeadlessHost(failOnException: false);
        using var log = new LogCapture();
        var c = new AnimatorController("Faulty");
        c.AddBool("go");
        var layer = c.AddLayer("Base Layer");
        var a = layer.AddState("A");
        a.AddStateMachineBehaviour<Throwing>();
        var b = layer.AddState("B");
        a.AddTransition(b).When("go").WithDuration(0f);
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        // The first frame enters A and the second one updates it, which throws.
        host.RunFrames(2);
        animator.SetBool("go", true);
        host.RunFrames(1);
        // The failure stays inside the callback: the transition out of A is still tested and
        // taken.
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(log.Count("Throwing.OnStateUpdate") >= 1);
    }

    /// <summary>
    /// Throws from updates only, so A can still be entered and left.
    /// </summary>
    public sealed class Throwing : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            throw new InvalidOperationException("broken state");
    }

    [Fact]
    public void Editing_the_controller_after_use_restarts_its_animators_on_the_new_structure()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Growing");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Idle");
        var animator = AnimKit.AddAnimator(new GameObject("x"), c);
        host.RunFrames(2);

        // The animator has been running on a controller without Dance and party. Both are used
        // directly after they are added, with no frame between, so the calls themselves must
        // already work with the changed controller.
        layer.AddState("Dance");
        c.AddBool("party");
        animator.SetBool("party", true);
        animator.Play("Dance");
        host.RunFrames(1);
        // The bool and the requested state, both set after the edit, have to survive the switch to
        // the new structure.
        Assert.True(animator.GetBool("party"));
        Assert.Equal("Dance", animator.GetCurrentAnimatorStateInfo(0).name);
    }
}
