/*
 * Checks which objects a TweenAnimation moves when its targets array is filled. Each test puts the
 * component on a parent object, gives it child transforms as targets, runs a headless host for a
 * known time and compares the children with the parent. One covers spinning, the other a
 * back-and-forth move with a destroyed target in the array.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Platform.Tests.Tweens;

/// <summary>A tween given targets moves them and leaves its own object alone: one switch for all the wheels of a car.</summary>
public class TweenAnimationTargetsTests
{
    [Fact]
    public void A_spin_with_targets_turns_each_target_about_its_own_axis_and_not_the_carrier()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var car = new GameObject("car");
        var front = new GameObject("front", car.transform);
        var back = new GameObject("back", car.transform);
        front.transform.localPosition = new Vector3(0f, 0.3f, 1.3f);
        back.transform.localPosition = new Vector3(0f, 0.3f, -1.3f);
        // A rest turn makes this wheel's own X axis differ from its parent's, so the order in
        // which the spin and the rest turn are multiplied becomes visible.
        back.transform.localRotation = Rotation.Euler(0f, 90f, 0f);
        TweenAnimation spin = car.AddComponent<TweenAnimation>();
        spin.axis = Vector3.UnitX;
        spin.speed = 90f;
        spin.targets = new[] { front.transform, back.transform };
        // 60 frames of 1/60 s at 90 degrees a second make a quarter turn.
        host.RunFrames(60);

        Assert.Equal(Quaternion.Identity, car.transform.localRotation);
        Assert.True(Rotation.Angle(front.transform.localRotation, Rotation.Euler(90f, 0f, 0f)) < 1f);
        // About the target's own X axis: after its rest turn, not before it.
        Assert.True(Rotation.Angle(back.transform.localRotation, Rotation.Euler(0f, 90f, 0f) * Rotation.Euler(90f, 0f, 0f)) < 1f);
        Assert.Equal(new Vector3(0f, 0.3f, 1.3f), front.transform.localPosition);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_a_ping_pong_moves_every_target_alike()
    {
        // 1/64 is exact in binary, so 32 frames add up to exactly 0.5 s without rounding.
        using var host = new HeadlessHost(frameTime: 1f / 64f);
        var sign = new GameObject("sign");
        var a = new GameObject("a", sign.transform);
        var b = new GameObject("b", sign.transform);
        TweenAnimation bob = sign.AddComponent<TweenAnimation>();
        bob.animationType = TweenAnimationType.PingPongMove;
        bob.from = Vector3.Zero;
        bob.to = new Vector3(0f, 1f, 0f);
        bob.duration = 1f;
        bob.ease = Ease.Linear;
        bob.targets = new[] { a.transform, b.transform };
        // The array still refers to this object when the frames run, so the component has to pass
        // over it and still move the second target.
        EngineObject.Destroy(a);
        host.RunFrames(32);
        // Half of a 1 s linear move from 0 to 1.
        Assert.Equal(0.5f, b.transform.localPosition.Y, 2);
        Assert.Equal(Vector3.Zero, sign.transform.localPosition);
    }
}
