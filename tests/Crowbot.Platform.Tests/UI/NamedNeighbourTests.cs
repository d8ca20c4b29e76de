using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

/// <summary>Widgets that name where the arrows go from them, over the nearest-widget rule.</summary>
public class NamedNeighbourTests
{
    private static string? Selected(UiFixture f) => f.Events.selected?.name;

    /// <summary>A narrow button on the left of a form, a wide one two rows below straight under the start.</summary>
    private static (Button start, Button narrow, Button far) Form(UiFixture f)
    {
        var c = new Vector2(0.5f, 0.5f);
        var journal = new List<string>();
        Button start = f.Button("start", c, new Vector2(0, -120), new Vector2(400, 50), journal);
        Button narrow = f.Button("narrow", c, new Vector2(-140, -60), new Vector2(120, 50), journal);
        Button far = f.Button("far", c, new Vector2(0, 0), new Vector2(400, 50), journal);
        return (start, narrow, far);
    }

    [Fact]
    public void Without_names_the_step_down_skips_the_narrow_button_for_the_one_straight_below()
    {
        using var f = new UiFixture();
        Form(f);
        f.Frame();
        f.Tap(Key.DownArrow);
        Assert.Equal("start", Selected(f));
        f.Tap(Key.DownArrow);
        Assert.Equal("far", Selected(f));
    }

    [Fact]
    public void A_named_neighbour_is_taken_and_one_that_cannot_be_reached_falls_back_to_the_nearest()
    {
        using var f = new UiFixture();
        (Button start, Button narrow, Button far) = Form(f);
        start.selectOnDown = narrow;
        narrow.selectOnDown = far;
        narrow.selectOnUp = start;
        far.selectOnUp = narrow;
        f.Frame();
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        Assert.Equal("narrow", Selected(f));
        f.Tap(Key.DownArrow);
        Assert.Equal("far", Selected(f));
        f.Tap(Key.UpArrow);
        Assert.Equal("narrow", Selected(f));
        f.Tap(Key.UpArrow);
        Assert.Equal("start", Selected(f));

        // A hidden neighbour is not a place to go: the usual rule picks the next one instead.
        narrow.gameObject.SetActive(false);
        f.Frame();
        f.Tap(Key.DownArrow);
        Assert.Equal("far", Selected(f));
    }

    [Fact]
    public void Naming_itself_keeps_the_selection_where_it_is()
    {
        using var f = new UiFixture();
        (Button start, _, _) = Form(f);
        start.selectOnDown = start;
        f.Frame();
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        f.Script.HoldGamepad(GamepadButton.DPadDown, 1);
        f.Frame(2);
        Assert.Equal("start", Selected(f));
    }
}
