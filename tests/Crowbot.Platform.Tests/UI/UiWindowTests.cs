/*
 * Builds canvases in a real window, captures the drawn frame and checks pixel colours against
 * positions worked out from the layout. Each test takes the shared window through Open, adds its
 * widgets and calls Capture, which runs two frames before reading the picture back. Near, Black
 * and Count then judge single pixels or whole areas with some tolerance. Layout lengths are halved
 * on screen, so a widget 400 units wide covers 200 pixels, and sample points are given in window
 * pixels from the top left.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tests.Rendering;
using Crowbot.Platform.UI;
using Xunit;
using Image = Crowbot.Platform.UI.Image;
using Texture2D = Crowbot.Platform.Rendering.Texture2D;

namespace Crowbot.Platform.Tests.UI;

/// <summary>The canvas pass drawn into a real window (canvas scale 0.5 at 640 x 360) and read back.</summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    private const int W = 640, H = 360;

    // One window per test process: repeated window creation is not reliable under a virtual display.
    private static DesktopHost Open() => SharedWindow.Acquire(W, H);

    private static ScreenCapture Capture(DesktopHost host)
    {
        // The frames must run before the capture, so that widgets just added by the test have been
        // laid out and drawn.
        host.RunFrames(2);
        return WindowFrames.Capture(host);
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. Each channel may differ by less
    /// than the tolerance.
    /// </summary>
    private static bool Near(Color c, Color want, float tol = 0.08f) =>
        MathF.Abs(c.r - want.r) < tol && MathF.Abs(c.g - want.g) < tol && MathF.Abs(c.b - want.b) < tol;

    /// <summary>
    /// Marks a spot where nothing was drawn, which relies on the window's background being black.
    /// </summary>
    private static bool Black(Color c) => c.r < 0.05f && c.g < 0.05f && c.b < 0.05f;

    /// <summary>
    /// The end coordinates are exclusive, so the area holds (x1 - x0) x (y1 - y0) pixels.
    /// </summary>
    private static int Count(ScreenCapture shot, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void A_panel_with_a_button_and_a_label_draws_each_where_it_is_laid_out()
    {
        var host = Open();
        var panelColor = new Color(0.1f, 0.3f, 0.8f);
        var buttonColor = new Color(0.85f, 0.15f, 0.1f);
        Canvas canvas = UIBuilder.Canvas("menu");
        // Centred in the window, the panel covers x 70 to 570 and y 55 to 305 in pixels, with
        // corners rounded by 12. That is why (71, 56) below must stay clear.
        Image panel = UIBuilder.Image(canvas.transform, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 500),
            panelColor, Sprite.RoundedRectangle(24));
        // The button hangs from the middle of the panel's left edge, 20 pixels in, and covers x 90
        // to 270 and y 130 to 230.
        Button button = UIBuilder.Button(panel.transform, "go", "GO", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(360, 200));
        var buttonImage = (Image)button.targetGraphic!;
        buttonImage.color = buttonColor;
        // Without outline and shadow, the samples near the button's edges see only its own colour
        // or the panel's.
        buttonImage.outlineWidth = 0;
        buttonImage.shadowColor = Color.clear;
        button.GetComponentInChildren<Text>()!.fontSize = 60;
        Text label = UIBuilder.Label(panel.transform, "hello", "HELLO", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(400, 200), 80);
        label.outlineWidth = 0;
        label.color = Color.white;

        ScreenCapture shot = Capture(host);
        // The picture is saved before the checks run, so it is there to look at even when one of
        // them fails.
        if (Environment.GetEnvironmentVariable("CROWBOT_UI_SHOT") is { Length: > 0 } path) shot.Save(path);
        Assert.Equal(0.5f, canvas.scaleFactor);
        Assert.True(Black(shot.GetPixel(10, 10)), "outside the panel: " + shot.GetPixel(10, 10));
        Assert.True(Near(shot.GetPixel(320, 80), panelColor), "panel: " + shot.GetPixel(320, 80));
        Assert.True(Near(shot.GetPixel(300, 180), panelColor), "panel between button and label: " + shot.GetPixel(300, 180));
        // Rounded corners: the very corner of the panel's rectangle stays clear.
        Assert.True(Black(shot.GetPixel(71, 56)), "rounded corner: " + shot.GetPixel(71, 56));
        Assert.True(Near(shot.GetPixel(100, 180), buttonColor), "button: " + shot.GetPixel(100, 180));
        Assert.True(Near(shot.GetPixel(260, 140), buttonColor), "button corner area: " + shot.GetPixel(260, 140));

        Rect lr = label.screenRect;
        // The label's right edge is 20 pixels inside the panel's at 570, so it ends at 550. Its
        // 200 pixels start at 350, and its height of 100 is centred on y 180.
        Assert.Equal(new Rect(350, 130, 200, 100), lr);
        // The blue panel fails this test on its red channel, so only the white glyphs are counted.
        // The limit of 300 out of 20,000 pixels shows that text was drawn, not what it says.
        int white = Count(shot, (int)lr.x, (int)lr.y, (int)lr.xMax, (int)lr.yMax, c => c.r > 0.8f && c.g > 0.8f && c.b > 0.8f);
        Assert.True(white > 300, "label glyphs: " + white);
        // This strip lies on the panel just above the label, so any white pixel in it means the
        // text was drawn too high.
        int whiteAbove = Count(shot, 350, 60, 550, 125, c => c.r > 0.8f && c.g > 0.8f && c.b > 0.8f);
        Assert.Equal(0, whiteAbove);
        // The caption sits in the middle of the button.
        int caption = Count(shot, 140, 150, 220, 210, c => c.r > 0.8f && c.g > 0.8f && c.b > 0.8f);
        Assert.True(caption > 40, "button caption: " + caption);
        Assert.IsType<RaylibInputBackend>(host.World.GetSystem<InputSystem>().Backend);
    }

    [WindowFact]
    public void Radial_fills_textures_and_masks_draw_the_right_way_round()
    {
        var host = Open();
        var fill = new Color(0.2f, 0.9f, 0.3f);
        Canvas canvas = UIBuilder.Canvas("shapes");
        Image dial = UIBuilder.Image(canvas.transform, "dial", Vector2.Zero, new Vector2(40, 40), new Vector2(400, 400), fill, Sprite.Circle());
        Image box = UIBuilder.Image(canvas.transform, "box", Vector2.Zero, new Vector2(480, 40), new Vector2(400, 400), fill);
        // Both images get the same fill, one with a circle sprite and one without a sprite, so the
        // round and the square form are both checked.
        foreach (Image img in new[] { dial, box })
        {
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            // Origin 2 starts the fill at the top, and an amount of 0.25 sweeps 90 degrees
            // clockwise from there.
            img.fillOrigin = 2;
            img.fillAmount = 0.25f;
        }
        // Point filtering keeps the four texels as flat blocks of 75 x 75 pixels, so a sample
        // inside a block is not mixed with its neighbours.
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        tex.SetPixel(0, 0, Color.red);
        tex.SetPixel(1, 0, Color.green);
        tex.SetPixel(0, 1, Color.blue);
        tex.SetPixel(1, 1, Color.white);
        tex.Apply();
        UIBuilder.Image(canvas.transform, "picture", Vector2.Zero, new Vector2(920, 40), new Vector2(300, 300), Color.white, Sprite.Create(tex));
        UIRect view = UIBuilder.Node(canvas.transform, "view", Vector2.Zero, new Vector2(40, 480), new Vector2(400, 200));
        view.gameObject.AddComponent<RectMask>();
        // Without the mask this image would run from x 20 to 420, so the black pixel checked at x
        // 260 shows that it was cut.
        UIBuilder.Image(view.transform, "wide", Vector2.Zero, Vector2.Zero, new Vector2(800, 200), fill);

        ScreenCapture shot = Capture(host);
        // The dial: centre (120, 120), radius 100; a quarter from the top, clockwise, is the top-right quadrant.
        Assert.True(Near(shot.GetPixel(170, 70), fill), "dial top-right: " + shot.GetPixel(170, 70));
        Assert.True(Black(shot.GetPixel(70, 70)), "dial top-left: " + shot.GetPixel(70, 70));
        Assert.True(Black(shot.GetPixel(170, 170)), "dial bottom-right: " + shot.GetPixel(170, 170));
        // The square's fan, centre (340, 120).
        Assert.True(Near(shot.GetPixel(390, 70), fill), "box top-right: " + shot.GetPixel(390, 70));
        // This point is about 134 pixels from the centre, beyond the reach of a circle of radius
        // 100, so the fan has to extend into the square's corner.
        Assert.True(Near(shot.GetPixel(435, 25), fill), "box corner: " + shot.GetPixel(435, 25));
        Assert.True(Black(shot.GetPixel(290, 70)), "box top-left: " + shot.GetPixel(290, 70));
        Assert.True(Black(shot.GetPixel(390, 170)), "box bottom-right: " + shot.GetPixel(390, 170));
        // The texture's pixel (0, 0) is its bottom-left.
        Assert.True(Near(shot.GetPixel(480, 40), Color.blue), "texture top-left: " + shot.GetPixel(480, 40));
        Assert.True(Near(shot.GetPixel(480, 150), Color.red), "texture bottom-left: " + shot.GetPixel(480, 150));
        Assert.True(Near(shot.GetPixel(590, 150), Color.green), "texture bottom-right: " + shot.GetPixel(590, 150));
        Assert.True(Near(shot.GetPixel(590, 40), Color.white), "texture top-right: " + shot.GetPixel(590, 40));
        // The mask: the wide image stops at the view's right edge (x = 220).
        Assert.True(Near(shot.GetPixel(200, 290), fill), "inside the mask: " + shot.GetPixel(200, 290));
        Assert.True(Black(shot.GetPixel(260, 290)), "outside the mask: " + shot.GetPixel(260, 290));
    }

    [WindowFact]
    public void The_measured_font_lays_text_out_as_wide_as_it_draws()
    {
        var host = Open();
        Canvas canvas = UIBuilder.Canvas("measure");
        // On screen the text starts at x 10 and is 30 pixels high. The box is 600 pixels wide, to
        // leave the row of letters room on one line.
        Text t = UIBuilder.Label(canvas.transform, "t", "WWWWWWWW", Vector2.Zero, new Vector2(20, 20), new Vector2(1200, 100), 60, TextAnchor.UpperLeft);
        t.outlineWidth = 0;
        t.color = Color.white;
        ScreenCapture shot = Capture(host);
        // Ends as the x of the last bright column in the top 80 rows, which take in the whole
        // label. If nothing is drawn it stays 0 and the range check fails.
        int rightmost = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < W; x++)
                if (shot.GetPixel(x, y).r > 0.5f) rightmost = Math.Max(rightmost, x);
        // The layout's width at the drawn size (30 px): glyphs end within a few pixels of it.
        float measured = t.preferredWidth * canvas.scaleFactor;
        // Subtracting 10 removes the label's left offset, leaving the drawn width. The range
        // allows the glyphs to end up to 8 pixels short of the measured width or 4 beyond it.
        Assert.InRange(rightmost - 10, measured - 8, measured + 4);
    }
}
