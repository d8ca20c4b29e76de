using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// A level the level file could not give (a bad field, no objectives, a spawn off the city) costs that level alone:
/// its card on the level screen says it could not be loaded and stays locked, and if it is started anyway (a save
/// made before the file broke, the next-level button) the screen says so and goes back to the menu instead of
/// staying black.
/// </summary>
public class UnplayableLevelTests : LevelTestBase
{
    [Fact]
    public void Its_card_says_it_could_not_be_loaded_and_stays_locked_while_the_others_open()
    {
        PlayerPrefs.SetInt(MenuKeys.LevelsDone, 2);
        string[] names = { "Egg Hunt", "Broken", "Coop" };
        bool[] unplayable = { false, true, false };
        LevelSelection selection = Host.Build(() =>
        {
            Canvas canvas = MenuWidgets.Canvas("Menu Canvas");
            var (header, back, backKey, coins) = MenuWidgets.Header(canvas.transform);
            var (loading, bars, labels) = MenuWidgets.LoadingScreen(canvas.transform);
            var shared = new MenuShared
            {
                screens = canvas.transform, panels = canvas.transform, header = header, back = back, backKey = backKey,
                coins = coins, loading = loading, bars = bars, labels = labels,
            };
            return MenuLevelScreen.Build(shared, (names, unplayable));
        });
        selection.gameObject.SetActive(true);
        Host.RunFrames(2);

        for (int k = 0; k < names.Length; k++)
        {
            GameObject card = selection.levels[k];
            Text title = card.transform.Find("Name")!.GetComponent<Text>()!;
            Assert.Equal(k == 1 ? MenuLevelScreen.UnplayableCaption : names[k].ToUpperInvariant(), title.text);
            Assert.Equal(k != 1, card.GetComponent<Button>()!.interactable);
        }
        Assert.Equal(UiTheme.Danger, selection.levels[1].transform.Find("Name")!.GetComponent<Text>()!.color);
    }

    [Fact]
    public void Started_anyway_it_says_so_on_screen_and_goes_back_to_the_menu()
    {
        PlayerPrefs.SetInt(MenuKeys.CurrentLevel, 1);
        BuildLevelMode(() =>
        {
            Levelinfo[] levels = LevelScene.SimpleLevels(3);
            levels[1].loadError = "levels.json: level 1 (\"Broken\"), objective 0: enemy 0: field 'kind' is \"Dragon\".";
            levels[1].objectives = Array.Empty<Objective>();
            return levels;
        }, configure: _ => ScreenNoticeBar.Create());
        Host.RunFrames(3);

        Text notice = GameObject.Find(ScreenNoticeBar.Name)?.GetComponentInChildren<Text>()
            ?? throw new Xunit.Sdk.XunitException("nothing on screen");
        Assert.Equal("Level 2 could not be loaded. Back to the menu.", notice.text);
        Assert.Equal(1, Log.Count("level 2 cannot be played (levels.json: level 1 (\"Broken\"), objective 0: enemy 0: field 'kind'"));
        Assert.False(Scene.Robot.activeSelf);
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == MenuScene.Name && GameObject.Find("Main Menu") is not null, 10f),
            $"still in '{SceneManager.activeScene.name}'");
    }
}
