/*
 * Checks the links file at three depths: parsing text, loading from disk with a fallback, and the
 * main menu's buttons built from the result. The parsing tests call Parse directly with a made-up
 * file name, since that name has to begin each error message. The menu tests bypass the file:
 * ShowMenuWith loads the real menu, puts addresses into its fields and makes it show itself again,
 * after which the tests look at positions, opened links and keyboard selection.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Tests.Desktop;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// The main menu's link buttons and the links file behind them: the file is read strictly (a fault names the file and
/// the field, and a refused file hides every link button instead of failing the menu), a button without an address is
/// not shown, the shown ones close up from the left, and the keyboard walks the menu without ever landing on a hidden one.
/// </summary>
public class MenuLinksTests : DesktopTestBase
{
    /// <summary>
    /// Listed in the order the buttons stand from left to right. ShownLinks keeps this order, so
    /// its result can be compared with an expected array directly.
    /// </summary>
    private static readonly string[] LinkRow = { "Rate Us Button", "More Games Button", "Privacy Button" };

    [Fact]
    public void The_shipped_links_file_is_read_without_a_fault()
    {
        MenuLinks links = MenuLinks.Load(MenuLinks.ContentPath);
        // An empty address is allowed because it only hides a button. The address is also passed
        // as the failure message, so a bad one is named.
        foreach (string address in new[] { links.rateUs, links.moreGames, links.privacyPolicy })
            Assert.True(address.Length == 0 || address.StartsWith("https://", StringComparison.Ordinal), address);
    }

    [Fact]
    public void A_good_file_gives_its_addresses_and_an_empty_one_means_no_button()
    {
        // Three ways to have no address or an unusual one are covered: blanks alone are trimmed to
        // empty text, a field left out reads as empty too, and plain http is accepted beside
        // https.
        MenuLinks links = MenuLinks.Parse("""
            {
              // comments and a trailing comma are fine
              "rateUs": "https://store.example.com/crowbot",
              "moreGames": "  ",
              "privacyPolicy": "http://example.com/privacy",
            }
            """, "links.json");
        Assert.Equal("https://store.example.com/crowbot", links.rateUs);
        Assert.Equal("", links.moreGames);
        Assert.Equal("http://example.com/privacy", links.privacyPolicy);
        Assert.Equal("", MenuLinks.Parse("{}", "links.json").rateUs);
    }

    /// <summary>
    /// Field names are case-sensitive, so "rateus" is unknown, and null is refused rather than read
    /// as empty. The last case is an object that is never closed, which fails as JSON before any
    /// field is looked at.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("{ \"rateUs\": 5 }", "'rateUs' must be text")]
    [InlineData("{ \"moreGames\": null }", "'moreGames' must be text")]
    [InlineData("{ \"rateus\": \"\" }", "unknown field 'rateus'")]
    [InlineData("{ \"rateUs\": \"ftp://example.com/x\" }", "'rateUs' must be a whole http:// or https:// address, found \"ftp://example.com/x\"")]
    [InlineData("{ \"privacyPolicy\": \"file:///etc/passwd\" }", "'privacyPolicy' must be a whole http:// or https:// address")]
    [InlineData("{ \"moreGames\": \"example.com/games\" }", "'moreGames' must be a whole http:// or https:// address")]
    [InlineData("{ \"rateUs\": \"javascript:alert(1)\" }", "'rateUs' must be a whole http:// or https:// address")]
    [InlineData("{ \"rateUs\": \"\" ", "not valid JSON")]
    public void A_bad_file_is_refused_with_the_file_and_the_field(string json, string reason)
    {
        var e = Assert.Throws<ContentFileException>(() => MenuLinks.Parse(json, "links.json"));
        Assert.StartsWith("links.json: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_refused_or_missing_file_is_logged_and_gives_no_links()
    {
        // The rateUs address here is good, yet it comes back empty: one unknown field refuses the
        // whole file, not just that field.
        string bad = Path.Combine(PrefsFolder, "links.json");
        File.WriteAllText(bad, "{ \"rateUs\": \"https://example.com\", \"moreGamez\": \"\" }");
        MenuLinks none = MenuLinks.LoadOrNone(bad);
        Assert.Equal("", none.rateUs);
        Assert.Contains(Log.Lines, l => l.Contains("links.json: unknown field 'moreGamez'") && l.Contains("link buttons are hidden"));

        // The folder is missing as well as the file, and this too must end in a log line and empty
        // links, not an exception.
        MenuLinks missing = MenuLinks.LoadOrNone(Path.Combine(PrefsFolder, "nowhere", "links.json"));
        Assert.Equal("", missing.moreGames);
        Assert.Contains(Log.Lines, l => l.Contains("links.json: the file is missing"));
    }

    /// <summary>The main menu shown again with these addresses (as a fresh menu would be built with them).</summary>
    private MainMenu ShowMenuWith(string rate, string more)
    {
        // The loaded menu already has the addresses it was built with. They are replaced in its
        // fields, and the object is switched off and on so that it sets up its link row again with
        // the new ones. The frames after that let the layout settle before positions are read.
        LoadMenu();
        Host.RunFrames(3);
        MainMenu menu = MainMenu.instance!;
        menu.rateUsLink = rate;
        menu.moreGamesLink = more;
        menu.gameObject.SetActive(false);
        menu.gameObject.SetActive(true);
        Host.RunFrames(2);
        return menu;
    }

    private static string[] ShownLinks()
    {
        var shown = new List<string>();
        foreach (string name in LinkRow)
            if (GameObject.Find(name) is not null) shown.Add(name);
        return shown.ToArray();
    }

    [Theory]
    [InlineData("https://example.com/rate", "https://example.com/more", new[] { "Rate Us Button", "More Games Button", "Privacy Button" })]
    [InlineData("", "https://example.com/more", new[] { "More Games Button", "Privacy Button" })]
    [InlineData("https://example.com/rate", "", new[] { "Rate Us Button", "Privacy Button" })]
    [InlineData("", "", new[] { "Privacy Button" })]
    public void A_link_button_shows_only_with_an_address_and_the_shown_ones_close_up_from_the_left(string rate, string more, string[] shown)
    {
        ShowMenuWith(rate, more);
        Assert.Equal(shown, ShownLinks());
        // Side by side from the menu's left margin, no gaps where a hidden button would have been.
        float left = Named("Play Button").GetComponent<Selectable>()!.screenRect.x;
        foreach (string name in shown)
        {
            Rect r = Named(name).GetComponent<Selectable>()!.screenRect;
            Assert.Equal(left, r.x, 1);
            // The gap is 12 for a button 46 high and scales with the drawn height: at 69 high it
            // is 18. The next shown button must start exactly there, so a hole left by a hidden
            // one would fail.
            left = r.xMax + 12f * r.height / 46f;
        }
    }

    [Fact]
    public void A_shown_link_button_opens_its_address_and_the_others_never_open_anything()
    {
        ShowMenuWith("https://example.com/rate", "");
        Click("Rate Us Button");
        // The host keeps a list of opened links, so the test can check the exact address. The
        // privacy click must leave that list at one entry.
        Assert.Equal(new[] { new Uri("https://example.com/rate") }, Host.OpenedLinks);
        Click("Privacy Button");
        Assert.True(Named("Privacy Panel").activeInHierarchy, "PRIVACY opens the game's own panel");
        Assert.Single(Host.OpenedLinks);
    }

    [Fact]
    public void With_the_links_hidden_the_arrows_and_tab_walk_every_shown_button_and_no_hidden_one()
    {
        ShowMenuWith("", "");
        Keys.Tap(Key.DownArrow);
        Host.RunFrames(3);
        // Only changes of selection are recorded, so presses that no longer move at the bottom add
        // nothing and the last entry is where the walk ends.
        var down = new List<string?> { Selected };
        for (int i = 0; i < 8; i++)
        {
            Tap(Key.DownArrow);
            if (Selected != down[^1]) down.Add(Selected);
        }
        Assert.Equal("Play Button", down[0]);
        Assert.Equal("Privacy Button", down[^1]);
        Assert.Contains("Settings Button", down);
        Assert.Contains("Quit Button", down);
        // The way down needs to pass only one of these two buttons; the Tab walk below has to
        // reach both.
        Assert.True(down.Contains("Help Button") || down.Contains("Credits Button"));

        // Twelve Tabs are twice the number of buttons expected, so the walk may start anywhere in
        // the ring. The set drops the repeats.
        var tabbed = new HashSet<string?>();
        for (int i = 0; i < 12; i++)
        {
            Tap(Key.Tab);
            tabbed.Add(Selected);
        }
        foreach (string name in new[] { "Play Button", "Settings Button", "Help Button", "Credits Button", "Quit Button", "Privacy Button" })
            Assert.Contains(name, tabbed);
        Assert.DoesNotContain("Rate Us Button", tabbed);
        Assert.DoesNotContain("More Games Button", tabbed);

        // Enter on the privacy button the keyboard reached opens the panel.
        while (Selected != "Privacy Button") Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.True(Named("Privacy Panel").activeInHierarchy);
    }
}
