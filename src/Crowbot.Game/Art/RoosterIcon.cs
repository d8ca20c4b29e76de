using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art;

/// <summary>
/// The game's application icon: the robot rooster's head in profile, boxy like the models, with its red comb, gold
/// beak and the yellow eye slit, on a night-blue tile. Drawn from shapes, so it is crisp at any size: the window icon
/// is painted from it at start, and the icon files of the player builds (PNG and Windows ICO) are made from it by
/// tools/Crowbot.Icons.
/// </summary>
public static class RoosterIcon
{
    /// <summary>The sizes in the Windows icon file: what Explorer, the taskbar and the title bar ask for.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The size of the window icon set at start (the desktop scales it for its title bar and task switcher).</summary>
    public const int WindowSize = 64;

    public static readonly Sprite Sprite = Sprite.Icon("Rooster", Draw);

    private static readonly Color Tile = Color.Hex("#16233B");
    private static readonly Color TileGlow = Color.Hex("#24406B");
    private static readonly Color Comb = Color.Hex("#C92A1B");
    private static readonly Color Head = UiTheme.Accent;
    private static readonly Color HeadShade = Color.Hex("#B9331F");
    private static readonly Color Beak = UiTheme.Gold;
    private static readonly Color BeakShade = Color.Hex("#D39A1E");
    private static readonly Color Eye = Color.Hex("#FFE45C");
    private static readonly Color Bolt = Color.Hex("#8A96AD");
    private static readonly Color Hackle = Color.Hex("#F28C28");

    /// <summary>The icon painted into a square picture of <paramref name="size"/> pixels.</summary>
    public static PixelImage Render(int size)
    {
        var painter = new RasterPainter(size, size, size <= 32 ? 8 : 4);
        Draw(painter, new Rect(0f, 0f, size, size), Color.white);
        return painter.ToImage();
    }

    /// <summary>Draws the icon into the square centred in <paramref name="rect"/>, tinted by <paramref name="tint"/>.</summary>
    public static void Draw(IUiPainter p, Rect rect, Color tint)
    {
        float s = MathF.Min(rect.width, rect.height);
        Vector2 o = new(rect.center.X - s * 0.5f, rect.center.Y - s * 0.5f);
        Vector2 At(float x, float y) => o + new Vector2(x * s, y * s);
        Rect Box(float x, float y, float w, float h) => new(o.X + x * s, o.Y + y * s, w * s, h * s);

        // The tile, with a soft glow behind the head.
        p.FillRoundedRect(Box(0f, 0f, 1f, 1f), 0.2f * s, Tile * tint);
        p.FillCircle(At(0.5f, 0.46f), 0.38f * s, TileGlow * tint);

        // The neck, with the hackle feathers hanging from the head over it.
        Span<Vector2> neck = stackalloc Vector2[] { At(0.3f, 0.6f), At(0.6f, 0.6f), At(0.64f, 0.95f), At(0.26f, 0.95f) };
        p.FillFan(neck, HeadShade * tint);
        Span<Vector2> feather = stackalloc Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            float x = 0.27f + i * 0.11f;
            feather[0] = At(x, 0.6f);
            feather[1] = At(x + 0.13f, 0.6f);
            feather[2] = At(x + 0.065f, i == 1 ? 0.89f : 0.84f);
            p.FillFan(feather, Hackle * tint);
        }

        // The comb: a row of rounded lobes over the crown, the tallest in the middle.
        p.FillRoundedRect(Box(0.28f, 0.22f, 0.36f, 0.12f), 0.04f * s, Comb * tint);
        p.FillCircle(At(0.31f, 0.25f), 0.065f * s, Comb * tint);
        p.FillCircle(At(0.41f, 0.19f), 0.08f * s, Comb * tint);
        p.FillCircle(At(0.52f, 0.18f), 0.08f * s, Comb * tint);
        p.FillCircle(At(0.62f, 0.24f), 0.065f * s, Comb * tint);

        // The head: a box with rounded corners, darker at the back.
        p.FillRoundedRect(Box(0.22f, 0.29f, 0.46f, 0.37f), 0.08f * s, Head * tint);
        p.FillRoundedRect(Box(0.22f, 0.29f, 0.1f, 0.37f), 0.05f * s, HeadShade * tint);

        // The beak points forward; its lower half is a shade darker.
        Span<Vector2> upper = stackalloc Vector2[] { At(0.66f, 0.37f), At(0.93f, 0.47f), At(0.66f, 0.5f) };
        p.FillFan(upper, Beak * tint);
        Span<Vector2> lower = stackalloc Vector2[] { At(0.66f, 0.5f), At(0.87f, 0.5f), At(0.66f, 0.58f) };
        p.FillFan(lower, BeakShade * tint);

        // The wattle under the beak.
        p.FillRoundedRect(Box(0.59f, 0.56f, 0.09f, 0.13f), 0.045f * s, Comb * tint);

        // The robot's eye: a glowing slit; and a bolt on the cheek.
        p.FillRoundedRect(Box(0.46f, 0.36f, 0.17f, 0.08f), 0.04f * s, Eye * tint);
        p.FillCircle(At(0.32f, 0.56f), 0.03f * s, Bolt * tint);
    }
}
