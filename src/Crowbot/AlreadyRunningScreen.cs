using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot;

/// <summary>
/// What a second copy of the game shows when another copy already runs on the same saved progress: the two would
/// overwrite each other's purchases and progress, so this one says why it will not start and closes.
/// </summary>
internal static class AlreadyRunningScreen
{
    public const string SceneName = "Already Running";

    public const string Title = "Crowbot is already running";

    /// <summary>Shows the screen until it is dismissed. Never throws.</summary>
    public static bool Show(DesktopHost host, string holder, string folder, float closeAfterSeconds) =>
        NoticeScreen.Run(host, SceneName, () => Build(holder, folder, closeAfterSeconds), "already running");

    public static GameObject Build(string holder, string folder, float closeAfterSeconds) =>
        NoticeScreen.Build(Title, "The saved progress is in use by " + holder + ". Close that copy, then start the game again.",
            "Saved progress:\n" + folder, closeAfterSeconds);
}
