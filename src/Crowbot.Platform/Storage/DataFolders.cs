using System.Runtime.InteropServices;

namespace Crowbot.Platform.Storage;

/// <summary>
/// Where the game keeps what outlives a run: saved progress, the log and the settings all live in one
/// per-user folder, so a player who wants to reset or back up the game finds everything in one place.
/// </summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder of the game. Read from the environment on every access (it is only
    /// needed when a store or log is opened), so a launcher or test that moves XDG_DATA_HOME is honoured.
    /// </summary>
    public static string UserData
    {
        get
        {
            OSPlatform os = OperatingSystem.IsWindows() ? OSPlatform.Windows
                : OperatingSystem.IsMacOS() ? OSPlatform.OSX
                : OSPlatform.Linux;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Resolve(os, Environment.GetEnvironmentVariable, home);
        }
    }

    /// <summary>
    /// The per-user configuration folder (the settings file). On Linux the XDG config home, apart from the data so a
    /// player can copy settings between machines without the progress; elsewhere the platform keeps both together.
    /// </summary>
    public static string UserConfig
    {
        get
        {
            OSPlatform os = OperatingSystem.IsWindows() ? OSPlatform.Windows
                : OperatingSystem.IsMacOS() ? OSPlatform.OSX
                : OSPlatform.Linux;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return ResolveConfig(os, Environment.GetEnvironmentVariable, home);
        }
    }

    internal static string ResolveConfig(OSPlatform os, Func<string, string?> environment, string? home)
    {
        if (os == OSPlatform.Windows || os == OSPlatform.OSX) return Resolve(os, environment, home);
        string? xdg = environment("XDG_CONFIG_HOME");
        if (IsUsable(xdg)) return Path.Combine(xdg!, "crowbot");
        if (IsUsable(home)) return Path.Combine(home!, ".config", "crowbot");
        return Path.Combine(AppContext.BaseDirectory, "userconfig");
    }

    /// <summary>The folder rules, apart from the machine they run on so every platform's rule can be checked anywhere.</summary>
    internal static string Resolve(OSPlatform os, Func<string, string?> environment, string? home)
    {
        if (os == OSPlatform.Windows)
        {
            string? appData = environment("APPDATA");
            if (IsUsable(appData)) return Path.Combine(appData!, "Crowbot");
            if (IsUsable(home)) return Path.Combine(home!, "AppData", "Roaming", "Crowbot");
        }
        else if (os == OSPlatform.OSX)
        {
            if (IsUsable(home)) return Path.Combine(home!, "Library", "Application Support", "Crowbot");
        }
        else
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (IsUsable(xdg)) return Path.Combine(xdg!, "crowbot");
            if (IsUsable(home)) return Path.Combine(home!, ".local", "share", "crowbot");
        }

        // No home at all (a stripped service account, a broken environment): keep the data beside the
        // program rather than in whatever the current folder happens to be.
        return Path.Combine(AppContext.BaseDirectory, "userdata");
    }

    private static bool IsUsable(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path);
}
