using System.Diagnostics;

namespace Crowbot.Platform.Core;

/// <summary>Quitting, opening links and the window's focus, for the running world.</summary>
public static class Application
{
    private static readonly WorldLocal<Action<Uri>> Opener = new(static () => OpenWithSystem);
    private static readonly WorldLocal<bool> Focused = new(static () => true);

    /// <summary>Opens a web address. Replaced in tests; the desktop default hands it to the system's browser.</summary>
    public static Action<Uri> LinkOpener
    {
        get => Opener.Value;
        set => Opener.Value = value;
    }

    public static bool isFocused
    {
        get => Focused.Value;
        set => Focused.Value = value;
    }

    private static readonly BuildVersion Build = BuildVersion.Of(typeof(Application).Assembly);

    /// <summary>The project's version, "1.0.0" (every project of the game is built with the same one).</summary>
    public static string version => Build.version;

    /// <summary>The short commit the game was built from, or "" for a build made outside a git clone.</summary>
    public static string buildCommit => Build.commit;

    /// <summary>The version with its commit, "1.0.0 (54cd16d)": what the main menu, the log and crash reports show.</summary>
    public static string versionLabel => Build.label;

    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>
    /// Opens a link in the browser only when it is an absolute http or https address; anything else (a file path,
    /// a command, another scheme) is refused with a log line, because the text comes from data and must not run things.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            LinkOpener(uri);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    private static void OpenWithSystem(Uri uri)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
