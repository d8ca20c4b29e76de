/*
 * Loads small scenes on a headless host and checks when a load takes effect, what it destroys and
 * what it leaves alone. Each fixture scene builds a single object whose Marker records which
 * builder made it, so a test can tell the scenes apart by content as well as by name. Loads only
 * advance while the host runs frames, so a test starts a load, runs a few frames and then looks at
 * the operation, the active scene and the objects. The last test builds its own crowded scene to
 * count updates and allocated bytes.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class SceneTests
{
    public static int SurvivingStatic { get; set; }

    public sealed class Marker : Behaviour
    {
        public string builtBy = "";
    }

    /// <summary>
    /// Called before the host is made, so the registrations have to carry over into the new host's
    /// world. The alias gives FixtureB a second name, with a space in it.
    /// </summary>
    private static void RegisterFixtures()
    {
        SceneManager.RegisterScene("FixtureA", _ => new GameObject("a-object").AddComponent<Marker>().builtBy = "A");
        SceneManager.RegisterScene("FixtureB", _ => new GameObject("b-object").AddComponent<Marker>().builtBy = "B");
        SceneManager.AddAlias("Fixture B", "FixtureB");
    }

    [Fact]
    public void A_load_with_activation_forbidden_waits_until_allowed()
    {
        RegisterFixtures();
        using var host = new HeadlessHost();
        host.LoadScene("FixtureA");
        var op = SceneManager.LoadSceneAsync("FixtureB");
        op.allowSceneActivation = false;
        // Ten frames are far more than the single one that finishes the load below, so the flag is
        // what holds it, not a lack of time.
        host.RunFrames(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("FixtureA", SceneManager.activeScene.name);
        Assert.NotNull(GameObject.Find("a-object"));

        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal("FixtureB", SceneManager.activeScene.name);
        Assert.Null(GameObject.Find("a-object"));
        Assert.Equal("B", GameObject.FindObjectOfType<Marker>()!.builtBy);
    }

    [Fact]
    public void Objects_of_the_old_scene_are_destroyed_and_statics_survive()
    {
        RegisterFixtures();
        using var host = new HeadlessHost();
        host.LoadScene("FixtureA");
        // Keeps a reference across the switch, because a destroyed object can no longer be found
        // by a search.
        var old = GameObject.FindObjectOfType<Marker>()!;
        SurvivingStatic = 42;
        // Loads by the alias; the active scene must still report the registered name.
        SceneManager.LoadScene("Fixture B");
        host.RunFrames(2);
        Assert.False(old.IsAlive);
        Assert.Equal(42, SurvivingStatic);
        Assert.Equal("FixtureB", SceneManager.activeScene.name);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_running_scene_stays()
    {
        RegisterFixtures();
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.LoadScene("FixtureA");
        // An unknown name gives back an operation instead of throwing. It never becomes done, so
        // isValid is what tells a failed load from a slow one.
        var op = SceneManager.LoadSceneAsync("Nowhere");
        host.RunFrames(5);
        Assert.False(op.isDone);
        Assert.False(op.isValid);
        Assert.Equal("FixtureA", SceneManager.activeScene.name);
        Assert.Equal(1, log.Count("Scene 'Nowhere' is not registered"));
    }

    [Fact]
    public void A_routine_waiting_on_a_load_dies_with_its_scene()
    {
        RegisterFixtures();
        using var host = new HeadlessHost();
        host.LoadScene("FixtureA");
        var marker = GameObject.FindObjectOfType<Marker>()!;
        bool resumed = false;
        System.Collections.IEnumerator Wait(AsyncOperation op)
        {
            yield return op;
            resumed = true;
        }
        // The routine belongs to the marker in FixtureA, which the load itself destroys, so the
        // line after the yield must not run.
        marker.StartCoroutine(Wait(SceneManager.LoadSceneAsync("FixtureB")));
        host.RunFrames(3);
        Assert.False(resumed);
        Assert.Equal("FixtureB", SceneManager.activeScene.name);
    }

    public sealed class Ticker : Behaviour
    {
        public int ticks;

        protected override void Update() => ticks++;
    }

    [Fact]
    public void A_loaded_scene_has_room_for_behaviours_switched_off_and_on_again_within_one_frame()
    {
        using var host = new HeadlessHost();
        const int count = 1000;
        SceneManager.RegisterScene("Crowd", _ =>
        {
            for (int i = 0; i < count; i++) new GameObject("t" + i).AddComponent<Ticker>();
        });
        host.LoadScene("Crowd");
        host.RunFrames(2);
        // Fetched before the allocation counter is read, since the array is an allocation too.
        Ticker[] all = GameObject.FindObjectsOfType<Ticker>();
        Assert.Equal(count, all.Length);

        // Switched off and on again before the frame's end, each leaves a hole and takes a new place: the list
        // holds 40 % more entries until it is compacted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With 1000 tickers this switches 400 of them, so the list must take 1400 entries without
        // growing.
        for (int i = 0; i < count * 2 / 5; i++)
        {
            all[i].enabled = false;
            all[i].enabled = true;
        }
        host.RunFrames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two frames before and one after make three ticks: a ticker that changed places is
        // neither skipped nor updated twice.
        Assert.All(all, t => Assert.Equal(3, t.ticks));
    }
}
