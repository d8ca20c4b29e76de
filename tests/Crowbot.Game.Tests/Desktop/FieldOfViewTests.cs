using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The field-of-view slider on the settings' GAME page: moved on the pause screen it reaches the play cameras in the
/// next frame, the level still paused; a vehicle's chase camera keeps widening with speed and nitro on top of it; it is
/// saved when the slider is let go and the next start of the game plays with it.
/// </summary>
public class FieldOfViewTests : DesktopTestBase
{
    private static float Lens(int slot) => PlayerTransformation.instance!.playerCam[slot].GetComponent<Camera>()!.fieldOfView;

    private void ChooseOnPausedSettings(float degrees)
    {
        Tap(Key.Escape);
        Click("Settings");
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Slider slider = Named("Field Of View Slider").GetComponent<Slider>()!;
        Assert.Equal(Settings.DefaultFieldOfView, slider.value);
        Assert.Equal((Settings.MinFieldOfView, Settings.MaxFieldOfView), (slider.minValue, slider.maxValue));
        slider.value = degrees;
        Host.RunFrames(2);
    }

    [Fact]
    public void The_slider_reaches_the_play_cameras_at_once_and_the_nitro_still_widens_the_chase_camera_on_top()
    {
        StartFreeMode();
        Assert.Equal(60f, Lens(PlayerTransformation.WalkSlot));

        ChooseOnPausedSettings(75f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(75f, Lens(PlayerTransformation.WalkSlot));
        Assert.Equal("75\u00B0", Named("Field Of View Value").GetComponent<Text>()!.text);
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.Equal(1f, Time.timeScale);
        Host.RunFrames(5);
        Assert.Equal(75f, Lens(PlayerTransformation.WalkSlot));

        // At a standstill the car's camera is at the narrow end of its range, 50, shifted by the player's 15.
        PlayerTransformation forms = PlayerTransformation.instance!;
        forms.SwitchToCar();
        Host.RunFrames(10);
        Assert.InRange(Lens(PlayerTransformation.CarSlot), 64.9f, 66f);
        // The nitro's own wider range (70 to 80) holds from the first frame it is pressed, shifted the same.
        Keys.Press(Key.LeftShift);
        Host.RunFrames(20);
        Assert.InRange(Lens(PlayerTransformation.CarSlot), 85f, 95f);
        Keys.Release(Key.LeftShift);
        Host.RunFrames(20);
        Assert.InRange(Lens(PlayerTransformation.CarSlot), 65f, 75f);

        forms.SwitchToPLayer();
        forms.PlayerToHelicopter();
        Host.RunFrames(5);
        Assert.Equal(75f, Lens(PlayerTransformation.HelicopterSlot));
    }

    [Fact]
    public void The_view_chosen_is_saved_when_let_go_and_the_next_start_plays_with_it()
    {
        StartFreeMode();
        ChooseOnPausedSettings(52f);
        Assert.Equal(52f, Settings.Load(ConfigFolder).FieldOfView);

        // A new run of the game: the settings read back from disk into a new world, as the desktop host starts one.
        Settings saved = Settings.Load(ConfigFolder);
        using var next = new HeadlessHost(1f / 32f, 7);
        Settings.Current = saved;
        StartupSettings.Apply(next.World, saved);
        ModeSelection.modeNumber = 1;
        next.LoadScene(GameplayScene.Name);
        next.RunFrames(5);
        Assert.Equal(52f, Lens(PlayerTransformation.WalkSlot));
    }
}
