using System.Buffers.Binary;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Windows icon files (.ico) holding one PNG-compressed image per size, the form Windows has read since Vista and
/// the compiler embeds as the executable's icon. Sizes run from 1 to 256 pixels, square.
/// </summary>
public static class IconFile
{
    private const int HeaderSize = 6, EntrySize = 16;

    public static byte[] Encode(IReadOnlyList<PixelImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count == 0 || images.Count > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 images", nameof(images));
        var pngs = new byte[images.Count][];
        int offset = HeaderSize + EntrySize * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            PixelImage image = images[i];
            if (image.width != image.height || image.width > 256)
                throw new ArgumentException("icon images are square and at most 256 pixels: " + image.width + "x" + image.height, nameof(images));
            pngs[i] = image.EncodePng();
        }
        int total = offset;
        foreach (byte[] png in pngs) total += png.Length;
        var file = new byte[total];
        Span<byte> f = file;
        BinaryPrimitives.WriteUInt16LittleEndian(f[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(f[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            Span<byte> e = f.Slice(HeaderSize + EntrySize * i, EntrySize);
            // 256 is written as 0, as the format has it.
            e[0] = (byte)(images[i].width & 0xFF);
            e[1] = (byte)(images[i].height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            // Bits per pixel given, so readers that take the entry's word for it need not parse the PNG.
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            pngs[i].CopyTo(f[offset..]);
            offset += pngs[i].Length;
        }
        return file;
    }

    /// <summary>The images of an icon file made of PNG entries; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static List<PixelImage> Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || BinaryPrimitives.ReadUInt16LittleEndian(file) != 0 ||
            BinaryPrimitives.ReadUInt16LittleEndian(file[2..]) != 1)
            throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (file.Length < HeaderSize + EntrySize * count) throw new InvalidDataException("the icon file ends inside its directory");
        var images = new List<PixelImage>(count);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> e = file.Slice(HeaderSize + EntrySize * i, EntrySize);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            if (at > file.Length || size > file.Length - at) throw new InvalidDataException("icon image " + i + " lies outside the file");
            ReadOnlySpan<byte> data = file.Slice((int)at, (int)size);
            if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P' || data[2] != (byte)'N' || data[3] != (byte)'G')
                throw new InvalidDataException("icon image " + i + " is not a PNG");
            PixelImage image = PixelImage.DecodePng(data);
            int side = e[0] == 0 ? 256 : e[0];
            if (image.width != side || image.height != (e[1] == 0 ? 256 : e[1]))
                throw new InvalidDataException("icon image " + i + " is " + image.width + "x" + image.height + ", its entry says " + side);
            images.Add(image);
        }
        return images;
    }
}
