using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A picture, a panel or a bar. Without a sprite it is a plain rectangle of its colour. A filled image shows
/// only <see cref="fillAmount"/> of itself: horizontally, vertically or as a clockwise sweep around its centre.
/// Icons drawn by code follow horizontal and vertical fills; a radial fill draws them whole.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="FillMethod"/> for what each origin means.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Textures keep their proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    private float _fillAmount = 1f;

    /// <summary>The shown part of a filled image, clamped to [0, 1] (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override bool HitTest(Vector2 point, Rect rect)
    {
        if (sprite is { shape: SpriteShape.Circle })
        {
            float r = MathF.Min(rect.width, rect.height) * 0.5f;
            return Vector2.DistanceSquared(point, rect.center) <= r * r;
        }
        return rect.Contains(point);
    }

    protected internal override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        Color c = FinalColor(ctx);
        Rect r = ctx.rect;
        if (c.a <= 0.001f || !(r.width > 0f) || !(r.height > 0f)) return;
        Sprite? s = sprite;
        if (preserveAspect && s is { shape: SpriteShape.Texture }) r = Fit(r, s.aspect);
        float radius = s is { shape: SpriteShape.RoundedRectangle } ? ctx.Scaled(s.cornerRadius) : 0f;
        bool filled = type == ImageType.Filled;
        if (filled && _fillAmount <= 0f) return;

        if (shadowColor.a > 0f)
        {
            Color sc = shadowColor;
            sc.a *= c.a;
            Rect sr = r.Offset(shadowOffset * ctx.scale);
            // A faint halo under the hard shadow softens its edge.
            Color halo = sc;
            halo.a *= 0.35f;
            DrawPart(painter, sr.Inflate(ctx.Scaled(1.5f)), halo, s, radius + ctx.Scaled(1.5f), filled);
            DrawPart(painter, sr, sc, s, radius, filled);
        }
        DrawPart(painter, r, c, s, radius, filled);

        if (outlineWidth > 0f && outlineColor.a > 0f && s?.shape != SpriteShape.Icon)
        {
            Color oc = outlineColor;
            oc.a *= c.a;
            float w = ctx.Scaled(outlineWidth);
            if (s is { shape: SpriteShape.Circle }) painter.StrokeCircle(r.center, MathF.Min(r.width, r.height) * 0.5f, w, oc);
            else painter.StrokeRect(r, radius, w, oc);
        }
    }

    private void DrawPart(IUiPainter p, Rect r, Color c, Sprite? s, float radius, bool filled)
    {
        if (!filled || _fillAmount >= 1f)
        {
            DrawShape(p, r, c, s, radius);
            return;
        }
        float f = _fillAmount;
        SpriteShape shape = s?.shape ?? SpriteShape.Rectangle;
        if (fillMethod == FillMethod.Radial360)
        {
            DrawRadial(p, r, c, s, shape, f);
            return;
        }
        Rect sub = FillRect(r, f);
        switch (shape)
        {
            case SpriteShape.Rectangle:
                p.FillRect(sub, c);
                break;
            case SpriteShape.Texture:
                p.DrawTexture(s!.texture!, sub, SourceOf(s.textureRect, r, sub), c);
                break;
            default:
                p.PushClip(sub);
                DrawShape(p, r, c, s, radius);
                p.PopClip();
                break;
        }
    }

    /// <summary>The shown part of <paramref name="r"/> for a horizontal or vertical fill.</summary>
    internal Rect FillRect(Rect r, float f)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f;
            return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * f;
        return fillOrigin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
    }

    /// <summary>The texture region that lands in <paramref name="sub"/> when <paramref name="src"/> fills <paramref name="full"/>.</summary>
    private static Rect SourceOf(Rect src, Rect full, Rect sub)
    {
        float u0 = (sub.x - full.x) / full.width, u1 = (sub.xMax - full.x) / full.width;
        // Screen Y runs down, texture Y up.
        float v0 = 1f - (sub.yMax - full.y) / full.height, v1 = 1f - (sub.y - full.y) / full.height;
        return new Rect(src.x + src.width * u0, src.y + src.height * v0, src.width * (u1 - u0), src.height * (v1 - v0));
    }

    private static void DrawShape(IUiPainter p, Rect r, Color c, Sprite? s, float radius)
    {
        switch (s?.shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.RoundedRectangle:
                p.FillRoundedRect(r, radius, c);
                break;
            case SpriteShape.Circle:
                p.FillCircle(r.center, MathF.Min(r.width, r.height) * 0.5f, c);
                break;
            case SpriteShape.Icon:
                s!.icon!(p, r, c);
                break;
            case SpriteShape.Texture:
                p.DrawTexture(s!.texture!, r, s.textureRect, c);
                break;
            default:
                p.FillRect(r, c);
                break;
        }
    }

    /// <summary>Degrees clockwise from straight up where a radial fill starts.</summary>
    internal float RadialStart => fillOrigin switch { 0 => 180f, 1 => 90f, 3 => 270f, _ => 0f };

    private void DrawRadial(IUiPainter p, Rect r, Color c, Sprite? s, SpriteShape shape, float f)
    {
        float sweep = 360f * f * (fillClockwise ? 1f : -1f);
        switch (shape)
        {
            case SpriteShape.Circle:
                p.FillSector(r.center, MathF.Min(r.width, r.height) * 0.5f, RadialStart, sweep, c);
                return;
            case SpriteShape.Icon:
                s!.icon!(p, r, c);
                return;
        }
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = RadialFan(r, RadialStart, sweep, fan);
        if (shape == SpriteShape.Texture) p.DrawTextureFan(s!.texture!, fan[..n], r, s.textureRect, c);
        else p.FillFan(fan[..n], c);
    }

    /// <summary>
    /// The pie of <paramref name="r"/> from <paramref name="start"/> sweeping <paramref name="sweep"/> degrees, as a
    /// fan: the centre, the rim point at the start, every corner passed, the rim point at the end.
    /// </summary>
    internal static int RadialFan(Rect r, float start, float sweep, Span<Vector2> pts)
    {
        Vector2 c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float dir = sweep < 0f ? -1f : 1f, total = MathF.Abs(sweep);
        float corner = MathF.Atan2(hw, hh) * Mathf.Rad2Deg;
        Span<float> passed = stackalloc float[4];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            float angle = k switch { 0 => corner, 1 => 180f - corner, 2 => 180f + corner, _ => 360f - corner };
            float along = (dir * (angle - start) % 360f + 360f) % 360f;
            if (!(along > 0f && along < total)) continue;
            int at = count++;
            while (at > 0 && passed[at - 1] > along)
            {
                passed[at] = passed[at - 1];
                at--;
            }
            passed[at] = along;
        }
        int n = 0;
        pts[n++] = c;
        pts[n++] = Rim(c, hw, hh, start);
        for (int i = 0; i < count; i++) pts[n++] = Rim(c, hw, hh, start + dir * passed[i]);
        pts[n++] = Rim(c, hw, hh, start + sweep);
        return n;
    }

    private static Vector2 Rim(Vector2 c, float hw, float hh, float angle)
    {
        float rad = angle * Mathf.Deg2Rad;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (!(aspect > 0f)) return r;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }
}
