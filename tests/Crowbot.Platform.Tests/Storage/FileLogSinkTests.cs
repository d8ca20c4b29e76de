/*
 * Tests the log sink against real files in temporary folders. A written line goes both to
 * crowbot.log, with a time stamp, and to a bounded list in memory; the tests compare the two. They
 * also cover the move of an oversized log to the rotated path, at open and while running, and the
 * fallback writer that takes over when the file cannot be opened.
 */
using System.Text;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class FileLogSinkTests
{
    /// <summary>
    /// Anchored at the start and ending in a space, so adding the message and "$" checks a whole
    /// line with nothing between stamp and text.
    /// </summary>
    private const string Stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";

    /// <summary>
    /// Dropping empty entries keeps the newline after the last line from counting as a line; blank
    /// log lines would go uncounted too.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Lines_are_appended_with_a_time_stamp_and_a_reopened_log_keeps_the_old_ones()
    {
        using var dir = new TempFolder();
        using (var sink = new FileLogSink(dir.Path))
        {
            Assert.True(sink.IsWritingFile);
            Assert.Equal(Path.Combine(Path.GetFullPath(dir.Path), "crowbot.log"), sink.FilePath);
            sink.Write(LogLevel.Info, "first run");
        }
        using (var sink = new FileLogSink(dir.Path))
        {
            // The tag is part of the message passed in. The exact match below shows that the sink
            // puts only the time stamp before it.
            sink.Write(LogLevel.Error, "[error] second run");
            // Flushed per line: readable while the sink is still open.
            string[] lines = FileLines(sink.FilePath);
            Assert.Equal(2, lines.Length);
            Assert.Matches(Stamp + "first run$", lines[0]);
            Assert.Matches(Stamp + @"\[error\] second run$", lines[1]);
        }
    }

    [Fact]
    public void Attached_to_the_log_it_receives_every_line()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        Debug.AddSink(sink);
        try
        {
            Debug.Log("engine started");
            Debug.LogWarning("boiler pressure low");
        }
        finally
        {
            // The sink list outlives this test, so the sink is removed even when a call above
            // throws; otherwise Debug would keep a disposed sink.
            Debug.RemoveSink(sink);
        }

        string text = File.ReadAllText(sink.FilePath);
        Assert.Contains(" engine started\n", text);
        Assert.Contains(" [warn] boiler pressure low\n", text);
        Assert.EndsWith("[warn] boiler pressure low", sink.RecentLines[^1]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(200)]
    [InlineData(450)]
    public void The_latest_two_hundred_lines_are_kept_in_memory_oldest_first(int written)
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        for (int i = 0; i < written; i++) sink.Write(LogLevel.Info, "line " + i);

        IReadOnlyList<string> recent = sink.RecentLines;
        int kept = Math.Min(written, FileLogSink.RecentCapacity);
        Assert.Equal(kept, recent.Count);
        // For 450 written, 200 are kept and the expected numbers run from 450 - 200 + 0 = 250 to
        // 449. For 3 written, all are kept, from 0 to 2. The file is not bounded this way and
        // holds every line.
        for (int i = 0; i < kept; i++)
            Assert.EndsWith(" line " + (written - kept + i), recent[i]);
        Assert.Equal(written, FileLines(sink.FilePath).Length);
    }

    [Fact]
    public void A_log_over_the_limit_at_open_becomes_the_previous_log()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "crowbot.log");
        // Grows until the length is just over RotateBytes. The text is ASCII, so its character
        // count equals its size in bytes on disk.
        var old = new StringBuilder();
        while (old.Length <= FileLogSink.RotateBytes) old.Append("an old line of the last run\n");
        File.WriteAllText(path, old.ToString());
        // A previous log already at the rotated path must be replaced, not stop the move or be
        // added to; the full comparison below shows it.
        File.WriteAllText(path + ".1", "an even older log");

        using var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Info, "fresh");

        Assert.Equal(old.ToString(), File.ReadAllText(sink.RotatedPath));
        string[] lines = FileLines(sink.FilePath);
        Assert.Matches(Stamp + "fresh$", Assert.Single(lines));
    }

    [Fact]
    public void A_log_under_the_limit_at_open_is_appended_to()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "crowbot.log");
        File.WriteAllText(path, new string('x', 1000) + "\n");

        using var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Info, "more");

        Assert.False(File.Exists(sink.RotatedPath));
        Assert.Equal(2, FileLines(path).Length);
    }

    [Fact]
    public void A_log_that_grows_past_the_limit_while_running_is_rotated_too()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        string line = new string('r', 1000);
        // Stored lines take 1026 bytes: a 25-character stamp, 1000 of text and a newline. Dividing
        // by 1000 and adding 50 therefore passes the limit, but only once.
        int count = (int)(FileLogSink.RotateBytes / 1000) + 50;
        for (int i = 0; i < count; i++) sink.Write(LogLevel.Info, line);

        Assert.True(File.Exists(sink.RotatedPath));
        // The rotated log is larger than the limit, so the line that crosses it is still written
        // to the old file before the move.
        Assert.True(new FileInfo(sink.RotatedPath).Length > FileLogSink.RotateBytes);
        Assert.True(new FileInfo(sink.FilePath).Length < FileLogSink.RotateBytes);
        // No line is lost at the switch. A second rotation would replace the first rotated log and
        // make this sum too small.
        Assert.Equal(count, FileLines(sink.RotatedPath).Length + FileLines(sink.FilePath).Length);
    }

    /// <summary>
    /// Names the two ways the folder is made unusable. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum BadFolder
    {
        IsAFile,
        HasANullCharacter,
    }

    [Theory]
    [InlineData(BadFolder.IsAFile)]
    [InlineData(BadFolder.HasANullCharacter)]
    public void Without_a_usable_file_it_never_throws_and_still_keeps_recent_lines(BadFolder bad)
    {
        using var dir = new TempFolder();
        string folder = dir.Sub("log");
        // The null character makes the path itself invalid, which .NET reports with an argument
        // exception and not an I/O error, so the sink has to survive both kinds.
        if (bad == BadFolder.IsAFile) File.WriteAllText(folder, "in the way");
        else folder += "\0x";

        var fallback = new StringWriter();
        using var sink = new FileLogSink(folder, fallback);
        sink.Write(LogLevel.Warning, "[warn] nowhere to go");
        sink.Write(LogLevel.Info, "still nowhere");

        Assert.False(sink.IsWritingFile);
        Assert.NotNull(sink.OpenError);
        Assert.EndsWith("still nowhere", sink.RecentLines[^1]);
        // Standard error, in the game, gets every line after one that says why the file is not used.
        string[] lines = fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("crowbot: the log cannot be written to '" + sink.FilePath + "' (", lines[0]);
        Assert.EndsWith("[warn] nowhere to go", lines[1]);
        Assert.EndsWith("still nowhere", lines[2]);
    }

    [Fact]
    public void Writing_after_dispose_is_harmless_and_stays_in_memory()
    {
        using var dir = new TempFolder();
        var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();
        // Goes only to memory: the file keeps its one line while RecentLines reaches two. The
        // second Dispose must not throw either.
        sink.Write(LogLevel.Info, "after");
        sink.Dispose();

        Assert.Single(FileLines(sink.FilePath));
        Assert.Equal(2, sink.RecentLines.Count);
    }

    [Fact]
    public void The_log_lives_beside_the_preferences()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        var store = new PreferenceStore(dir.Path);
        // The strings are compared exactly, so both classes must turn the same input into the same
        // form of path.
        Assert.Equal(store.Folder, sink.Folder);
    }
}
