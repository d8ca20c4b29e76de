/*
 * Checks how canvas units turn into window pixels when the player changes the interface size. The
 * pixel scale is the window's fit to 1280 x 720 times the interface scale, and the tests build
 * nodes on a UiFixture canvas and compare their screen rectangles with that product. The interface
 * scale comes from Settings.Current unless it is set directly. Layouts too large for the room left
 * are shrunk as a whole on top of that.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tests.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class InterfaceScaleTests : IDisposable
{
    /// <summary>
    /// Settings.Current is static, and xUnit disposes the class after each test, so a scale set in
    /// one test does not reach the next.
    /// </summary>
    public void Dispose() => Settings.Current = null;

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1920, 1080, 0.75f)]
    [InlineData(800, 600, 0.5f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1.5f)]
    public void The_interface_size_scales_every_rectangle_and_edge_anchored_ones_stay_on_their_edges(int w, int h, float ui)
    {
        using var f = new UiFixture(w, h);
        // The smaller ratio wins, so the layout fits both ways. For 800 x 600 it is 0.625; at an
        // interface scale of 0.5 the total is 0.3125, so the 100-unit button is 31.25 pixels wide
        // and the canvas is 2560 units across.
        float fit = MathF.Min(w / 1280f, h / 720f);
        f.Ui.interfaceScale = ui;
        UIRect topRight = UIBuilder.Node(f.Root, "pause", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        UIRect centre = UIBuilder.Node(f.Root, "dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        UIRect full = UIBuilder.Node(f.Root, "fade");

        Assert.Equal(fit * ui, f.Canvas.scaleFactor, 4);
        Rect tr = topRight.screenRect;
        Assert.Equal(100 * fit * ui, tr.width, 3);
        Assert.Equal(50 * fit * ui, tr.height, 3);
        Assert.Equal(w - 20 * fit * ui, tr.xMax, 3);
        Rect c = centre.screenRect;
        Assert.Equal(400 * fit * ui, c.width, 3);
        Assert.Equal(w / 2f, c.center.X, 3);
        // The canvas still covers the whole window: a smaller interface has more canvas units, not a border.
        Assert.Equal(new Rect(0, 0, w, h), full.screenRect);
        Assert.Equal(w / (fit * ui), f.Canvas.size.X, 2);
    }

    [Fact]
    public void The_scale_follows_the_running_settings_and_stays_in_range()
    {
        using var folder = new TempFolder();
        using var f = new UiFixture();
        UIRect box = UIBuilder.Node(f.Root, "box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Assert.Equal(200f, box.screenRect.width, 3);

        // No frame is run between the change and the next read, so the new scale has to apply at
        // once: 200 units at 0.6 are 120 pixels.
        Settings.Current = new Settings(folder.Path) { UiScale = 0.6f };
        Assert.Equal(120f, box.screenRect.width, 3);

        f.Ui.interfaceScale = 7f;
        Assert.Equal(Settings.MaxUiScale, f.Ui.interfaceScale);
        f.Ui.interfaceScale = 0.1f;
        Assert.Equal(Settings.MinUiScale, f.Ui.interfaceScale);
        // Setting interfaceScale directly overrides the settings; this call drops the override,
        // and the 0.6 from the settings applies again.
        f.Ui.FollowSettingsScale();
        Assert.Equal(0.6f, f.Ui.interfaceScale, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_layout_made_for_more_room_than_a_large_interface_leaves_shrinks_as_one_and_keeps_to_the_edges(int w, int h)
    {
        using var f = new UiFixture(w, h);
        f.Ui.interfaceScale = 1.5f;
        // A screen laid out for 1280 x 720 units, with a button at its bottom-left and a label at its top-right.
        UIRect screen = UIBuilder.Node(f.Root, "screen");
        // At 150 % a 1280 x 720 window has only about 853 x 480 units, so the screen is shrunk by
        // 1 / 1.5. That cancels the interface scale and leaves just the window's fit, which the
        // checks on its children use.
        screen.fitSize = new Vector2(1280f, 720f);
        Button corner = UIBuilder.Button(screen.transform, "corner", "BACK", new Vector2(0f, 1f), new Vector2(80f, -40f), new Vector2(160f, 46f));
        UIRect topRight = UIBuilder.Node(screen.transform, "coins", new Vector2(1f, 0f), new Vector2(-24f, 15f), new Vector2(230f, 54f));
        // A dialog that fits, and a window that does not.
        UIRect dialog = UIBuilder.FitInParent(UIBuilder.Node(f.Root, "dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f)), 20f);
        UIRect big = UIBuilder.FitInParent(UIBuilder.Node(f.Root, "big", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160f, 680f)), 10f);

        // The screen still covers the window and is drawn as it is at 100 %: its own layout, at the window's fit.
        float fit = MathF.Min(w / 1280f, h / 720f);
        Rect all = screen.screenRect;
        // Rounded to hundredths so that float error does not fail the tuple comparison; adding 0f
        // turns a negative zero left by rounding into a plain one.
        Assert.Equal((0f, 0f, (float)w, (float)h), (MathF.Round(all.x, 2), MathF.Round(all.y, 2) + 0f, MathF.Round(all.xMax, 2), MathF.Round(all.yMax, 2)));
        Rect c = corner.screenRect;
        Assert.Equal(80f * fit, c.x, 2);
        Assert.Equal(h - 40f * fit, c.yMax, 2);
        Assert.Equal(160f * fit, c.width, 2);
        Assert.Equal(w - 24f * fit, topRight.screenRect.xMax, 2);
        Assert.Equal(15f * fit, topRight.screenRect.y, 2);
        // The dialog has room and grows the whole 150 %; the window shrinks until it and its margins fit, centred.
        Assert.Equal(600f * fit * 1.5f, dialog.screenRect.width, 2);
        Rect b = big.screenRect;
        // The margin of 10 counts on both sides, so the window needs 1180 x 700 units. At 1280 x
        // 720 the height decides: 480 / 700 is about 0.686, which makes it about 1193 x 699
        // pixels.
        float units = MathF.Min(w / (fit * 1.5f) / 1180f, h / (fit * 1.5f) / 700f);
        Assert.Equal(1160f * fit * 1.5f * units, b.width, 2);
        Assert.Equal(680f * fit * 1.5f * units, b.height, 2);
        Assert.Equal(w / 2f, b.center.X, 2);
        Assert.True(b.x >= 0f && b.y >= 0f && b.xMax <= w && b.yMax <= h);

        // The pointer finds the shrunk button where it is drawn.
        int clicks = 0;
        corner.onClick.AddListener(() => clicks++);
        f.Click(c.center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_that_does_not_follow_the_interface_size_keeps_its_fit()
    {
        using var f = new UiFixture(1920, 1080);
        f.Ui.interfaceScale = 0.5f;
        f.Canvas.followsInterfaceScale = false;
        // 1920 x 1080 fits at 1.5; had the canvas followed the interface size, the factor would be
        // 0.75.
        Assert.Equal(1.5f, f.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void Text_is_drawn_at_the_final_pixel_size_not_scaled_after()
    {
        using var f = new UiFixture(1920, 1080);
        f.Ui.interfaceScale = 0.5f;
        Text label = UIBuilder.Label(f.Root, "label", "HELLO", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60), 40f);
        // With best fit on, the size could be changed to suit the box, and the size passed to the
        // painter would no longer show the scale alone.
        label.bestFit = false;
        var painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        // The size given to the painter must already be 40 * 1.5 * 0.5 = 30 pixels. Text drawn at
        // 40 and scaled afterwards would cover the same area but look blurred.
        Assert.Contains(painter.Of("DrawText"), c => c.Text == "HELLO" && MathF.Abs(c.Size - 40f * 1.5f * 0.5f) < 0.01f);
    }
}
