/*
 * Drives a tank's turret through Aim and checks the two angles it reports: turretAngle, measured
 * from the hull, and turretHeading, measured in the world. Tank() builds, activates and settles
 * the vehicle, then a test aims, turns the hull by hand or fires, and runs time before reading the
 * result. The cases cover the swing's speed and direction, a hull that turns before or after
 * aiming, re-entry, aims that are not finite, and where the shots and the camera go.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>The tank's turret follows the aim smoothly, keeps its heading while the hull turns, and its guns fire where it points.</summary>
public class TankTurretTests : ActorsTestBase
{
    private ActorsVehicle Tank()
    {
        // The ground comes first so the hull, built 0.3 above it, has something to land on; the 30
        // frames let it settle before a test reads any angle.
        Ground();
        ActorsVehicle tank = ActorsVehicles.CreateTank(new Vector3(0f, 0.3f, 0f), Quaternion.Identity, ActorsArmory.Create());
        tank.root.SetActive(true);
        tank.cameraObject.SetActive(true);
        Host.RunFrames(30);
        return tank;
    }

    /// <summary>
    /// X goes first into Atan2, so 0 is along +Z and angles grow towards +X: a forward of (1, 0, 0)
    /// gives 90.
    /// </summary>
    private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(90f)]
    [InlineData(-120f)]
    [InlineData(200f)]
    public void The_turret_swings_to_the_aim_at_its_own_pace(float aim)
    {
        ActorsVehicle tank = Tank();
        TankTurret turret = tank.turretAim!;
        Assert.Equal(0f, turret.turretAngle, 1);
        turret.Aim(aim);
        // The shorter way round: an aim of 200 becomes -160, so the turret must swing to the
        // negative side.
        float wanted = Mathf.DeltaAngle(0f, aim);

        Host.RunSeconds(0.3f);
        // Part of the way after 0.3 s: it swings, it does not jump.
        float part = MathF.Abs(turret.turretAngle);
        // Expects a steady turnSpeed for 0.3 s, give or take 5 degrees. This holds only while the
        // aim lies further off than that stretch, so a much faster turret would need a larger aim
        // or a shorter wait.
        Assert.InRange(part, turret.turnSpeed * 0.3f - 5f, turret.turnSpeed * 0.3f + 5f);
        Assert.Equal(MathF.Sign(wanted), MathF.Sign(turret.turretAngle));

        Host.RunSeconds(2f);
        Assert.Equal(wanted, turret.turretAngle, 0);
        Assert.Equal(wanted, Mathf.DeltaAngle(0f, Heading(tank.turret!.forward)), 0);
        AssertNoProblems();
    }

    [Fact]
    public void Until_the_player_aims_the_turret_rides_with_the_hull()
    {
        ActorsVehicle tank = Tank();
        TankTurret turret = tank.turretAim!;
        tank.root.transform.rotation = Rotation.Euler(0f, 60f, 0f);
        Host.RunSeconds(1f);
        Assert.Equal(0f, turret.turretAngle, 0);
        // Nothing has been aimed yet, so the angle on the hull stays 0 and the heading is simply
        // the hull's 60.
        Assert.Equal(60f, turret.turretHeading, 0);

        // A still mouse (zero deltas every frame) is not aiming.
        turret.Aim(0f);
        tank.root.transform.rotation = Rotation.Euler(0f, 100f, 0f);
        Host.RunSeconds(1f);
        Assert.Equal(100f, turret.turretHeading, 0);
    }

    [Fact]
    public void A_turning_hull_leaves_the_turret_on_its_target()
    {
        ActorsVehicle tank = Tank();
        TankTurret turret = tank.turretAim!;
        turret.Aim(45f);
        Host.RunSeconds(1.5f);
        tank.root.transform.rotation = Rotation.Euler(0f, 60f, 0f);
        Host.RunSeconds(1.5f);
        // The aim holds in the world, so the turret turns back on the hull: 45 wanted less 60 of
        // hull gives -15.
        Assert.Equal(-15f, turret.turretAngle, 0);
        Assert.Equal(45f, turret.turretHeading, 0);
    }

    [Fact]
    public void Getting_in_aims_where_the_turret_already_points()
    {
        ActorsVehicle tank = Tank();
        TankTurret turret = tank.turretAim!;
        turret.Aim(90f);
        Host.RunSeconds(2f);
        tank.root.SetActive(false);
        tank.root.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        tank.root.SetActive(true);
        Host.RunSeconds(1f);
        // The hull turned to 30 while the tank was inactive. The turret keeps its 90 on the hull,
        // and the aim is taken anew as 30 + 90 = 120; had the old aim of 90 survived, the turret
        // would have swung back to 60.
        Assert.Equal(90f, turret.turretAngle, 0);
        Assert.Equal(120f, turret.aimHeading, 0);
    }

    [Fact]
    public void A_bad_aim_is_ignored_once_with_a_warning()
    {
        ActorsVehicle tank = Tank();
        tank.turretAim!.Aim(float.NaN);
        tank.turretAim.Aim(float.PositiveInfinity);
        Host.RunFrames(5);
        Assert.Equal(0f, tank.turretAim.turretAngle);
        // Two bad aims, NaN and infinity, leave one problem between them, so the warning is not
        // repeated.
        Assert.Single(Problems());
    }

    [Fact]
    public void The_cannon_fires_where_the_turret_points_and_the_camera_looks_the_same_way()
    {
        ActorsVehicle tank = Tank();
        EnemyHandler ahead = VehicleFormTests.TargetDummy(new Vector3(0f, 0f, 16f));
        EnemyHandler right = VehicleFormTests.TargetDummy(new Vector3(16f, 0f, -0.2f));
        tank.turretAim!.Aim(90f);
        Host.RunSeconds(2f);
        // The chase camera trails the turret: it now sits off the tank's left side, looking right.
        Vector3 cam = tank.cameraObject.transform.position - tank.root.transform.position;
        Assert.True(cam.X < -5f && MathF.Abs(cam.Z) < 2f, $"camera at {cam}");
        Assert.True(tank.cameraObject.transform.forward.X > 0.8f);

        for (int i = 0; i < 10; i++)
        {
            tank.guns[0].Shoot();
            Host.RunFrames(10);
        }
        Host.RunFrames(30);
        Assert.True(right.currentHealth < 100f, "the cannon hit the target the turret points at");
        // The dummy straight ahead of the hull keeps full health, which shows that the shots
        // follow the turret and not the hull.
        Assert.Equal(100f, ahead.currentHealth);
    }
}
