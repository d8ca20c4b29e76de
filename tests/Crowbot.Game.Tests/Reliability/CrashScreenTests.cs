using System.Diagnostics;
using System.Text.RegularExpressions;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The real game failing on purpose (<c>--crash-after</c>, a failure outside every component's guard): it must write
/// the crash report, show the crash screen in its window, close it by itself (<c>--crash-screen-seconds</c>) and end
/// with exit code 1, without the crash screen failing in turn.
/// </summary>
public class CrashScreenTests : GameTestBase
{
    [GameProcessFact]
    public void A_crash_writes_the_report_shows_the_crash_screen_and_ends_the_process()
    {
        string home = Path.Combine(PrefsFolder, "xdg");
        string folder = Path.Combine(home, "crowbot");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        foreach (string a in new[] { "--scene", "Menu", "--crash-after", "30", "--crash-screen-seconds", "1.5", "--width", "480",
                     "--height", "270", "--no-audio" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using Process game = Process.Start(info)!;
        Task<string> errors = game.StandardError.ReadToEndAsync();
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        bool ended = game.WaitForExit(60000);
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended, "the game did not end after its crash");
        string stderr = errors.Result;
        _ = output.Result;
        Assert.Equal(1, game.ExitCode);

        string[] reports = Directory.GetFiles(folder, CrashReport.FilePrefix + "*.txt");
        Assert.Single(reports);
        string report = File.ReadAllText(reports[0]);
        Assert.Contains("a crash asked for with --crash-after 30", report);
        Assert.Contains("InvalidOperationException", report);
        Assert.Contains("log lines:", report);
        Assert.Contains("the report is in " + reports[0], stderr);

        string log = File.ReadAllText(Path.Combine(folder, "crowbot.log"));
        // The run's first line names the build: the project's version (and its commit, when built in a clone).
        Assert.Matches(@"^\S+ Crowbot " + Regex.Escape(Application.version) + @"( \([0-9a-f]{7}\))?, [a-z]+-[a-z0-9]+, \.NET \d+\.",
            log.Split('\n')[0]);
        Assert.Contains("[crash] the crash screen is shown", log);
        Assert.Contains("[crash] the crash screen was closed", log);
        Assert.DoesNotContain("the crash screen could not be shown", stderr);
        // The screen's own frames ran clean: nothing after the crash itself was reported as failing.
        string afterCrash = log[log.IndexOf("[crash] the crash screen is shown", StringComparison.Ordinal)..];
        Assert.DoesNotContain("[error]", afterCrash);
        Assert.DoesNotContain("Exception", afterCrash);

        // The 480x270 window was this run's alone: the player's remembered window size is not replaced by it.
        string settings = Path.Combine(home, "config", "crowbot", "settings.json");
        if (File.Exists(settings)) Assert.DoesNotContain("\"windowWidth\": 480", File.ReadAllText(settings));
    }
}
