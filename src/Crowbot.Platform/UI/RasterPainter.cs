using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.UI;

/// <summary>
/// Paints the canvas's shapes into pixels in memory, without a window: for pictures the game makes of its own drawings
/// (the application icon) where the window's painter cannot run. Edges are smoothed by testing
/// <see cref="Samples"/> x <see cref="Samples"/> points per pixel; colours blend "over" with straight alpha. Textures are
/// sampled at the nearest texel. Text is not drawn: it needs the window's font, so <see cref="DrawText"/> refuses.
/// </summary>
public sealed class RasterPainter : IUiPainter
{
    private readonly float[] _pixels;
    private readonly Stack<Rect> _clips = new();
    private Rect _clip;

    public RasterPainter(int width, int height, int samples = 4)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        if (samples < 1 || samples > 16) throw new ArgumentOutOfRangeException(nameof(samples), "1 to 16 samples a side");
        this.width = width;
        this.height = height;
        Samples = samples;
        _pixels = new float[width * height * 4];
        _clip = new Rect(0f, 0f, width, height);
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Test points along each side of a pixel (the square of it per pixel).</summary>
    public int Samples { get; }

    /// <summary>The picture so far, as 8-bit RGBA with row 0 at the top.</summary>
    public PixelImage ToImage()
    {
        var bytes = new byte[_pixels.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = ColorBytes.ToByte(_pixels[i]);
        return new PixelImage(width, height, bytes);
    }

    public void FillRect(Rect rect, Color color) =>
        Fill(rect, color, static (in Shape s, Vector2 p) => true, default);

    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        Fill(rect, color, static (in Shape s, Vector2 p) => InRounded(s.rect, s.a, p), new Shape { rect = rect, a = Radius(rect, radius) });

    public void StrokeRect(Rect rect, float radius, float thickness, Color color)
    {
        float r = Radius(rect, radius);
        float t = MathF.Max(0f, MathF.Min(thickness, MathF.Min(rect.width, rect.height) * 0.5f));
        Rect inner = new(rect.x + t, rect.y + t, rect.width - 2f * t, rect.height - 2f * t);
        Fill(rect, color, static (in Shape s, Vector2 p) => InRounded(s.rect, s.a, p) && !InRounded(s.inner, s.b, p),
            new Shape { rect = rect, a = r, inner = inner, b = MathF.Max(0f, r - t) });
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Fill(Around(center, radius), color, static (in Shape s, Vector2 p) => Vector2.DistanceSquared(p, s.c) <= s.a * s.a,
            new Shape { c = center, a = radius });

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        float inner = MathF.Max(0f, radius - thickness);
        Fill(Around(center, radius), color, static (in Shape s, Vector2 p) =>
        {
            float d = Vector2.DistanceSquared(p, s.c);
            return d <= s.a * s.a && d >= s.b * s.b;
        }, new Shape { c = center, a = radius, b = inner });
    }

    public void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color)
    {
        if (sweep == 0f) return;
        // Normalised to a clockwise sweep from a start in [0, 360).
        float start = sweep < 0f ? startAngle + sweep : startAngle;
        float span = MathF.Min(MathF.Abs(sweep), 360f);
        start = ((start % 360f) + 360f) % 360f;
        Fill(Around(center, radius), color, static (in Shape s, Vector2 p) =>
        {
            Vector2 d = p - s.c;
            if (d.LengthSquared() > s.a * s.a) return false;
            // Degrees clockwise from straight up, with +Y down.
            float angle = MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
            float from = ((angle - s.b) % 360f + 360f) % 360f;
            return from <= s.span;
        }, new Shape { c = center, a = radius, b = start, span = span });
    }

    public void FillFan(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        Vector2[] fan = points.ToArray();
        Fill(Bounds(fan), color, static (in Shape s, Vector2 p) => InFan(s.fan!, p), new Shape { fan = fan });
    }

    public void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint)
    {
        if (dest.width == 0f || dest.height == 0f) return;
        FillSampled(dest, texture, dest, source, tint, static (in Shape s, Vector2 p) => true, default);
    }

    public void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint)
    {
        if (points.Length < 3 || dest.width == 0f || dest.height == 0f) return;
        Vector2[] fan = points.ToArray();
        FillSampled(Bounds(fan), texture, dest, source, tint, static (in Shape s, Vector2 p) => InFan(s.fan!, p), new Shape { fan = fan });
    }

    /// <summary>Refused: text needs the window's font, which a picture made without a window does not have.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color) =>
        throw new NotSupportedException("a raster painter draws shapes and textures; text needs the window's font");

    public void PushClip(Rect rect)
    {
        _clips.Push(_clip);
        _clip = Rect.Intersect(_clip, rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clip = _clips.Pop();
    }

    private delegate bool Inside(in Shape shape, Vector2 point);

    // What a shape's inside test needs, passed by value so the tests stay static.
    private struct Shape
    {
        public Rect rect, inner;
        public Vector2 c;
        public float a, b, span;
        public Vector2[]? fan;
    }

    private void Fill(Rect bounds, Color color, Inside inside, in Shape shape)
    {
        if (color.a <= 0f) return;
        Cover(bounds, inside, shape, (x, y, coverage) => Blend(x, y, color, coverage));
    }

    private void FillSampled(Rect bounds, Texture2D texture, Rect dest, Rect source, Color tint, Inside inside, in Shape shape)
    {
        Cover(bounds, inside, shape, (x, y, coverage) =>
        {
            // The pixel's centre mapped into the texture (its rows counted from the bottom).
            float u = source.x + (x + 0.5f - dest.x) / dest.width * source.width;
            float v = source.y + source.height - (y + 0.5f - dest.y) / dest.height * source.height;
            Color texel = texture.GetPixel((int)MathF.Floor(u), (int)MathF.Floor(v));
            Blend(x, y, texel * tint, coverage);
        });
    }

    // Visits every pixel the shape touches inside the clip with the share of its test points inside both the shape and
    // its bounds (a rectangle is its bounds).
    private void Cover(Rect bounds, Inside inside, in Shape shape, Action<int, int, float> paint)
    {
        Rect area = Rect.Intersect(bounds, _clip);
        if (area.width <= 0f || area.height <= 0f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(area.xMin)), x1 = Math.Min(width, (int)MathF.Ceiling(area.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(area.yMin)), y1 = Math.Min(height, (int)MathF.Ceiling(area.yMax));
        int n = Samples;
        float step = 1f / n, total = n * n;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step);
                        if (area.Contains(p) && inside(shape, p)) hits++;
                    }
                }
                if (hits > 0) paint(x, y, hits / total);
            }
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        float sa = Math.Clamp(c.a, 0f, 1f) * coverage;
        if (sa <= 0f) return;
        int i = (y * width + x) * 4;
        float da = _pixels[i + 3];
        float oa = sa + da * (1f - sa);
        _pixels[i] = (Math.Clamp(c.r, 0f, 1f) * sa + _pixels[i] * da * (1f - sa)) / oa;
        _pixels[i + 1] = (Math.Clamp(c.g, 0f, 1f) * sa + _pixels[i + 1] * da * (1f - sa)) / oa;
        _pixels[i + 2] = (Math.Clamp(c.b, 0f, 1f) * sa + _pixels[i + 2] * da * (1f - sa)) / oa;
        _pixels[i + 3] = oa;
    }

    private static float Radius(Rect r, float radius) => Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);

    private static Rect Around(Vector2 c, float radius) => new(c.X - radius, c.Y - radius, radius * 2f, radius * 2f);

    private static Rect Bounds(Vector2[] points)
    {
        Vector2 min = points[0], max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static bool InRounded(Rect r, float radius, Vector2 p)
    {
        if (p.X < r.xMin || p.X > r.xMax || p.Y < r.yMin || p.Y > r.yMax) return false;
        // Within a corner's square the point must also be within that corner's circle.
        // A pill (radius half the side) can leave the corners' centres a rounding error past each other.
        float left = r.xMin + radius, top = r.yMin + radius;
        float cx = Math.Clamp(p.X, left, MathF.Max(left, r.xMax - radius));
        float cy = Math.Clamp(p.Y, top, MathF.Max(top, r.yMax - radius));
        float dx = p.X - cx, dy = p.Y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    // A convex fan: the hub and each pair of neighbouring rim points make one triangle.
    private static bool InFan(Vector2[] fan, Vector2 p)
    {
        for (int i = 1; i + 1 < fan.Length; i++)
            if (InTriangle(fan[0], fan[i], fan[i + 1], p)) return true;
        return false;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
