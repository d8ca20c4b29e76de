using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The game page's switches for how play feels: aim assist, saved at once and followed by the robot at its next attack.</summary>
public class PlaySettingsTests : DesktopTestBase
{
    [Fact]
    public void Aim_assist_is_on_by_default_and_its_switch_turns_it_off_saves_it_and_the_robot_follows()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Game);
        Assert.Equal("ON", Named("Aim Assist Button").GetComponentInChildren<Text>()!.text);
        Click("Aim Assist Button");
        Assert.Equal("OFF", Named("Aim Assist Button").GetComponentInChildren<Text>()!.text);
        Assert.False(Settings.Current!.AimAssist);
        Assert.False(Settings.Load(ConfigFolder).AimAssist);

        var robot = new GameObject("Robot").AddComponent<AimAssist>();
        Assert.False(robot.active);
        Click("Aim Assist Button");
        Assert.True(robot.active);
        Assert.True(Settings.Load(ConfigFolder).AimAssist);
    }
}
