using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

/// <summary>
/// Clip events fire once per pass through the clip: each time the state's normalised time reaches k + t for
/// the event time t and a pass k. A frame that covers several passes of a short looping clip fires the event
/// once for every pass it crosses; a clip that does not loop has one pass, so its events fire once.
/// </summary>
public class ClipEventTests
{
    private static (Animator animator, EventReceiver receiver) Build(AnimationClip clip)
    {
        var c = new AnimatorController("Events");
        c.AddLayer("Base Layer").AddState("S", clip);
        var go = AnimKit.Rooster();
        var receiver = go.AddComponent<EventReceiver>();
        var animator = AnimKit.AddAnimator(go, c);
        return (animator, receiver);
    }

    [Theory]
    // loop, clip length, frame time, frames after the entry frame, event time, calls
    [InlineData(true, 1f, 0.125f, 24, 0.5f, 3)]      // three passes of a looping clip
    [InlineData(true, 1f, 0.125f, 24, 0f, 3)]        // an event at the start fires at the start of each pass
    [InlineData(true, 1f, 0.125f, 23, 0.9f, 2)]      // not yet reached in the third pass
    [InlineData(false, 1f, 0.125f, 24, 0.5f, 1)]     // a one-shot plays once
    [InlineData(false, 1f, 0.125f, 24, 1f, 1)]       // an event at the very end of a one-shot fires once
    [InlineData(false, 1f, 0.3f, 4, 0.5f, 1)]        // a frame that jumps over the event time still fires it
    [InlineData(true, 0.1f, 0.25f, 2, 0.5f, 5)]      // frames of 2.5 passes each: once per pass crossed
    [InlineData(false, 0.1f, 0.25f, 2, 0.5f, 1)]     // the same long frames on a one-shot: once
    public void An_event_fires_once_per_pass(bool loop, float length, float frameTime, int frames, float eventTime, int calls)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var (_, receiver) = Build(new AnimationClip("clip", length, loop).AddEvent(eventTime, "Hit"));
        host.RunFrames(1 + frames);
        Assert.Equal(calls, receiver.calls.Count);
    }

    [Fact]
    public void Play_restarting_the_state_arms_its_events_again()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (animator, receiver) = Build(new AnimationClip("peck", 1f).AddEvent(0.5f, "Hit"));
        host.RunSeconds(2f);
        Assert.Single(receiver.calls);

        animator.Play("S");
        host.RunSeconds(0.5f);
        Assert.Single(receiver.calls);
        host.RunSeconds(1f);
        Assert.Equal(2, receiver.calls.Count);

        // Restarting beyond the event time skips it in that pass.
        animator.Play("S", 0, 0.75f);
        host.RunSeconds(2f);
        Assert.Equal(2, receiver.calls.Count);
    }

    [Fact]
    public void Events_pass_their_argument_and_fire_in_time_order()
    {
        using var host = new HeadlessHost(frameTime: 0.3f);
        var clip = new AnimationClip("combo", 1f)
            .AddEvent(0.6f, "Say", "kikeriki")
            .AddEvent(0.2f, "Damage", 7)
            .AddEvent(0.4f, "Scale", 2.5f)
            .AddEvent(0.3f, "Hit")
            .AddEvent(0.35f, "NobodyListens");
        var (_, receiver) = Build(clip);
        // The entry frame, then three long frames that cover them all, several per frame.
        host.RunFrames(4);
        Assert.Equal(new[] { "Damage:7", "Hit", "Scale:2.5", "Say:kikeriki" }, receiver.calls);
    }

    [Fact]
    public void Events_reach_every_behaviour_on_the_animators_object_and_none_elsewhere()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (animator, first) = Build(new AnimationClip("hit", 1f).AddEvent(0.25f, "Hit"));
        var second = animator.gameObject.AddComponent<EventReceiver>();
        var child = animator.transform.Find("Hips")!.gameObject.AddComponent<EventReceiver>();
        host.RunSeconds(1f);
        Assert.Single(first.calls);
        Assert.Single(second.calls);
        Assert.Empty(child.calls);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(1f, 1)]
    public void A_layer_of_weight_zero_fires_no_events(float weight, int calls)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Layers");
        c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 1f, true));
        c.AddLayer("Attacks", defaultWeight: weight).AddState("Peck", new AnimationClip("peck", 1f).AddEvent(0.5f, "Hit"));
        var go = AnimKit.Rooster();
        var receiver = go.AddComponent<EventReceiver>();
        AnimKit.AddAnimator(go, c);
        host.RunSeconds(2f);
        Assert.Equal(calls, receiver.calls.Count);
    }

    [Fact]
    public void A_cross_fade_fires_the_events_of_both_the_outgoing_and_the_incoming_clip()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Fade");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("A", new AnimationClip("a", 1f, true).AddEvent(0.5f, "Damage", 1));
        layer.AddState("B", new AnimationClip("b", 1f, true).AddEvent(0.25f, "Damage", 2));
        var go = AnimKit.Rooster();
        var receiver = go.AddComponent<EventReceiver>();
        var animator = AnimKit.AddAnimator(go, c);
        host.RunFrames(3);    // A at 0.25
        animator.CrossFade("B", 0.5f);
        host.RunFrames(1);    // B entered, A fading from 0.25
        host.RunFrames(4);    // A passes 0.5 while fading out, B passes 0.25; the fade ends
        Assert.Equal(new[] { "Damage:1", "Damage:2" }, receiver.calls);
        Assert.False(animator.IsInTransition(0));
    }
}
