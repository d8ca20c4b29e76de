/*
 * Builds the vehicles a player can turn into and checks how they move, what parts they carry and
 * what their guns do. Build turns a kind's name into a vehicle; tests that need motion then lay
 * the ground, activate the root and run frames before they read speed, height or pitch. The parts
 * test inspects a vehicle straight after building, without running a frame. TargetDummy supplies
 * an enemy with known health and damage, so that a loss of health can be traced to bullets.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

public class VehicleFormTests : ActorsTestBase
{
    /// <summary>
    /// The helicopter is left out because these names feed the wheel and throttle test; the parts
    /// test adds it with a data line of its own.
    /// </summary>
    public static TheoryData<string> DrivenKinds() => new() { "Bike", "Car", "Cart", "Tank" };

    /// <summary>
    /// A name outside the four driven kinds gives a helicopter, so a new kind needs its own arm
    /// here or its tests would run on the wrong vehicle.
    /// </summary>
    private static ActorsVehicle Build(string kind, Vector3 at, ActorsArmory armory) => kind switch
    {
        "Bike" => ActorsVehicles.CreateBike(at, Quaternion.Identity, armory),
        "Car" => ActorsVehicles.CreateCar(at, Quaternion.Identity, armory),
        "Cart" => ActorsVehicles.CreateCart(at, Quaternion.Identity, armory),
        "Tank" => ActorsVehicles.CreateTank(at, Quaternion.Identity, armory),
        _ => ActorsVehicles.CreateHelicopter(at, Quaternion.Identity, armory),
    };

    [Theory]
    [MemberData(nameof(DrivenKinds))]
    public void A_driven_vehicle_settles_on_its_wheels_drives_spins_its_wheels_and_revs(string kind)
    {
        Ground();
        ActorsVehicle v = Build(kind, new Vector3(0f, 0.3f, 0f), ActorsArmory.Create());
        // Vehicle and camera are handed over inactive, and nothing can settle or drive until both
        // are switched on below.
        Assert.False(v.root.activeSelf);
        Assert.False(v.cameraObject.activeSelf);
        v.root.SetActive(true);
        v.cameraObject.SetActive(true);
        Host.RunFrames(60);
        VehicleController c = v.controller!;
        // After 60 frames the drop from 0.3 must be over, with each wheel touching the ground.
        Assert.Equal(c.wheels.Length, c.groundedWheelCount);
        Assert.InRange(v.root.transform.position.Y, -0.05f, 0.3f);
        // The wheel spinner is off at rest and must be on once the vehicle drives, so this check
        // has to come before the throttle.
        Assert.False(v.wheelSpin!.enabled);

        c.throttleInput = 1f;
        Host.RunFrames(90);
        Assert.True(c.CurrentSpeed > 5f, $"{kind} reached {c.CurrentSpeed} km/h");
        Assert.True(v.root.transform.position.Z > 2f);
        Assert.True(v.wheelSpin.enabled);
        Assert.True(v.root.GetComponent<RacewithWheels>()!.checkSpped);
        Assert.True(v.engine.pitch > GameSoundsIdle + 0.05f);
        Assert.True(v.root.transform.up.Y > 0.9f, "stays upright");
        AssertNoProblems();
    }

    /// <summary>
    /// The pitch of an idling engine; under throttle the sound must rise more than 0.05 above it to
    /// count as revving.
    /// </summary>
    private const float GameSoundsIdle = Crowbot.Game.Art.GameSounds.EngineIdlePitch;

    [Fact]
    public void The_helicopter_hovers_climbs_and_turns_its_rotors()
    {
        Ground();
        ActorsVehicle v = Build("Helicopter", new Vector3(0f, 0.1f, 0f), ActorsArmory.Create());
        v.root.SetActive(true);
        v.cameraObject.SetActive(true);
        Host.RunFrames(30);
        // Taken before the climb, so the later comparison shows that the rotor turned during the
        // 120 frames of lift.
        Quaternion before = v.rotor!.localRotation;
        v.helicopter!.liftInput = 1f;
        Host.RunFrames(120);
        Assert.True(v.helicopter.altitude > 3f, $"altitude {v.helicopter.altitude}");
        Assert.NotEqual(before, v.rotor.localRotation);
        Assert.Same(v.root.transform, v.followCamera!.target);
        AssertNoProblems();
    }

    [Theory]
    [MemberData(nameof(DrivenKinds))]
    [InlineData("Helicopter")]
    public void Every_form_carries_the_tag_guns_camera_and_engine_the_game_expects(string kind)
    {
        ActorsVehicle v = Build(kind, Vector3.Zero, ActorsArmory.Create());
        Assert.Equal("Player", v.root.tag);
        Assert.NotNull(v.root.GetComponent<BoxCollider>());
        Assert.NotNull(v.root.GetComponent<Rigidbody>());
        Assert.NotEmpty(v.guns);
        // The damage component sits on the missile a gun fires, not on the gun, so a gun with a
        // plain missile fails here.
        Assert.All(v.guns, g => Assert.NotNull(g.Missile!.GetComponent<EnemyDamage>()));
        Assert.NotNull(v.camera);
        Assert.True(v.engine.source!.loop);
        if (kind is "Tank" or "Helicopter")
        {
            Assert.NotEmpty(v.rockets);
            Assert.True(v.rockets[0].Seeker);
            Assert.True(v.rockets[0].Missile!.GetComponent<EnemyDamage>()!.Explosive);
        }
        if (kind == "Tank")
        {
            Assert.NotNull(v.turret);
            // The tank has not been activated in this test, so the search must include inactive
            // objects or it would find no belts.
            Assert.Equal(2, v.root.GetComponentsInChildren<TankBeltMover>(true).Length);
        }
        if (kind == "Helicopter")
        {
            Assert.NotNull(v.helicopter);
            Assert.NotNull(v.rotor!.GetComponent<TweenAnimation>());
        }
        else
        {
            Assert.NotNull(v.root.GetComponent<RacewithWheels>());
            // A driven vehicle's camera follows the controller, whereas the helicopter's follows
            // the root transform.
            Assert.Same(v.controller, v.vehicleCamera!.target);
            Assert.NotEmpty(v.wheelSpin!.targets);
        }
    }

    [Fact]
    public void The_car_guns_hurt_an_enemy_in_front_by_its_bullet_damage()
    {
        Ground();
        ActorsVehicle car = Build("Car", new Vector3(0f, 0.3f, 0f), ActorsArmory.Create());
        car.root.SetActive(true);
        // The dummy is 1.5 wide, so at x = -0.45 it spans -1.2 to 0.3, across the car's centre
        // line and more to its left.
        EnemyHandler enemy = TargetDummy(new Vector3(-0.45f, 0f, 14f));
        Host.RunFrames(30);
        for (int i = 0; i < 20; i++)
        {
            car.guns[0].Shoot();
            Host.RunFrames(8);
        }
        Host.RunFrames(30);
        Assert.True(enemy.currentHealth < 100f, "at least one round struck");
        // Bullets take 10 each, so three hits leave 70 and 30 % 10 is 0. A stray punch of 25 would
        // leave a remainder of 5 and fail.
        Assert.Equal(0f, (100f - enemy.currentHealth) % 10f);
    }

    /// <summary>An upright block on the enemy layer with 100 health that loses 10 a bullet and 25 a punch.</summary>
    internal static EnemyHandler TargetDummy(Vector3 at)
    {
        var go = new GameObject("Dummy") { layer = CityLayers.Enemy, tag = "Enemy" };
        go.transform.position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.5f, 2.5f, 1.5f);
        // Half the height of 2.5, so the block stands on the given point instead of being sunk
        // halfway into the ground.
        box.center = new Vector3(0f, 1.25f, 0f);
        EnemyHandler h = go.AddComponent<EnemyHandler>();
        h.type = AIType.Rooster;
        h.SetHealth(100f);
        h.bulletDamage = 10f;
        h.punchAttack = 25f;
        return h;
    }
}
