using System.Runtime.CompilerServices;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A test that starts the built game in its own process on the X display. Skipped, with the reason, without a
/// display (run under <c>xvfb-run -a dotnet test</c>) or when the game has not been built.
/// </summary>
public sealed class GameProcessFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(FindReason);

    public GameProcessFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (Reason.Value is not { } why) return;
        Skip = why;
        DisplayName = SkippedTest.Name(file, test, why);
    }

    /// <summary>Why such a test cannot run here, or null when it can.</summary>
    public static string? SkipReason => Reason.Value;

    /// <summary>The game's built entry assembly (the newer of the Debug and Release builds), or null.</summary>
    public static string? GameAssembly()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) continue;
            string? best = null;
            foreach (string config in new[] { "Debug", "Release" })
            {
                string dll = Path.Combine(d.FullName, "src", "Crowbot", "bin", config, "net10.0", "Crowbot.dll");
                if (File.Exists(dll) && (best is null || File.GetLastWriteTimeUtc(dll) > File.GetLastWriteTimeUtc(best))) best = dll;
            }
            return best;
        }
        return null;
    }

    private static string? FindReason()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display: DISPLAY is not set (run under xvfb-run)";
        if (GameAssembly() is null) return "the game is not built (dotnet build src/Crowbot)";
        return null;
    }
}
