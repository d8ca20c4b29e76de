/*
 * Build works in three passes over shared lists. Parse cuts the source into segments of one style
 * and leaves the tags out, BreakLines measures the remaining characters and records where each
 * line starts and ends, and EmitRuns intersects lines with segments to give the runs that are
 * drawn. Lines and advances count visible characters, while segments and runs hold positions in
 * the source, so the two kinds of index must not be mixed. Each Build overwrites the previous
 * result, and runs are only meaningful with the same source text.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// The laid-out form of a label: lines broken at spaces to fit a width, and runs of one style (colour, weight)
/// within each line, as ranges of the source text. Rich-text tags &lt;color=…&gt;, &lt;b&gt;, &lt;i&gt; and
/// &lt;size=…&gt; are understood (colour and bold are drawn, italics and sizes only removed); anything else is
/// shown as written. Built only when the text or its settings change, into reused lists.
/// </summary>
internal sealed class TextLayout
{
    internal struct Run
    {
        /// <summary>
        /// A range of the source text plus its line number; a run crosses neither a tag nor a line
        /// break.
        /// </summary>
        public int start, length, line;
        /// <summary>
        /// Distance in pixels from the left end of the line, before alignment.
        /// </summary>
        public float x;
        public Color color;
        public bool hasColor, bold;
    }

    internal struct Line
    {
        public float width;
    }

    /// <summary>
    /// A stretch of source text between understood tags, before any line breaking.
    /// </summary>
    private struct Segment
    {
        public int start, length;
        public Color color;
        public bool hasColor, bold;
    }

    private readonly List<Segment> _segments = new();
    /// <summary>
    /// One entry for each visible character, line breaks included, so the glyph counter of
    /// BreakLines indexes it directly.
    /// </summary>
    private readonly List<float> _advances = new();
    private readonly List<int> _lineStarts = new();
    private readonly List<int> _lineEnds = new();
    private readonly Color[] _colorStack = new Color[8];

    public readonly List<Run> runs = new();
    public readonly List<Line> lines = new();

    public float pixelSize { get; private set; }
    public float lineHeight { get; private set; }
    public float width { get; private set; }

    /// <summary>Height from the top of the first line to the bottom of the last glyph row.</summary>
    public float height => lines.Count == 0 ? 0f : (lines.Count - 1) * lineHeight + pixelSize;

    public void Build(ReadOnlySpan<char> src, float px, float maxWidth, bool rich, bool boldAll, float spacing, float lineSpacing)
    {
        pixelSize = px;
        // A line spacing of zero or less counts as 1.
        lineHeight = px * TextMetrics.LineHeightFactor * (lineSpacing > 0f ? lineSpacing : 1f);
        Parse(src, rich, boldAll);
        BreakLines(src, px, maxWidth, spacing);
        EmitRuns();
    }

    // ---- rich text ----

    private void Parse(ReadOnlySpan<char> s, bool rich, bool boldAll)
    {
        _segments.Clear();
        int colorDepth = 0, boldDepth = 0, segStart = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (!rich || s[i] != '<') continue;
            int close = s[i..].IndexOf('>');
            // With no '>' left in the text there can be no further tag, so the rest stays in the
            // last segment.
            if (close < 0) break;
            ReadOnlySpan<char> tag = s.Slice(i + 1, close - 1);
            int kind = Classify(tag, out Color tagColor);
            // Only the '<' is passed over, not the text up to '>', so a real tag further in is
            // still found: in "a < b <b>c" the first '<' stays visible and the <b> works.
            if (kind == 0) continue;
            // Text before the tag is stored first, while the depths still describe its style.
            AddSegment(segStart, i - segStart, colorDepth, boldDepth, boldAll);
            switch (kind)
            {
                case 1 when colorDepth < _colorStack.Length: _colorStack[colorDepth++] = tagColor; break;
                // An end tag without a matching start is removed from the text but changes no
                // style.
                case 2 when colorDepth > 0: colorDepth--; break;
                case 3: boldDepth++; break;
                case 4 when boldDepth > 0: boldDepth--; break;
            }
            // Lands on the '>', and the loop's own increment then steps past it.
            i += close;
            segStart = i + 1;
        }
        AddSegment(segStart, s.Length - segStart, colorDepth, boldDepth, boldAll);
    }

    private void AddSegment(int start, int length, int colorDepth, int boldDepth, bool boldAll)
    {
        // Tags that touch each other, or stand at either end of the text, leave nothing between
        // them to store.
        if (length <= 0) return;
        _segments.Add(new Segment
        {
            start = start,
            length = length,
            hasColor = colorDepth > 0,
            color = colorDepth > 0 ? _colorStack[colorDepth - 1] : default,
            bold = boldAll || boldDepth > 0,
        });
    }

    /// <summary>Whether <paramref name="tag"/> (the text between '&lt;' and '&gt;') is a tag the layout understands.</summary>
    internal static bool IsTag(ReadOnlySpan<char> tag) => Classify(tag, out _) != 0;

    /// <summary>0 not a tag, 1 colour, 2 end colour, 3 bold, 4 end bold, 5 a tag that is only removed.</summary>
    private static int Classify(ReadOnlySpan<char> tag, out Color color)
    {
        color = default;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> v = tag[6..].Trim('"');
            // A colour that cannot be read makes the whole tag ordinary text, so it shows up in
            // the label.
            return TryParseColor(v, out color) ? 1 : 0;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return 2;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) return 3;
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return 4;
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase) ||
            tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return 5;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && tag.Length > 5) return 5;
        return 0;
    }

    /// <summary>
    /// Accepts '#' with six or eight hex digits, or one of the names below in any case. Six digits
    /// leave alpha at 255: "#ff8000" gives 255, 128, 0, 255.
    /// </summary>
    internal static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            v = v[1..];
            if (v.Length != 6 && v.Length != 8) return false;
            Span<byte> b = stackalloc byte[4];
            b[3] = 255;
            for (int i = 0; i < v.Length / 2; i++)
            {
                int hi = Hex(v[2 * i]), lo = Hex(v[2 * i + 1]);
                if (hi < 0 || lo < 0) return false;
                b[i] = (byte)(hi * 16 + lo);
            }
            c = Color.Rgb(b[0], b[1], b[2], b[3]);
            return true;
        }
        if (Named(v, "red")) c = Color.red;
        else if (Named(v, "green")) c = Color.green;
        else if (Named(v, "blue")) c = Color.blue;
        else if (Named(v, "white")) c = Color.white;
        else if (Named(v, "black")) c = Color.black;
        else if (Named(v, "yellow")) c = Color.yellow;
        else if (Named(v, "grey") || Named(v, "gray")) c = Color.gray;
        else if (Named(v, "orange")) c = new Color(1f, 0.65f, 0f);
        else if (Named(v, "cyan")) c = new Color(0f, 1f, 1f);
        else if (Named(v, "magenta")) c = new Color(1f, 0f, 1f);
        else return false;
        return true;
    }

    private static bool Named(ReadOnlySpan<char> v, string name) => v.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static int Hex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    // ---- lines ----

    private void BreakLines(ReadOnlySpan<char> src, float px, float maxWidth, float spacing)
    {
        _advances.Clear();
        _lineStarts.Clear();
        _lineEnds.Clear();
        lines.Clear();
        // Zero, negative, infinite or NaN widths turn wrapping off; only '\n' then starts a new
        // line.
        bool wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        // The counter g runs on across segments and skips tags; lastSpace is the glyph index of
        // the latest space on this line, or -1.
        int g = 0, lineStart = 0, lastSpace = -1;
        float lineWidth = 0f, widthBeforeSpace = 0f, widthThroughSpace = 0f;
        for (int si = 0; si < _segments.Count; si++)
        {
            Segment seg = _segments[si];
            for (int k = 0; k < seg.length; k++, g++)
            {
                char ch = src[seg.start + k];
                if (ch == '\n')
                {
                    // The break gets a zero advance to keep the list in step with g, and falls
                    // between two lines, so no run contains it.
                    _advances.Add(0f);
                    EndLine(lineStart, g, lineWidth);
                    lineStart = g + 1;
                    lineWidth = 0f;
                    lastSpace = -1;
                    continue;
                }
                float a = ch == '\r' ? 0f : TextMetrics.Advance(ch, px) + spacing;
                _advances.Add(a);
                // A space never starts a new line but may hang over the edge. Requiring g >
                // lineStart leaves at least one character on each wrapped line, however narrow the
                // width.
                if (wrap && ch != ' ' && lineWidth + a > maxWidth && g > lineStart)
                {
                    if (lastSpace >= lineStart)
                    {
                        // The space itself belongs to neither line. With advances of 10 and a
                        // width of 45, "ab cde" overflows at 'd': the first line ends with width
                        // 20, and the new one starts with 40 - 30 = 10, the 'c' already measured.
                        EndLine(lineStart, lastSpace, widthBeforeSpace);
                        lineStart = lastSpace + 1;
                        lineWidth -= widthThroughSpace;
                    }
                    else
                    {
                        // A word with no space before it on the line is cut just before the
                        // character that does not fit.
                        EndLine(lineStart, g, lineWidth);
                        lineStart = g;
                        lineWidth = 0f;
                    }
                    lastSpace = -1;
                }
                if (ch == ' ')
                {
                    lastSpace = g;
                    widthBeforeSpace = lineWidth;
                    widthThroughSpace = lineWidth + a;
                }
                lineWidth += a;
            }
        }
        // Closes the last line even when it is empty, so empty text still has one line and a
        // height.
        EndLine(lineStart, g, lineWidth);
        float w = 0f;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].width);
        width = w;
    }

    private void EndLine(int start, int end, float w)
    {
        _lineStarts.Add(start);
        _lineEnds.Add(end);
        lines.Add(new Line { width = w });
    }

    private void EmitRuns()
    {
        runs.Clear();
        for (int line = 0; line < lines.Count; line++)
        {
            int s = _lineStarts[line], e = _lineEnds[line];
            float x = 0f;
            int g0 = 0;
            // Here g0 is the glyph index at which the current segment begins; segments past the
            // end of the line are not visited.
            for (int si = 0; si < _segments.Count && g0 < e; si++)
            {
                Segment seg = _segments[si];
                // The overlap of line and segment: a line over glyphs 3 to 7 and segments 0 to 4
                // and 4 to 9 (ends excluded) give runs 3 to 4 and 4 to 7.
                int a = Math.Max(s, g0), b = Math.Min(e, g0 + seg.length);
                if (a < b)
                {
                    // Adding the offset within the segment to its source start turns the glyph
                    // index back into a source position.
                    AddRun(seg, seg.start + (a - g0), b - a, line, x);
                    for (int g = a; g < b; g++) x += _advances[g];
                }
                g0 += seg.length;
            }
        }
    }

    private void AddRun(in Segment seg, int start, int length, int line, float x)
    {
        if (length <= 0) return;
        runs.Add(new Run { start = start, length = length, line = line, x = x, color = seg.color, hasColor = seg.hasColor, bold = seg.bold });
    }

    /// <summary>Top-left of line <paramref name="line"/> for the alignment inside <paramref name="rect"/>.</summary>
    public Vector2 LineOrigin(int line, Rect rect, TextAnchor anchor)
    {
        // Relies on the anchors being numbered row by row, three to a row: value 5 is column 2,
        // row 1, so h is 1 and v is 0.5.
        int a = (int)anchor;
        float h = (a % 3) * 0.5f, v = (a / 3) * 0.5f;
        float x = rect.x + (rect.width - lines[line].width) * h;
        float y = rect.y + (rect.height - height) * v + line * lineHeight;
        return new Vector2(x, y);
    }
}
