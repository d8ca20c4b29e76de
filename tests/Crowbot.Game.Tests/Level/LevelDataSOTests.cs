/*
 * Checks how the free-mode records are read from JSON, both as shipped and from small texts
 * written here. Good input goes through Parse and must give the exact field values without a log
 * line. Faulty input goes through Load with a path in a temporary folder, and must give one log
 * line naming the path and the fault, together with a playable built-in record flagged by
 * IsFallback. The log capture and the folder belong to one test, since xUnit creates a new
 * instance of the class for each case.
 */
using Crowbot.Game.Level;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class LevelDataSOTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// The fresh GUID keeps cases apart, so a freemode.json left by one case is not seen by
    /// another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crowbot-freemode-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates the parent folders as well. The capture is already listening by now, because field
    /// initialisers run before the constructor body.
    /// </summary>
    public LevelDataSOTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException while cleaning up is dropped.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_records_are_found_beside_the_executable_and_are_all_playable()
    {
        Assert.StartsWith(AppContext.BaseDirectory, LevelDataSO.ContentPath);
        LevelDataSO data = LevelDataSO.LoadContent();

        // Checked first because a broken shipped file would not throw: it would quietly yield the
        // built-in record, and the checks on its contents would be about the wrong data.
        Assert.False(data.IsFallback);
        // Looks only for error lines, so other messages do not fail the shipped file; the inline
        // tests are stricter and allow no line.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("[error]"));
        Assert.True(data.pointLevels.Length >= 3);
        // Starting at 0 makes the first record ask for at least 1 point; after that the goals must
        // strictly rise, so 100, 100 would fail just as 200, 100 would.
        int previous = 0;
        foreach (LevelData record in data.pointLevels)
        {
            Assert.True(record.points > previous, "each record asks for more points than the one before");
            Assert.True(record.enemiesToKill > 0);
            Assert.False(string.IsNullOrWhiteSpace(record.objectiveText));
            Assert.Null(record.levelPoints);
            previous = record.points;
        }
    }

    /// <summary>
    /// The text covers what the reader tolerates: a comment line, a type given as 1 for
    /// PointsBased, a goal of 0 points and an empty objective text. The shipped records are held to
    /// more than this.
    /// </summary>
    [Fact]
    public void Records_read_every_field_and_accept_the_type_as_name_or_number()
    {
        const string json = """
            // designers may leave notes
            [
              { "type": "KillBased", "levelReward": 50, "enemiesToKill": 3, "points": 0, "objectiveText": "Goal zero" },
              { "type": 1, "points": 250, "objectiveText": "" }
            ]
            """;
        LevelDataSO data = LevelDataSO.Parse(json, "inline");

        Assert.False(data.IsFallback);
        Assert.Empty(_log.Lines);
        Assert.Equal(2, data.pointLevels.Length);
        LevelData a = data.pointLevels[0], b = data.pointLevels[1];
        Assert.Equal((LevelType.KillBased, 50, 3, 0, "Goal zero"), (a.type, a.levelReward, a.enemiesToKill, a.points, a.objectiveText));
        // The second record leaves out levelReward and enemiesToKill, and both must come back as 0
        // without a complaint in the log.
        Assert.Equal((LevelType.PointsBased, 0, 0, 250, ""), (b.type, b.levelReward, b.enemiesToKill, b.points, b.objectiveText));
    }

    /// <summary>
    /// Each row pairs a broken text with a piece of the expected message, not the whole of it.
    /// Positions count from 0, so a fault in the second record reads "record 1". That row also
    /// lacks 'points', yet the misspelt 'pointz' is what must be reported, as it points to the real
    /// mistake. For 'count', 0 and 25 sit just outside the allowed 1 to 24. One bad record is
    /// enough to replace the whole list, even when the first record is good.
    /// </summary>
    [Theory]
    [InlineData("this is not json", "not valid JSON at line 1")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\" },\n  { \"points\": ", "not valid JSON at line 2")]
    [InlineData("{ \"points\": 1 }", "expected a list of records, found an object")]
    [InlineData("[]", "the list holds no records")]
    [InlineData("[ 7 ]", "record 0: expected an object, found a number")]
    [InlineData("[ { \"objectiveText\": \"a\" } ]", "record 0: 'points' is missing")]
    [InlineData("[ { \"points\": 5 } ]", "record 0: 'objectiveText' is missing")]
    [InlineData("[ { \"points\": -1, \"objectiveText\": \"a\" } ]", "record 0: 'points' must be a whole number of 0 or more")]
    [InlineData("[ { \"points\": 2.5, \"objectiveText\": \"a\" } ]", "record 0: 'points' must be a whole number")]
    [InlineData("[ { \"points\": \"100\", \"objectiveText\": \"a\" } ]", "record 0: 'points' must be a whole number")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": 3 } ]", "record 0: 'objectiveText' must be text")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"type\": \"Boss\" } ]", "record 0: 'type' must be \"KillBased\" or \"PointsBased\", found \"Boss\"")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"type\": 2 } ]", "record 0: 'type' must be")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemiesToKill\": -3 } ]", "record 0: 'enemiesToKill' must be")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\" }, { \"pointz\": 1 } ]", "record 1: unknown field 'pointz'")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": 3 } ]", "record 0: 'enemies' must be a list of groups")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Rooster\", \"count\": 2, \"area\": \"Lighthouse\" } ] } ]", "record 0: enemies[0]: 'area' must name a place of the city (Harbour, ")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Goose\", \"count\": 2, \"area\": \"Harbour\" } ] } ]", "record 0: enemies[0]: 'kind' must be one of")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Boss\", \"count\": 1, \"area\": \"Harbour\" } ] } ]", "record 0: enemies[0]: 'kind' must be one of")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Car\", \"count\": 0, \"area\": \"Harbour\" } ] } ]", "record 0: enemies[0]: 'count' must be a whole number from 1 to 24")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Car\", \"count\": 25, \"area\": \"Harbour\" } ] } ]", "record 0: enemies[0]: 'count' must be a whole number from 1 to 24")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Car\", \"area\": \"Harbour\" } ] } ]", "record 0: enemies[0]: 'count' is missing")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Car\", \"count\": 1 } ] } ]", "record 0: enemies[0]: 'area' is missing")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Rooster\", \"count\": 1, \"area\": \"Harbour\", \"wakeRange\": -4 } ] } ]", "record 0: enemies[0]: 'wakeRange' must be a number of metres above 0")]
    [InlineData("[ { \"points\": 1, \"objectiveText\": \"a\", \"enemies\": [ { \"kind\": \"Rooster\", \"count\": 1, \"area\": \"Harbour\", \"where\": 1 } ] } ]", "record 0: enemies[0]: unknown field 'where'")]
    public void A_malformed_file_logs_one_line_with_the_file_and_the_fault_and_plays_the_built_in_record(string json, string fault)
    {
        // Goes through a real file, because only Load knows the path that the log line has to
        // name.
        string path = Path.Combine(_folder, "freemode.json");
        File.WriteAllText(path, json);

        LevelDataSO data = LevelDataSO.Load(path);

        // Single also fails on a second line, so a fault must be reported once and not again for
        // each field it affects.
        string line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        Assert.Contains(fault, line);
        AssertBuiltIn(data);
    }

    /// <summary>
    /// The first group writes "scrapyard" and must come back as "Scrapyard": the place is matched
    /// without regard to case, but the city's own spelling is stored. The second group gives no
    /// wakeRange, which must stay null, so that a left-out value can be told from a written one.
    /// </summary>
    [Fact]
    public void A_record_reads_its_groups_of_enemies_with_the_place_named_as_the_city_spells_it()
    {
        const string json = """
            [ { "points": 30, "objectiveText": "Go", "enemies": [
                { "kind": "Rooster", "count": 3, "area": "scrapyard", "wakeRange": 20 },
                { "kind": "Car", "count": 1, "area": "Old Pier" } ] } ]
            """;
        LevelDataSO data = LevelDataSO.Parse(json, "inline");

        Assert.False(data.IsFallback);
        LevelData record = Assert.Single(data.pointLevels);
        Assert.Equal(2, record.enemies.Count);
        Assert.Equal((Crowbot.Game.Level.Content.EnemyKind.Rooster, 3, "Scrapyard", (float?)20f),
            (record.enemies[0].kind, record.enemies[0].count, record.enemies[0].area, record.enemies[0].wakeRange));
        Assert.Equal((Crowbot.Game.Level.Content.EnemyKind.Car, 1, "Old Pier", (float?)null),
            (record.enemies[1].kind, record.enemies[1].count, record.enemies[1].area, record.enemies[1].wakeRange));
    }

    [Fact]
    public void A_missing_file_logs_one_line_and_plays_the_built_in_record()
    {
        // The folder "nowhere" is not created, so the parent is absent as well as the file; this
        // must end in the log line and not in an exception.
        string path = Path.Combine(_folder, "nowhere", "freemode.json");

        LevelDataSO data = LevelDataSO.Load(path);

        string line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("does not exist", line);
        AssertBuiltIn(data);
    }

    [Fact]
    public void An_unreadable_file_logs_one_line_and_plays_the_built_in_record()
    {
        // A folder where the file should be cannot be read as text on any platform.
        string path = Path.Combine(_folder, "freemode.json");
        Directory.CreateDirectory(path);

        LevelDataSO data = LevelDataSO.Load(path);

        string line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        // The wording differs from that for a missing file, so the log tells a wrong path from a
        // path that exists but cannot be opened as a file.
        Assert.Contains("cannot be read", line);
        AssertBuiltIn(data);
    }

    /// <summary>
    /// Shared by the failure tests. It compares the points with a newly fetched built-in record, so
    /// changing that record's goal needs no edit here, and then asks for a goal above 0 and a text
    /// to show, so that the fallback can be played.
    /// </summary>
    private static void AssertBuiltIn(LevelDataSO data)
    {
        Assert.True(data.IsFallback);
        LevelData record = Assert.Single(data.pointLevels);
        LevelData expected = LevelDataSO.BuiltInRecord();
        Assert.Equal(expected.points, record.points);
        Assert.True(record.points > 0);
        Assert.False(string.IsNullOrEmpty(record.objectiveText));
    }
}
