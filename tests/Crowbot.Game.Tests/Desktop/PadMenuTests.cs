using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The menu and its settings panel worked with a gamepad alone.</summary>
public class PadMenuTests : GameTestBase
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "crowbot-pad-tests", Guid.NewGuid().ToString("N"));
    private ScriptedInputBackend _pad = null!;

    public PadMenuTests() : base(1f / 32f)
    {
        Settings.Current = new Settings(_config);
    }

    public override void Dispose()
    {
        Settings.Current = null;
        try { Directory.Delete(_config, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    private void Tap(GamepadButton b)
    {
        _pad.PressGamepad(b);
        Host.RunFrames(2);
        _pad.ReleaseGamepad(b);
        Host.RunFrames(3);
    }

    private string? Selected => Host.World.GetSystem<EventSystem>().selected?.gameObject.name;

    private void MoveTo(string name, GamepadButton direction)
    {
        for (int i = 0; i < 12 && Selected != name; i++) Tap(direction);
        Assert.Equal(name, Selected);
    }

    [Fact]
    public void The_pad_reaches_the_settings_changes_the_interface_size_and_backs_out()
    {
        Host.LoadScene(MenuScene.Name);
        _pad = Host.World.GetSystem<InputSystem>().Scripted;
        _pad.ConnectGamepad();
        Host.RunFrames(3);

        Tap(GamepadButton.DPadDown);
        MoveTo("Settings Button", GamepadButton.DPadDown);
        Tap(GamepadButton.South);
        Assert.NotNull(GameObject.Find("Settings Panel"));

        MoveTo("Interface Slider", GamepadButton.DPadDown);
        Tap(GamepadButton.DPadLeft);
        Tap(GamepadButton.DPadLeft);
        Assert.Equal(0.9f, Settings.Current!.UiScale, 3);
        Assert.Equal(0.9f, Host.World.GetSystem<UISystem>().interfaceScale, 3);

        Tap(GamepadButton.East);
        Assert.Null(GameObject.Find("Settings Panel"));
        Assert.NotNull(GameObject.Find("Main Menu"));
        Assert.Equal(0.9f, Settings.Load(_config).UiScale, 3);
    }
}
