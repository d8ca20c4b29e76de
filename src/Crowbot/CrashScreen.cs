using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot;

/// <summary>
/// What the player sees when the game falls over with its window still open: a plain screen that says what happened,
/// where the report went and how to close it, instead of a window that vanishes.
/// </summary>
internal static class CrashScreen
{
    public const string SceneName = "Crash";

    /// <summary>Shows the screen until it is dismissed. Never throws: the process is going down either way.</summary>
    public static bool Show(DesktopHost host, Exception error, string? reportPath, float closeAfterSeconds) =>
        NoticeScreen.Run(host, SceneName, () => Build(error, reportPath, closeAfterSeconds), "crash");

    /// <summary>The screen's objects in the active scene; its root.</summary>
    public static GameObject Build(Exception error, string? reportPath, float closeAfterSeconds)
    {
        string where = reportPath is not null ? "A report was written to:\n" + reportPath : "The report could not be written.";
        return NoticeScreen.Build("Crowbot has stopped", error.GetType().Name + ": " + error.Message, where, closeAfterSeconds);
    }
}
