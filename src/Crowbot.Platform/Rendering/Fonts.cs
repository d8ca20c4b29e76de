namespace Crowbot.Platform.Rendering;

/// <summary>The fonts the game draws text with. <see cref="Default"/> is DejaVu Sans where installed.</summary>
public static class Fonts
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static GameFont? _default;

    /// <summary>The regular text font.</summary>
    public static GameFont Default => _default ??= new GameFont(FindSystemFont());

    private static string? FindSystemFont()
    {
        foreach (string c in Candidates)
            if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>Frees loaded sizes before the window closes.</summary>
    internal static void Unload() => _default?.Dispose();
}
