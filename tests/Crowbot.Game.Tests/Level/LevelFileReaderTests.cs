/*
 * Checks the reader that turns the level JSON into LevelFile, LevelEntry and objective data.
 * Unlike the free-mode records, a fault here has no fallback: Parse and Load throw a
 * LevelContentException whose message leads from the file name down to the field. The faulty
 * inputs are made from one valid text by replacing a single fragment, so each error can come only
 * from that change.
 */
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class LevelFileReaderTests
{
    /// <summary>
    /// The fault table searches this text for exact fragments, spaces included, so a change of
    /// wording or spacing here must be carried over to its rows. Objective 0 is the trigger, 1 the
    /// fight with one enemy and 2 the cut-scene with two camera keys, and the expected messages
    /// rely on those positions.
    /// </summary>
    private const string Good = """
        { "levels": [ { "name": "One", "spawn": [1, 0, 2], "objectives": [
            { "type": "Trigger", "missionStatement": "Go", "volume": [5, 0, 5], "drawPath": true, "pathTarget": [5, 0, 5] },
            { "type": "Destroy", "missionStatement": "Fight", "itemsToDestroy": 1, "enemies": [ { "kind": "Rooster", "position": [0, 0, 0] } ] },
            { "type": "Cutscene", "duration": 4, "camera": [ { "time": 0, "position": [0, 9, 0], "lookAt": [1, 0, 1] },
                                                            { "time": 4, "position": [9, 9, 0], "lookAt": [1, 0, 1] } ] } ] } ] }
        """;

    [Fact]
    public void A_good_file_reads_every_field()
    {
        LevelFile f = LevelFileReader.Parse(Good, "levels.json");
        LevelEntry l = Assert.Single(f.levels);
        Assert.Equal("One", l.name);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), l.spawnPosition);
        // Objectives must keep the order of the file, since their position decides the order of
        // play.
        Assert.Equal(new[] { ObjectiveType.Trigger, ObjectiveType.Destroy, ObjectiveType.Cutscene }, l.objectives.Select(o => o.type));
        Assert.True(l.objectives[0].drawPath);
        Assert.Equal(EnemyKind.Rooster, l.objectives[1].enemies[0].kind);
        Assert.Equal(2, l.objectives[2].camera.Count);
    }

    /// <summary>
    /// Guards the content that is delivered with the game: a level without objectives would load
    /// but complete as soon as it starts, so each one must have some.
    /// </summary>
    [Fact]
    public void The_shipped_level_file_is_valid()
    {
        LevelFile f = LevelFileReader.Load(LevelFileReader.ContentPath);
        Assert.NotEmpty(f.levels);
        Assert.All(f.levels, l => Assert.NotEmpty(l.objectives));
    }

    /// <summary>
    /// Columns are the fragment to find, its replacement and a part of the expected message. Some
    /// rows break the type or name of a field, others a rule between fields: asking for 2 items
    /// with 1 enemy placed, or turning the Rooster into a Human, which is a known kind but needs a
    /// way point.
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
    public void A_faulty_file_names_the_file_the_level_the_objective_and_the_field(string find, string replace, string expected)
    {
        string json = Good.Replace(find, replace);
        // Replace returns the text unchanged when the fragment is not found. This catches such a
        // row at once, instead of letting it fail later as a missing exception.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<LevelContentException>(() => LevelFileReader.Parse(json, "levels.json"));
        Assert.StartsWith("levels.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_reported_with_the_file_name()
    {
        // The text breaks off inside the list, so it fails as JSON before any level is looked at.
        var bad = Assert.Throws<LevelContentException>(() => LevelFileReader.Parse("{ \"levels\": [ ", "levels.json"));
        Assert.StartsWith("levels.json: not valid JSON", bad.Message);
        var missing = Assert.Throws<LevelContentException>(() => LevelFileReader.Load(Path.Combine(Path.GetTempPath(), "no-such-levels.json")));
        // The message starts with the bare file name although Load was given a full path in the
        // temp folder.
        Assert.StartsWith("no-such-levels.json: cannot be read", missing.Message);
    }
}
