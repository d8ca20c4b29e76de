using System.Numerics;
using Crowbot.Game.Level;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// The guidance line's way over the streets, on a small grid of three by three crossings 50 m apart (streets 14 m
/// wide) with the street between (50, 0) and (100, 0) missing.
/// </summary>
public class StreetRouteTests
{
    private static StreetRoute Grid()
    {
        var junctions = new List<Vector3>();
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++) junctions.Add(new Vector3(i * 50f, 0f, j * 50f));
        var streets = new List<(int, int, float)>();
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 2; i++)
                if (!(j == 0 && i == 1)) streets.Add((j * 3 + i, j * 3 + i + 1, 14f));
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 3; i++) streets.Add((j * 3 + i, (j + 1) * 3 + i, 14f));
        return new StreetRoute(junctions, streets);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3[]> Ways => new()
    {
        // On the pavement of the street along x = 0, to the crossing ahead and right: up the pavement to the
        // crossing street's centre line, then along it.
        { "one turn", new(9f, 0f, 12f), new(50f, 0f, 50f), new Vector3[] { new(9f, 0f, 12f), new(9f, 0f, 50f), new(50f, 0f, 50f) } },
        // Along the same street: a leg parallel to it, then across to the place.
        { "same street", new(4f, 0f, 5f), new(-3f, 0f, 40f), new Vector3[] { new(4f, 0f, 5f), new(4f, 0f, 40f), new(-3f, 0f, 40f) } },
        // Straight through a crossing and on: one leg, no corner at the crossing passed.
        { "straight on", new(5f, 0f, 10f), new(0f, 0f, 90f), new Vector3[] { new(5f, 0f, 10f), new(5f, 0f, 90f), new(0f, 0f, 90f) } },
        // The street east of (50, 0) is missing: the way goes up, across and down again.
        { "round the gap", new(60f, 0f, -4f), new(90f, 0f, 0f), new Vector3[] { new(60f, 0f, -4f), new(50f, 0f, -4f), new(50f, 0f, 50f), new(100f, 0f, 50f), new(100f, 0f, 0f), new(90f, 0f, 0f) } },
        // Facing away from the way: the first leg goes back along the street, never across the block.
        { "turn back", new(30f, 0f, 53f), new(0f, 0f, 100f), new Vector3[] { new(30f, 0f, 53f), new(0f, 0f, 53f), new(0f, 0f, 100f) } },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_way_leaves_along_the_players_street_and_follows_the_centre_lines(string name, Vector3 start, Vector3 end, Vector3[] expected)
    {
        var corners = new Vector3[32];
        int n = Grid().Find(start, end, corners);
        Assert.True(n == expected.Length, $"{name}: {n} corners ({string.Join(" ", corners.Take(n))})");
        for (int i = 0; i < n; i++)
            Assert.True(Vector3.Distance(corners[i], expected[i]) < 0.01f, $"{name}: corner {i} is {corners[i]}, not {expected[i]}");
    }

    [Fact]
    public void Off_the_streets_there_is_no_street_way()
    {
        StreetRoute grid = Grid();
        var corners = new Vector3[32];
        // In the middle of a block, 25 m from any street's centre line; and a destination there.
        Assert.Equal(0, grid.Find(new Vector3(25f, 0f, 25f), new Vector3(0f, 0f, 90f), corners));
        Assert.Equal(0, grid.Find(new Vector3(0f, 0f, 10f), new Vector3(75f, 0f, 75f), corners));
        // On the pavement's outer edge it still counts as the street.
        Assert.True(grid.Find(new Vector3(7f + StreetRoute.PavementReach - 0.5f, 0f, 10f), new Vector3(0f, 0f, 90f), corners) >= 2);
    }

    [Fact]
    public void A_street_joining_a_missing_crossing_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new StreetRoute(new[] { Vector3.Zero }, new[] { (0, 1, 14f) }));
    }
}
