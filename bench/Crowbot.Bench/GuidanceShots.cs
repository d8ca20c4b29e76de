using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// Pictures, in level 1, of what shows the way and what answers a hit: the beacon from 200 m by day and by night,
/// the edge marker, the guidance line round a corner with the minimap, an enemy rifle's muzzle flash, a car's guns
/// firing, an explosion, the hurt overlay, and the failed screen with what beat the player. <c>-- shots --guidance --out DIR</c>.
/// </summary>
public static class GuidanceShots
{
    public static int Run(DesktopHost host, string outDir)
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        host.LoadScene(GameplayScene.Name);
        if (!Until(host, () => UIManager.instance is { } u && u.missionCanvas.activeSelf, 20f)) return 1;
        UIManager ui = UIManager.instance!;
        GameManager gm = GameManager.instance!;
        gm.OnMissionOk();
        host.RunFrames(5);
        HealthManager health = HealthManager.instance!;
        health.maxHealth = health.hp = 1e6f;
        PlayerTransformation forms = PlayerTransformation.instance!;
        GameObject robot = forms.Player[0];
        FollowCamera follow = forms.playerCam[0].GetComponent<FollowCamera>()!;
        Vector3 beacon = ui.levels[0].objectives[0].transform.position;

        // 200 m down the street from the beacon, looking along it.
        Place(host, robot, follow, new Vector3(beacon.X + 200f, 0.2f, beacon.Z - 4f), -90f, 10f);
        LevelDay.Apply(11f, 60f);
        host.RunFrames(20);
        Save(host, outDir, "beacon-200m-day");
        LevelDay.Apply(23f, 60f);
        host.RunFrames(20);
        Save(host, outDir, "beacon-200m-night");
        LevelDay.Apply(10f, 60f);

        // Back at the start, turned away from the place: the marker waits at the screen's edge.
        Place(host, robot, follow, new Vector3(62f, 0.3f, 72f), 180f, 14f);
        host.RunFrames(20);
        Save(host, outDir, "edge-marker");

        // Looking up the street from the start, high: the line runs up the pavement and turns the corner; the minimap
        // in the corner shows the place, the spots and the pad.
        Place(host, robot, follow, new Vector3(62f, 0.3f, 72f), 20f, 38f);
        host.RunFrames(30);
        Save(host, outDir, "guidance-corner-and-minimap");
        // Closer to the crossing, looking down on it: the line comes up the pavement and turns along the cross street.
        Place(host, robot, follow, new Vector3(62f, 0.3f, 94f), 35f, 42f);
        host.RunFrames(30);
        Save(host, outDir, "guidance-round-the-corner");

        // A gunner a few metres up the pavement fires at the robot: the muzzle flashes at each round.
        GameObject shooter = Template("Shooting Enemy");
        GameObject gunner = EngineObject.Instantiate(shooter, robot.transform.position + new Vector3(-4f, 0f, 7f), Quaternion.Identity);
        gunner.SetActive(true);
        follow.yaw = 25f;
        follow.pitch = 10f;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            if (i > 20 && i % 4 == 0) Save(host, outDir, "muzzle-flash-" + i);
        }
        EngineObject.Destroy(gunner);

        // The car's guns, from its own camera: tracers down the street and the flash at the muzzles.
        forms.SwitchToCar();
        host.RunFrames(10);
        GameObject fire = forms.FireBtn[PlayerTransformation.CarSlot];
        var button = fire.GetComponent<Crowbot.Platform.UI.Button>()!;
        button.BeginPress(Crowbot.Platform.UI.Selectable.KeySource);
        host.RunFrames(8);
        Save(host, outDir, "car-guns-firing");
        button.EndPress(Crowbot.Platform.UI.Selectable.KeySource, click: false);
        forms.SwitchToPLayer();
        host.RunFrames(40);

        // An explosion a few metres ahead.
        Place(host, robot, follow, new Vector3(62f, 0.3f, 72f), 0f, 12f);
        GameObject blast = EngineObject.Instantiate(ui.explosionParticle!, robot.transform.position + new Vector3(0f, 1f, 10f), Quaternion.Identity);
        blast.SetActive(true);
        host.RunFrames(6);
        Save(host, outDir, "explosion");
        host.RunFrames(40);

        // A blow lands: the hurt overlay tints the edges and leaves the view.
        gm.ShowBloodEffect();
        host.RunFrames(2);
        Save(host, outDir, "hurt-overlay");
        host.RunFrames(40);

        // Knocked out by the roosters: the failed screen says so.
        health.maxHealth = health.hp = 100f;
        health.lastCause = DefeatCause.Roosters;
        health.UpdateHealth(500f, HealthMode.subtract);
        Until(host, () => ui.failedPanel.activeSelf, 6f);
        host.RunFrames(10);
        Save(host, outDir, "failed-cause");
        return 0;
    }

    private static GameObject Template(string name)
    {
        foreach (var t in GameObject.FindObjectsOfType<AIDamage>())
            if (t.gameObject.name.StartsWith(name, StringComparison.Ordinal)) return t.gameObject;
        // The level's own templates are not in the scene: make one from the armory.
        return ActorsEnemies.CreateShooterTemplate(ActorsArmory.Create());
    }

    private static void Place(DesktopHost host, GameObject robot, FollowCamera follow, Vector3 at, float yaw, float pitch)
    {
        robot.transform.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        host.RunFrames(2);
        follow.yaw = yaw;
        follow.pitch = pitch;
        host.RunFrames(10);
    }

    private static bool Until(DesktopHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 30; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
        }
        return done();
    }

    private static void Save(DesktopHost host, string dir, string name)
    {
        host.Renderer.SaveScreenshot(Path.Combine(dir, name + ".png"));
        host.RunFrames(1);
    }
}
