/*
 * Shapes, colours and textures are drawn with a RasterPainter, and single pixels of the resulting
 * image are checked. Paint runs a drawing on a new painter and returns its PixelImage, so no test
 * sees another's pixels. The Shapes table feeds one theory that compares pixels inside and outside
 * each shape, while separate tests cover smoothed edges, blending, textures and refused calls.
 * Image coordinates start at the top left with y growing downwards, unlike texture coordinates,
 * which start at the bottom left.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class RasterPainterTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    private static PixelImage Paint(Action<RasterPainter> draw, int size = 20)
    {
        var p = new RasterPainter(size, size);
        draw(p);
        return p.ToImage();
    }

    private static float Alpha(PixelImage image, int x, int y) => image.GetPixel(x, y).a;

    /// <summary>
    /// Pixel (x, y) covers the square from (x, y) to (x + 1, y + 1). The plain rectangle spans 5 to
    /// 15 across and 5 to 11 down, so (14, 10) is its last pixel and (15, 5) and (5, 11) are the
    /// first ones beyond it. Strokes lie inside the given outline: the ring of radius 8 and width 2
    /// fills the band from 6 to 8.
    /// </summary>
    public static TheoryData<string, Action<RasterPainter>, (int x, int y)[], (int x, int y)[]> Shapes => new()
    {
        // name, drawing, pixels fully inside, pixels left clear
        { "rect", p => p.FillRect(new Rect(5f, 5f, 10f, 6f), Red), new[] { (5, 5), (14, 10) }, new[] { (4, 5), (15, 5), (5, 11) } },
        { "rounded corners", p => p.FillRoundedRect(new Rect(2f, 2f, 16f, 16f), 6f, Red), new[] { (10, 2), (2, 10), (6, 6) },
            new[] { (2, 2), (17, 17), (2, 17) } },
        // A radius of half the height (a pill) once threw on a rounding error between the corners' centres.
        { "pill", p => p.FillRoundedRect(new Rect(1f, 7.2f, 18f, 7.2f), 3.6f, Red), new[] { (10, 8), (3, 10) }, new[] { (1, 7) } },
        { "stroke leaves the middle clear", p => p.StrokeRect(new Rect(2f, 2f, 16f, 16f), 0f, 2f, Red), new[] { (2, 2), (17, 10), (10, 3) },
            new[] { (10, 10), (4, 4) } },
        { "circle", p => p.FillCircle(new Vector2(10f, 10f), 6f, Red), new[] { (10, 10), (10, 5), (5, 9) }, new[] { (4, 4), (16, 16) } },
        { "ring", p => p.StrokeCircle(new Vector2(10f, 10f), 8f, 2f, Red), new[] { (10, 3), (17, 10) }, new[] { (10, 10), (7, 9) } },
        // Degrees clockwise from straight up: 0 to 90 is the upper right quarter.
        { "quarter", p => p.FillSector(new Vector2(10f, 10f), 8f, 0f, 90f, Red), new[] { (12, 5), (15, 8) }, new[] { (7, 5), (12, 14), (7, 14) } },
        { "quarter swept back", p => p.FillSector(new Vector2(10f, 10f), 8f, 90f, -90f, Red), new[] { (12, 5) }, new[] { (7, 5) } },
        { "fan", p => p.FillFan(new[] { new Vector2(2f, 2f), new Vector2(18f, 2f), new Vector2(18f, 18f), new Vector2(10f, 18f) }, Red),
            new[] { (15, 4), (16, 16) }, new[] { (3, 16) } },
        { "clip", p => { p.PushClip(new Rect(0f, 0f, 10f, 20f)); p.FillRect(new Rect(0f, 0f, 20f, 20f), Red); p.PopClip(); },
            new[] { (9, 9) }, new[] { (10, 9), (19, 0) } },
        { "clip popped", p => { p.PushClip(new Rect(0f, 0f, 1f, 1f)); p.PopClip(); p.FillRect(new Rect(0f, 0f, 20f, 20f), Red); },
            new[] { (19, 19) }, Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_inside_and_leave_their_outside_clear(string name, Action<RasterPainter> draw, (int x, int y)[] inside,
        (int x, int y)[] outside)
    {
        PixelImage image = Paint(draw);
        // The colour must match exactly, so a row may only list pixels that no smoothed edge
        // touches. The name in the message tells which row failed.
        foreach (var (x, y) in inside) Assert.True(image.GetPixel(x, y) == Red, name + ": " + (x, y) + " is " + image.GetPixel(x, y));
        foreach (var (x, y) in outside) Assert.True(Alpha(image, x, y) == 0f, name + ": " + (x, y) + " is " + image.GetPixel(x, y));
    }

    [Fact]
    public void Edges_are_smoothed_by_the_share_of_the_pixel_covered()
    {
        // Half of column 5 lies inside the rectangle, and a quarter of pixel (5, 5).
        PixelImage image = Paint(p => p.FillRect(new Rect(5.5f, 5.5f, 5f, 5f), Red));
        // Pixel (5, 7) is cut in one direction and gives about 0.5; (5, 5) is cut in both and
        // gives 0.5 x 0.5 = 0.25. The ranges leave room for an inexact measure of coverage.
        Assert.InRange(Alpha(image, 5, 7), 0.45f, 0.55f);
        Assert.InRange(Alpha(image, 5, 5), 0.2f, 0.3f);
        Assert.Equal(1f, Alpha(image, 7, 7));
    }

    [Fact]
    public void Colours_blend_over_what_is_below_with_straight_alpha()
    {
        // The order matters, as each fill blends over the one before. On the left, half red over
        // solid blue gives red 0.5, blue 0.5 and alpha 0.5 + 1 x 0.5 = 1. On the right, green with
        // alpha 0 must leave the blue as it was.
        PixelImage image = Paint(p =>
        {
            p.FillRect(new Rect(0f, 0f, 20f, 20f), new Color(0f, 0f, 1f));
            p.FillRect(new Rect(0f, 0f, 10f, 20f), new Color(1f, 0f, 0f, 0.5f));
            p.FillRect(new Rect(10f, 0f, 10f, 20f), new Color(0f, 1f, 0f, 0f));
        });
        Color half = image.GetPixel(5, 5);
        Assert.InRange(half.r, 0.49f, 0.51f);
        Assert.InRange(half.b, 0.49f, 0.51f);
        Assert.Equal(1f, half.a);
        Assert.True(image.GetPixel(15, 5) == new Color(0f, 0f, 1f), "a clear colour changes nothing");

        // Half red alone over nothing stays pure red, half covered.
        PixelImage alone = Paint(p => p.FillRect(new Rect(0f, 0f, 20f, 20f), new Color(1f, 0f, 0f, 0.5f)));
        // With straight alpha the colour is kept apart from the coverage; a premultiplied result
        // would read 0.5 here.
        Assert.Equal(1f, alone.GetPixel(3, 3).r);
        Assert.InRange(alone.GetPixel(3, 3).a, 0.49f, 0.51f);
    }

    [Fact]
    public void A_texture_is_drawn_upright_from_its_bottom_left_origin_and_tinted()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 1, Red); // top-left as seen
        texture.SetPixel(1, 0, new Color(0f, 1f, 0f)); // bottom-right as seen
        // The 2 x 2 texture fills 20 x 20 pixels, so each texel covers a 10 x 10 block: (4, 4) is
        // in the top-left one and (15, 15) in the bottom-right. The white tint keeps the colours
        // and its alpha halves theirs.
        PixelImage image = Paint(p => p.DrawTexture(texture, new Rect(0f, 0f, 20f, 20f), new Rect(0f, 0f, 2f, 2f), new Color(1f, 1f, 1f, 0.5f)));
        Assert.Equal(1f, image.GetPixel(4, 4).r);
        Assert.Equal(0f, image.GetPixel(4, 4).g);
        Assert.Equal(1f, image.GetPixel(15, 15).g);
        Assert.InRange(image.GetPixel(15, 15).a, 0.49f, 0.51f);
    }

    [Fact]
    public void Text_is_refused_and_bad_sizes_are_refused()
    {
        var p = new RasterPainter(4, 4);
        Assert.Throws<NotSupportedException>(() => p.DrawText("A", Vector2.Zero, 12f, 0f, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RasterPainter(0, 4));
        // The size is valid here, so it is the zero in the third argument that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RasterPainter(4, 4, 0));
    }
}
