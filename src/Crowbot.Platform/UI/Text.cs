using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A text label. <see cref="fontSize"/> is in canvas units, so labels scale with the window. Lines wrap at
/// spaces to the rectangle's width unless <see cref="wrap"/> is off; <see cref="bestFit"/> shrinks the text
/// (down to <see cref="minFontSize"/>) until it fits. With <see cref="supportRichText"/>, &lt;color=#rrggbb&gt; and
/// &lt;b&gt; tags style parts of the text. Labels do not catch the pointer unless <see cref="Graphic.raycastTarget"/>
/// is set, so a caption over a button never steals its clicks. The layout is rebuilt only when something changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool wrap = true;
    public bool supportRichText = true;
    public float lineSpacing = 1f;

    /// <summary>Extra space after every glyph, in canvas units.</summary>
    public float characterSpacing;

    public bool bestFit;
    public float minFontSize = 10f;

    [NonSerialized] private char[]? _chars;
    [NonSerialized] private int _charCount;
    [NonSerialized] private bool _usingChars;
    [NonSerialized] private string? _charString;
    [NonSerialized] private int _version;
    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private LayoutKey _key;

    private struct LayoutKey
    {
        public int version;
        public float fontPx, minPx, width, height, lineSpacing, spacing;
        public bool rich, bold, wrap, bestFit;

        public readonly bool Same(in LayoutKey o) =>
            version == o.version && fontPx == o.fontPx && minPx == o.minPx && width == o.width && height == o.height &&
            lineSpacing == o.lineSpacing && spacing == o.spacing && rich == o.rich && bold == o.bold && wrap == o.wrap &&
            bestFit == o.bestFit;
    }

    public Text() => raycastTarget = false;

    public string text
    {
        get
        {
            if (!_usingChars) return _text;
            return _charString ??= new string(_chars!, 0, _charCount);
        }
        set
        {
            value ??= "";
            if (!_usingChars && string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _usingChars = false;
            _charString = null;
            _version++;
        }
    }

    /// <summary>Sets the text from characters without making a string (animated labels, counters).</summary>
    public void SetCharacters(ReadOnlySpan<char> chars)
    {
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        if (_usingChars && chars.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _usingChars = true;
        _charString = null;
        _version++;
    }

    internal ReadOnlySpan<char> Content => _usingChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>The text as drawn at the reference resolution: rich-text tags removed, a line break where a line wraps.</summary>
    public string visibleText
    {
        get
        {
            float w = wrap && rectTransform is { } r ? r.size.X : float.PositiveInfinity;
            TextLayout l = Layout(fontSize, w, 0f, 1f);
            var sb = new System.Text.StringBuilder();
            ReadOnlySpan<char> src = Content;
            int line = 0;
            foreach (var run in l.runs)
            {
                if (run.line != line) { sb.Append('\n'); line = run.line; }
                sb.Append(src.Slice(run.start, run.length));
            }
            return sb.ToString();
        }
    }

    /// <summary>Width of the text on one line (wrapping off), in canvas units.</summary>
    public float preferredWidth => Layout(fontSize, float.PositiveInfinity, 0f, 1f).width;

    /// <summary>Height of the text wrapped to the current rectangle's width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            float w = wrap && rectTransform is { } r ? r.size.X : float.PositiveInfinity;
            return Layout(fontSize, w, 0f, 1f).height;
        }
    }

    /// <summary>The layout at <paramref name="scale"/> screen pixels per canvas unit, rebuilt when anything changed.</summary>
    internal TextLayout Layout(float size, float width, float height, float scale)
    {
        _layout ??= new TextLayout();
        float px = MathF.Max(1f, size * scale);
        var key = new LayoutKey
        {
            version = _version, fontPx = px, minPx = MathF.Max(1f, minFontSize * scale),
            width = wrap || bestFit ? width : float.PositiveInfinity, height = bestFit ? height : 0f,
            lineSpacing = lineSpacing, spacing = characterSpacing * scale,
            rich = supportRichText, bold = fontStyle == FontStyle.Bold, wrap = wrap, bestFit = bestFit,
        };
        if (_layout.runs.Count + _layout.lines.Count > 0 && key.Same(_key)) return _layout;
        _key = key;
        float maxWidth = wrap ? width : float.PositiveInfinity;
        _layout.Build(Content, px, maxWidth, key.rich, key.bold, key.spacing, lineSpacing);
        if (bestFit && height > 0f)
        {
            while (px > key.minPx && (_layout.height > height + 0.5f || _layout.width > width + 0.5f))
            {
                px = MathF.Max(key.minPx, px - MathF.Max(1f, px * 0.06f));
                _layout.Build(Content, px, maxWidth, key.rich, key.bold, key.spacing, lineSpacing);
            }
        }
        return _layout;
    }

    protected internal override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        Color c = FinalColor(ctx);
        if (c.a <= 0.001f || Content.IsEmpty) return;
        Rect r = ctx.rect;
        float scale = ctx.scale.Y;
        TextLayout l = Layout(fontSize, r.width, r.height, scale);
        ReadOnlySpan<char> src = Content;
        float px = l.pixelSize;
        float spacing = characterSpacing * scale;
        float boldShift = MathF.Max(1f, px / 28f);

        if (shadowColor.a > 0f)
        {
            Vector2 off = shadowOffset * ctx.scale;
            DrawRuns(painter, l, src, r, off, px, spacing, boldShift, shadowColor, c.a, forceColor: true);
        }
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            float w = MathF.Max(1f, MathF.Round(ctx.Scaled(outlineWidth)));
            DrawRuns(painter, l, src, r, Vector2.Zero, px, spacing, boldShift, outlineColor, c.a, forceColor: true, outline: w);
        }
        DrawRuns(painter, l, src, r, Vector2.Zero, px, spacing, boldShift, c, 1f, forceColor: false);
    }

    /// <summary>Draws every run of the layout, or with <paramref name="outline"/> over 0 every run's outline of that width.</summary>
    private void DrawRuns(IUiPainter p, TextLayout l, ReadOnlySpan<char> src, Rect r, Vector2 offset, float px, float spacing,
        float boldShift, Color baseColor, float alphaScale, bool forceColor, float outline = 0f)
    {
        var runs = l.runs;
        for (int i = 0; i < runs.Count; i++)
        {
            TextLayout.Run run = runs[i];
            Color col = baseColor;
            if (!forceColor && run.hasColor)
            {
                col = run.color;
                col.a *= baseColor.a;
            }
            col.a *= alphaScale;
            Vector2 pos = l.LineOrigin(run.line, r, alignment) + new Vector2(run.x, 0f) + offset;
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            ReadOnlySpan<char> piece = src.Slice(run.start, run.length);
            if (outline > 0f)
            {
                p.DrawTextOutline(piece, pos, px, spacing, outline, col);
                if (run.bold) p.DrawTextOutline(piece, pos + new Vector2(boldShift, 0f), px, spacing, outline, col);
                continue;
            }
            p.DrawText(piece, pos, px, spacing, col);
            if (run.bold) p.DrawText(piece, pos + new Vector2(boldShift, 0f), px, spacing, col);
        }
    }
}
