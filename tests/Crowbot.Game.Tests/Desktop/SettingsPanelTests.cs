/*
 * Works the settings panel's rows and checks each choice in up to three places: the running system
 * it controls, the label beside it and the settings file read back from ConfigFolder. The
 * interface slider is dragged with a simulated mouse because its timing matters, while other
 * sliders are set through their value and buttons are clicked by name. WindowRect measures the
 * panel on screen, so the interface scale is judged by its effect on the layout.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The desktop rows of the menu's settings panel: interface size, mouse speed and inversion, applied and saved.</summary>
public class SettingsPanelTests : DesktopTestBase
{
    /// <summary>
    /// Looks the window up and measures it afresh on each call, so calls before, during and after a
    /// drag can be compared.
    /// </summary>
    private static Rect WindowRect() => UIRect.ScreenRectOf(Named("Settings Panel").transform.Find("Window")!);

    [Fact]
    public void A_smaller_interface_from_the_slider_shrinks_the_laid_out_panel_and_is_saved()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Game);
        Rect before = WindowRect();
        Slider slider = Named("Interface Slider").GetComponent<Slider>()!;
        // The comparison below needs this start: only at scale 1 is the width measured before the
        // drag the full width that the new scale multiplies.
        Assert.Equal(1f, slider.value);

        // A mouse drag takes effect on release, so the handle does not run away from the pointer.
        Rect track = slider.screenRect;
        Keys.MoveMouse(new Vector2(track.xMax - 2f, track.center.Y));
        Host.RunFrames(1);
        Keys.PressMouse();
        Host.RunFrames(1);
        Keys.MoveMouse(new Vector2(track.xMin + 2f, track.center.Y));
        Host.RunFrames(2);
        // The button is still down with the pointer at the low end, and the width must not have
        // changed yet.
        Assert.Equal(before.width, WindowRect().width, 2);
        Keys.ReleaseMouse();
        Host.RunFrames(2);

        Rect after = WindowRect();
        float scale = Settings.Current!.UiScale;
        Assert.True(scale < 0.6f, "dragged to the low end: " + scale);
        // The window shrinks about its own centre: a width of 1000 at scale 0.5 becomes 500, with
        // the centre where it was.
        Assert.Equal(before.width * scale, after.width, 1);
        Assert.Equal(before.center.X, after.center.X, 1);
        Assert.Equal(scale, Settings.Load(ConfigFolder).UiScale, 3);
        Assert.Equal(SettingMenuText(scale), Named("Interface Value").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The drag ends at a scale not known beforehand, so the expected label is made from the scale
    /// reached, with the game's own formatter.
    /// </summary>
    private static string SettingMenuText(float scale) => Crowbot.Game.Frontend.SettingMenu.Percent(scale);

    [Fact]
    public void Mouse_speed_and_inversion_reach_the_input_and_the_file()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Controls);
        InputSystem input = Host.World.GetSystem<InputSystem>();
        // Assigning the value stands in for a drag, so the assignment itself has to trigger the
        // row's change handling.
        Named("Mouse Slider").GetComponent<Slider>()!.value = 2.5f;
        Click("Invert Button");

        Assert.Equal(2.5f, input.lookSensitivity);
        Assert.True(input.invertLook);
        Assert.Equal("ON", Named("Invert Button").GetComponentInChildren<Text>()!.text);
        Assert.Equal("2.5x", Named("Mouse Value").GetComponent<Text>()!.text);

        Tap(Key.Escape);
        Settings saved = Settings.Load(ConfigFolder);
        Assert.Equal(2.5f, saved.MouseSensitivity);
        Assert.True(saved.InvertMouse);
    }

    [Fact]
    public void Render_scale_frame_rate_fullscreen_size_and_crowd_rows_apply_and_are_saved()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        Named("Render Scale Slider").GetComponent<Slider>()!.value = 0.7f;
        Assert.Equal(0.7f, Crowbot.Platform.Rendering.QualitySettings.renderScale, 3);
        Assert.Equal("70 %", Named("Render Scale Value").GetComponent<Text>()!.text);
        Click("Frame Rate Button");
        Assert.True(Crowbot.Platform.Hosting.Display.ShowFrameRate);
        Assert.Equal("ON", Named("Frame Rate Button").GetComponentInChildren<Text>()!.text);
        // The button steps through the monitor's modes, largest first, then back to the monitor's own.
        var modes = Crowbot.Platform.Hosting.MonitorModes.List();
        Text size = Named("Fullscreen Size Button").GetComponentInChildren<Text>()!;
        Assert.Equal("MONITOR'S OWN", size.text);
        // With three modes, three clicks show them in list order and the fourth returns to the
        // monitor's own. With an empty list the loop is skipped, and the single click after it
        // must leave the text as it was.
        for (int i = 0; i < modes.Count; i++)
        {
            Click("Fullscreen Size Button");
            Assert.Equal(modes[i].Width + " x " + modes[i].Height, size.text);
        }
        Click("Fullscreen Size Button");
        Assert.Equal("MONITOR'S OWN", size.text);

        Tap(Key.Escape);
        // The crowd buttons are on the game page, so the panel is closed and opened again there.
        OpenSettingsPanel(SettingsPanelBuilder.Game);
        Click("VERY HIGH Button");
        Tap(Key.Escape);
        Settings saved = Settings.Load(ConfigFolder);
        Assert.Equal(0.7f, saved.RenderScale, 3);
        Assert.True(saved.ShowFrameRate);
        Assert.Equal(2, saved.CrowdDensity);
        // Zero by zero is how the monitor's own size is stored, and the full round of clicks ended
        // on that choice.
        Assert.Equal((0, 0), (saved.FullscreenWidth, saved.FullscreenHeight));
    }
}
