/*
 * Checks a TweenAnimation that moves its own object: a steady spin, and a scale or a move that
 * goes back and forth. Each test adds the component to a new object, sets its fields, runs frames
 * on a headless host and reads the transform. The spin tests leave animationType alone and so rely
 * on spinning being its default. Disabling, deactivating and pausing are checked by running frames
 * that must change nothing.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Platform.Tests.Tweens;

public class TweenAnimationTests
{
    /// <summary>
    /// Needs an axis of unit length, since the dot product stands for the sine of half the angle.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis)
    {
        // The signed turn about the axis, from the quaternion's twist part.
        float dot = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        // A unit quaternion holds the sine and cosine of half the angle, hence the doubling. For
        // 90 degrees about X both X and W are 0.707, so Atan2 gives 45 degrees and the result is
        // 90.
        return 2f * MathF.Atan2(dot, q.W) * Mathf.Rad2Deg;
    }

    [Fact]
    public void A_spin_turns_at_its_speed_only_while_enabled()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var wheel = new GameObject("wheel").AddComponent<TweenAnimation>();
        wheel.axis = Vector3.UnitX;
        wheel.speed = 90f;
        host.RunFrames(30);
        Assert.Equal(45f, AngleAbout(wheel.transform.localRotation, Vector3.UnitX), 1);

        wheel.enabled = false;
        Quaternion stopped = wheel.transform.localRotation;
        // Would add 90 degrees if the spin still ran.
        host.RunFrames(60);
        Assert.Equal(stopped, wheel.transform.localRotation);
        Assert.False(wheel.isPlaying);

        wheel.enabled = true;
        host.RunFrames(30);
        // 45 degrees from before the stop plus 45 from these 30 frames. The second spent disabled
        // is not made up.
        Assert.Equal(90f, AngleAbout(wheel.transform.localRotation, Vector3.UnitX), 1);
        Assert.True(wheel.isPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_it_too_and_pausing_stops_it_unless_real_time()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var rotor = new GameObject("rotor").AddComponent<TweenAnimation>();
        rotor.axis = Vector3.UnitY;
        rotor.speed = 360f;
        // One frame at 360 degrees a second turns the rotor 6 degrees, which gives the later
        // checks a start other than identity.
        host.RunFrames(1);
        rotor.gameObject.SetActive(false);
        Quaternion q = rotor.transform.localRotation;
        host.RunFrames(20);
        Assert.Equal(q, rotor.transform.localRotation);
        rotor.gameObject.SetActive(true);

        Time.timeScale = 0f;
        host.RunFrames(20);
        Assert.Equal(q, rotor.transform.localRotation);
        // Time is still stopped here, so any turn from now on comes from real time: 15 frames × 6
        // = 90 degrees on top of q.
        rotor.realTime = true;
        host.RunFrames(15);
        Assert.Equal(90f + AngleAbout(q, Vector3.UnitY), AngleAbout(rotor.transform.localRotation, Vector3.UnitY), 1);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// One leg takes 1 s, so a full cycle takes 2 s. 0.5 s and 1.5 s both give 1.25, on the way up
    /// and on the way down, and 3 s is the second peak.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.25f)]
    [InlineData(1f, 1.5f)]
    [InlineData(1.5f, 1.25f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 1.5f)]
    public void A_ping_pong_scale_goes_there_and_back(float seconds, float scale)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var marker = new GameObject("marker").AddComponent<TweenAnimation>();
        marker.animationType = TweenAnimationType.PingPongScale;
        marker.from = Vector3.One;
        marker.to = new Vector3(1.5f);
        marker.duration = 1f;
        marker.ease = Ease.Linear;
        host.RunFrames((int)(seconds * 60));
        Assert.Equal(scale, marker.transform.localScale.X, 2);
    }

    [Fact]
    public void A_ping_pong_move_keeps_its_place_while_disabled()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var arrow = new GameObject("arrow").AddComponent<TweenAnimation>();
        arrow.animationType = TweenAnimationType.PingPongMove;
        arrow.from = Vector3.Zero;
        arrow.to = new Vector3(0, 2, 0);
        arrow.duration = 2f;
        arrow.ease = Ease.Linear;
        // One second of a 2 s leg covers half of the 2 units.
        host.RunFrames(60);
        Assert.Equal(1f, arrow.transform.localPosition.Y, 2);
        arrow.enabled = false;
        host.RunFrames(60);
        Assert.Equal(1f, arrow.transform.localPosition.Y, 2);
        arrow.enabled = true;
        // Another 0.5 s at 1 unit a second takes it from 1 to 1.5.
        host.RunFrames(30);
        Assert.Equal(1.5f, arrow.transform.localPosition.Y, 2);
    }
}
