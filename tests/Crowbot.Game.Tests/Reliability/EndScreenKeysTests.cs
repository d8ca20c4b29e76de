using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Beaten in free mode, the soak's player pressed R as on every other end screen and stayed on the failed screen
/// for the rest of the run. R, and Enter, must both start the level again.
/// </summary>
public class EndScreenKeysTests : GameTestBase
{
    public EndScreenKeysTests() : base(1f / 32f) { }

    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.Enter)]
    public void The_failed_screen_restarts_the_level_on_its_key(Key key)
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        var keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));

        GameManager first = GameManager.instance!;
        HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => UIManager.instance!.failedPanel.activeInHierarchy, 5f), "the level fails");
        Host.RunFrames(2);
        keys.Tap(key);
        Assert.True(Host.RunUntil(() => GameManager.instance is { } gm && gm != first && EngineObject.Alive(gm), 10f),
            $"{key} on the failed screen starts the level again");
        Assert.Equal(GameplayScene.Name, SceneManager.activeScene.name);
    }

    [Theory]
    [InlineData(Key.R, Key.R)]
    [InlineData(Key.R, Key.H)]
    public void A_second_press_while_the_level_loads_does_not_strand_the_player_on_the_failed_screen(Key first, Key second)
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        MenuScene.Register();
        Host.LoadScene(GameplayScene.Name);
        var keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));

        GameManager dead = GameManager.instance!;
        HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => UIManager.instance!.failedPanel.activeInHierarchy, 5f), "the level fails");
        Host.RunFrames(2);
        keys.Tap(first);
        Host.RunSeconds(2f);
        keys.Tap(second);
        // The first press wins: the level starts again (or, for Home, the menu might) — but something must load.
        Assert.True(Host.RunUntil(() => GameManager.instance != dead || SceneManager.activeScene.name == MenuScene.Name, 10f),
            $"{first} then {second}: still on the failed screen of '{SceneManager.activeScene.name}'");
    }

    /// <summary>
    /// A player who keeps pressing R every 2 s because nothing seems to happen: the loading bars take 100 steps of at
    /// least a frame each, longer than 2 s at 32 frames a second, and every press used to start them again from 0 and
    /// push the load before it out, so the level never started again. The first press must win.
    /// </summary>
    [Theory]
    [InlineData(Key.R, 2f)]
    [InlineData(Key.R, 0.5f)]
    [InlineData(Key.H, 2f)]
    public void Pressing_the_key_again_every_few_seconds_does_not_hold_the_load_back(Key key, float every)
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        MenuScene.Register();
        Host.LoadScene(GameplayScene.Name);
        var keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));

        GameManager dead = GameManager.instance!;
        HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => UIManager.instance!.failedPanel.activeInHierarchy, 5f), "the level fails");
        Host.RunFrames(2);
        bool left() => (GameManager.instance is { } gm && gm != dead && EngineObject.Alive(gm)) || SceneManager.activeScene.name == MenuScene.Name;
        float waited = 0f;
        for (int press = 0; press < 10 && !left(); press++)
        {
            keys.Tap(key);
            Host.RunUntil(left, every);
            waited += every;
        }
        Assert.True(left(), $"{key} every {every} s for {waited} s: still on the failed screen");
    }
}
