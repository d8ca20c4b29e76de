/*
 * Tests two pieces of physics bookkeeping without stepping a world: the tracker that turns
 * per-pass overlap reports into enters and exits, and the function that finds the spin joining two
 * rotations. A tracker pass runs in the order BeginPass, Report for each overlapping pair, then
 * CollectExits, which yields the pairs that were not reported in that pass.
 */
using System.Numerics;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Platform.Tests.Physics;

public class TriggerPairTrackerTests
{
    [Fact]
    public void Pairs_enter_once_stay_while_reported_and_exit_when_missed()
    {
        var tracker = new TriggerPairTracker<string>();
        var exits = new List<(string Trigger, int TriggerId, string Other, int OtherId)>();

        // 30 pairs enter together; then every third one is missed; swap-removal must not lose or repeat any.
        tracker.BeginPass();
        // Report returns true only for a pair that was not yet known, which is what marks an
        // enter.
        for (int i = 0; i < 30; i++) Assert.True(tracker.Report(1, "t", 100 + i, "o" + i));
        tracker.CollectExits(exits);
        Assert.Empty(exits);

        tracker.BeginPass();
        for (int i = 0; i < 30; i++)
        {
            if (i % 3 != 0) Assert.False(tracker.Report(1, "t", 100 + i, "o" + i));
        }
        tracker.CollectExits(exits);
        // Indices 0, 3, ... 27 were skipped, so ten pairs exit and twenty remain. Both sides are
        // sorted because the order of exits is not part of the contract.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "o" + i * 3).OrderBy(s => s), exits.Select(e => e.Other).OrderBy(s => s));
        Assert.Equal(20, tracker.Count);

        tracker.Forget(101);
        Assert.False(tracker.Contains(1, 101));
        Assert.True(tracker.Contains(1, 102));
        // Forget matches an id on either side of a pair: 101 was the other party and removed one
        // pair, while 1 is the trigger in all the rest and empties the tracker.
        tracker.Forget(1);
        Assert.Equal(0, tracker.Count);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(-2f, 1f, 0f)]
    [InlineData(3f, 0f, 0f)]
    public void Kinematic_spin_turns_the_body_onto_its_target_in_one_step(float angle, float axisX, float axisZ)
    {
        Vector3 axis = angle == 0f ? Vector3.UnitY : Vector3.Normalize(new Vector3(axisX, 1f, axisZ));
        Quaternion from = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.2f);
        // The turn is multiplied on the left, so it is about a world axis.
        Quaternion to = Quaternion.CreateFromAxisAngle(axis, angle) * from;
        Vector3 w = PhysicsScene.AngularVelocityBetween(from, to, 0.02f);
        // Integrating w for one step must land on the target.
        float speed = w.Length();
        // A zero turn has no axis, and dividing by its speed would give NaN.
        Quaternion reached = speed < 1e-9f ? from : Quaternion.CreateFromAxisAngle(w / speed, speed * 0.02f) * from;
        Assert.True(MathF.Abs(Quaternion.Dot(reached, to)) > 0.99999f);
    }
}
