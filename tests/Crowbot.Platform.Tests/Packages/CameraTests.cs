/*
 * Drives two camera behaviours in a headless scene and checks where each camera sits, what it sees
 * and how wide its view is. Each test lays a floor, builds a target, attaches a camera and lets
 * the scene run until it settles. It then changes an input or the surroundings and reads the
 * camera again. Checks that must hold throughout a motion step one frame at a time, while end
 * states are read after a longer run. xUnit makes a new instance for each test case, so cases
 * share no host or objects.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;
using static Crowbot.Platform.Tests.Packages.PackageScene;

namespace Crowbot.Platform.Tests.Packages;

/// <summary>The vehicle camera and the walking robot's follow camera.</summary>
public class CameraTests : IDisposable
{
    /// <summary>
    /// Built by the field initializer, so the host and the global gravity are in place before a
    /// test body creates its first object.
    /// </summary>
    private readonly PackageScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The Camera is added before the VehicleCamera, and the assertion proves that the behaviour
    /// took the lens on its own object. The tests rely on this when they read chase.cam without a
    /// null check.
    /// </summary>
    private static VehicleCamera ChaseCamera(VehicleController car)
    {
        var go = new GameObject("vehicle camera");
        Camera lens = go.AddComponent<Camera>();
        var chase = go.AddComponent<VehicleCamera>();
        chase.target = car;
        Assert.Same(lens, chase.cam);
        return chase;
    }

    /// <summary>
    /// The car starts 2500 m behind the origin on a floor reaching 3000 m each way, which leaves it
    /// 5500 m of straight road for 25 s of full throttle.
    /// </summary>
    [Fact]
    public void The_view_widens_with_speed_and_always_stays_within_its_range()
    {
        Floor(6000f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, -2500f));
        VehicleCamera chase = ChaseCamera(car);
        _scene.Run(1f);
        // At rest the view must sit at the bottom of its range, not merely somewhere inside it.
        Assert.InRange(chase.cam!.fieldOfView, 50f, 50.1f);

        car.throttleInput = 1f;
        float widest = 0f;
        // Stepping 1500 single frames catches a view that leaves the range for just one of them.
        for (int i = 0; i < 25 * 60; i++)
        {
            _scene.Host.RunFrames(1);
            float fov = chase.cam.fieldOfView;
            Assert.InRange(fov, 50f, 60f);
            widest = MathF.Max(widest, fov);
        }
        // Without this, a view stuck at 50 degrees would pass the range checks above.
        Assert.True(widest > 58f, $"widest {widest}");

        // A nitro's range takes over at once, both ways.
        chase.thirdPersonFOVMin = 70f;
        chase.thirdPersonFOVMax = 80f;
        // The first check comes one frame after the change, when the old view was at most 60
        // degrees, so a gradual blend up to 70 would fail.
        for (int i = 0; i < 60; i++)
        {
            _scene.Host.RunFrames(1);
            Assert.InRange(chase.cam.fieldOfView, 70f, 80f);
        }
        chase.thirdPersonFOVMin = 50f;
        chase.thirdPersonFOVMax = 60f;
        // The way back is just as strict: a view of at least 70 degrees has a single frame to drop
        // to 60 or less.
        _scene.Host.RunFrames(1);
        Assert.InRange(chase.cam.fieldOfView, 50f, 60f);
        // The behaviour's own value must agree with the range as well as the one it gave to the
        // lens.
        Assert.InRange(chase.fieldOfView, 50f, 60f);
    }

    [Fact]
    public void Follows_from_behind_and_swings_round_as_the_vehicle_turns()
    {
        Floor(400f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f), yaw: 90f);
        VehicleCamera chase = ChaseCamera(car);
        _scene.Run(1f);
        // The offset is in world axes, so the expected side depends on the car's heading and not
        // on its local frame.
        Vector3 offset = chase.transform.position - car.transform.position;
        // Heading +X: the camera sits behind on -X, raised, looking forward.
        Assert.InRange(offset.X, -6.6f, -6.4f);
        Assert.InRange(offset.Y, 2.1f, 2.3f);
        Assert.True(Vector3.Dot(chase.transform.forward, Vector3.UnitX) > 0.9f);

        // The car is turned on the spot to head along -Z, so behind it is now +Z. Three seconds
        // leave room for a gradual swing.
        car.transform.rotation = Rotation.Euler(0f, 180f, 0f);
        _scene.Run(3f);
        offset = chase.transform.position - car.transform.position;
        Assert.True(offset.Z > 6f, $"offset {offset}");
    }

    [Fact]
    public void Given_a_heading_source_it_trails_that_instead_of_the_vehicle_and_falls_back_when_it_is_gone()
    {
        Floor(400f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        var turret = new GameObject("turret");
        // Parented without keeping its world pose, the turret takes its place from the car, and
        // the local yaw of 90 degrees points it along +X while the car still heads along +Z.
        turret.transform.SetParent(car.transform, false);
        turret.transform.localRotation = Rotation.Euler(0f, 90f, 0f);
        VehicleCamera chase = ChaseCamera(car);
        chase.headingFrom = turret.transform;
        _scene.Run(1f);
        Vector3 offset = chase.transform.position - car.transform.position;
        // The car heads +Z but the turret points +X: the camera sits on -X, looking along the turret.
        Assert.True(offset.X < -6f && MathF.Abs(offset.Z) < 0.5f, $"offset {offset}");
        Assert.True(Vector3.Dot(chase.transform.forward, Vector3.UnitX) > 0.9f);

        // With the heading source destroyed, the camera has to return to the car's own heading,
        // which puts it on -Z.
        EngineObject.Destroy(turret);
        _scene.Run(3f);
        offset = chase.transform.position - car.transform.position;
        Assert.True(offset.Z < -6f, $"back behind the car: {offset}");
    }

    /// <summary>How big the vehicle shows on screen, up to a constant: its distance against the view's width there.</summary>
    private static float ShownSize(VehicleCamera chase, VehicleController car) =>
        1f / (Vector3.Distance(chase.transform.position, car.transform.position + new Vector3(0f, chase.lookHeight, 0f))
              * MathF.Tan(chase.cam!.fieldOfView * 0.5f * MathF.PI / 180f));

    /// <summary>
    /// A wider view shrinks what it shows, so the camera has to move closer to make up for it. From
    /// 50 to 80 degrees the half-angle tangent grows from 0.466 to 0.839, so an equal size needs
    /// about 0.56 of the distance.
    /// </summary>
    [Fact]
    public void At_full_speed_and_with_the_nitros_wide_view_the_vehicle_keeps_its_size_in_the_middle_of_the_screen()
    {
        Floor(6000f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, -2500f));
        VehicleCamera chase = ChaseCamera(car);
        _scene.Run(1f);
        // Taken at rest with the normal view, this is the size that later frames are divided by.
        float still = ShownSize(chase, car);

        car.throttleInput = 1f;
        chase.thirdPersonFOVMin = 70f;
        chase.thirdPersonFOVMax = 80f;
        for (int i = 0; i < 20 * 60; i++)
        {
            _scene.Host.RunFrames(1);
            // The first second after the change of range is not judged, which gives the camera
            // time to reach its new distance.
            if (i < 60) continue;
            float size = ShownSize(chase, car) / still;
            Assert.InRange(size, 0.85f, 1.15f);
            Vector3 v = chase.cam!.WorldToViewportPoint(car.transform.position);
            // Viewport x runs from 0 to 1 across the screen, so 0.5 is the middle.
            Assert.InRange(v.X, 0.45f, 0.55f);
        }
        // Shows that the frames above include real speed; a car that hardly moved would prove
        // little.
        Assert.True(car.CurrentSpeed > 100f, $"the car got up to {car.CurrentSpeed} km/h");
    }

    [Fact]
    public void In_a_tight_turn_the_camera_lags_the_vehicle_by_a_few_degrees_at_most_and_keeps_it_in_the_middle()
    {
        Floor(2000f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        VehicleCamera chase = ChaseCamera(car);
        _scene.Run(0.5f);
        car.throttleInput = 1f;
        // The car needs speed before it steers, since a standing car would not turn and no lag
        // would build up.
        _scene.Run(3f);
        car.steerInput = 1f;
        float most = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            _scene.Host.RunFrames(1);
            most = MathF.Max(most, chase.yawLag);
            Vector3 v = chase.cam!.WorldToViewportPoint(car.transform.position);
            Assert.InRange(v.X, 0.4f, 0.6f);
        }
        // The lower bound proves that the turn was sharp enough to make the camera lag at all. The
        // upper one allows half a degree over the camera's own limit.
        Assert.InRange(most, 2f, chase.maxYawLag + 0.5f);
    }

    /// <summary>
    /// The camera normally trails about 6.5 m behind, so a wall from z = -4.2 to z = -3.8 lands
    /// between it and the car.
    /// </summary>
    [Fact]
    public void A_wall_between_the_vehicle_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        Floor(400f);
        VehicleController car = VehicleControllerTests.Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        // The car's own body must not count as a wall.
        VehicleCamera chase = ChaseCamera(car);
        _scene.Run(1f);
        Assert.False(chase.isPulledIn);
        Box("wall", new Vector3(0f, 3f, -4f), new Vector3(10f, 6f, 0.4f));
        // Six frames are all the camera gets, so the pull-in has to be quick.
        _scene.Run(0.1f);
        Assert.True(chase.isPulledIn);
        // In front of the wall's face at z = -3.8.
        Assert.True(chase.transform.position.Z > -3.8f, $"camera at {chase.transform.position}");
        // The full name is needed because Physics alone resolves to the namespace here, not to the
        // class inside it.
        Assert.False(Crowbot.Platform.Physics.Physics.CheckSphere(chase.transform.position, 0.1f));
    }

    /// <summary>
    /// Stick input is a turning rate held over time, while Look adds an angle at once; the test
    /// tells the two apart by their results.
    /// </summary>
    [Fact]
    public void The_robot_camera_orbits_behind_turns_with_the_stick_and_the_mouse_and_keeps_its_pitch_in_range()
    {
        Floor();
        var robot = new GameObject("robot");
        robot.AddComponent<ThirdPersonCharacter>();
        var camGo = new GameObject("robot camera");
        var follow = camGo.AddComponent<FollowCamera>();
        follow.target = robot.transform;
        _scene.Run(0.5f);
        Vector3 pivot = robot.transform.position + follow.pivotOffset;
        // The distance is measured from the raised pivot rather than from the robot's feet, and
        // 4.5 m is what the camera uses when nothing is set.
        Assert.InRange(Vector3.Distance(camGo.transform.position, pivot), 4.49f, 4.51f);
        Assert.True(camGo.transform.position.Z < -3f);
        Assert.False(follow.isPulledIn);

        follow.lookInput = new Vector2(1f, 0f);
        _scene.Run(0.5f);
        // The stick is released before Look is called; otherwise it would keep turning the yaw and
        // blur the next check.
        follow.lookInput = Vector2.Zero;
        Assert.InRange(follow.yaw, 79f, 81f);

        // Thirty degrees back from about 80 gives about 50 after a single frame.
        follow.Look(new Vector2(-30f, 0f));
        _scene.Host.RunFrames(1);
        Assert.InRange(follow.yaw, 49f, 51f);

        follow.lookInput = new Vector2(0f, -1f);
        _scene.Run(2f);
        // Exact equality holds because the pitch is stopped at its limit; two seconds of full
        // stick are enough to reach either end.
        Assert.Equal(follow.maxPitch, follow.pitch);
        follow.lookInput = new Vector2(0f, 1f);
        _scene.Run(2f);
        Assert.Equal(follow.minPitch, follow.pitch);
    }

    [Fact]
    public void The_robot_camera_swings_back_behind_a_walking_robot_after_the_player_stops_turning_it()
    {
        Floor();
        var robot = new GameObject("robot");
        var walker = robot.AddComponent<ThirdPersonCharacter>();
        var follow = new GameObject("robot camera").AddComponent<FollowCamera>();
        follow.target = robot.transform;
        walker.cameraTransform = null;
        _scene.Run(0.2f);
        follow.Look(new Vector2(120f, 0f));
        _scene.Host.RunFrames(1);
        Assert.InRange(follow.yaw, 119f, 121f);
        // Walking along world +Z (no camera is the main one here).
        walker.cameraTransform = new GameObject("world axes").transform;
        // The unrotated transform makes the robot's input follow the world axes, so the follow
        // camera's own yaw cannot bend the path while it swings back.
        walker.moveInput = new Vector2(0f, 1f);
        _scene.Run(4f);
        // DeltaAngle takes the shorter way round, so a yaw of 360 counts as 0.
        Assert.InRange(Mathf.DeltaAngle(0f, follow.yaw), -1f, 1f);
    }

    /// <summary>
    /// With a gap of 0.05 m, an eye that needs 0.2 m clear around it cannot fit between the robot's
    /// back and the wall, so simply shortening the distance is not enough.
    /// </summary>
    [Theory]
    // how far behind the robot's back the wall stands, and the camera's turn (0: straight behind)
    [InlineData(0.05f, 0f)]
    [InlineData(0.05f, 35f)]
    [InlineData(0.3f, 0f)]
    [InlineData(1.2f, 0f)]
    public void Backed_into_a_wall_the_robot_camera_stays_out_of_it_at_least_0_6_m_from_the_robot_with_the_robot_in_view(float gap, float turn)
    {
        Floor();
        var robot = new GameObject("robot");
        robot.AddComponent<ThirdPersonCharacter>();
        CapsuleCollider body = robot.GetComponent<CapsuleCollider>()!;
        float back = body.radius + gap;
        // The wall is 0.4 m thick and centred 0.2 m beyond its face, which puts the near face
        // exactly at z = -back.
        Box("wall", new Vector3(0f, 4f, -back - 0.2f), new Vector3(12f, 8f, 0.4f));
        var camGo = new GameObject("robot camera");
        Camera lens = camGo.AddComponent<Camera>();
        lens.nearClipPlane = 0.2f;
        var follow = camGo.AddComponent<FollowCamera>();
        follow.target = robot.transform;
        follow.pivotOffset = new Vector3(0f, 1.9f, 0f);
        follow.distance = 6f;
        follow.pitch = 14f;
        _scene.Run(0.3f);
        follow.Look(new Vector2(turn, 0f));
        _scene.Run(1f);

        Vector3 eye = camGo.transform.position;
        Vector3 centre = robot.transform.position + body.center;
        // Using the near plane distance as the radius keeps the wall away from the space just in
        // front of the lens too.
        Assert.False(Crowbot.Platform.Physics.Physics.CheckSphere(eye, lens.nearClipPlane), $"the camera at {eye} is in the wall");
        Assert.True(Vector3.Distance(eye, centre) >= 0.6f, $"the camera is {Vector3.Distance(eye, centre)} m from the robot's centre");
        Vector3 v = lens.WorldToViewportPoint(centre);
        // Z is the depth in front of the lens, so a point behind the camera fails even if its X
        // and Y look right.
        Assert.True(v.Z > lens.nearClipPlane && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f, $"the robot's centre is in view ({v})");
        // Nothing of the wall between the eye and the robot.
        Vector3 to = centre - eye;
        // The ray stops one body radius short of the centre. It may still touch the robot itself,
        // which is why only a hit on the wall counts.
        bool blocked = Crowbot.Platform.Physics.Physics.Raycast(eye, Vector3.Normalize(to), out RaycastHit hit, to.Length() - body.radius);
        Assert.False(blocked && hit.collider.gameObject.name == "wall", "the wall stands between the camera and the robot");
    }

    /// <summary>
    /// The wall's front face is at z = -1.8, while the unobstructed camera would sit beyond z = -3,
    /// on the far side of it.
    /// </summary>
    [Fact]
    public void The_robot_camera_does_not_look_from_inside_a_wall_behind_the_robot()
    {
        Floor();
        var robot = new GameObject("robot");
        robot.AddComponent<ThirdPersonCharacter>();
        Box("wall", new Vector3(0f, 3f, -2f), new Vector3(10f, 6f, 0.4f));
        var follow = new GameObject("robot camera").AddComponent<FollowCamera>();
        follow.target = robot.transform;
        _scene.Run(0.5f);
        Assert.True(follow.isPulledIn);
        Assert.True(follow.transform.position.Z > -1.8f, $"camera at {follow.transform.position}");
        Assert.False(Crowbot.Platform.Physics.Physics.CheckSphere(follow.transform.position, 0.1f));
    }
}
