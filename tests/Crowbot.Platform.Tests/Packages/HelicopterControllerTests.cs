/*
 * Flies a HelicopterController in a headless host by setting its input fields and then letting
 * time pass, and reads the result from its transform, body, altitude and landed flag. Inputs keep
 * their value until a test changes them, so each phase of a flight sets or clears the stick before
 * running on. The bounds are tolerances around settled flight, which is why most phases run for a
 * while before anything is asserted. Log output is captured alongside, so that a test can count
 * the lines a bad input causes.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Packages.PackageScene;

namespace Crowbot.Platform.Tests.Packages;

public class HelicopterControllerTests : IDisposable
{
    private readonly PackageScene _scene = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The host closes first, so the log capture is still in place while the scene shuts down.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The box is 2 m high and centred 1 m up, so its underside is at the object's origin and the Y
    /// position is the height of the skids above a floor at 0. No Rigidbody is added here, so the
    /// tests that read body rely on the controller to supply one.
    /// </summary>
    private static HelicopterController Heli(Vector3 at)
    {
        var go = new GameObject("helicopter");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 6f);
        box.center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<HelicopterController>();
    }

    [Fact]
    public void Hovers_with_no_input_climbs_with_lift_and_stops_at_the_ceiling()
    {
        Floor();
        HelicopterController heli = Heli(new Vector3(0f, 20f, 0f));
        heli.ceiling = 40f;
        _scene.Run(3f);
        Assert.InRange(heli.transform.position.Y, 19.8f, 20.2f);
        Assert.InRange(heli.altitude, 19.8f, 20.2f);

        heli.liftInput = 1f;
        _scene.Run(2f);
        Assert.True(heli.body!.velocity.Y > 4f);
        // Climbing at over 4 m/s would pass 40 m long before ten seconds are up, so the upper
        // bound shows that the ceiling holds while lift is still pressed.
        _scene.Run(10f);
        Assert.InRange(heli.transform.position.Y, 38.5f, 40.3f);
        // Letting go at the ceiling must neither drop the helicopter nor let it drift on upward.
        heli.liftInput = 0f;
        _scene.Run(2f);
        Assert.InRange(heli.transform.position.Y, 38.5f, 40.3f);
    }

    [Fact]
    public void Flies_along_its_heading_nose_down_and_turns_with_yaw()
    {
        Floor();
        HelicopterController heli = Heli(new Vector3(0f, 20f, 0f));
        _scene.Run(0.5f);
        heli.forwardInput = 1f;
        _scene.Run(4f);
        Vector3 p = heli.transform.position;
        Assert.True(p.Z > 30f, $"z = {p.Z}");
        Assert.InRange(p.X, -0.5f, 0.5f);
        // Tipped forward into the motion: the nose points below the horizon.
        Assert.True(heli.transform.forward.Y < -0.2f, $"forward {heli.transform.forward}");

        heli.forwardInput = 0f;
        heli.yawInput = 1f;
        _scene.Run(1f);
        heli.yawInput = 0f;
        // The wait lets the turn die out and the body level off, so the yaw read next is a settled
        // heading.
        _scene.Run(2f);
        float yaw = Mathf.DeltaAngle(0f, heli.transform.eulerAngles.Y);
        Assert.InRange(yaw, 70f, 90f);
        Assert.True(heli.transform.up.Y > 0.99f, "levels out when the stick is let go");

        // Strafing right banks right (right side down).
        heli.strafeInput = 1f;
        // A right.Y of -0.15 is a bank of roughly 9 degrees, since sin 8.6° is about 0.15.
        _scene.Run(1.5f);
        Assert.True(heli.transform.right.Y < -0.15f, $"right {heli.transform.right}");
    }

    [Fact]
    public void Descends_gently_onto_the_ground_and_stays_landed()
    {
        Floor();
        HelicopterController heli = Heli(new Vector3(0f, 15f, 0f));
        _scene.Run(0.5f);
        heli.liftInput = -1f;
        float lastSpeed = 0f;
        // The condition also acts as a probe: it keeps the sink rate last seen above 5 cm, because
        // contact with the ground would wipe out the speed the test wants to judge.
        bool landed = _scene.Host.RunUntil(() =>
        {
            if (heli.altitude > 0.05f) lastSpeed = -heli.body!.velocity.Y;
            return heli.isLanded;
        }, 20f);
        Assert.True(landed);
        Assert.True(lastSpeed < 1.5f, $"came down at {lastSpeed} m/s");
        _scene.Run(2f);
        Assert.True(heli.isLanded);
        Assert.InRange(heli.transform.position.Y, -0.05f, 0.1f);
        Assert.True(heli.transform.up.Y > 0.99f);

        // Lift takes off again.
        heli.liftInput = 1f;
        _scene.Run(2f);
        Assert.True(heli.transform.position.Y > 5f);
    }

    [Fact]
    public void A_building_stops_it_instead_of_letting_it_through()
    {
        Floor();
        Box("tower", new Vector3(0f, 25f, 20f), new Vector3(20f, 50f, 4f));
        HelicopterController heli = Heli(new Vector3(0f, 20f, 0f));
        _scene.Run(0.5f);
        heli.forwardInput = 1f;
        // Five seconds is ample to pass the tower if nothing stops the flight, as the heading test
        // covers over 30 m in four. The limit of 15.5 is 18 - 3 plus half a metre of tolerance.
        _scene.Run(5f);
        // The tower's near face is at z = 18; the body reaches 3 m ahead of its origin.
        Assert.True(heli.transform.position.Z < 15.5f, $"z = {heli.transform.position.Z}");
    }

    [Fact]
    public void Flight_input_that_is_not_a_number_is_ignored_with_one_log_line()
    {
        Floor();
        HelicopterController heli = Heli(new Vector3(0f, 10f, 0f));
        // Two axes are bad in different ways for a whole second, yet the log must hold one line in
        // all, not one per axis or per frame.
        heli.liftInput = float.NaN;
        heli.yawInput = float.NegativeInfinity;
        _scene.Run(1f);
        Assert.InRange(heli.transform.position.Y, 9.8f, 10.2f);
        Assert.Equal(1, _log.Count("not a number"));
    }
}
