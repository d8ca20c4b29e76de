/*
 * Checks how a slider turns pointer positions and assigned values into its own value, and when it
 * tells its listeners. Most tests build one with Make, run a frame so it is laid out, then aim the
 * pointer at fractions of the slide area that Area returns. A list filled by the change listener
 * shows how many notifications came and with which values.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class SliderTests
{
    /// <summary>A 400 px slider whose handle travels over x = 440 .. 840 - 30 (its slide area is inset by the height).</summary>
    private static Slider Make(UiFixture f, List<float> seen, float min = 0, float max = 10)
    {
        // Starts at the minimum. The listener is added afterwards, so seen holds only the changes
        // a test makes.
        Slider s = UIBuilder.Slider(f.Root, "volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 30), min, max, min);
        s.onValueChanged.AddPersistentListener(v => seen.Add(v));
        return s;
    }

    /// <summary>
    /// The handle's parent is the area that pointer positions are measured against. It is narrower
    /// than the slider, so fractions of the slider's own rectangle would give other values.
    /// </summary>
    private static Rect Area(Slider s) => UIRect.ScreenRectOf(s.handleRect!.transform.parent!);

    [Fact]
    public void Pressing_sets_the_value_at_once_and_dragging_follows_the_pointer()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        Slider s = Make(f, seen);
        f.Frame();
        Rect a = Area(s);
        float y = a.center.Y;
        f.Script.Drag(new Vector2(a.x + a.width * 0.25f, y), new Vector2(a.x + a.width * 0.75f, y), steps: 4);
        f.Frame();
        // Only the press has been played: a quarter of the range 0 to 10.
        Assert.Equal(2.5f, s.value, 3);
        f.Frame(5);
        Assert.Equal(7.5f, s.value, 3);
        // One notification for the press and one for each of the four steps (3.75, 5, 6.25, 7.5).
        // The release adds none.
        Assert.Equal(5, seen.Count);
        Assert.Equal(7.5f, seen[^1], 3);
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 3);
        Assert.Equal(0.75f, s.handleRect!.anchorMin.X, 3);
    }

    [Fact]
    public void Dragging_past_the_ends_clamps()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        Slider s = Make(f, seen);
        f.Frame();
        Rect a = Area(s);
        // The press at the centre gives 5 and the steps then run 500 px past the end, where the
        // value must stop at exactly 10.
        f.Script.Drag(a.center, new Vector2(a.xMax + 500, a.center.Y), steps: 2);
        f.Frame(4);
        Assert.Equal(10f, s.value);
        f.Script.Drag(a.center, new Vector2(a.x - 500, a.center.Y), steps: 2);
        f.Frame(4);
        Assert.Equal(0f, s.value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    public void Direction_decides_which_end_is_the_minimum(SliderDirection dir, float expected)
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        Slider s = Make(f, seen, 0, 1);
        s.direction = dir;
        f.Frame();
        Rect a = Area(s);
        // The same point is a quarter from the left in both cases, so right to left reads 1 -
        // 0.25.
        f.Click(new Vector2(a.x + a.width * 0.25f, a.center.Y));
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void Vertical_sliders_run_bottom_to_top()
    {
        using var f = new UiFixture();
        Slider s = UIBuilder.Slider(f.Root, "v", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 200));
        s.direction = SliderDirection.BottomToTop;
        // Clears the inset that the builder gives the slide area, so that it spans its anchors on
        // this tall, narrow slider.
        s.handleRect!.transform.parent!.GetComponent<UIRect>()!.sizeDelta = Vector2.Zero;
        f.Frame();
        Rect a = Area(s);
        f.Click(new Vector2(a.center.X, a.y + a.height * 0.2f));
        // A fifth of the way down from the top is four fifths up from the bottom. The fill then
        // starts at anchor 0.2 and reaches down to the end.
        Assert.Equal(0.8f, s.value, 3);
        Assert.Equal(new Vector2(0, 0.2f), s.fillRect!.anchorMin, new Vec2Comparer());
    }

    [Fact]
    public void Whole_numbers_round_and_the_value_setter_clamps_and_notifies_only_on_change()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        Slider s = Make(f, seen);
        s.wholeNumbers = true;
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        // Rounds to 3 again, so it must not notify; that is why seen holds three entries for four
        // assignments. 99 is cut to the maximum 10 and NaN ends up at 0.
        s.value = 3.2f;
        s.value = 99f;
        s.value = float.NaN;
        Assert.Equal(new[] { 3f, 10f, 0f }, seen);
        s.SetValueWithoutNotify(6f);
        Assert.Equal(6f, s.value);
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.6f, s.normalizedValue, 4);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        using var f = new UiFixture();
        var seen = new List<float>();
        Slider s = Make(f, seen);
        s.interactable = false;
        f.Frame();
        Rect a = Area(s);
        f.Script.Drag(a.center, new Vector2(a.xMax, a.center.Y), steps: 3);
        f.Frame(5);
        // A working slider would have jumped to 5 on the press.
        Assert.Empty(seen);
        Assert.Equal(0f, s.value);
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code. With a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
