/*
 * Builds the small world the traffic tests run in and supplies the geometry they measure with. The
 * constructor clears the camera registration, makes the host, then the templates, then the
 * controller, and sets the roads last, once its limits and masks are in place. Tests then place
 * cars and bodies, run the host, and use the overlap and corner helpers to judge the result.
 * Disposing it ends the host and clears the registration again, so a scene should be held in a
 * using statement.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Traffic;

/// <summary>
/// A headless host with a traffic controller on a small street grid and one car template with a body and a
/// collider. Clears the traffic's process-wide camera registration before and after.
/// </summary>
internal sealed class TrafficScene : IDisposable
{
    /// <summary>
    /// The host's fixed step, also used by tests to turn seconds into frame counts.
    /// </summary>
    public const float Frame = 1f / 60f;
    public const int ObstacleLayer = 9;

    /// <summary>
    /// Spawning is off by default, so only cars placed by a test are on the roads.
    /// </summary>
    public TrafficScene(RoadNetworkDescription? roads = null, int maxCars = 20, float spawnPerSecond = 0f, int seed = 3)
    {
        TrafficSystem.RegisterPlayerCamera(null);
        Host = new HeadlessHost(Frame, seed);
        Template = CarTemplate("Car");
        var go = new GameObject("Traffic");
        Traffic = go.AddComponent<TrafficController>();
        Traffic.carTemplates = new[] { Template, CarTemplate("Van") };
        Traffic.maxCars = maxCars;
        Traffic.spawnPerSecond = spawnPerSecond;
        Traffic.obstacleLayers = 1 << ObstacleLayer;
        Traffic.SetRoads(roads ?? RoadNetworkDescription.Grid(4, 4, 50f));
    }

    public HeadlessHost Host { get; }
    public TrafficController Traffic { get; }
    public GameObject Template { get; }
    /// <summary>
    /// Read through the controller each time, so it follows a later change of roads.
    /// </summary>
    public RoadNetwork Network => Traffic.network;

    public static GameObject CarTemplate(string name)
    {
        GameObject t = GameObject.CreateTemplate(name);
        t.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        Rigidbody body = t.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the physics does not push the car or pull it down
        // while the controller moves it.
        body.isKinematic = true;
        body.useGravity = false;
        var shell = new GameObject("Body", t.transform);
        shell.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(1.8f, 1.4f, 4.2f));
        shell.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, Color.red);
        return t;
    }

    /// <summary>A player-sized box standing in the road on the obstacle layer.</summary>
    public static GameObject Pedestrian(Vector3 feet)
    {
        var go = new GameObject("Pedestrian") { layer = ObstacleLayer };
        // The box is centred on its object, so it is raised by half its 1.8 m height to stand on
        // the given point.
        go.transform.position = feet + new Vector3(0f, 0.9f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
        return go;
    }

    public static Camera Camera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Player Camera");
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    public GameObject PlaceCar(int lane, float s, int type = 0)
    {
        RoadLane l = Network.lanes[lane];
        // The controller looks for the nearest free place, so the car may end up elsewhere if the
        // spot is taken.
        GameObject? car = Traffic.AddVehicle(l.PointAt(s), type);
        Assert.NotNull(car);
        return car!;
    }

    /// <summary>True when the two car footprints (length along forward, width across) overlap on the ground.</summary>
    public static bool Overlap(TrafficVehicle a, TrafficVehicle b, float length, float width)
    {
        // Separating axis test: two rectangles are apart only if their shadows are apart along a
        // side direction of one of them. For cars 4 long and 2 wide, in line with centres 5 apart,
        // the half extents sum to 4, so they are clear. Just touching counts as overlap.
        Span<Vector2> axes = stackalloc Vector2[4];
        Vector2 fa = Flat(a.forward), fb = Flat(b.forward);
        axes[0] = fa; axes[1] = new Vector2(-fa.Y, fa.X); axes[2] = fb; axes[3] = new Vector2(-fb.Y, fb.X);
        Vector2 ca = new(a.position.X, a.position.Z), cb = new(b.position.X, b.position.Z);
        foreach (Vector2 axis in axes)
        {
            float ra = Extent(fa, axis, length, width), rb = Extent(fb, axis, length, width);
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > ra + rb) return false;
        }
        return true;
    }

    public static IEnumerable<Vector3> Corners(TrafficVehicle v, float length, float width)
    {
        Vector3 f = Vector3.Normalize(new Vector3(v.forward.X, 0f, v.forward.Z));
        // The forward direction turned a quarter: facing +Z gives +X.
        var r = new Vector3(f.Z, 0f, -f.X);
        foreach (float a in new[] { -0.5f, 0.5f })
        {
            foreach (float b in new[] { -0.5f, 0.5f }) yield return v.position + f * (a * length) + r * (b * width);
        }
    }

    private static float Extent(Vector2 forward, Vector2 axis, float length, float width)
    {
        var right = new Vector2(-forward.Y, forward.X);
        // Half the rectangle's shadow on a unit axis. A 4 by 2 car at 45 degrees gives 0.707 * 2 +
        // 0.707 * 1, about 2.12.
        return MathF.Abs(Vector2.Dot(forward, axis)) * length * 0.5f + MathF.Abs(Vector2.Dot(right, axis)) * width * 0.5f;
    }

    /// <summary>
    /// Needs a direction that is not straight up or down, as a zero vector cannot be normalised.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    public void Dispose()
    {
        Host.Dispose();
        TrafficSystem.RegisterPlayerCamera(null);
    }
}
