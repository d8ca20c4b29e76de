using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// Low-poly robot roosters for the garage, built from primitives and painted with each robot's own paint
/// (<see cref="RobotMaterials"/>) and built from <see cref="RobotDesign"/>, so the robot on the stand is the robot the
/// level dresses, crest, tail, body and marking included. The parts of one paint are merged into one mesh: six draws per robot.
/// </summary>
public static class UiRobotPreview
{
    /// <summary>How tall a robot stands, feet to comb tip, in world units.</summary>
    public const float Height = 2.3f;

    private static readonly Dictionary<int, Mesh[]> Cache = new();

    /// <summary>
    /// A robot model of robot <paramref name="robot"/>, standing on the origin of its object and facing +Z.
    /// Created inside <paramref name="parent"/>; meshes are built once per robot and shared by every copy.
    /// </summary>
    public static GameObject Create(int robot, Transform? parent = null)
    {
        RobotMaterialSet paint = RobotMaterials.Get(robot);
        var root = new GameObject("Robot " + robot + " (" + paint.Name + ")", parent);
        Mesh[] meshes = MeshesFor(robot);
        Material[] slots = { paint.Body, paint.Trim, paint.Comb, paint.Beak, paint.Eyes, paint.Joints };
        for (int i = 0; i < meshes.Length; i++)
        {
            var part = new GameObject(SlotNames[i], root.transform);
            part.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            MeshRenderer r = part.AddComponent<MeshRenderer>();
            r.sharedMaterial = slots[i];
            r.castBlobShadow = i == 0;
            if (i == 0) r.blobShadowGround = root.transform;
        }
        return root;
    }

    private static readonly string[] SlotNames = { "Body", "Trim", "Comb", "Beak", "Eyes", "Joints" };

    private static Mesh[] MeshesFor(int robot)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(robot, out Mesh[]? cached)) return cached;
            Mesh[] built = Build(robot);
            Cache[robot] = built;
            return built;
        }
    }

    private static Mesh[] Build(int robot)
    {
        var builders = new MeshBuilder[6];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        Mesh[] shapes =
        {
            MeshPrimitives.Cube(), MeshPrimitives.Sphere(0.5f, 10, 6, smooth: false), MeshPrimitives.Cylinder(0.5f, 1f, 8), MeshPrimitives.Cone(0.5f, 1f, 8),
        };
        foreach (RobotPart part in RobotDesign.Parts(robot))
        {
            builders[(int)part.Slot].Add(shapes[(int)part.Shape], part.Position, part.Rotation, part.Scale, Color.white);
        }
        foreach (var (shape, position, scale) in RobotDesign.Eyes(robot))
        {
            builders[(int)RobotPartSlot.Eyes].Add(shapes[(int)shape], position, Quaternion.Identity, scale, Color.white);
        }
        return new[]
        {
            builders[0].Build("Robot Body"), builders[1].Build("Robot Trim"), builders[2].Build("Robot Comb"),
            builders[3].Build("Robot Beak"), builders[4].Build("Robot Eyes"), builders[5].Build("Robot Joints"),
        };
    }
}
