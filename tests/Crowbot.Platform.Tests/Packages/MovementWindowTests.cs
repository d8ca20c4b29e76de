/*
 * Runs a robot, a car and a crate in one rendered scene and checks that their movement shows on
 * screen. Each has its own flat colour, so a capture can be searched for its pixels and their
 * centre taken as its position. One capture is taken after the scene settles and another 40 frames
 * after the inputs and the blast. The centres are then compared, and the crate's position in the
 * world is checked as well.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tests.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Packages;

/// <summary>A small scene in a real window: the robot stand-in walks, a car drives, a crate is thrown by a blast.</summary>
[Collection(WindowCollection.Name)]
public class MovementWindowTests
{
    private const int W = 320, H = 180;

    /// <summary>
    /// The look is a child with no collider, so it follows its parent without touching the physics.
    /// The unlit material keeps the colour independent of lights, which the pixel tests need.
    /// </summary>
    private static GameObject Shape(string name, Transform parent, Vector3 size, Color color, Vector3 offset = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = offset;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, color);
        return go;
    }

    /// <summary>The centre of the pixels that pass <paramref name="test"/>, and how many there are.</summary>
    private static (Vector2 centre, int count) Blob(ScreenCapture shot, Func<Color, bool> test)
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int y = 0; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
                if (test(shot.GetPixel(x, y)))
                {
                    sum += new Vector2(x, y);
                    n++;
                }
        // With no matching pixel the centre is NaN. Comparisons with NaN are false, so a robot or
        // car that vanished from view fails its check.
        return (n > 0 ? sum / n : new Vector2(float.NaN), n);
    }

    /// <summary>
    /// The three tests exclude each other, and the grey floor at 0.45 and the darker background
    /// pass none of them.
    /// </summary>
    private static bool Green(Color c) => c.g > 0.6f && c.r < 0.3f && c.b < 0.3f;
    private static bool Red(Color c) => c.r > 0.6f && c.g < 0.3f && c.b < 0.3f;
    private static bool Blue(Color c) => c.b > 0.6f && c.r < 0.3f && c.g < 0.3f;

    private static ScreenCapture Capture(Crowbot.Platform.Hosting.DesktopHost host)
        => WindowFrames.Capture(host);

    [WindowFact]
    public void The_robot_walks_the_car_drives_and_the_crate_flies()
    {
        var host = SharedWindow.Acquire(W, H);
        Camera cam = SceneKit.Camera(new Vector3(0f, 14f, -16f), Rotation.Euler(40f, 0f, 0f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.2f, 0.22f);

        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // The collider is 200 m wide while the visible slab is 60 m, so nothing runs off the
        // ground during the test.
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        Shape("floor look", floor.transform, new Vector3(60f, 1f, 60f), new Color(0.45f, 0.45f, 0.45f));

        var robot = new GameObject("robot");
        robot.transform.position = new Vector3(-8f, 0f, 0f);
        ThirdPersonCharacter walker = robot.AddComponent<ThirdPersonCharacter>();
        walker.cameraTransform = new GameObject("world axes").transform;
        Shape("robot look", robot.transform, new Vector3(0.8f, 1.8f, 0.8f), new Color(0.1f, 0.9f, 0.1f), new Vector3(0f, 0.9f, 0f));

        var car = new GameObject("car");
        car.transform.position = new Vector3(6f, 0.4f, -6f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        // Raised by 0.8 m, the 1 m high box spans 0.3 to 1.3 m above the car's origin, and the
        // look below uses the same offset.
        car.GetComponent<BoxCollider>()!.center = new Vector3(0f, 0.8f, 0f);
        car.AddComponent<Rigidbody>().mass = 1200f;
        VehicleController driver = car.AddComponent<VehicleController>();
        Shape("car look", car.transform, new Vector3(1.8f, 1f, 4f), new Color(0.9f, 0.1f, 0.1f), new Vector3(0f, 0.8f, 0f));

        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 0.5f, 6f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        Rigidbody crateBody = crate.AddComponent<Rigidbody>();
        crateBody.mass = 10f;
        Shape("crate look", crate.transform, Vector3.One, new Color(0.1f, 0.2f, 0.95f));

        // Lets the bodies settle, so the first capture does not include their drop onto the floor.
        host.RunFrames(30);
        ScreenCapture before = Capture(host);
        var (robotA, robotPixels) = Blob(before, Green);
        var (carA, carPixels) = Blob(before, Red);
        var (crateA, cratePixels) = Blob(before, Blue);
        // A centre taken from a handful of pixels would be unreliable, so each object must be
        // clearly visible first.
        Assert.True(robotPixels > 20 && carPixels > 20 && cratePixels > 10, $"robot {robotPixels}, car {carPixels}, crate {cratePixels} pixels");

        walker.moveInput = new Vector2(1f, 0f);
        driver.throttleInput = 0.6f;
        // The blast starts 1 m in front of the crate at floor level, so it pushes the crate along
        // +Z, and the upward modifier of 3 adds lift.
        crateBody.AddExplosionForce(120f, new Vector3(0f, 0f, 5f), 10f, 3f, ForceMode.Impulse);
        host.RunFrames(40);
        ScreenCapture after = Capture(host);
        after.Save(Path.Combine(Path.GetTempPath(), "crowbot-movement-window.png"));
        var (robotB, _) = Blob(after, Green);
        var (carB, _) = Blob(after, Red);
        var (crateB, _) = Blob(after, Blue);

        // Screen x grows to the right, y downwards: the robot went right, the car away (up the screen), the crate up.
        Assert.True(robotB.X > robotA.X + 8f, $"robot {robotA} -> {robotB}");
        Assert.True(carB.Y < carA.Y - 8f, $"car {carA} -> {carB}");
        // The crate may fly right out of the picture, which leaves NaN; the world position below
        // then still proves that it was thrown.
        Assert.True(float.IsNaN(crateB.Y) || crateB.Y < crateA.Y - 10f, $"crate {crateA} -> {crateB}");
        Assert.True(crate.transform.position.Y > 1.5f || crate.transform.position.Z > 8f, $"crate at {crate.transform.position}");
    }
}
