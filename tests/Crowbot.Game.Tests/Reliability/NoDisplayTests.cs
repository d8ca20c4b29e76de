using System.Diagnostics;
using Crowbot.Game.Tests.Shipping;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The built game started where no window can open: no display at all, a Wayland session with no X display for the
/// window library, and an X display that does not answer. Each time it must say why on standard error and end with
/// its own exit code at once, before it opens the saved progress, the log or a window (the window library used to
/// crash the process with a segmentation fault, exit code 139, saying nothing).
/// </summary>
public class NoDisplayTests
{
    private const int NoDisplayExitCode = 4;

    [GameBuiltFact]
    public void Without_a_display_the_game_says_why_and_exits_with_its_code_before_opening_anything()
    {
        if (!OperatingSystem.IsLinux()) return;
        string unused = UnusedXDisplay();
        var cases = new (string? display, string? wayland, string reason)[]
        {
            (null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set"),
            (null, "wayland-crowbot-test", "needs X11"),
            (unused, null, "'" + unused + "' (DISPLAY) does not answer"),
        };
        foreach ((string? display, string? wayland, string reason) in cases)
        {
            string scratch = Path.Combine(Path.GetTempPath(), "crowbot-no-display", Guid.NewGuid().ToString("N"));
            try
            {
                (int code, string output, string errors, TimeSpan took) = Run(scratch, display, wayland);
                string what = "DISPLAY=" + (display ?? "(unset)") + " WAYLAND_DISPLAY=" + (wayland ?? "(unset)");
                Assert.True(code == NoDisplayExitCode, what + ": exit code " + code + "; " + output + errors);
                Assert.StartsWith("Crowbot cannot start: ", errors);
                Assert.Contains(reason, errors);
                Assert.DoesNotContain("GLFW", output + errors);
                Assert.True(took < TimeSpan.FromSeconds(20), what + ": took " + took);
                // Nothing of the player's was opened or made: no data folder (saved progress, lock, log) at all.
                Assert.False(Directory.Exists(Path.Combine(scratch, "data", "crowbot")), what + ": the data folder was made");
            }
            finally
            {
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    private static (int code, string output, string errors, TimeSpan took) Run(string scratch, string? display, string? wayland)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        foreach (string a in new[] { "--scene", "Menu", "--frames", "30", "--no-audio" }) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) info.Environment["DISPLAY"] = display;
        if (wayland is not null) info.Environment["WAYLAND_DISPLAY"] = wayland;
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(info)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("the game did not end within 60 s without a display");
        }
        return (p.ExitCode, output.Result, errors.Result, clock.Elapsed);
    }

    // A display number no X server on this machine listens on (no socket for it), so connecting to it fails.
    private static string UnusedXDisplay()
    {
        for (int n = 4999; ; n++)
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock")) return ":" + n;
    }
}
