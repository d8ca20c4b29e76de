/*
 * Checks how PreferenceStore recovers when prefs.json, its backup or both are damaged or missing.
 * A typical test builds a good pair with MakePair, spoils files on disk, starts a WarningCapture
 * and then opens a new store, because loading and repair happen in the constructor. The data file
 * and the backup hold different LevelPoints, 250 and 100, so the value read tells which one was
 * used. Damaged files must survive under a ".damaged-" name, and each problem is reported once, so
 * a further open adds no warning.
 */
using System.Text;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class PreferenceStoreDamageTests
{
    /// <summary>
    /// Ways a file can go bad, each turned into bytes by Apply.
    /// </summary>
    public enum Damage
    {
        Garbage,
        TruncatedHalf,
        TruncatedLastByte,
        Empty,
        Zeros,
        ValueEdited,
        TextAppended,
    }

    /// <summary>
    /// Returns the damaged bytes without writing them, so a test can later compare them with the
    /// file that was moved aside.
    /// </summary>
    private static byte[] Apply(Damage damage, byte[] intact)
    {
        switch (damage)
        {
            case Damage.Garbage:
                var bytes = new byte[300];
                // The fixed seed gives the same bytes on each run.
                new System.Random(7).NextBytes(bytes);
                return bytes;
            case Damage.TruncatedHalf:
                // Cuts the text in the middle, so the JSON never closes.
                return intact[..(intact.Length / 2)];
            case Damage.TruncatedLastByte:
                // Everything up to the final closing brace.
                return intact[..intact.AsSpan().LastIndexOf((byte)'}')];
            case Damage.Empty:
                return Array.Empty<byte>();
            case Damage.Zeros:
                // What a file whose size reached the disk before its data looks like.
                return new byte[intact.Length];
            case Damage.ValueEdited:
                string text = Encoding.UTF8.GetString(intact);
                // Guards the replacement below: if the layout or the value changed, Replace would
                // do nothing and the file would stay intact. It also means this damage suits the
                // data file of MakePair, not its backup, which holds 100.
                Assert.Contains("\"LevelPoints\": 250", text);
                // Still valid JSON with valid values, so the checksum is what gives it away.
                return Encoding.UTF8.GetBytes(text.Replace("\"LevelPoints\": 250", "\"LevelPoints\": 99999"));
            case Damage.TextAppended:
                // The intact document comes first, so a reader that stopped at its closing brace
                // would accept this file.
                return [.. intact, .. "junk"u8];
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>A folder whose backup holds {LevelPoints 100, LevelsDone 1} and data file {LevelPoints 250, LevelsDone 1}.</summary>
    private static PreferenceStore MakePair(string folder)
    {
        // Each write turns the previous data file into the backup. After the second call the data
        // file holds 100 and 1; the third moves that to the backup and writes 250 and 1. Changing
        // the number or order of these calls changes what the backup holds.
        var store = new PreferenceStore(folder);
        store.SetInt("LevelPoints", 100);
        store.SetInt("LevelsDone", 1);
        store.SetInt("LevelPoints", 250);
        return store;
    }

    /// <summary>
    /// The suffix follows the full file name, so a search for "prefs.json" does not pick up the
    /// copies of "prefs.json.bak".
    /// </summary>
    private static string[] Aside(string folder, string fileName) =>
        Directory.GetFiles(folder, fileName + ".damaged-*");

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.TruncatedHalf)]
    [InlineData(Damage.TruncatedLastByte)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Zeros)]
    [InlineData(Damage.ValueEdited)]
    [InlineData(Damage.TextAppended)]
    public void A_damaged_file_is_moved_aside_reported_once_and_the_backup_is_used(Damage damage)
    {
        using var dir = new TempFolder();
        PreferenceStore original = MakePair(dir.Path);
        byte[] damaged = Apply(damage, File.ReadAllBytes(original.FilePath));
        File.WriteAllBytes(original.FilePath, damaged);

        // Started after the pair is made and spoiled, so it collects the warnings of the reopening
        // alone.
        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);

        // 100 comes from the backup; the 250 of the last write is lost with the damaged file.
        Assert.Equal(100, store.GetInt("LevelPoints"));
        Assert.Equal(1, store.GetInt("LevelsDone"));
        string aside = Assert.Single(Aside(dir.Path, "prefs.json"));
        // Moved aside byte for byte, so the player's data can still be examined or rescued.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string warning = Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.Contains(aside, warning);
        // Together with the search by name above, this shows that the one warning about the file
        // is also the only one.
        Assert.Single(log.Warnings);

        // The data file is back, so the next run reads it quietly and the backup is unchanged.
        var next = new PreferenceStore(dir.Path);
        Assert.Equal(100, next.GetInt("LevelPoints"));
        Assert.Single(log.Warnings);
        Assert.Single(Aside(dir.Path, "prefs.json"));
        Assert.Equal(new Dictionary<string, int> { ["LevelPoints"] = 100, ["LevelsDone"] = 1 },
            PreferenceStoreTests.ReadValues(store.BackupPath));
    }

    [Fact]
    public void After_falling_back_the_next_write_keeps_the_backup_that_saved_the_day()
    {
        using var dir = new TempFolder();
        PreferenceStore original = MakePair(dir.Path);
        File.WriteAllText(original.FilePath, "not json");

        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);
        // This write moves the current data file to the backup. Had the damaged file still been in
        // place, it would have replaced the good backup.
        store.SetInt("LevelPoints", 300);

        Assert.Equal(300, new PreferenceStore(dir.Path).GetInt("LevelPoints"));
        // The restored copy became the backup of this write: still the good values.
        Assert.Equal(new Dictionary<string, int> { ["LevelPoints"] = 100, ["LevelsDone"] = 1 },
            PreferenceStoreTests.ReadValues(store.BackupPath));
    }

    /// <summary>
    /// The two files get different damage, so their copies can be told apart by content.
    /// </summary>
    [Theory]
    [InlineData(Damage.Garbage, Damage.Empty)]
    [InlineData(Damage.TruncatedHalf, Damage.Zeros)]
    [InlineData(Damage.ValueEdited, Damage.TruncatedLastByte)]
    public void With_the_backup_damaged_too_both_are_moved_aside_and_the_store_starts_empty(Damage mainDamage, Damage backupDamage)
    {
        using var dir = new TempFolder();
        PreferenceStore original = MakePair(dir.Path);
        byte[] main = Apply(mainDamage, File.ReadAllBytes(original.FilePath));
        byte[] backup = Apply(backupDamage, File.ReadAllBytes(original.BackupPath));
        File.WriteAllBytes(original.FilePath, main);
        File.WriteAllBytes(original.BackupPath, backup);

        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("LevelPoints"));
        Assert.Equal(main, File.ReadAllBytes(Assert.Single(Aside(dir.Path, "prefs.json"))));
        Assert.Equal(backup, File.ReadAllBytes(Assert.Single(Aside(dir.Path, "prefs.json.bak"))));
        Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.Single(log.WarningsNaming(store.BackupPath));
        // One warning for each file and no third for starting empty.
        Assert.Equal(2, log.Warnings.Count);

        // The empty store must still be able to save, and the result must load again.
        store.SetInt("LevelPoints", 5);
        Assert.Equal(5, new PreferenceStore(dir.Path).GetInt("LevelPoints"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_gives_an_empty_store()
    {
        using var dir = new TempFolder();
        // A single write has no earlier data file to keep, so there is no backup to fall back on.
        var original = new PreferenceStore(dir.Path);
        original.SetInt("LevelPoints", 100);
        File.WriteAllText(original.FilePath, "{\"format\": 1, \"values\": {");

        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);

        Assert.Equal(0, store.Count);
        Assert.Single(Aside(dir.Path, "prefs.json"));
        Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_missing_data_file_is_restored_from_the_backup()
    {
        // Windows' ReplaceFile can fail half way, leaving only the backup.
        using var dir = new TempFolder();
        PreferenceStore original = MakePair(dir.Path);
        File.Delete(original.FilePath);

        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);

        Assert.Equal(100, store.GetInt("LevelPoints"));
        // The loss is reported even though there is no damaged file to move; the empty search
        // below confirms that nothing was set aside.
        Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.True(File.Exists(store.FilePath));
        Assert.Empty(Aside(dir.Path, "prefs.json"));

        // The data file was put back by the previous open, so this one has nothing to report.
        _ = new PreferenceStore(dir.Path);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void An_intact_data_file_is_used_whatever_state_the_backup_is_in()
    {
        using var dir = new TempFolder();
        PreferenceStore original = MakePair(dir.Path);
        File.WriteAllText(original.BackupPath, "garbage");

        using var log = new WarningCapture();
        var store = new PreferenceStore(dir.Path);

        Assert.Equal(250, store.GetInt("LevelPoints"));
        // A bad backup is not reported while the data file is good.
        Assert.Empty(log.Warnings);

        store.SetInt("LevelPoints", 260);
        // The write replaces the garbage with the previous data file, so the pair is sound again.
        Assert.Equal(250, PreferenceStoreTests.ReadValues(store.BackupPath)!["LevelPoints"]);
    }

    [Fact]
    public void Every_damaged_file_moved_aside_keeps_a_name_of_its_own()
    {
        using var dir = new TempFolder();
        var original = new PreferenceStore(dir.Path);
        original.SetInt("LevelPoints", 1);
        File.WriteAllText(original.FilePath, "first");
        _ = new PreferenceStore(dir.Path);
        File.WriteAllText(original.FilePath, "second");
        // Makes sure the second open finds no backup, so it meets the damaged file just as the
        // first did. Delete does nothing when the file is absent.
        File.Delete(original.BackupPath);
        _ = new PreferenceStore(dir.Path);

        string[] aside = Aside(dir.Path, "prefs.json");
        // The two opens can fall within the same moment, so a name made from the time alone could
        // clash and lose one copy.
        Assert.True(aside.Length == 2, "expected two files moved aside, found: " + string.Join(", ", aside));
        var contents = new HashSet<string>();
        foreach (string path in aside) contents.Add(File.ReadAllText(path));
        // Compared as sets, because GetFiles promises no order.
        Assert.Equal(new HashSet<string> { "first", "second" }, contents);
    }
}
