/*
 * Builds the vehicle models by scaling a few primitive meshes, colouring them per vertex and
 * merging them into a handful of meshes with mount points beside them. A public property calls
 * Get, which returns the cached model or runs that kind's builder under a lock. The builders add
 * parts through Cube and P, and P diverts lamp-coloured parts into a second mesh that Get sets up
 * before the build and attaches after it. That hand-over uses thread-static fields, so a builder
 * has to run inside Get for its lamps to be separated. Wheel meshes have their own cache, shared
 * between kinds.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// Low-poly models of the five player vehicles, the traffic cars and the enemy car, painted in their vertices.
/// Each kind is built once and shared. Proportions are roughly real (a car 4.2 m long, a tank 4.8 m), so they sit
/// right in the city's streets next to a 2.3 m robot.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Finished models by kind, and also the lock object that Get holds. Callers receive the cached
    /// instance itself, so a change to its fields shows in every vehicle of that kind.
    /// </summary>
    private static readonly Dictionary<string, VehicleModel> Cache = new();

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Dark = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    /// <summary>
    /// More than a shade: P recognises head lamps by this colour, so a part painted with it moves
    /// to the lamp mesh and its centre becomes a head lamp position.
    /// </summary>
    private static readonly Color Lamp = new(1f, 0.96f, 0.78f);
    /// <summary>
    /// Also sends a part to the lamp mesh, but records no head lamp position, so it has no effect
    /// on where the road beam starts.
    /// </summary>
    private static readonly Color TailLamp = new(0.85f, 0.08f, 0.06f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Hub = new(0.7f, 0.7f, 0.72f);

    /// <summary>The player's sports car: yellow with black racing stripes, roof guns and a spoiler.</summary>
    public static VehicleModel Car => Get("Car", BuildCar);

    /// <summary>The player's motorbike: blue tank and fairing, twin guns at the front.</summary>
    public static VehicleModel Bike => Get("Bike", BuildBike);

    /// <summary>The player's go-kart: green pods, roll bar, fat wheels.</summary>
    public static VehicleModel Cart => Get("Cart", BuildCart);

    /// <summary>The player's tank: olive hull on two belts, a turning turret with gun and rocket tubes.</summary>
    public static VehicleModel Tank => Get("Tank", BuildTank);

    /// <summary>The player's helicopter: orange cabin and tail, skids, rocket pods, four-blade rotor.</summary>
    public static VehicleModel Helicopter => Get("Helicopter", BuildHelicopter);

    /// <summary>The chasing enemy car: black, red flames, a spiked ram and a red light bar.</summary>
    public static VehicleModel EnemyCar => Get("Enemy Car", BuildEnemyCar);

    /// <summary>The traffic's paint jobs.</summary>
    public static readonly Color[] TrafficColors =
    {
        Color.Hex("#D8D8D2"), Color.Hex("#2F5DA8"), Color.Hex("#B83226"), Color.Hex("#3C7A46"), Color.Hex("#E0B43A"), Color.Hex("#4A4E57"),
    };

    /// <summary>A family car of traffic colour <paramref name="colour"/> (wheels in the body: traffic cars are driven, not rolled).</summary>
    public static VehicleModel Traffic(int colour) =>
        Get("Traffic " + colour, () => BuildSedan("Traffic car " + colour, TrafficColors[((colour % TrafficColors.Length) + TrafficColors.Length) % TrafficColors.Length], false));

    // While a model is built, its lamps go into their own mesh (they glow at night) and the head lamps' places are kept.
    [ThreadStatic] private static MeshBuilder? _lamps;
    /// <summary>
    /// Filled by P in drawing order and copied out by Get. It is null outside a build, which is why
    /// P reaches it through a null check.
    /// </summary>
    [ThreadStatic] private static List<Vector3>? _heads;

    /// <summary>
    /// The build runs while the lock is held, so a second thread asking for a model waits and then
    /// finds it cached. A build function must not call Get itself: the lock would let the same
    /// thread in, and the inner call would replace the lamp builders and leave them null for the
    /// outer one.
    /// </summary>
    private static VehicleModel Get(string key, Func<VehicleModel> build)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out VehicleModel? m)) return m;
            _lamps = new MeshBuilder();
            _heads = new List<Vector3>();
            // If a build throws, the lamp builders are still cleared and nothing is cached, so the
            // next request starts afresh.
            try
            {
                m = build();
                // The cart and the helicopter draw no lamp-coloured part, so their lamps stay null
                // and VehicleLamps.Attach returns at once for them. The name is read after the
                // build, so a builder may still change it.
                if (_lamps.triangleCount > 0) m.lamps = _lamps.Build(m.name + " lamps");
                // The sports car yields (-0.6, 0.72, 2.11) and (0.6, 0.72, 2.11); VehicleLamps
                // averages their X to 0 and starts the beam at their foremost Z, 2.11.
                m.headlights = _heads.ToArray();
            }
            finally
            {
                _lamps = null;
                _heads = null;
            }
            // Stored only once lamps and head lamp positions are in place, so a cached model is a
            // complete one.
            Cache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Adds one primitive by centre, size along its own axes, colour and turn in degrees. A rod's
    /// length is its Y size, so a turn of 90 about X lays it along Z and 90 about Z lays it along
    /// X.
    /// </summary>
    private static void P(MeshBuilder b, Mesh mesh, float x, float y, float z, float sx, float sy, float sz, Color c, float rx = 0f, float ry = 0f, float rz = 0f)
    {
        bool head = c == Lamp, tail = c == TailLamp;
        // Lamp parts ignore the builder passed in. One drawn into a turret or rotor would
        // therefore land in the vehicle-space lamp mesh at its pivot-relative position and would
        // not move with that part. Outside Get there is no lamp mesh, and the part falls through
        // to the given builder.
        if ((head || tail) && _lamps is not null)
        {
            _lamps.Add(mesh, new Vector3(x, y, z), Rotation.Euler(rx, ry, rz), new Vector3(sx, sy, sz), c);
            if (head) _heads?.Add(new Vector3(x, y, z));
            return;
        }
        b.Add(mesh, new Vector3(x, y, z), Rotation.Euler(rx, ry, rz), new Vector3(sx, sy, sz), c);
    }

    /// <summary>A tyre with a light hub, lying along X, <paramref name="radius"/> and <paramref name="width"/> in size.</summary>
    public static Mesh WheelMesh(float radius, float width)
    {
        // Size alone identifies a wheel, so the enemy car and the traffic cars share one mesh
        // (0.36 by 0.26), while the sports car's wider wheel (0.36 by 0.3) is another.
        string key = "wheel " + radius + " " + width;
        // Usually taken while Get already holds the model lock. Nothing in this block calls Get,
        // so the two locks are not taken in the opposite order here.
        lock (WheelCache)
        {
            if (WheelCache.TryGetValue(key, out Mesh? m)) return m;
            var b = new MeshBuilder();
            b.Add(ActorParts.Wheel, Vector3.Zero, Quaternion.Identity, new Vector3(width, radius * 2f, radius * 2f), Rubber);
            // Hub and spoke are each a little wider than what they lie on, or the tyre would hide
            // them. For a width of 0.3 the tyre is 0.3, the hub 0.318 and the spoke 0.33 across.
            b.Add(ActorParts.Wheel, Vector3.Zero, Quaternion.Identity, new Vector3(width * 1.06f, radius * 1.1f, radius * 1.1f), Hub);
            // A spoke across the hub, so a turning wheel is seen to turn.
            b.Add(ActorParts.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(width * 1.1f, radius * 1.5f, radius * 0.22f), Dark);
            m = b.Build("Wheel");
            WheelCache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Serves as its own lock too, since WheelMesh is public and can be called without passing
    /// through Get.
    /// </summary>
    private static readonly Dictionary<string, Mesh> WheelCache = new();

    /// <summary>A toothed drive wheel at each end of a tank belt.</summary>
    private static Mesh Sprocket
    {
        // Makes a new mesh at every read. BuildTank is its one reader and runs through Get, so the
        // cached tank keeps a single copy.
        get
        {
            var b = new MeshBuilder();
            b.Add(ActorParts.Wheel, Vector3.Zero, Quaternion.Identity, new Vector3(0.08f, 0.7f, 0.7f), Steel);
            // Each bar crosses the whole disc, so four bars at 0, 45, 90 and 135 degrees give
            // eight teeth. A bar is 0.86 long on a 0.7 disc, which leaves 0.08 showing at either
            // end.
            for (int k = 0; k < 4; k++)
                b.Add(ActorParts.Cube, Vector3.Zero, Rotation.Euler(k * 45f, 0f, 0f), new Vector3(0.1f, 0.86f, 0.12f), Dark);
            return b.Build("Sprocket");
        }
    }

    /// <summary>
    /// Draws guns backwards from their muzzles, so the same points can be handed to the model as
    /// mounts and the barrels end exactly there.
    /// </summary>
    private static void Guns(MeshBuilder b, Vector3[] muzzles, float length, float thickness)
    {
        foreach (Vector3 m in muzzles)
        {
            // The rod is centred half a length behind the muzzle. On the sports car, a muzzle at Z
            // 0.75 with length 0.95 gives a barrel from -0.2 to 0.75, with the black housing
            // around its rear end.
            P(b, ActorParts.Rod, m.X, m.Y, m.Z - length * 0.5f, thickness, length, thickness, Dark, 90f);
            P(b, ActorParts.Cube, m.X, m.Y - thickness * 0.4f, m.Z - length * 0.9f, thickness * 2.4f, thickness * 1.8f, length * 0.5f, Black);
        }
    }

    /// <summary>
    /// Lays the car out with the ground at Y 0 and the front towards +Z. Left and right parts come
    /// from loops where s is -1 and then 1, a pattern the other builders share.
    /// </summary>
    private static VehicleModel BuildCar()
    {
        Color paint = Color.Hex("#F2C230");
        var b = new MeshBuilder();
        Cube(b, 0f, 0.62f, 0f, 1.9f, 0.5f, 4.2f, paint);
        Cube(b, 0f, 0.9f, 1.25f, 1.8f, 0.1f, 1.6f, paint, rx: 4f);
        Cube(b, 0f, 1.1f, -0.3f, 1.6f, 0.46f, 2.0f, paint);
        // The glass block runs right through the cabin and shows only where it sticks out: 1.63
        // wide against 1.6 gives 0.015 of window per side. Being shorter and lower than the cabin,
        // it leaves painted pillars and sills around it.
        Cube(b, 0f, 1.12f, -0.3f, 1.63f, 0.3f, 1.7f, Glass);
        Cube(b, 0f, 1.35f, -0.32f, 1.56f, 0.06f, 1.5f, paint);
        Cube(b, 0f, 1.08f, 0.8f, 1.48f, 0.5f, 0.05f, Glass, rx: -50f);
        Cube(b, 0f, 1.08f, -1.38f, 1.48f, 0.45f, 0.05f, Glass, rx: 45f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Carries the same 4 degree tilt as the bonnet panel, so the two have to be changed
            // together or the stripe sinks into the paint.
            Cube(b, s * 0.25f, 0.96f, 1.2f, 0.18f, 0.02f, 1.7f, Black, rx: 4f);
            Cube(b, s * 0.25f, 1.39f, -0.32f, 0.18f, 0.02f, 1.5f, Black);
            // Centred just beyond the body's front face at Z 2.1, so the thin lamp stands 0.035
            // proud of it instead of being buried.
            Cube(b, s * 0.6f, 0.72f, 2.11f, 0.42f, 0.14f, 0.05f, Lamp);
            Cube(b, s * 0.6f, 0.72f, -2.11f, 0.42f, 0.12f, 0.05f, TailLamp);
            Cube(b, s * 0.94f, 0.62f, 1.35f, 0.08f, 0.42f, 0.95f, Black);
            Cube(b, s * 0.94f, 0.62f, -1.35f, 0.08f, 0.42f, 0.95f, Black);
            Cube(b, s * 0.62f, 1.0f, -1.9f, 0.08f, 0.3f, 0.08f, Black);
            P(b, ActorParts.Rod, s * 0.42f, 0.42f, -2.15f, 0.12f, 0.2f, 0.12f, Steel, 90f);
        }
        Cube(b, 0f, 0.45f, 2.12f, 1.92f, 0.2f, 0.12f, Dark);
        Cube(b, 0f, 0.45f, -2.12f, 1.92f, 0.2f, 0.12f, Dark);
        Cube(b, 0f, 0.62f, 2.12f, 0.7f, 0.14f, 0.05f, Black);
        Cube(b, 0f, 1.16f, -1.95f, 1.75f, 0.05f, 0.36f, Black);
        // One array feeds both the drawn barrels and the model's gun mounts, which keeps shots and
        // barrels together when a muzzle is moved.
        var guns = new[] { new Vector3(-0.45f, 1.52f, 0.75f), new Vector3(0.45f, 1.52f, 0.75f) };
        Guns(b, guns, 0.95f, 0.09f);
        // The wheel arrays run in parallel, front pair first: here entries 0 and 1 steer, 2 and 3
        // drive. A wheel centre's Y equals the radius, 0.36, so the tyre just touches the ground.
        // The collider spans Y 0.35 to 1.35, clear of the road.
        return new VehicleModel
        {
            name = "Car",
            body = b.Build("Car body"),
            wheel = WheelMesh(0.36f, 0.3f),
            wheelRadius = 0.36f,
            wheels = new[] { new Vector3(-0.82f, 0.36f, 1.35f), new Vector3(0.82f, 0.36f, 1.35f), new Vector3(-0.82f, 0.36f, -1.35f), new Vector3(0.82f, 0.36f, -1.35f) },
            steers = new[] { true, true, false, false },
            drives = new[] { false, false, true, true },
            colliderCenter = new Vector3(0f, 0.85f, 0f),
            colliderSize = new Vector3(1.9f, 1.0f, 4.2f),
            guns = guns,
            exhausts = new[] { new Vector3(-0.42f, 0.42f, -2.25f), new Vector3(0.42f, 0.42f, -2.25f) },
            topSpeed = 220f,
        };
    }

    private static VehicleModel BuildBike()
    {
        Color paint = Color.Hex("#2A6FDB");
        var b = new MeshBuilder();
        Cube(b, 0f, 0.62f, 0f, 0.2f, 0.26f, 1.2f, Dark);
        P(b, ActorParts.Ball, 0f, 0.92f, 0.22f, 0.44f, 0.32f, 0.75f, paint);
        Cube(b, 0f, 0.9f, -0.42f, 0.34f, 0.1f, 0.65f, Black);
        Cube(b, 0f, 0.88f, -0.82f, 0.3f, 0.2f, 0.42f, paint, rx: -15f);
        Cube(b, 0f, 0.5f, 0.05f, 0.36f, 0.34f, 0.5f, Steel);
        for (int s = -1; s <= 1; s += 2)
        {
            P(b, ActorParts.Rod, s * 0.09f, 0.7f, 0.74f, 0.05f, 0.85f, 0.05f, Steel, -22f);
        }
        Cube(b, 0f, 1.02f, 0.86f, 0.42f, 0.36f, 0.1f, paint, rx: -20f);
        // The bike's one head lamp, so its beam starts straight from this point with nothing to
        // average.
        P(b, ActorParts.Ball, 0f, 0.98f, 0.93f, 0.2f, 0.2f, 0.12f, Lamp);
        P(b, ActorParts.Rod, 0f, 1.12f, 0.64f, 0.05f, 0.76f, 0.05f, Black, 0f, 0f, 90f);
        // Tilted 80 degrees, the 0.8 pipe ends about 0.39 behind its centre and 0.07 below it,
        // close to the exhaust point given further down.
        P(b, ActorParts.Rod, 0.2f, 0.42f, -0.5f, 0.1f, 0.8f, 0.1f, Steel, 80f);
        Cube(b, 0f, 0.78f, -1.02f, 0.16f, 0.08f, 0.05f, TailLamp);
        Cube(b, 0f, 0.6f, 0.85f, 0.12f, 0.06f, 0.4f, paint);
        Cube(b, 0f, 0.6f, -0.75f, 0.12f, 0.06f, 0.4f, paint);
        var guns = new[] { new Vector3(-0.24f, 0.84f, 0.95f), new Vector3(0.24f, 0.84f, 0.95f) };
        Guns(b, guns, 0.55f, 0.06f);
        // Two wheels on the centre line, so the parallel arrays have two entries: the front one
        // steers and the rear one drives.
        return new VehicleModel
        {
            name = "Bike",
            body = b.Build("Bike body"),
            wheel = WheelMesh(0.33f, 0.14f),
            wheelRadius = 0.33f,
            wheels = new[] { new Vector3(0f, 0.33f, 0.78f), new Vector3(0f, 0.33f, -0.75f) },
            steers = new[] { true, false },
            drives = new[] { false, true },
            colliderCenter = new Vector3(0f, 0.78f, 0f),
            colliderSize = new Vector3(0.55f, 0.8f, 2.0f),
            guns = guns,
            exhausts = new[] { new Vector3(0.2f, 0.36f, -0.92f) },
            topSpeed = 200f,
        };
    }

    private static VehicleModel BuildCart()
    {
        Color paint = Color.Hex("#3DBE4B");
        var b = new MeshBuilder();
        Cube(b, 0f, 0.22f, 0f, 1.1f, 0.08f, 1.9f, Dark);
        for (int s = -1; s <= 1; s += 2)
        {
            Cube(b, s * 0.5f, 0.32f, 0f, 0.24f, 0.18f, 1.1f, paint);
            P(b, ActorParts.Rod, s * 0.28f, 0.78f, -0.66f, 0.06f, 0.72f, 0.06f, Steel);
        }
        Cube(b, 0f, 0.3f, 0.98f, 0.8f, 0.16f, 0.5f, paint, rx: -10f);
        Cube(b, 0f, 0.45f, -0.35f, 0.5f, 0.3f, 0.42f, Black);
        Cube(b, 0f, 0.68f, -0.56f, 0.5f, 0.5f, 0.1f, Black, rx: -15f);
        P(b, ActorParts.Rod, 0f, 0.45f, 0.38f, 0.05f, 0.5f, 0.05f, Dark, 50f);
        P(b, ActorParts.Rod, 0f, 0.62f, 0.2f, 0.34f, 0.04f, 0.34f, Black, -40f);
        P(b, ActorParts.Rod, 0f, 1.14f, -0.66f, 0.06f, 0.62f, 0.06f, Steel, 0f, 0f, 90f);
        Cube(b, 0f, 0.42f, -0.85f, 0.46f, 0.3f, 0.3f, Steel);
        P(b, ActorParts.Rod, 0.26f, 0.55f, -1.0f, 0.08f, 0.3f, 0.08f, Dark, 60f);
        Cube(b, 0f, 0.2f, 1.22f, 0.9f, 0.1f, 0.1f, Dark);
        Cube(b, 0f, 0.2f, -1.08f, 1.0f, 0.1f, 0.1f, Dark);
        var guns = new[] { new Vector3(-0.36f, 0.5f, 0.85f), new Vector3(0.36f, 0.5f, 0.85f) };
        Guns(b, guns, 0.5f, 0.06f);
        // The rear wheels sit 0.02 further out than the front ones. As elsewhere, their Y of 0.25
        // matches the wheel radius.
        return new VehicleModel
        {
            name = "Cart",
            body = b.Build("Cart body"),
            wheel = WheelMesh(0.25f, 0.28f),
            wheelRadius = 0.25f,
            wheels = new[] { new Vector3(-0.64f, 0.25f, 0.7f), new Vector3(0.64f, 0.25f, 0.7f), new Vector3(-0.66f, 0.25f, -0.7f), new Vector3(0.66f, 0.25f, -0.7f) },
            steers = new[] { true, true, false, false },
            drives = new[] { false, false, true, true },
            colliderCenter = new Vector3(0f, 0.5f, 0f),
            colliderSize = new Vector3(1.3f, 0.6f, 2.3f),
            guns = guns,
            exhausts = new[] { new Vector3(0.26f, 0.62f, -1.12f) },
            topSpeed = 120f,
        };
    }

    /// <summary>
    /// Builds three separate meshes: the hull in vehicle space, the turret around its own pivot so
    /// that it can turn, and one belt around the origin that is placed twice.
    /// </summary>
    private static VehicleModel BuildTank()
    {
        Color paint = Color.Hex("#5C6B3A"), darkPaint = Color.Hex("#3F4A28");
        var b = new MeshBuilder();
        Cube(b, 0f, 0.95f, 0f, 2.2f, 0.7f, 4.4f, paint);
        Cube(b, 0f, 1.02f, 2.3f, 2.2f, 0.5f, 0.6f, paint, rx: 35f);
        Cube(b, 0f, 0.95f, -2.28f, 2.2f, 0.6f, 0.2f, darkPaint);
        for (int s = -1; s <= 1; s += 2)
        {
            Cube(b, s * 1.3f, 1.18f, 0f, 0.72f, 0.06f, 4.9f, darkPaint);
            // Five small wheels per side, from Z -1.7 to 1.7, merged into the hull. They are
            // decoration and do not turn.
            for (int w = -2; w <= 2; w++)
                b.Add(ActorParts.Wheel, new Vector3(s * 1.63f, 0.45f, w * 0.85f), Quaternion.Identity, new Vector3(0.05f, 0.62f, 0.62f), Steel);
            P(b, ActorParts.Rod, s * 0.7f, 1.35f, -2.0f, 0.16f, 0.4f, 0.16f, Dark);
        }
        Cube(b, 0f, 1.05f, 2.56f, 1.0f, 0.12f, 0.05f, Lamp);
        // Coordinates from here on are relative to turretPivot, so a part at Y 0.3 sits at 1.6
        // above the ground.
        var t = new MeshBuilder();
        Cube(t, 0f, 0.3f, 0f, 1.6f, 0.55f, 2.0f, paint);
        P(t, ActorParts.Ball, 0f, 0.55f, -0.3f, 1.1f, 0.35f, 1.1f, paint);
        P(t, ActorParts.Rod, 0.42f, 0.72f, -0.45f, 0.42f, 0.16f, 0.42f, darkPaint);
        Cube(t, 0f, 0.3f, 1.08f, 0.62f, 0.42f, 0.3f, darkPaint);
        P(t, ActorParts.Rod, 0f, 0.3f, 2.3f, 0.22f, 2.4f, 0.22f, Dark, 90f);
        P(t, ActorParts.Rod, 0f, 0.3f, 3.45f, 0.32f, 0.3f, 0.32f, Black, 90f);
        for (int s = -1; s <= 1; s += 2)
        {
            Cube(t, s * 0.98f, 0.42f, 0.1f, 0.32f, 0.32f, 0.95f, Dark);
            Cube(t, s * 0.98f, 0.42f, 0.58f, 0.26f, 0.26f, 0.02f, Black);
        }
        // Gun and rocket points are in the turret's space, where the other builders give vehicle
        // space. With the turret straight ahead, the muzzle at (0, 0.3, 3.6) plus the pivot (0,
        // 1.3, -0.2) is (0, 1.6, 3.4) on the vehicle.
        var guns = new[] { new Vector3(0f, 0.3f, 3.6f) };
        var rockets = new[] { new Vector3(-0.98f, 0.42f, 0.62f), new Vector3(0.98f, 0.42f, 0.62f) };
        var belt = new MeshBuilder();
        // White vertices add no tint of their own, which leaves the belt's look to the material it
        // is drawn with.
        Cube(belt, 0f, 0f, 0f, 0.62f, 0.85f, 4.9f, Color.white);
        // Wheels and visualWheels differ in number as well as place: six driven contact points
        // under the hull, four sprockets drawn at the belt ends. No wheel steers, as a new bool
        // array is all false; its length must follow the wheel count.
        return new VehicleModel
        {
            name = "Tank",
            body = b.Build("Tank hull"),
            wheel = Sprocket,
            wheelRadius = 0.45f,
            visualWheels = new[] { new Vector3(-1.66f, 0.55f, 2.05f), new Vector3(1.66f, 0.55f, 2.05f), new Vector3(-1.66f, 0.55f, -2.05f), new Vector3(1.66f, 0.55f, -2.05f) },
            wheels = new[]
            {
                new Vector3(-1.3f, 0.45f, 1.6f), new Vector3(1.3f, 0.45f, 1.6f), new Vector3(-1.3f, 0.45f, 0f),
                new Vector3(1.3f, 0.45f, 0f), new Vector3(-1.3f, 0.45f, -1.6f), new Vector3(1.3f, 0.45f, -1.6f),
            },
            steers = new bool[6],
            drives = new[] { true, true, true, true, true, true },
            colliderCenter = new Vector3(0f, 1.0f, 0f),
            colliderSize = new Vector3(2.6f, 1.0f, 4.9f),
            turret = t.Build("Tank turret"),
            turretPivot = new Vector3(0f, 1.3f, -0.2f),
            guns = guns,
            rockets = rockets,
            belt = belt.Build("Tank belt"),
            belts = new[] { new Vector3(-1.3f, 0.5f, 0f), new Vector3(1.3f, 0.5f, 0f) },
            exhausts = new[] { new Vector3(-0.7f, 1.6f, -2.0f), new Vector3(0.7f, 1.6f, -2.0f) },
            topSpeed = 70f,
        };
    }

    /// <summary>
    /// Sets no wheel mesh or wheel points, so those stay null and empty; the skids just above Y 0
    /// take their place.
    /// </summary>
    private static VehicleModel BuildHelicopter()
    {
        Color paint = Color.Hex("#E0642A"), stripe = Color.Hex("#F4EEDC");
        var b = new MeshBuilder();
        P(b, ActorParts.Ball, 0f, 1.5f, 0.3f, 1.7f, 1.6f, 3.0f, paint);
        P(b, ActorParts.Ball, 0f, 1.66f, 1.05f, 1.5f, 1.15f, 1.6f, Glass);
        P(b, ActorParts.Rod, 0f, 1.78f, -2.6f, 0.36f, 3.4f, 0.36f, paint, 90f);
        Cube(b, 0f, 1.78f, -1.6f, 0.38f, 0.1f, 0.9f, stripe);
        Cube(b, 0f, 2.3f, -4.15f, 0.08f, 1.0f, 0.6f, paint, rx: -20f);
        Cube(b, 0f, 1.8f, -3.8f, 1.3f, 0.05f, 0.36f, paint);
        Cube(b, 0f, 2.2f, -0.3f, 0.9f, 0.45f, 1.4f, paint);
        P(b, ActorParts.Rod, 0f, 2.5f, 0.2f, 0.16f, 0.4f, 0.16f, Dark);
        for (int s = -1; s <= 1; s += 2)
        {
            P(b, ActorParts.Rod, s * 0.78f, 0.08f, 0.3f, 0.09f, 3.0f, 0.09f, Dark, 90f);
            // Multiplying the tilt by s mirrors it, so the struts on both sides lean
            // symmetrically.
            P(b, ActorParts.Rod, s * 0.72f, 0.45f, 1.0f, 0.07f, 0.8f, 0.07f, Dark, 0f, 0f, s * 15f);
            P(b, ActorParts.Rod, s * 0.72f, 0.45f, -0.5f, 0.07f, 0.8f, 0.07f, Dark, 0f, 0f, s * 15f);
            Cube(b, s * 1.0f, 1.1f, 0.4f, 0.8f, 0.08f, 0.35f, Dark);
            // The pod is 1.0 long around Z 0.5 and ends at 1.0; the rocket points lie at 1.05,
            // just in front of its mouth.
            P(b, ActorParts.Rod, s * 1.35f, 1.0f, 0.5f, 0.3f, 1.0f, 0.3f, Dark, 90f);
            Cube(b, s * 0.86f, 1.5f, 0.3f, 0.02f, 0.16f, 1.6f, stripe);
        }
        var guns = new[] { new Vector3(-0.25f, 0.72f, 1.95f), new Vector3(0.25f, 0.72f, 1.95f) };
        Guns(b, guns, 0.6f, 0.07f);
        // Both rotors are drawn around the origin, so turning the mesh at its pivot spins it in
        // place. Two crossed bars 9.2 long make the four blades, each reaching 4.6 from the hub.
        var rotor = new MeshBuilder();
        P(rotor, ActorParts.Ball, 0f, 0f, 0f, 0.36f, 0.22f, 0.36f, Dark);
        Cube(rotor, 0f, 0.02f, 0f, 9.2f, 0.05f, 0.34f, Black);
        Cube(rotor, 0f, 0.02f, 0f, 0.34f, 0.05f, 9.2f, Black);
        var tail = new MeshBuilder();
        Cube(tail, 0f, 0f, 0f, 0.05f, 1.6f, 0.16f, Black);
        Cube(tail, 0f, 0f, 0f, 0.05f, 0.16f, 1.6f, Black);
        P(tail, ActorParts.Ball, 0f, 0f, 0f, 0.12f, 0.16f, 0.16f, Dark);
        // The collider reaches from Z -3.5 to 2.3, so the tail fin and tail rotor lie outside it.
        // The rotor pivot at Y 2.72 sits just above the mast, whose top is at 2.7.
        return new VehicleModel
        {
            name = "Helicopter",
            body = b.Build("Helicopter body"),
            colliderCenter = new Vector3(0f, 1.0f, -0.6f),
            colliderSize = new Vector3(1.8f, 1.9f, 5.8f),
            guns = guns,
            rockets = new[] { new Vector3(-1.35f, 1.0f, 1.05f), new Vector3(1.35f, 1.0f, 1.05f) },
            rotor = rotor.Build("Main rotor"),
            rotorPivot = new Vector3(0f, 2.72f, 0.2f),
            tailRotor = tail.Build("Tail rotor"),
            tailRotorPivot = new Vector3(0.12f, 2.3f, -4.2f),
            topSpeed = 90f,
        };
    }

    private static VehicleModel BuildEnemyCar()
    {
        // The name passed in labels the body mesh. The model is renamed before Get resumes, so the
        // lamp mesh is called after the new name.
        VehicleModel m = BuildSedan("Enemy car", Color.Hex("#1C1C20"), true);
        m.name = "Enemy Car";
        return m;
    }

    /// <summary>A four-door saloon; the enemy version adds flames, a spiked ram and a light bar.</summary>
    private static VehicleModel BuildSedan(string name, Color paint, bool enemy)
    {
        var b = new MeshBuilder();
        // Colours the side strips on both versions, and the bonnet panel that only the enemy has.
        Color trim = enemy ? Color.Hex("#C8261E") : Dark;
        Cube(b, 0f, 0.64f, 0f, 1.82f, 0.56f, 4.4f, paint);
        Cube(b, 0f, 1.18f, -0.2f, 1.62f, 0.54f, 2.3f, paint);
        Cube(b, 0f, 1.2f, -0.2f, 1.65f, 0.36f, 2.0f, Glass);
        Cube(b, 0f, 1.46f, -0.22f, 1.58f, 0.05f, 2.0f, paint);
        for (int s = -1; s <= 1; s += 2)
        {
            Cube(b, s * 0.6f, 0.76f, 2.21f, 0.38f, 0.14f, 0.05f, Lamp);
            Cube(b, s * 0.62f, 0.76f, -2.21f, 0.36f, 0.12f, 0.05f, TailLamp);
            Cube(b, s * 0.915f, 0.5f, 0f, 0.02f, 0.08f, 4.2f, trim);
            // Wheels are merged into the body and so cannot roll or steer. The mesh from WheelMesh
            // already has its size and colours, hence unit scale and white.
            foreach (float z in new[] { 1.4f, -1.4f })
                b.Add(WheelMesh(0.36f, 0.26f), new Vector3(s * 0.82f, 0.36f, z), Quaternion.Identity, Vector3.One, Color.white);
        }
        Cube(b, 0f, 0.46f, 2.22f, 1.84f, 0.2f, 0.12f, Dark);
        Cube(b, 0f, 0.46f, -2.22f, 1.84f, 0.2f, 0.12f, Dark);
        if (enemy)
        {
            Cube(b, 0f, 0.93f, 1.4f, 1.2f, 0.02f, 1.2f, trim);
            // Painted as a tail lamp so that P moves it to the lamp mesh and it glows at night,
            // without counting as a head lamp.
            Cube(b, 0f, 1.52f, -0.1f, 1.2f, 0.12f, 0.25f, TailLamp);
            Cube(b, 0f, 0.5f, 2.35f, 1.9f, 0.3f, 0.14f, Steel);
            for (int k = -2; k <= 2; k++)
                P(b, ActorParts.Cone, k * 0.38f, 0.5f, 2.55f, 0.14f, 0.35f, 0.14f, Steel, 90f);
        }
        // Leaves the wheel mesh and the wheel, gun and exhaust points at their null or empty
        // defaults, so code that uses a sedan has to cope with none. The radius is still given.
        return new VehicleModel
        {
            name = name,
            body = b.Build(name),
            wheelRadius = 0.36f,
            colliderCenter = new Vector3(0f, 0.85f, 0f),
            colliderSize = new Vector3(1.85f, 1.1f, 4.5f),
            topSpeed = 120f,
        };
    }

    /// <summary>
    /// Goes through P rather than straight to the builder, so lamp-coloured boxes are diverted as
    /// well.
    /// </summary>
    private static void Cube(MeshBuilder b, float x, float y, float z, float sx, float sy, float sz, Color c, float rx = 0f, float ry = 0f, float rz = 0f) =>
        P(b, ActorParts.Cube, x, y, z, sx, sy, sz, c, rx, ry, rz);
}
