using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// An image made in memory: RGBA bytes with straight alpha, row 0 at the top. Encodes to and decodes from PNG through
/// raylib's image code, which needs no window.
/// </summary>
public sealed class PixelImage
{
    private readonly byte[] _rgba;

    // raylib picks the file format by a C string extension.
    private static ReadOnlySpan<byte> PngExtension => ".png\0"u8;

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("expected " + (width * height * 4) + " bytes for " + width + "x" + height + ", got " + rgba.Length, nameof(rgba));
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha), row by row from the top.</summary>
    public ReadOnlySpan<byte> rgba => _rgba;

    /// <summary>The pixel at column x and row y, counted from the top-left; clear outside the image.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.Rgb(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The image as a PNG file's bytes.</summary>
    public unsafe byte[] EncodePng()
    {
        fixed (byte* p = _rgba)
        fixed (byte* ext = PngExtension)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) throw new InvalidOperationException("raylib could not encode a " + width + "x" + height + " PNG");
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }

    /// <summary>Reads a PNG file's bytes; throws <see cref="InvalidDataException"/> when they are not a PNG raylib can read.</summary>
    public static unsafe PixelImage DecodePng(ReadOnlySpan<byte> png)
    {
        if (png.Length == 0) throw new InvalidDataException("no PNG data");
        Image image;
        fixed (byte* p = png)
        fixed (byte* ext = PngExtension)
        {
            image = Raylib.LoadImageFromMemory((sbyte*)ext, p, png.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("not a PNG image");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PixelImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
