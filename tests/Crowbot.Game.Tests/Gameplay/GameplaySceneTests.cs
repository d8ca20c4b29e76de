using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

public class GameplaySceneTests : GameTestBase
{
    [Fact]
    public void Free_mode_starts_with_the_objective_panel_and_the_city_alive()
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        Host.RunSeconds(2f);
        Assert.True(Alive(GameManager.instance));
        Assert.Equal(1, GameManager.instance!.currentMode);
        Assert.True(UIManager.instance!.objectivePanel.activeSelf);
        Assert.Equal("FREE MODE", UIManager.instance.levelNoText.text);
        Assert.True(PlayerTransformation.instance!.Player[0].activeInHierarchy);
        Assert.NotEmpty(GameObject.FindObjectsOfType<EnemyHandler>());
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);
}
