/*
 * Exercises GameObject.SendMessage, which finds methods by name on the components of an object.
 * Small receiver types note each call in a list or counter, and the tests compare those notes
 * after sending. The last tests look at cost: resolved methods are remembered per type and name,
 * and MessageDispatch.IsResolved shows whether that has happened yet.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

/// <summary>
/// Messages by name: which method an argument reaches, what a throwing receiver does to the others, that a send
/// in play allocates nothing, and that preparing a name finds its receivers before the first send.
/// </summary>
public class MessageTests
{
    /// <summary>
    /// Two Hit overloads let a test see which one an argument selects. They are private, so a
    /// receiver does not have to expose its handlers.
    /// </summary>
    private class Target : Behaviour
    {
        public readonly List<string> calls = new();

        private void Hit(float amount) => calls.Add("Hit " + amount);

        private void Hit() => calls.Add("Hit");

        protected virtual void Tell(string text) => calls.Add("base " + text);

        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Reflection on a derived type does not list private methods of its base, so Hit is found here
    /// only if the lookup walks up the base types.
    /// </summary>
    private sealed class DerivedTarget : Target
    {
        protected override void Tell(string text) => calls.Add("derived " + text);
    }

    private sealed class Bystander : Behaviour
    {
        public int booms;

        private void Boom() => booms++;
    }

    [Theory]
    [InlineData("float", "Hit 2.5")]    // the argument fits the parameter
    [InlineData("int", "Hit")]          // a boxed int is no float: the method without parameters
    [InlineData("null", "Hit")]         // null cannot be a float either
    [InlineData("none", "Hit")]
    public void The_argument_picks_the_method_that_accepts_it(string argument, string expected)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        // Both "null" and "none" give null here; the branch below separates passing a null
        // argument from passing no argument.
        object? value = argument switch { "float" => 2.5f, "int" => 3, _ => null };
        if (argument == "none") t.gameObject.SendMessage("Hit");
        else t.gameObject.SendMessage("Hit", value);
        Assert.Equal(new[] { expected }, t.calls);
    }

    [Fact]
    public void A_method_declared_on_a_base_type_is_reached_and_overrides_are_honoured()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("pair");
        var plain = go.AddComponent<Target>();
        var derived = go.AddComponent<DerivedTarget>();
        go.SendMessage("Tell", "hello");
        go.SendMessage("Hit", 1f);
        Assert.Equal(new[] { "base hello", "Hit 1" }, plain.calls);
        // Tell is declared on both types, yet the override must run once and the base version not
        // at all.
        Assert.Equal(new[] { "derived hello", "Hit 1" }, derived.calls);
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_others_still_get_the_message()
    {
        using var host = new HeadlessHost(failOnException: false);
        var go = new GameObject("mixed");
        // Added before the bystander, so the exception comes first and would cut off the second
        // receiver if it escaped.
        go.AddComponent<Target>();
        var bystander = go.AddComponent<Bystander>();
        var lines = new List<string>();
        var sink = new LineSink(lines);
        Debug.AddSink(sink);
        try
        {
            go.SendMessage("Boom");
        }
        finally
        {
            // Sinks are registered on the static Debug class and would outlast this test, so
            // removal must happen even when the send throws.
            Debug.RemoveSink(sink);
        }
        Assert.Equal(1, bystander.booms);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Nothing_is_sent_to_an_inactive_object_or_for_an_empty_name()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        // The empty name is sent while the object is still active, so each of the two conditions
        // is tested by itself.
        t.gameObject.SendMessage("");
        t.gameObject.SetActive(false);
        t.gameObject.SendMessage("Hit");
        Assert.Empty(t.calls);
    }

    private sealed class Tally : Behaviour
    {
        public float total;

        /// <summary>
        /// The cast unboxes and accepts nothing but a boxed float; a boxed int would throw.
        /// </summary>
        private void Add(object amount) => total += (float)amount;
    }

    private sealed class Pinged : Behaviour
    {
        public float total;
        public int pings;

        private void Add(float amount) => total += amount;

        private void Ping() => pings++;
    }

    [Fact]
    public void Sending_a_message_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("tally");
        var tally = go.AddComponent<Tally>();
        var pinged = go.AddComponent<Pinged>();
        // Boxed once, outside the measured loop. Passing a plain float would box it on each send
        // and spoil the count.
        object amount = 1.5f;
        // The first send of each name may allocate while it resolves the methods, so it happens
        // before the measurement starts.
        go.SendMessage("Add", amount);
        go.SendMessage("Ping", amount);
        // Counts this thread's allocations alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            go.SendMessage("Add", amount);  // an object parameter and a float one, unboxed
            go.SendMessage("Ping", amount); // no parameter: the argument is dropped
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up send and 100 in the loop: 101 * 1.5 = 151.5, which a float holds exactly.
        // The same count gives 101 pings.
        Assert.Equal(151.5f, tally.total);
        Assert.Equal(151.5f, pinged.total);
        Assert.Equal(101, pinged.pings);
    }

    /// <summary>
    /// This type and its long method name belong to a single test. The resolved state is kept
    /// statically, so a name used elsewhere could already be resolved and break the first
    /// assertion.
    /// </summary>
    private sealed class EarlyKind : Behaviour
    {
        private void Prepared_message_name_one() { }
    }

    private sealed class LateKind : Behaviour
    {
        private void Prepared_message_name_one() { }
    }

    [Fact]
    public void A_prepared_name_is_resolved_for_types_met_before_it_and_for_types_met_after_it()
    {
        using var host = new HeadlessHost();
        new GameObject("early").AddComponent<EarlyKind>();
        const string name = "Prepared_message_name_one";
        Assert.False(MessageDispatch.IsResolved(typeof(EarlyKind), name));
        // Resolves the name for component types already met. LateKind has had no instance yet, so
        // it stays unresolved until AddComponent below, and no message is sent at any point.
        GameObject.PrepareMessage(name);
        Assert.True(MessageDispatch.IsResolved(typeof(EarlyKind), name));
        Assert.False(MessageDispatch.IsResolved(typeof(LateKind), name));
        new GameObject("late").AddComponent<LateKind>();
        Assert.True(MessageDispatch.IsResolved(typeof(LateKind), name));
    }

    /// <summary>
    /// Appends each line to the list it was given and ignores the level; the test keeps that list
    /// and reads it after the sink is removed.
    /// </summary>
    private sealed class LineSink : ILogSink
    {
        private readonly List<string> _lines;
        public LineSink(List<string> lines) => _lines = lines;
        public void Write(LogLevel level, string line) => _lines.Add(line);
    }
}
