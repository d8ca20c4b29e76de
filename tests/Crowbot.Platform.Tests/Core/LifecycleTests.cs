/*
 * Runs small scenes in a HeadlessHost and checks when a behaviour's callbacks arrive, from Awake
 * through the per-frame calls to OnDestroy. Tests that look at order hand a Recorder a shared
 * journal list and compare its entries after RunFrames; the others count updates or query objects
 * directly. The host must exist before any object is created, and it is disposed at the end of
 * each test. Activation changes act at once, while Destroy takes effect at the end of a frame, so
 * tests of destruction step the host before looking at the result.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_the_documented_order_within_one_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        // The journal is assigned inside the callback, so it is in place before Awake runs; the
        // two entries checked next depend on that.
        host.Build(() => new GameObject("a").AddComponent<Recorder>().journal = journal);
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal);

        host.RunFrames(1);
        // One fixed step fits in a 0.02 s frame; Start comes before the first FixedUpdate.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, journal);
    }

    [Fact]
    public void Building_defers_awake_until_fields_are_set()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder r = host.Build(() =>
        {
            var rec = new GameObject("a").AddComponent<Recorder>();
            // Awake is held back by keeping the object inactive while the callback runs. The "x:"
            // prefix on both entries below shows that the label was set before the first callback.
            Assert.False(rec.gameObject.activeInHierarchy);
            rec.journal = journal;
            rec.label = "x:";
            return rec;
        });
        Assert.True(r.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "x:Awake", "x:OnEnable" }, journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_children_and_stops_their_updates()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform).AddComponent<Recorder>();
        child.journal = journal;
        // This frame uses up Start, and the clear drops its entries, so the lists below hold only
        // what the parent's switching causes.
        host.RunFrames(1);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "OnDisable" }, journal);
        // The child's own flag stays set, and only the combined state turns false; that is why
        // reactivating the parent is enough to bring the child back.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);

        host.RunFrames(3);
        Assert.Equal(new[] { "OnDisable" }, journal);

        parent.SetActive(true);
        host.RunFrames(1);
        // FixedUpdate is filtered out because the number of fixed steps depends on the frame time,
        // which this test leaves at its default. Start is absent because enabling again does not
        // repeat it.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, journal.Where(j => j != "FixedUpdate"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_awakes_at_first_activation_only()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Assigning the journal after AddComponent is early enough here, since the inactive object
        // has not run Awake yet.
        r.journal = journal;
        Assert.Empty(journal);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.journal = journal;
        host.RunFrames(1);
        journal.Clear();

        EngineObject.Destroy(r.gameObject);
        // Destroy only marks the object, so it still gets this frame's Update and LateUpdate
        // before OnDisable and OnDestroy.
        Assert.True(r.gameObject.IsAlive);
        host.RunFrames(1);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, journal.Where(j => j != "FixedUpdate"));
        Assert.False(EngineObject.Alive(r.gameObject));
        Assert.False(EngineObject.Alive(r));
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.25f);
        // Four frames of 0.05 s make 0.2 s of game time, short of the 0.25 s delay.
        host.RunFrames(4);
        Assert.True(go.IsAlive);
        // With the scale at zero, twenty frames add no game time, though unscaled they would be a
        // full second. The single frame after the scale is restored brings the total to 0.25 s.
        Time.timeScale = 0f;
        host.RunFrames(20);
        Assert.True(go.IsAlive);
        Time.timeScale = 1f;
        host.RunFrames(1);
        Assert.False(go.IsAlive);
    }

    private sealed class DestroysOthers : Behaviour
    {
        public List<GameObject> victims = new();

        protected override void Update()
        {
            foreach (var v in victims) Destroy(v);
            // Emptying the list makes each victim be marked once, not again on the next update.
            victims.Clear();
        }
    }

    private sealed class Counter : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    [Fact]
    public void Destroying_objects_from_another_update_is_safe()
    {
        using var host = new HeadlessHost();
        // The killer is created first and so updates first among equal orders, which means every
        // counter is already marked when its own update comes round in that frame.
        var killer = new GameObject("killer").AddComponent<DestroysOthers>();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var c = new GameObject("c" + i).AddComponent<Counter>();
            counters.Add(c);
            killer.victims.Add(c.gameObject);
        }
        host.RunFrames(3);
        Assert.All(counters, c => Assert.False(c.IsAlive));
        // Each victim got the update of the frame in which it was marked, and none after.
        Assert.All(counters, c => Assert.Equal(1, c.updates));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        // With failOnException off the host logs the fault and carries on. The thrower is created
        // before the counter, so three updates show that the walk continues past the exception.
        using var host = new HeadlessHost(failOnException: false);
        new GameObject("bad object").AddComponent<Thrower>();
        var ok = new GameObject("good").AddComponent<Counter>();
        host.RunFrames(3);
        Assert.Equal(3, ok.updates);
        // Logged in full once; the failures after it are counted (see FaultTests).
        Assert.Equal(1, log.Count("'bad object' (Thrower) in Update"));
    }

    [Fact]
    public void Under_tests_a_throwing_component_fails_the_frame()
    {
        using var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Thrower>();
        // The host wraps the component's exception, and Assert.Throws matches the exact type, so
        // InvalidOperationException would not match here.
        Assert.Throws<AggregateException>(() => host.RunFrames(1));
    }

    [Fact]
    public void Operations_on_a_destroyed_object_do_nothing_and_log_once()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var go = new GameObject("gone");
        var c = go.AddComponent<Counter>();
        EngineObject.Destroy(go);
        // The object is destroyed only once this frame ends; the calls below need it gone.
        host.RunFrames(1);
        go.SetActive(true);
        go.SetActive(false);
        Assert.Null(c.StartCoroutine(Enumerable.Empty<object>().GetEnumerator()));
        // Had this call been accepted, the counter would go past 1 in the frames that follow.
        c.Invoke("Update", 0f);
        host.RunFrames(2);
        Assert.Equal(1, c.updates); // the frame in which it was marked for destruction
        Assert.Equal(1, log.Count("SetActive on a destroyed object"));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_object()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.journal = journal;
        host.RunFrames(1);
        journal.Clear();
        r.enabled = false;
        host.RunFrames(2);
        r.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, journal.Where(j => j != "FixedUpdate"));
    }

    [Fact]
    public void Lookups_see_only_active_objects()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        a.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag("Player"));
        b.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        a.AddComponent<Counter>();
        Assert.Empty(GameObject.FindObjectsOfType<Counter>());
        a.SetActive(true);
        Assert.Single(GameObject.FindObjectsOfType<Counter>());
        // By now b is inactive, so a is the only active tagged object, and the tagged template
        // must not be returned in its place.
        var template = GameObject.CreateTemplate("t");
        template.tag = "Player";
        Assert.Same(a, GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Component_lookups_in_parents_and_children()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var hidden = new GameObject("hidden", mid.transform);
        var rc = root.AddComponent<Counter>();
        var hc = hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        // The search climbs two levels, from leaf through mid to root.
        Assert.Same(rc, leaf.GetComponentInParent<Counter>());
        Assert.Same(rc, root.GetComponentInChildren<Counter>());
        Assert.Single(root.GetComponentsInChildren<Counter>());
        // The two are the root's own counter and the one on the inactive object.
        Assert.Equal(2, root.GetComponentsInChildren<Counter>(includeInactive: true).Length);
        Assert.Same(hc, mid.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Counter>());
    }

    /// <summary>
    /// ApplyDamage adds 1 and Ping adds 100, so a total of 101 shows that each ran exactly once.
    /// </summary>
    private sealed class MessageTarget : Behaviour
    {
        public int hits;
        public object? last;

        /// <summary>
        /// Reached only by its name as a string, so renaming it would still compile but break the
        /// test.
        /// </summary>
        private void ApplyDamage(object record)
        {
            hits++;
            last = record;
        }

        public void Ping() => hits += 100;
    }

    [Fact]
    public void SendMessage_reaches_private_methods_and_needs_no_receiver()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<MessageTarget>();
        var record = new object();
        t.gameObject.SendMessage("ApplyDamage", record);
        t.gameObject.SendMessage("Ping");
        // Neither an unknown method name nor an object without behaviours may raise an error, as
        // the default host would fail the test.
        t.gameObject.SendMessage("NobodyHasThis", 3);
        new GameObject("empty").SendMessage("ApplyDamage", record);
        Assert.Equal(101, t.hits);
        Assert.Same(record, t.last);
    }
}
