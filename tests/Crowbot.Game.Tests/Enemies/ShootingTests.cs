/*
 * Tests the gunner: ShootingAI notices player bodies entering and leaving its range, swaps guns
 * and turns, while ShootTowardsTarget holds the aim and launches projectiles. Entering and leaving
 * are noticed through physics callbacks, so a body needs a collider and a moment of simulated time
 * after it is moved. The shooting animation fires the gun through an event, but some tests call
 * Shoot directly to look at a single shot. Projectiles carry a Marker, so Effects() counts the
 * shots in the scene.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class ShootingTests : EnemyTestBase
{
    /// <summary>
    /// Gravity is off so that a shot's velocity comes from the launch force alone, and the mass can
    /// be set because the expected speed depends on it.
    /// </summary>
    private static GameObject Projectile(float mass = 1f)
    {
        GameObject t = GameObject.CreateTemplate("Bullet");
        t.AddComponent<SphereCollider>().radius = 0.1f;
        Rigidbody rb = t.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        t.AddComponent<BulletDamage>().bulletDamage = 10f;
        t.AddComponent<Marker>();
        return t;
    }

    /// <summary>
    /// The range is 10. Both guns are fresh objects, so tests can read which one is shown.
    /// </summary>
    private static ShootingAI Shooter(Vector3 position, GameObject? projectile = null, int force = 5) =>
        EnemyBuilder.CreateShooter("Gunner", position, 10f, projectile ?? Projectile(), new GameObject("Idle Gun"),
            new GameObject("Shooting Gun"), force);

    /// <summary>
    /// Has a collider like a player body, so the range does register it; what sets it apart is the
    /// tag.
    /// </summary>
    private static GameObject Walker(string tag, Vector3 position)
    {
        var go = new GameObject("Walker") { tag = tag };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
        return go;
    }

    [Fact]
    public void The_guns_swap_when_the_player_comes_into_range_and_back_when_it_leaves()
    {
        FreeMode();
        GameObject robot = Robot(new Vector3(0f, 0f, 30f));
        ShootingAI ai = Shooter(Vector3.Zero);
        Host.RunFrames(2);
        Assert.True(ai.idleGun!.activeSelf);
        Assert.False(ai.shootingGun!.activeSelf);
        Assert.False(ai.anim!.GetBool(ShootingAI.ShootParameter));

        // This point is about 8.5 m away, inside the range of 10. The wait of up to 0.2 s covers
        // the physics steps needed to notice the move.
        robot.transform.position = new Vector3(6f, 0f, 6f);
        Assert.True(Host.RunUntil(() => ai.isShooting, 0.2f));
        Assert.False(ai.idleGun.activeSelf);
        Assert.True(ai.shootingGun.activeSelf);
        // The animator bool is written in the frame update, one frame after the callback has
        // swapped the guns.
        Host.RunFrames(1);
        Assert.True(ai.anim.GetBool(ShootingAI.ShootParameter));

        // Two seconds let the turn finish; a facing recorded in mid-turn could not be compared
        // fairly after the player has left.
        Host.RunSeconds(2f);
        Quaternion facing = ai.transform.rotation;
        robot.transform.position = new Vector3(0f, 0f, 40f);
        Assert.True(Host.RunUntil(() => !ai.isShooting, 0.2f));
        // The guns swap back in the very callback; the animation bool follows in the next frame.
        Assert.True(ai.idleGun.activeSelf);
        Assert.False(ai.shootingGun.activeSelf);
        Host.RunFrames(1);
        Assert.False(ai.anim.GetBool(ShootingAI.ShootParameter));
        Host.RunSeconds(1f);
        // With nobody in range the enemy stops turning, although the player is still in the scene
        // at 40 m.
        Assert.Equal(facing, ai.transform.rotation);
    }

    [Fact]
    public void Other_bodies_coming_and_going_change_nothing()
    {
        FreeMode();
        Robot(new Vector3(0f, 0f, 40f));
        ShootingAI ai = Shooter(Vector3.Zero);
        GameObject stranger = Walker("Human", new Vector3(0f, 0f, 30f));
        Host.RunFrames(2);
        // About 2.8 m away, well inside the range, so nothing but the tag keeps the guns as they
        // are.
        stranger.transform.position = new Vector3(2f, 0f, 2f);
        Host.RunFrames(5);
        Assert.False(ai.isShooting);
        Assert.True(ai.idleGun!.activeSelf);
        stranger.transform.position = new Vector3(0f, 0f, 30f);
        Host.RunFrames(5);
        Assert.True(ai.idleGun.activeSelf);
        Assert.False(ai.shootingGun!.activeSelf);
    }

    [Fact]
    public void It_turns_smoothly_about_the_vertical_only_towards_the_last_player_body_that_came_in()
    {
        LevelScene s = FreeMode();
        // The player is 8 m to the side and 3 m up, so following the height would tilt the enemy;
        // the check on forward.Y further down rules that out.
        GameObject robot = Robot(new Vector3(8f, 3f, 0f));
        ShootingAI ai = Shooter(Vector3.Zero);
        Host.RunFrames(3);
        Assert.True(ai.isShooting);
        float before = Rotation.Angle(ai.transform.rotation, Rotation.LookRotation(Vector3.UnitX));
        Host.RunFrames(1);
        float after = Rotation.Angle(ai.transform.rotation, Rotation.LookRotation(Vector3.UnitX));
        // One frame must reduce the remaining angle, but by less than half, so neither a snap to
        // the target nor standing still passes.
        Assert.True(after < before && after > before * 0.5f, $"a smooth step: {before:F1} to {after:F1} degrees");
        Host.RunSeconds(2f);
        Assert.True(Vector3.Dot(ai.transform.forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(0f, ai.transform.forward.Y, 4);

        // A second player body comes in: that one is aimed at from then on.
        GameObject bike = s.Forms.Player[1];
        // The collider is what lets the range notice the bike. It is first placed 30 m away, so
        // that the later move is a true entry.
        bike.AddComponent<BoxCollider>().size = Vector3.One;
        bike.SetActive(true);
        bike.transform.position = new Vector3(-30f, 0f, 0f);
        Host.RunFrames(2);
        bike.transform.position = new Vector3(0f, 0f, -8f);
        Host.RunSeconds(2f);
        Assert.True(Vector3.Dot(ai.transform.forward, -Vector3.UnitZ) > 0.999f);
        // The robot is still active inside the range, so the change of aim came from the bike's
        // arrival and not from losing the first target.
        Assert.True(robot.activeSelf);
    }

    [Fact]
    public void A_shot_flies_from_the_muzzle_along_the_line_from_the_enemy_to_where_the_player_is_and_lasts_half_a_second()
    {
        FreeMode();
        // At 20 m the player is out of range, so the animation does not fire and the shot made
        // below is the sole one in the scene.
        Robot(new Vector3(0f, 0f, 20f));
        ShootingAI ai = Shooter(new Vector3(0f, 0f, 0f), Projectile(mass: 2f), force: 64000);
        ShootTowardsTarget gun = ai.GetComponent<ShootTowardsTarget>()!;
        Host.RunFrames(1);
        Assert.Same(Scene.Robot.transform, gun.player);
        gun.Shoot();
        Marker shot = Assert.Single(Effects());
        Assert.Equal(gun.bulletPos!.position, shot.transform.position);
        Rigidbody rb = shot.GetComponent<Rigidbody>()!;
        Host.RunFrames(1);
        // Force = 64000 x the frame time (1/64) along the line; one 0.02 s step on 2 kg.
        Vector3 dir = Vector3.Normalize(new Vector3(0f, 0f, 20f) - Vector3.Zero);
        // 64000 / 64 = 1000 of force; over 0.02 s on 2 kg that gives 10 m/s along +Z.
        Vector3 expected = dir * 64000f * DefaultFrameTime * 0.02f / 2f;
        Assert.True(Vector3.Distance(expected, rb.velocity) < 0.05f, $"velocity {rb.velocity}, expected {expected}");
        // Together with the frame before, this is about 0.47 s, just short of the half second; the
        // next 0.1 s goes past it.
        Host.RunSeconds(0.45f);
        Assert.True(EngineObject.Alive(shot.gameObject));
        Host.RunSeconds(0.1f);
        Assert.False(EngineObject.Alive(shot.gameObject));
    }

    [Fact]
    public void The_shooting_animation_fires_through_its_event()
    {
        FreeMode();
        Robot(new Vector3(0f, 0f, 5f));
        ShootingAI ai = Shooter(Vector3.Zero);
        // Shoot is not called here, so a projectile can appear only if the animation's event
        // reaches the gun.
        Assert.True(Host.RunUntil(() => Effects().Length > 0, 2f));
        Assert.True(ai.anim!.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
    }

    [Fact]
    public void The_gun_keeps_aiming_at_a_form_the_player_left_until_it_is_gone()
    {
        LevelScene s = FreeMode();
        GameObject robot = Robot(new Vector3(0f, 0f, 5f));
        // The gunner stands about 50 m from the player, so the gun holds its aim without anyone
        // being in range.
        ShootTowardsTarget gun = Shooter(new Vector3(50f, 0f, 0f)).GetComponent<ShootTowardsTarget>()!;
        Host.RunFrames(1);
        Assert.Same(robot.transform, gun.player);
        // Changing the current form does not move the aim while the old form exists. Destroying
        // the robot makes the gun look up the current form again.
        s.Forms.currentPlayer = s.Forms.Player[1];
        Host.RunFrames(2);
        Assert.Same(robot.transform, gun.player);
        EngineObject.Destroy(robot);
        Host.RunFrames(2);
        Assert.Same(s.Forms.Player[1].transform, gun.player);
    }

    [Fact]
    public void Without_a_projectile_it_does_not_fire_and_says_so_once()
    {
        FreeMode();
        Robot(new Vector3(0f, 0f, 5f));
        ShootTowardsTarget gun = Shooter(Vector3.Zero).GetComponent<ShootTowardsTarget>()!;
        gun.bullet = null;
        Host.RunFrames(1);
        gun.Shoot();
        // The second call shows that the message is written once and not per attempt.
        gun.Shoot();
        Assert.Empty(Effects());
        Assert.Equal(1, Log.Count("cannot shoot"));
    }
}
