using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot;

public static class Program
{
    public static int Main(string[] args)
    {
        var log = new FileLogSink();
        Debug.AddSink(log);
        PlayerPrefs.Store = new PreferenceStore();
        try
        {
            GameScenes.RegisterAll();
            using var host = new DesktopHost(DesktopHostOptions.Parse(args));
            host.LoadScene(GameScenes.StartScene);
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Crowbot stopped");
            return 1;
        }
        finally
        {
            log.Dispose();
        }
    }
}
