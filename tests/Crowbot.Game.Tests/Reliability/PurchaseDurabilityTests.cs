using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A purchase is two saves (the robot, the balance). The store keeps the file of the save before the last one as its
/// backup, which is exactly what a kill between the two would leave on disk: that file must never show the coins
/// paid and the robot missing.
/// </summary>
public class PurchaseDurabilityTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    private void Click(string name)
    {
        var target = GameObject.Find(name)?.GetComponent<Selectable>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not shown");
        Keys.Click(target.screenRect.center);
        Host.RunFrames(3);
    }

    private void WaitFor(string screen)
    {
        Assert.True(Host.RunUntil(() => GameObject.Find(screen) is not null && GameObject.Find("Loading Screen") is null, 5f), screen);
        Host.RunFrames(2);
    }

    [Fact]
    public void A_kill_between_the_two_saves_of_a_purchase_never_takes_the_coins_without_the_robot()
    {
        PlayerPrefs.SetInt(MenuKeys.LevelPoints, 800);
        PlayerPrefs.SetInt(MenuKeys.CurrentLevel, 0);
        GameScenes.RegisterAll();
        Host.LoadScene(MenuScene.Name);
        WaitFor("Main Menu");
        Click("Play Button");
        WaitFor("Mode Selection");
        Click("Level Mode Card");
        Click("Next Button");
        WaitFor("Environment Selection");
        Click("SUMMER CITY Card");
        Click("Next Button");
        WaitFor("Garage");
        Click("Next Robot");
        Click("Buy Button");
        Click("Yes Button");
        Assert.Equal(300, PlayerPrefs.GetInt(MenuKeys.LevelPoints));
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot1"));

        string between = Path.Combine(PrefsFolder, "between");
        Directory.CreateDirectory(between);
        File.Copy(PlayerPrefs.Store.BackupPath, Path.Combine(between, PreferenceStore.FileName));
        var afterKill = new PreferenceStore(between);
        bool owned = afterKill.GetInt("PlayerRobot1") == 1;
        int coins = afterKill.GetInt(MenuKeys.LevelPoints);
        Assert.True(owned || coins == 800, $"a kill mid-purchase leaves {coins} coins and robot 1 {(owned ? "owned" : "not owned")}");
        Assert.True(coins is 800 or 300, $"the balance {coins} was never written");
    }
}
