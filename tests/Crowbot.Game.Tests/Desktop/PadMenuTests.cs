using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The menu and its settings panel worked with a gamepad alone.</summary>
public class PadMenuTests : DesktopTestBase
{
    [Fact]
    public void The_pad_reaches_the_settings_changes_the_interface_size_and_backs_out()
    {
        LoadMenu();
        Keys.ConnectGamepad();
        Host.RunFrames(3);

        TapPad(GamepadButton.DPadDown);
        PadTo("Settings Button", GamepadButton.DPadDown);
        TapPad(GamepadButton.South);
        Assert.NotNull(GameObject.Find("Settings Panel"));

        // The left bumper turns back from the first page to the last, the game page.
        TapPad(GamepadButton.LeftShoulder);
        Assert.NotNull(GameObject.Find("Game Page"));
        PadTo("Interface Slider", GamepadButton.DPadDown);
        TapPad(GamepadButton.DPadLeft);
        TapPad(GamepadButton.DPadLeft);
        Assert.Equal(0.9f, Settings.Current!.UiScale, 3);
        Assert.Equal(0.9f, Host.World.GetSystem<UISystem>().interfaceScale, 3);

        TapPad(GamepadButton.East);
        Assert.Null(GameObject.Find("Settings Panel"));
        Assert.NotNull(GameObject.Find("Main Menu"));
        Assert.Equal(0.9f, Settings.Load(ConfigFolder).UiScale, 3);
    }
}
