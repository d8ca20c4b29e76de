/*
 * Checks when coroutines and scheduled calls run, pause, stop and allocate, by driving a
 * HeadlessHost frame by frame. A test creates the host first, adds a Host component to a new
 * object, starts routines or invokes on it, then advances frames and compares what was recorded.
 * Routines append to the steps list and scheduled calls count up shots, so the order and number of
 * entries are the evidence. Time and its timeScale are reached statically, so the host has to
 * exist before objects are made and the scale is set.
 */
using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> steps = new();
        public int shots;

        /// <summary>
        /// Records "begin" before the first yield, which lets a test tell the synchronous first
        /// step from the resume after the wait.
        /// </summary>
        public IEnumerator WaitGame(float s)
        {
            steps.Add("begin");
            yield return new WaitForSeconds(s);
            steps.Add("after game wait");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            steps.Add("after real wait");
        }

        /// <summary>
        /// Leaves n entries but takes n resumes to finish: the last one only fails the loop
        /// condition and adds nothing.
        /// </summary>
        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                steps.Add("frame " + Time.frameCount);
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            steps.Add("outer start");
            // Yields the bare enumerator without StartCoroutine, so the runner itself has to step
            // Inner and come back here when it ends.
            yield return Inner();
            steps.Add("outer end");
        }

        private IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner end");
        }

        public void Shoot() => shots++;
    }

    [Fact]
    public void A_game_time_wait_stands_still_at_time_scale_zero_while_a_real_time_wait_goes_on()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var h = new GameObject("h").AddComponent<Host>();
        // "begin" is recorded inside this call, before the time scale drops to zero, which is why
        // it appears in the first assertion.
        h.StartCoroutine(h.WaitGame(1.5f));
        h.StartCoroutine(h.WaitReal(1.5f));
        Time.timeScale = 0f;
        // Thirty frames of 0.1 s pass in real time, twice the 1.5 s wait, while game time gains
        // nothing.
        host.RunSeconds(3f);
        Assert.Equal(new[] { "begin", "after real wait" }, h.steps);

        Time.timeScale = 1f;
        // The game wait still has its full 1.5 s to go: 1.4 s is too short, and the further 0.2 s
        // brings the total to 1.6 s. Stopping on either side of the limit keeps the checks clear
        // of float rounding.
        host.RunSeconds(1.4f);
        Assert.DoesNotContain("after game wait", h.steps);
        host.RunSeconds(0.2f);
        Assert.Contains("after game wait", h.steps);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_wait_never_ends_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        // Even a wait of zero seconds must yield: no frame has run when the first assertion is
        // made, and the rest follows on the next frame.
        h.StartCoroutine(h.WaitGame(0f));
        Assert.Equal(new[] { "begin" }, h.steps);
        host.RunFrames(1);
        Assert.Equal(new[] { "begin", "after game wait" }, h.steps);
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_and_nested_routines_run_inline()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartCoroutine(h.Frames(3));
        // The entry "frame 0" comes from StartCoroutine itself. The first two frames add "frame 1"
        // and "frame 2", and the third resume ends the loop without an entry.
        host.RunFrames(3);
        Assert.Equal(new[] { "frame 0", "frame 1", "frame 2" }, h.steps);

        h.steps.Clear();
        h.StartCoroutine(h.Outer());
        Assert.Equal(new[] { "outer start", "inner" }, h.steps);
        // One frame is enough for both endings: Inner resumes after its yield null and finishes,
        // and Outer goes on in the same frame instead of losing another one to the nesting.
        host.RunFrames(1);
        Assert.Equal(new[] { "outer start", "inner", "inner end", "outer end" }, h.steps);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_disabling_the_component_does_not()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var h = new GameObject("h").AddComponent<Host>();
        h.StartCoroutine(h.WaitGame(0.5f));
        // A disabled component keeps its routines: the 0.5 s wait still ends within the second
        // that follows.
        h.enabled = false;
        host.RunSeconds(1f);
        Assert.Contains("after game wait", h.steps);

        h.enabled = true;
        h.steps.Clear();
        h.StartCoroutine(h.WaitGame(0.5f));
        // Going inactive drops the routine for good. Activating again at once does not bring it
        // back, so "begin" stays the sole entry although the wait would have run out.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "begin" }, h.steps);
    }

    /// <summary>
    /// Restarts its own routine from the end-of-frame phase, so a new wait for the end of the frame
    /// is queued while that phase is being worked through.
    /// </summary>
    private sealed class EndOfFrameFiller : Behaviour
    {
        public float fill;

        public IEnumerator Fill()
        {
            // Bounds the chain of restarts: once fill reaches 1 the routine ends without yielding
            // or starting another.
            if (fill < 1f)
            {
                fill += 0.01f;
                yield return WaitForEndOfFrame.Instance;
                StartCoroutine(Fill());
            }
        }
    }

    [Fact]
    public void A_routine_that_restarts_itself_at_the_end_of_the_frame_advances_once_per_frame()
    {
        using var host = new HeadlessHost();
        var f = new GameObject("f").AddComponent<EndOfFrameFiller>();
        f.StartCoroutine(f.Fill());
        host.RunFrames(10);
        // The start adds 0.01 and ten frames add one step apiece, giving 0.11. If the phase also
        // picked up waits queued during its own pass, fill would race to about 1 in the first
        // frame. The range absorbs float error.
        Assert.InRange(f.fill, 0.105f, 0.115f);
    }

    [Fact]
    public void Routines_waiting_on_conditions_and_on_other_routines()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        bool open = false;
        IEnumerator Gate()
        {
            // The lambda captures the local variable, not its value, so setting open later in the
            // test is seen the next time the condition is polled.
            yield return new WaitUntil(() => open);
            h.steps.Add("opened");
        }
        Coroutine gate = h.StartCoroutine(Gate())!;
        IEnumerator After()
        {
            // Waits on the handle of a routine that is already running, unlike a yielded
            // enumerator, which would be stepped as part of this one.
            yield return gate;
            h.steps.Add("after gate");
        }
        h.StartCoroutine(After());
        host.RunFrames(5);
        Assert.Empty(h.steps);
        open = true;
        // Two frames leave room for the gate to open in one and the waiting routine to follow in
        // the next. The assertion fixes their order, not the exact frame.
        host.RunFrames(2);
        Assert.Equal(new[] { "opened", "after gate" }, h.steps);
    }

    [Fact]
    public void CancelInvoke_cancels_every_pending_call_of_that_component_only()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        a.Invoke(nameof(Host.Shoot), 0.5f);
        a.InvokeRepeating(nameof(Host.Shoot), 0f, 0.2f);
        b.Invoke(nameof(Host.Shoot), 0.5f);
        b.InvokeRepeating(nameof(Host.Shoot), 0f, 0.2f);
        host.RunFrames(1);
        // Taken after one frame, since the repeating call with delay zero may already have fired.
        // What counts is that the number stops growing after the cancel.
        int aShots = a.shots;
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        Assert.True(b.IsInvoking(nameof(Host.Shoot)));
        host.RunSeconds(1f);
        Assert.Equal(aShots, a.shots);
        // By 1.1 s the repeats due at 0, 0.2, 0.4, 0.6, 0.8 and 1.0 s plus the single call at 0.5
        // s make 7. Asking for 6 tolerates one that slips past the end through rounding.
        Assert.True(b.shots >= 6);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_and_stands_still_when_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var a = new GameObject("a").AddComponent<Host>();
        var times = new List<float>();
        a.InvokeRepeating(() => times.Add(Time.time), 0f, 0.75f);
        host.RunFrames(6);
        // The first call is due at 0 and runs in the first frame, at 0.25. The next ones are due
        // at 0.75 and 1.5, counted from the due time; counted from the moment of the call, the
        // second would come at 1.0. Multiples of 0.25 are exact in a float, so plain equality
        // works.
        Assert.Equal(new[] { 0.25f, 0.75f, 1.5f }, times);
        Time.timeScale = 0f;
        host.RunSeconds(5f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void Scheduled_calls_survive_deactivation_and_die_with_the_object()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new GameObject("a").AddComponent<Host>();
        a.Invoke(nameof(Host.Shoot), 0.3f);
        // Unlike a routine, a scheduled call outlives deactivation: it still fires at 0.3 s on the
        // inactive object.
        a.gameObject.SetActive(false);
        host.RunSeconds(0.5f);
        Assert.Equal(1, a.shots);

        var b = new GameObject("b").AddComponent<Host>();
        b.Invoke(nameof(Host.Shoot), 0.3f);
        EngineObject.Destroy(b.gameObject);
        host.RunSeconds(0.5f);
        // The managed component can still be read after its object is destroyed, so the count
        // shows that the call never came.
        Assert.Equal(0, b.shots);
    }

    [Fact]
    public void Steady_state_routines_and_scheduled_calls_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        // Created once and yielded again and again, because a new wait inside the loop would
        // itself allocate and spoil the measurement.
        var wait = new WaitForSeconds(0.05f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
        for (int i = 0; i < 20; i++) h.StartCoroutine(Loop());
        h.InvokeRepeating(nameof(Host.Shoot), 0f, 0.1f);
        // Warm-up: first-time work such as growing internal lists belongs here, before the count
        // is taken.
        host.RunFrames(120);
        // Counts the allocations of this thread alone, so it covers the frames because RunFrames
        // does its work on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
