namespace Crowbot.Platform.Rendering;

/// <summary>The fonts the game draws text with. <see cref="Default"/> is DejaVu Sans where installed.</summary>
public static class Fonts
{
    // Where each system keeps a plain sans-serif TrueType font. macOS has kept Arial under Supplemental since 10.15;
    // Windows may sit on another drive than C:, so its fonts folder is asked for.
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        WindowsFont("segoeui.ttf"),
        WindowsFont("arial.ttf"),
    };

    private static GameFont? _default;

    /// <summary>The regular text font.</summary>
    public static GameFont Default => _default ??= new GameFont(FindSystemFont());

    private static string? FindSystemFont()
    {
        foreach (string c in Candidates)
            if (c.Length > 0 && File.Exists(c)) return c;
        return null;
    }

    // Only a full path: elsewhere the fonts folder is unknown ("") and a bare name would be looked for in the
    // working folder.
    private static string WindowsFont(string file)
    {
        if (!OperatingSystem.IsWindows()) return "";
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return Path.IsPathRooted(folder) ? Path.Combine(folder, file) : "";
    }

    /// <summary>Frees loaded sizes before the window closes.</summary>
    internal static void Unload() => _default?.Dispose();
}
