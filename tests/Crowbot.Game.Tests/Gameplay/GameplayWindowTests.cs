using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Guidance;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The Gameplay HUD in the real window: the powers on foot (and one recharging), the tank with its turret turned
/// and its gun buttons, the helicopter's gun buttons, an enemy flinching, and the failed screen. Pixels are read
/// back where the buttons and the backdrop must be; each frame is saved as a PNG (into the folder named by
/// CROWBOT_SHOTS, else a scratch folder) for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameplayWindowTests : IDisposable
{
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "crowbot-gameplay-window", Guid.NewGuid().ToString("N"));
    private readonly string _shots = Environment.GetEnvironmentVariable("CROWBOT_SHOTS") is { Length: > 0 } dir
        ? dir
        : Path.Combine(Path.GetTempPath(), "crowbot-gameplay-shots");

    public GameplayWindowTests()
    {
        GameTestBase.ResetStatics();
        Directory.CreateDirectory(_prefs);
        PlayerPrefs.Store = new PreferenceStore(_prefs);
        // The other test project's window, on the same virtual display, can take the focus mid-test: these pictures
        // are of play, not of the pause screen that focus loss brings up.
        Settings.Current = new Settings(_prefs) { PauseOnFocusLoss = false };
        Crowbot.Game.Scenes.GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        GameWindow.Clear();
        GameTestBase.ResetStatics();
        Settings.Current = null;
        PlayerPrefs.Store = null;
        try { Directory.Delete(_prefs, true); } catch (IOException) { }
    }

    private ScreenCapture Shot(DesktopHost host, string name) => WindowFrames.Shot(host, _shots, name);

    private static bool RunUntil(DesktopHost host, Func<bool> done, int frames = 900) => WindowFrames.RunUntil(host, done, frames);

    private static bool Near(Color a, Color b, float tolerance = 0.12f) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance;

    private static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>A point on a round HUD button's face, below its caption and left of its gamepad badge.</summary>
    private static Vector2 FaceOf(GameObject button)
    {
        Rect r = UIRect.ScreenRectOf(button.transform);
        // Low on the right of the face: inside a round touch button, and clear of a compact prompt's key and caption.
        return new Vector2(r.x + r.width * 0.82f, r.y + r.height * 0.82f);
    }

    private static Color At(ScreenCapture shot, Vector2 p) => shot.GetPixel((int)p.X, (int)p.Y);

    private static Color FaceColour(GameObject button) => ((Image)button.GetComponent<Button>()!.targetGraphic!).color;

    /// <summary>Level 1 of the missions in the window, its first dialog open.</summary>
    private DesktopHost LevelOneAtItsFirstDialog()
    {
        Directory.CreateDirectory(_shots);
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        DesktopHost host = GameWindow.Acquire(1280, 720);
        host.LoadScene(GameplayScene.Name);
        Assert.True(RunUntil(host, () => UIManager.instance is { } u && u.missionCanvas.activeSelf));
        return host;
    }

    [WindowFact]
    public void The_dialog_after_level_ones_cut_scene_is_read_over_the_city_not_a_black_screen()
    {
        DesktopHost host = LevelOneAtItsFirstDialog();
        UIManager ui = UIManager.instance!;
        GameManager gm = GameManager.instance!;
        Levelinfo level = ui.levels[0];
        HealthManager.instance!.maxHealth = HealthManager.instance.hp = 1e6f;

        // Through the first two objectives as quickly as a test may: to the beacon, then the roosters scrapped.
        gm.OnMissionOk();
        PlayerTransformation.instance!.Player[0].transform.position = level.objectives[0].transform.position;
        Assert.True(RunUntil(host, () => ui.currentObjective == 1 && ui.missionCanvas.activeSelf));
        gm.OnMissionOk();
        host.RunFrames(2);
        foreach (AIDamage e in level.objectives[1].GetComponentsInChildren<AIDamage>()) e.Damage(1e6f);
        Assert.True(RunUntil(host, () => level.objectives[2].gameObject.activeSelf), "the cut-scene plays");
        Assert.True(RunUntil(host, () => ui.currentObjective == 3 && ui.missionCanvas.activeSelf), "the next dialog opens");
        host.RunFrames(2);

        ScreenCapture shot = Shot(host, "window-dialog-after-cutscene");
        // Above the dialog the street and sky show: a broad band of the frame is lit, not black.
        Rect dialog = UIRect.ScreenRectOf(ui.missionCanvas.transform);
        int lit = 0, samples = 0;
        for (int y = 10; y < (int)dialog.y - 10; y += 24)
        {
            for (int x = 10; x < shot.width - 10; x += 40)
            {
                samples++;
                if (Brightness(shot.GetPixel(x, y)) > 0.12f) lit++;
            }
        }
        Assert.True(samples > 40, $"{samples} samples above the dialog");
        Assert.True(lit > samples * 0.6f, $"{lit} of {samples} samples above the dialog are lit");
    }

    [WindowFact]
    public void The_minimap_at_level_ones_start_draws_map_over_its_whole_frame()
    {
        DesktopHost host = LevelOneAtItsFirstDialog();
        GameManager.instance!.OnMissionOk();
        host.RunFrames(20);
        Minimap map = GameObject.FindObjectOfType<Minimap>()!;
        Rect r = UIRect.ScreenRectOf(map.transform);

        // The start is a block from the city's corner: the map still fills its frame (the land beyond the walls,
        // the ground, the blocks), with nowhere the bare frame over the view behind it.
        ScreenCapture drawn = Shot(host, "window-minimap-at-start");
        map.enabled = false;
        ScreenCapture behind = Shot(host, "window-minimap-hidden");
        map.enabled = true;
        int bare = 0, samples = 0;
        for (float y = r.y + 14f; y < r.y + r.height - 14f; y += 8f)
        {
            for (float x = r.x + 14f; x < r.x + r.width - 14f; x += 8f)
            {
                Color view = behind.GetPixel((int)x, (int)y), frame = map.background;
                var bareFrame = new Color(view.r + (frame.r - view.r) * frame.a, view.g + (frame.g - view.g) * frame.a, view.b + (frame.b - view.b) * frame.a);
                samples++;
                if (Near(drawn.GetPixel((int)x, (int)y), bareFrame, 0.04f)) bare++;
            }
        }
        Assert.True(samples > 300, $"{samples} samples in the map's frame");
        Assert.True(bare < samples / 50, $"{bare} of {samples} samples of the map's frame show nothing but the frame");
    }

    [WindowFact]
    public void The_gameplay_hud_powers_guns_flinch_and_failed_screen_draw_as_meant()
    {
        Directory.CreateDirectory(_shots);
        ModeSelection.modeNumber = 1;
        DesktopHost host = GameWindow.Acquire(1280, 720);
        host.LoadScene(GameplayScene.Name);
        Assert.True(RunUntil(host, () => UIManager.instance is not null && UIManager.instance.objectivePanel.activeSelf));
        UIManager ui = UIManager.instance!;
        PlayerTransformation forms = PlayerTransformation.instance!;
        GameManager.instance!.OnObjectiveOK();
        // The roaming enemies wake on the frame after the OK.
        host.RunFrames(3);
        // Nothing may spoil the pictures: the roaming enemies are sent away and the robot has health to spare until
        // the failed screen is wanted.
        GameObject roamer = GameObject.FindObjectsOfType<EnemyHandler>().First(e => e.type == AIType.Rooster && e.gameObject.name.Contains("Rooster")).gameObject;
        GameObject.Find("Free Mode Enemies")?.SetActive(false);
        HealthManager health = HealthManager.instance!;
        health.maxHealth = health.hp = 1e6f;
        host.RunFrames(20);

        // On foot: the two powers in their colours down the right edge.
        GameObject[] powers = ui.allPowers.GetComponent<FormButtonGroup>()!.buttons;
        ScreenCapture walking = Shot(host, "window-walking-hud");
        foreach (GameObject p in powers)
            Assert.True(Near(At(walking, FaceOf(p)), FaceColour(p)), $"{p.name} shows in its colour");

        // A power in use: its face sweeps dark while it recharges.
        CooldownButton neck = powers[0].GetComponent<CooldownButton>()!;
        neck.Use();
        host.RunFrames(40);
        ScreenCapture recharging = Shot(host, "window-walking-power-recharging");
        Assert.True(Brightness(At(recharging, FaceOf(powers[0]))) < Brightness(At(walking, FaceOf(powers[0]))) - 0.1f, "the recharging power is darkened");

        // An enemy rooster hit in front of the robot flinches.
        GameObject robot = forms.Player[0];
        // Ahead and to the side, so the robot does not hide it from the camera behind.
        Vector3 front = robot.transform.position + robot.transform.forward * 4f + robot.transform.right * 2.2f;
        GameObject rooster = EngineObject.Instantiate(roamer, front, Rotation.LookRotation(-robot.transform.forward));
        rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        rooster.GetComponent<GenericAI>()!.enabled = false;
        host.RunFrames(10);
        rooster.GetComponent<EnemyHandler>()!.Damage(10f);
        // The recoil is deepest a fifth of the way into its clip.
        host.RunFrames(5);
        Assert.True(rooster.GetComponent<Crowbot.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState));
        Shot(host, "window-enemy-flinch");
        EngineObject.Destroy(rooster);

        // The tank, taken at its spot like the robot walking in would, with the turret swung to the right.
        GameObject tank = forms.Player[PlayerTransformation.TankSlot];
        (string _, Vector3 tankSpot) = GameplayCast.Spots.First(s => s.kind == "Tank");
        tank.transform.position = tankSpot;
        forms.SwitchToTank();
        host.RunFrames(30);
        TankTurret turret = tank.GetComponent<TankTurret>()!;
        turret.Aim(70f);
        // Mid-swing the turret leads and the camera trails it, so the gun is seen turning off the hull's line.
        host.RunFrames(24);
        Shot(host, "window-tank-turret-swinging");
        Assert.InRange(turret.turretAngle, 20f, 60f);
        host.RunFrames(100);
        Assert.Equal(70f, turret.turretAngle, 0);
        Button guns = ui.gun.GetComponent<FormButtonGroup>()!.buttons[0].GetComponent<Button>()!;
        Button rockets = ui.gun2.GetComponent<FormButtonGroup>()!.buttons[0].GetComponent<Button>()!;
        ScreenCapture tankShot = Shot(host, "window-tank-turret-turned");
        Assert.True(Near(At(tankShot, FaceOf(guns.gameObject)), FaceColour(guns.gameObject)), "the tank's gun button shows");
        Assert.True(Near(At(tankShot, FaceOf(rockets.gameObject)), FaceColour(rockets.gameObject)), "the tank's rocket button shows");
        foreach (GameObject p in powers) Assert.False(p.activeInHierarchy);
        // Fire both weapons where the turret points; the rocket button sweeps while the tubes reload.
        WeaponShooter gunShooter = guns.GetComponent<WeaponShooter>()!;
        WeaponShooter rocketShooter = rockets.GetComponent<WeaponShooter>()!;
        gunShooter.OnPointerDown();
        rocketShooter.OnPointerDown();
        host.RunFrames(8);
        Shot(host, "window-tank-firing");
        gunShooter.OnPointerUp();
        rocketShooter.OnPointerUp();
        host.RunFrames(60);

        // Out, and into the helicopter on its pad; up a little way.
        forms.SwitchToPLayer();
        host.RunFrames(10);
        forms.PlayerToHelicopter();
        HelicopterController heli = forms.Player[PlayerTransformation.HelicopterSlot].GetComponent<HelicopterController>()!;
        heli.liftInput = 1f;
        host.RunFrames(90);
        heli.liftInput = 0f;
        host.RunFrames(30);
        Button heliGuns = ui.gun.GetComponent<FormButtonGroup>()!.buttons[1].GetComponent<Button>()!;
        Button heliRockets = ui.gun2.GetComponent<FormButtonGroup>()!.buttons[1].GetComponent<Button>()!;
        ScreenCapture heliShot = Shot(host, "window-helicopter-hud");
        Assert.True(Near(At(heliShot, FaceOf(heliGuns.gameObject)), FaceColour(heliGuns.gameObject)), "the helicopter's gun button shows");
        Assert.True(Near(At(heliShot, FaceOf(heliRockets.gameObject)), FaceColour(heliRockets.gameObject)), "the helicopter's rocket button shows");
        Assert.False(guns.gameObject.activeInHierarchy);

        // Back on foot, and the robot's health runs out: the failed screen over a dimmed view of the street.
        forms.SwitchToPLayer();
        host.RunFrames(10);
        health.UpdateHealth(1e7f, HealthMode.subtract);
        Assert.True(RunUntil(host, () => ui.failedPanel.activeSelf));
        host.RunFrames(30);
        ScreenCapture failed = Shot(host, "window-failed-screen");
        // The corners show the world through a dark red tint, not an empty black frame.
        Color corner = failed.GetPixel(640, 40);
        Assert.True(Brightness(corner) > 0.04f, $"the backdrop is not black ({corner})");
        Assert.True(corner.r > corner.b, $"the backdrop is tinted red ({corner})");
        Rect window = UIRect.ScreenRectOf(ui.failedPanel.transform.Find("Window")!);
        Color inside = failed.GetPixel((int)(window.x + 20f), (int)(window.y + window.height * 0.5f));
        Assert.True(Near(inside, UIBuilder.PanelColor, 0.1f), $"the window keeps its panel colour ({inside})");
    }
}
