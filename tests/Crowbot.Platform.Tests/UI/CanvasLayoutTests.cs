/*
 * Checks where UI elements end up on screen, in which order they are drawn, and what is clipped or
 * left out. Tests build a hierarchy with UIBuilder and read screenRect directly, or call
 * f.Ui.Layout and inspect f.Ui.Entries, the flat list of visible graphics from back to front.
 * Drawing is observed through a painter handed to DrawCanvases. Y grows downward, so anchor (0, 0)
 * is the top left corner and (1, 1) the bottom right.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 800 × 600 that is min(0.625,
    /// 0.833) = 0.625, and for 2560 × 1080 it is min(2, 1.5) = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.625f)]
    [InlineData(2560, 1080, 1.5f)]   // wide: limited by height
    [InlineData(720, 1280, 0.5625f)] // tall: limited by width
    public void Anchored_rectangles_stay_on_their_edges_at_every_window_size(int w, int h, float scale)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        // The anchor also picks the point of the rectangle that is placed: here its top right
        // corner sits 20 units in from the right and top edges, so positive or negative offsets
        // point inward depending on the side.
        UIRect topRight = UIBuilder.Node(f.Root, "pause", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        UIRect bottomLeft = UIBuilder.Node(f.Root, "stick", new Vector2(0, 1), new Vector2(30, -30), new Vector2(200, 200));
        UIRect centre = UIBuilder.Node(f.Root, "dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        // Without anchor, offset and size a node fills its parent, whatever the scale.
        UIRect full = UIBuilder.Node(f.Root, "fade");

        Rect tr = topRight.screenRect;
        // Offsets and sizes are in canvas units and grow with the scale: at 1920 wide the right
        // edge is 1920 - 20 × 1.5 = 1890 and the width is 150.
        Assert.Equal(w - 20 * scale, tr.xMax, 3);
        Assert.Equal(20 * scale, tr.yMin, 3);
        Assert.Equal(100 * scale, tr.width, 3);
        Assert.Equal(50 * scale, tr.height, 3);

        Rect bl = bottomLeft.screenRect;
        Assert.Equal(30 * scale, bl.xMin, 3);
        Assert.Equal(h - 30 * scale, bl.yMax, 3);

        Rect c = centre.screenRect;
        Assert.Equal(w / 2f, c.center.X, 3);
        Assert.Equal(h / 2f, c.center.Y, 3);
        Assert.Equal(400 * scale, c.width, 3);

        Assert.Equal(new Rect(0, 0, w, h), full.screenRect);
    }

    [Fact]
    public void The_canvas_pass_and_a_single_lookup_agree_on_every_rectangle()
    {
        using var f = new UiFixture(1000, 700);
        UIRect panel = UIBuilder.Node(f.Root, "panel", new Vector2(0.5f, 0.5f), new Vector2(40, -30), new Vector2(500, 300));
        // Scale, an off-centre pivot and a stretched grandchild are combined so that a slip in
        // either calculation would move at least one rectangle.
        panel.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        UIRect inner = UIBuilder.Node(panel.transform, "inner", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 40));
        inner.pivot = new Vector2(0.25f, 0.75f);
        Image img = inner.gameObject.AddComponent<Image>();
        UIRect stretch = UIBuilder.Node(inner.transform, "stretch").Stretch(5);
        Image simg = stretch.gameObject.AddComponent<Image>();
        f.Frame();
        f.Ui.Layout();
        foreach (var e in f.Ui.Entries)
        {
            // Works out one rectangle on its own, while Entries were filled by the pass over the
            // whole canvas. They are compared without tolerance, so a change to the arithmetic of
            // one must be made in the other too.
            Rect expected = UIRect.ScreenRectOf(e.graphic.transform);
            Assert.Equal(expected, e.rect);
        }
        // Guards against the loop passing because the graphics were missing from the list.
        Assert.Contains(f.Ui.Entries, e => e.graphic == img);
        Assert.Contains(f.Ui.Entries, e => e.graphic == simg);
    }

    [Fact]
    public void Scale_shrinks_a_rectangle_and_its_children_about_the_pivot()
    {
        using var f = new UiFixture();
        UIRect item = UIBuilder.Node(f.Root, "item", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 100));
        // Moving the pivot from the corner to the middle also moves the rectangle, so the next
        // line sets the position that puts it back at 100 to 300 across and 100 to 200 down.
        item.pivot = new Vector2(0.5f, 0.5f);
        item.anchoredPosition = new Vector2(200, 150);   // centre at (200, 150)
        UIRect child = UIBuilder.Node(item.transform, "child");
        Rect before = item.screenRect;
        // The zero Z scale must have no effect on the flat rectangle. X and Y shrink it to 200 ×
        // 0.8 = 160 by 100 × 0.8 = 80.
        item.transform.localScale = new Vector3(0.8f, 0.8f, 0f);
        Rect after = item.screenRect;
        Assert.Equal(before.center.X, after.center.X, 3);
        Assert.Equal(before.center.Y, after.center.Y, 3);
        Assert.Equal(160f, after.width, 3);
        Assert.Equal(80f, after.height, 3);
        Assert.Equal(after, child.screenRect);
    }

    [Fact]
    public void Offsets_edit_the_corners_and_keep_the_other_corner()
    {
        using var f = new UiFixture();
        UIRect r = UIBuilder.Node(f.Root, "bar").Stretch();
        // offsetMin is measured from the parent's top left corner and offsetMax from its bottom
        // right, so on a 1280 × 720 canvas the far corner is (1280 - 30, 720 - 40) = (1250, 680).
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        Assert.Equal(Rect.MinMax(10, 20, 1250, 680), r.screenRect);
        // Read back after both were set, which shows that setting offsetMax left offsetMin as it
        // was.
        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
    }

    [Fact]
    public void Objects_outside_any_canvas_have_no_rectangle_and_objects_without_a_rect_fill_their_parent()
    {
        using var f = new UiFixture();
        // It has a UIRect but no canvas above it, so the result is the default empty rectangle and
        // not an exception.
        var loose = new GameObject("loose").AddComponent<UIRect>();
        Assert.Equal(default, loose.screenRect);
        UIRect box = UIBuilder.Node(f.Root, "box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        // A grouping object without a UIRect passes its parent's rectangle through unchanged.
        var plain = new GameObject("group", box.transform);
        Assert.Equal(box.screenRect, UIRect.ScreenRectOf(plain.transform));
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_hierarchy_with_later_siblings_on_top()
    {
        using var f = new UiFixture();
        // The canvases are created with the topmost first and the bottom one last, so creation
        // order cannot produce the expected result by accident.
        Canvas top = UIBuilder.Canvas("top", 5);
        Image t = UIBuilder.Panel(top.transform, "t", Color.red);
        Image a = UIBuilder.Panel(f.Root, "a", Color.white);
        Image a1 = UIBuilder.Panel(a.transform, "a1", Color.white);
        Image b = UIBuilder.Panel(f.Root, "b", Color.white);
        Canvas bottom = UIBuilder.Canvas("bottom", -5);
        Image z = UIBuilder.Panel(bottom.transform, "z", Color.blue);
        f.Frame();
        f.Ui.Layout();
        // Within a canvas a child follows its parent directly and comes before the parent's next
        // sibling, hence a1 between a and b.
        Assert.Equal(new Graphic[] { z, a, a1, b, t }, f.Ui.Entries.Select(e => e.graphic).ToArray());

        var painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        // Each panel makes one fill, and the first and last colours show that painting follows the
        // same order as Entries.
        Assert.Equal(5, painter.Of("FillRect").Count());
        Assert.Equal(Color.blue, painter.Calls[0].Color);
        Assert.Equal(Color.red, painter.Of("FillRect").Last().Color);
    }

    [Fact]
    public void Disabled_canvases_graphics_and_inactive_objects_are_not_drawn()
    {
        using var f = new UiFixture();
        Image a = UIBuilder.Panel(f.Root, "a", Color.white);
        Image b = UIBuilder.Panel(f.Root, "b", Color.white);
        Image c = UIBuilder.Panel(b.transform, "c", Color.white);
        Canvas other = UIBuilder.Canvas("other");
        UIBuilder.Panel(other.transform, "d", Color.white);
        // Three ways to vanish: the graphic is disabled, its object is inactive, which also hides
        // the child c, or its whole canvas is disabled.
        a.enabled = false;
        b.gameObject.SetActive(false);
        other.enabled = false;
        f.Frame();
        f.Ui.Layout();
        Assert.Equal(0, f.Ui.graphicCount);
        Assert.Null(f.Ui.Raycast(new Vector2(640, 360)));
        b.gameObject.SetActive(true);
        // Layout rebuilds the list from the current state, so reactivating b brings back b and c
        // while a and d stay out.
        f.Ui.Layout();
        Assert.Equal(new Graphic[] { b, c }, f.Ui.Entries.Select(e => e.graphic).ToArray());
    }

    [Fact]
    public void A_rect_mask_clips_drawing_and_the_pointer()
    {
        using var f = new UiFixture();
        // The mask covers 100 to 300 on both axes. On the X axis inside spans 110 to 160, spill
        // 250 to 450 and outside 500 to 550, so one lies within it, one crosses its edge and one
        // misses it.
        UIRect view = UIBuilder.Node(f.Root, "view", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask>();
        Image inside = UIBuilder.Image(view.transform, "inside", new Vector2(0, 0), new Vector2(10, 10), new Vector2(50, 50), Color.white);
        Image spill = UIBuilder.Image(view.transform, "spill", new Vector2(0, 0), new Vector2(150, 0), new Vector2(200, 50), Color.white);
        Image outside = UIBuilder.Image(view.transform, "outside", new Vector2(0, 0), new Vector2(400, 0), new Vector2(50, 50), Color.white);
        f.Frame();
        f.Ui.Layout();
        Assert.Same(spill, f.Ui.Raycast(new Vector2(260, 120)));
        Assert.Null(f.Ui.Raycast(new Vector2(320, 120)));   // spill's part beyond the mask
        // This point is on the outside image but beyond the mask, so that image cannot be hit at
        // all.
        Assert.Null(f.Ui.Raycast(new Vector2(520, 120)));

        var painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        // One clip surrounds both visible children. The image wholly beyond the mask is not sent
        // to the painter.
        Assert.Equal(new[] { "PushClip", "FillRect", "FillRect", "PopClip" }, painter.Calls.Select(c => c.Kind));
        Assert.Equal(view.screenRect, painter.Calls[0].Rect);
        // Every pushed clip has been popped again.
        Assert.Equal(0, painter.Depth);
        Assert.NotNull(inside);
        Assert.NotNull(outside);
    }

    [Fact]
    public void Layout_and_drawing_allocate_nothing_in_the_steady_state()
    {
        using var f = new UiFixture();
        // Mixes widgets that take different layout and drawing paths: key-bound buttons, bars
        // filled in a line or a circle, tagged text and a scroll view. A new kind of widget
        // belongs here if its steady state should be covered too.
        for (int i = 0; i < 10; i++)
        {
            Button b = UIBuilder.Button(f.Root, "b" + i, "BUTTON " + i, new Vector2(0, 0), new Vector2(20 + i * 110, 20), new Vector2(100, 60));
            // Adding i walks through the digit keys, which relies on their enum values being
            // consecutive.
            UIBuilder.Bind(b, Crowbot.Platform.Input.Key.Alpha0 + i);
            Image bar = UIBuilder.Image(f.Root, "bar" + i, new Vector2(0, 1), new Vector2(20, -20 - 30 * i), new Vector2(300, 20), Color.green);
            bar.type = ImageType.Filled;
            bar.fillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            bar.fillAmount = 0.3f + i * 0.05f;
        }
        Text score = UIBuilder.Label(f.Root, "score", "<color=#ffcc00>SCORE:</color> 10 / 100", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(400, 50));
        ScrollRect sr = UIBuilder.ScrollView(f.Root, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200), true, false);
        for (int i = 0; i < 8; i++) UIBuilder.Button(sr.content!.transform, "level" + i, (i + 1).ToString(), Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
        var painter = new NullPainter();
        // Warm up along the same path: the first hover of a widget creates its cached event delegates once.
        for (int i = 0; i < 240; i++)
        {
            // Sweeps X from 300 to 419 twice. The measured loop visits the same positions, so it
            // hovers no widget for the first time.
            f.Script.MoveMouse(new Vector2(300 + i % 120, 300));
            f.Frame();
            f.Ui.DrawCanvases(painter);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            f.Script.MoveMouse(new Vector2(300 + i, 300));
            f.Frame();
            f.Ui.DrawCanvases(painter);
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that drawing really took place, since a painter that was never called would also
        // allocate nothing.
        Assert.True(painter.calls > 1000);
        Assert.Equal(0, allocated);
        // The colour tags are stripped from the visible text, and the characters between them
        // stay.
        Assert.Equal("SCORE: 10 / 100", score.visibleText);
    }
}
