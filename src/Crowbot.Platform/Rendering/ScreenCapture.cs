using Crowbot.Platform.Core;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Platform.Rendering;

/// <summary>The pixels of one drawn frame, RGBA, row 0 at the top of the window.</summary>
public sealed class ScreenCapture
{
    private readonly byte[] _rgba;

    internal ScreenCapture(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The pixel at column x and row y, counted from the top-left; black outside the image.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.black;
        int i = (y * width + x) * 4;
        return Color.Rgb(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Writes a PNG (or another format raylib knows by the extension); false with a log line on failure.</summary>
    public unsafe bool Save(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            fixed (byte* p = _rgba)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (Raylib.ExportImage(image, path)) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("[render] cannot save screenshot to '" + path + "': " + e.Message);
            return false;
        }
        Debug.LogError("[render] cannot save screenshot to '" + path + "'");
        return false;
    }

    /// <summary>Reads the frame being drawn (call before it is presented).</summary>
    internal static unsafe ScreenCapture ReadFromScreen()
    {
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ScreenCapture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
