using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A purchase changes two saved values: the robot becomes owned and its price leaves the balance. The process may be
/// killed at any instant, so every state the data file passes through on disk during a purchase is opened as a
/// restarted game would open it: each must show the robot not bought and the coins untouched, or bought and paid,
/// never one without the other.
/// </summary>
public class PurchaseDurabilityTests : GameTestBase
{
    private readonly List<byte[]> _onDisk = new();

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

    private (bool owned, int coins) Reopen(byte[] file, int index)
    {
        string folder = Path.Combine(PrefsFolder, "after-kill-" + index);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), file);
        var store = new PreferenceStore(folder);
        return (store.GetInt("PlayerRobot1") == 1, store.GetInt(MenuKeys.LevelPoints));
    }

    [Fact]
    public void A_kill_at_any_moment_of_a_purchase_never_parts_the_robot_from_its_price()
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
        // Raised before each write: what is on disk then is what a kill at that instant would leave.
        PlayerPrefs.Store.Changing += (_, _) => _onDisk.Add(File.ReadAllBytes(PlayerPrefs.Store.FilePath));
        Click("Buy Button");
        Click("Yes Button");
        int price = MenuGarageScreen.Prices[0];
        Assert.Equal(800 - price, PlayerPrefs.GetInt(MenuKeys.LevelPoints));
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot1"));
        _onDisk.Add(File.ReadAllBytes(PlayerPrefs.Store.FilePath));

        Assert.True(_onDisk.Count >= 2, "the purchase was written to disk");
        for (int i = 0; i < _onDisk.Count; i++)
        {
            (bool owned, int coins) = Reopen(_onDisk[i], i);
            bool untouched = !owned && coins == 800;
            bool bought = owned && coins == 800 - price;
            Assert.True(untouched || bought, $"a kill here leaves robot 1 {(owned ? "owned" : "not owned")} with {coins} coins");
        }
    }
}
