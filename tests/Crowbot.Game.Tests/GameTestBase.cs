using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Tests;

/// <summary>
/// Base of the game's behaviour tests: a headless host with a fixed frame time and a seeded random source, a
/// preference store in a scratch folder of its own, a log capture, and every process-wide static the game keeps
/// (instance slots, the three selections, the traffic camera) cleared before and after each test.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    /// <summary>A power of two, so waits of 1, 1.5, 2 and 2.5 s end on exact frames.</summary>
    public const float DefaultFrameTime = 1f / 64f;

    protected GameTestBase(float frameTime = DefaultFrameTime, int seed = 12345)
    {
        GameWindow.Clear();
        ResetStatics();
        // The scene registry is process-wide: put the game's own scenes back over any stand-in an earlier test registered.
        Crowbot.Game.Scenes.GameScenes.RegisterAll();
        PrefsFolder = Path.Combine(Path.GetTempPath(), "crowbot-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PrefsFolder);
        PlayerPrefs.Store = new PreferenceStore(PrefsFolder);
        Log = new LogCapture();
        Host = new HeadlessHost(frameTime, seed);
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Log { get; }

    /// <summary>Where this test's saved progress lives; a new store opened here reads what the game saved.</summary>
    protected string PrefsFolder { get; }

    /// <summary>Clears every static the game keeps across scene loads, as a fresh run of the program would find them.</summary>
    public static void ResetStatics()
    {
        GameManager.instance = null;
        UIManager.instance = null;
        PlayerTransformation.instance = null;
        HealthManager.instance = null;
        AudioHandler.instance = null;
        EnvSelection.instance = null;
        CharacterSelection.instance = null;
        MainMenu.instance = null;
        AIContoller.manager = null;
        ModeSelection.modeNumber = 0;
        EnvSelection.envNo = 0;
        CharacterSelection.characerNo = 0;
        TrafficSystem.RegisterPlayerCamera(null);
        ControlActions.Reload();
        BriefingsRead.Clear();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        ResetStatics();
        PlayerPrefs.Store = null;
        try { Directory.Delete(PrefsFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
