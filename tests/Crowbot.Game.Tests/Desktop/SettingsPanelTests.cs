using System.Numerics;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The desktop rows of the menu's settings panel: interface size, mouse speed and inversion, applied and saved.</summary>
public class SettingsPanelTests : GameTestBase
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "crowbot-panel-tests", Guid.NewGuid().ToString("N"));
    private ScriptedInputBackend _keys = null!;

    public SettingsPanelTests() : base(1f / 32f)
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

    private static GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException("nothing called " + name + " is shown");

    private void OpenPanel()
    {
        Host.LoadScene(MenuScene.Name);
        _keys = Host.World.GetSystem<InputSystem>().Scripted;
        Host.RunFrames(3);
        _keys.Click(Named("Settings Button").GetComponent<Button>()!.screenRect.center);
        Host.RunFrames(3);
    }

    private static Rect WindowRect() => UIRect.ScreenRectOf(Named("Settings Panel").transform.Find("Window")!);

    [Fact]
    public void A_smaller_interface_from_the_slider_shrinks_the_laid_out_panel_and_is_saved()
    {
        OpenPanel();
        Rect before = WindowRect();
        Slider slider = Named("Interface Slider").GetComponent<Slider>()!;
        Assert.Equal(1f, slider.value);

        // A mouse drag takes effect on release, so the handle does not run away from the pointer.
        Rect track = slider.screenRect;
        _keys.MoveMouse(new Vector2(track.xMax - 2f, track.center.Y));
        Host.RunFrames(1);
        _keys.PressMouse();
        Host.RunFrames(1);
        _keys.MoveMouse(new Vector2(track.xMin + 2f, track.center.Y));
        Host.RunFrames(2);
        Assert.Equal(before.width, WindowRect().width, 2);
        _keys.ReleaseMouse();
        Host.RunFrames(2);

        Rect after = WindowRect();
        float scale = Settings.Current!.UiScale;
        Assert.True(scale < 0.6f, "dragged to the low end: " + scale);
        Assert.Equal(before.width * scale, after.width, 1);
        Assert.Equal(before.center.X, after.center.X, 1);
        Assert.Equal(scale, Settings.Load(_config).UiScale, 3);
        Assert.Equal(SettingMenuText(scale), Named("Interface Value").GetComponent<Text>()!.text);
    }

    private static string SettingMenuText(float scale) => Crowbot.Game.Frontend.SettingMenu.Percent(scale);

    [Fact]
    public void Mouse_speed_and_inversion_reach_the_input_and_the_file()
    {
        OpenPanel();
        InputSystem input = Host.World.GetSystem<InputSystem>();
        Named("Mouse Slider").GetComponent<Slider>()!.value = 2.5f;
        _keys.Click(Named("Invert Button").GetComponent<Button>()!.screenRect.center);
        Host.RunFrames(3);

        Assert.Equal(2.5f, input.lookSensitivity);
        Assert.True(input.invertLook);
        Assert.Equal("ON", Named("Invert Button").GetComponentInChildren<Text>()!.text);
        Assert.Equal("2.5x", Named("Mouse Value").GetComponent<Text>()!.text);

        _keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Settings saved = Settings.Load(_config);
        Assert.Equal(2.5f, saved.MouseSensitivity);
        Assert.True(saved.InvertMouse);
    }
}
