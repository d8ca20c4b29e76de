/*
 * Plays scripted mouse input against buttons and checks which press, release and click events they
 * receive. A test places widgets through UiFixture or UIBuilder, runs a frame, queues moves and
 * presses on f.Script, and runs more frames to let them take effect. Buttons made by f.Button
 * write "name:down", "name:up" and "name:click" into a journal, so both the events and their order
 * can be compared. The cases cover overlap, dragging, hiding, tints and failing listeners.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class ButtonPointerTests
{
    /// <summary>
    /// Used as the anchor with a zero offset, it puts widgets at the middle of the canvas. Two
    /// buttons made with it overlap, which the tests about what lies below depend on.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    [Fact]
    public void A_click_at_the_centre_presses_releases_and_clicks_in_that_order()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        f.Frame();

        // The queued click takes two frames: the press arrives in the first, the release and the
        // click in the second.
        f.Script.Click(UiFixture.CenterOf(b));
        f.Frame();
        Assert.Equal(new[] { "ok:down" }, journal);
        Assert.True(b.isPressed);
        f.Frame();
        Assert.Equal(new[] { "ok:down", "ok:up", "ok:click" }, journal);
        Assert.False(b.isPressed);
    }

    [Theory]
    [InlineData(true, 0)]    // a raycast-target panel drawn above takes the pointer
    [InlineData(false, 1)]   // a panel that is only decoration lets it through
    public void A_panel_drawn_over_the_button_blocks_it_only_when_it_is_a_raycast_target(bool raycastTarget, int clicks)
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        // Created after the button under the same root, so it is drawn on top, and without a given
        // size it fills the canvas.
        Image cover = UIBuilder.Panel(f.Root, "cover", new Color(0, 0, 0, 0.5f));
        cover.raycastTarget = raycastTarget;
        f.Frame();
        f.ClickOn(b);
        Assert.Equal(clicks, journal.Count(j => j == "ok:click"));
    }

    [Fact]
    public void A_panel_drawn_below_the_button_does_not_block_it()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        // Created before the button, so the later button lies above it. Swapping the two lines
        // would turn this into the blocking case.
        UIBuilder.Panel(f.Root, "backdrop", Color.black);
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        f.Frame();
        f.ClickOn(b);
        Assert.Contains("ok:click", journal);
    }

    [Theory]
    [InlineData(1, 0)]     // the other canvas sorts above: its panel covers the button
    [InlineData(-1, 1)]    // it sorts below
    public void Canvas_sorting_order_decides_what_is_on_top(int otherOrder, int clicks)
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        // Both canvases cover the screen centre, and the button's canvas sorts between the two
        // orders tried, 1 and -1.
        Canvas other = UIBuilder.Canvas("popup", otherOrder);
        UIBuilder.Panel(other.transform, "dim", new Color(0, 0, 0, 0.6f));
        f.Frame();
        f.ClickOn(b);
        Assert.Equal(clicks, journal.Count(j => j == "ok:click"));
    }

    [Fact]
    public void A_non_interactable_button_gets_no_press_and_no_click_but_still_blocks_what_is_below()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        // Larger than the button above it and sharing its journal, so a press that fell through
        // would be recorded as "below:down".
        Button below = f.Button("below", Center, Vector2.Zero, new Vector2(300, 120), journal);
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        b.interactable = false;
        f.Frame();
        f.ClickOn(b);
        Assert.Empty(journal);
        // The disabled look is a tint on the target graphic, applied without any pointer event.
        Assert.Equal(b.colors.disabledColor, ((Image)b.targetGraphic!).tint);

        b.interactable = true;
        f.ClickOn(b);
        Assert.Equal(new[] { "ok:down", "ok:up", "ok:click" }, journal);
        Assert.False(below.isPressed);
    }

    [Fact]
    public void Pressing_then_dragging_off_and_releasing_gives_down_and_up_but_no_click()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(b);
        // The button reaches 100 units to each side of its centre, so a drag of 300 ends well
        // outside. The release still goes to the button that took the press, but without a click.
        f.Script.Drag(c, c + new Vector2(300, 0), steps: 5);
        // Eight frames leave room for the five steps along with the press and release.
        f.Frame(8);
        Assert.Equal(new[] { "ok:down", "ok:up" }, journal);
    }

    [Fact]
    public void Dragging_off_and_back_onto_the_button_before_release_still_clicks()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(b);
        // Press and move are queued for the same frame, and the press counts at the position the
        // pointer has moved to.
        f.Script.PressMouse();
        f.Script.MoveMouse(c);
        f.Frame();
        f.Script.MoveMouse(c + new Vector2(400, 0));
        f.Frame();
        // Leaving the button ends the highlight but not the press, which is why releasing after
        // the return still clicks.
        Assert.False(b.isHighlighted);
        f.Script.MoveMouse(c);
        f.Frame();
        f.Script.ReleaseMouse();
        f.Frame();
        Assert.Equal(new[] { "ok:down", "ok:up", "ok:click" }, journal);
    }

    [Fact]
    public void A_press_that_starts_elsewhere_does_not_click_the_button_it_ends_on()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(b);
        // Starts 200 units below the centre, while the button reaches only 40 down, so the press
        // lands outside and only the release is over the button.
        f.Script.Drag(c + new Vector2(0, 200), c, steps: 3);
        f.Frame(6);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_label_that_catches_the_pointer_passes_the_press_to_its_button()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        Text caption = b.GetComponentInChildren<Text>()!;
        // Makes the text the topmost hit in place of the button's own graphic. The raycast check
        // below proves that before the click, which must then find its way up to the parent
        // button.
        caption.raycastTarget = true;
        f.Frame();
        Assert.Same(caption, f.Ui.Raycast(UiFixture.CenterOf(b)));
        f.ClickOn(b);
        Assert.Contains("ok:click", journal);
    }

    [Fact]
    public void A_hidden_button_gets_nothing_and_the_pointer_reaches_what_is_below()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button below = f.Button("below", Center, Vector2.Zero, new Vector2(300, 120), journal);
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        // Both buttons share a centre, so clicking the lower one goes through the spot where the
        // hidden one would be.
        b.gameObject.SetActive(false);
        f.Frame();
        f.ClickOn(below);
        Assert.Equal(new[] { "below:down", "below:up", "below:click" }, journal);
    }

    [Fact]
    public void Hiding_a_held_button_ends_its_press_once_and_the_later_release_does_nothing()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("fire", Center, Vector2.Zero, new Vector2(120, 120), journal);
        f.Frame();
        f.Script.MoveMouse(UiFixture.CenterOf(b));
        f.Script.PressMouse();
        f.Frame(3);
        // Deactivation sends the release at once: the journal is checked before another frame
        // runs. No click follows, as the pointer was not released over the button.
        b.gameObject.SetActive(false);
        Assert.Equal(new[] { "fire:down", "fire:up" }, journal);
        f.Frame();
        // The mouse button comes up while the object is inactive. Showing the object again
        // afterwards must not bring back the old press.
        f.Script.ReleaseMouse();
        f.Frame(2);
        b.gameObject.SetActive(true);
        f.Frame(2);
        Assert.Equal(new[] { "fire:down", "fire:up" }, journal);
    }

    [Fact]
    public void A_round_button_ignores_presses_in_its_corners()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = UIBuilder.RoundButton(f.Root, "jump", "J", Center, Vector2.Zero, 100);
        b.onClick.AddPersistentListener(() => journal.Add("click"));
        f.Frame();
        Rect r = b.screenRect;
        // This point is inside the rectangle but outside the circle within it. With a width of 100
        // it lies 46 × 1.41 = 65 from the centre, against a radius of 50. The next click, 30 from
        // the centre, is inside.
        f.Click(new Vector2(r.x + 4, r.y + 4));
        Assert.Empty(journal);
        f.Click(r.center + new Vector2(30, 0));
        Assert.Single(journal);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        var img = (Image)b.targetGraphic!;
        f.Frame();
        Assert.Equal(b.colors.normalColor, img.tint);
        f.Script.MoveMouse(UiFixture.CenterOf(b));
        f.Frame();
        Assert.True(b.isHighlighted);
        Assert.Equal(b.colors.highlightedColor, img.tint);
        f.Script.PressMouse();
        f.Frame();
        Assert.Equal(b.colors.pressedColor, img.tint);
        // Release and departure fall in the same frame, so the tint must go straight from pressed
        // to normal without stopping at highlighted.
        f.Script.ReleaseMouse();
        f.Script.MoveMouse(new Vector2(5, 5));
        f.Frame();
        Assert.Equal(b.colors.normalColor, img.tint);
        Assert.Null(f.Events.hovered);
    }

    [Fact]
    public void A_listener_that_throws_is_contained_and_the_next_listener_still_runs()
    {
        using var f = new UiFixture();
        // With this off, the listener's exception is expected in the log read by LogCapture
        // instead of failing the test.
        f.Host.World.FailOnException = false;
        using var log = new LogCapture();
        var journal = new List<string>();
        Button b = f.Button("ok", Center, Vector2.Zero, new Vector2(200, 80), journal);
        // Added ahead of the recording listener, so "after" can appear only if the event carries
        // on past the exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => journal.Add("after"));
        f.Frame();
        f.ClickOn(b);
        Assert.Contains("after", journal);
        Assert.True(log.Count("boom") >= 1);
    }
}
