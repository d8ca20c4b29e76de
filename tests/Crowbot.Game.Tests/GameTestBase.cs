using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Tests;

/// <summary>
/// Base of the game's behaviour tests: a headless host with a fixed frame time and a seeded random source, a
/// preference store in a scratch folder of its own, the game's scenes and a log capture. Everything the game keeps
/// (instance slots, the three selections, the traffic camera) lives in the host's world, so each test starts as
/// a fresh run of the program would, and tests run side by side.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    /// <summary>A power of two, so waits of 1, 1.5, 2 and 2.5 s end on exact frames.</summary>
    public const float DefaultFrameTime = 1f / 64f;

    protected GameTestBase(float frameTime = DefaultFrameTime, int seed = 12345)
    {
        Host = new HeadlessHost(frameTime, seed);
        Log = new LogCapture();
        Crowbot.Game.Scenes.GameScenes.RegisterAll();
        PrefsFolder = Path.Combine(Path.GetTempPath(), "crowbot-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PrefsFolder);
        PlayerPrefs.Store = new PreferenceStore(PrefsFolder);
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Log { get; }

    /// <summary>Where this test's saved progress lives; a new store opened here reads what the game saved.</summary>
    protected string PrefsFolder { get; }

    private string? _settingsFolder;

    /// <summary>
    /// Makes a settings file of this test's own, in a scratch folder that goes with the test, the current settings:
    /// for tests of what the player's options change. Each call starts the settings afresh on the same folder.
    /// </summary>
    protected Settings UseScratchSettings()
    {
        if (_settingsFolder is null)
        {
            _settingsFolder = Path.Combine(Path.GetTempPath(), "crowbot-game-settings", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_settingsFolder);
        }
        return Settings.Current = new Settings(_settingsFolder);
    }

    /// <summary>The folder of <see cref="UseScratchSettings"/>, where a fresh load reads what the game saved.</summary>
    protected string SettingsFolder =>
        _settingsFolder ?? throw new InvalidOperationException("this test has no scratch settings: call UseScratchSettings first");

    /// <summary>
    /// Gives the code that follows a fresh world of its own, as a new run of the program would find it (for tests
    /// that set up a window world by hand).
    /// </summary>
    public static void ResetStatics() => World.Current = new World();

    public virtual void Dispose()
    {
        if (_settingsFolder is not null) Settings.Current = null;
        Host.Dispose();
        Log.Dispose();
        DeleteScratch(PrefsFolder);
        if (_settingsFolder is not null) DeleteScratch(_settingsFolder);
        GC.SuppressFinalize(this);
    }

    private static void DeleteScratch(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
