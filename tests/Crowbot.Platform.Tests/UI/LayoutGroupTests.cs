/*
 * Checks how a LayoutGroup places its children and when it resizes its own box. Each test builds a
 * box, sets the group's fields, adds children and runs one frame. The asserts read screen
 * rectangles after that frame, with y growing downwards.
 */
using System.Numerics;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_column_stacks_children_with_padding_and_spacing_and_skips_hidden_ones()
    {
        using var f = new UiFixture();
        UIRect box = UIBuilder.Node(f.Root, "box", Vector2.Zero, new Vector2(100, 100), new Vector2(300, 50));
        LayoutGroup g = box.gameObject.AddComponent<LayoutGroup>();
        g.vertical = true;
        g.spacing = 10;
        g.paddingTop = 5;
        g.paddingBottom = 7;
        g.paddingLeft = 20;
        g.paddingRight = 20;
        g.crossAlignment = 0f;
        g.fitContent = true;
        UIRect a = UIBuilder.Node(box.transform, "a", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        UIRect hidden = UIBuilder.Node(box.transform, "hidden", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        hidden.gameObject.SetActive(false);
        UIRect b = UIBuilder.Node(box.transform, "b", Vector2.Zero, Vector2.Zero, new Vector2(60, 30));
        f.Frame();
        // The box starts at (100, 100), so left padding 20 and top padding 5 put a at (120, 105).
        // b follows at 105 + 40 + 10 = 155: the hidden child takes neither height nor spacing.
        Assert.Equal(new Rect(120, 105, 100, 40), a.screenRect);
        Assert.Equal(new Rect(120, 155, 60, 30), b.screenRect);
        Assert.Equal(5 + 40 + 10 + 30 + 7, box.screenRect.height, 3);
    }

    [Fact]
    public void A_row_centres_children_across_the_line()
    {
        using var f = new UiFixture();
        UIRect box = UIBuilder.Node(f.Root, "row", Vector2.Zero, Vector2.Zero, new Vector2(500, 100));
        LayoutGroup g = box.gameObject.AddComponent<LayoutGroup>();
        g.spacing = 5;
        UIRect a = UIBuilder.Node(box.transform, "a", Vector2.Zero, Vector2.Zero, new Vector2(50, 40));
        UIRect b = UIBuilder.Node(box.transform, "b", Vector2.Zero, Vector2.Zero, new Vector2(50, 80));
        f.Frame();
        // With vertical and crossAlignment left unset the group makes a centred row: (100 - 40) /
        // 2 = 30 and (100 - 80) / 2 = 10. b starts at 50 + 5.
        Assert.Equal(new Rect(0, 30, 50, 40), a.screenRect);
        Assert.Equal(new Rect(55, 10, 50, 80), b.screenRect);
        Assert.Equal(500f, box.screenRect.width);   // not fitted
    }
}
