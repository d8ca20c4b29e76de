using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// Makes sure a scene named "Gameplay" can be loaded. When the real one is registered it is left alone; otherwise a
/// tiny stand-in with one marker object is registered, enough to see that a load reached it.
/// </summary>
internal static class GameplayFixture
{
    public const string Name = "Gameplay";
    public const string Marker = "Gameplay Fixture Marker";

    public static void Ensure()
    {
        if (!SceneManager.Exists(Name)) SceneManager.RegisterScene(Name, scene => _ = new GameObject(Marker));
    }
}
