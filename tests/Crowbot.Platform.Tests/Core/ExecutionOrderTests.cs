using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

/// <summary>
/// Behaviours run by their type's execution order, lower first, and equal orders in the order they were enabled;
/// one switched off and on again goes to the end of its order; one enabled during a phase joins from the next walk.
/// </summary>
public class ExecutionOrderTests
{
    /// <summary>Notes its label in a shared journal at each per-frame call.</summary>
    public class Stepper : Behaviour
    {
        public List<string> journal = new();
        public string label = "";
        public Action? onUpdate;

        protected override void FixedUpdate() => journal.Add("F" + label);

        protected override void Update()
        {
            journal.Add("U" + label);
            onUpdate?.Invoke();
        }

        protected override void LateUpdate() => journal.Add("L" + label);
    }

    [ExecutionOrder(-5)]
    public sealed class Early : Stepper { }

    [ExecutionOrder(10)]
    public class Late : Stepper { }

    // No order of its own: it runs where its base does.
    public sealed class LateToo : Late { }

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        public readonly List<string> Journal = new();

        public T Add<T>(string label) where T : Stepper, new()
        {
            T s = new GameObject(label).AddComponent<T>();
            s.journal = Journal;
            s.label = label;
            return s;
        }

        /// <summary>One frame (exactly one fixed step), and what each phase ran.</summary>
        public (string fixedStep, string update, string late) Frame()
        {
            Journal.Clear();
            Host.RunFrames(1);
            return (Phase('F'), Phase('U'), Phase('L'));
        }

        private string Phase(char p) => string.Join(" ", Journal.Where(j => j[0] == p).Select(j => j[1..]));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_phase_runs_lower_orders_first_and_equal_orders_as_enabled()
    {
        using var s = new Scene();
        // Enabled in an order that is none of the run orders.
        s.Add<Late>("late");
        s.Add<Stepper>("a");
        s.Add<Early>("early");
        s.Add<LateToo>("late2");
        s.Add<Stepper>("b");

        var frame = s.Frame();
        Assert.Equal("early a b late late2", frame.fixedStep);
        Assert.Equal("early a b late late2", frame.update);
        Assert.Equal("early a b late late2", frame.late);
    }

    [Fact]
    public void Switched_off_and_on_it_goes_to_the_end_of_its_order_never_ahead_of_a_lower_one()
    {
        using var s = new Scene();
        Stepper a = s.Add<Stepper>("a");
        s.Add<Stepper>("b");
        Early early = s.Add<Early>("early");
        s.Add<Late>("late");
        s.Frame();

        a.enabled = false;
        early.gameObject.SetActive(false);
        a.enabled = true;
        early.gameObject.SetActive(true);
        Assert.Equal("early b a late", s.Frame().update);
    }

    [Fact]
    public void One_enabled_during_a_walk_joins_from_the_next_without_anyone_running_twice_or_being_skipped()
    {
        using var s = new Scene();
        Stepper a = s.Add<Stepper>("a");
        Stepper b = s.Add<Stepper>("b");
        Early early = s.Add<Early>("early");
        s.Add<Stepper>("c");
        s.Frame();

        // Mid-walk, b switches on one that belongs ahead of everyone left in this walk, and a switches itself off.
        early.enabled = false;
        b.onUpdate = () =>
        {
            early.enabled = true;
            a.enabled = false;
        };
        var during = s.Frame();
        Assert.Equal("a b c", during.update);
        // The late phase walks after the update phase, so the joiners have their places there already.
        Assert.Equal("early b c", during.late);
        b.onUpdate = null;
        Assert.Equal("early b c", s.Frame().update);
    }
}
