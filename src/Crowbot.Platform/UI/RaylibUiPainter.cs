/*
 * Turns canvas drawing calls, given in layout pixels, into raylib draws on the render surface. The
 * shape and texture methods first drop input too small to show, then scale positions and sizes by
 * S and convert the colour with C. Fans bypass raylib's shape functions and send triangles to
 * Rlgl, using Cross to settle their winding. Plain and outlined text share Draw, which reuses one
 * code point buffer between calls. Clips live on a stack that must be balanced: a PushClip without
 * its PopClip leaves the scissor on for whatever is drawn next.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Crowbot.Platform.Rendering.Texture2D;

namespace Crowbot.Platform.UI;

/// <summary>
/// Draws the user interface into the raylib window, inside the render system's overlay pass. Layout pixels are
/// multiplied by <see cref="Screen.scale"/> to reach the render surface of a high-DPI window. Triangles are
/// emitted counter-clockwise on screen, the winding raylib's 2D batch keeps.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter
{
    public static readonly RaylibUiPainter Shared = new();

    /// <summary>
    /// Clips in layout pixels, each already cut to the one below it, so the top entry alone is the
    /// area in force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Grows but never shrinks. Entries past the current text's count are leftovers from earlier
    /// calls.
    /// </summary>
    private int[] _codepoints = new int[128];

    /// <summary>
    /// The comparison also fails for NaN, so an unusable scale falls back to 1 instead of
    /// collapsing every shape.
    /// </summary>
    private static float S => Screen.scale > 0f ? Screen.scale : 1f;

    private static Rectangle R(Rect r)
    {
        float s = S;
        return new Rectangle(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    private static RlColor C(Color c) => ColorBytes.ToRaylib(c);

    /// <summary>Segments per quarter circle: enough that a corner looks round, few enough to stay cheap.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * S * 0.25f), 3, 12);

    public void FillRect(Rect rect, Color color)
    {
        if (rect.width <= 0f || rect.height <= 0f) return;
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.width <= 0f || rect.height <= 0f) return;
        float m = MathF.Min(rect.width, rect.height);
        if (radius <= 0.5f || m <= 1f)
        {
            FillRect(rect, color);
            return;
        }
        // raylib takes roundness as a share of half the shorter side: a 100 x 40 rectangle with
        // radius 10 gives 2 * 10 / 40 = 0.5, and a radius of 20 or more gives 1, a pill.
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        Raylib.DrawRectangleRounded(R(rect), roundness, Segments(MathF.Min(radius, m * 0.5f)), C(color));
    }

    public void StrokeRect(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.width <= 0f || rect.height <= 0f || thickness <= 0f) return;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(R(rect), thickness * S, C(color));
            return;
        }
        // raylib grows rounded outlines outwards from the rectangle it is given: hand it the inner edge.
        Rect inner = rect.Inflate(-thickness);
        // Keeps both edges of the outline concentric: radius 10 with thickness 3 leaves 7 inside,
        // and raylib's outward growth brings the outer corner back to 10.
        float r = MathF.Max(0f, radius - thickness);
        float m = MathF.Min(inner.width, inner.height);
        if (m <= 1f) return;
        float roundness = Math.Clamp(2f * r / m, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(R(inner), roundness, Segments(MathF.Min(r, m * 0.5f)), thickness * S, C(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        Raylib.DrawCircleV(center * S, radius * S, C(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0f || thickness <= 0f) return;
        float s = S;
        // A thickness beyond the radius clamps the hole to zero, which gives a full disc.
        Raylib.DrawRing(center * s, MathF.Max(0f, radius - thickness) * s, radius * s, 0f, 360f, Segments(radius) * 2, C(color));
    }

    public void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color)
    {
        if (radius <= 0f || sweep == 0f) return;
        // raylib measures from +X, clockwise on screen; ours from straight up.
        float a0 = startAngle - 90f, a1 = startAngle + sweep - 90f;
        // The segment count shrinks with the sweep but stays at 4 or more: at scale 1 a radius of
        // 40 has 20 for a full turn, so 90 degrees gets 5 and 30 degrees gets 4.
        int segs = Math.Max(4, (int)(Segments(radius) * 2 * MathF.Abs(sweep) / 360f));
        // Ordering the angles lets a negative sweep work: start 0 with sweep -90 becomes -180 to
        // -90, the quarter left of straight up.
        Raylib.DrawCircleSector(center * S, radius * S, MathF.Min(a0, a1), MathF.Max(a0, a1), segs, C(color));
    }

    public void FillFan(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        RlColor c = C(color);
        float s = S;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Vector2 a = points[0] * s, b = points[i] * s, d = points[i + 1] * s;
            // With +Y down a positive cross product means clockwise on screen, as for (0,0),
            // (10,0), (10,10), which gives 100. Swapping two corners reverses it, so callers may
            // list the points in either direction.
            if (Cross(a, b, d) > 0f) (b, d) = (d, b);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint)
    {
        if (dest.width <= 0f || dest.height <= 0f) return;
        Raylib_cs.Texture2D t = GpuTexture.Get(texture);
        // Our textures keep row 0 at the bottom; a negative height makes raylib sample them that way up.
        var src = new Rectangle(source.x, source.y, source.width, -source.height);
        Raylib.DrawTexturePro(t, src, R(dest), Vector2.Zero, 0f, C(tint));
    }

    public void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint)
    {
        if (points.Length < 3 || dest.width <= 0f || dest.height <= 0f) return;
        Raylib_cs.Texture2D t = GpuTexture.Get(texture);
        RlColor c = C(tint);
        float s = S;
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            // Stays in layout pixels, unlike FillFan, because Vertex must compare the points with
            // dest before scaling them.
            Vector2 a = points[0], b = points[i], d = points[i + 1];
            if (Cross(a, b, d) > 0f) (b, d) = (d, b);
            Vertex(a, dest, source, texture, s);
            Vertex(b, dest, source, texture, s);
            Vertex(d, dest, source, texture, s);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect dest, Rect src, Texture2D tex, float s)
    {
        // The point as a fraction of dest; the caller has already ruled out a zero width or
        // height.
        float fx = (p.X - dest.x) / dest.width, fy = (p.Y - dest.y) / dest.height;
        float u = (src.x + fx * src.width) / tex.width;
        // Flipped because row 0 is the texture's bottom: a point a quarter of the way down dest
        // (fy 0.25), with the whole texture as source, reads v = 0.75.
        float v = (src.y + (1f - fy) * src.height) / tex.height;
        // Must precede the vertex, since rlgl stores the current texture coordinate with each
        // vertex it receives.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X * s, p.Y * s);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color) =>
        Draw(text, position, pixelSize, spacing, color, 0f);

    /// <summary>The outline in one pass, with the size's glyphs grown by the outline's width (see <see cref="GameFont.ForSizeOutlined"/>).</summary>
    public void DrawTextOutline(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, float width, Color color)
    {
        // raylib's built-in font has no glyph borders to grow into: copies of the text outline it instead.
        if (Fonts.Default.isTrueType) Draw(text, position, pixelSize, spacing, color, width);
        else IUiPainter.DrawOutlineCopies(this, text, position, pixelSize, spacing, width, color);
    }

    private void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color, float outline)
    {
        if (text.IsEmpty || pixelSize <= 0f || !RaylibContext.IsOpen) return;
        float s = S;
        // The font is requested at render size, so 16 layout pixels at scale 2 ask for 32.
        Font font = outline > 0f ? Fonts.Default.ForSizeOutlined(pixelSize * s, outline * s) : Fonts.Default.ForSize(pixelSize * s);
        // One slot per char is enough, as a surrogate pair takes two chars and yields one code
        // point.
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else if (ch != '\r' && ch != '\n')
            {
                // Line breaks never get here, so the text stays on one line; an unpaired surrogate
                // is passed on as it is.
                _codepoints[n++] = ch;
            }
        }
        // Pinned so the garbage collector cannot move the array while raylib reads it through the
        // pointer.
        fixed (int* cp = _codepoints)
        {
            Raylib.DrawTextCodepoints(font, cp, n, position * s, pixelSize * s, spacing * s, C(color));
        }
    }

    public void PushClip(Rect rect)
    {
        // raylib's scissor replaces the previous one rather than nesting, so the intersection is
        // made here to keep a child inside its ancestors' clips.
        Rect r = _clips.Count > 0 ? Rect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // The outer clip has to be set again, and the scissor ends only when the last one is gone.
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        Rectangle q = R(r);
        // Rounds outwards so partly covered edge pixels survive: x 10.4 with width 5.2 spans 10 to
        // 16, a width of 6.
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(q.X + q.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(q.Y + q.Height) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }
}
