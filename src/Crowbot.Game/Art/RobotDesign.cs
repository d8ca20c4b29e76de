using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art;

/// <summary>
/// The build of each garage robot, part by part: one shared frame (chest, head, beak, wings, legs and feet) and, per
/// robot, its own crest, tail, body and one part that marks it out, so the six read apart by their outline as well as
/// their paint:
/// 0 Chrome Crower: triple comb, fan tail, round chest shield; 1 Red Rooster: tall five-blade comb, long sickle tail,
/// slim body, leg spurs; 2 Night Talon: two swept-back blades, a forked tail, an angular chest, shoulder spikes;
/// 3 Gold Rush: a crown of points, a short broad tail, a barrel chest, a belt with a buckle; 4 Jungle Ranger: a leaf
/// mohawk, a wide plume of seven, a backpack; 5 Frost Beak: an antenna with fins, a tail of ice shards, a visor and
/// crystals down its back. The garage model (<see cref="UiRobotPreview"/>) and the model played (<see cref="Crowbot.Game.Art.Actors.RobotLooks"/>)
/// are both made from this list, so what the garage shows is what walks the streets.
/// </summary>
public static class RobotDesign
{
    /// <summary>How many builds there are, in robot order (the paint jobs match).</summary>
    public const int Count = 6;

    private static int Variant(int robot) => ((robot % Count) + Count) % Count;

    /// <summary>Body width of robot <paramref name="robot"/>: slim, standard or barrel-chested.</summary>
    public static float BodyWidth(int robot) => Variant(robot) switch
    {
        1 => 0.8f,
        2 => 0.86f,
        3 => 1.08f,
        _ => 0.9f,
    };

    /// <summary>How deep the chest is, front to back, as a share of the standard one.</summary>
    private static float ChestDepth(int v) => v switch { 1 => 0.9f, 3 => 1.15f, 2 => 1.05f, _ => 1f };

    public static List<RobotPart> Parts(int robot)
    {
        int v = Variant(robot);
        var p = new List<RobotPart>(64);
        void Add(string bone, RobotPartSlot slot, RobotPartShape shape, Vector3 at, Quaternion rot, Vector3 scale) => p.Add(new RobotPart(bone, slot, shape, at, rot, scale));
        void AddUp(string bone, RobotPartSlot slot, RobotPartShape shape, Vector3 at, Vector3 scale) => Add(bone, slot, shape, at, Quaternion.Identity, scale);
        float width = BodyWidth(robot), depth = ChestDepth(v);

        // The frame every robot shares: chest and back, hips, neck, head, wattle, beak, wings, legs and feet.
        if (v == 2)
        {
            // Night Talon's chest is cut in facets: a keel at the front instead of the round breast.
            Add(BoneRole.Spine, RobotPartSlot.Body, RobotPartShape.Cube, new Vector3(0f, 1.05f, -0.05f), Rotation.Euler(-8f, 0f, 0f), new Vector3(width, 0.78f, 1.05f * depth));
            Add(BoneRole.Spine, RobotPartSlot.Body, RobotPartShape.Cube, new Vector3(0f, 1.08f, 0.38f), Rotation.Euler(-8f, 45f, 0f), new Vector3(width * 0.62f, 0.72f, width * 0.62f));
        }
        else
        {
            Add(BoneRole.Spine, RobotPartSlot.Body, RobotPartShape.Cube, new Vector3(0f, 1.05f, -0.05f), Rotation.Euler(-8f, 0f, 0f), new Vector3(width, 0.75f, 1.05f * depth));
            AddUp(BoneRole.Spine, RobotPartSlot.Body, RobotPartShape.Ball, new Vector3(0f, 1.1f, 0.35f * depth), new Vector3(width * 0.95f, v == 3 ? 0.95f : 0.85f, 0.8f * depth));
        }
        AddUp(BoneRole.Hips, RobotPartSlot.Joints, RobotPartShape.Ball, new Vector3(0f, 0.78f, 0.02f), new Vector3(0.62f, 0.28f, 0.5f));
        Add(BoneRole.Neck, RobotPartSlot.Joints, RobotPartShape.Rod, new Vector3(0f, 1.55f, 0.42f), Rotation.Euler(15f, 0f, 0f), new Vector3(0.26f, 0.45f, 0.26f));
        AddUp(BoneRole.Head, RobotPartSlot.Body, RobotPartShape.Cube, new Vector3(0f, 1.92f, 0.5f), new Vector3(0.52f, 0.5f, 0.56f));
        AddUp(BoneRole.Head, RobotPartSlot.Comb, RobotPartShape.Ball, new Vector3(0f, 1.68f, 0.78f), v == 1 ? new Vector3(0.18f, 0.32f, 0.12f) : new Vector3(0.14f, 0.22f, 0.1f));
        Add(BoneRole.Head, RobotPartSlot.Beak, RobotPartShape.Cone, new Vector3(0f, 1.88f, 0.88f), Rotation.Euler(90f, 0f, 0f), v == 2 ? new Vector3(0.2f, 0.42f, 0.14f) : new Vector3(0.22f, 0.32f, 0.16f));
        for (int side = -1; side <= 1; side += 2)
        {
            Add(side < 0 ? BoneRole.LeftWing : BoneRole.RightWing, RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(side * (width * 0.5f + 0.05f), 1.08f, -0.05f),
                Rotation.Euler(-12f, 0f, side * 8f), new Vector3(0.12f, 0.5f, 0.85f));
            float x = side * 0.24f;
            string leg = side < 0 ? BoneRole.LeftLeg : BoneRole.RightLeg;
            string foot = side < 0 ? BoneRole.LeftFoot : BoneRole.RightFoot;
            AddUp(leg, RobotPartSlot.Joints, RobotPartShape.Rod, new Vector3(x, 0.6f, 0.05f), new Vector3(0.14f, 0.5f, 0.14f));
            AddUp(leg, RobotPartSlot.Joints, RobotPartShape.Ball, new Vector3(x, 0.35f, 0.05f), new Vector3(0.2f));
            AddUp(leg, RobotPartSlot.Joints, RobotPartShape.Rod, new Vector3(x, 0.18f, 0.05f), new Vector3(0.1f, 0.34f, 0.1f));
            float toeLength = v == 2 ? 0.42f : 0.32f;
            for (int toe = -1; toe <= 1; toe++)
            {
                Add(foot, RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(x + toe * 0.08f, 0.03f, 0.2f + (toeLength - 0.32f) * 0.5f), Rotation.Euler(0f, toe * 25f, 0f),
                    new Vector3(0.07f, 0.06f, toeLength));
            }
            AddUp(foot, RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(x, 0.03f, -0.1f), new Vector3(0.06f, 0.06f, 0.18f));
        }

        Crest(v, p);
        Tail(v, p);
        Marking(v, width, p);
        return p;
    }

    private static void Crest(int v, List<RobotPart> p)
    {
        void Add(RobotPartShape s, Vector3 at, Quaternion r, Vector3 scale) => p.Add(new RobotPart(BoneRole.Head, RobotPartSlot.Comb, s, at, r, scale));
        switch (v)
        {
            case 1:
                // A tall comb of five blades, the middle one tallest.
                for (int c = 0; c < 5; c++)
                {
                    float h = 0.3f + 0.22f * (1f - MathF.Abs(c - 2) / 2f);
                    Add(RobotPartShape.Cube, new Vector3(0f, 2.15f + h * 0.5f, 0.26f + c * 0.1f), Rotation.Euler(-14f + c * 7f, 0f, 0f), new Vector3(0.09f, h, 0.12f));
                }
                break;
            case 2:
                // Two long blades swept back over the head.
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(RobotPartShape.Cube, new Vector3(side * 0.1f, 2.2f, 0.25f), Rotation.Euler(-55f, side * 10f, 0f), new Vector3(0.07f, 0.75f, 0.12f));
                }
                break;
            case 3:
                // A crown of five points on a band.
                Add(RobotPartShape.Rod, new Vector3(0f, 2.2f, 0.5f), Quaternion.Identity, new Vector3(0.44f, 0.1f, 0.44f));
                for (int k = 0; k < 5; k++)
                {
                    float a = k * 2f * MathF.PI / 5f;
                    Add(RobotPartShape.Cone, new Vector3(MathF.Cos(a) * 0.18f, 2.32f, 0.5f + MathF.Sin(a) * 0.18f), Quaternion.Identity, new Vector3(0.11f, 0.22f, 0.11f));
                }
                break;
            case 4:
                // A mohawk of leaf blades from the brow back down the nape.
                for (int c = 0; c < 6; c++)
                {
                    float z = 0.72f - c * 0.13f, y = 2.17f - MathF.Max(0f, c - 3) * 0.12f;
                    Add(RobotPartShape.Cone, new Vector3(0f, y + 0.12f, z), Rotation.Euler(-20f - c * 12f, 0f, 0f), new Vector3(0.08f, 0.3f, 0.16f));
                }
                break;
            case 5:
                // An antenna with a ball tip and two fins.
                Add(RobotPartShape.Rod, new Vector3(0f, 2.42f, 0.45f), Quaternion.Identity, new Vector3(0.05f, 0.5f, 0.05f));
                Add(RobotPartShape.Ball, new Vector3(0f, 2.7f, 0.45f), Quaternion.Identity, new Vector3(0.13f));
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(RobotPartShape.Cube, new Vector3(side * 0.16f, 2.22f, 0.4f), Rotation.Euler(-10f, 0f, side * 25f), new Vector3(0.05f, 0.22f, 0.3f));
                }
                break;
            default:
                // The classic triple comb.
                for (int c = 0; c < 3; c++)
                {
                    float h = c == 1 ? 0.34f : 0.24f;
                    Add(RobotPartShape.Cube, new Vector3(0f, 2.15f + h * 0.5f, 0.32f + c * 0.16f), Rotation.Euler(-10f + c * 10f, 0f, 0f), new Vector3(0.1f, h, 0.14f));
                }
                break;
        }
    }

    private static void Tail(int v, List<RobotPart> p)
    {
        void Add(RobotPartSlot slot, RobotPartShape s, Vector3 at, Quaternion r, Vector3 scale) => p.Add(new RobotPart(BoneRole.Tail, slot, s, at, r, scale));
        switch (v)
        {
            case 1:
                // Long sickle feathers arching up and back, each in two pieces.
                for (int f = 0; f < 5; f++)
                {
                    float t = f / 4f - 0.5f;
                    Add(RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(t * 0.4f, 1.7f, -0.75f), Rotation.Euler(-25f + MathF.Abs(t) * 20f, 0f, t * 40f), new Vector3(0.08f, 1.1f, 0.05f));
                    Add(RobotPartSlot.Comb, RobotPartShape.Cube, new Vector3(t * 0.55f, 2.05f, -1.25f), Rotation.Euler(-75f, 0f, t * 40f), new Vector3(0.07f, 0.7f, 0.05f));
                }
                break;
            case 2:
                // A forked tail: two narrow spikes in a V.
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(RobotPartSlot.Trim, RobotPartShape.Cone, new Vector3(side * 0.22f, 1.55f, -0.95f), Rotation.Euler(-60f, 0f, side * 30f), new Vector3(0.14f, 1.1f, 0.08f));
                }
                break;
            case 3:
                // Three short, broad plates.
                for (int f = 0; f < 3; f++)
                {
                    float t = f - 1f;
                    Add(RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(t * 0.24f, 1.45f, -0.7f), Rotation.Euler(-30f, 0f, t * 25f), new Vector3(0.24f, 0.6f, 0.06f));
                }
                break;
            case 4:
                // A wide plume of seven.
                for (int f = 0; f < 7; f++)
                {
                    float t = f / 6f - 0.5f;
                    Add(RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(t * 0.7f, 1.55f, -0.68f), Rotation.Euler(-35f + MathF.Abs(t) * 30f, 0f, t * 80f), new Vector3(0.11f, 0.9f, 0.05f));
                }
                break;
            case 5:
                // A fan of ice shards.
                for (int f = 0; f < 3; f++)
                {
                    float t = f - 1f;
                    Add(RobotPartSlot.Comb, RobotPartShape.Cone, new Vector3(t * 0.25f, 1.6f, -0.75f), Rotation.Euler(-45f, 0f, t * 30f), new Vector3(0.16f, 0.8f, 0.16f));
                }
                break;
            default:
                // The classic fan of four.
                for (int f = 0; f < 4; f++)
                {
                    float t = f / 3f - 0.5f;
                    Add(RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(t * 0.5f, 1.55f, -0.7f), Rotation.Euler(-35f + MathF.Abs(t) * 25f, 0f, t * 50f), new Vector3(0.1f, 0.95f, 0.06f));
                }
                break;
        }
    }

    private static void Marking(int v, float width, List<RobotPart> p)
    {
        void Add(string bone, RobotPartSlot slot, RobotPartShape s, Vector3 at, Quaternion r, Vector3 scale) => p.Add(new RobotPart(bone, slot, s, at, r, scale));
        switch (v)
        {
            case 1:
                // Spurs at the back of both legs.
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(side < 0 ? BoneRole.LeftLeg : BoneRole.RightLeg, RobotPartSlot.Beak, RobotPartShape.Cone, new Vector3(side * 0.24f, 0.22f, -0.12f), Rotation.Euler(-120f, 0f, 0f),
                        new Vector3(0.08f, 0.22f, 0.08f));
                }
                break;
            case 2:
                // Spikes on the shoulders.
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(BoneRole.Spine, RobotPartSlot.Comb, RobotPartShape.Cone, new Vector3(side * (width * 0.5f + 0.05f), 1.45f, 0.15f), Rotation.Euler(0f, 0f, -side * 30f),
                        new Vector3(0.14f, 0.34f, 0.14f));
                }
                break;
            case 3:
                // A belt round the middle with a big buckle.
                Add(BoneRole.Hips, RobotPartSlot.Trim, RobotPartShape.Rod, new Vector3(0f, 0.86f, 0.05f), Quaternion.Identity, new Vector3(width * 0.95f, 0.12f, 0.95f));
                Add(BoneRole.Hips, RobotPartSlot.Comb, RobotPartShape.Cube, new Vector3(0f, 0.86f, 0.52f), Quaternion.Identity, new Vector3(0.22f, 0.18f, 0.06f));
                break;
            case 4:
                // A backpack with a bedroll on top.
                Add(BoneRole.Spine, RobotPartSlot.Trim, RobotPartShape.Cube, new Vector3(0f, 1.2f, -0.6f), Rotation.Euler(-8f, 0f, 0f), new Vector3(width * 0.55f, 0.5f, 0.22f));
                Add(BoneRole.Spine, RobotPartSlot.Joints, RobotPartShape.Rod, new Vector3(0f, 1.5f, -0.58f), Rotation.Euler(0f, 0f, 90f), new Vector3(0.16f, width * 0.6f, 0.16f));
                break;
            case 5:
                // Crystals down the back.
                for (int k = 0; k < 3; k++)
                {
                    Add(BoneRole.Spine, RobotPartSlot.Comb, RobotPartShape.Cone, new Vector3(0f, 1.44f - k * 0.1f, 0.1f - k * 0.25f), Rotation.Euler(-20f, 0f, 0f), new Vector3(0.12f, 0.28f - k * 0.05f, 0.12f));
                }
                break;
            default:
                // A round shield on the chest.
                Add(BoneRole.Spine, RobotPartSlot.Trim, RobotPartShape.Rod, new Vector3(0f, 1.02f, 0.76f), Rotation.Euler(78f, 0f, 0f), new Vector3(width * 0.5f, 0.06f, width * 0.5f));
                break;
        }
    }

    /// <summary>The eyes: two bulging from the sides of the head, or one visor across it (Frost Beak).</summary>
    public static List<(RobotPartShape Shape, Vector3 Position, Vector3 Scale)> Eyes(int robot)
    {
        var eyes = new List<(RobotPartShape, Vector3, Vector3)>(2);
        if (Variant(robot) == 5) eyes.Add((RobotPartShape.Cube, new Vector3(0f, 1.99f, 0.785f), new Vector3(0.5f, 0.1f, 0.04f)));
        else
        {
            for (int side = -1; side <= 1; side += 2) eyes.Add((RobotPartShape.Ball, new Vector3(side * 0.23f, 1.99f, 0.67f), new Vector3(0.13f)));
        }
        return eyes;
    }
}
