/*
 * Measures the on-screen camera in the real Gameplay scene with physics queries and viewport
 * projection, so the checks hold for any camera position that gives a good view. Each test picks
 * free mode, loads the scene and taps Enter to begin play, then reads the form and its camera
 * through PlayerTransformation. One drives a form through a turn and judges every frame, one
 * measures the view at rest, and one boxes the camera in and then gives it room again. Distances
 * and angles are asserted as ranges, since the camera moves over time.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Every form's camera in the city, driven through a turn at its spot: it never looks from inside anything, keeps
/// its form near the middle of the view, and has nothing solid between itself and the form.
/// </summary>
public class FormCameraTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    /// <summary>
    /// Reads the static instance at each use, so it is valid only once the Gameplay scene has
    /// loaded.
    /// </summary>
    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    [Theory]
    [InlineData("Walk")]
    [InlineData("Bike")]
    [InlineData("Car")]
    [InlineData("Cart")]
    [InlineData("Tank")]
    public void Through_a_turn_the_camera_keeps_its_form_in_view_with_nothing_in_between(string form)
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        // Active enemies could disturb the drive; the null-conditional call lets the test go on if
        // the group is not found.
        GameObject.Find("Free Mode Enemies")?.SetActive(false);
        if (form != "Walk")
        {
            Vector3 spot = GameplayCast.Spots.First(s => s.kind == form).position;
            // The robot is put down on the vehicle's spot and the game itself makes the change of
            // form, which is awaited for up to two seconds.
            Forms.Player[0].transform.position = spot + new Vector3(0f, 0.3f, 0f);
            Assert.True(Host.RunUntil(() => Forms.playerState != MyPlayerState.Walk, 2f), "the spot hands over the " + form);
        }
        GameObject shown = Forms.FormOnScreen();
        GameObject camObject = Forms.CameraOnScreen()!;
        Camera cam = camObject.GetComponent<Camera>()!;
        Keys.Press(Key.W);
        Host.RunSeconds(1.5f);
        // W stays down while D is added, so the form is already moving when the turn begins.
        Keys.Press(Key.D);
        int solid = CityLayers.SolidMask;
        int frames = 0, clear = 0;
        // 192 frames are judged, and the 97 percent limit below comes to 186.24, so at least 187
        // must be clear and five may be blocked.
        for (int f = 0; f < 64 * 3; f++)
        {
            Host.RunFrames(1);
            Vector3 eye = camObject.transform.position;
            Vector3 centre = shown.transform.position + Vector3.UnitY * 0.9f;
            // A sphere of half the near clip distance around the eye must touch nothing solid,
            // which is stricter than testing the point alone.
            Assert.False(Physics.CheckSphere(eye, cam.nearClipPlane * 0.5f, solid, QueryTriggerInteraction.Ignore), $"frame {f}: the camera at {eye} is inside something");
            // Viewport X and Y run from 0 to 1 across the view, and Z is the depth, so a positive
            // Z means the form is in front of the camera.
            Vector3 v = cam.WorldToViewportPoint(centre);
            Assert.True(v.Z > 0f && v.X > 0.2f && v.X < 0.8f && v.Y > 0.1f && v.Y < 0.9f, $"frame {f}: the {form} shows at {v}");
            Vector3 to = centre - eye;
            frames++;
            // The ray stops at 90 percent of the way, so solid geometry right at the form does not
            // count as an obstruction.
            if (!Physics.Raycast(eye, Vector3.Normalize(to), to.Length() * 0.9f, solid, QueryTriggerInteraction.Ignore)) clear++;
        }
        Keys.Release(Key.W);
        Keys.Release(Key.D);
        Assert.True(clear >= frames * 0.97f, $"{form}: nothing in the way on {clear} of {frames} frames");
    }

    [Fact]
    public void Behind_the_walking_robot_the_camera_looks_down_over_its_head_with_the_robot_low_in_the_view()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        GameObject.Find("Free Mode Enemies")?.SetActive(false);
        Host.RunSeconds(0.5f);
        GameObject robot = Forms.Player[0];
        Camera cam = Forms.playerCam[0].GetComponent<Camera>()!;
        float top = float.MinValue;
        // The highest bound among all the robot's mesh renderers gives the top of the head, so the
        // check follows the model if its height changes.
        foreach (MeshRenderer r in robot.GetComponentsInChildren<MeshRenderer>()) top = MathF.Max(top, r.bounds.max.Y);
        Vector3 eye = cam.transform.position;
        Vector3 head = new(robot.transform.position.X, top, robot.transform.position.Z);
        Vector3 toHead = head - eye;
        // The angle below the horizontal is the arcsine of the drop over the distance. A head 1 m
        // below and 4 m in front of the eye gives 1 / 4.12, about 14 degrees, which passes.
        float down = MathF.Asin(-toHead.Y / toHead.Length()) * 180f / MathF.PI;
        // Seen from well above its head, the robot's top and shoulders show, not only the back of a box on legs.
        Assert.True(down >= 12f, $"the camera looks down on the head at {down:0.0} degrees from {eye} (head top {top:0.00} m)");
        // The robot stands in the lower half of the view, the street ahead above it.
        Vector3 centre = cam.WorldToViewportPoint(robot.transform.position + Vector3.UnitY * 1.1f);
        Assert.InRange(centre.Y, 0.15f, 0.45f);
        Assert.InRange(centre.X, 0.4f, 0.6f);
        // The point lies 40 m ahead at the height of the robot's own position; a Y above 0.55 puts
        // it over the middle of the view.
        float ahead = cam.WorldToViewportPoint(robot.transform.position + robot.transform.forward * 40f).Y;
        Assert.True(ahead > 0.55f && ahead < 0.9f, $"the street 40 m ahead shows at {ahead:0.00} up the view");
    }

    [Fact]
    public void The_robot_fades_while_the_camera_is_pressed_up_close_and_is_solid_again_when_it_has_room()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        GameObject robot = Forms.Player[0];
        FormLooks looks = robot.GetComponent<FormLooks>()!;
        CloseCameraFade fade = Forms.playerCam[0].GetComponent<CloseCameraFade>()!;
        Host.RunSeconds(0.5f);
        Assert.False(looks.faded);

        // A wall right behind the robot and a low roof over it (an archway): the camera has no room to stand back
        // or rise, comes in close, and the robot turns see-through so the view past it stays clear.
        Vector3 behind = Forms.playerCam[0].transform.position - robot.transform.position;
        // Dropping the height keeps the direction level, so the wall stands upright.
        behind.Y = 0f;
        behind = Vector3.Normalize(behind);
        var wall = new GameObject("Wall") { layer = CityLayers.Building };
        // The centre is 3 m up and the box 6 m high, so the wall starts at the robot's own height.
        // It is 0.4 m thick, which leaves its near face 0.7 m behind the robot.
        wall.transform.position = robot.transform.position + behind * 0.9f + Vector3.UnitY * 3f;
        // Turns the thin Z side of the box to face the robot, so the 10 m width blocks the way
        // back.
        wall.transform.rotation = Rotation.LookRotation(behind);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 6f, 0.4f);
        var roof = new GameObject("Roof") { layer = CityLayers.Building };
        // The underside is 2.9 m above the robot's position: 3.1 m less half the 0.4 m thickness.
        roof.transform.position = robot.transform.position + Vector3.UnitY * 3.1f;
        roof.AddComponent<BoxCollider>().size = new Vector3(10f, 0.4f, 10f);
        Host.RunSeconds(0.5f);
        Vector3 centre = robot.transform.position + Vector3.UnitY * 1.1f;
        float d = Vector3.Distance(Forms.playerCam[0].transform.position, centre);
        // Even with no room the camera must keep 0.6 m from the robot's middle.
        Assert.True(d >= 0.6f, $"the camera is {d} m from the robot's middle");
        Assert.True(fade.close);
        Assert.True(looks.faded);

        EngineObject.Destroy(roof);
        EngineObject.Destroy(wall);
        // The camera needs time to move back out before the fade can end.
        Host.RunSeconds(2f);
        Assert.False(fade.close);
        Assert.False(looks.faded);
    }
}
