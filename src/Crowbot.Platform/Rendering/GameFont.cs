using System.Numerics;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A TrueType font rasterised at a few sizes (the smallest size at least as big as asked for, scaled
/// down, stays sharp), with the ASCII and Latin-1 glyphs. Falls back to raylib's built-in font when
/// the file is missing or fails to load; without a window, measuring estimates and drawing does nothing.
/// Drawing converts text through a reused buffer, so per-frame labels allocate nothing.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    private static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    // A few typographic marks that menu text uses (declared before the table built from them).
    private static readonly int[] TypographicMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Raylib_cs.Font?[] _loaded = new Raylib_cs.Font?[Sizes.Length];

    // Outline atlases by size and grown radius (1 to the glyph padding): the size's glyphs, each grown by the radius.
    private readonly Raylib_cs.Font?[,] _outlined = new Raylib_cs.Font?[Sizes.Length, MaxOutlineTexels + 1];
    private const int MaxOutlineTexels = 4;
    private int[] _text = new int[256];
    private bool _failed;

    internal GameFont(string? path)
    {
        this.path = path is not null && File.Exists(path) ? path : null;
    }

    /// <summary>The TTF file, or null when raylib's built-in font is used.</summary>
    public string? path { get; private set; }

    public bool isTrueType => path is not null && !_failed;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(TypographicMarks);
        return list.ToArray();
    }

    /// <summary>The raylib font to draw <paramref name="pixelSize"/> text with (needs a window).</summary>
    internal Raylib_cs.Font ForSize(float pixelSize)
    {
        if (path is null || _failed || !RaylibContext.IsOpen) return Raylib.GetFontDefault();
        int slot = SlotOf(pixelSize);
        if (_loaded[slot] is { } f) return f;
        {
            Raylib_cs.Font font = Raylib.LoadFontEx(path, Sizes[slot], Codepoints, Codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                _failed = true;
                Core.Debug.LogWarning("[render] could not load font '" + path + "'; using the built-in font");
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _loaded[slot] = font;
            return font;
        }
    }

    /// <summary>
    /// The font to draw the outline of <paramref name="pixelSize"/> text with, <paramref name="outlinePixels"/> wide: the
    /// same glyphs, each grown by the outline's width in its atlas, so one pass of text in the outline colour draws the
    /// whole outline (eight shifted copies of the text did, each a full pass of blended glyphs). raylib leaves a border
    /// round every glyph in the atlas, which is where the grown glyphs go; wider outlines are held to that border.
    /// </summary>
    internal Raylib_cs.Font ForSizeOutlined(float pixelSize, float outlinePixels)
    {
        Raylib_cs.Font font = ForSize(pixelSize);
        if (path is null || _failed || !RaylibContext.IsOpen || font.GlyphPadding <= 0) return font;
        int slot = SlotOf(pixelSize);
        int radius = Math.Clamp((int)MathF.Round(outlinePixels * font.BaseSize / MathF.Max(1f, pixelSize)), 1, Math.Min(MaxOutlineTexels, font.GlyphPadding));
        if (_outlined[slot, radius] is { } o) return o;
        Raylib_cs.Font grown = font;
        grown.Texture = GrowGlyphs(font.Texture, radius);
        _outlined[slot, radius] = grown;
        return grown;
    }

    private static int SlotOf(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return i;
        return Sizes.Length - 1;
    }

    /// <summary>A copy of an atlas whose every texel takes the strongest coverage within <paramref name="radius"/> texels, in white.</summary>
    private static Raylib_cs.Texture2D GrowGlyphs(Raylib_cs.Texture2D atlas, int radius)
    {
        Image image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        byte* src = (byte*)image.Data;
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = src[i * 4 + 3];
        int r2 = radius * radius + radius;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int best = 0;
                for (int dy = -radius; dy <= radius && best < 255; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w || dx * dx + dy * dy > r2) continue;
                        int a = alpha[yy * w + xx];
                        if (a > best) best = a;
                    }
                }
                byte* p = src + (y * w + x) * 4;
                p[0] = p[1] = p[2] = 255;
                p[3] = (byte)best;
            }
        }
        Raylib_cs.Texture2D grown = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(grown, TextureFilter.Bilinear);
        return grown;
    }

    /// <summary>Width and height of <paramref name="text"/> (lines split at '\n').</summary>
    public Vector2 MeasureText(string? text, float pixelSize, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, pixelSize);
        if (!RaylibContext.IsOpen)
        {
            // No font without a window: a fair estimate for proportional text keeps headless layout sane.
            int longest = 0, current = 0, lines = 1;
            foreach (char ch in text)
            {
                if (ch == '\n') { lines++; current = 0; continue; }
                current++;
                if (current > longest) longest = current;
            }
            return new Vector2(longest * (pixelSize * 0.55f + spacing), lines * pixelSize);
        }
        Raylib_cs.Font font = ForSize(pixelSize);
        int n = ToCodepoints(text);
        float scale = pixelSize / font.BaseSize;
        float width = 0f, lineWidth = 0f;
        int lineCount = 1, glyphsInLine = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = _text[i];
            if (cp == '\n')
            {
                width = MathF.Max(width, lineWidth + MathF.Max(0, glyphsInLine - 1) * spacing);
                lineWidth = 0f;
                glyphsInLine = 0;
                lineCount++;
                continue;
            }
            int g = Raylib.GetGlyphIndex(font, cp);
            float adv = font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width + font.Glyphs[g].OffsetX;
            lineWidth += adv * scale;
            glyphsInLine++;
        }
        width = MathF.Max(width, lineWidth + MathF.Max(0, glyphsInLine - 1) * spacing);
        return new Vector2(width, lineCount * pixelSize);
    }

    /// <summary>Draws text with its top-left at <paramref name="position"/> (screen pixels); only inside an overlay.</summary>
    public void DrawText(string? text, Vector2 position, float pixelSize, Color color, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || !RaylibContext.IsOpen) return;
        Raylib_cs.Font font = ForSize(pixelSize);
        int n = ToCodepoints(text);
        fixed (int* cp = _text)
        {
            Raylib.DrawTextCodepoints(font, cp, n, position, pixelSize, spacing, ColorBytes.ToRaylib(color));
        }
    }

    private int ToCodepoints(string text)
    {
        if (_text.Length < text.Length) _text = new int[Math.Max(text.Length, _text.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _text[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else
            {
                _text[n++] = c;
            }
        }
        return n;
    }

    /// <summary>Frees the rasterised sizes (they load again on demand).</summary>
    public void Dispose()
    {
        for (int i = 0; i < _loaded.Length; i++)
        {
            // The outline atlases share their size's glyph tables: only their textures are their own.
            for (int k = 0; k <= MaxOutlineTexels; k++)
            {
                if (_outlined[i, k] is { } o && RaylibContext.IsOpen) Raylib.UnloadTexture(o.Texture);
                _outlined[i, k] = null;
            }
            if (_loaded[i] is { } f && RaylibContext.IsOpen) Raylib.UnloadFont(f);
            _loaded[i] = null;
        }
    }
}
