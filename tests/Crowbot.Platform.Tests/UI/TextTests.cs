/*
 * Checks what a text label shows, where it draws it and what it costs. Label builds a fixture with
 * one label and runs a frame, and Draw runs a canvas pass into a recording painter and returns its
 * calls. Changes to the label need no further frame: the next read of visibleText or the next pass
 * has to reflect them. Expected widths come from the estimated advance, so at size 20 a glyph is
 * 20 * 0.55 = 11 px wide.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class TextTests
{
    /// <summary>Headless glyph advance: the estimate the layout uses without a font.</summary>
    private const float Advance = 0.55f;

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, hence the using (f) in each
    /// test.
    /// </summary>
    private static (UiFixture f, Text t) Label(string text, float width = 400, float height = 100, float size = 20)
    {
        var f = new UiFixture();
        Text t = UIBuilder.Label(f.Root, "label", text, Vector2.Zero, new Vector2(100, 100), new Vector2(width, height), size, TextAnchor.UpperLeft);
        // Without an outline a plain run is a single drawing call, which keeps the call counts in
        // the tests simple.
        t.outlineWidth = 0;
        f.Frame();
        return (f, t);
    }

    private static List<RecordingPainter.Call> Draw(UiFixture f)
    {
        var p = new RecordingPainter();
        f.Ui.DrawCanvases(p);
        return p.Calls;
    }

    [Fact]
    public void Rich_text_colours_the_tagged_part_and_hides_the_tags()
    {
        var (f, t) = Label("<color=#ff0000>SCORE</color>: 5");
        using (f)
        {
            t.color = new Color(1, 1, 1, 0.5f);
            Assert.Equal("SCORE: 5", t.visibleText);
            var calls = Draw(f);
            Assert.Equal(new[] { "SCORE", ": 5" }, calls.Select(c => c.Text));
            Assert.Equal(new Color(1, 0, 0, 0.5f), calls[0].Color);   // the tag's colour, the label's alpha
            Assert.Equal(new Color(1, 1, 1, 0.5f), calls[1].Color);
            // SCORE is five glyphs of 11 px, so the next run starts at 155.
            Assert.Equal(100 + 5 * 20 * Advance, calls[1].Rect.x, 2);
        }
    }

    [Theory]
    [InlineData("<b>GO</b>!", "GO!")]
    [InlineData("<color=yellow>A<color=#00ff00cc>B</color>C</color>", "ABC")]
    [InlineData("a <size=40>big</size> <i>word</i>", "a big word")]
    [InlineData("1 < 2 and <unknown> stays", "1 < 2 and <unknown> stays")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("unterminated <color=red", "unterminated <color=red")]
    public void Tags_that_are_understood_vanish_and_the_rest_is_shown_as_written(string source, string visible)
    {
        // The width keeps the longer cases on one line, since a wrap would put a line break into
        // visibleText. In the nonsense case the opening tag stays as text but its closing tag
        // still vanishes.
        var (f, t) = Label(source, width: 2000);
        using (f) Assert.Equal(visible, t.visibleText);
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var (f, t) = Label("<b>x</b>");
        using (f)
        {
            t.supportRichText = false;
            Assert.Equal("<b>x</b>", t.visibleText);
        }
    }

    [Fact]
    public void Nested_colours_return_to_the_outer_colour()
    {
        var (f, t) = Label("<color=yellow>A<color=#00ff00>B</color>C</color>D", width: 2000);
        using (f)
        {
            var calls = Draw(f);
            Assert.Equal(new[] { "A", "B", "C", "D" }, calls.Select(c => c.Text));
            Assert.Equal(Color.yellow, calls[0].Color);
            Assert.Equal(Color.green, calls[1].Color);
            Assert.Equal(Color.yellow, calls[2].Color);
            // D stands after both closing tags, so it falls back to the label's own colour.
            Assert.Equal(UIBuilder.TextColor, calls[3].Color);
        }
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_a_word_longer_than_the_line_breaks_inside()
    {
        // 11 px per glyph: 10 glyphs fit a 115 px line.
        var (f, t) = Label("YOU KILLED 3 ENEMIES", width: 115);
        using (f)
        {
            // "YOU KILLED" is 110 px and one more glyph would make 121. The space at the break is
            // replaced by the line break.
            Assert.Equal("YOU KILLED\n3 ENEMIES", t.visibleText);
            var calls = Draw(f);
            Assert.Equal(2, calls.Count);
            // Lines are 1.15 times the font size apart, so the second starts 23 px lower.
            Assert.Equal(100 + 20 * 1.15f, calls[1].Rect.y, 2);

            t.text = "ABCDEFGHIJKLMNO";
            Assert.Equal("ABCDEFGHIJ\nKLMNO", t.visibleText);
            t.text = "line one\nline two";
            Assert.Equal("line one\nline two", t.visibleText);
            t.wrap = false;
            t.text = "YOU KILLED 3 ENEMIES";
            // Now 20 glyphs, 220 px, run past the 115 px box on a single line.
            Assert.Single(Draw(f));
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 100f + (400 - 44) / 2f, 100f + (100 - 20) / 2f)]
    [InlineData(TextAnchor.LowerRight, 100f + 400 - 44, 100f + 100 - 20)]
    [InlineData(TextAnchor.UpperRight, 100f + 400 - 44, 100f)]
    public void Alignment_places_the_text_inside_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var (f, t) = Label("ABCD");
        using (f)
        {
            t.alignment = anchor;
            var call = Assert.Single(Draw(f));
            // ABCD is 44 px wide and 20 px high, so centred it starts at (278, 140). Text is
            // placed on whole pixels, hence the rounding.
            Assert.Equal(MathF.Round(x), call.Rect.x);
            Assert.Equal(MathF.Round(y), call.Rect.y);
        }
    }

    [Fact]
    public void Font_size_scales_with_the_canvas()
    {
        using var f = new UiFixture(1920, 1080);
        UIBuilder.Label(f.Root, "l", "HI", 30);
        f.Frame();
        // This label keeps its default outline, so the colour picks the text itself out of any
        // copies drawn behind it.
        var call = Draw(f).Single(c => c.Kind == "DrawText" && c.Color == UIBuilder.TextColor);
        // 1920 x 1080 is 1.5 times the 1280 x 720 layout size, and 30 * 1.5 = 45.
        Assert.Equal(45f, call.Size);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_until_it_fits()
    {
        var (f, t) = Label("A LONG CAPTION", width: 100, height: 30, size: 40);
        using (f)
        {
            // With wrapping on, the caption could fit by breaking into lines instead of shrinking.
            t.wrap = false;
            t.bestFit = true;
            t.minFontSize = 6;
            var calls = Draw(f);
            float px = calls[0].Size;
            // The 14 glyphs would be 308 px wide at size 40. To fit 100 px the size can be about
            // 100 / (14 * 0.55) = 12.99, and the small margins here leave room for rounding.
            Assert.InRange(px, 6f, 13.1f);
            Assert.True(14 * px * Advance <= 100.5f);
        }
    }

    [Theory]
    [InlineData(1f, 4)]   // thin: the four diagonal copies
    [InlineData(2f, 4)]
    [InlineData(3f, 8)]   // wide: the straight ones too, so it stays closed
    public void Outline_and_shadow_draw_behind_the_text(float width, int copies)
    {
        var (f, t) = Label("X");
        using (f)
        {
            t.outlineWidth = width;
            t.outlineColor = Color.black;
            t.shadowColor = new Color(0, 0, 0, 0.5f);
            var calls = Draw(f);
            // The order is shadow first, then the outline copies, then the text, which gives the
            // two extra calls.
            Assert.Equal(copies + 2, calls.Count);
            Assert.Equal(0.5f, calls[0].Color.a);
            Assert.All(calls.Skip(1).Take(copies), c => Assert.Equal(Color.black, c.Color));
            // Offsets are taken from the text, the last call. The set drops equal ones, so the
            // count below fails if two copies land on the same pixel.
            var offsets = calls.Skip(1).Take(copies).Select(c => (c.Rect.x - calls[^1].Rect.x, c.Rect.y - calls[^1].Rect.y)).ToHashSet();
            Assert.Equal(copies, offsets.Count);
            // Each copy sits on the circle of the outline's width, to the nearest pixel.
            Assert.All(offsets, o => Assert.InRange(MathF.Sqrt(o.Item1 * o.Item1 + o.Item2 * o.Item2), width - 0.72f, width + 0.72f));
            Assert.Equal(UIBuilder.TextColor, calls[^1].Color);
        }
    }

    [Fact]
    public void Bold_draws_each_run_twice_one_pixel_apart()
    {
        var (f, t) = Label("<b>A</b>B");
        using (f)
        {
            var calls = Draw(f);
            Assert.Equal(new[] { "A", "A", "B" }, calls.Select(c => c.Text));
            // Only A is doubled; B lies outside the tag and is drawn once.
            Assert.Equal(calls[0].Rect.x + 1, calls[1].Rect.x);
        }
    }

    [Fact]
    public void Characters_set_without_a_string_read_back_as_text_and_allocate_nothing()
    {
        var (f, t) = Label("");
        using (f)
        {
            var painter = new NullPainter();
            Span<char> buf = stackalloc char[3];
            // Warm-up: first passes may allocate for buffers and compilation, and those bytes must
            // not fall into the measured part.
            for (int i = 0; i < 50; i++)
            {
                buf[0] = (char)('0' + i % 10);
                buf[1] = buf[2] = '7';
                t.SetCharacters(buf);
                f.Ui.DrawCanvases(painter);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // The first digit changes on every pass, so the label cannot simply keep its
                // previous layout. The other two stay 7 from the warm-up.
                buf[0] = (char)('0' + i % 10);
                t.SetCharacters(buf);
                f.Ui.DrawCanvases(painter);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The last pass has i = 199, so the first digit is 9.
            Assert.Equal("977", t.text);
            // The string is built once and then kept, so reading text again gives the same object.
            Assert.Same(t.text, t.text);
            t.text = "done";
            Assert.Equal("done", t.text);
        }
    }

    [Fact]
    public void Labels_do_not_catch_the_pointer_unless_asked()
    {
        var (f, t) = Label("CAPTION");
        using (f)
        {
            // Brings the rectangles up to date before the raycast, which here runs outside a
            // frame.
            f.Ui.Layout();
            Assert.Null(f.Ui.Raycast(new Vector2(110, 110)));
            t.raycastTarget = true;
            Assert.Same(t, f.Ui.Raycast(new Vector2(110, 110)));
        }
    }

    [Fact]
    public void Preferred_size_measures_the_text_in_canvas_units()
    {
        var (f, t) = Label("ABCD", size: 20);
        using (f)
        {
            Assert.Equal(4 * 20 * Advance, t.preferredWidth, 3);
            // A single line counts as the bare font size; the 1.15 spacing does not enter.
            Assert.Equal(20f, t.preferredHeight, 3);
        }
    }
}
