/*
 * Builds the repeated prop meshes in the constructor, each in local space, and hands them out
 * through read-only properties. The environment number alters only the trees: Tree chooses a
 * builder for each kind and runs it twice, once in full and once coarse, and the coarse mesh is
 * hung on the full one through SetLod. The lamp, bench, crown and press are written straight into
 * CityMeshWriter instances and built in place. An empty mesh and one coarse ball are static and
 * serve every instance, so Dispose releases only what the instance built itself.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// The meshes of the props that repeat across the city: two kinds of tree, the lamp post and the bench. Each
/// is shared by every copy, so the renderer draws all copies of one part in a single instanced call. Trees
/// take the shape of the environment: leafy in summer, palms and acacias in the desert, pines in the snow.
/// Local origin at the foot; a lamp's arm reaches back along its local -Z.
/// </summary>
public sealed class CityPropMeshes : IDisposable
{
    /// <summary>
    /// The tree builders tell only kind 0 from the rest, so a higher count would repeat the second
    /// shape until they learn more kinds.
    /// </summary>
    public const int TreeKinds = 2;

    /// <summary>
    /// Trunk and leaves with the same index make one tree and share an origin, so both must be
    /// placed with the same transform.
    /// </summary>
    public Mesh[] TreeTrunks { get; } = new Mesh[TreeKinds];
    public Mesh[] TreeLeaves { get; } = new Mesh[TreeKinds];
    /// <summary>
    /// Post and head are modelled round the same foot point, so one placement serves both and the
    /// head meets the arm without an offset.
    /// </summary>
    public Mesh LampPost { get; }
    public Mesh LampHead { get; }
    public Mesh BenchSeat { get; }
    public Mesh BenchFrame { get; }

    /// <summary>The coop tower's crown (gold, its foot at the origin) and the crusher's press plate (its top at the origin).</summary>
    public Mesh Crown { get; }
    public Mesh PressPlate { get; }

    /// <summary>Height of a lamp's light above its foot.</summary>
    public const float LampLightHeight = 4.9f;

    /// <summary>How far back the lamp head hangs from the post.</summary>
    public const float LampReach = 1.3f;

    /// <summary>
    /// Metres from which the props draw coarser stand-ins (<see cref="Mesh.lod"/>), and from which the thin and small
    /// ones (lamp posts, benches) are not drawn at all: a 16 cm post is under a pixel there.
    /// </summary>
    public const float CoarseFrom = 60f, SmallGoneFrom = 90f, ThinGoneFrom = 170f;

    /// <summary>
    /// Everything is built here at once. An environment without a case of its own gets the leafy
    /// trees, and the other props are the same everywhere.
    /// </summary>
    public CityPropMeshes(int environment)
    {
        for (int k = 0; k < TreeKinds; k++)
        {
            (TreeTrunks[k], TreeLeaves[k]) = Tree(environment, k, false);
            (Mesh farTrunk, Mesh farLeaves) = Tree(environment, k, true);
            // The far mesh is kept nowhere else: from here on it is reached only through the near
            // mesh's lod, which is how Dispose finds it.
            TreeTrunks[k].SetLod(farTrunk, CoarseFrom);
            TreeLeaves[k].SetLod(farLeaves, CoarseFrom);
        }

        // With a tile of 1, texture coordinates equal local metres. Post and head use separate
        // writers so that they come out as two meshes.
        var post = new CityMeshWriter(1f);
        var head = new CityMeshWriter(1f);
        post.Box(new Vector3(-0.16f, 0f, -0.16f), new Vector3(0.16f, 0.45f, 0.16f), Color.white);
        // The shaft starts on the 0.45 m base and ends at 5.2 m, just above the arm, whose top is
        // at 5.13 m, so the arm grows out of solid post.
        post.Prism(new Vector3(0f, 0.45f, 0f), 0.08f, 4.75f, 6, Color.white);
        post.Box(new Vector3(-0.04f, 5.05f, -LampReach), new Vector3(0.04f, 5.13f, 0.04f), Color.white, CityBoxFaces.All);
        post.Box(new Vector3(-0.2f, 4.95f, -LampReach - 0.3f), new Vector3(0.2f, 5.15f, -LampReach + 0.25f), Color.white, CityBoxFaces.All);
        // The glass fills 4.88 to 4.95 m, right under the housing that starts at 4.95 m.
        // LampLightHeight (4.9 m) falls inside it, so moving one means moving the other.
        head.Box(new Vector3(-0.15f, 4.88f, -LampReach - 0.24f), new Vector3(0.15f, 4.95f, -LampReach + 0.2f), Color.white, CityBoxFaces.All);
        LampPost = post.Build("lamp post");
        LampHead = head.Build("lamp head");
        var farPost = new CityMeshWriter(1f);
        // Four sides turned by an eighth of a circle put the faces square to X and Z. The corners
        // lie 0.1 m out, which makes the post about 0.14 m wide.
        farPost.Prism(new Vector3(0f, 0f, 0f), 0.1f, 5.2f, 4, Color.white, top: false, phase: MathF.PI / 4f);
        farPost.Box(new Vector3(-0.04f, 5.05f, -LampReach), new Vector3(0.04f, 5.13f, 0.04f), Color.white, CityBoxFaces.Sides | CityBoxFaces.Top);
        farPost.Box(new Vector3(-0.2f, 4.95f, -LampReach - 0.3f), new Vector3(0.2f, 5.15f, -LampReach + 0.25f), Color.white, CityBoxFaces.Sides | CityBoxFaces.Top);
        Mesh coarsePost = farPost.Build("lamp post far");
        LampPost.SetLod(coarsePost, CoarseFrom);
        // The stages form a chain: full post, coarse post from 60 m, nothing from 170 m. The head
        // has no coarse stage but ends at the same distance, so no lit head is left hanging
        // without its post.
        coarsePost.SetLod(Nothing, ThinGoneFrom);
        LampHead.SetLod(Nothing, ThinGoneFrom);

        var seat = new CityMeshWriter(1f);
        var frame = new CityMeshWriter(1f);
        for (int s = 0; s < 3; s++)
        {
            // Slats start at -0.2, -0.05 and 0.1 and are 0.12 m deep, which leaves gaps of 3 cm
            // between them.
            float z0 = -0.2f + s * 0.15f;
            seat.Box(new Vector3(-0.9f, 0.42f, z0), new Vector3(0.9f, 0.47f, z0 + 0.12f), Color.white, CityBoxFaces.All);
        }
        seat.Box(new Vector3(-0.9f, 0.6f, -0.3f), new Vector3(0.9f, 0.72f, -0.25f), Color.white, CityBoxFaces.All);
        seat.Box(new Vector3(-0.9f, 0.78f, -0.3f), new Vector3(0.9f, 0.9f, -0.25f), Color.white, CityBoxFaces.All);
        for (int side = -1; side <= 1; side += 2)
        {
            // The frames stand at x = -0.75 and 0.75. Their legs stop at 0.42 m, the underside of
            // the slats, so they need no top or bottom faces.
            float x = side * 0.75f;
            frame.Box(new Vector3(x - 0.03f, 0f, -0.22f), new Vector3(x + 0.03f, 0.42f, -0.16f), Color.white, CityBoxFaces.Sides);
            frame.Box(new Vector3(x - 0.03f, 0f, 0.16f), new Vector3(x + 0.03f, 0.42f, 0.22f), Color.white, CityBoxFaces.Sides);
            frame.Box(new Vector3(x - 0.03f, 0.38f, -0.3f), new Vector3(x + 0.03f, 0.92f, -0.24f), Color.white, CityBoxFaces.All);
        }
        BenchSeat = seat.Build("bench seat");
        BenchFrame = frame.Build("bench frame");
        BenchSeat.SetLod(Nothing, SmallGoneFrom);
        BenchFrame.SetLod(Nothing, SmallGoneFrom);

        // A crown of five points on a band, studded with red stones.
        var crown = new CityMeshWriter(1f);
        Color gold = Color.Hex("#F2C230"), ruby = Color.Hex("#C0182A");
        crown.Ring(Vector3.Zero, 0.42f, 0.55f, 0.35f, 10, gold);
        for (int k = 0; k < 5; k++)
        {
            // The points stand 72 degrees apart, which is every second corner of the ten-sided
            // band. Their feet at 0.33 m sink 2 cm into the band so no gap shows.
            float a = k * 2f * MathF.PI / 5f;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 foot = d * 0.5f + new Vector3(0f, 0.33f, 0f);
            Vector3 side = Vector3.Cross(Vector3.UnitY, d) * 0.17f;
            // A triangle has one front, so each point is written twice with opposite normals and
            // can be seen from inside the crown as well.
            crown.Triangle(foot - side, foot + side, foot + new Vector3(0f, 0.38f, 0f), d, gold);
            crown.Triangle(foot + side, foot - side, foot + new Vector3(0f, 0.38f, 0f), -d, gold);
            crown.Box(d * 0.555f + new Vector3(-0.05f, 0.12f, -0.05f), d * 0.555f + new Vector3(0.05f, 0.22f, 0.05f), ruby, CityBoxFaces.All);
        }
        Crown = crown.Build("crown");
        var press = new CityMeshWriter(1f);
        // The plate hangs from 0 down to -0.6 m, so moving the mesh's origin moves the plate's
        // top. The ram above it is left open at both ends.
        press.Box(new Vector3(-2.4f, -0.6f, -2f), new Vector3(2.4f, 0f, 2f), Color.Hex("#5A6066"), CityBoxFaces.All, 0.85f);
        press.Box(new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 1.2f, 0.3f), Color.Hex("#9AA0A6"), CityBoxFaces.Sides);
        PressPlate = press.Build("crusher press");
    }

    /// <summary>An empty stand-in: nothing is drawn from its distance on.</summary>
    private static readonly Mesh Nothing = new("nothing");

    /// <summary>
    /// Desert kind 0 is caught by the guarded case, and other desert kinds fall to the acacia. The
    /// coarse version follows the same layout with fewer facets, so the change at CoarseFrom keeps
    /// the outline.
    /// </summary>
    private static (Mesh Trunk, Mesh Leaves) Tree(int environment, int kind, bool coarse)
    {
        var trunk = new CityMeshWriter(1f);
        var leaves = new CityMeshWriter(1f);
        switch (environment)
        {
            case EnvironmentPalettes.Desert when kind == 0: Palm(trunk, leaves, coarse); break;
            case EnvironmentPalettes.Desert: Acacia(trunk, leaves, coarse); break;
            case EnvironmentPalettes.Snow: Pine(trunk, leaves, kind, coarse); break;
            default: Leafy(trunk, leaves, kind, coarse); break;
        }
        string far = coarse ? " far" : "";
        return (trunk.Build("tree trunk " + kind + far), leaves.Build("tree leaves " + kind + far));
    }

    /// <summary>
    /// Three overlapping balls of differing shade make the crown. The trunk is written without a
    /// top because it ends inside the lowest ball: for kind 0 it reaches 2.6 m and that ball starts
    /// at 1.65 m.
    /// </summary>
    private static void Leafy(CityMeshWriter trunk, CityMeshWriter leaves, int kind, bool coarse)
    {
        var ball = coarse ? CoarseBall : MeshPrimitives.Flatten(MeshPrimitives.Sphere(1f, 7, 5, smooth: false));
        int sides = coarse ? 4 : 6;
        if (kind == 0)
        {
            trunk.Prism(Vector3.Zero, 0.17f, 2.6f, sides, Color.white, top: false);
            Blob(leaves, ball, new Vector3(0f, 3.0f, 0f), new Vector3(1.6f, 1.35f, 1.6f), 1f);
            Blob(leaves, ball, new Vector3(0.6f, 3.9f, 0.3f), new Vector3(1.15f), 0.92f);
            Blob(leaves, ball, new Vector3(-0.55f, 3.7f, -0.45f), new Vector3(0.95f), 1.06f);
        }
        else
        {
            trunk.Prism(Vector3.Zero, 0.14f, 3.2f, sides, Color.white, top: false);
            Blob(leaves, ball, new Vector3(0f, 2.9f, 0f), new Vector3(1.2f, 1.1f, 1.2f), 1f);
            Blob(leaves, ball, new Vector3(0.1f, 3.9f, 0f), new Vector3(1.0f, 1.0f, 1.0f), 0.9f);
            Blob(leaves, ball, new Vector3(0f, 4.7f, 0.05f), new Vector3(0.7f), 1.08f);
        }
    }

    /// <summary>
    /// Four cones are stacked with narrowing radius, and each starts 55% of the way up the one
    /// below. For kind 0 they span 1.1 to 3.1, 2.2 to 4.0, 3.19 to 4.79 and 4.07 to 5.37 m. Kind 1
    /// is a fifth slimmer and a quarter taller.
    /// </summary>
    private static void Pine(CityMeshWriter trunk, CityMeshWriter leaves, int kind, bool coarse)
    {
        var cone = MeshPrimitives.Cone(1f, 1f, coarse ? 5 : 7, smooth: false);
        float slim = kind == 0 ? 1f : 0.8f, tall = kind == 0 ? 1f : 1.25f;
        trunk.Prism(Vector3.Zero, 0.15f, 1.8f * tall, coarse ? 4 : 6, Color.white, top: false);
        float[] radius = { 1.7f, 1.35f, 0.95f, 0.55f };
        float[] height = { 2.0f, 1.8f, 1.6f, 1.3f };
        float y = 1.1f * tall;
        for (int i = 0; i < radius.Length; i++)
        {
            float h = height[i] * tall;
            Blob(leaves, cone, new Vector3(0f, y + h * 0.5f, 0f), new Vector3(radius[i] * slim, h, radius[i] * slim), 1f - 0.05f * i);
            y += h * 0.55f;
        }
    }

    private static void Palm(CityMeshWriter trunk, CityMeshWriter leaves, bool coarse)
    {
        // A slender trunk in four leaning pieces, then a crown of drooping fronds.
        Vector3 p = Vector3.Zero;
        Vector3 lean = new(0.12f, 1f, 0.04f);
        lean = Vector3.Normalize(lean);
        for (int i = 0; i < 4; i++)
        {
            // Each piece stands upright, and the lean comes from shifting the next base sideways.
            // The base rises about 1.29 m while a piece is 1.35 m high, so neighbours overlap by
            // some 6 cm and the joints stay closed.
            trunk.Prism(p, 0.19f - i * 0.02f, 1.35f, coarse ? 4 : 6, new Color(1f - i * 0.04f, 1f - i * 0.04f, 1f - i * 0.04f), top: false, phase: i * 0.4f);
            p += lean * 1.3f + new Vector3(0.04f * i, 0f, 0f);
        }
        for (int f = 0; f < 7; f++)
        {
            float yaw = f * (360f / 7f) + 10f;
            // Pitch alternates between 28 and 38 degrees, and a positive pitch tips +Z downwards.
            // The box is centred half its length along that direction, so its inner end sits at
            // the trunk's top.
            Quaternion r = Rotation.Euler(28f + (f % 2) * 10f, yaw, 0f);
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, r);
            // Far off a frond is its two broad faces.
            leaves.OrientedBox(p + dir * 1.25f, new Vector3(0.55f, 0.06f, 2.5f), r, new Color(1f - (f % 3) * 0.06f, 1f, 1f - (f % 3) * 0.06f),
                coarse ? CityBoxFaces.Top | CityBoxFaces.Bottom : CityBoxFaces.All);
        }
        var ball = coarse ? CoarseBall : MeshPrimitives.Flatten(MeshPrimitives.Sphere(1f, 6, 4, smooth: false));
        Blob(leaves, ball, p + new Vector3(0f, -0.1f, 0f), new Vector3(0.35f), 0.7f);
    }

    private static void Acacia(CityMeshWriter trunk, CityMeshWriter leaves, bool coarse)
    {
        trunk.Prism(Vector3.Zero, 0.16f, 2.4f, coarse ? 4 : 6, Color.white, top: false);
        var ball = coarse ? CoarseBall : MeshPrimitives.Flatten(MeshPrimitives.Sphere(1f, 8, 4, smooth: false));
        Blob(leaves, ball, new Vector3(0f, 2.9f, 0f), new Vector3(2.2f, 0.55f, 2.0f), 1f);
        Blob(leaves, ball, new Vector3(0.5f, 3.25f, 0.2f), new Vector3(1.3f, 0.4f, 1.2f), 1.08f);
    }

    /// <summary>
    /// Made on first use and shared by all instances, so an instance must not dispose it.
    /// </summary>
    private static Mesh? _coarseBall;

    /// <summary>The far trees' crowns: balls of 5 x 3 facets.</summary>
    private static Mesh CoarseBall => _coarseBall ??= MeshPrimitives.Flatten(MeshPrimitives.Sphere(1f, 5, 3, smooth: false));

    /// <summary>
    /// The scale has to come first in the product. The other way round the position would be scaled
    /// too, and a ball meant for 3 m with a height scale of 1.35 would land at 4.05 m.
    /// </summary>
    private static void Blob(CityMeshWriter into, Mesh shape, Vector3 at, Vector3 scale, float shade) =>
        into.Add(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), new Color(shade, shade, shade));

    /// <summary>
    /// Lods are released only where they belong to this instance: the far trees and the far post.
    /// The lod of the lamp head and of both bench meshes is the shared empty mesh, which other
    /// instances may still be using.
    /// </summary>
    public void Dispose()
    {
        Crown.Dispose();
        PressPlate.Dispose();
        foreach (Mesh m in TreeTrunks)
        {
            m.lod?.Dispose();
            m.Dispose();
        }
        foreach (Mesh m in TreeLeaves)
        {
            m.lod?.Dispose();
            m.Dispose();
        }
        LampPost.lod?.Dispose();
        LampPost.Dispose();
        LampHead.Dispose();
        BenchSeat.Dispose();
        BenchFrame.Dispose();
    }
}
