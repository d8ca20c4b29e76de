/*
 * Checks the level selection screen, which is driven by two saved values: LevelsDone decides how
 * many of the eight buttons unlock, and CurrentLevel is the zero-based level that forward starts.
 * Tests write these before Build, then run one frame so that the screen reads them. Look reads a
 * button back as a tuple for comparison. Tests that start a level wait for the Gameplay scene and
 * then read CurrentLevel to learn which level was started.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class LevelSelectionTests : GameTestBase
{
    /// <summary>
    /// The expected values in the theories and the eight entries of TwoUnplayable depend on this
    /// number, so they change together.
    /// </summary>
    private const int LevelCount = 8;
    /// <summary>
    /// Look reports the sprite by name, so the two names must differ and match the strings in the
    /// assertions.
    /// </summary>
    private static readonly Sprite Locked = Sprite.Rectangle("Locked");
    private static readonly Sprite Open = Sprite.Rectangle("Open");

    /// <summary>
    /// Forward ends in a load of the Gameplay scene, so one must be registered before any test
    /// runs.
    /// </summary>
    public LevelSelectionTests() => GameplayFixture.Ensure();

    private sealed record Rig(LevelSelection levels, Screens screen, GameObject header);

    /// <summary>
    /// Passing null gives the screen an empty array, which stands for no refused level even though
    /// it is shorter than the list of levels.
    /// </summary>
    private Rig Build(bool[]? unplayable = null) => Host.Build(() =>
    {
        var (header, back) = MenuRig.Header();
        Screens s = MenuRig.NewScreen("Levels", header, shown: true);
        s.previousScreen = MenuRig.Hidden("Garage");
        LevelSelection l = s.gameObject.AddComponent<LevelSelection>();
        l.backBtn = back;
        (l.loadingScreen, l.loadingFiller, l.percentText) = MenuRig.Loading();
        l.coinText = MenuRig.NewLabel("Coins", header.transform);
        l.unlockSprite = Open;
        l.levelSelcter = MenuRig.Hidden("Selected", s.transform);
        l.levels = new GameObject[LevelCount];
        l.unplayable = unplayable ?? Array.Empty<bool>();
        for (int k = 0; k < LevelCount; k++)
        {
            var entry = new GameObject("Level " + (k + 1), s.transform);
            // Each entry starts with the locked sprite and a "?" as its number, so an open sprite
            // and a real number can only come from the screen's own update.
            entry.AddComponent<Image>().sprite = Locked;
            entry.AddComponent<Button>();
            // The number sits under a decoration, as a designer would nest it; a hidden label before it is skipped.
            MenuRig.Hidden("Hidden Label", entry.transform).AddComponent<Text>().text = "x";
            var frame = new GameObject("Frame", entry.transform);
            MenuRig.NewLabel("Number", frame.transform).text = "?";
            l.levels[k] = entry;
        }
        return new Rig(l, s, header);
    });

    /// <summary>
    /// Follows the exact nesting made in Build, the first child of "Frame", and throws if that
    /// nesting changes.
    /// </summary>
    private static (bool interactable, bool numbered, string number, string sprite) Look(GameObject entry)
    {
        Text number = entry.transform.Find("Frame")!.GetChild(0).GetComponent<Text>()!;
        return (entry.GetComponent<Button>()!.interactable, number.enabled, number.text, entry.GetComponent<Image>()!.sprite!.name);
    }

    /// <summary>
    /// The unlocked count is LevelsDone + 1 held between 1 and 8: 3 gives 4, 50 gives 8 and -4
    /// gives 1. The int.MaxValue case catches an addition that overflows to a negative number
    /// before the limit is applied.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    [InlineData(50, 8)]
    [InlineData(-4, 1)]
    [InlineData(int.MaxValue, 8)]
    public void Saved_progress_unlocks_and_numbers_the_first_buttons_and_locks_the_rest(int levelsDone, int unlocked)
    {
        PlayerPrefs.SetInt("LevelsDone", levelsDone);
        Rig r = Build();
        Host.RunFrames(1);

        for (int k = 0; k < LevelCount; k++)
        {
            var look = Look(r.levels.levels[k]);
            // A locked button's number is hidden, so its text is not compared.
            if (k < unlocked) Assert.Equal((true, true, (k + 1).ToString(), "Open"), look);
            else Assert.Equal((false, false, "Locked"), (look.interactable, look.numbered, look.sprite));
        }
    }

    [Fact]
    public void The_buttons_are_rebuilt_from_the_saved_progress_each_time_the_screen_shows()
    {
        Rig r = Build();
        Host.RunFrames(1);
        Assert.False(Look(r.levels.levels[1]).interactable);

        PlayerPrefs.SetInt("LevelsDone", 1);
        // No frame runs between switching the screen back on and the assertions, so the rebuild
        // must happen while it is being enabled.
        r.screen.gameObject.SetActive(false);
        r.screen.gameObject.SetActive(true);

        Assert.Equal((true, true, "2", "Open"), Look(r.levels.levels[1]));
        Assert.False(Look(r.levels.levels[2]).interactable);
    }

    [Fact]
    public void Forward_without_a_press_starts_the_saved_level_and_a_press_changes_it()
    {
        PlayerPrefs.SetInt("LevelsDone", 5);
        PlayerPrefs.SetInt("CurrentLevel", 4);
        Rig r = Build();
        Host.RunFrames(1);
        Assert.Equal(4, r.levels.chosenLevel);

        // Takes a zero-based index, so this picks the third level. It replaces the saved 4, and
        // the header stays visible on the way forward, unlike on the way back.
        r.levels.OnLevelClick(2);
        Assert.True(r.levels.levelSelcter!.activeSelf);
        r.levels.OnNext();
        Assert.True(r.header.activeSelf);

        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f));
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void On_a_fresh_install_forward_starts_level_index_0()
    {
        Rig r = Build();
        Host.RunFrames(1);
        r.levels.OnNext();
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f));
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLevel"));
        // GetInt also returns 0 for a missing key, so only HasKey proves that the level was really
        // saved.
        Assert.True(PlayerPrefs.HasKey("CurrentLevel"));
    }

    /// <summary>
    /// -1 and 8 lie just outside the valid indexes 0 to 7. With LevelsDone at 2, indexes 0 to 2 are
    /// open, so the fallback is 2, and the bad value is logged once.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(int.MinValue)]
    public void A_saved_level_that_is_no_level_falls_back_to_the_highest_unlocked_one(int saved)
    {
        PlayerPrefs.SetInt("LevelsDone", 2);
        PlayerPrefs.SetInt("CurrentLevel", saved);
        Rig r = Build();
        Host.RunFrames(1);
        Assert.Equal(2, r.levels.chosenLevel);
        Assert.Equal(1, Log.Count("is not a level"));
    }

    [Fact]
    public void Back_hides_the_header_and_returns_to_the_previous_screen()
    {
        Rig r = Build();
        Host.RunFrames(1);
        r.levels.OnBack();
        Assert.False(r.header.activeSelf);
        // The header goes at once, but the previous screen appears only after a timed switch,
        // hence the wait.
        Assert.True(Host.RunUntil(() => r.screen.previousScreen!.activeSelf, 3f));
    }

    /// <summary>Levels 2 and 4 (indexes 1 and 3) as the level file's checks refused them.</summary>
    private static bool[] TwoUnplayable() => new[] { false, true, false, true, false, false, false, false };

    [Fact]
    public void A_level_that_could_not_be_loaded_stays_locked_is_never_chosen_and_forward_never_starts_it()
    {
        PlayerPrefs.SetInt("LevelsDone", 5);
        PlayerPrefs.SetInt("CurrentLevel", 3);
        Rig r = Build(TwoUnplayable());
        Host.RunFrames(1);

        // LevelsDone 5 opens indexes 0 to 5, and taking away the refused 1 and 3 leaves 0, 2, 4
        // and 5.
        Assert.Equal(new[] { true, false, true, false, true, true, false, false },
            r.levels.levels.Select(l => l.GetComponent<Button>()!.interactable));
        // The saved level is one of them: the highest unlocked level that can be played is chosen instead.
        Assert.Equal(5, r.levels.chosenLevel);
        // Calls the handler directly, past the disabled button, so the handler itself must refuse
        // the level and keep the choice at 5.
        r.levels.OnLevelClick(1);
        Assert.Equal(5, r.levels.chosenLevel);
        r.levels.OnLevelClick(2);
        r.levels.OnNext();
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f));
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void With_no_unlocked_level_playable_forward_stays_on_the_screen_and_says_why()
    {
        PlayerPrefs.SetInt("CurrentLevel", 1);
        PlayerPrefs.SetInt("LevelsDone", 1);
        bool[] unplayable = new bool[LevelCount];
        // LevelsDone 1 opens only indexes 0 and 1, and both are refused. The other six could be
        // played but are locked, so nothing is left to choose.
        unplayable[0] = unplayable[1] = true;
        Rig r = Build(unplayable);
        Host.RunFrames(1);

        r.levels.OnNext();
        // Gives a load that was started by mistake time to reach the Gameplay scene before the
        // check.
        Host.RunFrames(120);
        Assert.NotEqual(GameplayFixture.Name, SceneManager.activeScene.name);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal(1, Log.Count("could not be loaded, so it cannot be played"));
    }
}
