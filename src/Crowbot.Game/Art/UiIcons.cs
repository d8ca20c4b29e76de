/*
 * Builds the menu's sprites once, as static fields, by pairing a name with a drawing method that
 * takes a painter, a rectangle and a colour. The drawers keep no state, so everything they paint
 * follows from those arguments, and sizes are fractions of the rectangle, apart from a few minimum
 * line widths. Symbols first centre a square in the rectangle so they aren't stretched, while the
 * cards, the backdrop and the frame use its full shape. The two card faces call the padlock and
 * flag drawers with a smaller rectangle and an already tinted colour. Later calls paint over
 * earlier ones, so the order inside a drawer matters, and y grows downwards.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art;

/// <summary>
/// The menu's icons, drawn by code in the image's colour: a coin, a back arrow, paging arrows, a padlock, a play
/// triangle, a gear, a tick, a flag for missions and a compass for free roaming. Each drawer fills the rectangle it
/// is given, so an icon stays crisp at any size.
/// </summary>
public static class UiIcons
{
    public static readonly Sprite Coin = Sprite.Icon("Coin", DrawCoin);
    public static readonly Sprite Back = Sprite.Icon("Back", DrawBack);
    /// <summary>
    /// Both paging arrows share one drawer; the last argument is the side the tip points to, -1 for
    /// left and 1 for right.
    /// </summary>
    public static readonly Sprite ArrowLeft = Sprite.Icon("Arrow Left", (p, r, c) => DrawChevron(p, r, c, -1f));
    public static readonly Sprite ArrowRight = Sprite.Icon("Arrow Right", (p, r, c) => DrawChevron(p, r, c, 1f));
    public static readonly Sprite Lock = Sprite.Icon("Lock", DrawLock);
    public static readonly Sprite Play = Sprite.Icon("Play", DrawPlay);
    public static readonly Sprite Gear = Sprite.Icon("Gear", DrawGear);
    public static readonly Sprite Tick = Sprite.Icon("Tick", DrawTick);
    public static readonly Sprite Flag = Sprite.Icon("Flag", DrawFlag);
    public static readonly Sprite Compass = Sprite.Icon("Compass", DrawCompass);
    public static readonly Sprite Power = Sprite.Icon("Power", DrawPower);

    /// <summary>The face of a level that is still locked: a dim card with a padlock.</summary>
    public static readonly Sprite LockedCard = Sprite.Icon("Locked Level", DrawLockedCard);

    /// <summary>The face of a level that can be played: a lit card with a flag in its corner.</summary>
    public static readonly Sprite OpenCard = Sprite.Icon("Open Level", DrawOpenCard);

    /// <summary>The menu's backdrop: night blue deepening downwards from a lighter band at the top.</summary>
    public static readonly Sprite Backdrop = Sprite.Icon("Backdrop", DrawBackdrop);

    /// <summary>A rounded outline: the highlight round a chosen card.</summary>
    public static readonly Sprite Frame = Sprite.Icon("Frame", DrawFrame);

    /// <summary>
    /// The largest square that fits, sharing the rectangle's centre: 200 by 100 gives a side of
    /// 100, inset 50 at the left and right.
    /// </summary>
    private static Rect Square(Rect r)
    {
        float s = MathF.Min(r.width, r.height);
        return new Rect(r.center.X - s * 0.5f, r.center.Y - s * 0.5f, s, s);
    }

    /// <summary>
    /// Scales the colour but keeps its alpha, so a darkened detail fades together with the rest of
    /// its icon.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    // The card's own colours, dimmed and faded as the image's colour is (a pressed or disabled button).
    private static Color Mul(Color own, Color tint) => new(own.r * tint.r, own.g * tint.g, own.b * tint.b, own.a * tint.a);

    private static void DrawLockedCard(IUiPainter p, Rect r, Color c)
    {
        float radius = MathF.Min(r.width, r.height) * 0.08f;
        p.FillRoundedRect(r, radius, Mul(UiTheme.Locked, c));
        p.StrokeRect(r, radius, MathF.Max(1.5f, r.width * 0.01f), Mul(Color.Hex("#4C5870"), c));
        // The padlock's size follows the card's width but its top follows the height, so its box
        // stays inside only while the card is no wider than about 2.2 times its height (0.2 + 0.36
        // * 2.2 is just under 1).
        float s = r.width * 0.36f;
        DrawLock(p, new Rect(r.center.X - s * 0.5f, r.y + r.height * 0.2f, s, s), Mul(Color.Hex("#8A96AD"), c));
    }

    private static void DrawOpenCard(IUiPainter p, Rect r, Color c)
    {
        float radius = MathF.Min(r.width, r.height) * 0.08f;
        p.FillRoundedRect(r, radius, Mul(Color.Hex("#213A66"), c));
        p.FillRoundedRect(new Rect(r.x, r.y, r.width, r.height * 0.16f), radius, Mul(UiTheme.Accent, c));
        // Squares off the lower corners of the rounded strip above. The radius is at most 8% of
        // the height, so this lower half of the 16% strip covers them: at 150 by 200 the radius is
        // 12 and this covers y 16 to 32.
        p.FillRect(new Rect(r.x, r.y + r.height * 0.08f, r.width, r.height * 0.08f), Mul(UiTheme.Accent, c));
        p.StrokeRect(r, radius, MathF.Max(1.5f, r.width * 0.01f), Mul(Color.Hex("#3D6AA8"), c));
        float s = r.width * 0.2f;
        DrawFlag(p, new Rect(r.x + r.width * 0.06f, r.y + r.height * 0.2f, s, s), Mul(UiTheme.Gold, c));
    }

    private static void DrawBackdrop(IUiPainter p, Rect r, Color c)
    {
        const int Bands = 32;
        float h = r.height / Bands;
        for (int i = 0; i < Bands; i++)
        {
            // Divides by 31, not 32, so the first band is exactly the glow and the last exactly
            // the dark blue. With the square root, band 8 (t about 0.26) is already halfway
            // between them.
            float t = i / (Bands - 1f);
            // Eased so the light stays near the top and most of the screen is the calm dark blue.
            Color band = Color.Lerp(UiTheme.BackdropGlow, UiTheme.Backdrop, MathF.Sqrt(t));
            // The extra unit of height overlaps the next band, hiding seams where band edges fall
            // between pixels.
            p.FillRect(new Rect(r.x, r.y + i * h, r.width, h + 1f), Mul(band, c));
        }
    }

    private static void DrawFrame(IUiPainter p, Rect r, Color c)
    {
        // Thickness is 2.5% of the shorter side, with the minimum of 2 taking over below 80. The
        // corner radius is three times that, so 200 by 100 gives 2.5 and 7.5.
        float thickness = MathF.Max(2f, MathF.Min(r.width, r.height) * 0.025f);
        p.StrokeRect(r, thickness * 3f, thickness, c);
    }

    private static void DrawCoin(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float rad = r.width * 0.5f;
        p.FillCircle(r.center, rad, Shade(c, 0.7f));
        p.FillCircle(r.center, rad * 0.82f, c);
        p.StrokeCircle(r.center, rad * 0.6f, MathF.Max(1f, rad * 0.1f), Shade(c, 0.75f));
        // A small shine on the upper left.
        p.FillCircle(r.center + new Vector2(-rad * 0.32f, -rad * 0.32f), rad * 0.13f, new Color(1f, 1f, 1f, 0.55f * c.a));
    }

    private static void DrawBack(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 o = r.min;
        Span<Vector2> head = stackalloc Vector2[]
        {
            o + new Vector2(0.1f * s, 0.5f * s), o + new Vector2(0.5f * s, 0.12f * s), o + new Vector2(0.5f * s, 0.88f * s),
        };
        p.FillFan(head, c);
        // The shaft starts at 0.45, slightly inside the head, whose base is at 0.5, so no gap
        // shows between them.
        p.FillRect(new Rect(o.X + 0.45f * s, o.Y + 0.38f * s, 0.45f * s, 0.24f * s), c);
    }

    private static void DrawChevron(IUiPainter p, Rect rect, Color c, float dir)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 m = r.center;
        // Offsets from the centre along the pointing direction. For s = 100 and dir = 1 they are
        // tip 30, back -18 and w 17; dir = -1 flips the first two, while w stays positive and is
        // multiplied by dir where used.
        float tip = dir * 0.3f * s, back = -dir * 0.18f * s, w = 0.17f * s;
        // The whole chevron is concave at its notch, which a single fan can't be relied on to
        // fill, so it is split into two convex halves sharing the edge from tip to notch. Both
        // list their corners in the same turning direction.
        Span<Vector2> upper = stackalloc Vector2[]
        {
            m + new Vector2(tip, 0f), m + new Vector2(back, -0.4f * s), m + new Vector2(back - dir * w, -0.4f * s + w * 0.2f),
            m + new Vector2(tip - dir * w * 1.2f, 0f),
        };
        p.FillFan(upper, c);
        Span<Vector2> lower = stackalloc Vector2[]
        {
            m + new Vector2(tip, 0f), m + new Vector2(tip - dir * w * 1.2f, 0f), m + new Vector2(back - dir * w, 0.4f * s - w * 0.2f),
            m + new Vector2(back, 0.4f * s),
        };
        p.FillFan(lower, c);
    }

    private static void DrawLock(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 o = r.min;
        p.StrokeCircle(o + new Vector2(0.5f * s, 0.42f * s), 0.22f * s, 0.09f * s, c);
        // The body's top edge runs through the ring's centre, so painting it second hides the
        // lower half and leaves a shackle.
        p.FillRoundedRect(new Rect(o.X + 0.2f * s, o.Y + 0.42f * s, 0.6f * s, 0.48f * s), 0.08f * s, c);
        p.FillCircle(o + new Vector2(0.5f * s, 0.6f * s), 0.07f * s, Shade(c, 0.35f));
        p.FillRect(new Rect(o.X + 0.475f * s, o.Y + 0.6f * s, 0.05f * s, 0.16f * s), Shade(c, 0.35f));
    }

    private static void DrawPlay(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 o = r.min;
        // The box of the triangle is centred at 0.55 and its centroid lies at 0.45, which puts the
        // square's centre midway between them.
        Span<Vector2> tri = stackalloc Vector2[]
        {
            o + new Vector2(0.25f * s, 0.15f * s), o + new Vector2(0.85f * s, 0.5f * s), o + new Vector2(0.25f * s, 0.85f * s),
        };
        p.FillFan(tri, c);
    }

    private static void DrawGear(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 m = r.center;
        // Allocated once outside the loop, since stack memory is only released when the method
        // returns; each pass overwrites all four corners.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            Vector2 n = new(-d.Y, d.X);
            // Teeth start at 0.3, inside the hub's radius of 0.34, so the hub painted afterwards
            // covers their roots.
            tooth[0] = m + d * 0.3f * s - n * 0.09f * s;
            tooth[1] = m + d * 0.48f * s - n * 0.07f * s;
            tooth[2] = m + d * 0.48f * s + n * 0.07f * s;
            tooth[3] = m + d * 0.3f * s + n * 0.09f * s;
            p.FillFan(tooth, c);
        }
        p.FillCircle(m, 0.34f * s, c);
        p.FillCircle(m, 0.14f * s, Shade(c, 0.3f));
    }

    private static void DrawTick(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 o = r.min;
        Span<Vector2> a = stackalloc Vector2[]
        {
            o + new Vector2(0.1f * s, 0.52f * s), o + new Vector2(0.22f * s, 0.4f * s), o + new Vector2(0.42f * s, 0.6f * s),
            o + new Vector2(0.4f * s, 0.84f * s),
        };
        p.FillFan(a, c);
        // The long stroke shares the corner at (0.4, 0.84) with the short one and overlaps its
        // end, which closes the elbow.
        Span<Vector2> b = stackalloc Vector2[]
        {
            o + new Vector2(0.4f * s, 0.84f * s), o + new Vector2(0.3f * s, 0.72f * s), o + new Vector2(0.78f * s, 0.18f * s),
            o + new Vector2(0.9f * s, 0.3f * s),
        };
        p.FillFan(b, c);
    }

    private static void DrawFlag(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 o = r.min;
        // The pole's right edge is 0.2 + 0.07 = 0.27, exactly where the cloth begins; move both
        // together.
        p.FillRect(new Rect(o.X + 0.2f * s, o.Y + 0.08f * s, 0.07f * s, 0.86f * s), Shade(c, 0.8f));
        Span<Vector2> cloth = stackalloc Vector2[]
        {
            o + new Vector2(0.27f * s, 0.1f * s), o + new Vector2(0.85f * s, 0.27f * s), o + new Vector2(0.27f * s, 0.48f * s),
        };
        p.FillFan(cloth, c);
    }

    private static void DrawCompass(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 m = r.center;
        p.StrokeCircle(m, 0.44f * s, 0.07f * s, c);
        Span<Vector2> north = stackalloc Vector2[] { m + new Vector2(0f, -0.34f * s), m + new Vector2(0.1f * s, 0f), m + new Vector2(-0.1f * s, 0f) };
        // Takes only the alpha from the image's colour, so this needle keeps the accent colour
        // under any tint yet still fades with the icon.
        p.FillFan(north, UiTheme.Accent.WithAlpha(c.a));
        Span<Vector2> south = stackalloc Vector2[] { m + new Vector2(0f, 0.34f * s), m + new Vector2(-0.1f * s, 0f), m + new Vector2(0.1f * s, 0f) };
        p.FillFan(south, c);
        p.FillCircle(m, 0.05f * s, Shade(c, 0.4f));
    }

    private static void DrawPower(IUiPainter p, Rect rect, Color c)
    {
        Rect r = Square(rect);
        float s = r.width;
        Vector2 m = r.center;
        p.StrokeCircle(m, 0.34f * s, 0.09f * s, c);
        // The bar runs from 0.44 above the centre to 0.02 above it, crossing the ring's top at
        // 0.34.
        p.FillRect(new Rect(m.X - 0.05f * s, m.Y - 0.44f * s, 0.1f * s, 0.42f * s), c);
    }
}
