/*
 * Writes crash reports into a temporary folder and reads them back to check their text and naming.
 * The tests hand CrashReport.Write an exception, log lines or null, and a folder, then follow the
 * path it returns, which is null when no report could be written.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class CrashReportTests
{
    /// <summary>
    /// Throws and catches because an exception that is only constructed has no stack trace; the
    /// report test looks for this method's name in that trace.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("the rooster fell over");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void The_report_holds_the_time_the_version_the_exception_with_its_stack_and_the_last_log_lines()
    {
        using var folder = new TempFolder();
        using var sink = new FileLogSink(folder.Path);
        for (int i = 0; i < FileLogSink.RecentCapacity + 50; i++) sink.Write(LogLevel.Info, "line " + i);
        var at = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

        string? path = CrashReport.Write(Thrown(), sink.RecentLines, folder.Path, at);

        Assert.NotNull(path);
        Assert.Equal(folder.Path, Path.GetDirectoryName(path));
        string text = File.ReadAllText(path!);
        Assert.Contains("Time: 2030-05-06T07:08:09.000Z", text);
        Assert.Contains("Version: " + Application.versionLabel + "\n", text);
        Assert.Contains("System.InvalidOperationException: the rooster fell over", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Contains("Last 200 log lines:", text);
        Assert.Contains("line 249\n", text);
        Assert.Contains("line 50\n", text);
        Assert.DoesNotContain("line 49\n", text);
    }

    [Fact]
    public void A_second_crash_in_the_same_second_does_not_overwrite_the_first()
    {
        using var folder = new TempFolder();
        var at = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        string? first = CrashReport.Write(new InvalidOperationException("one"), null, folder.Path, at);
        // Both calls get the same time, so the time alone cannot tell the two file names apart. A
        // null log and an empty one are both accepted.
        string? second = CrashReport.Write(new InvalidOperationException("two"), Array.Empty<string>(), folder.Path, at);

        Assert.NotEqual(first, second);
        Assert.Contains("one", File.ReadAllText(first!));
        Assert.Contains("two", File.ReadAllText(second!));
        Assert.Contains("Last 0 log lines:", File.ReadAllText(second!));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_report_and_no_exception()
    {
        using var folder = new TempFolder();
        string blocker = folder.Sub("file");
        // A plain file stands where the parent folder would have to be, so "sub" cannot be created
        // under it.
        File.WriteAllText(blocker, "x");

        Assert.Null(CrashReport.Write(new InvalidOperationException("lost"), null, Path.Combine(blocker, "sub")));
    }
}
