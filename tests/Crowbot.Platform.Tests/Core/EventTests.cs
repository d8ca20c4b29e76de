/*
 * Pins down how SceneEvent calls its listeners: persistent ones come before those added by code, a
 * change made during Invoke waits for the next one, and an exception stays with its listener. The
 * tests append to a list or a counter and compare it after invoking.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class EventTests
{
    [Fact]
    public void RemoveAllListeners_keeps_the_scene_configured_listeners_and_order_is_kept()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new SceneEvent();
        e.AddPersistentListener(() => calls.Add("scene1"));
        e.AddListener(() => calls.Add("code"));
        e.AddPersistentListener(() => calls.Add("scene2"));
        e.Invoke();
        // The persistent group runs first although "code" was added before "scene2"; within a
        // group, the order of adding holds.
        Assert.Equal(new[] { "scene1", "scene2", "code" }, calls);

        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "scene1", "scene2" }, calls);
    }

    [Fact]
    public void RemoveListener_removes_only_that_code_listener_and_changes_during_invoke_apply_next_time()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new SceneEvent();
        Action a = () => calls.Add("a");
        Action b = null!;
        b = () =>
        {
            calls.Add("b");
            e.RemoveListener(a);
        };
        e.AddListener(b);
        e.AddListener(a);
        e.Invoke();
        e.Invoke();
        // The first Invoke still reaches a after b has removed it; the second calls b alone.
        Assert.Equal(new[] { "b", "a", "b" }, calls);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        using var log = new LogCapture();
        // With failOnException off, the exception is logged instead of failing the test.
        using var host = new HeadlessHost(failOnException: false);
        int after = 0;
        var e = new SceneEvent<int>();
        e.AddListener(_ => throw new InvalidOperationException("bad listener"));
        e.AddListener(v => after += v);
        e.Invoke(5);
        Assert.Equal(5, after);
        Assert.Equal(1, log.Count("bad listener"));
    }
}
