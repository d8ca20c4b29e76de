/*
 * Paints a miniature street scene for an environment out of rectangles, circles and triangle fans,
 * and keeps the sprite for reuse. For checks the index, then returns the cached sprite or creates
 * one whose callback runs Draw. Draw works from back to front, so later shapes cover earlier ones:
 * sky, dunes, houses, road, trees, then snowflakes. Positions and sizes are mostly fractions of
 * the target rectangle, which lets the scene scale with it.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art;

/// <summary>
/// A small painted view of each environment for the environment screen, in the colours that environment gives
/// the city (<see cref="EnvironmentPalettes"/>): sky, street, a row of houses and the trees of the place — leafy
/// trees under a summer sun, palms and dunes in the desert, snowy pines and falling snow in the snow city.
/// </summary>
public static class UiEnvironmentPreview
{
    private static readonly Sprite?[] Sprites = new Sprite?[EnvironmentPalettes.Count];

    /// <summary>The preview of environment <paramref name="env"/> (0 summer, 1 desert, 2 snow).</summary>
    public static Sprite For(int env)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range; a rejected index shows environment 0.
        int i = (uint)env < EnvironmentPalettes.Count ? env : 0;
        // The callback captures the checked i, not env, so Draw gets the same index as the cache
        // slot. Only the alpha of the passed colour is used; the scene keeps its own hues.
        return Sprites[i] ??= Sprite.Icon("Preview " + EnvironmentPalettes.Get(i).Name, (p, r, c) => Draw(p, r, c.a, i));
    }

    /// <summary>
    /// Wall heights as fractions of the preview height; the array length also sets how many houses
    /// are drawn.
    /// </summary>
    private static readonly float[] HouseHeights = { 0.34f, 0.24f, 0.42f, 0.28f, 0.36f };

    /// <summary>
    /// Multiplies the alpha instead of replacing it, so a colour that is already translucent stays
    /// so in proportion.
    /// </summary>
    private static Color A(Color c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    private static void Draw(IUiPainter p, Rect r, float alpha, int env)
    {
        EnvironmentMaterials m = EnvironmentPalettes.Get(env);
        float w = r.width, h = r.height;
        Vector2 o = r.min;
        // Dunes, roofs and the ground strip reach past the rectangle, so the clip must stay pushed
        // until the matching PopClip at the end.
        p.PushClip(r);

        // Sky in three bands from the tint to the horizon colour.
        for (int band = 0; band < 3; band++)
        {
            float t = band / 2f;
            Color c = Color.Lerp(m.SkyTint, m.HorizonTint, t);
            // The extra unit of height makes each band overlap the next, hiding seams from
            // fractional edges.
            p.FillRect(new Rect(o.X, o.Y + h * 0.62f * band / 3f, w, h * 0.62f / 3f + 1f), A(c, alpha));
        }
        if (env == EnvironmentPalettes.Snow)
        {
            p.FillCircle(o + new Vector2(w * 0.8f, h * 0.16f), h * 0.08f, A(Color.Hex("#F4F6F8"), alpha * 0.8f));
        }
        else
        {
            Color sun = env == EnvironmentPalettes.Desert ? Color.Hex("#FFE9A8") : Color.Hex("#FFF4C2");
            p.FillCircle(o + new Vector2(w * 0.8f, h * 0.17f), h * 0.1f, A(sun, alpha));
        }
        if (env == EnvironmentPalettes.Desert)
        {
            // Dunes on the horizon.
            p.FillCircle(o + new Vector2(w * 0.15f, h * 0.72f), w * 0.3f, A(Color.Lerp(m.Ground.color, m.HorizonTint, 0.35f), alpha));
            p.FillCircle(o + new Vector2(w * 0.85f, h * 0.74f), w * 0.28f, A(Color.Lerp(m.Ground.color, m.HorizonTint, 0.2f), alpha));
        }

        // A row of houses with roofs and windows.
        float baseY = o.Y + h * 0.66f;
        float[] heights = HouseHeights;
        // With this width and the 1.08 spacing, five houses starting at 0.05w end at 0.05 + 4 ×
        // 0.193 + 0.179 = 1.0w; only the last roof's overhang is clipped.
        float bw = w / 5.6f;
        for (int b = 0; b < heights.Length; b++)
        {
            float x = o.X + w * 0.05f + b * bw * 1.08f;
            float bh = h * heights[b];
            p.FillRect(new Rect(x, baseY - bh, bw, bh), A(m.Wall(b).color, alpha));
            p.FillRect(new Rect(x - bw * 0.04f, baseY - bh - h * 0.035f, bw * 1.08f, h * 0.04f), A(m.Roof(b).color, alpha));
            if (env == EnvironmentPalettes.Snow)
                p.FillRect(new Rect(x - bw * 0.04f, baseY - bh - h * 0.05f, bw * 1.08f, h * 0.02f), A(Color.white, alpha));
            // Whole rows only: a wall of 0.34h gives 0.34 / 0.09 = 3.78, so 3 rows, the lowest
            // ending at 0.265h below the wall top.
            for (int row = 0; row < (int)(bh / (h * 0.09f)); row++)
            {
                for (int col = 0; col < 2; col++)
                {
                    p.FillRect(new Rect(x + bw * (0.18f + col * 0.42f), baseY - bh + h * 0.04f + row * h * 0.09f, bw * 0.22f, h * 0.045f),
                        A(m.Windows.color, alpha));
                }
            }
        }

        // Ground, pavement and the road with its markings.
        p.FillRect(new Rect(o.X, baseY, w, h * 0.12f), A(m.Pavement.color, alpha));
        p.FillRect(new Rect(o.X, baseY + h * 0.12f, w, h * 0.14f), A(m.Road.color, alpha));
        for (int d = 0; d < 6; d++)
            p.FillRect(new Rect(o.X + w * (0.04f + d * 0.17f), baseY + h * 0.185f, w * 0.09f, h * 0.015f), A(m.RoadMarking.color, alpha));
        p.FillRect(new Rect(o.X, baseY + h * 0.26f, w, h * 0.1f), A(m.Ground.color, alpha));

        // The trees of the place, standing on the pavement.
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int t = 0; t < 3; t++)
        {
            float tx = o.X + w * (0.14f + t * 0.36f);
            float ty = baseY + h * 0.08f;
            Color leaves = A(m.TreeLeaves.color, alpha);
            Color trunk = A(m.TreeTrunk.color, alpha);
            switch (env)
            {
                case EnvironmentPalettes.Desert:
                    p.FillRect(new Rect(tx - w * 0.008f, ty - h * 0.2f, w * 0.016f, h * 0.2f), trunk);
                    for (int f = 0; f < 4; f++)
                    {
                        // Gives angles of -1.05, -0.35, 0.35 and 1.05 radians, so the sine sends
                        // two fronds to each side of the trunk.
                        float ang = (f - 1.5f) * 0.7f;
                        Vector2 top = new(tx, ty - h * 0.2f);
                        tri[0] = top;
                        tri[1] = top + new Vector2(MathF.Sin(ang) * w * 0.07f - w * 0.01f, h * 0.03f - MathF.Cos(ang) * h * 0.02f);
                        tri[2] = top + new Vector2(MathF.Sin(ang) * w * 0.08f, h * 0.05f);
                        p.FillFan(tri, leaves);
                    }
                    break;
                case EnvironmentPalettes.Snow:
                    p.FillRect(new Rect(tx - w * 0.008f, ty - h * 0.05f, w * 0.016f, h * 0.05f), trunk);
                    for (int tier = 0; tier < 3; tier++)
                    {
                        // Tiers rise by 0.06h but are 0.1h tall, so each overlaps the one below
                        // while its half-width shrinks from 0.06w to 0.034w.
                        float tw = w * (0.06f - tier * 0.013f), tb = ty - h * 0.04f - tier * h * 0.06f;
                        tri[0] = new Vector2(tx, tb - h * 0.1f);
                        tri[1] = new Vector2(tx + tw, tb);
                        tri[2] = new Vector2(tx - tw, tb);
                        p.FillFan(tri, leaves);
                    }
                    p.FillCircle(new Vector2(tx, ty - h * 0.22f), w * 0.012f, A(Color.white, alpha));
                    break;
                default:
                    p.FillRect(new Rect(tx - w * 0.01f, ty - h * 0.1f, w * 0.02f, h * 0.1f), trunk);
                    p.FillCircle(new Vector2(tx, ty - h * 0.15f), w * 0.05f, leaves);
                    p.FillCircle(new Vector2(tx - w * 0.03f, ty - h * 0.11f), w * 0.035f, leaves);
                    p.FillCircle(new Vector2(tx + w * 0.03f, ty - h * 0.11f), w * 0.035f, leaves);
                    break;
            }
        }

        if (env == EnvironmentPalettes.Snow)
        {
            // Falling snow, scattered the same way every frame.
            for (int f = 0; f < 28; f++)
            {
                // The position depends only on f, so flakes stay put between redraws; f = 2 gives
                // about (0.236, 0.828).
                float fx = (f * 0.6180339f) % 1f, fy = (f * 0.4142135f) % 1f;
                p.FillCircle(o + new Vector2(fx * w, fy * h * 0.9f), MathF.Max(1f, h * 0.008f), A(Color.white, alpha * 0.85f));
            }
        }
        p.PopClip();
    }
}
