/*
 * Drives vehicle and weapon components in small scenes built by hand, by calling their button
 * methods or moving objects and then stepping the host frame by frame. Simulated time advances
 * 1/64 s a frame, so the expected shots, speeds and offsets can be worked out exactly or within
 * narrow limits. The helpers BuildNitro, Gun, FireButton and WheelCar wire up the parts, and a
 * test then presses, waits and reads public fields. Components get their references after being
 * added, so a frame is usually run before the first action.
 */
using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Game.Tests.Player;

/// <summary>Nitro, held fire, wheel spin, the tank belt, the car reset and the dummy helicopter.</summary>
public class VehicleAbilityTests : PlayerTestBase
{
    private sealed class Nitro
    {
        public NitroCustom Button = null!;
        public GasPedal Pedal = null!;
        public VehicleCamera Camera = null!;
        public VehicleController Car = null!;
        public GameObject[] Flames = null!;
    }

    /// <summary>
    /// The button gets the pedal's GameObject while the car gets the GasPedal component on that
    /// same object. That shared pedal is how a press on the nitro reaches the car's throttle.
    /// </summary>
    private static Nitro BuildNitro()
    {
        var n = new Nitro();
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        n.Car = car.AddComponent<VehicleController>();
        var controls = new GameObject("Car Controls");
        var gas = new GameObject("Gas", controls.transform);
        n.Pedal = gas.AddComponent<GasPedal>();
        n.Car.gasPedal = n.Pedal;
        var cam = new GameObject("Car Camera");
        cam.AddComponent<Camera>();
        n.Camera = cam.AddComponent<VehicleCamera>();
        n.Camera.target = n.Car;
        n.Flames = new[] { new GameObject("Flame L"), new GameObject("Flame R") };
        foreach (GameObject f in n.Flames) f.SetActive(false);
        var button = new GameObject("Nitro Button", controls.transform);
        n.Button = button.AddComponent<NitroCustom>();
        n.Button.gas = gas;
        n.Button.vehicleCamera = n.Camera;
        n.Button.nitrousParticles = n.Flames;
        return n;
    }

    [Fact]
    public void Holding_nitro_floors_the_gas_widens_the_view_raises_speed_and_brakes_and_lights_the_flames()
    {
        Nitro n = BuildNitro();
        // The flag is static and can be left over from an earlier scene; the first frame of a new
        // button must clear it.
        NitroCustom.isNitro = true;
        Host.RunFrames(1);
        Assert.False(NitroCustom.isNitro);

        // The effects are read straight after the call, with no frame in between, so they must be
        // applied by the press itself.
        n.Button.onButtonDown();
        Assert.True(n.Pedal.isPressed);
        Assert.Equal((70f, 80f), (n.Camera.thirdPersonFOVMin, n.Camera.thirdPersonFOVMax));
        Assert.Equal(300f, n.Car.speed);
        Assert.Equal(20000f, n.Car.brakeTorque);
        Assert.True(NitroCustom.isNitro);
        Assert.All(n.Flames, f => Assert.True(f.activeSelf));
    }

    [Fact]
    public void Pressing_twice_is_one_press_and_letting_go_always_restores_the_normal_values()
    {
        Nitro n = BuildNitro();
        // Whatever the scene started with, a release goes back to the normal driving values.
        n.Car.speed = 150f;
        n.Car.brakeTorque = 9000f;
        n.Camera.thirdPersonFOVMin = 40f;
        n.Camera.thirdPersonFOVMax = 45f;
        Host.RunFrames(1);
        n.Button.onButtonDown();
        // The second press must not take the boosted values for the normal ones: a button that
        // stored the current speed on each press would store 300 here and give 300 back on release
        // instead of 220.
        n.Button.onButtonDown();
        Assert.Equal(300f, n.Car.speed);
        Assert.Equal((70f, 80f), (n.Camera.thirdPersonFOVMin, n.Camera.thirdPersonFOVMax));
        n.Button.onButtonUp();
        Assert.False(n.Pedal.isPressed);
        Assert.Equal((50f, 60f), (n.Camera.thirdPersonFOVMin, n.Camera.thirdPersonFOVMax));
        Assert.Equal(220f, n.Car.speed);
        Assert.Equal(16000f, n.Car.brakeTorque);
        Assert.False(NitroCustom.isNitro);
        Assert.All(n.Flames, f => Assert.False(f.activeSelf));
    }

    [Fact]
    public void Held_nitro_really_drives_the_car_faster_than_normal()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // The box is centred half a unit down and one unit high, so its top lies at y = 0. It runs
        // from z = -2000 to 2000: even 45 s at a steady 300 km/h (83.3 m/s) cover 3750 m, which
        // takes the car from -1800 to about 1950, still on the floor.
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 4000f);
        Nitro n = BuildNitro();
        n.Car.transform.position = new Vector3(0f, 0.4f, -1800f);
        n.Car.speed = 220f;
        Host.RunSeconds(1f);
        n.Button.onButtonDown();
        Host.RunSeconds(25f);
        // 250 km/h is out of reach at the normal setting of 220, so passing it needs the raised
        // speed to act on the physics and not only on the field.
        Assert.True(n.Car.CurrentSpeed > 250f, $"{n.Car.CurrentSpeed} km/h with the nitro held");
        n.Button.onButtonUp();
        // Letting go of the nitro also releases the pedal, so the throttle is held directly.
        // Without it the car would coast, and the check below would not show the normal top speed.
        n.Car.throttleInput = 1f;
        Host.RunSeconds(20f);
        Assert.InRange(n.Car.CurrentSpeed, 205f, 224f);
    }

    /// <summary>A launcher that fires whenever asked, with a projectile that only marks the time it was fired.</summary>
    private static WeaponLauncher Gun(string name)
    {
        // The launcher sets no pace of its own with a fire rate of 0, so the gaps between shots
        // come from the WeaponShooter under test. Rounds stand still and live 0.1 s, well under
        // the 0.75 s between shots.
        GameObject round = GameObject.CreateTemplate(name + " round");
        round.AddComponent<Bullet>().Speed = 0f;
        var go = new GameObject(name);
        WeaponLauncher gun = go.AddComponent<WeaponLauncher>();
        gun.Missile = round;
        gun.FireRate = 0f;
        gun.ProjectileLifeTime = 0.1f;
        return gun;
    }

    private (WeaponShooter button, WeaponLauncher a, WeaponLauncher b) FireButton()
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        WeaponLauncher a = Gun("Left Gun"), b = Gun("Right Gun");
        var go = new GameObject("Fire Button");
        WeaponShooter button = go.AddComponent<WeaponShooter>();
        // A missing entry is skipped.
        button.weapon = new[] { a, null!, b };
        Host.RunFrames(1);
        return (button, a, b);
    }

    [Fact]
    public void A_held_fire_button_fires_every_launcher_at_once_then_every_delay_until_released()
    {
        var (button, a, b) = FireButton();
        float pressed = Time.time;
        button.OnPointerDown();
        var times = new List<float>();
        int last = 0;
        // Two seconds of frames, enough for the shots at 0, 0.75 and 1.5 s but not for the one at
        // 2.25 s.
        for (int i = 0; i < 2 * 64; i++)
        {
            Host.RunFrames(1);
            if (a.ShotCount != last)
            {
                times.Add(Time.time - pressed);
                last = a.ShotCount;
            }
        }
        // Due at 0, 0.75 and 1.5 s after the press; the first runs in the very next frame (of 1/64 s).
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 0f, 1f / 64f + 1e-4f);
        // 0.75 s is 48 whole frames, so the shot falls on a frame and the tolerance only covers
        // rounding. Counting from a first shot that came one frame after the press would give
        // about 0.766 s and fail.
        Assert.InRange(times[1], 0.75f - 1e-4f, 0.75f + 1e-4f);
        Assert.InRange(times[2], 1.5f - 1e-4f, 1.5f + 1e-4f);
        Assert.Equal(a.ShotCount, b.ShotCount);

        button.OnPointerUp();
        Assert.False(button.isShooting);
        Host.RunSeconds(2f);
        // The total also rules out two shots in one frame, which the loop above would have noted
        // as a single time.
        Assert.Equal(3, a.ShotCount);
    }

    [Fact]
    public void Hiding_a_held_fire_button_stops_the_firing_and_a_later_release_changes_nothing()
    {
        var (button, a, _) = FireButton();
        button.OnPointerDown();
        Host.RunSeconds(1f);
        // The shots at 0 and 0.75 s have been fired; the next would be due at 1.5 s, inside the
        // two seconds waited after hiding.
        Assert.Equal(2, a.ShotCount);
        button.gameObject.SetActive(false);
        Assert.False(button.isShooting);
        Host.RunSeconds(2f);
        Assert.Equal(2, a.ShotCount);
        button.OnPointerUp();
        Host.RunSeconds(1f);
        Assert.Equal(2, a.ShotCount);
    }

    [Fact]
    public void Pressing_again_restarts_the_rhythm_instead_of_doubling_it_and_destroying_the_button_stops_it()
    {
        var (button, a, _) = FireButton();
        button.OnPointerDown();
        Host.RunSeconds(0.5f);
        // The first press has its next shot due at 0.75 s, within the half second that follows. If
        // that rhythm ran on beside the new one, the count would be 3.
        button.OnPointerDown();
        Host.RunSeconds(0.5f);
        // One shot at each press; the next is due 0.75 s after the second.
        Assert.Equal(2, a.ShotCount);
        // Destroyed at 1 s, before the shot due at 1.25 s, so a loop that outlived its button
        // would raise the count.
        EngineObject.Destroy(button.gameObject);
        Host.RunSeconds(2f);
        Assert.Equal(2, a.ShotCount);
    }

    /// <summary>A kinematic vehicle the test moves at set speeds, with a wheel tween beside it.</summary>
    private (VehicleController car, RacewithWheels wheels, TweenAnimation tween) WheelCar()
    {
        var go = new GameObject("Racer");
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        VehicleController car = go.AddComponent<VehicleController>();
        TweenAnimation tween = go.AddComponent<TweenAnimation>();
        // Switched off first, so that finding it on later can only be the work of RacewithWheels.
        tween.enabled = false;
        RacewithWheels wheels = go.AddComponent<RacewithWheels>();
        Host.RunFrames(2);
        // Nothing here assigns wheels.vehicle; the component has to find the car itself during the
        // frames above.
        Assert.Same(car, wheels.vehicle);
        return (car, wheels, tween);
    }

    /// <summary>
    /// Moves the car by hand, one step a frame: km/h divided by 3.6 gives m/s, and by 64 the
    /// distance per frame. At 36 km/h that is 10 m/s, or 0.15625 m a frame. The frame count is cut
    /// to a whole number, so 0.2 s runs 12 frames.
    /// </summary>
    private void Drive(VehicleController car, float kmh, float seconds)
    {
        int frames = (int)(seconds * 64);
        for (int i = 0; i < frames; i++)
        {
            car.transform.position += new Vector3(0f, 0f, kmh / 3.6f / 64f);
            Host.RunFrames(1);
        }
    }

    [Fact]
    public void The_wheels_spin_from_one_kmh_stop_only_at_a_dead_stop_and_keep_their_state_while_creeping()
    {
        var (car, wheels, tween) = WheelCar();
        Drive(car, 0f, 0.2f);
        Assert.False(wheels.checkSpped);
        Assert.False(tween.enabled);

        Drive(car, 0.5f, 0.5f);
        // Confirms that the car really is creeping, so the tween is off because of the threshold
        // and not because the car stands still.
        Assert.InRange(car.CurrentSpeed, 0.45f, 0.55f);
        Assert.False(tween.enabled);

        Drive(car, 1.05f, 0.2f);
        Assert.True(wheels.checkSpped);
        Assert.True(tween.enabled);

        // The same 0.5 km/h as before, now with the opposite result: between standstill and 1 km/h
        // the wheels keep whatever state they had.
        Drive(car, 0.5f, 0.5f);
        Assert.True(tween.enabled);

        // Steps one frame at a time and counts changes from on to off. Exactly one means that the
        // tween goes off and does not flicker back on while the car stands.
        int stops = 0;
        for (int i = 0; i < 30; i++)
        {
            bool before = tween.enabled;
            Drive(car, 0f, 1f / 64f);
            if (before && !tween.enabled) stops++;
        }
        Assert.Equal(1, stops);
        Assert.False(wheels.checkSpped);
    }

    [Fact]
    public void The_tank_belt_offset_follows_the_frame_time_and_does_not_add_up()
    {
        var belt = new GameObject("Belt");
        belt.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(Vector3.One);
        MeshRenderer r = belt.AddComponent<MeshRenderer>();
        var shared = new Material(ShaderKind.Lit, Color.white);
        r.sharedMaterial = shared;
        TankBeltMover mover = belt.AddComponent<TankBeltMover>();
        mover.speed = 8f;
        Host.RunFrames(10);
        // Speed 8 times a frame of 1/64 s gives 0.125. An offset that added up would already be
        // 1.25 after ten frames.
        Assert.Equal(new Vector2(0f, 8f / 64f), r.material!.mainTextureOffset);
        Host.RunFrames(50);
        Assert.Equal(new Vector2(0f, 8f / 64f), r.material!.mainTextureOffset);
        // The belt scrolls its own copy, not the material other tanks share.
        Assert.NotSame(shared, r.material);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
    }

    [Fact]
    public void The_car_is_put_back_on_its_start_when_the_object_is_shown_and_when_it_is_hidden()
    {
        var start = new GameObject("Start");
        start.transform.position = new Vector3(5f, 0f, 5f);
        var car = new GameObject("Car");
        car.transform.SetPositionAndRotation(new Vector3(80f, 0f, 0f), Rotation.Euler(0f, 30f, 0f));
        var resetter = new GameObject("Race Reset");
        // Hidden before the component is added, so that both references are set by the time it is
        // first shown; showing it is what triggers the reset.
        resetter.SetActive(false);
        SetCarPosition set = resetter.AddComponent<SetCarPosition>();
        set.initialPos = start.transform;
        set.car = car.transform;

        resetter.SetActive(true);
        Assert.Equal(new Vector3(5f, 0f, 5f), car.transform.position);
        car.transform.position = new Vector3(-20f, 0f, 9f);
        resetter.SetActive(false);
        Assert.Equal(new Vector3(5f, 0f, 5f), car.transform.position);
        // Only the position is taken from the start: the car keeps its own 30 degree turn although
        // the start object has none.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 30f, 0f), car.transform.rotation) < 0.01f);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Enemy", true)]
    public void The_dummy_helicopter_goes_when_the_player_reaches_it(string tag, bool stays)
    {
        var dummy = new GameObject("Dummy Helicopter");
        var zone = new GameObject("Pick-up Zone");
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The zone reaches 2 units from the origin, so the visitor begins well outside at x = 20
        // and is moved to the centre later.
        box.size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<RemoveGameObject>().dummyHeli = dummy;
        zone.AddComponent<PickHeli>();
        var visitor = new GameObject("Visitor") { tag = tag };
        visitor.transform.position = new Vector3(20f, 0f, 0f);
        visitor.AddComponent<SphereCollider>();
        Rigidbody rb = visitor.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        Host.RunFrames(3);
        // Guards the result below: the dummy must still be there before the visitor arrives, or
        // its removal would prove nothing.
        Assert.True(dummy.activeSelf);
        visitor.transform.position = Vector3.Zero;
        Host.RunFrames(4);
        Assert.Equal(stays, dummy.activeSelf);
    }
}
