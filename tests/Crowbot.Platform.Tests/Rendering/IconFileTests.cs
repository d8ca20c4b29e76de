/*
 * Checks the icon encoder and decoder against each other and against the byte layout of an ICO
 * file: a 6-byte header, one 16-byte directory entry per image, then the image data. The round
 * trip compares pixels made by Checker. The refusal test damages one field at a time in a fresh
 * clone of a good file, so each exception has a single cause.
 */
using System.Buffers.Binary;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class IconFileTests
{
    /// <summary>
    /// Red alternates in 4-pixel blocks while green follows x and blue follows y, so swapped
    /// channels, flipped rows or shifted pixels change the bytes.
    /// </summary>
    private static PixelImage Checker(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                bool dark = ((x / 4) + (y / 4)) % 2 == 0;
                rgba[i] = (byte)(dark ? 20 : 230);
                rgba[i + 1] = (byte)(x * 255 / size);
                rgba[i + 2] = (byte)(y * 255 / size);
                // Column 0 is fully transparent yet keeps its colour, so a codec that drops or
                // premultiplies hidden colour fails the comparison.
                rgba[i + 3] = (byte)(x == 0 ? 0 : 255);
            }
        return new PixelImage(size, size, rgba);
    }

    [Fact]
    public void Every_size_comes_back_pixel_for_pixel_and_256_is_written_as_zero()
    {
        var sizes = new[] { 16, 48, 256 };
        var images = new List<PixelImage>();
        foreach (int s in sizes) images.Add(Checker(s));

        byte[] file = IconFile.Encode(images);
        // Header fields, little-endian: reserved 0, type 1 for an icon, then the image count.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(file));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4)));
        // Byte 38 is the width in the third entry; one byte cannot hold 256, so 0 stands for it.
        // The bit depth sits 6 bytes further on.
        Assert.Equal(0, file[6 + 16 * 2]);
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(6 + 16 * 2 + 6)));

        List<PixelImage> back = IconFile.Decode(file);
        Assert.Equal(sizes.Length, back.Count);
        for (int n = 0; n < sizes.Length; n++)
        {
            Assert.Equal(sizes[n], back[n].width);
            Assert.True(images[n].rgba.SequenceEqual(back[n].rgba), "size " + sizes[n] + " changed on the way");
        }
    }

    [Fact]
    public void Damaged_files_and_unfit_images_are_refused()
    {
        byte[] good = IconFile.Encode(new[] { Checker(16) });
        // Ten bytes end inside the first directory entry, which spans bytes 6 to 21.
        Assert.Throws<InvalidDataException>(() => IconFile.Decode(good.AsSpan(0, 10)));
        Assert.Throws<InvalidDataException>(() => IconFile.Decode(new byte[] { 0, 0, 2, 0, 1, 0 }));
        byte[] outside = (byte[])good.Clone();
        // Bytes 12 to 15 of an entry hold the data offset; the file's length points just past its
        // end.
        BinaryPrimitives.WriteUInt32LittleEndian(outside.AsSpan(6 + 12), (uint)good.Length);
        Assert.Throws<InvalidDataException>(() => IconFile.Decode(outside));
        byte[] notPng = (byte[])good.Clone();
        // With one entry the PNG starts at byte 22, so this overwrites the "P" of its signature.
        notPng[6 + 16 + 1] = (byte)'X';
        Assert.Throws<InvalidDataException>(() => IconFile.Decode(notPng));
        byte[] wrongSize = (byte[])good.Clone();
        // The directory now claims a width of 32 while the PNG inside is still 16 wide.
        wrongSize[6] = 32;
        Assert.Throws<InvalidDataException>(() => IconFile.Decode(wrongSize));

        Assert.Throws<ArgumentException>(() => IconFile.Encode(Array.Empty<PixelImage>()));
        Assert.Throws<ArgumentException>(() => IconFile.Encode(new[] { new PixelImage(16, 8, new byte[16 * 8 * 4]) }));
        Assert.Throws<ArgumentException>(() => IconFile.Encode(new[] { Checker(512) }));
        Assert.Throws<InvalidDataException>(() => PixelImage.DecodePng(new byte[] { 1, 2, 3 }));
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, new byte[3]));
    }
}
