/*
 * Checks scroll bars alone, then scroll views and the bar linked to them. Tests set values
 * directly or script a pointer, run frames to play the script, and compare values, anchors and
 * screen rectangles. A scripted drag takes one frame for the press, one for each step and one for
 * the release, so the frame counts follow from the steps. The expected pixels rest on a canvas of
 * 1280 x 720, where a centred 400 px view starts at x = 440.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class ScrollTests
{
    /// <summary>
    /// The long side of 400 px follows the direction, so the same helper serves horizontal and
    /// vertical bars.
    /// </summary>
    private static Scrollbar Bar(UiFixture f, SliderDirection dir = SliderDirection.LeftToRight) =>
        UIBuilder.Scrollbar(f.Root, "bar", dir, new Vector2(0.5f, 0.5f), Vector2.Zero,
            dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(400, 20) : new Vector2(20, 400));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_value_is_clamped_to_zero_one(float set, float read)
    {
        // The cases cover both ends, a value in range that must pass unchanged, and NaN, which has
        // to read back as 0.
        using var f = new UiFixture();
        Scrollbar b = Bar(f);
        b.value = set;
        Assert.Equal(read, b.value);
    }

    [Fact]
    public void The_handle_covers_size_of_the_track_at_the_value()
    {
        using var f = new UiFixture();
        Scrollbar b = Bar(f);
        b.size = 0.25f;
        b.value = 1f;
        // The handle starts at value * (1 - size): 1 * 0.75 = 0.75, and ends one size later at 1.
        Assert.Equal(0.75f, b.handleRect!.anchorMin.X, 4);
        Assert.Equal(1f, b.handleRect.anchorMax.X, 4);
        b.value = 0.5f;
        // Read without a frame in between, so the setter must already have moved the anchors. A
        // quarter of 400 px is 100 px.
        Rect h = b.handleRect.screenRect, track = b.screenRect;
        Assert.Equal(100f, h.width, 3);
        Assert.Equal(track.center.X, h.center.X, 3);
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_with_the_pointer()
    {
        using var f = new UiFixture();
        Scrollbar b = Bar(f);
        b.size = 0.25f;
        b.value = 0f;
        var seen = new List<float>();
        b.onValueChanged.AddPersistentListener(v => seen.Add(v));
        f.Frame();
        Rect h = b.handleRect!.screenRect;
        // Grab the handle off-centre: it must not jump, only follow.
        Vector2 grab = h.center + new Vector2(20, 0);
        f.Script.Drag(grab, grab + new Vector2(150, 0), steps: 3);
        f.Frame();
        // Only the press has been played. Had the handle centred itself under the pointer, the 20
        // px offset would already have changed the value.
        Assert.Empty(seen);
        f.Frame(4);
        // Travel is the 400 px track less the 100 px handle.
        Assert.Equal(0.5f, b.value, 3);   // 150 of the 300 px of travel
    }

    [Fact]
    public void Pressing_the_track_jumps_the_handle_there()
    {
        using var f = new UiFixture();
        Scrollbar b = Bar(f);
        b.size = 0.2f;
        f.Frame();
        Rect t = b.screenRect;
        f.Click(new Vector2(t.xMax - 1, t.center.Y));
        Assert.Equal(1f, b.value, 2);
    }

    [Fact]
    public void Steps_snap_the_value()
    {
        using var f = new UiFixture();
        Scrollbar b = Bar(f);
        b.numberOfSteps = 5;
        b.value = 0.3f;
        // Five steps are 0, 0.25, 0.5, 0.75 and 1. 0.3 is nearest to 0.25, and 0.4 below is
        // nearest to 0.5.
        Assert.Equal(0.25f, b.value);
        b.value = 0.4f;
        Assert.Equal(0.5f, b.value);
    }

    [Fact]
    public void A_vertical_bar_reads_one_at_the_top()
    {
        using var f = new UiFixture();
        Scrollbar b = Bar(f, SliderDirection.BottomToTop);
        b.size = 0.1f;
        f.Frame();
        Rect t = b.screenRect;
        f.Click(new Vector2(t.center.X, t.y + 1));
        Assert.Equal(1f, b.value, 2);
        // Anchors count from the top, the other way round from the value, so value 1 puts the
        // handle's upper edge at 0.
        Assert.Equal(0f, b.handleRect!.anchorMin.Y, 2);
    }

    /// <summary>
    /// Five items of 200 px in a 400 px view leave 600 px to scroll. The tests below use that
    /// figure.
    /// </summary>
    private static (ScrollRect view, Scrollbar bar) Carousel(UiFixture f, int items = 5)
    {
        ScrollRect sr = UIBuilder.ScrollView(f.Root, "carousel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), true, false);
        // Without this the group's own spacing would add to the content's length and shift every
        // expected position.
        sr.content!.GetComponent<LayoutGroup>()!.spacing = 0;
        for (int i = 0; i < items; i++)
            UIBuilder.Button(sr.content.transform, "item" + i, "ITEM " + i, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        Scrollbar bar = UIBuilder.Scrollbar(f.Root, "bar", SliderDirection.LeftToRight, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(400, 16));
        sr.horizontalScrollbar = bar;
        // Stops the content from gliding on after a release, so a drag ends at a position that can
        // be computed.
        sr.inertia = false;
        return (sr, bar);
    }

    [Fact]
    public void Content_laid_out_by_the_group_is_as_long_as_its_items()
    {
        using var f = new UiFixture();
        var (view, _) = Carousel(f);
        f.Frame();
        Assert.Equal(1000f, view.content!.screenRect.width, 2);
        // The view is centred, so its corner is (640 - 200, 360 - 100) = (440, 260). The second
        // item starts one item width later.
        Assert.Equal(new Rect(440, 260, 200, 200), UIRect.ScreenRectOf(view.content.transform.GetChild(0)));
        Assert.Equal(640f, UIRect.ScreenRectOf(view.content.transform.GetChild(1)).x, 2);
    }

    [Fact]
    public void Setting_the_scroll_bar_moves_the_content_and_dragging_the_content_moves_the_bar()
    {
        using var f = new UiFixture();
        var (view, bar) = Carousel(f);
        f.Frame();
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(0.4f, bar.size, 3);   // 400 of 1000 px visible

        // Half of the 600 px of overflow is 300 px to the left. The asserts run without a frame,
        // so the bar has to move the content from its setter.
        bar.value = 0.5f;
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 3);
        Assert.Equal(440f - 300f, view.content!.screenRect.x, 2);

        // Back to the start, so that the 300 px drag alone accounts for the final 0.5.
        bar.value = 0f;
        f.Frame();
        Vector2 start = view.screenRectCenter();
        f.Script.Drag(start, start - new Vector2(300, 0), steps: 6);
        f.Frame(8);
        Assert.Equal(0.5f, bar.value, 2);
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_item_it_started_on()
    {
        using var f = new UiFixture();
        var (view, _) = Carousel(f);
        int clicks = 0;
        var item = view.content!.transform.GetChild(0).GetComponent<Button>()!;
        // Only the first item counts its clicks, which is also the one the drag starts on.
        item.onClick.AddPersistentListener(() => clicks++);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(item);
        f.Script.Drag(c, c - new Vector2(100, 0), steps: 5);
        f.Frame(7);
        Assert.Equal(0, clicks);
        Assert.False(item.isPressed);
        // The content has to follow at least 90 of the 100 px, which shows that the gesture was
        // taken as a scroll.
        Assert.True(view.content.screenRect.x < 440f - 90f);
        // A click on the neighbour must not reach the first item, and the click after it shows
        // that the first item still works once the drag is over.
        f.ClickOn(view.content.transform.GetChild(1));
        Assert.Equal(0, clicks);
        f.ClickOn(item);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clamped_views_stop_at_the_ends()
    {
        using var f = new UiFixture();
        var (view, bar) = Carousel(f);
        view.movementType = MovementType.Clamped;
        f.Frame();
        Vector2 c = view.screenRectCenter();
        f.Script.Drag(c, c + new Vector2(300, 0), steps: 3);
        f.Frame(5);
        // Already at the start, so pulling right cannot move the content away from the view's left
        // edge.
        Assert.Equal(440f, view.content!.screenRect.x, 2);
        f.Script.Drag(c, c - new Vector2(2000, 0), steps: 3);
        f.Frame(5);
        // The content's right end stops at the view's right edge, 440 + 400, though the pointer
        // went 2000 px.
        Assert.Equal(840f, view.content.screenRect.xMax, 2);
        Assert.Equal(1f, bar.value, 3);
    }

    [Fact]
    public void Elastic_views_spring_back_after_an_overshoot()
    {
        using var f = new UiFixture();
        var (view, _) = Carousel(f);
        f.Frame();
        Vector2 c = view.screenRectCenter();
        // Carousel leaves movementType unset, so this pull past the start runs with the view's
        // default.
        f.Script.Drag(c, c + new Vector2(300, 0), steps: 3);
        f.Frame(5);
        float pulled = view.content!.screenRect.x - 440f;
        Assert.InRange(pulled, 1f, 299f);   // it follows, less than the pointer
        // Inertia is off, so the way back to 440 comes from the spring alone.
        f.Frame(60);
        Assert.Equal(440f, view.content.screenRect.x, 1);
    }

    [Fact]
    public void Released_content_glides_and_slows_down()
    {
        using var f = new UiFixture();
        // Twenty items make 4000 px, long enough for the glide to die out before an end can stop
        // it.
        var (view, _) = Carousel(f, items: 20);
        view.inertia = true;
        f.Frame();
        Vector2 c = view.screenRectCenter();
        f.Script.Drag(c, c - new Vector2(200, 0), steps: 4);
        f.Frame(6);
        float atRelease = view.content!.screenRect.x;
        Assert.True(view.velocity.X < -100f);
        f.Frame(30);
        float later = view.content.screenRect.x;
        Assert.True(later < atRelease - 20f);
        f.Frame(300);
        // Exactly zero: the glide has to come to rest, not just creep ever slower.
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void The_wheel_scrolls_a_vertical_list()
    {
        using var f = new UiFixture();
        ScrollRect sr = UIBuilder.ScrollView(f.Root, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), false, true);
        for (int i = 0; i < 10; i++) UIBuilder.Button(sr.content!.transform, "row" + i, "ROW", Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        f.Frame();
        // A vertical view reads 1 at the top, so scrolling down lowers the value.
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        // The wheel goes to what lies under the pointer, so the mouse is moved over the view
        // first.
        f.Script.MoveMouse(sr.screenRectCenter());
        f.Script.Scroll(new Vector2(0, -2));
        f.Frame();
        // The view's top is 360 - 150 = 210, and two notches move the content up by 80 px, 40
        // each.
        Assert.Equal(210f - 80f, sr.content!.screenRect.y, 2);
        Assert.True(sr.verticalNormalizedPosition < 1f);
    }
}

/// <summary>
/// Gives the centre of the view itself, not of its content, so the point stays put while the
/// content scrolls and a test can reuse it for several drags.
/// </summary>
internal static class ScrollRectTestExtensions
{
    public static Vector2 screenRectCenter(this ScrollRect sr) => UIRect.ScreenRectOf(sr.transform).center;
}
