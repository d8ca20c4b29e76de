/*
 * Checks that a system created while a phase is being walked joins in cleanly. Maker asks the
 * world for Late from inside AfterUpdate, and Late sorts in front of it. Static counters record
 * how often either one ran over three frames.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class SystemOrderTests
{
    private sealed class Late : EngineSystem
    {
        public static int Updates;
        public override int Order => -50;

        protected internal override void AfterUpdate() => Updates++;
    }

    private sealed class Maker : EngineSystem
    {
        public static int Updates;
        public override int Order => 10;

        protected internal override void AfterUpdate()
        {
            Updates++;
            // Created mid-phase and sorted in front of this one: the walk must not shift and run this system twice.
            World.GetSystem<Late>();
        }
    }

    [Fact]
    public void A_system_created_during_a_phase_neither_shifts_the_walk_nor_runs_twice()
    {
        // The counters are static and would otherwise carry over from an earlier run in the same
        // process.
        Late.Updates = 0;
        Maker.Updates = 0;
        using var host = new HeadlessHost();
        host.World.GetSystem<Maker>();
        host.RunFrames(3);
        Assert.Equal(3, Maker.Updates);
        // Late is created during the first frame, after its place in the order has passed, so it
        // runs in frames two and three. A second instance made by the repeated GetSystem calls
        // would push the count to 3.
        Assert.Equal(2, Late.Updates);
    }
}
