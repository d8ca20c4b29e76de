using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class SceneTests
{
    public static int SurvivingStatic;

    public sealed class Marker : Behaviour
    {
        public string builtBy = "";
    }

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
        var old = GameObject.FindObjectOfType<Marker>()!;
        SurvivingStatic = 42;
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
        marker.StartCoroutine(Wait(SceneManager.LoadSceneAsync("FixtureB")));
        host.RunFrames(3);
        Assert.False(resumed);
        Assert.Equal("FixtureB", SceneManager.activeScene.name);
    }
}
