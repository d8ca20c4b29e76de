using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The garage's robot roosters cut up for animation: the same build (<see cref="RobotDesign"/>: each robot's own crest,
/// tail, body and marking on the shared frame) and paint as <see cref="UiRobotPreview"/>, with each part on the bone
/// that moves it. Colours are baked into the vertices from the robot's paint, so a
/// robot draws with one material plus its glowing eyes. Built once per robot and shared by every copy.
/// </summary>
public static class RobotLooks
{
    private static readonly Dictionary<int, (Dictionary<string, Mesh> parts, Mesh eyes)> Cache = new();

    /// <summary>Body width of robot <paramref name="robot"/>: the heavy build is a little wider.</summary>
    public static float BodyWidth(int robot) => RobotDesign.BodyWidth(robot);

    public static ActorSkeleton Skeleton(int robot) => ActorSkeleton.Rooster(1f, BodyWidth(robot));

    /// <summary>Builds robot <paramref name="robot"/> as a model called <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static ActorRig Create(int robot, Transform parent, string name)
    {
        var (parts, eyes) = MeshesFor(robot);
        ActorRig rig = Skeleton(robot).Create(parent, name, parts, ActorMaterials.Painted);
        ActorParts.Add(rig[BoneRole.Head], "Eyes", eyes, RobotMaterials.Get(robot).Eyes);
        return rig;
    }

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
        Color[] colours = { paint.Body.color, paint.Trim.color, paint.Comb.color, paint.Beak.color, Color.white, paint.Joints.color };
        Mesh[] shapes = { ActorParts.Cube, ActorParts.Ball, ActorParts.Rod, ActorParts.Cone };
        var set = new ActorMeshSet(Skeleton(robot));
        foreach (RobotPart part in RobotDesign.Parts(robot))
        {
            set.Add(part.Bone, shapes[(int)part.Shape], part.Position, part.Rotation, part.Scale, colours[(int)part.Slot]);
        }
        // The eyes are white, so the glowing paint shows its own colour; they ride on the head.
        var eyes = new MeshBuilder();
        Matrix4x4.Invert(set.skeleton.ModelMatrix(BoneRole.Head), out Matrix4x4 toHead);
        foreach (var (shape, position, scale) in RobotDesign.Eyes(robot)) eyes.Add(shapes[(int)shape], Place(position, scale) * toHead, Color.white);
        return (set.Build("Robot " + robot), eyes.Build("Robot " + robot + " eyes"));
    }

    private static Matrix4x4 Place(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
