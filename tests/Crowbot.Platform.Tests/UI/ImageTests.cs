/*
 * Checks which painter calls an Image produces for its fill modes, sprites, shadow, outline, tint
 * and aspect setting. A test builds an image under a UiFixture, sets its properties, and lets Draw
 * send the canvases to a RecordingPainter, whose recorded calls are compared by kind, rectangle,
 * colour or angle. The fill tests that draw start from Bar, a 200 by 40 rectangle at (100, 100),
 * so their expected numbers follow from that geometry. Screen y grows downwards throughout.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The setter must bring any float into 0 to 1. NaN needs its own row because it fails every
    /// ordered comparison, so a plain clamp would let it through; here it has to read back as 0,
    /// while positive infinity reads back as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float read)
    {
        using var f = new UiFixture();
        Image img = UIBuilder.Panel(f.Root, "bar", Color.green);
        img.fillAmount = set;
        Assert.Equal(read, img.fillAmount);
    }

    /// <summary>
    /// The fixture is handed to the caller, who must dispose it; that is why the tests wrap it in a
    /// using block after taking the tuple apart. One frame has already run when the image is
    /// returned, and fill method and origin are left at their defaults.
    /// </summary>
    private static (UiFixture f, Image img) Bar(Sprite? sprite = null)
    {
        var f = new UiFixture();
        Image img = UIBuilder.Image(f.Root, "bar", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Color.green, sprite);
        img.type = ImageType.Filled;
        f.Frame();
        return (f, img);
    }

    /// <summary>
    /// A new painter per call keeps one drawing's calls apart from the next, so a test can change a
    /// property and draw again. No frame is run in between: property changes must show up in the
    /// very next drawing.
    /// </summary>
    private static List<RecordingPainter.Call> Draw(UiFixture f)
    {
        var p = new RecordingPainter();
        f.Ui.DrawCanvases(p);
        return p.Calls;
    }

    /// <summary>
    /// The meaning of the origin number depends on the method. A quarter of the 200 px width is 50,
    /// so a fill from the right starts at 100 + 200 - 50 = 250; a quarter of the 40 px height is
    /// 10, so a fill from the bottom starts at 100 + 40 - 10 = 130.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 40f)]     // from the left
    [InlineData(FillMethod.Horizontal, 1, 250f, 100f, 50f, 40f)]     // from the right
    [InlineData(FillMethod.Vertical, 0, 100f, 130f, 200f, 10f)]      // from the bottom
    [InlineData(FillMethod.Vertical, 1, 100f, 100f, 200f, 10f)]      // from the top
    public void A_linear_fill_draws_that_share_of_the_rectangle(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var (f, img) = Bar();
        using (f)
        {
            img.fillMethod = method;
            img.fillOrigin = origin;
            img.fillAmount = 0.25f;
            var calls = Draw(f);
            Assert.Equal(new Rect(x, y, w, h), Assert.Single(calls).Rect);
        }
    }

    /// <summary>
    /// Zero must give no call at all rather than a rectangle of no width, which Assert.Empty would
    /// catch.
    /// </summary>
    [Fact]
    public void An_empty_fill_draws_nothing_and_a_full_one_draws_everything()
    {
        var (f, img) = Bar();
        using (f)
        {
            img.fillAmount = 0f;
            Assert.Empty(Draw(f));
            img.fillAmount = 1f;
            Assert.Equal(new Rect(100, 100, 200, 40), Assert.Single(Draw(f)).Rect);
        }
    }

    /// <summary>
    /// Narrowing the rounded rectangle itself would move its right-hand corners along with the
    /// fill. The clip is therefore half width, 200 * 0.5 = 100, while the shape inside keeps its
    /// full 200 px and its radius of 10. The clip has to be popped again, or it would also cut
    /// whatever is drawn later.
    /// </summary>
    [Fact]
    public void A_rounded_bar_fills_by_clipping_the_whole_shape()
    {
        var (f, img) = Bar(Sprite.RoundedRectangle(10));
        using (f)
        {
            img.fillAmount = 0.5f;
            var calls = Draw(f);
            Assert.Equal(new[] { "PushClip", "FillRoundedRect", "PopClip" }, calls.Select(c => c.Kind));
            Assert.Equal(new Rect(100, 100, 100, 40), calls[0].Rect);
            Assert.Equal(new Rect(100, 100, 200, 40), calls[1].Rect);
            Assert.Equal(10f, calls[1].Size);
        }
    }

    /// <summary>
    /// Source and target are cut by the same share, which keeps the texture's scale: 64 * 0.25 = 16
    /// texels go into 200 * 0.25 = 50 px. For the vertical fill it is 16 * 0.25 = 4 rows, starting
    /// at 16 - 4 = 12.
    /// </summary>
    [Fact]
    public void A_textured_bar_crops_the_texture_instead_of_squashing_it()
    {
        var tex = new Texture2D(64, 16);
        var (f, img) = Bar(Sprite.Create(tex));
        using (f)
        {
            img.fillAmount = 0.25f;
            var call = Assert.Single(Draw(f));
            Assert.Equal("DrawTexture", call.Kind);
            Assert.Equal(new Rect(100, 100, 50, 40), call.Rect);
            Assert.Equal(new Rect(0, 0, 16, 16), call.Source);

            img.fillMethod = FillMethod.Vertical;
            img.fillOrigin = 1;   // from the top: the top rows of the texture, which are its highest y
            call = Assert.Single(Draw(f));
            Assert.Equal(new Rect(100, 100, 200, 10), call.Rect);
            Assert.Equal(new Rect(0, 12, 64, 4), call.Source);
        }
    }

    /// <summary>
    /// The fan begins with the centre, followed by rim points in sweep order. A quarter turn
    /// clockwise from the top ends at the right and passes one corner, which needs its own point;
    /// without it the pie would be cut off by a straight line from top to right.
    /// </summary>
    [Fact]
    public void A_radial_fill_of_a_quarter_from_the_top_is_the_top_right_pie()
    {
        var (f, img) = Bar();
        using (f)
        {
            // A square makes the quarter end exactly at the middle of the right edge. The top-left
            // corner stays at (100, 100), which puts the centre at (150, 150).
            img.rectTransform!.sizeDelta = new Vector2(100, 100);
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = 2;
            img.fillAmount = 0.25f;
            var fan = Assert.Single(Draw(f)).Points!;
            Vector2 c = new(150, 150);
            Assert.Equal(4, fan.Length);
            AssertNear(c, fan[0]);
            AssertNear(new Vector2(150, 100), fan[1]);   // straight up
            AssertNear(new Vector2(200, 100), fan[2]);   // the top-right corner
            AssertNear(new Vector2(200, 150), fan[3]);   // right
        }
    }

    /// <summary>
    /// Angles are in degrees, with 0 at the top and clockwise positive, so bottom, right, top and
    /// left origins start at 180, 90, 0 and 270. Filling counter-clockwise only turns the sign of
    /// the sweep: 0.5 * 360 becomes -180, and the start stays put.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(1, 90f)]
    [InlineData(2, 0f)]
    [InlineData(3, 270f)]
    public void A_radial_fill_of_a_circle_is_a_sector_from_its_origin(int origin, float start)
    {
        var (f, img) = Bar(Sprite.Circle());
        using (f)
        {
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = origin;
            img.fillAmount = 0.5f;
            img.fillClockwise = false;
            var call = Assert.Single(Draw(f));
            Assert.Equal("FillSector", call.Kind);
            Assert.Equal(start, call.Start);
            Assert.Equal(-180f, call.Sweep);
            Assert.Equal(20f, call.Rect.width / 2f);   // the circle fits the 40 px height
        }
    }

    /// <summary>
    /// The count is the centre, the start point, the end point and one point per corner passed. In
    /// a square the corners lie at 45, 135, 225 and 315 degrees: 0.3 sweeps 108 degrees and passes
    /// one, giving 4, while 0.99 sweeps 356.4 and passes all four, giving 7.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0.6f, 5)]
    [InlineData(0.8f, 6)]
    [InlineData(0.99f, 7)]
    public void Radial_fans_gain_a_rim_point_at_each_corner_passed(float amount, int points)
    {
        // RadialFan writes into the caller's buffer and returns how many points it used; entries
        // from n onwards are not part of the fan.
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = Image.RadialFan(new Rect(0, 0, 100, 100), 0f, 360f * amount, fan);
        Assert.Equal(points, n);
        // Every rim point lies on the rectangle's border.
        for (int i = 1; i < n; i++)
        {
            Vector2 p = fan[i];
            bool onEdge = MathF.Abs(p.X) < 1e-3f || MathF.Abs(p.X - 100) < 1e-3f || MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.Y - 100) < 1e-3f;
            Assert.True(onEdge, $"point {i} {p} is not on the border");
        }
    }

    /// <summary>
    /// Painting order decides what covers what, so the shadow calls must come before the fill and
    /// the stroke last. The image's alpha of 0.5 scales the other colours too: 0.4 * 0.5 = 0.2 for
    /// the shadow and 1 * 0.5 = 0.5 for the white outline.
    /// </summary>
    [Fact]
    public void Shadow_fill_and_outline_draw_in_that_order_with_the_image_alpha()
    {
        using var f = new UiFixture();
        Image img = UIBuilder.Image(f.Root, "panel", Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50),
            new Color(0.2f, 0.2f, 0.2f, 0.5f), Sprite.RoundedRectangle(8));
        img.shadowColor = new Color(0, 0, 0, 0.4f);
        img.shadowOffset = new Vector2(0, 4);
        img.outlineColor = Color.white;
        img.outlineWidth = 2;
        f.Frame();
        var calls = Draw(f);
        Assert.Equal(new[] { "FillRoundedRect", "FillRoundedRect", "FillRoundedRect", "StrokeRect" }, calls.Select(c => c.Kind));
        Assert.Equal(new Rect(10, 14, 100, 50), calls[1].Rect);          // the hard shadow, offset down
        Assert.Equal(0.2f, calls[1].Color.a, 4);                          // shadow alpha times image alpha
        Assert.Equal(new Rect(10, 10, 100, 50), calls[2].Rect);
        Assert.Equal(0.5f, calls[3].Color.a, 4);
        Assert.Equal(2f, calls[3].Size);
    }

    /// <summary>
    /// Tint multiplies per channel without changing color: 1 * 0.5 = 0.5 and 0.5 * 0.5 = 0.25. The
    /// painter must receive the same value that drawColor reports.
    /// </summary>
    [Fact]
    public void A_transparent_image_draws_nothing_and_tint_multiplies_the_colour()
    {
        using var f = new UiFixture();
        Image img = UIBuilder.Panel(f.Root, "fade", Color.black.WithAlpha(0f));
        f.Frame();
        Assert.Empty(Draw(f));
        img.SetAlpha(1f);
        img.color = new Color(1, 0.5f, 0.5f);
        img.tint = new Color(0.5f, 0.5f, 0.5f);
        var c = Assert.Single(Draw(f)).Color;
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), c);
        Assert.Equal(c, img.drawColor);
    }

    /// <summary>
    /// The delegate gets the final screen rectangle, and its own painter calls are recorded
    /// directly, hence two calls from one invocation. On the 1280 wide canvas the icon's right edge
    /// sits 10 px in, so x is 1280 - 10 - 60 = 1210.
    /// </summary>
    [Fact]
    public void Icons_are_drawn_by_their_code_into_the_rectangle()
    {
        using var f = new UiFixture();
        var seen = new List<Rect>();
        Sprite icon = Sprite.Icon("pause", (p, r, c) =>
        {
            seen.Add(r);
            p.FillRect(new Rect(r.x, r.y, r.width / 3, r.height), c);
            p.FillRect(new Rect(r.xMax - r.width / 3, r.y, r.width / 3, r.height), c);
        });
        UIBuilder.Image(f.Root, "pause", new Vector2(1, 0), new Vector2(-10, 10), new Vector2(60, 60), Color.white, icon);
        f.Frame();
        var calls = Draw(f);
        Assert.Equal(2, calls.Count);
        Assert.Equal(new Rect(1210, 10, 60, 60), Assert.Single(seen));
    }

    /// <summary>
    /// The smaller of the two ratios wins: min(200 / 50, 100 / 50) = 2 gives 100 by 100, and the
    /// 100 px left over in width are split into 50 on either side.
    /// </summary>
    [Fact]
    public void Preserve_aspect_centres_a_texture_in_its_rectangle()
    {
        using var f = new UiFixture();
        Image img = UIBuilder.Image(f.Root, "logo", Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Color.white,
            Sprite.Create(new Texture2D(50, 50)));
        img.preserveAspect = true;
        f.Frame();
        Assert.Equal(new Rect(50, 0, 100, 100), Assert.Single(Draw(f)).Rect);
    }

    /// <summary>
    /// Rim points come from angles, so float rounding rules out exact equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
