/*
 * Checks the loaded level file against a generated city plan, both held in static fields that the
 * tests share. Places walks the file and yields its positions, and Blocked judges one position,
 * returning a reason or null. The position tests collect the reasons in a list and assert once at
 * the end, so that one run reports all bad places together. The other tests compare captions,
 * mission texts, cut-scene cameras, enemy numbers and vehicle spots with the same plan, and the
 * README's example level goes through the same ground check.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// The level file the game ships, checked against the city it is played in: every place a player, enemy, captive,
/// pick-up or guidance target stands must be open ground inside the play area (not in a building but on its roof,
/// not in the river or the sea, not inside a container or a fence), every place a text or a caption names must be a
/// place of the city, and the twelve levels together must rise in difficulty and use every kind of objective, flag
/// and enemy.
/// </summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Inside this class the name File means this field, so ReadmeExample has to write
    /// System.IO.File in full.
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
                // A position is yielded only when the objective's type or flag puts it to use, so
                // a field left unset on an objective that does not need it is not reported as a
                // bad place.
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

    /// <summary>
    /// Static initialisers run in the order they are written, so this field must stay below City,
    /// which BuildSetPieceSolids reads.
    /// </summary>
    private static readonly List<CitySolid> SetPieceSolids = BuildSetPieceSolids();

    private static List<CitySolid> BuildSetPieceSolids()
    {
        var all = new List<CitySolid>();
        var one = new List<CitySetPieceShapes.Solid>();
        foreach (CitySetPiece p in City.SetPieces)
        {
            // The list is reused from piece to piece; solids left in it would be copied into the
            // result a second time.
            one.Clear();
            CitySetPieceShapes.Solids(p, one);
            foreach (CitySetPieceShapes.Solid s in one) all.Add(s.Box);
        }
        return all;
    }

    /// <summary>Why a point is not open ground, or null when it is.</summary>
    internal static string? Blocked(CityLayout city, Vector3 p)
    {
        // The first check that hits decides the reason, so the order matters to the tests that
        // compare its text. Reaching the end of all the checks means open ground.
        if (!CityShapes.InPlayArea(city, p.X, p.Z)) return "outside the play area";
        foreach (CityBuilding b in city.Buildings)
        {
            if (!b.Footprint.Contains(p.X, p.Z)) continue;
            // A place on a roof is fine (only the helicopter gets there); inside the walls is not.
            float roof = CityLayout.KerbHeight + b.Height;
            // Heights from 0.5 below the roof to 6 above RoofTop pass. With a kerb and building
            // height that add up to 20, a point at 19.4 is blocked and one at 19.6 is let through
            // to the remaining checks. A point too far above the roof gets the same reason as one
            // within the walls.
            if (p.Y < roof - 0.5f || p.Y > CityShapes.RoofTop(b) + 6f) return $"inside a building at {b.Footprint}";
        }
        foreach (CityBlock block in city.Blocks)
        {
            // A street across a water block is a bridge, so being on a street lifts the ban.
            if (block.Kind == BlockKind.Water && block.Area.Contains(p.X, p.Z) && !city.IsOnStreet(p.X, p.Z)) return "in the river";
        }
        // Between the banks only the bridges carry anyone.
        float riverSouth = CityLayout.BlockArea(0, city.RiverRow).MinZ, riverNorth = CityLayout.BlockArea(0, city.RiverRow).MaxZ;
        // The strip is bounded by Z alone, so it also catches points between the banks that lie in
        // no water block. A point exactly on either bank line is not in the strip.
        if (p.Z > riverSouth && p.Z < riverNorth && !city.IsOnStreet(p.X, p.Z)) return "in the river off the bridges";
        foreach (CitySolid s in SetPieceSolids)
        {
            // World bounds describe a box only while it is axis-aligned; a turned one is tested in
            // its own frame.
            if (s.IsAxisAligned ? Inside(s, p) : InsideTurned(s, p)) return $"inside a set piece at {s.Center}";
        }
        return null;
    }

    /// <summary>
    /// The point is treated as the feet of a body 1 high, and touching a side does not count as
    /// inside. For a box from 0 to 2, feet at 1.9 are inside and feet at 1.96 stand on top. Under a
    /// box whose underside is at 1.5, feet at 0.2 pass below it and feet at 0.6 do not.
    /// </summary>
    private static bool Inside(CitySolid s, Vector3 p) =>
        p.X > s.Min.X && p.X < s.Max.X && p.Z > s.Min.Z && p.Z < s.Max.Z && p.Y + 1f > s.Min.Y && p.Y < s.Max.Y - 0.05f;

    /// <summary>
    /// Same rule as Inside, with half sizes in place of the bounds. The heights are measured along
    /// the box's own Y axis, which matches world height only for a box turned about the vertical.
    /// </summary>
    private static bool InsideTurned(CitySolid s, Vector3 p)
    {
        // The centre is subtracted before the inverse rotation, because rotating first would swing
        // the point about the world's origin.
        Vector3 local = Vector3.Transform(p - s.Center, Quaternion.Inverse(s.Rotation));
        Vector3 h = s.Size * 0.5f;
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Z) < h.Z && local.Y + 1f > -h.Y && local.Y < h.Y - 0.05f;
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
            if (why is not null) faults.Add($"{where} {at}: {why}");
        }
        // Guards against a walk that yields little or nothing, which would otherwise pass without
        // having checked the file.
        Assert.True(checkedPlaces > 150, $"the walk over the file found only {checkedPlaces} places");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_vehicle_spots_the_helicopter_pad_and_the_free_mode_start_are_open_ground()
    {
        var faults = new List<string>();
        foreach (var (kind, at) in GameplayCast.Spots)
        {
            // The pattern matches only a non-null reason, so open ground adds nothing to the list.
            if (Blocked(City, at) is { } why) faults.Add($"the {kind} spot {at}: {why}");
        }
        Vector3 pad = GameplayCast.HelicopterPad(City);
        if (Blocked(City, pad) is { } padWhy) faults.Add($"the helicopter pad {pad}: {padWhy}");
        if (Blocked(City, GameplayCast.FreeModeStart) is { } startWhy) faults.Add($"free mode's start: {startWhy}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The rows at X 351 and 343 share the same Z and height and lie 8 apart, one open and one
    /// inside a set piece, which pins the edge of a solid between them.
    /// </summary>
    [Theory]
    [InlineData(240f, 240f, 0f, "in the river")]
    [InlineData(162f, 243f, 0f, null)]
    [InlineData(108f, 108f, 0f, null)]
    [InlineData(-50f, 10f, 0f, "outside the play area")]
    [InlineData(520f, 200f, 0f, "outside the play area")]
    [InlineData(540f, 108f, 0f, null)]
    [InlineData(393.5f, 176f, 0.2f, "inside a set piece")]
    [InlineData(351f, 334f, 0.2f, null)]
    [InlineData(343f, 334f, 0.2f, "inside a set piece")]
    public void The_ground_check_tells_streets_from_buildings_water_the_sea_and_set_pieces(float x, float z, float y, string? expected)
    {
        string? why = Blocked(City, new Vector3(x, y, z));
        if (expected is null) Assert.Null(why);
        else Assert.StartsWith(expected, why);
    }

    [Fact]
    public void The_ground_check_finds_every_building_but_lets_a_roof_be_stood_on()
    {
        foreach (CityBuilding b in City.Buildings) Assert.StartsWith("inside a building", Blocked(City, b.Footprint.Center(1f)));
        CityLandmark nest = City.Landmark(CityDistricts.CrowsNest)!;
        // A spot raised by 0.2 has to get past the roof allowance and the set pieces as well,
        // since Blocked goes on after the buildings.
        Assert.Null(Blocked(City, nest.Spot + new Vector3(0f, 0.2f, 0f)));
    }

    /// <summary>
    /// Words a text uses for a place of the city. Written with a capital (the Harbour, the Old Pier, the Gang Garage), a
    /// word names a place, and that place must be in the plan; in lower case (a bridge, the park) it is only a word.
    /// </summary>
    private static readonly string[] PlaceWords =
    {
        "Harbour", "Pier", "Quay", "Scrapyard", "Crusher", "Garage", "Tower", "Coop", "Park", "Bridge", "Square", "Market", "Nest", "Bank",
        "Downtown", "Yard",
    };

    [Fact]
    public void Every_place_a_text_or_a_caption_names_is_a_place_of_the_city()
    {
        var faults = new List<string>();
        // Collects the landmarks found through captions and texts alike, for the check of the
        // districts at the end.
        var named = new HashSet<string>();
        for (int l = 0; l < File.levels.Count; l++)
        {
            LevelEntry level = File.levels[l];
            for (int k = 0; k < level.objectives.Count; k++)
            {
                ObjectiveEntry o = level.objectives[k];
                string where = $"level {l} '{level.name}' objective {k}";
                if (o.type == ObjectiveType.Cutscene)
                {
                    // Only a leading "The " with a capital is dropped, so "The Old Pier" is looked
                    // up as "Old Pier".
                    string place = Regex.Replace(o.caption, "^The ", "");
                    CityLandmark? landmark = City.Landmark(place);
                    if (landmark is null) faults.Add($"{where}: the caption \"{o.caption}\" is not a place of the city");
                    else named.Add(landmark.Name);
                    // For a cut-scene the caption alone is checked; its mission statement and goal
                    // are passed over.
                    continue;
                }
                string text = o.missionStatement + " " + o.goal;
                foreach (string word in PlaceWords)
                {
                    // Matching is case-sensitive and by whole word: "Bridge" is found, "bridge"
                    // and "Bridges" are not.
                    foreach (Match m in Regex.Matches(text, $@"\b{word}\b"))
                    {
                        // One landmark must have the word in its name and its full name in the
                        // text. "Garage" in "the Gang Garage" is satisfied by a landmark called
                        // "Gang Garage", while "the Garage" alone would not be. Case is ignored
                        // for the full name, so "the old Pier" still finds "Old Pier".
                        CityLandmark? landmark = City.Landmarks.FirstOrDefault(x => x.Name.Contains(word, StringComparison.Ordinal) &&
                            text.Contains(x.Name, StringComparison.OrdinalIgnoreCase));
                        if (landmark is null) faults.Add($"{where}: \"{word}\" names no place of the city: {text}");
                        else named.Add(landmark.Name);
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The new districts are all played somewhere.
        foreach (string place in new[] { CityDistricts.Harbour, CityDistricts.OldPier, CityDistricts.Scrapyard, CityDistricts.GangGarage, CityDistricts.CoopTower, CityDistricts.CrowsNest })
        {
            Assert.Contains(place, named);
        }
    }

    [Fact]
    public void A_cut_scene_captions_the_place_it_flies_over()
    {
        foreach (LevelEntry level in File.levels)
        {
            for (int k = 0; k < level.objectives.Count; k++)
            {
                ObjectiveEntry o = level.objectives[k];
                // A cut-scene in last place has no next goal to compare with;
                // Every_cut_scene_flies_the_camera_towards_the_next_goal is the test that rejects
                // it.
                if (o.type != ObjectiveType.Cutscene || k + 1 >= level.objectives.Count) continue;
                ObjectiveEntry next = level.objectives[k + 1];
                // The goal is the trigger volume, else the path target, else the first enemy. An
                // objective with neither volume nor path must therefore have at least one enemy,
                // or the index throws.
                Vector3 goal = next.type == ObjectiveType.Trigger ? next.volumePosition : next.drawPath ? next.pathTarget : next.enemies[0].position;
                // The negative inset below widens the landmark's area by 40, which leaves room for
                // a goal just past a bridge.
                CityLandmark place = City.Landmark(Regex.Replace(o.caption, "^The ", ""))!;
                // The place captioned is where the next goal is (or just past it, for a bridge to cross).
                Assert.True(place.Area.Inset(-40f).Contains(goal.X, goal.Z), $"'{level.name}': \"{o.caption}\" ({place.Area}) is not where {goal} is");
            }
        }
    }

    [Fact]
    public void Twelve_levels_use_every_objective_kind_flag_and_enemy_kind_and_rise_towards_a_finale_with_the_boss()
    {
        Assert.Equal(12, File.levels.Count);
        var kinds = new HashSet<ObjectiveType>();
        // Holds one number per objective in which the kind appears, so a kind met in two
        // objectives as 3 and 5 enemies gives the list 3, 5.
        var enemyCounts = new Dictionary<EnemyKind, List<int>>();
        bool pathOn = false, pathOff = false;
        int rescues = 0, pickUps = 0, cutscenes = 0;
        var perLevel = new int[File.levels.Count];
        var strength = new float[File.levels.Count];
        for (int l = 0; l < File.levels.Count; l++)
        {
            LevelEntry level = File.levels[l];
            Assert.False(string.IsNullOrWhiteSpace(level.name));
            Assert.NotEmpty(level.objectives);
            bool rescue = false, pickUp = false;
            foreach (ObjectiveEntry o in level.objectives)
            {
                kinds.Add(o.type);
                // The assignment inside the conditional is what counts: each trigger objective
                // sets one of the two flags, and both must be set by the end.
                if (o.type == ObjectiveType.Trigger) _ = o.drawPath ? pathOn = true : pathOff = true;
                // The flags gather over the whole level, so a level with two rescues still adds
                // one to the total, which counts levels and not objectives.
                rescue |= o.isRescue;
                pickUp |= o.isPickUp;
                if (o.type == ObjectiveType.Cutscene)
                {
                    cutscenes++;
                    Assert.False(string.IsNullOrWhiteSpace(o.caption), $"'{level.name}': a cut-scene without a caption");
                }
                else
                {
                    Assert.InRange(o.missionStatement.Length, 20, 160);
                }
                perLevel[l] += o.enemies.Count;
                var perKind = new Dictionary<EnemyKind, int>();
                foreach (EnemyEntry e in o.enemies)
                {
                    perKind[e.kind] = perKind.GetValueOrDefault(e.kind) + 1;
                    // A level is as strong as its strongest enemy: a health scale of 1.5 and a
                    // damage scale of 2 give 3. A level without enemies stays at 0.
                    strength[l] = MathF.Max(strength[l], e.healthScale * e.damageScale);
                }
                foreach (var (kind, n) in perKind)
                {
                    if (!enemyCounts.TryGetValue(kind, out var list)) enemyCounts[kind] = list = new List<int>();
                    list.Add(n);
                }
            }
            rescues += rescue ? 1 : 0;
            pickUps += pickUp ? 1 : 0;
        }
        // The set holds distinct types, so equal counts mean that every value of the enum is in
        // use.
        Assert.Equal(Enum.GetValues<ObjectiveType>().Length, kinds.Count);
        Assert.True(pathOn && pathOff, "reach objectives with and without the guidance line");
        Assert.True(rescues >= 4, $"rescues in {rescues} levels");
        Assert.True(pickUps >= 3, $"pick-ups in {pickUps} levels");
        Assert.True(cutscenes >= 8, $"{cutscenes} cut-scenes");
        foreach (EnemyKind kind in Enum.GetValues<EnemyKind>())
        {
            Assert.True(enemyCounts.TryGetValue(kind, out var counts), $"{kind} enemies are placed somewhere");
            // The range applies to one kind within one objective, not to the level's total.
            foreach (int n in counts!) Assert.InRange(n, 1, 8);
        }
        // The boss is met once, in the last level, after a cut-scene of its own.
        List<ObjectiveEntry> finale = File.levels[^1].objectives;
        int boss = finale.FindIndex(o => o.enemies.Exists(e => e.kind == EnemyKind.Boss));
        // FindIndex gives -1 when there is no boss and 0 when nothing comes before it; asking for
        // more than 0 rejects both and keeps the index boss - 1 valid.
        Assert.True(boss > 0 && finale[boss - 1].type == ObjectiveType.Cutscene, "the boss is announced by a cut-scene of its own");
        // The list has one entry per objective, so this demands that bosses appear in a single
        // objective of the whole file.
        Assert.Single(enemyCounts[EnemyKind.Boss]);
        // Rising: the last third fights more enemies, and stronger ones, than the first third; the finale the most of all but one.
        int third = File.levels.Count / 3;
        Assert.True(perLevel.Skip(2 * third).Sum() > 2 * perLevel.Take(third).Sum(), string.Join(", ", perLevel));
        // The weakest of the late levels must still beat the strongest of the early ones, so a
        // single mild level in the last third is enough to fail.
        Assert.True(strength.Skip(2 * third).Min() > strength.Take(third).Max(), string.Join(", ", strength));
        // ElementAt(1) is the second-highest enemy count, and the finale needs at least 60 % of
        // it: with a second-highest of 20, the last level needs 12.
        Assert.True(perLevel[^1] >= perLevel.OrderByDescending(n => n).ElementAt(1) * 0.6f, string.Join(", ", perLevel));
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
                Assert.True(k + 1 < level.objectives.Count, $"'{level.name}': a cut-scene is followed by the goal it shows");
                ObjectiveEntry next = level.objectives[k + 1];
                Vector3 goal = next.type == ObjectiveType.Trigger ? next.volumePosition : next.drawPath ? next.pathTarget : next.enemies[0].position;
                CameraKeyEntry first = o.camera[0], last = o.camera[^1];
                // This is the straight distance between the first and last key, so a camera that
                // circles back to its start fails however far it travelled.
                Assert.True(Vector3.Distance(first.position, last.position) > 15f, $"'{level.name}': the camera flies");
                // The last key must fall exactly on the end of the cut-scene, so the camera
                // neither stops early nor is cut off.
                Assert.Equal(o.duration, last.time);
                // Height is left out on both sides, so looking at a roof or at the street below it
                // counts the same.
                Assert.True(Vector3.Distance(Flat(last.lookAt), Flat(goal)) < 60f, $"'{level.name}': the fly-over ends looking at the next goal");
            }
        }
    }

    [Fact]
    public void Each_level_sends_the_player_far_enough_or_high_enough_to_want_a_vehicle()
    {
        for (int l = 0; l < File.levels.Count; l++)
        {
            LevelEntry level = File.levels[l];
            float farthest = 0f, highest = 0f;
            foreach (ObjectiveEntry o in level.objectives)
            {
                // Only places to reach are measured. A level without a trigger objective keeps
                // both values at 0 and fails the assertion.
                if (o.type != ObjectiveType.Trigger) continue;
                farthest = MathF.Max(farthest, Vector3.Distance(Flat(level.spawnPosition), Flat(o.volumePosition)));
                highest = MathF.Max(highest, o.volumePosition.Y);
            }
            // A roof only the air reaches wants the helicopter however near it is.
            Assert.True(farthest > 150f || highest > 20f, $"level {l} '{level.name}': its farthest goal is only {farthest:0} m away");
            // Starting from the largest float makes an empty list of spots fail as well.
            float nearestSpot = float.MaxValue;
            foreach (var (_, at) in GameplayCast.Spots) nearestSpot = MathF.Min(nearestSpot, Vector3.Distance(Flat(level.spawnPosition), Flat(at)));
            Assert.True(nearestSpot < 40f, $"level {l}: a vehicle spot waits near the spawn");
        }
    }

    /// <summary>The example level of the README's "Adding a level", as a level file of its own.</summary>
    private static string ReadmeExample()
    {
        string? root = null;
        // Climbs from the test's output folder until a folder holds the solution file, so the test
        // does not depend on how deep the build output lies.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && root is null; d = d.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) root = d.FullName;
        }
        Assert.NotNull(root);
        string readme = System.IO.File.ReadAllText(Path.Combine(root!, "README.md"));
        int section = readme.IndexOf("## Adding a level", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has its \"Adding a level\" section");
        // The search starts at the heading, so a JSON block earlier in the README is not picked
        // up.
        int start = readme.IndexOf("```json", section, StringComparison.Ordinal);
        Assert.True(start >= 0, "the section shows an example level");
        // Moving past the opening fence is needed before looking for the closing one, since the
        // same three characters would be found at the start again.
        start += "```json".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        // The README shows a single level object, so it is wrapped in a levels array to have the
        // shape of a whole file.
        return "{ \"levels\": [" + readme[start..end] + "] }";
    }

    [Fact]
    public void The_readmes_example_level_loads_and_stands_on_open_ground()
    {
        LevelFile example = LevelFileReader.Parse(ReadmeExample(), "README.md", GameLevels.AreaOf(City));
        LevelEntry level = Assert.Single(example.levels);
        // The parsed entry carries its own error, so finding one level in the list does not yet
        // show that it loaded.
        Assert.Null(level.loadError);
        var faults = new List<string>();
        foreach (Vector3 at in new[] { level.spawnPosition }.Concat(level.objectives.SelectMany(o => o.enemies.Select(e => e.position))
            .Concat(level.objectives.Where(o => o.type == ObjectiveType.Trigger).Select(o => o.volumePosition))))
        {
            if (Blocked(City, at) is { } why) faults.Add($"{at}: {why}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_menu_shows_one_card_per_level_of_the_file()
    {
        Assert.Equal(File.levels.Count, MenuLevelScreen.LevelCount());
    }

    /// <summary>
    /// Drops the height so that distances are measured over the ground: from the origin to (30, 25,
    /// 40) is 50.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
