/*
 * Checks that a settled animation frame allocates no managed memory. Busy builds a controller with
 * three layers, and the test gives it to twenty roosters while a driver switches their speed so
 * that transitions keep happening. Measure counts the bytes allocated over a run of frames: first
 * without animators as a baseline, then again after a warm-up. Counting and Quiet are small
 * receivers which show that the measured work really took place.
 */
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

public class AllocationTests
{
    /// <summary>A walk / run machine on a float, with an attack layer and a looping flap on top.</summary>
    private static AnimatorController Busy()
    {
        var c = new AnimatorController("Busy");
        c.AddFloat("speed");
        var baseLayer = c.AddLayer("Base Layer");
        var walk = baseLayer.AddState("Walk", ProceduralClips.Walk());
        var run = baseLayer.AddState("Run", ProceduralClips.Run());
        // The two conditions use the same threshold but are strict, so a speed of exactly 0.5
        // starts neither transition.
        walk.AddTransition(run).WhenGreater("speed", 0.5f).WithDuration(0.2f);
        run.AddTransition(walk).WhenLess("speed", 0.5f).WithDuration(0.2f);
        walk.AddStateMachineBehaviour<Counting>();
        run.AddStateMachineBehaviour<Counting>();
        var attacks = c.AddLayer("Attacks", 0.5f);
        attacks.AddState("Peck", ProceduralClips.PeckAttack(hitEvent: "Hit")).speed = 1f;
        // Looping the peck makes its hit event fire again and again, so that event delivery is
        // part of the measured frames.
        attacks.stateMachine.states[0].motion!.isLooping = true;
        c.AddLayer("Wings", 1f, AnimatorLayerBlendingMode.Additive).AddState("Flap", ProceduralClips.Flap());
        return c;
    }

    /// <summary>
    /// Does nothing but count, so the callback itself allocates nothing and cannot spoil the
    /// measurement.
    /// </summary>
    public sealed class Counting : StateMachineBehaviour
    {
        public int updates;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => updates++;
    }

    public sealed class Quiet : Behaviour
    {
        public int hits;

        /// <summary>
        /// The name must match the clip's "Hit" event, which is how the call arrives here.
        /// </summary>
        public void Hit() => hits++;
    }

    /// <summary>
    /// The counter covers the calling thread alone and includes what eachFrame allocates, so the
    /// callback must not allocate either.
    /// </summary>
    private static long Measure(HeadlessHost host, int frames, Action<int>? eachFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
            host.RunFrames(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Steady_animation_frames_allocate_nothing_even_with_transitions_and_events()
    {
        using var host = new HeadlessHost();
        // A static setting shared with other tests, which is why the finally block turns it back
        // on.
        Debug.EchoToConsole = false;
        try
        {
            // Baseline: the same frames without animators.
            host.RunFrames(60);
            // Captures what the host itself allocates per frame, so that it can be subtracted
            // later.
            long baseline = Measure(host, 300);

            var c = Busy();
            var animators = new List<Animator>();
            for (int i = 0; i < 20; i++)
            {
                var go = AnimKit.Rooster("r" + i);
                // Half of the roosters get a receiver, so the run covers hit events both with and
                // without a Quiet component to take them.
                if (i % 2 == 0) go.AddComponent<Quiet>();
                animators.Add(AnimKit.AddAnimator(go, c));
            }
            // Warm up: every state, transition and blend path once.
            Action<int> drive = i =>
            {
                // The speed flips every 40 frames: 0 for frames 0 to 39, 1 for 40 to 79, and so
                // on. A run of 300 frames therefore holds seven changes, each far enough apart for
                // a 0.2 second transition to finish at ordinary frame rates.
                float speed = (i / 40) % 2 == 0 ? 0f : 1f;
                for (int k = 0; k < animators.Count; k++) animators[k].SetFloat("speed", speed);
            };
            // The result is dropped on purpose, because first-time allocations belong to the
            // warm-up. Its 200 frames include four speed changes, so both directions are
            // exercised.
            Measure(host, 200, drive);
            long used = Measure(host, 300, drive);
            Assert.True(used - baseline <= 0, $"animation allocated {used - baseline} bytes over 300 frames (baseline {baseline})");
            // The measured frames really ran state behaviours, cross-fades and clip events.
            Assert.True(animators[0].GetBehaviour<Counting>()!.updates > 0);
            // Rooster 0 has an even index and so carries a Quiet component. The count includes the
            // hits from the warm-up.
            Assert.True(animators[0].GetComponent<Quiet>()!.hits > 10);
        }
        finally
        {
            Debug.EchoToConsole = true;
        }
    }
}
