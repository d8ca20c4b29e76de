using System.Diagnostics;
using Crowbot.Game.Tests.Shipping;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The built game started where no window can open (no display named, or one that does not answer) says why and ends
/// with exit code 1, instead of dying in the window library with a segmentation fault.
/// </summary>
public class NoDisplayTests
{
    [GameBuiltFact]
    public void Without_a_display_the_game_says_so_and_ends_with_exit_code_1()
    {
        foreach ((string? display, string reason) in new (string?, string)[]
                 {
                     (null, "DISPLAY is not set"),
                     (":987", "the X server does not answer (DISPLAY=:987)"),
                 })
        {
            string scratch = Path.Combine(Path.GetTempPath(), "crowbot-no-display", Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
            foreach (string a in new[] { "--scene", "Menu", "--frames", "5", "--no-audio", "--crash-screen-seconds", "0" }) info.ArgumentList.Add(a);
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) info.Environment["DISPLAY"] = display;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
            using Process p = Process.Start(info)!;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            bool ended = p.WaitForExit(30_000);
            if (!ended) p.Kill(entireProcessTree: true);
            Assert.True(ended, "DISPLAY=" + display + ": the game did not end");
            _ = output.Result;
            Assert.True(p.ExitCode == 1, "DISPLAY=" + display + ": exit code " + p.ExitCode + " (139 is a segmentation fault): " + errors.Result);
            Assert.Contains("no display: " + reason, errors.Result);
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }
}
