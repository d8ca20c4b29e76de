using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Platform.UI;

/// <summary>
/// Glyph advances of the text font. With a window open they are the loaded font's own (the same numbers
/// raylib draws with); without one, the estimate the font service uses, so headless layout stays close.
/// </summary>
internal static unsafe class TextMetrics
{
    /// <summary>Width of an average glyph as a fraction of the pixel size when no font is loaded.</summary>
    public const float EstimatedAdvance = 0.55f;

    /// <summary>Baseline-to-baseline distance as a multiple of the pixel size (before the label's line spacing).</summary>
    public const float LineHeightFactor = 1.15f;

    public static float Advance(int codepoint, float pixelSize)
    {
        if (!RaylibContext.ServesCurrentWorld) return pixelSize * EstimatedAdvance;
        Font font = Fonts.Default.ForSize(pixelSize);
        if (font.BaseSize <= 0 || font.GlyphCount <= 0) return pixelSize * EstimatedAdvance;
        int g = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo info = font.Glyphs[g];
        float adv = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width + info.OffsetX;
        return adv * pixelSize / font.BaseSize;
    }

    public static float Width(ReadOnlySpan<char> text, float pixelSize, float spacing)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], pixelSize) + spacing;
        return w;
    }
}
