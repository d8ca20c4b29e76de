/*
 * Checks the rooster icon at three stages: the drawing code, the files kept in the repository and
 * the resources of the built executable. The first two tests call RoosterIcon.Render, one
 * comparing its pixels with the stored files and the other counting colours at small sizes. The
 * last compares raw image bytes instead, walking the executable's resource tree through Win32Icons
 * and Entries. It runs only when the game is built, while the others need just the repository
 * folder.
 */
using System.Reflection.PortableExecutable;
using Crowbot.Game.Art;
using Crowbot.Game.Tests.Reliability;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Shipping;

/// <summary>
/// The icon files the builds ship (src/Crowbot/Icon) are what the game's drawing of the rooster makes today, and the
/// executable carries the icon file as its Windows icon.
/// </summary>
public class RoosterIconTests
{
    /// <summary>
    /// Set by a static initializer, so when RepoRoot finds no repository the type fails to
    /// initialise and every test here fails, not only those reading files.
    /// </summary>
    private static readonly string IconFolder = Path.Combine(RepoRoot(), "src", "Crowbot", "Icon");
    private const string Regenerate = "the drawing changed: run 'dotnet run --project tools/Crowbot.Icons' and commit src/Crowbot/Icon";

    [Fact]
    public void The_shipped_icon_files_are_what_the_drawing_makes()
    {
        List<PixelImage> ico = IconFile.Decode(File.ReadAllBytes(Path.Combine(IconFolder, "crowbot.ico")));
        // Compares order as well as values: the images must be stored in the order
        // RoosterIcon.IcoSizes lists them.
        Assert.Equal(RoosterIcon.IcoSizes, ico.ConvertAll(i => i.width).ToArray());
        foreach (PixelImage shipped in ico) AssertSame(RoosterIcon.Render(shipped.width), shipped);

        PixelImage png = PixelImage.DecodePng(File.ReadAllBytes(Path.Combine(IconFolder, "crowbot-256.png")));
        Assert.Equal(256, png.width);
        AssertSame(RoosterIcon.Render(256), png);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    public void The_rooster_reads_at_small_sizes(int size)
    {
        PixelImage icon = RoosterIcon.Render(size);
        int red = 0, gold = 0, clear = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Color c = icon.GetPixel(x, y);
                // The tests run in order and each pixel counts once at most; colours outside the
                // three ranges are left uncounted, so the counts need not add up to the whole
                // tile.
                if (c.a < 0.5f) clear++;
                else if (c.r > 0.65f && c.g < 0.35f && c.b < 0.3f) red++;
                else if (c.r > 0.8f && c.g > 0.55f && c.b < 0.45f) gold++;
            }
        int all = size * size;
        // Rooster red fills a good part of the tile, the beak and eye show in gold, and only the tile's corners are clear.
        Assert.InRange(red, all / 5, all * 3 / 4);
        // At size 16 there are 256 pixels, so gold needs max(2, 4) = 4, red must be 51 to 192 and
        // clear 1 to 25.
        Assert.True(gold >= Math.Max(2, all / 60), "gold pixels: " + gold);
        Assert.InRange(clear, 1, all / 10);
        Assert.True(icon.GetPixel(size / 2, size / 2).a == 1f, "the middle is solid");
    }

    [GameBuiltFact]
    public void The_executable_carries_the_icon_file_as_its_windows_icon()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(IconFolder, "crowbot.ico"));
        List<byte[]> icons = Win32Icons(GameProcessFactAttribute.GameAssembly()!);
        Assert.Equal(RoosterIcon.IcoSizes.Length, icons.Count);
        var expected = new List<byte[]>();
        // An ICO file has a 6-byte header with the image count at byte 4, then 16-byte entries
        // holding the data length at 8 and the file offset at 12. For the second entry these are
        // read at bytes 30 and 34.
        int count = BitConverter.ToUInt16(ico, 4);
        for (int i = 0; i < count; i++)
        {
            int size = BitConverter.ToInt32(ico, 6 + 16 * i + 8), offset = BitConverter.ToInt32(ico, 6 + 16 * i + 12);
            expected.Add(ico.AsSpan(offset, size).ToArray());
        }
        // Matches by content, since the resource order need not follow the file's; the count check
        // above rules out extra images.
        foreach (byte[] image in expected) Assert.Contains(icons, found => found.AsSpan().SequenceEqual(image));
    }

    private static void AssertSame(PixelImage made, PixelImage shipped)
    {
        Assert.True(made.width == shipped.width && made.height == shipped.height, Regenerate);
        ReadOnlySpan<byte> a = made.rgba, b = shipped.rgba;
        // Holds the largest single difference, not a sum: any number of bytes off by 2 pass, one
        // off by 3 fails.
        int worst = 0;
        // A rounding step on another processor may move a byte; a changed drawing moves many by far more.
        for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        Assert.True(worst <= 2, Regenerate + " (size " + made.width + ", a byte differs by " + worst + ")");
    }

    // The RT_ICON (type 3) entries of a PE file's resources: the images its icon group shows.
    private static List<byte[]> Win32Icons(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        DirectoryEntry table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(table.Size > 0, path + " has no Win32 resources");
        PEMemoryBlock block = pe.GetSectionData(table.RelativeVirtualAddress);
        byte[] rsrc = block.GetContent(0, table.Size).ToArray();
        var found = new List<byte[]>();
        foreach ((uint type, uint typeDir) in Entries(rsrc, 0))
        {
            if (type != 3) continue;
            // The tree has three levels: type, name, language. The top bit of a target marks a
            // subdirectory, so it is masked off to get the offset; language entries point at data
            // and need no mask.
            foreach ((_, uint nameDir) in Entries(rsrc, typeDir & 0x7FFFFFFF))
                foreach ((_, uint data) in Entries(rsrc, nameDir & 0x7FFFFFFF))
                {
                    // Directory offsets count from the start of the resources, but this address is
                    // relative to the loaded image, so it is looked up through the PE sections
                    // again.
                    int rva = BitConverter.ToInt32(rsrc, (int)data), size = BitConverter.ToInt32(rsrc, (int)data + 4);
                    found.Add(pe.GetSectionData(rva).GetContent(0, size).ToArray());
                }
        }
        return found;
    }

    private static IEnumerable<(uint id, uint target)> Entries(byte[] rsrc, uint dir)
    {
        // A directory has a 16-byte header ending in two counts, named entries and then numbered
        // ones, followed by 8-byte entries of both kinds in one run.
        int named = BitConverter.ToUInt16(rsrc, (int)dir + 12), ids = BitConverter.ToUInt16(rsrc, (int)dir + 14);
        for (int i = 0; i < named + ids; i++)
        {
            int at = (int)dir + 16 + 8 * i;
            yield return (BitConverter.ToUInt32(rsrc, at), BitConverter.ToUInt32(rsrc, at + 4));
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
