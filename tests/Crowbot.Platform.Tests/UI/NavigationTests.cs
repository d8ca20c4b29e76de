/*
 * Scripted keys, gamepad buttons and mouse clicks drive a headless UI here, and the tests check
 * which widget ends up selected and which presses reach the buttons. Each test builds its own
 * UiFixture, adds widgets and runs a frame before it sends input. Tap and ClickOn then run two
 * frames, one for the press and one for the release, while Press and HoldGamepad only script input
 * and need a Frame call after them. Results are read from the selected widget's name or from the
 * journal, the list in which fixture buttons record "down", "up" and "click" in order.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>A 2 x 2 grid: a b / c d.</summary>
    private static Dictionary<string, Button> Grid(UiFixture f, List<string> journal)
    {
        // Positions are offsets from the centre and y grows downwards, so -60 is the upper row.
        // With a size of 200 x 80, "a" spans x -250 to -50 and y -100 to -20, which leaves clear
        // gaps between columns and rows.
        var d = new Dictionary<string, Button>();
        var c = new Vector2(0.5f, 0.5f);
        d["a"] = f.Button("a", c, new Vector2(-150, -60), new Vector2(200, 80), journal);
        d["b"] = f.Button("b", c, new Vector2(150, -60), new Vector2(200, 80), journal);
        d["c"] = f.Button("c", c, new Vector2(-150, 60), new Vector2(200, 80), journal);
        d["d"] = f.Button("d", c, new Vector2(150, 60), new Vector2(200, 80), journal);
        return d;
    }

    private static string? Selected(UiFixture f) => f.Events.selected?.name;

    [Fact]
    public void Arrows_select_the_first_button_then_move_to_the_nearest_in_that_direction()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Grid(f, journal);
        f.Frame();
        Assert.Null(Selected(f));
        // With nothing selected, the first arrow only picks the starting button. Its direction
        // does not count as a move, or this step would end on "c".
        f.Tap(Key.DownArrow);
        Assert.Equal("a", Selected(f));
        f.Tap(Key.RightArrow);
        Assert.Equal("b", Selected(f));
        f.Tap(Key.DownArrow);
        Assert.Equal("d", Selected(f));
        f.Tap(Key.LeftArrow);
        Assert.Equal("c", Selected(f));
        f.Tap(Key.LeftArrow);   // nothing further left
        Assert.Equal("c", Selected(f));
        // The D-pad follows the same rule as the arrows: up from "c" lands on "a".
        f.Script.HoldGamepad(GamepadButton.DPadUp, 1);
        f.Frame(2);
        Assert.Equal("a", Selected(f));
    }

    [Fact]
    public void Enter_and_the_south_button_press_the_selected_button()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Dictionary<string, Button> g = Grid(f, journal);
        f.Frame();
        f.Tap(Key.RightArrow);
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "a:down", "a:up", "a:click" }, journal);
        // The tint is read after the release, so the button must have gone back from its pressed
        // look to the selected one.
        Assert.Equal(g["a"].colors.selectedColor, g["a"].targetGraphic!.tint);
        f.Script.HoldGamepad(GamepadButton.South, 1);
        f.Frame(2);
        // Enter already gave one click, so the south button must add exactly one more.
        Assert.Equal(2, journal.Count(j => j == "a:click"));
    }

    [Fact]
    public void Only_the_submit_key_on_the_selection_raises_on_submit_not_a_click_or_a_key_binding()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Dictionary<string, Button> g = Grid(f, journal);
        foreach (Button b in g.Values)
        {
            Button own = b;
            own.onSubmit.AddListener(() => journal.Add(own.name + ":submit"));
        }
        // The binding sits on "b" while the later selection is "a", so the journal shows which
        // route caused each click.
        KeyBinding key = g["b"].gameObject.AddComponent<KeyBinding>();
        key.key = Key.K;
        f.Frame();

        f.ClickOn(g["a"]);
        f.Tap(Key.K);
        // The mouse click left nothing selected, so this arrow starts again at "a".
        f.Tap(Key.DownArrow);
        f.Tap(Key.Enter);

        // Dropping the down and up entries leaves one click for the mouse, one for K, and a click
        // followed by a submit for Enter. The order is checked too: onClick comes before onSubmit.
        Assert.Equal(new[] { "a:click", "b:click", "a:click", "a:submit" }, journal.FindAll(j => !j.EndsWith(":down") && !j.EndsWith(":up")));
    }

    [Fact]
    public void A_button_chosen_in_the_frame_its_panel_opens_stays_chosen_into_the_next_frame()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Dictionary<string, Button> g = Grid(f, journal);
        // A key binding opens a panel of its own and chooses its button in the same frame, before the layout knows the panel.
        GameObject panel = new GameObject("Panel", f.Root);
        Button ok = f.Button("ok", new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(200, 80), journal, panel.transform);
        // The panel is hidden before the first frame runs, so its button is first shown in the
        // frame that also selects it.
        panel.SetActive(false);
        g["a"].onClick.AddListener(() =>
        {
            panel.SetActive(true);
            f.Events.SetSelected(ok);
        });
        KeyBinding open = g["a"].gameObject.AddComponent<KeyBinding>();
        open.key = Key.O;
        f.Frame();

        // Tap runs a second frame for the release, so the check below sees the selection after a
        // frame that could have dropped it.
        f.Tap(Key.O);
        Assert.Equal("ok", Selected(f));
        f.Tap(Key.Enter);
        Assert.Contains("ok:click", journal);

        // A selection that really cannot be reached is still let go of.
        panel.SetActive(false);
        f.Frame(2);
        Assert.Null(Selected(f));
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_shift_tab_goes_back()
    {
        using var f = new UiFixture();
        Grid(f, new List<string>());
        f.Frame();
        var seen = new List<string?>();
        // Five taps over four buttons: the first selects "a", the fifth wraps from "d" back to it.
        for (int i = 0; i < 5; i++)
        {
            f.Tap(Key.Tab);
            seen.Add(Selected(f));
        }
        Assert.Equal(new[] { "a", "b", "c", "d", "a" }, seen);
        // Shift is pressed and not released, so it is still down during the Tab tap. Going back
        // from "a" wraps to "d".
        f.Script.Press(Key.LeftShift);
        f.Tap(Key.Tab);
        Assert.Equal("d", Selected(f));
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var c = new Vector2(0, 0.5f);
        for (int i = 0; i < 6; i++) f.Button("b" + i, c, new Vector2(40 + i * 200, 0), new Vector2(150, 60), journal);
        f.Frame();
        // This tap only selects "b0"; the held press below makes the moves that are timed.
        f.Tap(Key.RightArrow);
        Assert.Equal("b0", Selected(f));
        f.Script.Press(Key.RightArrow);
        f.Frame(12);                       // 0.2 s: one step, no repeat yet
        Assert.Equal("b1", Selected(f));
        // Frames last 1/60 s, so 36 held frames make 0.6 s. Repeats fall at about 0.4 s and 0.52
        // s, taking "b1" to "b3", and the next is not due until about 0.64 s.
        f.Frame(24);                       // past the 0.4 s delay: repeats every 0.12 s
        Assert.Equal("b3", Selected(f));
    }

    [Fact]
    public void Buttons_under_an_open_panel_cannot_be_reached()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Grid(f, journal);
        // The panel is added after the grid and so lies over it. "yes" is the panel's child and
        // stays reachable.
        Image dim = UIBuilder.Panel(f.Root, "dim", new Color(0, 0, 0, 0.6f));
        Button yes = f.Button("yes", new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(160, 60), journal, dim.transform);
        f.Frame();
        f.Tap(Key.Tab);
        Assert.Equal("yes", Selected(f));
        // The grid's lower row is above "yes", yet it is covered, so the step up finds nowhere to
        // go.
        f.Tap(Key.UpArrow);
        Assert.Equal("yes", Selected(f));
        dim.gameObject.SetActive(false);
        f.Frame();
        Assert.Null(Selected(f));   // the selection went with the panel
        Assert.False(yes.isSelected);
    }

    [Fact]
    public void Enter_with_nothing_selected_presses_the_default_button_only_while_it_can_be_reached()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Dictionary<string, Button> g = Grid(f, journal);
        f.Events.defaultSubmit = g["d"];
        f.Frame();

        // A mouse click chooses "a" and leaves nothing selected; Enter then goes forward.
        f.ClickOn(g["a"]);
        Assert.Null(Selected(f));
        // Enter both presses the default button and selects it, as the checks below show.
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "a:down", "a:up", "a:click", "d:down", "d:up", "d:click" }, journal);
        Assert.Equal("d", Selected(f));

        // With a keyboard selection, Enter presses that one, not the default.
        journal.Clear();
        f.Tap(Key.LeftArrow);
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "c:down", "c:up", "c:click" }, journal);

        // Hidden, switched off or under a panel: Enter does nothing.
        Image dim = UIBuilder.Panel(f.Root, "dim", new Color(0, 0, 0, 0.6f));
        foreach (Action<bool> hide in new Action<bool>[]
                 {
                     on => g["d"].interactable = !on,
                     on => g["d"].gameObject.SetActive(!on),
                     on => dim.gameObject.SetActive(on),
                 })
        {
            // The panel is switched off before hide runs, so that only one cause is tested at a
            // time. The third case turns it back on, so swapping these two lines would undo it.
            dim.gameObject.SetActive(false);
            hide(true);
            // "c" is still selected from the step above, and Enter would press it instead of
            // trying the default.
            f.Events.SetSelected(null);
            journal.Clear();
            f.Frame();
            f.Tap(Key.Enter);
            Assert.Empty(journal);
            // Restores "d", or the next case would pass because of this one.
            hide(false);
        }
    }

    [Fact]
    public void A_canvas_without_navigation_leaves_arrows_to_the_game()
    {
        using var f = new UiFixture();
        f.Canvas.navigation = false;
        Grid(f, new List<string>());
        f.Frame();
        f.Tap(Key.DownArrow);
        f.Tap(Key.Tab);
        Assert.Null(Selected(f));
    }

    [Fact]
    public void A_key_used_by_a_binding_does_not_also_press_the_selected_button()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Dictionary<string, Button> g = Grid(f, journal);
        UIBuilder.Bind(g["d"], Key.Space, showKey: false);
        f.Frame();
        f.Tap(Key.Tab);
        Assert.Equal("a", Selected(f));
        f.Tap(Key.Space);
        // Both checks are needed: the first alone would also pass if Space did nothing.
        Assert.DoesNotContain("a:click", journal);
        Assert.Contains("d:click", journal);
    }

    [Fact]
    public void A_mouse_press_clears_the_keyboard_selection()
    {
        using var f = new UiFixture();
        Grid(f, new List<string>());
        f.Frame();
        f.Tap(Key.Tab);
        Assert.NotNull(Selected(f));
        // This point is in the window's top-left corner, away from the grid, so the press clears
        // the selection without hitting a button.
        f.Click(new Vector2(10, 10));
        Assert.Null(Selected(f));
    }

    [Fact]
    public void A_selected_slider_takes_left_and_right_and_passes_up_and_down_on()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Slider s = UIBuilder.Slider(f.Root, "volume", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(400, 30), 0, 1, 0.5f);
        f.Button("ok", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 60), journal);
        f.Frame();
        f.Tap(Key.Tab);
        Assert.Equal("volume", Selected(f));
        f.Tap(Key.RightArrow);
        // One step is 0.1 on this slider from 0 to 1. The two steps left then go from 0.6 to 0.4.
        Assert.Equal(0.6f, s.value, 4);
        f.Tap(Key.LeftArrow);
        f.Tap(Key.LeftArrow);
        Assert.Equal(0.4f, s.value, 4);
        f.Tap(Key.DownArrow);
        Assert.Equal("ok", Selected(f));
    }

    [Fact]
    public void Disabling_the_selected_button_clears_the_selection()
    {
        using var f = new UiFixture();
        Dictionary<string, Button> g = Grid(f, new List<string>());
        f.Frame();
        f.Tap(Key.Tab);
        g["a"].interactable = false;
        // No frame runs between the two lines: switching the button off must drop the selection at
        // once.
        Assert.Null(Selected(f));
        // firstSelected replaces the usual starting button, so the next arrow picks "d", whatever
        // its direction.
        f.Events.firstSelected = g["d"];
        f.Tap(Key.UpArrow);
        Assert.Equal("d", Selected(f));
    }

    [Fact]
    public void The_keyboard_selection_is_outlined_on_top_of_everything()
    {
        using var f = new UiFixture();
        Dictionary<string, Button> g = Grid(f, new List<string>());
        f.Frame();
        var painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        Assert.DoesNotContain(painter.Calls, c => c.Kind == "StrokeRect" && c.Color == f.Events.focusColor);
        f.Tap(Key.Tab);
        // A new painter keeps the calls of the earlier drawing out of this record.
        painter = new RecordingPainter();
        f.Ui.DrawCanvases(painter);
        // Later calls paint over earlier ones, so being last in the list means being on top.
        RecordingPainter.Call last = painter.Calls[^1];
        Assert.Equal("StrokeRect", last.Kind);
        Assert.Equal(f.Events.focusColor, last.Color);
        Assert.Equal(g["a"].screenRect.Inflate(4f), last.Rect);
    }
}
