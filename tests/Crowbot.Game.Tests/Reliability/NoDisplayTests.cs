using System.Diagnostics;
using System.Net.Sockets;
using Crowbot.Game.Tests.Shipping;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The built game started where no window can open: no display named, an X display that does not answer, a Wayland
/// display that does not answer, and a live Wayland session with no X display for the window library (which speaks
/// X11 only). Each time it must say why on standard error and end with exit code 1 at once, before it opens the saved
/// progress, the log or a window, and without a crash report (the window library used to crash the process with a
/// segmentation fault, exit code 139, saying nothing).
/// </summary>
public class NoDisplayTests
{
    [GameBuiltFact]
    public void Without_a_display_the_game_says_why_and_ends_with_exit_code_1_before_opening_anything()
    {
        if (!OperatingSystem.IsLinux()) return;
        string runtime = Path.Combine(Path.GetTempPath(), "crowbot-no-display-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(runtime);
        // A Wayland compositor's socket that answers, as a desktop without XWayland would have.
        string live = Path.Combine(runtime, "wayland-live");
        using var compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        compositor.Bind(new UnixDomainSocketEndPoint(live));
        compositor.Listen(4);
        var cases = new (string? display, string? wayland, string reason)[]
        {
            (null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set"),
            (":987", null, "the display server does not answer (DISPLAY=:987)"),
            (null, "wayland-crowbot-none", "the display server does not answer (WAYLAND_DISPLAY=wayland-crowbot-none)"),
            (null, "wayland-live", "offers no X display (DISPLAY is not set)"),
        };
        try
        {
            foreach ((string? display, string? wayland, string reason) in cases)
            {
                string scratch = Path.Combine(runtime, Guid.NewGuid().ToString("N"));
                (int code, string output, string errors, TimeSpan took) = Run(scratch, display, wayland, runtime);
                string what = "DISPLAY=" + (display ?? "(unset)") + " WAYLAND_DISPLAY=" + (wayland ?? "(unset)");
                Assert.True(code == 1, what + ": exit code " + code + " (139 is a segmentation fault); " + output + errors);
                Assert.StartsWith("Crowbot: no display: ", errors);
                Assert.Contains(reason, errors);
                Assert.DoesNotContain("GLFW", output + errors);
                Assert.DoesNotContain("crash", (output + errors).ToLowerInvariant());
                Assert.True(took < TimeSpan.FromSeconds(20), what + ": took " + took);
                // Nothing of the player's was opened or made: no data folder (saved progress, lock, log, report) at all.
                Assert.False(Directory.Exists(Path.Combine(scratch, "data", "crowbot")), what + ": the data folder was made");
            }
        }
        finally
        {
            try { Directory.Delete(runtime, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (int code, string output, string errors, TimeSpan took) Run(string scratch, string? display, string? wayland, string runtime)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        foreach (string a in new[] { "--scene", "Menu", "--frames", "30", "--no-audio", "--crash-screen-seconds", "0" }) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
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
}
