using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The real game failing on purpose (<c>--crash-after</c>, a failure outside every component's guard), in play or
/// while it starts: it must write the crash report, show the crash screen in its window, close it by itself
/// (<c>--crash-screen-seconds</c>) and end with exit code 1, without the crash screen failing in turn. Damaged or
/// unusual files where the settings and the saved progress belong must not stop it reaching play.
/// </summary>
public class CrashScreenTests : GameTestBase
{
    public enum Start
    {
        /// <summary>Clean folders; the crash comes after 30 frames of the menu.</summary>
        InPlay,

        /// <summary>Clean folders; the crash comes while starting, before the window opens.</summary>
        WhileStarting,

        /// <summary>A settings file with a Latin-1 byte in a key name, as an editor set to Latin-1 saves it.</summary>
        SettingsNotUtf8,

        /// <summary>A named pipe where the saved progress belongs (opening one for reading waits for a writer forever).</summary>
        ProgressIsAPipe,
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [GameProcessTheory]
    [InlineData(Start.InPlay)]
    [InlineData(Start.WhileStarting)]
    [InlineData(Start.SettingsNotUtf8)]
    [InlineData(Start.ProgressIsAPipe)]
    public void A_crash_writes_the_report_shows_the_crash_screen_and_ends_the_process(Start start)
    {
        string home = Path.Combine(PrefsFolder, "xdg");
        string folder = Path.Combine(home, "crowbot");
        string config = Path.Combine(home, "config", "crowbot");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(config);
        if (start == Start.SettingsNotUtf8)
        {
            byte[] text = "{ \"qualityLevel\": 1, \"caf?\": 2 }"u8.ToArray();
            text[Array.IndexOf(text, (byte)'?')] = 0xE9;
            File.WriteAllBytes(Path.Combine(config, Settings.FileName), text);
        }
        if (start == Start.ProgressIsAPipe) Assert.Equal(0, mkfifo(Path.Combine(folder, PreferenceStore.FileName), Convert.ToUInt32("600", 8)));

        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        string crashAfter = start == Start.WhileStarting ? "0" : "30";
        foreach (string a in new[] { "--scene", "Menu", "--crash-after", crashAfter, "--crash-screen-seconds", "1.5", "--width", "480",
                     "--height", "270", "--no-audio" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        // Its window opens on a display of its own, away from the window tests running beside it.
        ChildDisplay.Apply(info);
        using Process game = Process.Start(info)!;
        Task<string> errors = game.StandardError.ReadToEndAsync();
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        bool ended = game.WaitForExit(60000);
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended, "the game did not end after its crash");
        string stderr = errors.Result;
        _ = output.Result;
        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}; {stderr}");

        string[] reports = Directory.GetFiles(folder, CrashReport.FilePrefix + "*.txt");
        Assert.Single(reports);
        string report = File.ReadAllText(reports[0]);
        Assert.Contains(start == Start.WhileStarting ? "a crash while starting asked for with --crash-after 0" : "a crash asked for with --crash-after 30",
            report);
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

        // What stood where a file belongs was set aside with a line in the log, and play went on without it.
        if (start == Start.SettingsNotUtf8)
        {
            Assert.Single(Directory.GetFiles(config, Settings.FileName + ".damaged-*"));
            Assert.Contains("Settings: the file '" + Path.Combine(config, Settings.FileName) + "' is damaged", log);
        }
        if (start == Start.ProgressIsAPipe)
        {
            Assert.Single(Directory.GetFileSystemEntries(folder, PreferenceStore.FileName + ".damaged-*"));
            Assert.Contains("Preferences: the file '" + Path.Combine(folder, PreferenceStore.FileName) + "' is damaged", log);
        }

        // The 480x270 window was this run's alone: the player's remembered window size is not replaced by it.
        string settings = Path.Combine(config, Settings.FileName);
        if (File.Exists(settings)) Assert.DoesNotContain("\"windowWidth\": 480", File.ReadAllText(settings));
    }
}
