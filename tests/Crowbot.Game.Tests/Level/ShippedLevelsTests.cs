/*
 * Reads the shipped level file and the generated city once and runs consistency checks over both.
 * Places walks the file and yields labelled positions, and Blocked judges a position against the
 * city plan; together they drive the open-ground test, while two further tests check Blocked
 * itself on known points and on the buildings. The remaining tests look at the objectives as a
 * set, at the camera flights, at the distances from the spawn and at the number of menu cards.
 * Failure messages carry the level and often the objective, so a bad entry can be found in the
 * file.
 */
using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.City;
using Crowbot.Game.Scenes.Gameplay;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// The level file the game ships, checked against the city it is played in: every place a player, enemy, captive,
/// pick-up or guidance target stands must be open ground, and the eight levels together must use every kind of
/// objective and every flag.
/// </summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it. A file that fails to load therefore
    /// fails them all, not just one.
    /// </summary>
    private static readonly LevelFile File = LevelFileReader.Load(LevelFileReader.ContentPath);
    private static readonly CityLayout City = CityGenerator.Generate();

    /// <summary>Every ground position of the file with a label saying where it is.</summary>
    public static IEnumerable<(string where, Vector3 at)> Places()
    {
        for (int l = 0; l < File.levels.Count; l++)
        {
            LevelEntry level = File.levels[l];
            string lw = $"level {l} '{level.name}'";
            yield return (lw + " spawn", level.spawnPosition);
            for (int k = 0; k < level.objectives.Count; k++)
            {
                ObjectiveEntry o = level.objectives[k];
                string ow = $"{lw} objective {k}";
                // Optional positions are yielded only when the objective's type or flag puts them
                // to use, so unused fields left at their defaults are not judged as places.
                if (o.type == ObjectiveType.Trigger) yield return (ow + " volume", o.volumePosition);
                if (o.drawPath) yield return (ow + " pathTarget", o.pathTarget);
                if (o.isRescue) yield return (ow + " captive", o.captivePosition);
                if (o.isPickUp) yield return (ow + " pickUp", o.pickUpPosition);
                for (int e = 0; e < o.enemies.Count; e++)
                {
                    yield return ($"{ow} enemy {e}", o.enemies[e].position);
                    for (int w = 0; w < o.enemies[e].wayPoints.Count; w++) yield return ($"{ow} enemy {e} way point {w}", o.enemies[e].wayPoints[w]);
                }
            }
        }
    }

    /// <summary>Why a point is not open ground, or null when it is.</summary>
    private static string? Blocked(CityLayout city, Vector3 p)
    {
        // The first matching reason wins, so the order matters: bounds, then buildings, then water
        // blocks, then the strip between the banks. Only X and Z count; height is ignored.
        if (!city.Bounds.Contains(p.X, p.Z)) return "outside the city";
        foreach (CityBuilding b in city.Buildings) if (b.Footprint.Contains(p.X, p.Z)) return $"inside a building at {b.Footprint}";
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind == BlockKind.Water && block.Area.Contains(p.X, p.Z)) return "in the river";
        }
        // Between the banks only the bridges carry anyone.
        float riverSouth = CityLayout.BlockArea(0, city.RiverRow).MinZ, riverNorth = CityLayout.BlockArea(0, city.RiverRow).MaxZ;
        // Catches points between the banks that lie in no water block. Both limits are exclusive,
        // so a point exactly on a bank passes, and so does a point on a street crossing the river.
        if (p.Z > riverSouth && p.Z < riverNorth && !city.IsOnStreet(p.X, p.Z)) return "in the river off the bridges";
        return null;
    }

    [Fact]
    public void Every_position_is_open_ground_on_the_city_plan()
    {
        var faults = new List<string>();
        int checkedPlaces = 0;
        foreach (var (where, at) in Places())
        {
            checkedPlaces++;
            string? why = Blocked(City, at);
            // Faults are gathered and reported together, so one run names each bad position
            // instead of stopping at the first.
            if (why is not null) faults.Add($"{where} {at}: {why}");
        }
        // Guards against an empty walk: with no places there would be no faults, and the test
        // would pass without having checked anything.
        Assert.True(checkedPlaces > 100, "the walk over the file found the places");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(240f, 240f, "in the river")]
    [InlineData(162f, 243f, null)]
    [InlineData(108f, 108f, null)]
    [InlineData(-50f, 10f, "outside the city")]
    public void The_ground_check_tells_streets_from_buildings_and_water(float x, float z, string? expected)
    {
        string? why = Blocked(City, new Vector3(x, 0f, z));
        if (expected is null) Assert.Null(why);
        else Assert.StartsWith(expected, why);
    }

    [Fact]
    public void The_ground_check_finds_every_building()
    {
        // The bounds are tested before the buildings, so this also fails for a building whose
        // centre lies outside the city.
        foreach (CityBuilding b in City.Buildings) Assert.StartsWith("inside a building", Blocked(City, b.Footprint.Center()));
    }

    [Fact]
    public void Eight_levels_use_every_objective_kind_flag_and_enemy_kind()
    {
        Assert.Equal(8, File.levels.Count);
        var kinds = new HashSet<ObjectiveType>();
        // Holds, for each enemy kind, one number per objective that uses it: an objective with
        // three of a kind adds a 3, and an objective without that kind adds nothing.
        var enemyCounts = new Dictionary<EnemyKind, List<int>>();
        bool pathOn = false, pathOff = false, rescue = false, pickUp = false;
        int cutscenes = 0;
        foreach (LevelEntry level in File.levels)
        {
            Assert.False(string.IsNullOrWhiteSpace(level.name));
            Assert.NotEmpty(level.objectives);
            foreach (ObjectiveEntry o in level.objectives)
            {
                kinds.Add(o.type);
                // Each trigger objective sets exactly one of the two flags. The discard is there
                // because a conditional expression cannot stand alone as a statement.
                if (o.type == ObjectiveType.Trigger) _ = o.drawPath ? pathOn = true : pathOff = true;
                rescue |= o.isRescue;
                pickUp |= o.isPickUp;
                if (o.type == ObjectiveType.Cutscene) cutscenes++;
                // Cut-scenes are exempt from the length rule; any other objective needs a
                // statement of 20 to 160 characters.
                if (o.type != ObjectiveType.Cutscene)
                {
                    Assert.InRange(o.missionStatement.Length, 20, 160);
                }
                var perKind = new Dictionary<EnemyKind, int>();
                foreach (EnemyEntry e in o.enemies) perKind[e.kind] = perKind.GetValueOrDefault(e.kind) + 1;
                foreach (var (kind, n) in perKind)
                {
                    if (!enemyCounts.TryGetValue(kind, out var list)) enemyCounts[kind] = list = new List<int>();
                    list.Add(n);
                }
            }
        }
        // The set holds distinct kinds, so reaching the size of the enum means that none is
        // missing.
        Assert.Equal(Enum.GetValues<ObjectiveType>().Length, kinds.Count);
        Assert.True(pathOn && pathOff, "reach objectives with and without the guidance line");
        Assert.True(rescue, "a rescue");
        Assert.True(pickUp, "a pick-up");
        Assert.True(cutscenes >= 3, $"{cutscenes} cut-scenes");
        foreach (EnemyKind kind in Enum.GetValues<EnemyKind>())
        {
            Assert.True(enemyCounts.TryGetValue(kind, out var counts), $"{kind} enemies are placed somewhere");
            // The limit applies per objective, not per level: two objectives with 8 of a kind each
            // pass, one with 9 fails.
            foreach (int n in counts!) Assert.InRange(n, 1, 8);
        }
    }

    [Fact]
    public void Every_cut_scene_flies_the_camera_towards_the_next_goal()
    {
        foreach (LevelEntry level in File.levels)
        {
            for (int k = 0; k < level.objectives.Count; k++)
            {
                ObjectiveEntry o = level.objectives[k];
                if (o.type != ObjectiveType.Cutscene) continue;
                // A cut-scene may not come last in its level, and this check also keeps the index
                // on the next line in range.
                Assert.True(k + 1 < level.objectives.Count, $"'{level.name}': a cut-scene is followed by the goal it shows");
                ObjectiveEntry next = level.objectives[k + 1];
                // The goal is the volume of a trigger, else the path target if a line is drawn,
                // else the first enemy. An objective that is neither a trigger nor draws a path
                // must therefore have an enemy, or the lookup throws.
                Vector3 goal = next.type == ObjectiveType.Trigger ? next.volumePosition : next.drawPath ? next.pathTarget : next.enemies[0].position;
                CameraKeyEntry first = o.camera[0], last = o.camera[^1];
                Assert.True(Vector3.Distance(first.position, last.position) > 20f, $"'{level.name}': the camera flies");
                // The last key must fall exactly on the end of the scene, with no tolerance.
                Assert.Equal(o.duration, last.time);
                // Height is dropped on both sides, so a camera looking at a roof or at the ground
                // is measured the same way.
                Assert.True(Vector3.Distance(Flat(last.lookAt), Flat(goal)) < 60f, $"'{level.name}': the fly-over ends looking at the next goal");
            }
        }
    }

    [Fact]
    public void Each_level_sends_the_player_far_enough_to_want_a_vehicle()
    {
        for (int l = 0; l < File.levels.Count; l++)
        {
            LevelEntry level = File.levels[l];
            float farthest = 0f;
            foreach (ObjectiveEntry o in level.objectives)
            {
                // Only trigger volumes count towards the distance. A level without one stays at 0
                // and fails the check below.
                if (o.type == ObjectiveType.Trigger) farthest = MathF.Max(farthest, Vector3.Distance(Flat(level.spawnPosition), Flat(o.volumePosition)));
            }
            Assert.True(farthest > 150f, $"level {l} '{level.name}': its farthest goal is only {farthest:0} m away");
            // Starts at the largest value so that the first spot replaces it; with no spots it
            // would stay there and fail the 40 m check.
            float nearestSpot = float.MaxValue;
            foreach (var (_, at) in GameplayCast.Spots) nearestSpot = MathF.Min(nearestSpot, Vector3.Distance(Flat(level.spawnPosition), Flat(at)));
            Assert.True(nearestSpot < 40f, $"level {l}: a vehicle spot waits near the spawn");
        }
    }

    [Fact]
    public void The_menu_shows_one_card_per_level_of_the_file()
    {
        Assert.Equal(File.levels.Count, MenuLevelScreen.LevelCount());
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
