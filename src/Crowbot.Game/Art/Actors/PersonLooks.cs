/*
 * Assembles human figures from simple coloured shapes hung on a shared person skeleton. Asking for
 * a figure looks up the meshes of its outfit number, builds them if this is the first request, and
 * binds them to a new rig under the given parent. The build picks five colours, lays out the body
 * common to everyone, then adds the extras of that outfit. Since copies share the cached meshes,
 * changing one mesh would show on each figure wearing it.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// Townspeople and human enemies: a blocky low-poly figure 1.75 m tall (head, hair, torso, arms, legs, shoes) in
/// several outfits. Each outfit's meshes are built once and shared by every copy.
/// </summary>
public static class PersonLooks
{
    /// <summary>Everyday outfits of the people in the streets.</summary>
    public const int CivilianCount = 6;

    /// <summary>The gang outfit of human melee enemies (dark, red bandana) and the camouflage of shooters.</summary>
    public const int Thug = 100, Soldier = 101;

    private static readonly Dictionary<int, Dictionary<string, Mesh>> Cache = new();

    /// <summary>
    /// The row is picked by a remainder of CivilianCount, so that constant must match the number of
    /// rows: a larger one would index past the end, a smaller one would leave the last rows unworn.
    /// </summary>
    private static readonly (string shirt, string trousers, string skin, string hair, string shoes)[] Outfits =
    {
        ("#2E86C1", "#2C3E50", "#F1C7A5", "#3B2314", "#222222"),
        ("#E74C3C", "#34495E", "#C68642", "#111111", "#5D4037"),
        ("#F4D03F", "#5D6D7E", "#8D5524", "#1B1B1B", "#FFFFFF"),
        ("#27AE60", "#7B5E3C", "#FFDBAC", "#D4A857", "#333333"),
        ("#8E44AD", "#1F2A36", "#E0AC69", "#6B3E26", "#B03A2E"),
        ("#ECF0F1", "#2471A3", "#A0522D", "#0E0E0E", "#1C1C1C"),
    };

    public static ActorSkeleton Skeleton => ActorSkeleton.Person();

    /// <summary>A figure in outfit <paramref name="outfit"/> (0 to <see cref="CivilianCount"/> − 1, or <see cref="Thug"/> or <see cref="Soldier"/>).</summary>
    public static ActorRig Create(int outfit, Transform parent, string name = "Person Model") =>
        Skeleton.Create(parent, name, MeshesFor(outfit), ActorMaterials.Painted);

    private static Dictionary<string, Mesh> MeshesFor(int outfit)
    {
        // The lock is held through the build as well as the lookup, so two threads asking for the
        // same new outfit cannot both build it; the second waits and finds the first one's meshes.
        lock (Cache)
        {
            if (Cache.TryGetValue(outfit, out var m)) return m;
            m = Build(outfit);
            Cache[outfit] = m;
            return m;
        }
    }

    private static Dictionary<string, Mesh> Build(int outfit)
    {
        Color shirt, trousers, skin, hair, shoes;
        if (outfit == Thug)
        {
            (shirt, trousers, skin, hair, shoes) = (Color.Hex("#1E1E22"), Color.Hex("#2B2B30"), Color.Hex("#D9A47A"), Color.Hex("#B3261E"), Color.Hex("#111111"));
        }
        else if (outfit == Soldier)
        {
            (shirt, trousers, skin, hair, shoes) = (Color.Hex("#556B2F"), Color.Hex("#4B5320"), Color.Hex("#C68642"), Color.Hex("#3B4A22"), Color.Hex("#2A2A1E"));
        }
        else
        {
            // Wraps any other number into 0 to 5. The added CivilianCount is for negatives, whose
            // remainder in C# is negative: 8 gives 2, and -1 gives -1 + 6 = 5.
            var o = Outfits[((outfit % CivilianCount) + CivilianCount) % CivilianCount];
            (shirt, trousers, skin, hair, shoes) = (Color.Hex(o.shirt), Color.Hex(o.trousers), Color.Hex(o.skin), Color.Hex(o.hair), Color.Hex(o.shoes));
        }
        // Positions below are measured on the whole standing figure, with the ground at y = 0 and
        // the face towards +Z, not from each bone's pivot.
        var set = new ActorMeshSet(Skeleton);
        Mesh cube = ActorParts.Cube, ball = ActorParts.Ball, rod = ActorParts.Rod;

        set.Add(BoneRole.Hips, cube, new Vector3(0f, 0.96f, 0f), new Vector3(0.38f, 0.2f, 0.22f), trousers);
        set.Add(BoneRole.Spine, cube, new Vector3(0f, 1.24f, 0f), new Vector3(0.44f, 0.5f, 0.25f), shirt);
        set.Add(BoneRole.Spine, cube, new Vector3(0f, 1.46f, 0f), new Vector3(0.5f, 0.08f, 0.26f), shirt);
        set.Add(BoneRole.Head, rod, new Vector3(0f, 1.53f, 0f), new Vector3(0.1f, 0.1f, 0.1f), skin);
        set.Add(BoneRole.Head, ball, new Vector3(0f, 1.66f, 0.01f), new Vector3(0.24f, 0.28f, 0.26f), skin);
        set.Add(BoneRole.Head, ball, new Vector3(0f, 1.73f, -0.02f), new Vector3(0.26f, 0.18f, 0.28f), hair);
        set.Add(BoneRole.Head, cube, new Vector3(0f, 1.65f, 0.14f), new Vector3(0.04f, 0.06f, 0.04f), skin * 0.9f);
        // Side -1 is the left limb at negative x and +1 the right, so one set of numbers mirrors
        // both.
        for (int side = -1; side <= 1; side += 2)
        {
            string arm = side < 0 ? BoneRole.LeftUpperArm : BoneRole.RightUpperArm;
            set.Add(arm, cube, new Vector3(side * 0.28f, 1.16f, 0f), Rotation.Euler(0f, 0f, side * 4f), new Vector3(0.11f, 0.56f, 0.13f), shirt);
            set.Add(arm, ball, new Vector3(side * 0.3f, 0.84f, 0f), Quaternion.Identity, new Vector3(0.1f), skin);
            string leg = side < 0 ? BoneRole.LeftLeg : BoneRole.RightLeg;
            set.Add(leg, cube, new Vector3(side * 0.1f, 0.5f, 0f), new Vector3(0.15f, 0.86f, 0.17f), trousers);
            // Shoes hang on the leg bone and swing with it. The 0.05 forward shift matches the
            // extra length (0.27 against 0.17), keeping the heel flush with the back of the leg
            // while the toe sticks out.
            set.Add(leg, cube, new Vector3(side * 0.1f, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.27f), shoes);
        }
        // Both special outfits are tested before the odd-number rule, so Soldier, which is 101,
        // gets no bag.
        if (outfit == Thug)
        {
            // The band takes the hair colour, which for this outfit is the bandana's red, so cap
            // and band read as one cloth.
            set.Add(BoneRole.Head, cube, new Vector3(0f, 1.72f, 0f), new Vector3(0.27f, 0.06f, 0.29f), hair);
        }
        else if (outfit == Soldier)
        {
            // Larger than the hair ball on each axis except height, where it sits slightly higher,
            // so it reads as a helmet over it.
            set.Add(BoneRole.Head, ball, new Vector3(0f, 1.75f, -0.01f), new Vector3(0.3f, 0.17f, 0.32f), hair);
            set.Add(BoneRole.Spine, cube, new Vector3(0f, 1.26f, 0.02f), new Vector3(0.46f, 0.34f, 0.28f), Color.Hex("#3B4A22"));
        }
        else if (outfit % 2 == 1)
        {
            // Every other townsperson carries a bag.
            set.Add(BoneRole.Spine, cube, new Vector3(0f, 1.25f, -0.18f), new Vector3(0.3f, 0.34f, 0.12f), Color.Hex("#6E4B2A"));
        }
        return set.Build("Person " + outfit);
    }
}
