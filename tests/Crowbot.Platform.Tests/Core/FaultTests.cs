using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

/// <summary>
/// A failing component is contained once: its first failure in a callback is logged in full, later ones are
/// counted; in play a behaviour that keeps failing in a per-frame callback is taken off the update lists, while a
/// test host fails the frame at once.
/// </summary>
public class FaultTests
{
    /// <summary>Fails in the per-frame callback it is told to, for as many calls as it is told to, and counts every call.</summary>
    private sealed class Faulty : Behaviour
    {
        public string failIn = "Update";
        public int failures = int.MaxValue;
        public int fixedCalls, updateCalls, lateCalls;

        private void Maybe(string callback)
        {
            if (callback == failIn && failures-- > 0) throw new InvalidOperationException("the part is broken");
        }

        protected override void FixedUpdate()
        {
            fixedCalls++;
            Maybe("FixedUpdate");
        }

        protected override void Update()
        {
            updateCalls++;
            Maybe("Update");
        }

        protected override void LateUpdate()
        {
            lateCalls++;
            Maybe("LateUpdate");
        }
    }

    private sealed class Healthy : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void In_play_a_behaviour_that_keeps_failing_is_logged_once_and_taken_off_the_update_lists(string callback)
    {
        using var log = new LogCapture();
        // One fixed step a frame, as in play.
        using var host = new HeadlessHost(frameTime: 0.02f, failOnException: false);
        Faulty faulty = new GameObject("broken").AddComponent<Faulty>();
        faulty.failIn = callback;
        Healthy healthy = new GameObject("fine").AddComponent<Healthy>();

        host.RunFrames(World.QuarantineAfterFaults + 20);

        int failing = callback switch { "FixedUpdate" => faulty.fixedCalls, "Update" => faulty.updateCalls, _ => faulty.lateCalls };
        Assert.Equal(World.QuarantineAfterFaults, failing);
        Assert.InRange(faulty.fixedCalls, 0, World.QuarantineAfterFaults);
        Assert.InRange(faulty.updateCalls, 0, World.QuarantineAfterFaults);
        Assert.InRange(faulty.lateCalls, 0, World.QuarantineAfterFaults);
        Assert.Equal(World.QuarantineAfterFaults + 20, healthy.updates);
        Assert.Equal(1, log.Count("the part is broken"));
        Assert.Equal(1, log.Count($"'broken' (Faulty) in {callback} has failed {World.QuarantineAfterFaults} times; it is taken off the update lists"));

        // Switched off and on again it stays off the lists: it is still the same broken part.
        faulty.enabled = false;
        faulty.enabled = true;
        int before = failing;
        host.RunFrames(5);
        Assert.Equal(before, callback switch { "FixedUpdate" => faulty.fixedCalls, "Update" => faulty.updateCalls, _ => faulty.lateCalls });
    }

    [Fact]
    public void A_test_host_fails_the_frame_at_every_fault_and_takes_nothing_off()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Faulty faulty = new GameObject("broken").AddComponent<Faulty>();
        for (int i = 0; i < World.QuarantineAfterFaults + 2; i++) Assert.Throws<AggregateException>(() => host.RunFrames(1));
        Assert.Equal(World.QuarantineAfterFaults + 2, faulty.updateCalls);
        Assert.Equal(1, log.Count("the part is broken"));
        Assert.Equal(0, log.Count("taken off the update lists"));
    }

    [Fact]
    public void A_part_that_failed_a_few_times_and_recovered_is_counted_when_its_scene_ends()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(failOnException: false);
        SceneManager.RegisterScene("FaultNext", _ => { });
        Faulty faulty = new GameObject("flaky").AddComponent<Faulty>();
        faulty.failures = 3;
        host.RunFrames(6);
        Assert.Equal(6, faulty.updateCalls);
        Assert.Equal(1, log.Count("the part is broken"));
        Assert.Equal(0, log.Count("failed 3 times"));

        host.LoadScene("FaultNext");
        Assert.Equal(1, log.Count("'flaky' (Faulty) in Update failed 3 times in all"));
    }
}
