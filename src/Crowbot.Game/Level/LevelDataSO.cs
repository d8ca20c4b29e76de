/*
 * Turns the designers' JSON text into checked free-mode records and always hands back a playable
 * set. Control runs from Load, which reads the text, through Parse and TryParse to ReadRecord for
 * each array entry and ReadGroup for each of its enemy groups. The private readers return null on
 * success or a fault phrase, and each level puts its position in front, so a message can read
 * "record 2: enemies[0]: 'count' is missing". Loading is all or nothing: the first fault drops the
 * whole list, and Fallback logs it and supplies the built-in record.
 */
using System.Text.Json;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Level.Content;

namespace Crowbot.Game.Level;

/// <summary>
/// The free-mode records of the game; entry i is free-mode record i. The records are designer data kept in
/// <c>Content/freemode.json</c> beside the executable: a JSON array of objects with the fields of
/// <see cref="LevelData"/> (<c>type</c> as "KillBased"/"PointsBased" or 0/1, <c>levelReward</c>,
/// <c>enemiesToKill</c>, <c>points</c>, <c>objectiveText</c>, and <c>enemies</c>: groups of <c>kind</c>, <c>count</c>,
/// <c>area</c> (a named place of the city) and an optional <c>wakeRange</c>). A file that is missing, unreadable or malformed
/// is reported in one log line naming the file and the fault, and the game plays one built-in record instead,
/// so a broken install still starts.
/// </summary>
public sealed class LevelDataSO
{
    public const string ContentFileName = "freemode.json";

    /// <summary>
    /// Empty only on an instance made directly; Parse and BuiltIn both leave at least one record
    /// here, because an empty JSON list counts as a fault.
    /// </summary>
    public LevelData[] pointLevels = Array.Empty<LevelData>();

    /// <summary>Where the shipped records live: next to the executable, never the current folder.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "Content", ContentFileName);

    /// <summary>True when the records came from the built-in fallback because the file could not be used.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>Reads the shipped records.</summary>
    public static LevelDataSO LoadContent() => Load(ContentPath);

    /// <summary>Reads the records from <paramref name="path"/>; never throws.</summary>
    public static LevelDataSO Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types caught here derive from IOException, so this clause has to stay
            // ahead of the broader one, which would otherwise report a missing file as an
            // unreadable one.
            return Fallback(path, "the file does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException or System.Security.SecurityException)
        {
            return Fallback(path, "the file cannot be read (" + e.Message + ")");
        }
        return Parse(json, path);
    }

    /// <summary>Reads records from JSON text; <paramref name="source"/> names it in the log. Never throws.</summary>
    public static LevelDataSO Parse(string json, string source)
    {
        string? fault = TryParse(json, out LevelData[] records);
        if (fault is not null) return Fallback(source, fault);
        return new LevelDataSO { pointLevels = records };
    }

    /// <summary>The record played when the shipped ones cannot be used.</summary>
    public static LevelData BuiltInRecord() => new()
    {
        type = LevelType.PointsBased,
        levelReward = 100,
        enemiesToKill = 5,
        points = 100,
        objectiveText = "Defeat the enemy roosters and score 100 points.",
    };

    /// <summary>An asset holding only the built-in record, without a log line.</summary>
    public static LevelDataSO BuiltIn() => new() { pointLevels = new[] { BuiltInRecord() }, IsFallback = true };

    private static LevelDataSO Fallback(string source, string fault)
    {
        Debug.LogError($"Free-mode records '{source}': {fault}; playing the built-in record instead.");
        return BuiltIn();
    }

    /// <summary>
    /// Returns null on success, otherwise the fault in words ready to follow the source name in the
    /// log line. On a fault, records stays an empty array.
    /// </summary>
    private static string? TryParse(string json, out LevelData[] records)
    {
        records = Array.Empty<LevelData>();
        JsonDocument doc;
        try
        {
            // Comments in the file are skipped, so designers may annotate their records; trailing
            // commas still fail, as the other options keep their defaults.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
        }
        // The elements read below are views into the document and must not be used after it is
        // disposed. The finished records hold only strings, numbers and enum values of their own,
        // so they can outlive it.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return "expected a list of records, found " + Describe(root.ValueKind);
            int count = root.GetArrayLength();
            if (count == 0) return "the list holds no records";
            var list = new LevelData[count];
            int index = 0;
            foreach (JsonElement item in root.EnumerateArray())
            {
                string? fault = ReadRecord(item, out LevelData record);
                // The index counts from zero, matching the record's place in pointLevels.
                // Returning here also discards the good records read before it.
                if (fault is not null) return $"record {index}: {fault}";
                list[index++] = record;
            }
            // Published only after the last entry has passed, so a caller never sees an array with
            // null slots.
            records = list;
            return null;
        }
    }

    /// <summary>
    /// Fills one record field by field, in whatever order the file lists them. Names are matched
    /// with exact case, and an unknown one is a fault, so a misspelt field is reported instead of
    /// being ignored. When a scalar field appears twice, the later value wins.
    /// </summary>
    private static string? ReadRecord(JsonElement item, out LevelData record)
    {
        record = new LevelData();
        if (item.ValueKind != JsonValueKind.Object) return "expected an object, found " + Describe(item.ValueKind);
        bool hasPoints = false, hasText = false;
        foreach (JsonProperty p in item.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "type":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        string? s = v.GetString();
                        if (s == nameof(LevelType.KillBased)) record.type = LevelType.KillBased;
                        else if (s == nameof(LevelType.PointsBased)) record.type = LevelType.PointsBased;
                        else return $"'type' must be \"KillBased\" or \"PointsBased\", found \"{s}\"";
                    }
                    else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int t) && t is 0 or 1)
                    {
                        record.type = (LevelType)t;
                    }
                    else
                    {
                        return "'type' must be \"KillBased\" or \"PointsBased\"";
                    }
                    break;
                case "levelReward":
                    if (!ReadCount(v, out record.levelReward)) return "'levelReward' must be a whole number of 0 or more";
                    break;
                case "enemiesToKill":
                    if (!ReadCount(v, out record.enemiesToKill)) return "'enemiesToKill' must be a whole number of 0 or more";
                    break;
                case "points":
                    if (!ReadCount(v, out record.points)) return "'points' must be a whole number of 0 or more";
                    hasPoints = true;
                    break;
                case "objectiveText":
                    if (v.ValueKind != JsonValueKind.String) return "'objectiveText' must be text";
                    record.objectiveText = v.GetString() ?? "";
                    hasText = true;
                    break;
                case "enemies":
                {
                    if (v.ValueKind != JsonValueKind.Array) return "'enemies' must be a list of groups";
                    int g = 0;
                    foreach (JsonElement group in v.EnumerateArray())
                    {
                        string? fault = ReadGroup(group, out FreeModeGroup read);
                        if (fault is not null) return $"enemies[{g}]: {fault}";
                        // Groups are appended in file order; a second 'enemies' field in the same
                        // record would add to the first, not replace it.
                        record.enemies.Add(read);
                        g++;
                    }
                    break;
                }
                default:
                    return $"unknown field '{p.Name}'";
            }
        }
        // Only these two fields are required. The others keep their defaults when absent:
        // KillBased, a reward and kill target of 0, and no enemy groups.
        if (!hasPoints) return "'points' is missing";
        if (!hasText) return "'objectiveText' is missing";
        return null;
    }

    /// <summary>
    /// Follows the same pattern as ReadRecord: null means success, and a group returned with a
    /// fault is only partly filled and must be dropped.
    /// </summary>
    private static string? ReadGroup(JsonElement item, out FreeModeGroup group)
    {
        group = new FreeModeGroup();
        if (item.ValueKind != JsonValueKind.Object) return "expected an object, found " + Describe(item.ValueKind);
        bool hasKind = false, hasCount = false, hasArea = false;
        foreach (JsonProperty p in item.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "kind":
                {
                    string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                    // Enum.TryParse also accepts digits, even for a number no member has, so
                    // IsDefined must follow it. Boss is a real member but is refused in free mode.
                    if (s is null || !Enum.TryParse(s, ignoreCase: false, out EnemyKind kind) || !Enum.IsDefined(kind) || kind == EnemyKind.Boss)
                    {
                        return "'kind' must be one of \"Rooster\", \"Human\", \"Shooter\", \"Car\"";
                    }
                    group.kind = kind;
                    hasKind = true;
                    break;
                }
                case "count":
                    // ReadCount already lets 0 through, so the lower bound of 1 is tested here; a
                    // group of none is a fault.
                    if (!ReadCount(v, out group.count) || group.count < 1 || group.count > FreeModeGroup.MaxCount)
                    {
                        return $"'count' must be a whole number from 1 to {FreeModeGroup.MaxCount}";
                    }
                    hasCount = true;
                    break;
                case "area":
                {
                    string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                    int known = s is null ? -1 : Array.FindIndex(CityDistricts.Names, n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase));
                    if (known < 0) return $"'area' must name a place of the city ({string.Join(", ", CityDistricts.Names)})";
                    // Stores the spelling from CityDistricts.Names, not the file's, because the
                    // match ignores case and later lookups may not.
                    group.area = CityDistricts.Names[known];
                    hasArea = true;
                    break;
                }
                case "wakeRange":
                    // The kind is tested first because TryGetSingle throws on anything but a
                    // number. A value too large for a float can come back as infinity, which
                    // IsFinite refuses.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float range) || !float.IsFinite(range) || range <= 0f)
                    {
                        return "'wakeRange' must be a number of metres above 0";
                    }
                    group.wakeRange = range;
                    break;
                default:
                    return $"unknown field '{p.Name}'";
            }
        }
        // 'wakeRange' is not checked here because it is optional; without it the group keeps the
        // default of FreeModeGroup.
        if (!hasKind) return "'kind' is missing";
        if (!hasCount) return "'count' is missing";
        if (!hasArea) return "'area' is missing";
        return null;
    }

    /// <summary>
    /// Accepts whole numbers from 0 to 2147483647. Text such as "5" is refused, and so are 5.0 and
    /// 1e2, since TryGetInt32 takes plain integer notation only. After a refusal value may still
    /// hold a negative number, so callers must give up the record or group they were filling.
    /// </summary>
    private static bool ReadCount(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 0;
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
