using System.Diagnostics;
using Crowbot.Game.Tests.Shipping;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The built game started where no window can open (no display named, a Wayland session without XWayland for the
/// X11-only window library, or an X display that does not answer) says why on standard error and ends with exit code 1
/// at once, instead of dying in the window library with a segmentation fault (exit code 139), and before it opens the
/// saved progress, the log or a window: no crash report, nothing in the data folder.
/// </summary>
public class NoDisplayTests
{
    [GameBuiltFact]
    public void Without_a_display_the_game_says_so_and_ends_with_exit_code_1_before_opening_anything()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach ((string? display, string? wayland, string reason) in new (string?, string?, string)[]
                 {
                     (null, null, "DISPLAY is not set"),
                     (null, "wayland-0", "this Wayland session needs XWayland"),
                     (":987", null, "the X server does not answer (DISPLAY=:987)"),
                 })
        {
            string what = "DISPLAY=" + (display ?? "(unset)") + " WAYLAND_DISPLAY=" + (wayland ?? "(unset)");
            string scratch = Path.Combine(Path.GetTempPath(), "crowbot-no-display", Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
            foreach (string a in new[] { "--scene", "Menu", "--frames", "5", "--no-audio", "--crash-screen-seconds", "0" }) info.ArgumentList.Add(a);
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) info.Environment["DISPLAY"] = display;
            if (wayland is not null) info.Environment["WAYLAND_DISPLAY"] = wayland;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
            var clock = Stopwatch.StartNew();
            using Process p = Process.Start(info)!;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            bool ended = p.WaitForExit(30_000);
            if (!ended) p.Kill(entireProcessTree: true);
            Assert.True(ended, what + ": the game did not end");
            string said = output.Result + errors.Result;
            Assert.True(p.ExitCode == 1, what + ": exit code " + p.ExitCode + " (139 is a segmentation fault): " + said);
            Assert.StartsWith("Crowbot: no display: ", errors.Result);
            Assert.Contains(reason, errors.Result);
            Assert.DoesNotContain("GLFW", said);
            Assert.DoesNotContain("crash", said.ToLowerInvariant());
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), what + ": took " + clock.Elapsed);
            // Nothing of the player's was opened or made: no data folder (saved progress, lock, log, report) at all.
            Assert.False(Directory.Exists(Path.Combine(scratch, "data", "crowbot")), what + ": the data folder was made");
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }
}
