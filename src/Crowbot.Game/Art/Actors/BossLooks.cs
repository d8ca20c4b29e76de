using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The gang's boss: an enemy rooster (<see cref="EnemyRoosterLooks"/>, the same body and clips) in the gang's iron: a
/// horned helmet, a spiked collar, spiked pauldrons on the wings and a gold medallion on the breast. The figure is
/// built at rooster size; the boss's object is scaled up to make it the giant it is.
/// </summary>
public static class BossLooks
{
    /// <summary>How much bigger than an enemy rooster the boss stands.</summary>
    public const float Scale = 2.1f;

    private static Dictionary<string, Mesh>? _gear;

    public static ActorRig Create(Transform parent, string name = "Boss Model")
    {
        ActorRig rig = EnemyRoosterLooks.Create(parent, name);
        foreach (var (bone, mesh) in Gear) ActorParts.Add(rig[bone], "Boss Gear", mesh, ActorMaterials.Painted);
        return rig;
    }

    private static Dictionary<string, Mesh> Gear => _gear ??= Build();

    private static Dictionary<string, Mesh> Build()
    {
        Color iron = Color.Hex("#3A3D44"), steel = Color.Hex("#C8CCD2"), gold = Color.Hex("#E0B030"), horn = Color.Hex("#E8E0C8");
        float s = EnemyRoosterLooks.Size;
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * s;
        var set = new ActorMeshSet(EnemyRoosterLooks.Skeleton);
        Mesh cube = ActorParts.Cube, cone = ActorParts.Cone, rod = ActorParts.Rod;

        // A helmet over the comb's roots, two horns curving out of it.
        set.Add(BoneRole.Head, cube, S(0f, 2.02f, 0.5f), Quaternion.Identity, S(0.44f, 0.14f, 0.5f), iron);
        set.Add(BoneRole.Head, cube, S(0f, 1.94f, 0.74f), Rotation.Euler(20f, 0f, 0f), S(0.4f, 0.06f, 0.1f), iron);
        for (int side = -1; side <= 1; side += 2)
        {
            set.Add(BoneRole.Head, cone, S(side * 0.3f, 2.08f, 0.48f), Rotation.Euler(0f, 0f, -side * 65f), S(0.1f, 0.34f, 0.1f), horn);
        }
        // A collar of spikes round the neck.
        for (int k = 0; k < 7; k++)
        {
            float a = k * 2f * MathF.PI / 7f;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Quaternion outward = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), MathF.PI * 0.5f);
            set.Add(BoneRole.Neck, cone, S(0f, 1.42f, 0.34f) + d * 0.26f * s, outward, S(0.09f, 0.2f, 0.09f), steel);
        }
        set.Add(BoneRole.Neck, rod, S(0f, 1.42f, 0.34f), Quaternion.Identity, S(0.52f, 0.1f, 0.52f), iron);
        // Pauldrons with a spike each.
        for (int side = -1; side <= 1; side += 2)
        {
            string wing = side < 0 ? BoneRole.LeftWing : BoneRole.RightWing;
            set.Add(wing, cube, S(side * 0.5f, 1.3f, 0.05f), Rotation.Euler(0f, 0f, side * 20f), S(0.22f, 0.12f, 0.5f), iron);
            set.Add(wing, cone, S(side * 0.58f, 1.42f, 0.05f), Rotation.Euler(0f, 0f, -side * 30f), S(0.1f, 0.3f, 0.1f), steel);
        }
        // A gold medallion on the breast.
        set.Add(BoneRole.Spine, rod, S(0f, 1.05f, 0.66f), Rotation.Euler(75f, 0f, 0f), S(0.3f, 0.05f, 0.3f), gold);
        return set.Build("Boss gear");
    }
}
