using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Crowbot.Game.Tests.Shipping;

/// <summary>
/// The notices that travel with a player's build must cover every NuGet package whose code ships in it (the
/// executable's whole package closure, as its restore resolved it), and hold the licence files those packages carry
/// word for word. A package added to any of the game's projects without its notice fails here, before a publish would.
/// </summary>
public class ThirdPartyNoticesTests
{
    private static readonly string Root = RepoRoot();

    [Fact]
    public void Every_shipped_package_has_a_notice_with_its_own_licence_text()
    {
        string notices = File.ReadAllText(Path.Combine(Root, "THIRD-PARTY-NOTICES.txt"));
        string flatNotices = Flat(notices);
        List<(string id, string folder)> shipped = ShippedPackages();
        Assert.Contains(shipped, p => p.id == "Raylib-cs");
        Assert.Contains(shipped, p => p.id == "Jitter2");

        var missing = new List<string>();
        foreach ((string id, string folder) in shipped)
        {
            if (!notices.Contains("NuGet package: " + id + "\n", StringComparison.Ordinal))
            {
                missing.Add(id + " (no 'NuGet package: " + id + "' section)");
                continue;
            }
            if (!Directory.Exists(folder)) continue;
            foreach (string file in Directory.GetFiles(folder))
            {
                string name = Path.GetFileName(file).ToUpperInvariant();
                if (!(name.StartsWith("LICENSE", StringComparison.Ordinal) || name.StartsWith("LICENCE", StringComparison.Ordinal) ||
                      name.StartsWith("NOTICE", StringComparison.Ordinal) || name.StartsWith("THIRD-PARTY-NOTICES", StringComparison.Ordinal)))
                    continue;
                if (!flatNotices.Contains(Flat(File.ReadAllText(file)), StringComparison.Ordinal))
                    missing.Add(id + " (the text of its " + Path.GetFileName(file) + ")");
            }
        }
        Assert.True(missing.Count == 0, "THIRD-PARTY-NOTICES.txt lacks: " + string.Join("; ", missing));
    }

    [Fact]
    public void The_notices_name_what_ships_outside_nuget_and_the_project_licence_is_mit()
    {
        string notices = File.ReadAllText(Path.Combine(Root, "THIRD-PARTY-NOTICES.txt"));
        // raylib's native library travels inside Raylib-cs, the runtime inside the self-contained build.
        Assert.Contains("\nraylib 5.5\n", notices);
        Assert.Contains("NuGet package: Microsoft.NETCore.App.Runtime\n", notices);
        Assert.Contains("Copyright (c) .NET Foundation and Contributors", notices);
        Assert.Contains("Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)", notices);
        string licence = File.ReadAllText(Path.Combine(Root, "LICENSE"));
        Assert.StartsWith("MIT License\n", licence);
        Assert.Contains("Permission is hereby granted, free of charge", licence);
    }

    // Every package in the executable's restored closure that brings code to run (managed or native), with its folder.
    private static List<(string id, string folder)> ShippedPackages()
    {
        string assets = Path.Combine(Root, "src", "Crowbot", "obj", "project.assets.json");
        Assert.True(File.Exists(assets), "restore the game first (dotnet build Crowbot.slnx): " + assets + " is missing");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(assets));
        JsonElement rootElement = doc.RootElement;
        string packages = "";
        foreach (JsonProperty folder in rootElement.GetProperty("packageFolders").EnumerateObject())
        {
            packages = folder.Name;
            break;
        }
        JsonElement libraries = rootElement.GetProperty("libraries");
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty target in rootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty library in target.Value.EnumerateObject())
            {
                if (library.Value.GetProperty("type").GetString() != "package" || !BringsCode(library.Value)) continue;
                string id = library.Name[..library.Name.IndexOf('/')];
                string path = libraries.GetProperty(library.Name).GetProperty("path").GetString() ?? "";
                found[id] = Path.Combine(packages, path);
            }
        }
        var list = new List<(string, string)>();
        foreach (var pair in found) list.Add((pair.Key, pair.Value));
        return list;
    }

    private static bool BringsCode(JsonElement library)
    {
        foreach (string kind in new[] { "runtime", "native", "runtimeTargets" })
        {
            if (!library.TryGetProperty(kind, out JsonElement files)) continue;
            foreach (JsonProperty file in files.EnumerateObject())
                if (!file.Name.EndsWith("/_._", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    // Line breaks, indentation and carriage returns differ between a package's file and the notices; the words do not.
    private static string Flat(string text) => Regex.Replace(text.Replace("\uFEFF", ""), @"\s+", " ").Trim();

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
