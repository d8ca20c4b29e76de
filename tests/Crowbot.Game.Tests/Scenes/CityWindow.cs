using Crowbot.Game.Scenes;
using Crowbot.Platform.Hosting;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>
/// The one window of the city's window tests: raylib under a virtual X server does not like windows opened
/// and closed again and again, so it opens once and each test loads the preview scene into it afresh.
/// </summary>
public static class CityWindow
{
    public static DesktopHost Load(int environment, bool night)
    {
        DesktopHost host = GameWindow.Acquire(640, 360);
        CityPreviewScene.Register();
        CityPreviewScene.environment = environment;
        CityPreviewScene.night = night;
        host.LoadScene(CityPreviewScene.Name);
        CityPreviewScene.environment = 0;
        CityPreviewScene.night = false;
        host.RunFrames(2);
        return host;
    }
}
