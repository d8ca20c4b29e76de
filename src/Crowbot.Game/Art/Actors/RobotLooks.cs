using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The garage's robot roosters cut up for animation: the same build and paint as <see cref="UiRobotPreview"/>
/// (chest, wings, fanned tail, triple comb, beak, glowing eyes or visor, jointed legs, shoulder spikes on some),
/// with each part on the bone that moves it. Colours are baked into the vertices from the robot's paint, so a
/// robot draws with one material plus its glowing eyes. Built once per robot and shared by every copy.
/// </summary>
public static class RobotLooks
{
    private static readonly Dictionary<int, (Dictionary<string, Mesh> parts, Mesh eyes)> Cache = new();

    /// <summary>Body width of robot <paramref name="robot"/>: the heavy build is a little wider.</summary>
    public static float BodyWidth(int robot) => Variant(robot) == 3 ? 1.0f : 0.9f;

    public static ActorSkeleton Skeleton(int robot) => ActorSkeleton.Rooster(1f, BodyWidth(robot));

    /// <summary>Builds robot <paramref name="robot"/> as a model called <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static ActorRig Create(int robot, Transform parent, string name)
    {
        var (parts, eyes) = MeshesFor(robot);
        ActorRig rig = Skeleton(robot).Create(parent, name, parts, ActorMaterials.Painted);
        ActorParts.Add(rig[BoneRole.Head], "Eyes", eyes, RobotMaterials.Get(robot).Eyes);
        return rig;
    }

    private static int Variant(int robot) => ((robot % 6) + 6) % 6;

    private static (Dictionary<string, Mesh>, Mesh) MeshesFor(int robot)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(robot, out var cached)) return cached;
            var built = Build(robot);
            Cache[robot] = built;
            return built;
        }
    }

    private static (Dictionary<string, Mesh>, Mesh) Build(int robot)
    {
        RobotMaterialSet paint = RobotMaterials.Get(robot);
        Color body = paint.Body.color, trim = paint.Trim.color, comb = paint.Comb.color, beak = paint.Beak.color, joints = paint.Joints.color;
        int v = Variant(robot);
        float width = BodyWidth(robot);
        var set = new ActorMeshSet(Skeleton(robot));
        Mesh cube = ActorParts.Cube, ball = ActorParts.Ball, rod = ActorParts.Rod, spike = ActorParts.Cone;

        // Body: a deep, rounded chest over a boxy back, leaning forward like a rooster; a joint ball fills the hips.
        set.Add(BoneRole.Spine, cube, new Vector3(0f, 1.05f, -0.05f), Rotation.Euler(-8f, 0f, 0f), new Vector3(width, 0.75f, 1.05f), body);
        set.Add(BoneRole.Spine, ball, new Vector3(0f, 1.1f, 0.35f), Quaternion.Identity, new Vector3(width * 0.95f, 0.85f, 0.8f), body);
        set.Add(BoneRole.Spine, cube, new Vector3(0f, 0.98f, 0.74f), Rotation.Euler(12f, 0f, 0f), new Vector3(width * 0.42f, 0.32f, 0.06f), trim);
        set.Add(BoneRole.Hips, ball, new Vector3(0f, 0.78f, 0.02f), Quaternion.Identity, new Vector3(0.62f, 0.28f, 0.5f), joints);
        if (v % 2 == 0 && v != 0)
        {
            for (int side = -1; side <= 1; side += 2)
                set.Add(BoneRole.Spine, spike, new Vector3(side * (width * 0.5f + 0.05f), 1.45f, 0.15f), Rotation.Euler(0f, 0f, -side * 30f),
                    new Vector3(0.14f, 0.3f, 0.14f), comb);
        }

        // Neck, head, comb, wattle and beak.
        set.Add(BoneRole.Neck, rod, new Vector3(0f, 1.55f, 0.42f), Rotation.Euler(15f, 0f, 0f), new Vector3(0.26f, 0.45f, 0.26f), joints);
        set.Add(BoneRole.Head, cube, new Vector3(0f, 1.92f, 0.5f), Quaternion.Identity, new Vector3(0.52f, 0.5f, 0.56f), body);
        float crest = v == 1 ? 1.35f : 1f;
        for (int c = 0; c < 3; c++)
        {
            float h = (c == 1 ? 0.34f : 0.24f) * crest;
            set.Add(BoneRole.Head, cube, new Vector3(0f, 2.15f + h * 0.5f, 0.32f + c * 0.16f), Rotation.Euler(-10f + c * 10f, 0f, 0f),
                new Vector3(0.1f, h, 0.14f), comb);
        }
        set.Add(BoneRole.Head, ball, new Vector3(0f, 1.68f, 0.78f), Quaternion.Identity, new Vector3(0.14f, 0.22f, 0.1f), comb);
        set.Add(BoneRole.Head, spike, new Vector3(0f, 1.88f, 0.88f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.22f, 0.32f, 0.16f), beak);

        // Wings on the flanks.
        for (int side = -1; side <= 1; side += 2)
        {
            set.Add(side < 0 ? BoneRole.LeftWing : BoneRole.RightWing, cube, new Vector3(side * (width * 0.5f + 0.05f), 1.08f, -0.05f),
                Rotation.Euler(-12f, 0f, side * 8f), new Vector3(0.12f, 0.5f, 0.85f), trim);
        }

        // Tail: a fan of flat feathers rising from the back; later robots carry more of them.
        int feathers = 3 + v % 3;
        for (int f = 0; f < feathers; f++)
        {
            float t = feathers == 1 ? 0f : f / (feathers - 1f) - 0.5f;
            set.Add(BoneRole.Tail, cube, new Vector3(t * 0.5f, 1.55f, -0.7f), Rotation.Euler(-35f + MathF.Abs(t) * 25f, 0f, t * 50f),
                new Vector3(0.1f, 0.95f, 0.06f), trim);
        }

        // Legs with knee joints, and three-toed feet with a spur.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.24f;
            string leg = side < 0 ? BoneRole.LeftLeg : BoneRole.RightLeg;
            string foot = side < 0 ? BoneRole.LeftFoot : BoneRole.RightFoot;
            set.Add(leg, rod, new Vector3(x, 0.6f, 0.05f), Quaternion.Identity, new Vector3(0.14f, 0.5f, 0.14f), joints);
            set.Add(leg, ball, new Vector3(x, 0.35f, 0.05f), Quaternion.Identity, new Vector3(0.2f), joints);
            set.Add(leg, rod, new Vector3(x, 0.18f, 0.05f), Quaternion.Identity, new Vector3(0.1f, 0.34f, 0.1f), joints);
            for (int toe = -1; toe <= 1; toe++)
            {
                set.Add(foot, cube, new Vector3(x + toe * 0.08f, 0.03f, 0.2f), Rotation.Euler(0f, toe * 25f, 0f),
                    new Vector3(0.07f, 0.06f, 0.32f), trim);
            }
            set.Add(foot, cube, new Vector3(x, 0.03f, -0.1f), Quaternion.Identity, new Vector3(0.06f, 0.06f, 0.18f), trim);
        }

        // Eyes bulging from either side of the head, or one visor across it; white, so the glowing paint shows its own colour.
        var eyes = new MeshBuilder();
        Matrix4x4.Invert(set.skeleton.ModelMatrix(BoneRole.Head), out Matrix4x4 toHead);
        if (v == 5)
        {
            eyes.Add(cube, Place(new Vector3(0f, 1.99f, 0.785f), new Vector3(0.5f, 0.1f, 0.04f)) * toHead, Color.white);
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
                eyes.Add(ball, Place(new Vector3(side * 0.25f, 1.99f, 0.66f), new Vector3(0.14f)) * toHead, Color.white);
        }
        return (set.Build("Robot " + robot), eyes.Build("Robot " + robot + " eyes"));
    }

    private static Matrix4x4 Place(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
