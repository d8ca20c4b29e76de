using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A test that starts the built game in its own process on the X display and clicks into it with xdotool. Skipped,
/// with the reason, without a display (run under <c>xvfb-run -a dotnet test</c>), without xdotool, or when the game
/// has not been built. It also waits for CROWBOT_KILL_RUNS=1: under a bare Xvfb the window takes focus but the
/// clicks xdotool sends do not yet press the game's buttons, so without a working input path the run would only
/// ever kill an idle menu.
/// </summary>
public sealed class GameProcessFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(FindReason);

    public GameProcessFactAttribute()
    {
        if (Reason.Value is { } why) Skip = why;
    }

    /// <summary>The game's built entry assembly, or null.</summary>
    public static string? GameAssembly()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) continue;
            foreach (string config in new[] { "Debug", "Release" })
            {
                string dll = Path.Combine(d.FullName, "src", "Crowbot", "bin", config, "net10.0", "Crowbot.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    public static string? Xdotool()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, "xdotool");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string? FindReason()
    {
        if (!OperatingSystem.IsLinux()) return "the kill runs drive the game with xdotool, which needs Linux and X";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display: DISPLAY is not set (run under xvfb-run)";
        if (Xdotool() is null) return "xdotool is not installed (apt-get install -y xdotool)";
        if (GameAssembly() is null) return "the game is not built (dotnet build src/Crowbot)";
        if (Environment.GetEnvironmentVariable("CROWBOT_KILL_RUNS") != "1")
            return "opt-in: set CROWBOT_KILL_RUNS=1 (synthetic X clicks do not reach the game's buttons under a bare Xvfb yet)";
        return null;
    }
}
