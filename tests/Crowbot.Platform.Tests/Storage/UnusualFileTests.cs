using System.Runtime.InteropServices;
using System.Text;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>
/// Whatever sits where the saved progress or the settings belong (text that is not UTF-8, a link to /dev/zero, a
/// named pipe, a folder, a link to a folder or to nothing), the game opens in moments with the backup or the
/// defaults, and what was there is moved aside under a dated name with one log line naming the file.
/// </summary>
public class UnusualFileTests
{
    public enum Oddity
    {
        NotUtf8InAName,
        NotUtf8InAValue,
        LinkToDevZero,
        NamedPipe,
        Folder,
        LinkToFolder,
        LinkToNothing,
    }

    /// <summary>Long enough for any real open, short enough that a hang fails the test instead of the run.</summary>
    private static readonly TimeSpan OpenWithin = TimeSpan.FromSeconds(10);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Puts the oddity at <paramref name="path"/>; <paramref name="notUtf8"/> builds the file's bytes for the two text cases.</summary>
    private static void Place(Oddity oddity, string path, Func<Oddity, byte[]> notUtf8)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (oddity)
        {
            case Oddity.NotUtf8InAName:
            case Oddity.NotUtf8InAValue:
                File.WriteAllBytes(path, notUtf8(oddity));
                break;
            case Oddity.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Oddity.NamedPipe:
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                break;
            case Oddity.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Oddity.LinkToFolder:
                Directory.CreateDirectory(path + "-target");
                File.CreateSymbolicLink(path, path + "-target");
                break;
            case Oddity.LinkToNothing:
                File.CreateSymbolicLink(path, path + "-nowhere");
                break;
        }
    }

    /// <summary>Runs <paramref name="open"/> on its own thread; a pipe that would block it forever is released on the way out.</summary>
    private static T OpenInTime<T>(Func<T> open, string path)
    {
        Task<T> opening = Task.Run(open);
        if (opening.Wait(OpenWithin)) return opening.Result;
        try
        {
            // A reader stuck opening the pipe goes on once a writer opens it.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        catch (Exception)
        {
        }
        throw new Xunit.Sdk.XunitException($"opening took more than {OpenWithin.TotalSeconds} s: '{path}' was waited on");
    }

    private static string[] Aside(string folder, string fileName) =>
        Directory.GetFileSystemEntries(folder, fileName + ".damaged-*");

    /// <summary>A complete preference file whose only key has a Latin-1 byte in its name or a string in place of its value.</summary>
    private static byte[] PrefsNotUtf8(Oddity oddity)
    {
        byte[] text = Encoding.ASCII.GetBytes(oddity == Oddity.NotUtf8InAName
            ? "{ \"format\": 1, \"values\": { \"Caf?\": 3 }, \"checksum\": \"00000000\" }"
            : "{ \"format\": 1, \"values\": { \"LevelPoints\": \"caf?\" }, \"checksum\": \"00000000\" }");
        text[Array.IndexOf(text, (byte)'?')] = 0xE9;
        return text;
    }

    /// <summary>Settings with a Latin-1 "é" in a key name or in a string value, as an editor set to Latin-1 saves them.</summary>
    private static byte[] SettingsNotUtf8(Oddity oddity)
    {
        byte[] text = Encoding.ASCII.GetBytes(oddity == Oddity.NotUtf8InAName
            ? "{ \"qualityLevel\": 1, \"caf?\": 2 }"
            : "{ \"qualityLevel\": 1, \"windowMode\": \"Fen?tre\" }");
        text[Array.IndexOf(text, (byte)'?')] = 0xE9;
        return text;
    }

    [LinuxTheory]
    [InlineData(Oddity.NotUtf8InAName)]
    [InlineData(Oddity.NotUtf8InAValue)]
    [InlineData(Oddity.LinkToDevZero)]
    [InlineData(Oddity.NamedPipe)]
    [InlineData(Oddity.Folder)]
    [InlineData(Oddity.LinkToFolder)]
    [InlineData(Oddity.LinkToNothing)]
    public void The_saved_progress_opens_from_the_backup_whatever_sits_where_the_file_belongs(Oddity oddity)
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("LevelPoints", 100);
        first.SetInt("LevelsDone", 1);
        first.SetInt("LevelPoints", 250);
        Place(oddity, first.FilePath, PrefsNotUtf8);

        using var log = new WarningCapture();
        PreferenceStore store = OpenInTime(() => new PreferenceStore(dir.Path), first.FilePath);

        Assert.Equal((100, 1), (store.GetInt("LevelPoints"), store.GetInt("LevelsDone")));
        string aside = Assert.Single(Aside(dir.Path, PreferenceStore.FileName));
        string warning = Assert.Single(log.WarningsNaming(store.FilePath));
        Assert.Contains(aside, warning);
        if (oddity == Oddity.Folder) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));

        // The data file is a plain file again, and the next save goes through.
        store.SetInt("LevelPoints", 300);
        Assert.Null(new FileInfo(store.FilePath).LinkTarget);
        Assert.Equal(300, new PreferenceStore(dir.Path).GetInt("LevelPoints"));
        Assert.Null(store.SaveProblem);
    }

    [LinuxTheory]
    [InlineData(Oddity.NotUtf8InAName)]
    [InlineData(Oddity.NotUtf8InAValue)]
    [InlineData(Oddity.LinkToDevZero)]
    [InlineData(Oddity.NamedPipe)]
    [InlineData(Oddity.Folder)]
    [InlineData(Oddity.LinkToFolder)]
    [InlineData(Oddity.LinkToNothing)]
    public void The_settings_are_the_defaults_whatever_sits_where_the_file_belongs(Oddity oddity)
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, Settings.FileName);
        Place(oddity, path, SettingsNotUtf8);

        using var log = new WarningCapture();
        Settings s = OpenInTime(() => Settings.Load(dir.Path), path);

        Assert.Equal((2, WindowMode.Windowed), (s.QualityLevel, s.WindowMode));
        string aside = Assert.Single(Aside(dir.Path, Settings.FileName));
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("'" + path + "'", warning);
        Assert.Contains(aside, warning);

        s.QualityLevel = 1;
        Assert.True(s.Save());
        Assert.Equal(1, Settings.Load(dir.Path).QualityLevel);
    }
}
