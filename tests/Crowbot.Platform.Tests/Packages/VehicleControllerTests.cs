/*
 * Drives VehicleController through a stepped physics scene and checks speed, pose and wheel
 * contact from the outside. Most tests lay a floor, build a vehicle with the shared factory, run
 * the scene briefly so the springs settle, then set inputs and run on before asserting. Inputs are
 * plain fields that stay as set until changed, so later steps of a test often depend on a throttle
 * or steer value left over from earlier ones. Distances are in metres and CurrentSpeed is in km/h,
 * while forwardSpeed is signed and in m/s.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Packages.PackageScene;

namespace Crowbot.Platform.Tests.Packages;

public class VehicleControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no vehicle or log line
    /// carries over from one case to the next.
    /// </summary>
    private readonly PackageScene _scene = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The scene goes first, so the log capture is still open while the scene shuts down.
        _scene.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Adds collider, body and controller in that order. The kind is assigned only after
    /// AddComponent has returned, so anything the controller does inside that call still sees its
    /// default kind. Speed, torque and wheels keep their defaults unless the test sets them.
    /// </summary>
    internal static VehicleController Vehicle(VehicleKind kind, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(kind.ToString());
        go.transform.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        // A car takes the fallback arm: a box 1 m high centred at 0.8 has its underside at 0.8 -
        // 0.5 = 0.3 above the origin, the figure the settling test relies on.
        var box = go.AddComponent<BoxCollider>();
        (box.size, box.center, float mass) = kind switch
        {
            VehicleKind.Bike => (new Vector3(0.5f, 0.8f, 1.8f), new Vector3(0f, 0.8f, 0f), 250f),
            VehicleKind.Cart => (new Vector3(1.3f, 0.6f, 2f), new Vector3(0f, 0.6f, 0f), 400f),
            VehicleKind.Tank => (new Vector3(3f, 1.2f, 6f), new Vector3(0f, 1f, 0f), 8000f),
            _ => (new Vector3(1.8f, 1f, 4f), new Vector3(0f, 0.8f, 0f), 1200f),
        };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        var v = go.AddComponent<VehicleController>();
        v.vehicleType = kind;
        return v;
    }

    /// <summary>Holds full throttle until the speed stops rising; returns the top speed in km/h.</summary>
    private float TopSpeed(VehicleController car)
    {
        // The throttle is still held when this method returns. The test that lowers the cap
        // depends on that.
        car.throttleInput = 1f;
        float best = 0f;
        for (int second = 0; second < 40; second++)
        {
            _scene.Run(1f);
            // At least five one-second samples are taken, so a slow start can't pass for the top
            // speed. After that, a gain under 0.1 km/h over the best sample ends the run; 40 s is
            // the limit.
            if (car.CurrentSpeed < best + 0.1f && second > 3) break;
            best = MathF.Max(best, car.CurrentSpeed);
        }
        // The sample that ended the loop was never stored in best and may be slightly higher, so
        // it is compared here.
        return MathF.Max(best, car.CurrentSpeed);
    }

    [Fact]
    public void A_vehicle_dropped_on_the_road_settles_level_on_its_springs_and_reads_exactly_zero()
    {
        Floor();
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.5f, 0f));
        _scene.Run(3f);
        // Exact equality on purpose: small leftover spring motion must not show up as a speed.
        Assert.Equal(0f, car.CurrentSpeed);
        Assert.Equal(4, car.groundedWheelCount);
        Vector3 up = car.transform.up;
        Assert.True(up.Y > 0.999f, $"up = {up}");
        // The chassis bottom (0.3 above the origin) rides clear of the road.
        float bottom = car.transform.position.Y + 0.3f;
        Assert.InRange(bottom, 0.15f, 0.5f);
        Assert.InRange(car.transform.position.X, -0.01f, 0.01f);
        Assert.InRange(car.transform.position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void The_speed_value_caps_the_top_speed_and_a_higher_one_goes_faster()
    {
        Floor(8000f);
        // The lanes are 20 m apart. The first car keeps its throttle held while the second is
        // measured, so the floor must be long enough for both runs one after the other.
        VehicleController normal = Vehicle(VehicleKind.Car, new Vector3(-10f, 0.4f, -3000f));
        VehicleController nitro = Vehicle(VehicleKind.Car, new Vector3(10f, 0.4f, -3000f));
        normal.speed = 220f;
        nitro.speed = 300f;
        _scene.Run(1f);
        normal.throttleInput = 1f;
        float normalTop = TopSpeed(normal);
        float nitroTop = TopSpeed(nitro);
        Assert.InRange(normalTop, 212f, 224f);
        Assert.InRange(nitroTop, 290f, 305f);
        // Straight and upright at those speeds.
        Assert.InRange(normal.transform.position.X, -10.5f, -9.5f);
        Assert.True(nitro.transform.up.Y > 0.99f);
    }

    [Fact]
    public void Lowering_the_speed_value_at_full_throttle_lets_the_car_slow_down_to_the_new_cap()
    {
        Floor(8000f);
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, -3500f));
        car.speed = 300f;
        _scene.Run(1f);
        float fast = TopSpeed(car);
        Assert.True(fast > 290f);
        // Full throttle is still on from TopSpeed, so the car has to lose speed with the gas held,
        // not by coasting.
        car.speed = 220f;
        _scene.Run(20f);
        Assert.InRange(car.CurrentSpeed, 212f, 224f);
    }

    [Fact]
    public void A_higher_brake_torque_stops_a_car_in_a_shorter_distance()
    {
        Floor(4000f);
        // Each call puts a new car in its own lane of the same scene, caps it at 100 km/h so that
        // both runs brake from the same speed, and returns the metres travelled along Z until the
        // speed reads exactly 0.
        float Stop(float torque, float x)
        {
            VehicleController car = Vehicle(VehicleKind.Car, new Vector3(x, 0.4f, -1500f));
            car.brakeTorque = torque;
            car.speed = 100f;
            _scene.Run(0.5f);
            car.throttleInput = 1f;
            _scene.Run(8f);
            // Confirms the starting speed; without it a car that never got going would appear to
            // stop very quickly.
            Assert.InRange(car.CurrentSpeed, 95f, 101f);
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            float start = car.transform.position.Z;
            Assert.True(_scene.Host.RunUntil(() => car.CurrentSpeed == 0f, 20f));
            return car.transform.position.Z - start;
        }

        float normal = Stop(16000f, -20f);
        float hard = Stop(20000f, 20f);
        // 100 km/h against 16000 / 0.35 / 1200 × 0.25 ≈ 9.5 m/s²: about 40 m; a fifth more torque, a fifth less road.
        Assert.InRange(normal, 30f, 50f);
        // Stopping distance goes with the inverse of the torque, so 16000 / 20000 = 0.8 of the
        // road is expected and 0.9 leaves some slack.
        Assert.True(hard < normal * 0.9f, $"{hard} m against {normal} m");
    }

    [Fact]
    public void A_car_turns_only_while_it_moves_and_a_tank_turns_on_the_spot()
    {
        Floor(400f);
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(-20f, 0.4f, 0f));
        VehicleController tank = Vehicle(VehicleKind.Tank, new Vector3(20f, 0.5f, 0f));
        _scene.Run(2f);
        Vector3 tankAt = tank.transform.position;
        car.steerInput = 1f;
        tank.steerInput = 1f;
        _scene.Run(2f);
        // DeltaAngle folds the heading into -180 to 180, so a drift to 359° reads as -1° and stays
        // within the range.
        Assert.InRange(Mathf.DeltaAngle(0f, car.transform.eulerAngles.Y), -1f, 1f);
        float tankYaw = Mathf.DeltaAngle(0f, tank.transform.eulerAngles.Y);
        // The folded angle turns negative past 180°, so this holds only while the tank turns
        // between 90° and 180° in the two seconds. A much faster turn rate would need a shorter
        // run.
        Assert.True(tankYaw > 90f, $"tank turned {tankYaw}°");
        Assert.True(Vector3.Distance(tankAt with { Y = 0f }, tank.transform.position with { Y = 0f }) < 0.3f);

        // Driving with the wheel turned right, the car's heading swings clockwise.
        car.throttleInput = 0.5f;
        // The steer input is still 1 from the standing check; only the throttle is new.
        _scene.Run(3f);
        float carYaw = Mathf.DeltaAngle(0f, car.transform.eulerAngles.Y);
        Assert.True(carYaw > 30f, $"car turned {carYaw}°");
        Assert.True(car.transform.up.Y > 0.98f);
    }

    [Fact]
    public void The_gas_pedal_held_by_code_drives_as_if_the_player_held_it_and_the_brake_pedal_reverses()
    {
        Floor(400f);
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        var pedals = new GameObject("pedals");
        // Both pedals sit on one object, and throttleInput is never touched, so all drive here
        // comes from the pedals.
        car.gasPedal = pedals.AddComponent<GasPedal>();
        car.brakePedal = pedals.AddComponent<BrakePedal>();
        _scene.Run(1f);
        car.gasPedal.SetPressed(true);
        _scene.Run(3f);
        Assert.True(car.gasPedal.isPressed);
        Assert.True(car.forwardSpeed > 10f);
        Assert.True(car.transform.position.Z > 10f);

        car.gasPedal.SetPressed(false);
        car.brakePedal.OnPointerDown();
        _scene.Run(6f);
        // Six seconds cover braking to a standstill and then backing up while the same pedal stays
        // down.
        Assert.True(car.forwardSpeed < -2f, $"forward speed {car.forwardSpeed}");
        Assert.True(car.CurrentSpeed <= 35f + 1f);
        car.brakePedal.OnPointerUp();
        Assert.False(car.brakePedal.isPressed);

        // A hidden pedal lets go.
        car.gasPedal.SetPressed(true);
        pedals.SetActive(false);
        Assert.False(car.gasPedal.isPressed);
    }

    [Theory]
    [InlineData(VehicleKind.Bike)]
    [InlineData(VehicleKind.Cart)]
    [InlineData(VehicleKind.Tank)]
    public void Every_kind_drives_off_straight_and_stays_upright(VehicleKind kind)
    {
        Floor(600f);
        VehicleController v = Vehicle(kind, new Vector3(0f, 0.5f, 0f));
        v.speed = 80f;
        _scene.Run(1.5f);
        v.throttleInput = 1f;
        _scene.Run(8f);
        // The cap is 80 km/h, so this shows that each kind nearly reaches it within eight seconds
        // and does not run past it.
        Assert.InRange(v.CurrentSpeed, 70f, 82f);
        Assert.True(v.transform.up.Y > 0.98f, $"up = {v.transform.up}");
        Assert.InRange(v.transform.position.X, -1f, 1f);
        v.throttleInput = 0f;
        v.brakeInput = 1f;
        Assert.True(_scene.Host.RunUntil(() => v.CurrentSpeed == 0f, 15f));
    }

    [Fact]
    public void A_car_drives_over_a_ramp_lands_and_carries_on_upright()
    {
        Floor(1000f);
        BoxCollider ramp = Box("ramp", Vector3.Zero, new Vector3(8f, 0.5f, 12f));
        ramp.transform.rotation = Rotation.Euler(-12f, 0f, 0f);
        // Tilted by 12°, the 12 m slab has its near top edge at about 1 - 6 × sin 12° + 0.25 × cos
        // 12° ≈ 0, level with the road, so the car meets a slope and not a step.
        ramp.transform.position = new Vector3(0f, 1f, 60f);
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        car.speed = 90f;
        _scene.Run(1f);
        car.throttleInput = 1f;
        float highest = 0f;
        for (int i = 0; i < 9 * 60; i++)
        {
            // Stepped one frame at a time so that the peak of the jump is seen; a single long run
            // would show only the end height.
            _scene.Host.RunFrames(1);
            highest = MathF.Max(highest, car.transform.position.Y);
        }
        Assert.True(highest > 1.5f, $"highest {highest}");
        Assert.True(car.transform.position.Z > 100f);
        Assert.True(car.transform.up.Y > 0.97f, $"up = {car.transform.up}");
        Assert.True(car.groundedWheelCount >= 3);
    }

    [Fact]
    public void A_vehicle_hidden_at_speed_comes_back_at_rest_where_it_is_put()
    {
        Floor(1000f);
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        _scene.Run(0.5f);
        car.throttleInput = 1f;
        _scene.Run(4f);
        Assert.True(car.CurrentSpeed > 60f);
        car.throttleInput = 0f;
        car.gameObject.SetActive(false);
        _scene.Run(0.5f);
        // The move happens while the car is inactive. Any velocity kept from before would carry it
        // away from X = 50 once it is shown again.
        car.transform.SetPositionAndRotation(new Vector3(50f, 0.4f, 0f), Rotation.Euler(0f, -90f, 0f));
        car.gameObject.SetActive(true);
        _scene.Run(2f);
        Assert.Equal(0f, car.CurrentSpeed);
        Assert.InRange(car.transform.position.X, 49.9f, 50.1f);
        Assert.InRange(Mathf.DeltaAngle(-90f, car.transform.eulerAngles.Y), -0.5f, 0.5f);
    }

    [Fact]
    public void A_kinematic_vehicle_moved_along_a_path_reports_the_speed_it_is_moved_at()
    {
        VehicleController car = Vehicle(VehicleKind.Car, Vector3.Zero);
        // No floor is needed, since a kinematic body does not fall.
        car.body!.isKinematic = true;
        _scene.Host.RunFrames(2);
        Assert.Equal(0f, car.CurrentSpeed);
        // 0.5 km/h, then 36 km/h, moved a step each frame.
        foreach (float kmh in new[] { 0.5f, 36f })
        {
            for (int i = 0; i < 30; i++)
            {
                // 36 km/h is 10 m/s, so each frame moves the car 10 × Frame metres. The 0.5 km/h
                // pass shows that slow movement is not rounded down to zero.
                car.transform.position += new Vector3(0f, 0f, kmh / 3.6f * Frame);
                _scene.Host.RunFrames(1);
            }
            Assert.InRange(car.CurrentSpeed, kmh * 0.99f, kmh * 1.01f);
            Assert.InRange(car.forwardSpeed, kmh / 3.6f * 0.99f, kmh / 3.6f * 1.01f);
        }
        // One frame without movement must be enough to bring the reading back to exactly 0.
        _scene.Host.RunFrames(1);
        Assert.Equal(0f, car.CurrentSpeed);
    }

    [Fact]
    public void Driving_input_that_is_not_a_number_is_ignored_with_one_log_line()
    {
        Floor();
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        car.throttleInput = float.NaN;
        car.steerInput = float.PositiveInfinity;
        _scene.Run(2f);
        Assert.Equal(0f, car.CurrentSpeed);
        Assert.True(float.IsFinite(car.transform.position.Y));
        // Two bad inputs held for two seconds still give a single line, so the message repeats
        // neither per frame nor per input.
        Assert.Equal(1, _log.Count("not a number"));
    }

    [Fact]
    public void Wheel_models_sit_on_the_road_and_spin_as_the_car_rolls()
    {
        Floor();
        VehicleController car = Vehicle(VehicleKind.Car, new Vector3(0f, 0.4f, 0f));
        var model = new GameObject("wheel model");
        // Replaced before the first frame runs. Only the first wheel has a model, which is enough
        // to follow height and spin.
        car.wheels = new[]
        {
            new VehicleWheel(new Vector3(-0.75f, 0.3f, 1.55f), 0.35f, true, false) { visual = model.transform },
            new VehicleWheel(new Vector3(0.75f, 0.3f, 1.55f), 0.35f, true, false),
            new VehicleWheel(new Vector3(-0.75f, 0.3f, -1.55f), 0.35f, false, true),
            new VehicleWheel(new Vector3(0.75f, 0.3f, -1.55f), 0.35f, false, true),
        };
        _scene.Run(2f);
        // A wheel resting on the road has its centre one radius above it: 0.35 ± 0.02.
        Assert.InRange(model.transform.position.Y, 0.33f, 0.37f);
        Quaternion before = model.transform.rotation;
        car.throttleInput = 0.3f;
        _scene.Run(0.5f);
        Assert.True(Rotation.Angle(before, model.transform.rotation) > 10f);
    }
}
