/*
 * Checks the rules of the city plan alone, with no world, physics or host. The tests read one
 * default layout made by CityGenerator and compare its blocks, streets, buildings and props with
 * each other; the last one generates further layouts to show that the seed decides the result.
 */
using System.Numerics;
using Crowbot.Game.City.Plan;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityGeneratorTests
{
    /// <summary>
    /// Made once when the class is first used and shared by the tests, which only read it.
    /// </summary>
    private static readonly CityLayout City = CityGenerator.Generate();

    [Fact]
    public void The_city_is_at_least_eight_by_eight_blocks_with_parks_water_and_bridges()
    {
        Assert.True(City.Columns >= 8 && City.Rows >= 8);
        Assert.Equal(City.Columns * City.Rows, City.Blocks.Count);
        Assert.NotEmpty(City.BlocksOf(BlockKind.Park));
        // The river takes one whole row: one water block in each column.
        Assert.Equal(City.Columns, City.BlocksOf(BlockKind.Water).Count());
        // Street lines run on both sides of each column, so 8 columns give 9 bridges.
        Assert.Equal(City.Columns + 1, City.Streets.Count(s => s.IsBridge));
        Assert.Contains(City.Props, p => p.Kind == PropKind.Ramp);
    }

    [Fact]
    public void Buildings_stand_inside_their_blocks_off_the_pavement_and_do_not_overlap()
    {
        foreach (var b in City.Buildings)
        {
            Assert.False(City.IsOnStreet(b.Footprint.Center().X, b.Footprint.Center().Z));
            // Single throws if the centre lies in no block or in two, so this also checks that
            // blocks don't overlap there.
            var block = City.Blocks.Single(k => k.Area.Contains(b.Footprint.Center().X, b.Footprint.Center().Z));
            Assert.Equal(BlockKind.Buildings, block.Kind);
            RectXZ walkable = block.Area.Inset(CityLayout.PavementWidth);
            // Two opposite corners are enough, as both shapes are rectangles along the axes.
            Assert.True(walkable.Contains(b.Footprint.MinX, b.Footprint.MinZ) && walkable.Contains(b.Footprint.MaxX, b.Footprint.MaxZ));
            Assert.True(b.Height >= 8f);
        }
        for (int i = 0; i < City.Buildings.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a building with itself.
            for (int k = i + 1; k < City.Buildings.Count; k++)
            {
                Assert.False(City.Buildings[i].Footprint.Overlaps(City.Buildings[k].Footprint));
            }
        }
    }

    [Fact]
    public void Streets_join_junctions_and_trees_keep_off_them()
    {
        foreach (var s in City.Streets)
        {
            Assert.Equal(City.Junctions[s.FromJunction], s.From);
            Assert.Equal(City.Junctions[s.ToJunction], s.To);
        }
        foreach (var t in City.Props.Where(p => p.Kind == PropKind.Tree)) Assert.False(City.IsOnStreet(t.Position.X, t.Position.Z));
    }

    [Fact]
    public void Park_trees_stand_apart()
    {
        var trees = City.Props.Where(p => p.Kind == PropKind.Tree).ToList();
        Assert.NotEmpty(trees);
        for (int i = 0; i < trees.Count; i++)
        {
            for (int k = i + 1; k < trees.Count; k++)
            {
                float d = Vector3.Distance(trees[i].Position, trees[k].Position);
                // The millimetre of slack absorbs rounding in the distance.
                Assert.True(d >= CityGenerator.TreeSpacing - 1e-3f, $"trees at {trees[i].Position} and {trees[k].Position} are {d} apart");
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_city()
    {
        var again = CityGenerator.Generate();
        // Compares the lists item by item in order, by value.
        Assert.Equal(City.Buildings, again.Buildings);
        Assert.NotEqual(City.Buildings, CityGenerator.Generate(seed: 99).Buildings);
    }
}
