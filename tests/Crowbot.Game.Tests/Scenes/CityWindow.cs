using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Hosting;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>
/// The one window of the city's window tests: raylib under a virtual X server does not like windows opened
/// and closed again and again, so it opens once and each test loads the preview scene into it afresh.
/// </summary>
public static class CityWindow
{
    private static DesktopHost? _host;

    public static DesktopHost Load(int environment, bool night)
    {
        _host ??= new DesktopHost(new DesktopHostOptions
        {
            Width = 640,
            Height = 360,
            VSync = false,
            HighDpi = false,
            FixedFrameTime = 1f / 60f,
            Title = "Crowbot city tests",
        });
        CityPreviewScene.Register();
        CityPreviewScene.environment = environment;
        CityPreviewScene.night = night;
        _host.LoadScene(CityPreviewScene.Name);
        CityPreviewScene.environment = 0;
        CityPreviewScene.night = false;
        _host.RunFrames(2);
        return _host;
    }
}
