using Crowbot.Platform.Core;
namespace Crowbot.Platform.Rendering;

/// <summary>
/// An RGBA texture made in code from pixels. Edits become visible after <see cref="Apply"/>; the
/// window backend uploads on first use and <see cref="Dispose"/> frees the GPU copy.
/// Pixel (0, 0) is the bottom-left corner, matching texture coordinate (0, 0).
/// </summary>
public sealed class Texture2D : IDisposable
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
    }

    public string name { get; set; } = "Texture";
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>
    /// The GPU copy carries a chain of halved copies, sampled by on-screen size: a fine repeating pattern (a facade's
    /// windows) seen from afar then averages out instead of shimmering. Set it before the texture is first drawn.
    /// </summary>
    public bool mipmaps { get; set; }

    internal byte[] Pixels => _pixels;
    internal int Version { get; private set; } = 1;
    internal IDisposable? GpuData { get; set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _pixels[i] = ColorBytes.ToByte(color.r);
        _pixels[i + 1] = ColorBytes.ToByte(color.g);
        _pixels[i + 2] = ColorBytes.ToByte(color.b);
        _pixels[i + 3] = ColorBytes.ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.Rgb(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets every pixel, row by row from the bottom; the array must hold width × height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException("expected " + (width * height) + " colours, got " + colors.Length, nameof(colors));
        for (int i = 0; i < colors.Length; i++) SetPixel(i % width, i / width, colors[i]);
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int i = 0; i < result.Length; i++) result[i] = GetPixel(i % width, i / width);
        return result;
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed on the next draw.</summary>
    public void Apply() => Version++;

    private static Texture2D? _white;

    /// <summary>A shared 1×1 white texture.</summary>
    public static Texture2D whiteTexture => LazyInitializer.EnsureInitialized(ref _white, static () => new Texture2D(1, 1) { name = "White" });

    public void Dispose()
    {
        IDisposable? gpu = GpuData;
        GpuData = null;
        gpu?.Dispose();
    }
}
