using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The enemy rooster: a flesh-and-feather fighting cock on the robots' skeleton, so the same clips move it. A plump
/// russet body with a dark breast, golden hackles down the neck, a tall red comb and wattles, a yellow beak and
/// legs, and a tail of long dark green sickle feathers arching up and back: it should read as a rooster from a street away.
/// </summary>
public static class EnemyRoosterLooks
{
    /// <summary>Size against the robots (the robots stand 2.3 m; fighting cocks here are a little smaller).</summary>
    public const float Size = 0.85f;

    private static Dictionary<string, Mesh>? _meshes;

    public static ActorSkeleton Skeleton => ActorSkeleton.Rooster(Size, 0.9f);

    public static ActorRig Create(Transform parent, string name = "Rooster Model") =>
        Skeleton.Create(parent, name, Meshes, ActorMaterials.Painted);

    private static Dictionary<string, Mesh> Meshes => _meshes ??= Build();

    private static Dictionary<string, Mesh> Build()
    {
        Color russet = Color.Hex("#A4461E"), breast = Color.Hex("#3A2418"), hackle = Color.Hex("#E3A23A"), comb = Color.Hex("#D81E1E");
        Color beak = Color.Hex("#F2C037"), leg = Color.Hex("#E8B93A"), tail = Color.Hex("#17352B"), tailSheen = Color.Hex("#2E6B4F");
        Color wing = Color.Hex("#7A3414"), eye = Color.Hex("#F28C1E"), pupil = Color.Hex("#101010");
        float s = Size;
        var set = new ActorMeshSet(Skeleton);
        Mesh ball = ActorParts.SmoothBall, cube = ActorParts.Cube, rod = ActorParts.Rod, cone = ActorParts.Cone;
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * s;

        // A round, deep body tipped up at the front, the dark breast below.
        set.Add(BoneRole.Spine, ball, S(0f, 1.1f, 0.05f), Rotation.Euler(-12f, 0f, 0f), S(0.95f, 0.85f, 1.3f), russet);
        set.Add(BoneRole.Spine, ball, S(0f, 0.98f, 0.3f), Rotation.Euler(-20f, 0f, 0f), S(0.8f, 0.7f, 0.8f), breast);
        set.Add(BoneRole.Hips, ball, S(0f, 0.86f, -0.1f), Quaternion.Identity, S(0.6f, 0.4f, 0.6f), breast);

        // Neck with a cape of golden hackles.
        set.Add(BoneRole.Neck, ball, S(0f, 1.55f, 0.42f), Rotation.Euler(20f, 0f, 0f), S(0.46f, 0.7f, 0.42f), hackle);
        set.Add(BoneRole.Neck, ball, S(0f, 1.4f, 0.3f), Rotation.Euler(30f, 0f, 0f), S(0.56f, 0.5f, 0.5f), hackle);

        // Head, comb of five points, wattles, beak and eyes.
        set.Add(BoneRole.Head, ball, S(0f, 1.88f, 0.52f), Quaternion.Identity, S(0.36f, 0.36f, 0.42f), russet);
        for (int c = 0; c < 5; c++)
        {
            float h = c == 1 || c == 2 ? 0.32f : 0.24f;
            set.Add(BoneRole.Head, ball, S(0f, 2.05f + h * 0.4f, 0.34f + c * 0.09f), Rotation.Euler(-15f + c * 12f, 0f, 0f), S(0.09f, h, 0.14f), comb);
        }
        set.Add(BoneRole.Head, ball, S(0f, 1.7f, 0.7f), Quaternion.Identity, S(0.12f, 0.26f, 0.12f), comb);
        set.Add(BoneRole.Head, cone, S(0f, 1.86f, 0.78f), Rotation.Euler(100f, 0f, 0f), S(0.14f, 0.22f, 0.1f), beak);
        for (int side = -1; side <= 1; side += 2)
        {
            set.Add(BoneRole.Head, ball, S(side * 0.165f, 1.93f, 0.6f), Quaternion.Identity, new Vector3(0.08f * s), eye);
            set.Add(BoneRole.Head, ball, S(side * 0.19f, 1.93f, 0.61f), Quaternion.Identity, new Vector3(0.04f * s), pupil);
        }

        // Folded wings along the flanks.
        for (int side = -1; side <= 1; side += 2)
        {
            string bone = side < 0 ? BoneRole.LeftWing : BoneRole.RightWing;
            set.Add(bone, ball, S(side * 0.47f, 1.08f, -0.05f), Rotation.Euler(-15f, 0f, side * 6f), S(0.14f, 0.5f, 0.95f), wing);
            set.Add(bone, ball, S(side * 0.49f, 1.0f, -0.3f), Rotation.Euler(-20f, 0f, side * 6f), S(0.1f, 0.22f, 0.5f), tail);
        }

        // The tail: long sickles curving up and over, shorter coverts under them.
        for (int f = 0; f < 6; f++)
        {
            float t = f / 5f - 0.5f;
            float lift = 40f + MathF.Abs(t) * 20f;
            set.Add(BoneRole.Tail, ball, S(t * 0.35f, 1.7f, -0.75f), Rotation.Euler(-lift, 0f, t * 40f), S(0.1f, 1.1f, 0.18f), f % 2 == 0 ? tail : tailSheen);
        }
        for (int f = 0; f < 3; f++)
        {
            float t = f / 2f - 0.5f;
            set.Add(BoneRole.Tail, ball, S(t * 0.4f, 2.05f, -1.15f), Rotation.Euler(60f, 0f, t * 30f), S(0.08f, 0.7f, 0.14f), tailSheen);
        }

        // Scaly yellow legs with spurs and three forward toes.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.2f;
            string legBone = side < 0 ? BoneRole.LeftLeg : BoneRole.RightLeg;
            string foot = side < 0 ? BoneRole.LeftFoot : BoneRole.RightFoot;
            set.Add(legBone, ball, S(x, 0.72f, 0.0f), Quaternion.Identity, S(0.26f, 0.3f, 0.3f), russet);
            set.Add(legBone, rod, S(x, 0.36f, 0.05f), Quaternion.Identity, S(0.08f, 0.6f, 0.08f), leg);
            set.Add(legBone, cone, S(x, 0.2f, -0.05f), Rotation.Euler(-120f, 0f, 0f), S(0.04f, 0.12f, 0.04f), leg);
            for (int toe = -1; toe <= 1; toe++)
                set.Add(foot, cube, S(x + toe * 0.07f, 0.03f, 0.17f), Rotation.Euler(0f, toe * 28f, 0f), S(0.05f, 0.05f, 0.28f), leg);
            set.Add(foot, cube, S(x, 0.03f, -0.08f), Quaternion.Identity, S(0.05f, 0.05f, 0.14f), leg);
        }
        return set.Build("Enemy rooster");
    }
}
