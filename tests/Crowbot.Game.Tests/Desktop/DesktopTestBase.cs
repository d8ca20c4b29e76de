using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// Base of the desktop menu and settings tests: the game's behaviour host at 32 frames a second, the player's settings
/// in a scratch config folder of their own, and the clicks, key taps and pad taps a player would make on the screens.
/// </summary>
public abstract class DesktopTestBase : GameTestBase
{
    /// <param name="openSettings">
    /// False for a test that writes its own settings into <see cref="ConfigFolder"/> before it makes them current.
    /// </param>
    protected DesktopTestBase(bool openSettings = true) : base(1f / 32f)
    {
        ConfigFolder = Path.Combine(Path.GetTempPath(), "crowbot-desktop-tests", Guid.NewGuid().ToString("N"));
        if (openSettings) Settings.Current = new Settings(ConfigFolder);
    }

    /// <summary>Where this test's settings file lives; a fresh load from here reads what the game saved.</summary>
    protected string ConfigFolder { get; }

    /// <summary>The scripted keyboard, mouse and pad of the scene loaded last.</summary>
    protected ScriptedInputBackend Keys { get; private set; } = null!;

    protected string? Selected => Host.World.GetSystem<EventSystem>().selected?.gameObject.name;

    public override void Dispose()
    {
        Settings.Current = null;
        try { Directory.Delete(ConfigFolder, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    protected static GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException("nothing called " + name + " is shown");

    protected void Click(string name)
    {
        Keys.Click(Named(name).GetComponent<Selectable>()!.screenRect.center);
        Host.RunFrames(3);
    }

    protected void Tap(Key key)
    {
        Keys.Tap(key);
        Host.RunFrames(3);
    }

    protected void TapPad(GamepadButton b)
    {
        Keys.PressGamepad(b);
        Host.RunFrames(2);
        Keys.ReleaseGamepad(b);
        Host.RunFrames(3);
    }

    protected void PadTo(string name, GamepadButton direction)
    {
        for (int i = 0; i < 12 && Selected != name; i++) TapPad(direction);
        Assert.Equal(name, Selected);
    }

    /// <summary>Loads the main menu without running it, so a test can plug a pad in before its first frame.</summary>
    protected void LoadMenu()
    {
        Host.LoadScene(MenuScene.Name);
        Keys = Host.World.GetSystem<InputSystem>().Scripted;
    }

    /// <summary>Opens the main menu's settings panel, on <paramref name="page"/> (a tab's title) when given.</summary>
    protected void OpenSettingsPanel(string? page = null)
    {
        LoadMenu();
        Host.RunFrames(3);
        Click("Settings Button");
        Assert.True(Named("Settings Panel").activeInHierarchy);
        if (page is not null) ShowSettingsPage(page);
    }

    /// <summary>Clicks the tab of the settings page <paramref name="page"/> ("VIDEO") of the panel that shows.</summary>
    protected void ShowSettingsPage(string page)
    {
        Click(page[..1] + page[1..].ToLowerInvariant() + " Tab");
        Assert.True(Named(page[..1] + page[1..].ToLowerInvariant() + " Page").activeInHierarchy);
    }

    /// <summary>Starts a free mode level and waits past its goal panel until the enemies begin to come.</summary>
    protected void StartFreeMode()
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        Keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        Keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));
        Host.RunFrames(2);
    }
}
