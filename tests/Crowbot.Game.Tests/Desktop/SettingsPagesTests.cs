/*
 * Drives the settings panel in a headless host with simulated keys, mouse wheel and gamepad, then
 * checks where the page content and the selection end up. A test opens the panel, fetches a page
 * through Tabs and Page, and where it needs a long one lengthens the game page with AddSwitches
 * before showing it. Positions are judged in two ways: View and Inside compare screen rectangles,
 * while content.anchoredPosition.Y gives the scroll offset, 0 at the top and negative once
 * scrolled down. The last two tests cover the pause screen's copy of the panel and the hint that
 * names the bumpers.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The settings panel's pages: a page longer than the window scrolls to keep the keyboard's row in view and answers
/// the wheel, rows added with one call work from the mouse, the keys and the pad, and the pause screen's panel is the
/// menu's.
/// </summary>
public class SettingsPagesTests : DesktopTestBase
{
    private static SettingsTabs Tabs(string panel) => Named(panel).GetComponent<SettingsTabs>()!;

    /// <summary>
    /// Throws instead of returning null, so a title that no longer matches fails with its name and
    /// not with a null reference further on.
    /// </summary>
    private static SettingsPage Page(string panel, string title)
    {
        foreach (SettingsPage p in Tabs(panel).pages)
            if (p.title == title) return p;
        throw new InvalidOperationException("no page " + title);
    }

    /// <summary>
    /// Measures the parent of the content, because scrolling moves the content relative to that
    /// parent; the parent is the window a row has to stay inside.
    /// </summary>
    private static Rect View(SettingsPage page) => UIRect.ScreenRectOf(page.content.transform.parent!);

    /// <summary>
    /// Compares the vertical edges alone, with half a unit of slack for rounding: in a view from
    /// 100 to 400, a row starting at 99.6 counts as inside and one starting at 99.4 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>Fills the game page with <paramref name="extra"/> more switches than it holds, each counting its own presses.</summary>
    private static int[] AddSwitches(SettingsPage page, int extra)
    {
        var on = new bool[extra];
        // Kept apart from the on/off state because two presses bring a switch back to off, which
        // would look like no press at all.
        var presses = new int[extra];
        for (int i = 0; i < extra; i++)
        {
            // The lambdas run long after the loop, and a for loop shares one variable among them;
            // without this copy each would index with the final value of i, one past the end of
            // the arrays.
            int k = i;
            page.Toggle("Extra " + k, "EXTRA SWITCH " + k, () => on[k], v =>
            {
                on[k] = v;
                presses[k]++;
            });
        }
        // The callbacks go on writing to this same array, so the caller sees later presses in it
        // without asking again.
        return presses;
    }

    [Fact]
    public void A_long_page_scrolls_to_keep_the_keyboards_row_and_its_neighbours_in_view_down_to_done_and_back()
    {
        OpenSettingsPanel();
        SettingsPage game = Page("Settings Panel", SettingsPanelBuilder.Game);
        int[] presses = AddSwitches(game, 12);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        // Guards the rest of the test: on a page that fits its view, each row would be in view
        // without any scrolling.
        Assert.True(game.height > View(game).height, "the page is longer than its view");
        Assert.True(Named("Game Page").transform.Find("Scrollbar")!.gameObject.activeSelf, "a long page shows its scroll bar");

        // Moves onto the page before the loop, which requires whatever is selected to lie inside
        // the view.
        Tap(Key.DownArrow);
        int steps = 0;
        // The limit of 40 steps keeps a stuck selection from looping for ever; the check after the
        // loop then reports where it stopped.
        while (Selected != "Close Button" && steps++ < 40)
        {
            Selectable sel = Named(Selected!).GetComponent<Selectable>()!;
            Assert.True(Inside(sel.screenRect, View(game)), Selected + " " + sel.screenRect + " is out of view " + View(game));
            Tap(Key.DownArrow);
        }
        Assert.Equal("Close Button", Selected);
        // The selection has left the page for the close button by now, so this shows that the page
        // stays scrolled to its end.
        Assert.True(Inside(Named("Extra 11 Button").GetComponent<Selectable>()!.screenRect, View(game)), "the last row shows at the bottom");

        // Enter on a row far down presses that row, not one that scrolled under the pointer's old place.
        Tap(Key.UpArrow);
        Assert.Equal("Extra 11 Button", Selected);
        Tap(Key.Enter);
        Assert.Equal(1, presses[11]);
        Assert.Equal("ON", Named("Extra 11 Button").GetComponentInChildren<Text>()!.text);

        // And back up to the top of the page and its tab.
        for (int i = 0; i < 40 && Selected != "Game Tab"; i++) Tap(Key.UpArrow);
        Assert.Equal("Game Tab", Selected);
        Assert.Equal(0f, game.content.anchoredPosition.Y, 1);
        // Comparing the whole array shows that Enter pressed the last switch once and that walking
        // over the others in both directions pressed none.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, presses);
    }

    [Fact]
    public void The_wheel_scrolls_a_long_page_within_its_ends_and_a_short_page_not_at_all()
    {
        OpenSettingsPanel();
        SettingsPage game = Page("Settings Panel", SettingsPanelBuilder.Game);
        AddSwitches(game, 12);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Keys.MoveMouse(View(game).center);
        Host.RunFrames(1);

        // Each notch gets its own frame. However far thirty of them would carry, the content has
        // to stop exactly at the page's end.
        for (int i = 0; i < 30; i++)
        {
            Keys.Scroll(new Vector2(0f, -1f));
            Host.RunFrames(1);
        }
        // The furthest scroll is the part of the page that does not fit: a page 900 high in a view
        // of 600 could move by 300, giving an offset of -300.
        float most = game.height - Tabs("Settings Panel").viewHeight;
        Assert.Equal(-most, game.content.anchoredPosition.Y, 1);
        // The last row can now be clicked where it shows.
        Click("Extra 11 Button");
        Assert.Equal("ON", Named("Extra 11 Button").GetComponentInChildren<Text>()!.text);

        for (int i = 0; i < 30; i++)
        {
            Keys.Scroll(new Vector2(0f, 1f));
            Host.RunFrames(1);
        }
        Assert.Equal(0f, game.content.anchoredPosition.Y, 1);

        ShowSettingsPage(SettingsPanelBuilder.Sound);
        SettingsPage sound = Page("Settings Panel", SettingsPanelBuilder.Sound);
        Keys.MoveMouse(View(sound).center);
        Keys.Scroll(new Vector2(0f, -3f));
        Host.RunFrames(2);
        Assert.Equal(0f, sound.content.anchoredPosition.Y, 1);
        Assert.False(Named("Sound Page").transform.Find("Scrollbar")!.gameObject.activeSelf);
    }

    [Fact]
    public void Each_page_opens_from_its_top_and_the_panel_opens_on_its_first_page()
    {
        OpenSettingsPanel();
        SettingsPage game = Page("Settings Panel", SettingsPanelBuilder.Game);
        AddSwitches(game, 12);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Tap(Key.DownArrow);
        for (int i = 0; i < 14; i++) Tap(Key.DownArrow);
        // Proves there is a scroll offset to lose; otherwise the return to 0 below would say
        // nothing.
        Assert.True(game.content.anchoredPosition.Y < -1f, "scrolled down");

        // Leaving the page and coming back is what resets its offset.
        ShowSettingsPage(SettingsPanelBuilder.Video);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Assert.Equal(0f, game.content.anchoredPosition.Y, 1);

        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Settings Panel"));
        Click("Settings Button");
        Assert.True(Named("Sound Page").activeInHierarchy);
        Assert.Null(GameObject.Find("Game Page"));
        // The panel opens with the first row of the page it opens on chosen.
        Assert.Equal(Page("Settings Panel", SettingsPanelBuilder.Sound).first!.gameObject.name, Selected);
    }

    [Fact]
    public void The_pause_screen_has_the_same_pages_and_escape_steps_back_from_them_to_the_pause_screen()
    {
        StartFreeMode();
        UIManager ui = UIManager.instance!;
        Tap(Key.Escape);
        Click(LevelBuilder.SettingsButton);
        string[] menuTitles = { SettingsPanelBuilder.Sound, SettingsPanelBuilder.Video, SettingsPanelBuilder.Controls, SettingsPanelBuilder.Game };
        SettingsPage[] pages = Tabs("Pause Settings").pages;
        // The order counts as well as the titles, since the bumpers step through it: from Controls
        // one press reaches Game, and the next wraps to Sound.
        Assert.Equal(menuTitles, Array.ConvertAll(pages, p => p.title));
        ShowSettingsPage(SettingsPanelBuilder.Controls);
        Keys.ConnectGamepad();
        Host.RunFrames(2);
        TapPad(GamepadButton.RightShoulder);
        Assert.True(Named("Game Page").activeInHierarchy);
        TapPad(GamepadButton.RightShoulder);
        Assert.True(Named("Sound Page").activeInHierarchy, "the bumpers go round");

        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Pause Settings"));
        Assert.True(ui.pauseScreen.activeSelf);
        // Time still stands at 0, so Escape closed the settings without resuming the level.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_bumpers_hint_is_drawn_with_the_pads_bumpers_once_the_pad_is_used_and_in_words_after_a_key()
    {
        OpenSettingsPanel();
        TabsHint hint = Named("Tabs Hint").GetComponent<TabsHint>()!;
        Assert.False(hint.showingPad);
        Assert.Equal(TabsHint.Words, hint.words.text);
        Assert.True(hint.words.isActiveAndEnabled);

        Keys.ConnectGamepad();
        TapPad(GamepadButton.RightShoulder);
        Assert.True(hint.showingPad);
        Assert.False(hint.words.isActiveAndEnabled);
        Transform glyphs = hint.glyphs.transform;
        Assert.Equal("LB", glyphs.Find("LB")!.Find("Label")!.GetComponent<Text>()!.text);
        Assert.Equal("RB", glyphs.Find("RB")!.Find("Label")!.GetComponent<Text>()!.text);
        Assert.Equal(PadGlyphs.Bumper, glyphs.Find("LB")!.GetComponent<Image>()!.sprite);
        Assert.Equal("PAGES", glyphs.Find("Words")!.GetComponent<Text>()!.text);
        // The bumper turned the page, as the hint says.
        Assert.NotNull(GameObject.Find("Video Page"));

        // The pad stays connected here, so the hint has to follow the device used last and not
        // merely whether a pad is present.
        Tap(Key.DownArrow);
        Assert.False(hint.showingPad);
        Assert.True(hint.words.isActiveAndEnabled);
    }
}
