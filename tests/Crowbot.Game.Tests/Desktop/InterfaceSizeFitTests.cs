/*
 * Each test brings a screen up, sets the window and interface size through Window, and passes the
 * objects to judge to Fits, which lets the layout settle and fails with every fault LayoutProbe
 * lists. Only the roots handed over are compared with each other, so a panel is not blamed for
 * covering the screen beneath it. The scene must be loaded before Window is called, because the
 * scale is applied to the UI system of the running world.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The interface at the largest size, 150 %, in a 1280 x 720 and an 800 x 600 window (and at the game's own 100 % for
/// comparison): every menu screen, every panel over them, the HUD in both looks in every form, the pause screen with its
/// settings and help, the mission dialog and the end screens show whole inside the window with nothing lying on top of
/// anything else. The HUD and the panels grow with the size where the window has room; the menu's screens keep their
/// 1280 x 720 layout.
/// </summary>
public class InterfaceSizeFitTests : DesktopTestBase
{
    /// <summary>
    /// The window size is static and outlives the test, so it is put back to 1280 x 720 for
    /// whichever test runs next.
    /// </summary>
    public override void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
        base.Dispose();
    }

    /// <summary>
    /// The size is written to the settings first, since FollowSettingsScale is what makes the UI
    /// system take it up.
    /// </summary>
    private void Window(int width, int height, float size)
    {
        Screen.width = width;
        Screen.height = height;
        Settings.Current!.UiScale = size;
        Host.World.GetSystem<UISystem>().FollowSettingsScale();
    }

    /// <summary>
    /// Two frames pass before measuring so that a panel just shown or resized is laid out. The
    /// message gives the window and the size in percent (1.5 reads as 150) with one fault per line.
    /// </summary>
    private void Fits(string what, params GameObject[] roots)
    {
        Host.RunFrames(2);
        List<string> faults = LayoutProbe.Faults(roots);
        Assert.True(faults.Count == 0, what + " at " + Screen.width + "x" + Screen.height + ", " + Settings.Current!.UiScale * 100f
            + " %:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Looks the layer up as a child of the menu canvas; a missing layer fails at once on the null.
    /// </summary>
    private static GameObject Layer(string name) => GameObject.Find("Menu Canvas")!.transform.Find(name)!.gameObject;

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    public void Every_menu_screen_and_panel_shows_whole_with_nothing_on_top_of_anything(int width, int height, float size)
    {
        LoadMenu();
        Window(width, height, size);
        Host.RunFrames(3);
        MenuManager screens = GameObject.FindObjectOfType<MenuManager>()!;
        string[] names = { "Main Menu", "Mode", "Environment", "Garage", "Levels" };
        for (int i = 0; i < screens.menuObjects.Length; i++)
        {
            screens.LoadMenu(i);
            // Screen and header go in as two roots of one call, so an overlap between them is
            // found as well.
            Fits("the " + screens.menuObjects[i].name + " screen", Layer("Screens"), Layer("Header Layer"));
        }
        // Back to the first screen, where the settings button clicked further down is.
        screens.LoadMenu(0);
        Host.RunFrames(2);

        foreach (string panel in new[] { "Exit Panel", HelpPanel.Name, CreditsPanel.Name, PrivacyPanel.Name })
        {
            GameObject p = Layer("Panels").transform.Find(panel)!.gameObject;
            // Panels are switched on directly and off again before the next, so no two show
            // together.
            p.SetActive(true);
            Fits(panel, p);
            p.SetActive(false);
        }
        Click("Settings Button");
        foreach (string page in new[] { SettingsPanelBuilder.Sound, SettingsPanelBuilder.Video, SettingsPanelBuilder.Controls, SettingsPanelBuilder.Game })
        {
            ShowSettingsPage(page);
            Fits("the settings' " + page + " page", Named("Settings Panel"));
        }
        // The loop ended on the GAME page, while the button for the controls screen is on the
        // CONTROLS page.
        ShowSettingsPage(SettingsPanelBuilder.Controls);
        Click("Controls Button");
        Fits("the controls screen", Named("Controls Screen"));
        Assert.NotNull(GameObject.Find("Controls Screen"));
    }

    private GameObject Hud => UIManager.instance!.gameObject;

    [Theory]
    [InlineData(1280, 720, 1.5f, false)]
    [InlineData(800, 600, 1.5f, false)]
    [InlineData(1280, 720, 1.5f, true)]
    [InlineData(800, 600, 1.5f, true)]
    [InlineData(1280, 720, 1f, false)]
    [InlineData(1280, 720, 1f, true)]
    public void The_hud_shows_whole_in_every_form_and_its_panels_fit(int width, int height, float size, bool touch)
    {
        // The look is chosen before the level starts, so the HUD comes up in it.
        Settings.Current!.TouchHud = touch;
        StartFreeMode();
        Window(width, height, size);
        PlayerTransformation forms = PlayerTransformation.instance!;
        Fits("the robot's HUD", Hud);
        forms.SwitchToCar();
        Fits("the car's HUD", Hud);
        // The robot form is restored between vehicles, so each one is entered from the robot and
        // not from another vehicle.
        forms.SwitchToPLayer();
        forms.SwitchToTank();
        Fits("the tank's HUD", Hud);
        forms.SwitchToPLayer();
        forms.PlayerToHelicopter();
        Fits("the helicopter's HUD", Hud);
        forms.SwitchToPLayer();
        Host.RunFrames(2);

        Tap(Key.Escape);
        Fits("the pause screen", Named("Pause Screen").transform.Find("Window")!.gameObject);
        Click("Settings");
        Fits("the pause screen's settings", Named("Pause Settings"));
        // Escape closes only the topmost layer, which brings the pause window back for the next
        // click.
        Tap(Key.Escape);
        Click("Help");
        Fits("the pause screen's help", Named(HelpPanel.Name));
        Tap(Key.Escape);
        Click("Restart");
        Fits("the restart question", Named("Restart Question"));
        Tap(Key.Escape);
        // The first Escape closed the restart question; this one leaves the pause screen.
        Tap(Key.Escape);

        UIManager ui = UIManager.instance!;
        foreach (GameObject panel in new[] { ui.completePanel, ui.failedPanel, ui.objectivePanel })
        {
            // The end and goal panels are shown directly, with no need to win or lose the level
            // first.
            panel.SetActive(true);
            Fits(panel.name, panel);
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_mission_briefing_and_a_long_goal_line_fit_at_the_largest_size(int width, int height)
    {
        // Mode 0 opens with a mission briefing, which StartFreeMode would not show, so the scene
        // is loaded by hand. That also leaves the Keys property unset, hence the local keyboard
        // and no use of Click or Tap here.
        ModeSelection.modeNumber = 0;
        Crowbot.Game.Scenes.GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        ScriptedInputBackend keys = Host.World.GetSystem<InputSystem>().Scripted;
        Window(width, height, 1.5f);
        UIManager ui = UIManager.instance!;
        Assert.True(Host.RunUntil(() => ui.missionCanvas.activeSelf, 10f));
        Fits("the mission briefing", ui.missionCanvas);
        keys.Tap(Key.Enter);
        // Enter dismisses the briefing; the goal line is only judged once it is gone and the HUD
        // is clear.
        Assert.True(Host.RunUntil(() => !ui.missionCanvas.activeSelf, 5f));
        ui.goalText.text = "Reach the harbour crane at the end of the old pier  1200 m";
        Fits("the level badge, its goal line and the HUD", Hud);
        // The HUD grew with the size: its health bar is wider on screen than at 100 % would make it.
        Rect health = UIRect.ScreenRectOf(ui.healthBar.transform);
        // The tighter side decides the scale: 800 x 600 gives min(0.625, 0.833) = 0.625, so the
        // bar must be over 26.25 px high; at 1280 x 720 the limit is 42 px.
        float fit = MathF.Min(width / 1280f, height / 720f);
        Assert.True(health.height > 30f * fit * 1.4f, "the health bar is " + health.height + " px high");
    }
}
