using Crowbot.Game.Art;
using Crowbot.Platform.Rendering;

namespace Crowbot.Icons;

/// <summary>
/// Paints the game's icon from its drawing code into the files the builds use: crowbot.ico (every size Windows asks
/// for; the executable's icon) and crowbot-256.png (the Linux desktop entry's icon), into src/Crowbot/Icon unless a
/// folder is given. Run after changing the drawing: <c>dotnet run --project tools/Crowbot.Icons</c>; a test fails
/// while the files and the drawing differ.
/// </summary>
public static class Program
{
    public const string IcoName = "crowbot.ico";
    public const string PngName = "crowbot-256.png";
    public const int PngSize = 256;

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Crowbot", "Icon");
        Directory.CreateDirectory(folder);
        var images = new List<PixelImage>();
        foreach (int size in RoosterIcon.IcoSizes) images.Add(RoosterIcon.Render(size));
        File.WriteAllBytes(Path.Combine(folder, IcoName), IconFile.Encode(images));
        File.WriteAllBytes(Path.Combine(folder, PngName), RoosterIcon.Render(PngSize).EncodePng());
        Console.WriteLine("icons: wrote " + IcoName + " (" + string.Join(", ", RoosterIcon.IcoSizes) + " px) and " + PngName + " into " + folder);
        return 0;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory + "; give the output folder");
    }
}
