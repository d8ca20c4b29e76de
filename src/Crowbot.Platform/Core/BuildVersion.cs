using System.Reflection;

namespace Crowbot.Platform.Core;

/// <summary>
/// Which build of the game is running: the project's version and, for a build made in a git clone, the commit it was
/// made from (the SDK stamps the informational version as "1.0.0+&lt;commit&gt;" then; without git it is "1.0.0").
/// Shown on the main menu, written first into every run's log and into crash reports.
/// </summary>
public readonly record struct BuildVersion(string version, string commit)
{
    /// <summary>How many characters of the commit are shown: enough to find it, short enough for a corner.</summary>
    public const int ShortCommit = 7;

    /// <summary>"1.0.0 (54cd16d)", or "1.0.0" when the build knows no commit.</summary>
    public string label => commit.Length > 0 ? version + " (" + commit + ")" : version;

    /// <summary>
    /// Splits an informational version. Only a hexadecimal commit id after the '+' is taken as the commit; other build
    /// metadata stays part of the version, so nothing that is not a commit is shown as one.
    /// </summary>
    public static BuildVersion Parse(string? informational)
    {
        string text = informational?.Trim() ?? "";
        if (text.Length == 0) return new BuildVersion("0.0.0", "");
        int plus = text.IndexOf('+');
        if (plus <= 0) return new BuildVersion(text, "");
        string meta = text[(plus + 1)..];
        if (meta.Length < ShortCommit || !IsHex(meta)) return new BuildVersion(text, "");
        return new BuildVersion(text[..plus], meta[..ShortCommit].ToLowerInvariant());
    }

    /// <summary>The version an assembly was built with (its informational version, else its assembly version).</summary>
    public static BuildVersion Of(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return Parse(informational ?? assembly.GetName().Version?.ToString(3));
    }

    private static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
