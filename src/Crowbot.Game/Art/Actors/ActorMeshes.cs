using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>Small shared meshes: tracers, rockets, guns, the pick-up cross, the spot ring and its icons.</summary>
public static class ActorMeshes
{
    private static Mesh? _tracer, _enemyTracer, _rocket, _rifle, _club, _healthCross, _ring, _barBack, _barFill;
    private static readonly Dictionary<string, Mesh> Icons = new();

    /// <summary>A glowing yellow streak along +Z.</summary>
    public static Mesh Tracer => _tracer ??= One("Tracer", b => b.Add(ActorParts.Ball, Vector3.Zero, Quaternion.Identity, new Vector3(0.12f, 0.12f, 0.9f), new Color(1f, 0.85f, 0.35f)));

    /// <summary>A glowing red streak: enemy fire reads apart from the player's.</summary>
    public static Mesh EnemyTracer => _enemyTracer ??= One("Enemy tracer", b => b.Add(ActorParts.Ball, Vector3.Zero, Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.7f), new Color(1f, 0.25f, 0.2f)));

    /// <summary>A white rocket with a red nose and fins, along +Z.</summary>
    public static Mesh Rocket => _rocket ??= One("Rocket", b =>
    {
        b.Add(ActorParts.Rod, Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(0.16f, 0.8f, 0.16f), new Color(0.9f, 0.9f, 0.88f));
        b.Add(ActorParts.Cone, new Vector3(0f, 0f, 0.5f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.16f, 0.22f, 0.16f), new Color(0.85f, 0.15f, 0.1f));
        b.Add(ActorParts.Cube, new Vector3(0f, 0f, -0.35f), Quaternion.Identity, new Vector3(0.36f, 0.03f, 0.16f), new Color(0.3f, 0.3f, 0.32f));
        b.Add(ActorParts.Cube, new Vector3(0f, 0f, -0.35f), Quaternion.Identity, new Vector3(0.03f, 0.36f, 0.16f), new Color(0.3f, 0.3f, 0.32f));
    });

    /// <summary>A long gun held forward along +Z, the grip at the origin.</summary>
    public static Mesh Rifle => _rifle ??= One("Rifle", b =>
    {
        Color metal = new(0.18f, 0.19f, 0.21f), wood = new(0.45f, 0.28f, 0.15f);
        b.Add(ActorParts.Cube, new Vector3(0f, 0.02f, 0.12f), Quaternion.Identity, new Vector3(0.07f, 0.1f, 0.5f), metal);
        b.Add(ActorParts.Rod, new Vector3(0f, 0.04f, 0.55f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.035f, 0.45f, 0.035f), metal);
        b.Add(ActorParts.Cube, new Vector3(0f, -0.02f, -0.22f), Quaternion.Identity, new Vector3(0.06f, 0.12f, 0.3f), wood);
        b.Add(ActorParts.Cube, new Vector3(0f, -0.08f, 0.02f), Rotation.Euler(15f, 0f, 0f), new Vector3(0.05f, 0.14f, 0.06f), metal);
    });

    /// <summary>A wooden club held by its handle at the origin, along +Y.</summary>
    public static Mesh Club => _club ??= One("Club", b =>
    {
        b.Add(ActorParts.Rod, new Vector3(0f, 0.25f, 0f), Quaternion.Identity, new Vector3(0.05f, 0.5f, 0.05f), new Color(0.3f, 0.2f, 0.12f));
        b.Add(ActorParts.Rod, new Vector3(0f, 0.65f, 0f), Quaternion.Identity, new Vector3(0.11f, 0.45f, 0.11f), new Color(0.55f, 0.36f, 0.2f));
    });

    /// <summary>A red cross on a white box: the health pick-up.</summary>
    public static Mesh HealthCross => _healthCross ??= One("Health cross", b =>
    {
        Color white = new(0.96f, 0.96f, 0.94f), red = new(0.88f, 0.1f, 0.12f);
        b.Add(ActorParts.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 0.8f, 0.3f), white);
        b.Add(ActorParts.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 0.16f, 0.34f), red);
        b.Add(ActorParts.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.16f, 0.5f, 0.34f), red);
    });

    /// <summary>A flat ring on the ground, inner radius 0.8 of the outer, outer radius 1.</summary>
    public static Mesh Ring => _ring ??= BuildRing(48, 0.8f, 1f);

    /// <summary>A bar 1 wide and 0.12 high, its left end at x = 0 (so scaling X fills it from the left).</summary>
    public static Mesh BarFill => _barFill ??= One("Bar fill", b => b.Add(ActorParts.Cube, new Vector3(0.5f, 0f, 0f), Quaternion.Identity, new Vector3(1f, 0.12f, 0.02f), Color.white));

    public static Mesh BarBack => _barBack ??= One("Bar back", b => b.Add(ActorParts.Cube, new Vector3(0.5f, 0f, 0.01f), Quaternion.Identity, new Vector3(1.06f, 0.18f, 0.02f), Color.white));

    private static Mesh? _plate;

    /// <summary>How high the middle of a spot's sign stands over the ground, metres.</summary>
    public const float SpotSignHeight = 2.9f;

    /// <summary>The radius of a spot sign's plate, metres.</summary>
    public const float SpotSignRadius = 0.8f;

    /// <summary>
    /// The sign of a vehicle kind's spot, its middle at the origin: the kind's silhouette in yellow on a round dark
    /// blue plate with a pale rim, showing on both faces: a marker, not a flat shape that could be a lamp's glow. It
    /// hangs clear over the traffic that drives through the spot (no pole for the cars to pass through). Drawn
    /// unlit, it reads the same by day and by night.
    /// </summary>
    public static Mesh Icon(string kind)
    {
        lock (Icons)
        {
            if (Icons.TryGetValue(kind, out Mesh? m)) return m;
            m = One(kind + " sign", b =>
            {
                Mesh plate = _plate ??= MeshPrimitives.Cylinder(0.5f, 1f, 20);
                b.Add(plate, Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(SpotSignRadius * 2.2f, 0.02f, SpotSignRadius * 2.2f), new Color(0.92f, 0.93f, 0.9f));
                b.Add(plate, Vector3.Zero, Rotation.Euler(90f, 0f, 0f), new Vector3(SpotSignRadius * 2f, 0.03f, SpotSignRadius * 2f), new Color(0.1f, 0.2f, 0.42f));
                IconParts(b, kind, 0.7f);
            });
            Icons[kind] = m;
            return m;
        }
    }

    /// <summary>The kind's silhouette, about 1.8 m across at scale 1, a little thicker than the sign's plate so it shows on both faces.</summary>
    private static void IconParts(MeshBuilder b, string kind, float k)
    {
        Color c = new(1f, 0.9f, 0.35f);
        void Box(float x, float y, float sx, float sy) => b.Add(ActorParts.Cube, new Vector3(x * k, y * k, 0f), Quaternion.Identity, new Vector3(sx * k, sy * k, 0.06f), c);
        void Wheel(float x, float y, float r) => b.Add(ActorParts.Rod, new Vector3(x * k, y * k, 0f), Rotation.Euler(90f, 0f, 0f), new Vector3(r * 2f * k, 0.07f, r * 2f * k), c);
        switch (kind)
        {
            case "Bike":
                Wheel(-0.55f, -0.3f, 0.28f);
                Wheel(0.55f, -0.3f, 0.28f);
                Box(0f, 0.05f, 0.9f, 0.18f);
                Box(0.45f, 0.3f, 0.1f, 0.45f);
                break;
            case "Car":
                Box(0f, -0.1f, 1.6f, 0.35f);
                Box(-0.1f, 0.22f, 0.9f, 0.32f);
                Wheel(-0.5f, -0.35f, 0.2f);
                Wheel(0.5f, -0.35f, 0.2f);
                break;
            case "Cart":
                Box(0f, -0.15f, 1.3f, 0.16f);
                Box(-0.25f, 0.15f, 0.1f, 0.5f);
                Box(0f, 0.38f, 0.5f, 0.08f);
                Wheel(-0.5f, -0.32f, 0.2f);
                Wheel(0.5f, -0.32f, 0.2f);
                break;
            case "Tank":
                Box(0f, -0.25f, 1.6f, 0.35f);
                Box(-0.1f, 0.12f, 0.8f, 0.32f);
                Box(0.6f, 0.15f, 0.9f, 0.1f);
                break;
            default:
                Box(0f, 0f, 0.9f, 0.5f);
                Box(-0.85f, 0.1f, 0.9f, 0.14f);
                Box(0f, 0.42f, 1.8f, 0.06f);
                Box(0f, 0.32f, 0.08f, 0.2f);
                Box(0f, -0.38f, 1.0f, 0.05f);
                break;
        }
    }

    /// <summary>The glow of spot rings and pick-up halos: a clear cyan that stands out on asphalt and grass alike.</summary>
    private static readonly Color RingColour = new(0.25f, 0.85f, 1f);

    private static Mesh BuildRing(int segments, float inner, float outer)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 i0 = new(MathF.Sin(a0) * inner, 0f, MathF.Cos(a0) * inner), i1 = new(MathF.Sin(a1) * inner, 0f, MathF.Cos(a1) * inner);
            Vector3 o0 = new(MathF.Sin(a0) * outer, 0f, MathF.Cos(a0) * outer), o1 = new(MathF.Sin(a1) * outer, 0f, MathF.Cos(a1) * outer);
            b.AddQuad(i0, o0, o1, i1, Vector3.UnitY, RingColour);
        }
        return b.Build("Spot ring");
    }

    private static Mesh One(string name, Action<MeshBuilder> parts)
    {
        var b = new MeshBuilder();
        parts(b);
        return b.Build(name);
    }
}
