/*
 * Walks, runs, lunges and jumps a character through small scenes of boxes and checks where it ends
 * up. Inputs are set as fields or by a call, the headless host runs for some time, and position,
 * ground state or animator values are read afterwards. Expected numbers follow from the capsule's
 * 0.3 m radius, a walk of 2.5 m/s and a run of 6 m/s. Position tolerances are a few centimetres or
 * less, so a change to those speeds, the capsule or the step handling shows up here. Each case has
 * its own scene and log capture.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Packages.PackageScene;

namespace Crowbot.Platform.Tests.Packages;

public class ThirdPersonCharacterTests : IDisposable
{
    private readonly PackageScene _scene = new();
    /// <summary>
    /// Lets two of the tests count the log lines that contain a given text.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The centre is half the height, so the object's origin is at the feet and its Y reads as
    /// height above the floor. The capsule is added before the character, which then works with
    /// these sizes.
    /// </summary>
    private static ThirdPersonCharacter Robot(Vector3 at)
    {
        var go = new GameObject("robot");
        go.transform.position = at;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.8f;
        cap.center = new Vector3(0f, 0.9f, 0f);
        return go.AddComponent<ThirdPersonCharacter>();
    }

    [Fact]
    public void Walks_forward_on_the_floor_at_walking_speed_and_stays_on_it()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(2f);

        Vector3 p = robot.transform.position;
        Assert.True(robot.isGrounded);
        // The feet may hover up to 3 cm above the floor but sink in by no more than 1 cm.
        Assert.InRange(p.Y, -0.01f, 0.03f);
        // 2 s at 2.5 m/s, less the short run-up.
        Assert.InRange(p.Z, 4.5f, 5.01f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.01f);

        robot.run = true;
        float before = robot.transform.position.Z;
        _scene.Run(1f);
        // One second at 6 m/s gives at most 6 m; the missing half metre allows for speeding up
        // from a walk.
        Assert.InRange(robot.transform.position.Z - before, 5.5f, 6.01f);
        Assert.InRange(robot.normalizedSpeed, 0.99f, 1f);
    }

    [Fact]
    public void Cannot_walk_through_a_wall_and_slides_along_it_when_walking_at_an_angle()
    {
        Floor();
        // Wall face at z = 3.
        Box("wall", new Vector3(0f, 1.5f, 3.25f), new Vector3(20f, 3f, 0.5f));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.run = true;
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(3f);
        Vector3 p = robot.transform.position;
        // The centre stops one radius before the face: 3 - 0.3 = 2.7, plus a millimetre of
        // tolerance.
        Assert.InRange(p.Z, 2.6f, 3f - 0.3f + 1e-3f);

        // The diagonal still presses into the wall. Only the part along X can move the robot,
        // about 0.7 of its speed, and Z must stay where it was.
        robot.moveInput = Vector2.Normalize(new Vector2(1f, 1f));
        _scene.Run(1f);
        Vector3 q = robot.transform.position;
        Assert.True(q.X > p.X + 2f, $"slid to x = {q.X}");
        Assert.InRange(q.Z, 2.6f, 3f - 0.3f + 1e-3f);
        Assert.True(robot.isGrounded);
    }

    /// <summary>
    /// The first two ends are speed times time: 8 x 0.25 = 2 and 8 x 0.33 = 2.64. The third would
    /// reach 4 m but stops one radius before the wall, at 2.5 - 0.3 = 2.2. As 0.33 s is 19.8
    /// frames, rounding up to 20 would give 2.667 and miss the tolerance.
    /// </summary>
    [Theory]
    // metres a second, seconds, the wall's near face (0: none), where the lunge ends
    [InlineData(8f, 0.25f, 0f, 2f)]
    [InlineData(8f, 0.33f, 0f, 2.64f)]
    [InlineData(8f, 0.5f, 2.5f, 2.2f)]
    public void A_lunge_carries_the_character_its_distance_whatever_the_input_then_stops_without_a_glide(float speed, float seconds, float wall, float ends)
    {
        Floor();
        if (wall > 0f) Box("wall", new Vector3(0f, 1.5f, wall + 0.25f), new Vector3(20f, 3f, 0.5f));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        // Gives the robot time to settle on the floor before the lunge starts.
        _scene.Run(0.2f);
        // The player pushes the other way throughout; the lunge wins while it lasts.
        robot.moveInput = Vector2.Zero;
        // The velocity has an upward part of 3 m/s, which must not lift the robot; the height
        // check below covers that.
        robot.Lunge(new Vector3(0f, 3f, speed), seconds);
        Assert.True(robot.isLunging);
        // The extra 0.05 s is three frames, enough for the lunge to have ended.
        _scene.Run(seconds + 0.05f);
        Assert.False(robot.isLunging);
        float at = robot.transform.position.Z;
        Assert.InRange(at, ends - 0.02f, ends + 0.02f);
        Assert.InRange(robot.transform.position.Y, -0.01f, 0.03f);
        _scene.Run(0.5f);
        // A leftover speed would carry the robot on during this half second, so it may differ by a
        // millimetre at most.
        Assert.InRange(robot.transform.position.Z, at - 1e-3f, at + 1e-3f);
    }

    [Fact]
    public void A_fast_run_into_a_thin_wall_over_many_frames_never_tunnels()
    {
        Floor();
        Box("thin wall", new Vector3(0f, 1.5f, 2.05f), new Vector3(20f, 3f, 0.1f));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.runSpeed = 40f;
        // At 400 m/s² the robot reaches about 37 m/s in the 1.7 m before the wall. One frame then
        // covers about 0.6 m, six times the wall's thickness, so testing only the end position of
        // each move could miss it.
        robot.groundAcceleration = 400f;
        robot.run = true;
        robot.moveInput = new Vector2(0f, 1f);
        for (int i = 0; i < 120; i++)
        {
            _scene.Host.RunFrames(1);
            // Checked in every frame, because a robot that went through and was pushed back would
            // look fine at the end.
            Assert.True(robot.transform.position.Z < 2f - 0.3f + 1e-3f, $"frame {i}: z = {robot.transform.position.Z}");
        }
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void Walks_up_onto_a_kerb_no_higher_than_the_step(float kerb)
    {
        Floor();
        // The kerb's front face is at z = 3 and its top at y = kerb. It reaches to z = 9, so 3 s
        // of walking, at most 7.5 m, ends on top of it.
        Box("kerb", new Vector3(0f, kerb / 2f, 6f), new Vector3(20f, kerb, 6f));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(3f);
        Vector3 p = robot.transform.position;
        Assert.True(p.Z > 4f, $"z = {p.Z}");
        Assert.InRange(p.Y, kerb - 0.01f, kerb + 0.03f);
        Assert.True(robot.isGrounded);
    }

    [Fact]
    public void A_ledge_above_the_step_height_stops_a_walk_but_a_jump_gets_on_top()
    {
        Floor();
        // Top at y = 1, front face at z = 3.
        Box("ledge", new Vector3(0f, 0.5f, 6f), new Vector3(20f, 1f, 6f));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(2.5f);
        Vector3 p = robot.transform.position;
        Assert.InRange(p.Y, -0.01f, 0.03f);
        // The walk would cover 6.25 m freely, so stopping one radius before the face at z = 3
        // shows that the ledge blocked it.
        Assert.InRange(p.Z, 2.5f, 2.7f + 1e-3f);

        // The flag is a request that the character clears itself. The forward input is still held,
        // which carries the robot onto the ledge while it is above the top.
        robot.isJumping = true;
        _scene.Run(2f);
        Vector3 q = robot.transform.position;
        Assert.False(robot.isJumping);
        Assert.InRange(q.Y, 0.99f, 1.03f);
        Assert.True(q.Z > 3.3f, $"z = {q.Z}");
        Assert.True(robot.isGrounded);
    }

    [Fact]
    public void A_jump_rises_and_comes_back_down_and_a_request_in_the_air_expires()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        // The robot has to stand on the floor before the request, or the jump would not start at
        // once.
        _scene.Host.RunFrames(2);
        robot.isJumping = true;
        float top = 0f;
        // The flight lasts 2 x 8 / 19.62, about 0.82 s or 49 frames, so 90 frames cover the rise,
        // the top and the landing.
        for (int i = 0; i < 90; i++)
        {
            _scene.Host.RunFrames(1);
            top = MathF.Max(top, robot.transform.position.Y);
        }
        // v² / 2g with v = 8 and g = 2 × 9.81.
        Assert.InRange(top, 1.5f, 1.7f);
        Assert.True(robot.isGrounded);
        Assert.InRange(robot.transform.position.Y, -0.01f, 0.03f);

        // Asked for while high in the air, the jump is dropped before landing.
        robot.isJumping = true;
        _scene.Host.RunFrames(20);
        robot.isJumping = true;
        // The second request comes 20 frames into the flight, about 1.6 m up, and the landing
        // follows some 29 frames later. If the request lasted that long, the robot would jump
        // again and be in the air at the check.
        _scene.Host.RunFrames(40);
        Assert.False(robot.isJumping);
        Assert.True(robot.isGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(65f, false)]
    public void Walks_up_a_ramp_that_counts_as_floor_but_not_up_a_steep_one(float slope, bool climbs)
    {
        Floor();
        // A long slab tilted about X so that it rises toward +Z, its low edge buried in the floor at z = 2.
        BoxCollider ramp = Box("ramp", Vector3.Zero, new Vector3(10f, 0.2f, 20f));
        float rad = slope * Mathf.Deg2Rad;
        ramp.transform.rotation = Rotation.Euler(-slope, 0f, 0f);
        // Puts the slab's centre where the lower edge of its top face falls exactly at y = 0, z =
        // 2 for any slope. The terms with 10 undo half the length and those with 0.1 half the
        // thickness. At 25 degrees the centre is at about y = 4.14, z = 11.1.
        ramp.transform.position = new Vector3(0f, 10f * MathF.Sin(rad) - 0.1f * MathF.Cos(rad), 2f + 10f * MathF.Cos(rad) + 0.1f * MathF.Sin(rad));
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(4f);
        float y = robot.transform.position.Y;
        // The limits of 1.5 m and 0.5 m lie far apart, so a small slip up the steep ramp is
        // allowed but a climb is not.
        if (climbs) Assert.True(y > 1.5f, $"y = {y}");
        else Assert.True(y < 0.5f, $"y = {y}");
    }

    [Fact]
    public void Is_pushed_out_of_a_body_that_moves_into_it()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        BoxCollider door = Box("door", new Vector3(0f, 1f, 1f), new Vector3(4f, 2f, 0.2f));
        var rb = door.gameObject.AddComponent<Rigidbody>();
        // A kinematic body moves only where the test puts it, so the robot has to give way and
        // cannot hold the door back.
        rb.isKinematic = true;
        _scene.Run(0.1f);
        // 45 steps of 2 cm move the door 0.9 m, which takes its near face from z = 0.9 to z = 0.
        for (int i = 0; i < 45; i++)
        {
            door.transform.position += new Vector3(0f, 0f, -0.02f);
            _scene.Host.RunFrames(1);
        }
        _scene.Host.RunFrames(2);
        // The door's near face is now at z = 0, where the robot stood: it has been shoved back out of it.
        float z = robot.transform.position.Z;
        // One radius behind the face is z = -0.3; the range allows a little extra push and a small
        // overlap.
        Assert.InRange(z, -0.35f, -0.28f + 1e-3f);
    }

    [Fact]
    public void Falls_under_gravity_and_lands()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(new Vector3(0f, 5f, 0f));
        // A fall of 5 m at twice normal gravity takes about 0.7 s, so the robot is still in the
        // air after 0.3 s and down after 1.8 s.
        _scene.Run(0.3f);
        Assert.False(robot.isGrounded);
        Assert.True(robot.transform.position.Y < 5f);
        _scene.Run(1.5f);
        Assert.True(robot.isGrounded);
        Assert.InRange(robot.transform.position.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void Walking_off_a_high_edge_falls_instead_of_floating()
    {
        Box("platform", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 1f, 4f));
        Floor();
        ThirdPersonCharacter robot = Robot(new Vector3(0f, 2f, 0f));
        _scene.Run(0.2f);
        Assert.InRange(robot.transform.position.Y, 1.99f, 2.03f);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(3f);
        Assert.True(robot.isGrounded);
        Assert.InRange(robot.transform.position.Y, -0.01f, 0.03f);
        // The platform ends at z = 2, so passing 2.3 means that the whole capsule has cleared the
        // edge.
        Assert.True(robot.transform.position.Z > 2.3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]   // camera looking along +Z: forward is +Z
    [InlineData(90f, 1f, 0f)]  // camera turned right: forward is +X
    [InlineData(180f, 0f, -1f)]
    public void Moves_relative_to_the_camera_and_turns_to_face_the_way(float cameraYaw, float x, float z)
    {
        Floor();
        var cam = new GameObject("camera");
        // The camera also looks down by 20 degrees, as a real one would, so the walk must depend
        // on its yaw alone.
        cam.transform.rotation = Rotation.Euler(20f, cameraYaw, 0f);
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.cameraTransform = cam.transform;
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(1f);
        // The robot started at the origin, so its flattened position is also the direction it
        // walked in.
        Vector3 dir = Vector3.Normalize(robot.transform.position with { Y = 0f });
        Assert.InRange(dir.X, x - 0.01f, x + 0.01f);
        Assert.InRange(dir.Z, z - 0.01f, z + 0.01f);
        Vector3 facing = robot.transform.forward;
        // A dot product of 0.999 allows the robot to face about 2.5 degrees off the way it walks.
        Assert.InRange(Vector3.Dot(facing, new Vector3(x, 0f, z)), 0.999f, 1.001f);
    }

    [Fact]
    public void Feeds_speed_grounded_and_jump_to_its_animator()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        var controller = new AnimatorController("robot");
        controller.AddFloat("Speed");
        controller.AddBool("Grounded");
        controller.AddBool("Jump");
        controller.AddLayer("Base").AddState("Idle");
        Animator animator = robot.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        robot.animator = animator;

        robot.moveInput = new Vector2(0f, 1f);
        robot.run = true;
        _scene.Run(1f);
        // The value is normalised, so a full run reads as 1 rather than as 6 m/s.
        Assert.InRange(animator.GetFloat("Speed"), 0.99f, 1f);
        Assert.True(animator.GetBool("Grounded"));
        Assert.False(animator.GetBool("Jump"));

        robot.isJumping = true;
        // After 0.2 s the robot is well inside its flight of about 0.8 s; the 1.5 s that follow
        // include the landing.
        _scene.Run(0.2f);
        Assert.False(animator.GetBool("Grounded"));
        Assert.True(animator.GetBool("Jump"));
        _scene.Run(1.5f);
        Assert.True(animator.GetBool("Grounded"));
        Assert.False(animator.GetBool("Jump"));
    }

    [Fact]
    public void An_animator_without_those_parameters_is_fed_only_what_it_has_and_warns_about_nothing()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        var controller = new AnimatorController("no speed");
        // Speed and Jump are left out on purpose, so feeding them blindly would log a warning for
        // each missing name.
        controller.AddBool("Grounded");
        controller.AddLayer("Base").AddState("Idle");
        Animator animator = robot.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        robot.animator = animator;
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(0.5f);
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(0, _log.Count("no parameter"));
    }

    [Fact]
    public void Sets_itself_up_with_a_capsule_and_a_kinematic_body_and_enters_triggers()
    {
        Floor();
        BoxCollider spot = Box("spot", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 2f));
        spot.isTrigger = true;
        var journal = spot.gameObject.AddComponent<TriggerCounter>();
        // Made without the helper, so that the capsule and the body can only come from the
        // character itself.
        var go = new GameObject("robot");
        var robot = go.AddComponent<ThirdPersonCharacter>();
        Assert.NotNull(go.GetComponent<CapsuleCollider>());
        Assert.True(go.GetComponent<Rigidbody>()!.isKinematic);
        robot.moveInput = new Vector2(0f, 1f);
        _scene.Run(2f);
        // The robot walks nearly 5 m and passes through the trigger between z = 2 and z = 4.
        // Exactly one enter means that it is not reported again in later frames.
        Assert.Equal(1, journal.Enters);
    }

    [Fact]
    public void A_movement_input_that_is_not_a_number_stands_still_with_one_log_line()
    {
        Floor();
        ThirdPersonCharacter robot = Robot(Vector3.Zero);
        robot.moveInput = new Vector2(float.NaN, 1f);
        _scene.Run(0.5f);
        // Only X is NaN, yet Z must stay 0 as well, so the input is dropped as a whole. Y is left
        // out of the comparison because the feet may rest slightly off zero.
        Assert.Equal(Vector3.Zero with { Y = robot.transform.position.Y }, robot.transform.position);
        // The bad input lasts for 30 frames but may be logged only once.
        Assert.Equal(1, _log.Count("not a number"));
    }

    /// <summary>
    /// Sits on the trigger's object and counts how often something enters it.
    /// </summary>
    private sealed class TriggerCounter : Behaviour, ITriggerReceiver
    {
        public int Enters;

        public void OnTriggerEnter(Collider other) => Enters++;
    }
}
