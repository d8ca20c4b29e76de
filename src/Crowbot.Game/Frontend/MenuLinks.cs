using System.Text.Json;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The addresses behind the main menu's link buttons, kept in <c>Content/links.json</c> beside the executable so a
/// release can set them without a build. An empty address means no button. The file is read strictly: it must be one
/// object with only the fields <c>rateUs</c>, <c>moreGames</c> and <c>privacyPolicy</c>, each text that is empty or a
/// whole http or https address; anything else is refused with the file, the field and what was expected.
/// </summary>
public sealed class MenuLinks
{
    public const string FileName = "links.json";

    private static readonly string[] Fields = { "rateUs", "moreGames", "privacyPolicy" };

    /// <summary>Where the shipped file lives: next to the executable, never the current folder.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    /// <summary>No addresses at all: every link button hidden.</summary>
    public static MenuLinks None => new();

    public string rateUs { get; private init; } = "";

    public string moreGames { get; private init; } = "";

    public string privacyPolicy { get; private init; } = "";

    /// <summary>The shipped addresses; a file that cannot be used is logged and gives <see cref="None"/>, never a failed menu.</summary>
    public static MenuLinks LoadShipped() => LoadOrNone(ContentPath);

    /// <summary>The addresses in <paramref name="path"/>, or <see cref="None"/> with one log line saying why the file was refused.</summary>
    public static MenuLinks LoadOrNone(string path)
    {
        try
        {
            return Load(path);
        }
        catch (ContentFileException e)
        {
            Debug.LogError("Menu links: " + e.Message + " The link buttons are hidden.");
            return None;
        }
    }

    /// <summary>Reads <paramref name="path"/>; throws <see cref="ContentFileException"/> when it is missing or not a links file.</summary>
    public static MenuLinks Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read (" + e.Message + ")";
            throw new ContentFileException(Path.GetFileName(path) + ": " + why + ".", e);
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads links from JSON text; <paramref name="source"/> names it in the faults. Comments and trailing commas are allowed.</summary>
    public static MenuLinks Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentFileException($"{source}: not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}", e);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentFileException($"{source}: expected an object with the fields {string.Join(", ", Fields)}, found {Describe(root.ValueKind)}.");
            string rate = "", more = "", privacy = "";
            foreach (JsonProperty p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "rateUs": rate = Address(source, p); break;
                    case "moreGames": more = Address(source, p); break;
                    case "privacyPolicy": privacy = Address(source, p); break;
                    default:
                        throw new ContentFileException($"{source}: unknown field '{p.Name}'; the fields are {string.Join(", ", Fields)}.");
                }
            }
            return new MenuLinks { rateUs = rate, moreGames = more, privacyPolicy = privacy };
        }
    }

    // Empty (no button) or a whole web address: the text opens in the player's browser, so nothing else may pass.
    private static string Address(string source, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.String)
            throw new ContentFileException($"{source}: '{p.Name}' must be text (an address, or \"\" for no button), found {Describe(p.Value.ValueKind)}.");
        string value = (p.Value.GetString() ?? "").Trim();
        if (value.Length == 0) return "";
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            throw new ContentFileException($"{source}: '{p.Name}' must be a whole http:// or https:// address, found \"{value}\".");
        return uri.AbsoluteUri;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
