using System.Diagnostics;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The built game's command line: <c>--help</c> lists the developer flags and quits at once; an unknown flag, a value
/// that is not a number, or a scene that does not exist is refused with a message and a non-zero exit code, before any
/// window opens, instead of quietly starting the menu.
/// </summary>
public class CommandLineTests
{
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        foreach (string a in args) info.ArgumentList.Add(a);
        string scratch = Path.Combine(Path.GetTempPath(), "crowbot-cli-tests", Guid.NewGuid().ToString("N"));
        info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
        // Its window opens on a display of its own, away from the window tests running beside it.
        ChildDisplay.Apply(info);
        using Process p = Process.Start(info)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("crowbot " + string.Join(' ', args) + " did not end within 30 s (a window was opened?)");
        }
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        return (p.ExitCode, output.Result, errors.Result);
    }

    [GameProcessFact]
    public void Help_lists_every_developer_flag_and_quits_without_opening_a_window()
    {
        (int code, string output, string errors) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        foreach (string flag in new[] { "--scene", "--mode", "--env", "--robot", "--level", "--screenshot", "--frames", "--width",
                     "--height", "--quality", "--fixed-dt", "--fullscreen", "--no-vsync", "--no-audio", "--autoplay", "--autoplay-journal",
                     "--crash-after", "--crash-screen-seconds", "--mark-first-frame" })
            Assert.Contains(flag, output);
    }

    [GameProcessFact]
    public void Version_prints_the_build_and_quits_without_opening_a_window()
    {
        (int code, string output, string errors) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Matches(@"^Crowbot " + System.Text.RegularExpressions.Regex.Escape(Crowbot.Platform.Core.Application.version) +
                       @"( \([0-9a-f]{7}\))?\n$", output.Replace("\r", ""));
    }

    [GameProcessFact]
    public void A_mistyped_flag_a_bad_number_and_a_missing_scene_are_refused_each_with_its_reason()
    {
        var cases = new (string[] args, string reason)[]
        {
            (new[] { "--fulscreen" }, "'--fulscreen'"),
            (new[] { "--frames", "lots" }, "'lots'"),
            (new[] { "--scene", "Nowhere" }, "There is no scene 'Nowhere'"),
            (new[] { "--mode" }, "--mode"),
            (new[] { "menu" }, "'menu'"),
        };
        foreach ((string[] args, string reason) in cases)
        {
            (int code, string output, string errors) = Run(args);
            Assert.True(code == 2, string.Join(' ', args) + " ended with " + code + ": " + errors);
            Assert.Contains(reason, errors);
            Assert.Contains("--help", errors);
            Assert.DoesNotContain("Crowbot 1", output + errors);
        }
    }
}
