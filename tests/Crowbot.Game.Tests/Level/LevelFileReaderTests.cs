/*
 * Checks the reader of the level file, mostly by taking one good JSON text, changing a fragment of
 * it and parsing the result. Faults come back in two ways. A fault inside a level is stored in
 * that level's loadError, its objectives are emptied, and the remaining levels still load. A file
 * that cannot be read or is not valid JSON raises LevelContentException, as there are no levels to
 * keep. Passing an area to the reader adds the check that a spawn point lies within the city.
 */
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class LevelFileReaderTests
{
    /// <summary>
    /// One level with one objective of each kind: Trigger at 0, Destroy at 1, Cutscene at 2, the
    /// numbers the expected messages use. The tests below edit it by exact text, spaces included,
    /// and Replace changes every match, so each fragment they look for must stay present and occur
    /// only once.
    /// </summary>
    private const string Good = """
        { "levels": [ { "name": "One", "spawn": [1, 0, 2], "objectives": [
            { "type": "Trigger", "missionStatement": "Go", "volume": [5, 0, 5], "drawPath": true, "pathTarget": [5, 0, 5] },
            { "type": "Destroy", "missionStatement": "Fight", "itemsToDestroy": 1, "enemies": [ { "kind": "Rooster", "position": [0, 0, 0] } ] },
            { "type": "Cutscene", "duration": 4, "caption": "The Yard", "camera": [ { "time": 0, "position": [0, 9, 0], "lookAt": [1, 0, 1] },
                                                            { "time": 4, "position": [9, 9, 0], "lookAt": [1, 0, 1] } ] } ] } ] }
        """;

    [Fact]
    public void A_good_file_reads_every_field()
    {
        LevelFile f = LevelFileReader.Parse(Good, "levels.json");
        LevelEntry l = Assert.Single(f.levels);
        Assert.Equal("One", l.name);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), l.spawnPosition);
        // Order matters here as well as content, because the objectives are addressed by index.
        Assert.Equal(new[] { ObjectiveType.Trigger, ObjectiveType.Destroy, ObjectiveType.Cutscene }, l.objectives.Select(o => o.type));
        Assert.True(l.objectives[0].drawPath);
        Assert.Equal(EnemyKind.Rooster, l.objectives[1].enemies[0].kind);
        Assert.Equal(2, l.objectives[2].camera.Count);
        Assert.Equal("The Yard", l.objectives[2].caption);
    }

    [Fact]
    public void A_level_reads_its_time_of_day_goal_lines_and_enemy_values_with_defaults_for_what_it_leaves_out()
    {
        // Three edits add the optional values: day and enemy settings on the level, a goal line on
        // the trigger, and a second enemy that carries its own health, damage and wake range.
        string json = Good
            .Replace("\"spawn\": [1, 0, 2],", "\"spawn\": [1, 0, 2], \"startTime\": 21.5, \"dayLength\": 30, \"enemyHealthScale\": 0.5, \"enemyDamageScale\": 2, \"enemyWakeRange\": 14,")
            .Replace("\"missionStatement\": \"Go\",", "\"missionStatement\": \"Go\", \"goal\": \"Reach the tower\",")
            .Replace("{ \"kind\": \"Rooster\", \"position\": [0, 0, 0] }",
                "{ \"kind\": \"Rooster\", \"position\": [0, 0, 0] }, { \"kind\": \"Car\", \"position\": [9, 0, 0], \"health\": 80, \"damage\": 6, \"wakeRange\": 30 }");
        LevelEntry l = LevelFileReader.Parse(json, "levels.json").levels[0];
        Assert.Equal((21.5f, 30f), (l.startTime, l.dayLength));
        Assert.Equal("Reach the tower", l.objectives[0].goal);
        // The Destroy objective was given no goal line, and that reads as an empty string, not as
        // null.
        Assert.Equal("", l.objectives[1].goal);
        EnemyEntry plain = l.objectives[1].enemies[0], own = l.objectives[1].enemies[1];
        // The level's settings are handed down to its enemies. This one names no values, so its
        // health and damage stay null while it takes the scales 0.5 and 2 and the wake range 14.
        Assert.Equal((null, null, 0.5f, 2f, 14f), (plain.health, plain.damage, plain.healthScale, plain.damageScale, plain.wakeRange));
        // An enemy's own value wins over the level's: the wake range is 30 and not 14. Health 80
        // is kept as written, not halved by the level's scale of 0.5.
        Assert.Equal((80f, 6f, 30f), (own.health, own.damage, own.wakeRange));

        LevelEntry bare = LevelFileReader.Parse(Good, "levels.json").levels[0];
        Assert.Equal((LevelEntry.DefaultStartTime, LevelEntry.DefaultDayLength), (bare.startTime, bare.dayLength));
        EnemyEntry e = bare.objectives[1].enemies[0];
        // Without any settings the scales are 1, which changes nothing, and the wake range is
        // null, meaning that neither the level nor the enemy gave one.
        Assert.Equal((null, null, 1f, 1f, null), (e.health, e.damage, e.healthScale, e.damageScale, e.wakeRange));
    }

    [Fact]
    public void The_shipped_level_file_is_valid()
    {
        // Uses the area of the generated city, so a spawn point in the shipped file that falls
        // outside it is caught here too.
        LevelFile f = LevelFileReader.Load(LevelFileReader.ContentPath, Crowbot.Game.Scenes.GameLevels.AreaOf(Crowbot.Game.City.Plan.CityGenerator.Generate()));
        Assert.NotEmpty(f.levels);
        // Load does not throw for a faulty level, so a non-empty list proves little; loadError has
        // to be looked at on each level.
        Assert.All(f.levels, l => Assert.Null(l.loadError));
        Assert.All(f.levels, l => Assert.NotEmpty(l.objectives));
    }

    /// <summary>
    /// Each row gives a fragment of Good, its replacement and a piece of the expected message.
    /// Limits are tested from outside: an hour of 24 or -1, a day of 0.5 minutes when 1 is the
    /// least, a goal line of 62 characters where 48 fit, a caption of 39 where 32 fit. Health must
    /// be above 0, while damage may be 0, so its row uses -2. Names of kinds are case-sensitive:
    /// "boss" is refused although "Boss" is in the list.
    /// </summary>
    [Theory]
    [InlineData("\"missionStatement\": \"Go\", ", "", "level 0 (\"One\"), objective 0: the objective: field 'missionStatement' is missing")]
    [InlineData("\"itemsToDestroy\": 1,", "\"itemsToDestroy\": \"one\",", "objective 1: the objective: field 'itemsToDestroy' must be a JSON number")]
    [InlineData("\"kind\": \"Rooster\"", "\"kind\": \"Dragon\"", "objective 1: enemy 0: field 'kind' is \"Dragon\"; expected one of Rooster, Human, Shooter, Car")]
    [InlineData("\"type\": \"Trigger\"", "\"type\": \"Teleport\"", "objective 0: the objective: field 'type' is \"Teleport\"")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0]", "level 0 (\"One\"): the level: field 'spawn' must be [x, y, z]")]
    [InlineData("\"duration\": 4", "\"duration\": 4, \"speed\": 2", "the objective: field 'speed' is not known here")]
    [InlineData("\"itemsToDestroy\": 1,", "\"itemsToDestroy\": 2,", "field 'enemies' places 1 enemies but itemsToDestroy asks for 2")]
    // The whole place, from the file name down to the field, for the faults an editor makes most.
    [InlineData("\"kind\": \"Rooster\", \"position\": [0, 0, 0]", "\"kind\": \"Rooster\"", "levels.json: level 0 (\"One\"), objective 1: enemy 0: field 'position' is missing")]
    [InlineData("\"itemsToDestroy\": 1,", "\"itemsToDestroy\": true,", "levels.json: level 0 (\"One\"), objective 1: the objective: field 'itemsToDestroy' must be a JSON number")]
    [InlineData("\"kind\": \"Rooster\"", "\"kind\": \"Goose\"", "levels.json: level 0 (\"One\"), objective 1: enemy 0: field 'kind' is \"Goose\"")]
    [InlineData("\"kind\": \"Rooster\"", "\"kind\": \"Human\"", "levels.json: level 0 (\"One\"), objective 1: enemy 0: field 'wayPoints' a Human enemy needs at least one way point")]
    [InlineData("{ \"time\": 4,", "{ \"time\": \"late\",", "levels.json: level 0 (\"One\"), objective 2: camera key 1: field 'time' must be a JSON number")]
    // The time of day, the goal line and the enemy values: out-of-range values are refused, not clamped.
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"startTime\": 24", "level 0 (\"One\"): the level: field 'startTime' must be an hour of the clock")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"startTime\": -1", "the level: field 'startTime' must be an hour of the clock")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"dayLength\": 0.5", "the level: field 'dayLength' must be between 1 and 1440 minutes")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"dayLength\": \"long\"", "the level: field 'dayLength' must be a JSON number")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"enemyHealthScale\": 0", "the level: field 'enemyHealthScale' must be more than 0")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"enemyWakeRange\": -5", "the level: field 'enemyWakeRange' must be more than 0")]
    [InlineData("\"spawn\": [1, 0, 2]", "\"spawn\": [1, 0, 2], \"dayLenght\": 30", "the level: field 'dayLenght' is not known here")]
    [InlineData("\"position\": [0, 0, 0]", "\"position\": [0, 0, 0], \"health\": 0", "objective 1: enemy 0: field 'health' must be more than 0")]
    [InlineData("\"position\": [0, 0, 0]", "\"position\": [0, 0, 0], \"damage\": -2", "objective 1: enemy 0: field 'damage' must be 0 or more")]
    [InlineData("\"position\": [0, 0, 0]", "\"position\": [0, 0, 0], \"wakeRange\": 0", "objective 1: enemy 0: field 'wakeRange' must be more than 0")]
    [InlineData("\"missionStatement\": \"Go\",", "\"missionStatement\": \"Go\", \"goal\": \"Walk all the way across the city to the far tower by the river\",", "objective 0: the objective: field 'goal' is 62 characters; the HUD line holds 48")]
    [InlineData("\"duration\": 4", "\"duration\": 4, \"goal\": \"Watch\"", "objective 2: the objective: field 'goal' is not known here")]
    [InlineData("\"caption\": \"The Yard\", ", "", "objective 2: the objective: field 'caption' is missing")]
    [InlineData("\"caption\": \"The Yard\"", "\"caption\": \"   \"", "objective 2: the objective: field 'caption' must name the place the cut-scene shows")]
    [InlineData("\"caption\": \"The Yard\"", "\"caption\": \"The long yard behind the old warehouses\"", "objective 2: the objective: field 'caption' is 39 characters; the caption holds 32")]
    [InlineData("\"caption\": \"The Yard\"", "\"caption\": 7", "objective 2: the objective: field 'caption' must be a JSON string")]
    [InlineData("\"kind\": \"Rooster\"", "\"kind\": \"boss\"", "objective 1: enemy 0: field 'kind' is \"boss\"; expected one of Rooster, Human, Shooter, Car, Boss")]
    public void A_faulty_level_names_the_file_the_level_the_objective_and_the_field(string find, string replace, string expected)
    {
        string json = Good.Replace(find, replace);
        // Replace returns the text unchanged when it finds no match. Without this check, an edit
        // to Good could leave a row testing a file with no fault in it, and the failure further
        // down would mislead.
        Assert.NotEqual(Good, json);
        LevelFile f = LevelFileReader.Parse(json, "levels.json", City);
        LevelEntry level = Assert.Single(f.levels);
        Assert.NotNull(level.loadError);
        Assert.StartsWith("levels.json: ", level.loadError);
        Assert.Contains(expected, level.loadError);
        // The name survives so that the level can still be shown and reported, but the objectives
        // are emptied, including the two that had no fault, so a damaged level is not played in
        // part.
        Assert.Equal("One", level.name);
        Assert.Empty(level.objectives);
    }

    /// <summary>
    /// The smallest list of objectives that passes, so that in the spawn rows the spawn point is
    /// the only fault.
    /// </summary>
    private const string OneTrigger = "[ { \"type\": \"Trigger\", \"missionStatement\": \"Go\", \"volume\": [5, 0, 5] } ]";

    /// <summary>
    /// The first row has a spawn inside the city and nothing to do; the other two have an objective
    /// but a spawn outside. In the second, x is -40 where the least is -7; in the third, x of 100
    /// is fine but z is 600 where the most is 439. Both coordinates are thus tested, one below and
    /// one above its range.
    /// </summary>
    [Theory]
    // What used to be taken without a word: a level with nothing to do, a spawn point off the city's ground.
    [InlineData("[]", "[1, 0, 2]", "levels.json: level 0 (\"Idle\"): the level: field 'objectives' must list at least one objective")]
    [InlineData(OneTrigger, "[-40, 0, 2]",
        "levels.json: level 0 (\"Idle\"): the level: field 'spawn' is [-40, 0, 2], outside the city (x -7 to 439, z -7 to 439)")]
    [InlineData(OneTrigger, "[100, 0, 600]", "field 'spawn' is [100, 0, 600], outside the city")]
    public void A_level_with_nothing_to_do_or_a_spawn_off_the_city_is_refused(string objectives, string spawn, string expected)
    {
        string json = "{ \"levels\": [ { \"name\": \"Idle\", \"spawn\": " + spawn + ", \"objectives\": " + objectives + " } ] }";
        LevelEntry level = Assert.Single(LevelFileReader.Parse(json, "levels.json", City).levels);
        Assert.Contains(expected, level.loadError);
        // Without a city to check against (a tool reading the file alone) the spawn is taken as written.
        if (objectives != "[]") Assert.Null(Assert.Single(LevelFileReader.Parse(json, "levels.json").levels).loadError);
    }

    /// <summary>The city's ground as the game checks spawn points against it: the 8 x 8 blocks and their outer streets.</summary>
    private static readonly LevelArea City = new(-7f, -7f, 439f, 439f);

    [Fact]
    public void One_bad_level_is_kept_in_its_place_with_its_fault_and_the_others_load_whole()
    {
        // Cuts out the level object alone: the first '[' of Good opens the levels list and the
        // last ']' closes it, so what lies between is one level that can be joined with others by
        // commas.
        string one = Good[(Good.IndexOf('[') + 1)..Good.LastIndexOf(']')].Trim();
        string bad = one.Replace("\"name\": \"One\"", "\"name\": \"Two\"").Replace("\"kind\": \"Rooster\"", "\"kind\": \"Dragon\"");
        string third = one.Replace("\"name\": \"One\"", "\"name\": \"Three\"");
        LevelFile f = LevelFileReader.Parse("{ \"levels\": [ " + one + ", " + bad + ", " + third + " ] }", "levels.json", City);

        // The bad level must stay at index 1; if it were dropped, "Three" would move up and a
        // level number held elsewhere would point to the wrong one.
        Assert.Equal(new[] { "One", "Two", "Three" }, f.levels.Select(l => l.name));
        Assert.Equal(new bool[] { false, true, false }, f.levels.Select(l => l.loadError is not null));
        Assert.Contains("level 1 (\"Two\"), objective 1: enemy 0: field 'kind' is \"Dragon\"", f.levels[1].loadError);
        // Three objectives on each side of the bad level show that its fault neither stopped the
        // reading nor emptied its neighbours.
        Assert.All(new[] { f.levels[0], f.levels[2] }, l => Assert.Equal(3, l.objectives.Count));
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_reported_with_the_file_name()
    {
        // The text breaks off inside the levels list, so there is no level to hang the fault on
        // and the reader throws.
        var bad = Assert.Throws<LevelContentException>(() => LevelFileReader.Parse("{ \"levels\": [ ", "levels.json"));
        Assert.StartsWith("levels.json: not valid JSON", bad.Message);
        var missing = Assert.Throws<LevelContentException>(() => LevelFileReader.Load(Path.Combine(Path.GetTempPath(), "no-such-levels.json")));
        // The message begins with the bare file name although a full path was passed in, in line
        // with the prefix that the level faults carry.
        Assert.StartsWith("no-such-levels.json: cannot be read", missing.Message);
    }
}
