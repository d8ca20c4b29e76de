using System.Diagnostics;
using System.Text;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Two copies of the real game on one data folder: each keeps the whole saved progress in memory and writes it out
/// whole, so the second copy must not run at all. It says so in a window, closes by itself, and touches neither the
/// saved progress nor the first copy's log; once the first copy is gone (even killed) the folder is free again.
/// </summary>
public class SecondCopyTests : GameTestBase
{
    private const string FirstFrame = "crowbot: first frame drawn";

    private static Process Start(string home, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        foreach (string a in args) info.ArgumentList.Add(a);
        foreach (string a in new[] { "--scene", "Menu", "--width", "480", "--height", "270", "--no-audio" }) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        // Its window opens on a display of its own, away from the window tests running beside it.
        ChildDisplay.Apply(info);
        return Process.Start(info)!;
    }

    private sealed class Output
    {
        private readonly StringBuilder _text = new();

        public Output(Process p)
        {
            p.OutputDataReceived += (_, e) => Add(e.Data);
            p.ErrorDataReceived += (_, e) => Add(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        private void Add(string? line)
        {
            if (line is null) return;
            lock (_text) _text.AppendLine(line);
        }

        public override string ToString()
        {
            lock (_text) return _text.ToString();
        }
    }

    [GameProcessFact]
    public void A_second_copy_on_the_same_saved_progress_says_so_in_a_window_and_closes_leaving_the_first_alone()
    {
        string home = Path.Combine(PrefsFolder, "xdg");
        string folder = Path.Combine(home, "crowbot");
        new PreferenceStore(folder).SetInt("LevelPoints", 1234);
        string prefs = Path.Combine(folder, PreferenceStore.FileName);

        using Process first = Start(home, "--mark-first-frame");
        var firstOut = new Output(first);
        try
        {
            var wait = Stopwatch.StartNew();
            while (!firstOut.ToString().Contains(FirstFrame) && !first.HasExited && wait.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
            Assert.True(firstOut.ToString().Contains(FirstFrame), $"the first copy did not start: {firstOut}");
            byte[] savedBefore = File.ReadAllBytes(prefs);

            using Process second = Start(home, "--crash-screen-seconds", "1.5");
            var secondOut = new Output(second);
            bool ended = second.WaitForExit(60000);
            if (!ended) second.Kill(entireProcessTree: true);
            second.WaitForExit();
            string said = secondOut.ToString();
            Assert.True(ended, $"the second copy did not close: {said}");
            Assert.True(second.ExitCode == 3, $"exit code {second.ExitCode}: {said}");
            Assert.Contains("already running on the saved progress in '" + folder + "'", said);
            Assert.Contains("[already running] the already running screen is shown", said);
            Assert.Contains("[already running] the already running screen was closed", said);

            Assert.False(first.HasExited, "the first copy went on running");
            Assert.Equal(savedBefore, File.ReadAllBytes(prefs));
            string log = File.ReadAllText(Path.Combine(folder, FileLogSink.FileName));
            Assert.DoesNotContain("already running", log);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Killed, the first copy let go of the folder with its process: the next copy starts and plays.
        using Process third = Start(home, "--crash-after", "30", "--crash-screen-seconds", "0.5");
        var thirdOut = new Output(third);
        bool thirdEnded = third.WaitForExit(60000);
        if (!thirdEnded) third.Kill(entireProcessTree: true);
        third.WaitForExit();
        Assert.True(thirdEnded && third.ExitCode == 1, $"after the kill the next copy did not play (exit {(thirdEnded ? third.ExitCode : -1)}): {thirdOut}");
        Assert.Equal(1234, new PreferenceStore(folder).GetInt("LevelPoints"));
    }
}
