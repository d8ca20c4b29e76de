/*
 * Checks that showing an object with OnEnableAndDisable switches the HUD's power and gun buttons
 * back on, and that a missing HUD is tolerated. UIManager.instance is static and outlives a test,
 * so Dispose clears it before closing the host.
 */
using Crowbot.Game.Level;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class HudButtonsTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public void Dispose()
    {
        UIManager.instance = null;
        _host.Dispose();
    }

    [Fact]
    public void Showing_the_object_brings_back_the_power_and_gun_buttons()
    {
        var hud = new GameObject("HUD");
        UIManager ui = hud.AddComponent<UIManager>();
        ui.allPowers = new GameObject("powers");
        ui.gun = new GameObject("gun");
        ui.gun2 = new GameObject("gun2");
        ui.allPowers.SetActive(false);
        ui.gun.SetActive(false);
        ui.gun2.SetActive(false);

        var go = new GameObject("after cut-scene");
        go.SetActive(false);
        go.AddComponent<OnEnableAndDisable>();
        go.SetActive(true);
        Assert.True(ui.allPowers.activeSelf && ui.gun.activeSelf && ui.gun2.activeSelf);

        // Hiding one button and showing the object again proves that the buttons come back on
        // later showings too.
        ui.gun.SetActive(false);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(ui.gun.activeSelf);
    }

    [Fact]
    public void Without_a_hud_the_buttons_step_is_skipped_with_a_log_line()
    {
        // The capture starts before the component is added to an active object, so a message
        // logged at that moment is counted.
        using var log = new LogCapture();
        UIManager.instance = null;
        new GameObject("after cut-scene").AddComponent<OnEnableAndDisable>();
        _host.RunFrames(1);
        Assert.Equal(1, log.Count("OnEnableAndDisable"));
    }
}
