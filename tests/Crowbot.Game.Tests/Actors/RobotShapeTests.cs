using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>
/// The six robots differ in shape, not only in paint: any two have a different crest (the head's comb parts), a
/// different tail and a part that marks one of them, and the garage's model and the model played are cut from the
/// same build.
/// </summary>
public class RobotShapeTests : ActorsTestBase
{
    /// <summary>The parts of one slot on one bone, as a comparable fingerprint of their places and sizes.</summary>
    private static string Print(IEnumerable<RobotPart> parts) =>
        string.Join(";", parts.Select(p => $"{p.Shape}@{Round(p.Position)}x{Round(p.Scale)}"));

    private static string Round(Vector3 v) => $"{v.X:F2},{v.Y:F2},{v.Z:F2}";

    [Fact]
    public void Any_two_robots_differ_in_crest_tail_and_build()
    {
        var crests = new string[RobotDesign.Count];
        var tails = new string[RobotDesign.Count];
        var whole = new string[RobotDesign.Count];
        for (int r = 0; r < RobotDesign.Count; r++)
        {
            List<RobotPart> parts = RobotDesign.Parts(r);
            crests[r] = Print(parts.Where(p => p.Bone == BoneRole.Head && p.Slot == RobotPartSlot.Comb && p.Position.Y > 2.05f));
            tails[r] = Print(parts.Where(p => p.Bone == BoneRole.Tail));
            whole[r] = Print(parts);
            Assert.NotEmpty(crests[r]);
            Assert.NotEmpty(tails[r]);
        }
        for (int a = 0; a < RobotDesign.Count; a++)
        {
            for (int b = a + 1; b < RobotDesign.Count; b++)
            {
                Assert.NotEqual(crests[a], crests[b]);
                Assert.NotEqual(tails[a], tails[b]);
                // Beyond crest and tail, the rest of each build (body, marking) differs too.
                string restA = whole[a].Replace(crests[a], "").Replace(tails[a], ""), restB = whole[b].Replace(crests[b], "").Replace(tails[b], "");
                Assert.NotEqual(restA, restB);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_garage_model_and_the_model_played_are_the_same_build(int robot)
    {
        int parts = RobotDesign.Parts(robot).Count + RobotDesign.Eyes(robot).Count;
        int garage = 0, played = 0;
        Host.Build(() =>
        {
            GameObject stand = UiRobotPreview.Create(robot);
            foreach (MeshFilter f in stand.GetComponentsInChildren<MeshFilter>()) garage += f.sharedMesh!.vertexCount;
            var holder = new GameObject("Holder");
            RobotLooks.Create(robot, holder.transform, "Model");
            foreach (MeshFilter f in holder.GetComponentsInChildren<MeshFilter>()) played += f.sharedMesh!.vertexCount;
        });
        Assert.True(parts > 30);
        // The played robot's primitives are the same shapes: the same vertices in all, bone by bone instead of paint by paint.
        Assert.Equal(garage, played);
    }
}
