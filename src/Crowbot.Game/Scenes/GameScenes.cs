using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes;

/// <summary>Registers every scene of the game with the scene manager and names the one the game starts in.</summary>
public static class GameScenes
{
    /// <summary>The first scene of a run: the splash once it is registered, else the showroom.</summary>
    public static string StartScene => SceneManager.Exists("Splash") ? "Splash" : ShowroomScene.Name;

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(ShowroomScene.Name, ShowroomScene.Build);
        SplashScene.Register();
        MenuScene.Register();
        CityPreviewScene.Register();
        GameplayScene.Register();
    }
}
