using System.Diagnostics;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>
/// Kills a process that saves as fast as it can, again and again at random moments, and checks after each
/// kill that the folder holds one completed save: readable, consistent, and never older than the last one.
/// </summary>
public class PreferenceStoreDurabilityTests
{
    private const int Kills = 60;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(15);

    private readonly ITestOutputHelper _output;

    public PreferenceStoreDurabilityTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_completed_save()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Crowbot.StoreWriter.dll");
        Assert.True(File.Exists(writer), "the writer program is missing: " + writer);

        using var dir = new TempFolder();
        using var log = new WarningCapture();
        var random = new System.Random(20240611);
        var clock = Stopwatch.StartNew();
        int lastCounter = 0, lastTriple = 0, advanced = 0;
        int fewest = int.MaxValue, most = 0;

        for (int round = 0; round < Kills; round++)
        {
            int delay = random.Next(5, 81);
            List<string> childLines = RunAndKill(writer, dir.Path, delay, out string childErrors);

            string where = "after kill " + (round + 1) + " (" + delay + " ms)";
            Assert.True(childLines.Count >= 2 && childLines[1] == "ready",
                "the writer did not start " + where + ": " + string.Join(" | ", childLines) + " " + childErrors);
            // The writer must have read exactly what the previous check read.
            Assert.Equal("read " + lastCounter + " " + lastTriple, childLines[0]);
            foreach (string line in childLines)
                Assert.False(line.StartsWith("[warn]", StringComparison.Ordinal) || line.StartsWith("[error]", StringComparison.Ordinal),
                    "the writer logged " + where + ": " + line);
            Assert.Equal("", childErrors);

            var store = new PreferenceStore(dir.Path);
            int counter = store.GetInt("Counter");
            int triple = store.GetInt("Triple");
            AssertOneCompletedSave(counter, triple, where);
            Assert.True(counter > lastCounter || (counter == lastCounter && triple >= lastTriple),
                $"the save went backwards {where}: {lastCounter}/{lastTriple} then {counter}/{triple}");

            if (File.Exists(store.BackupPath))
            {
                Dictionary<string, int>? backup = PreferenceStoreTests.ReadValues(store.BackupPath);
                Assert.True(backup != null, "the backup is not intact " + where);
                int backupCounter = backup!.GetValueOrDefault("Counter");
                AssertOneCompletedSave(backupCounter, backup.GetValueOrDefault("Triple"), where + " (backup)");
                Assert.True(backupCounter <= counter, "the backup is newer than the data file " + where);
            }

            int gained = counter - lastCounter;
            if (gained > 0) advanced++;
            fewest = Math.Min(fewest, gained);
            most = Math.Max(most, gained);
            lastCounter = counter;
            lastTriple = triple;
        }

        _output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; counter reached {lastCounter}; " +
            $"saves gained per run: {fewest} to {most}; runs that gained: {advanced}");
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        // The kills must land while saving is under way, or this proves nothing.
        Assert.True(advanced >= Kills / 2, "only " + advanced + " of " + Kills + " runs saved anything");
    }

    /// <summary>The writer saves Counter = n, then Triple = 3n: every completed save has one of two shapes.</summary>
    private static void AssertOneCompletedSave(int counter, int triple, string where)
    {
        Assert.True(counter >= 0, "negative counter " + where);
        bool tripleWritten = triple == counter * 3;
        bool counterWrittenOnly = counter > 0 && triple == (counter - 1) * 3;
        Assert.True(tripleWritten || counterWrittenOnly, $"inconsistent values {where}: Counter {counter}, Triple {triple}");
    }

    private static List<string> RunAndKill(string writer, string folder, int delayMs, out string errors)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);

        using var process = Process.Start(start)!;
        Task<string> errorText = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            // Wait for the writer to open the store and start its loop; only then do the kills land
            // during saves rather than during start-up.
            while (lines.Count < 2)
            {
                string? line = process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();
                if (line is null) break;
                lines.Add(line);
            }
            if (lines.Count == 2 && lines[1] == "ready") Thread.Sleep(delayMs);
        }
        finally
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had already exited; the checks report why.
            }
            process.WaitForExit();
        }

        string rest = process.StandardOutput.ReadToEnd();
        foreach (string line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) lines.Add(line);
        errors = errorText.GetAwaiter().GetResult();
        return lines;
    }
}
