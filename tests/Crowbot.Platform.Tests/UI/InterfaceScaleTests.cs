/*
 * Checks how the interface scale combines with the canvas's fit to the window, and how it reaches
 * rectangles and text. The fit is the smaller ratio of the window to 1280 by 720, and the final
 * factor is fit times interface scale. The scale comes from Settings.Current or from a value set
 * on the UI, and rectangles are read straight after a change, with no frame in between.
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
    /// Settings.Current is static and outlives the test that sets it. xUnit disposes the class
    /// after each test, so a leftover scale cannot reach the next one.
    /// </summary>
    public void Dispose() => Settings.Current = null;

    /// <summary>
    /// For 800 by 600 at 0.5 the fit is min(0.625, 0.833) = 0.625 and the factor 0.3125. The 100
    /// unit box becomes 31.25 px wide, its right edge lands at 800 - 6.25 = 793.75, and the canvas
    /// is 800 / 0.3125 = 2560 units wide.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1920, 1080, 0.75f)]
    [InlineData(800, 600, 0.5f)]
    public void The_interface_size_shrinks_every_rectangle_and_edge_anchored_ones_stay_on_their_edges(int w, int h, float ui)
    {
        using var f = new UiFixture(w, h);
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

    /// <summary>
    /// A value set by hand takes precedence over the settings, even after clamping, until
    /// FollowSettingsScale hands control back and the 0.6 returns.
    /// </summary>
    [Fact]
    public void The_scale_follows_the_running_settings_and_stays_in_range()
    {
        using var folder = new TempFolder();
        using var f = new UiFixture();
        UIRect box = UIBuilder.Node(f.Root, "box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Assert.Equal(200f, box.screenRect.width, 3);

        Settings.Current = new Settings(folder.Path) { UiScale = 0.6f };
        Assert.Equal(120f, box.screenRect.width, 3);

        f.Ui.interfaceScale = 7f;
        Assert.Equal(1f, f.Ui.interfaceScale);
        f.Ui.interfaceScale = 0.1f;
        Assert.Equal(Settings.MinUiScale, f.Ui.interfaceScale);
        f.Ui.FollowSettingsScale();
        Assert.Equal(0.6f, f.Ui.interfaceScale, 4);
    }

    /// <summary>
    /// With the flag off only the fit remains, 1920 / 1280 = 1.5, although the interface scale is
    /// 0.5.
    /// </summary>
    [Fact]
    public void A_canvas_that_does_not_follow_the_interface_size_keeps_its_fit()
    {
        using var f = new UiFixture(1920, 1080);
        f.Ui.interfaceScale = 0.5f;
        f.Canvas.followsInterfaceScale = false;
        Assert.Equal(1.5f, f.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void Text_is_drawn_at_the_final_pixel_size_not_scaled_after()
    {
        using var f = new UiFixture(1920, 1080);
        f.Ui.interfaceScale = 0.5f;
        Text label = UIBuilder.Label(f.Root, "label", "HELLO", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60), 40f);
        // Best fit could choose another size; without it the expected size is simply 40 * 1.5 *
        // 0.5 = 30.
        label.bestFit = false;
        var painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        Assert.Contains(painter.Of("DrawText"), c => c.Text == "HELLO" && MathF.Abs(c.Size - 40f * 1.5f * 0.5f) < 0.01f);
    }
}
