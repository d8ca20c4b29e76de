/*
 * Checks PreferenceStore against real files. Each test gets its own TempFolder, changes values
 * through one store and, where persistence matters, opens a second store on the same folder,
 * because the first would answer from memory. ReadValues bypasses the store and parses a data file
 * or backup directly. Tests that count log lines create a WarningCapture just before the calls
 * they count, so earlier setup stays out of the total.
 */
using System.Text.Json;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>The values of a preference file as the store would read them, or null when it would refuse it.</summary>
    internal static Dictionary<string, int>? ReadValues(string path)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        // TryParse fills the dictionary passed in, and its result picks between that dictionary
        // and null, so a refused file never yields a partly filled one.
        return PreferenceFormat.TryParse(File.ReadAllBytes(path), values, out _) ? values : null;
    }

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next_on_the_same_folder()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("LevelsDone", 3);
        first.SetInt("LevelPoints", 640);
        first.SetInt("PlayerRobot3", 1);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetInt("Zero", 0);
        // Seven writes touch six keys: 440 replaces 640, so the count below is 6 and a reopened
        // store must not see the older value.
        first.SetInt("LevelPoints", 440);

        var second = new PreferenceStore(dir.Path);

        Assert.Equal(6, second.Count);
        Assert.Equal(3, second.GetInt("LevelsDone"));
        Assert.Equal(440, second.GetInt("LevelPoints"));
        Assert.Equal(1, second.GetInt("PlayerRobot3"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, second.GetInt("Highest"));
        // A default of 5 tells a stored 0 from a missing key.
        Assert.Equal(0, second.GetInt("Zero", 5));
        Assert.True(second.HasKey("Zero"));
    }

    [Fact]
    public void A_key_never_written_reads_as_the_default_and_reading_creates_no_file()
    {
        using var dir = new TempFolder();
        // Sub only joins the path, so the folder does not exist yet and the check below can show
        // that opening and reading do not create it.
        string folder = dir.Sub("fresh");
        var store = new PreferenceStore(folder);

        Assert.Equal(0, store.GetInt("CurrentLevel"));
        Assert.Equal(7, store.GetInt("CurrentLevel", 7));
        Assert.False(store.HasKey("CurrentLevel"));
        Assert.Equal(0, store.Count);
        Assert.False(Directory.Exists(folder));

        store.SetInt("CurrentLevel", 2);
        Assert.True(store.HasKey("CurrentLevel"));
        Assert.Equal(2, store.GetInt("CurrentLevel", 7));
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("Coins", 1);
        store.SetInt("coins", 2);

        var reopened = new PreferenceStore(dir.Path);
        Assert.Equal(1, reopened.GetInt("Coins"));
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("COINS"));
    }

    [Fact]
    public void Paths_name_the_data_file_and_its_backup_inside_the_folder()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);

        Assert.Equal(Path.GetFullPath(dir.Path), store.Folder);
        Assert.Equal(Path.Combine(store.Folder, "prefs.json"), store.FilePath);
        Assert.Equal(Path.Combine(store.Folder, "prefs.json.bak"), store.BackupPath);
    }

    [Fact]
    public void The_file_is_a_readable_json_object_with_a_format_number_and_a_checksum()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("LevelPoints", 998);
        store.SetInt("FreeModeLevel", -4);

        string text = File.ReadAllText(store.FilePath);
        Assert.Contains("\"LevelPoints\": 998", text);
        Assert.Contains('\n', text);
        using var json = JsonDocument.Parse(text);
        JsonElement root = json.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal(998, root.GetProperty("values").GetProperty("LevelPoints").GetInt32());
        Assert.Equal(-4, root.GetProperty("values").GetProperty("FreeModeLevel").GetInt32());
        Assert.Matches("^[0-9a-f]{8}$", root.GetProperty("checksum").GetString());
    }

    [Fact]
    public void The_backup_holds_the_contents_before_the_last_write()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("LevelPoints", 100);
        Assert.False(File.Exists(store.BackupPath));

        store.SetInt("LevelPoints", 250);
        store.SetInt("PlayerRobot1", 1);

        // Three saves make three states; the backup holds the second, with 250 but without
        // PlayerRobot1, so it trails the data file by exactly one save.
        Assert.Equal(new Dictionary<string, int> { ["LevelPoints"] = 250 }, ReadValues(store.BackupPath));
        Assert.Equal(new Dictionary<string, int> { ["LevelPoints"] = 250, ["PlayerRobot1"] = 1 }, ReadValues(store.FilePath));
    }

    [Fact]
    public void Writing_an_unchanged_value_does_not_rewrite_the_file()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("LevelPoints", 100);
        // This save moves 100 into the backup, giving the repeated call after it something to
        // overwrite.
        store.SetInt("LevelPoints", 200);
        store.SetInt("LevelPoints", 200);

        // A rewrite would have made the backup hold 200 as well.
        Assert.Equal(100, ReadValues(store.BackupPath)!["LevelPoints"]);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_ignored_and_then_replaced()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("LevelsDone", 4);
        string temp = store.FilePath + ".tmp";
        // JSON cut off in the middle of a key cannot parse, so the value 4 below must come from
        // the data file.
        File.WriteAllText(temp, "{\"format\": 1, \"values\": {\"LevelsDo");

        using var log = new WarningCapture();
        var reopened = new PreferenceStore(dir.Path);
        Assert.Equal(4, reopened.GetInt("LevelsDone"));
        Assert.Empty(log.Warnings);

        reopened.SetInt("LevelsDone", 5);
        Assert.False(File.Exists(temp));
        Assert.Equal(5, new PreferenceStore(dir.Path).GetInt("LevelsDone"));
    }

    [Fact]
    public void A_failed_save_is_reported_once_kept_in_memory_and_retried_by_the_next_change()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("LevelPoints", 10);
        // A folder where the temporary file must go makes every save fail, even for root.
        string temp = store.FilePath + ".tmp";
        Directory.CreateDirectory(temp);

        using var log = new WarningCapture();
        store.SetInt("LevelPoints", 20);
        // A second failure with another key adds no second warning, so the single warning below
        // stands for both calls.
        store.SetInt("LevelsDone", 1);

        Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.Equal(20, store.GetInt("LevelPoints"));
        Assert.Equal(10, new PreferenceStore(dir.Path).GetInt("LevelPoints"));

        Directory.Delete(temp);
        // Same value as in memory: the store still knows the file is behind and writes it.
        store.SetInt("LevelsDone", 1);

        var reopened = new PreferenceStore(dir.Path);
        // Neither 20 nor 1 reached the disk when first set; the one successful save writes the
        // whole set, so both appear although the last call named only LevelsDone.
        Assert.Equal(20, reopened.GetInt("LevelPoints"));
        Assert.Equal(1, reopened.GetInt("LevelsDone"));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Each row pairs a key with text its warning must contain. The rows cover null, empty, one
    /// character over the limit of 256, control characters up to U+0085, and each half of a
    /// surrogate pair standing alone.
    /// </summary>
    public static TheoryData<string?, string> InvalidKeys() => new()
    {
        { null, "null" },
        { "", "empty" },
        { new string('k', 257), "257 characters" },
        { "Level\nPoints", "U+000A" },
        { "\0", "U+0000" },
        { "tab\there", "U+0009" },
        { "del\u007f", "U+007F" },
        { "next\u0085line", "U+0085" },
        { "half\ud800", "unpaired surrogate" },
        { "\udc00half", "unpaired surrogate" },
    };

    [Theory]
    // Not enumerated at discovery: serialising the rows would turn the lone surrogates into U+FFFD.
    [MemberData(nameof(InvalidKeys), DisableDiscoveryEnumeration = true)]
    public void An_invalid_key_is_refused_with_one_log_line_and_does_nothing(string? key, string reason)
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        using var log = new WarningCapture();

        // Refusals are reported once per key: the five calls here share one warning, and the reads
        // fall back to the default passed in, or 0.
        store.SetInt(key!, 5);
        store.SetInt(key!, 6);
        Assert.Equal(9, store.GetInt(key!, 9));
        Assert.Equal(0, store.GetInt(key!));
        Assert.False(store.HasKey(key!));

        string warning = Assert.Single(log.Warnings);
        Assert.Contains(reason, warning);
        Assert.Equal(0, store.Count);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_key_of_exactly_the_longest_length_is_accepted()
    {
        using var dir = new TempFolder();
        // 256 is the last accepted length; InvalidKeys holds 257, the first refused one.
        string key = new string('k', 256);
        var store = new PreferenceStore(dir.Path);
        store.SetInt(key, 12);
        Assert.Equal(12, new PreferenceStore(dir.Path).GetInt(key));
    }

    [Fact]
    public void Many_different_invalid_keys_stop_being_named_after_a_while()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        using var log = new WarningCapture();

        // Forty distinct keys are refused twice over, 80 refusals in all. The log gets 33 lines:
        // 32 and then a closing one, at index 32, saying that further ones are refused. Later
        // refusals, the whole second round among them, add nothing.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 40; i++) store.SetInt("bad\n" + i, i);

        List<string> warnings = log.Warnings;
        Assert.Equal(33, warnings.Count);
        Assert.Contains("further ones are refused", warnings[32]);
    }

    /// <summary>
    /// These keys are all valid, though they look like paths, the store's own file names or text
    /// that JSON must escape. The last is a complete surrogate pair, accepted where the lone halves
    /// in InvalidKeys are not.
    /// </summary>
    public static TheoryData<string> PathLikeKeys() => new()
    {
        "../x",
        "../../escaped",
        "..\\x",
        "/etc/crowbot",
        "C:\\Windows\\crowbot",
        "a/b/c",
        ".",
        "..",
        "prefs.json",
        "prefs.json.bak",
        "~",
        "  spaced  ",
        "\"quoted\" {braces}",
        "Gr\u00fc\u00dfe",
        "\u9d8f",
        "\ud83d\udc13",
    };

    [Theory]
    [MemberData(nameof(PathLikeKeys), DisableDiscoveryEnumeration = true)]
    public void A_key_is_only_a_name_and_never_creates_files_outside_the_folder(string key)
    {
        using var sandbox = new TempFolder();
        // Two levels deep, so that "../../x" would land inside the sandbox too.
        string outer = sandbox.Sub("outer");
        // Neither outer nor store exists yet; the first save has to create both.
        string folder = Path.Combine(outer, "store");
        var store = new PreferenceStore(folder);
        store.SetInt(key, 41);
        // The second, different value forces another save, so the backup exists as well and the
        // listing below can demand exactly two files.
        store.SetInt(key, 42);

        var reopened = new PreferenceStore(folder);
        Assert.Equal(42, reopened.GetInt(key));
        Assert.Equal(1, reopened.Count);

        // Each level is listed in full, so a stray file at either one, such as an x made from
        // "../x", fails the comparison.
        Assert.Equal(new[] { outer }, Directory.GetFileSystemEntries(sandbox.Path));
        Assert.Equal(new[] { folder }, Directory.GetFileSystemEntries(outer));
        string[] inside = Directory.GetFileSystemEntries(folder);
        // Directory listings come in no guaranteed order; ordinal sorting puts prefs.json before
        // the longer prefs.json.bak.
        Array.Sort(inside, StringComparer.Ordinal);
        Assert.Equal(new[] { store.FilePath, store.BackupPath }, inside);
    }
}
