using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// Not a timing: a tour of the Gameplay scene in a real window that saves a picture of each moment worth
/// looking at (walking, each vehicle, a fight, pause, complete, failed). <c>-- shots --out DIR [--env N] [--mode N]</c>, and
/// <c>[--width W --height H] [--ui-scale S] [--touch]</c> for another window, interface size or the touch HUD.
/// With <c>--levels</c> it tours the missions instead: every objective of every level, pictured a moment after it
/// starts with the robot set down a few metres short of it, the camera behind it looking at the goal (the enemies, the
/// captive, the cut-scene's fly-over). With <c>--garage</c> it pictures each robot of the garage in turn.
/// With <c>--guidance</c> it pictures the ways the game shows where to go and what a hit does (<see cref="GuidanceShots"/>).
/// </summary>
public static class ShotsBench
{
    public static int Run(string[] args)
    {
        string outDir = Arg(args, "--out") ?? Path.Combine(Path.GetTempPath(), "crowbot-shots");
        Directory.CreateDirectory(outDir);
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-shots-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        ModeSelection.modeNumber = int.TryParse(Arg(args, "--mode"), out int m) ? m : 1;
        EnvSelection.envNo = int.TryParse(Arg(args, "--env"), out int e) ? e : 0;
        GameScenes.RegisterAll();
        int width = int.TryParse(Arg(args, "--width"), out int w) ? w : 1280;
        int height = int.TryParse(Arg(args, "--height"), out int h) ? h : 720;
        using var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, VSync = false, FixedFrameTime = 1f / 30f, Audio = false });
        // The HUD's look and size as a player would set them: --ui-scale 1.5, --touch.
        if (float.TryParse(Arg(args, "--ui-scale"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float ui)
            || args.Contains("--touch"))
        {
            Settings.Current = new Settings(Path.Combine(prefs, "config"))
            {
                UiScale = ui > 0f ? ui : 1f,
                TouchHud = args.Contains("--touch"),
            };
        }
        if (args.Contains("--levels")) return LevelsTour(host, outDir);
        if (args.Contains("--garage")) return GarageTour(host, outDir);
        if (args.Contains("--guidance")) return GuidanceShots.Run(host, outDir);
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        Save(host, outDir, "00-objective-panel");
        GameManager gm = GameManager.instance!;
        if (gm.currentMode != 0) gm.OnObjectiveOK();
        else gm.OnMissionOk();
        host.RunFrames(30);
        Save(host, outDir, "01-walking");

        PlayerTransformation forms = PlayerTransformation.instance!;
        GameObject robot = forms.Player[0];
        string[] kinds = { "Bike", "Car", "Cart", "Tank" };
        foreach (string kind in kinds)
        {
            Vector3 spot = Array.Find(GameplayCast.Spots, s => s.kind == kind).position;
            robot.transform.position = spot + new Vector3(0f, 0.3f, 0f);
            host.RunFrames(10);
            Save(host, outDir, "02-" + kind.ToLowerInvariant());
            if (kind == "Tank") RammedTank(host, forms, outDir);
            forms.SwitchToPLayer();
            robot.transform.position = GameplayCast.FreeModeStart;
            // Outlast the spots' re-entry grace, or the next spot ignores the robot.
            host.RunFrames(45);
        }
        robot.transform.position = GameplayCast.HelicopterPad(Crowbot.Game.City.Plan.CityGenerator.Generate()) + new Vector3(0f, 0.3f, 0f);
        host.RunFrames(10);
        // The pad's dummy helicopter hands over when reached; if the robot landed beside it, board directly.
        if (forms.playerState != MyPlayerState.Helicopter) forms.PlayerToHelicopter();
        host.RunFrames(5);
        if (forms.playerState == MyPlayerState.Helicopter)
        {
            var heli = forms.Player[PlayerTransformation.HelicopterSlot].GetComponent<Crowbot.Platform.Packages.Vehicles.HelicopterController>();
            if (heli is not null) heli.liftInput = 1f;
            host.RunFrames(60);
            if (heli is not null) heli.liftInput = 0f;
        }
        Save(host, outDir, "03-helicopter");
        forms.SwitchToPLayer();
        host.RunFrames(45);
        // A rooster squares up in front of the robot, which pecks it; the picture is taken mid-exchange.
        Crowbot.Game.Enemies.EnemyHandler? template = null;
        foreach (var enemy in GameObject.FindObjectsOfType<Crowbot.Game.Enemies.EnemyHandler>())
            if (enemy.type == Crowbot.Game.Enemies.AIType.Rooster && !enemy.isDead) { template = enemy; break; }
        PlayerAttacks? attacks = forms.Player[0].GetComponentInChildren<PlayerAttacks>();
        if (template is not null)
        {
            Transform me = forms.Player[0].transform;
            EngineObject.Instantiate(template.gameObject, me.position + me.forward * 2.2f + me.right * 0.6f, Quaternion.Identity);
            for (int i = 0; i < 3; i++)
            {
                attacks?.RoosterAttacks(0);
                host.RunFrames(14);
            }
        }
        Save(host, outDir, "04-fight");

        gm.Pause();
        host.RunFrames(3);
        Save(host, outDir, "05-pause");
        gm.Resume();
        host.RunFrames(3);
        gm.StartCoroutine(gm.LevelComplete());
        host.RunFrames(150);
        Save(host, outDir, "06-complete");

        // A fresh level in which the robot takes a fatal blow: the failed screen.
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        gm = GameManager.instance!;
        if (gm.currentMode != 0) gm.OnObjectiveOK();
        host.RunFrames(10);
        Crowbot.Game.Enemies.HealthManager.instance!.UpdateHealth(1000f, Crowbot.Game.Enemies.HealthMode.subtract);
        host.RunFrames(90);
        Save(host, outDir, "07-failed");
        return 0;
    }

    private static int LevelsTour(DesktopHost host, string outDir)
    {
        var file = Crowbot.Game.Level.Content.LevelFileReader.Load(Crowbot.Game.Level.Content.LevelFileReader.ContentPath);
        ModeSelection.modeNumber = 0;
        for (int n = 0; n < file.levels.Count; n++)
        {
            PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, n);
            PlayerPrefs.SetInt(PlayerPrefManager.levelComplete, n);
            host.LoadScene(GameplayScene.Name);
            host.RunFrames(5);
            UIManager ui = UIManager.instance!;
            GameManager gm = GameManager.instance!;
            var level = file.levels[n];
            for (int k = 0; k < level.objectives.Count; k++)
            {
                var entry = level.objectives[k];
                Objective objective = ui.levels[n].objectives[k];
                string name = $"level-{n}-{k}-{entry.type.ToString().ToLowerInvariant()}";
                if (!RunUntil(host, () => ui.missionCanvas.activeSelf || objective.gameObject.activeSelf, 20f))
                {
                    Console.WriteLine($"{name}: the objective never came up; tour of level {n} stopped");
                    break;
                }
                if (entry.type == ObjectiveType.Cutscene)
                {
                    host.RunFrames((int)(entry.duration * 0.5f * 30f));
                    Save(host, outDir, name);
                    RunUntil(host, () => objective.isCompleted, entry.duration + 2f);
                    continue;
                }
                gm.OnMissionOk();
                host.RunFrames(2);
                PlayerTransformation forms = PlayerTransformation.instance!;
                if (forms.playerState != MyPlayerState.Walk) forms.SwitchToPLayer();
                Transform robot = forms.Player[PlayerTransformation.WalkSlot].transform;
                Vector3 goal = entry.type == ObjectiveType.Destroy && entry.enemies.Count > 0 ? entry.enemies[0].position : entry.volumePosition;
                // Short of a trigger's volume, or the picture would be of the next dialog's fade.
                float shortOf = entry.type == ObjectiveType.Destroy ? 14f : 6f + 0.5f * MathF.Max(entry.volumeSize.X, entry.volumeSize.Z);
                // A roof only the air reaches is pictured from the helicopter coming in to it (the coop tower's
                // platform, 6 m up, is climbed on foot).
                bool aloft = entry.type == ObjectiveType.Trigger && goal.Y > 20f;
                Vector3 from = aloft ? FlyIn(goal, 24f) : StandOff(goal, shortOf);
                Quaternion facing = Rotation.LookRotation(new Vector3(goal.X - from.X, 0f, goal.Z - from.Z));
                robot.SetPositionAndRotation(from, facing);
                Transform mover = robot;
                if (aloft)
                {
                    mover = forms.Player[PlayerTransformation.HelicopterSlot].transform;
                    mover.SetPositionAndRotation(from, facing);
                    forms.PlayerToHelicopter();
                    host.RunFrames(2);
                    mover.SetPositionAndRotation(from, facing);
                }
                // The camera swung round behind the robot at once, so the picture looks at the goal, not back at the robot.
                foreach (var follow in GameObject.FindObjectsOfType<Crowbot.Platform.Packages.Characters.FollowCamera>())
                {
                    follow.yaw = MathF.Atan2(goal.X - from.X, goal.Z - from.Z) * 180f / MathF.PI;
                }
                // A fight is pictured as it opens, its enemies still where the level puts them.
                host.RunFrames(entry.type == ObjectiveType.Destroy ? 20 : 40);
                Save(host, outDir, name);
                // Done the quick way, so the next objective's dialog follows.
                if (entry.type == ObjectiveType.Destroy)
                {
                    foreach (var enemy in objective.GetComponentsInChildren<Crowbot.Game.Enemies.AIDamage>())
                        if (!enemy.isDead) enemy.Damage(100000f);
                }
                else mover.position = entry.volumePosition;
                Crowbot.Game.Enemies.HealthManager.instance!.UpdateHealth(100f, Crowbot.Game.Enemies.HealthMode.add);
                if (!RunUntil(host, () => objective.isCompleted, 5f)) Console.WriteLine($"{name}: not completed by the tour");
            }
        }
        return 0;
    }

    /// <summary>The garage of the menu, reached the way a player goes (missions, a city), with each robot shown in turn.</summary>
    private static int GarageTour(DesktopHost host, string outDir)
    {
        PlayerPrefs.SetInt(PlayerPrefManager.levelComplete, 1);
        host.LoadScene(MenuScene.Name);
        RunUntil(host, () => MainMenu.instance is not null, 10f);
        host.RunFrames(30);
        MainMenu.instance!.OnNext();
        if (!RunUntil(host, () => GameObject.FindObjectOfType<ModeSelection>() is { } m && m.gameObject.activeInHierarchy && !MainMenu.instance!.loadingScreen.activeSelf, 20f)) return Fail("the mode screen");
        ModeSelection mode = GameObject.FindObjectOfType<ModeSelection>()!;
        mode.OnModeClick(0);
        mode.OnNext();
        if (!RunUntil(host, () => GameObject.FindObjectOfType<EnvSelection>() is not null && !MainMenu.instance!.loadingScreen.activeSelf, 20f)) return Fail("the city screen");
        GameObject.FindObjectOfType<EnvSelection>()!.OnNext();
        if (!RunUntil(host, () => GameObject.FindObjectOfType<CharacterSelection>() is not null && !MainMenu.instance!.loadingScreen.activeSelf, 20f)) return Fail("the garage");
        CharacterSelection garage = GameObject.FindObjectOfType<CharacterSelection>()!;
        for (int i = 0; i < 6; i++)
        {
            garage.CharacterSelect(i);
            host.RunFrames(45);
            Save(host, outDir, $"garage-robot-{i}");
        }
        return 0;
    }

    private static int Fail(string what)
    {
        Console.WriteLine($"the garage tour did not reach {what}");
        return 1;
    }

    /// <summary>
    /// A place <paramref name="metres"/> short of <paramref name="goal"/> with ground under it, a clear line of sight
    /// to it and room behind for the camera: along the street axes first (the one towards the city's middle before the
    /// others), then straight towards the middle; failing that, the first of them with ground; else the goal itself.
    /// </summary>
    private static Vector3 StandOff(Vector3 goal, float metres)
    {
        Vector3 towards = new Vector3(250f, 0f, 250f) - goal;
        towards.Y = 0f;
        if (towards.LengthSquared() < 1f) towards = Vector3.UnitZ;
        towards = Vector3.Normalize(towards);
        var ways = new List<Vector3> { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ };
        ways.Sort((a, b) => Vector3.Dot(b, towards).CompareTo(Vector3.Dot(a, towards)));
        ways.Add(towards);
        Vector3? grounded = null;
        foreach (Vector3 way in ways)
        {
            if (Ground(goal + way * metres) is not { } p) continue;
            grounded ??= p;
            Vector3 eye = p + new Vector3(0f, 1.3f, 0f), aim = goal + new Vector3(0f, 1f, 0f);
            Vector3 line = aim - eye;
            Vector3 look = Vector3.Normalize(line);
            bool seen = !Crowbot.Platform.Physics.Physics.Raycast(eye, look, out _, line.Length() - 1f, Crowbot.Game.City.CityLayers.SolidMask);
            // Room behind for the camera's arm, or it is pulled in against a wall and the picture is all robot.
            Vector3 back = -new Vector3(look.X, 0f, look.Z);
            bool room = back.LengthSquared() < 1e-4f || !Crowbot.Platform.Physics.Physics.Raycast(eye + new Vector3(0f, 0.5f, 0f), Vector3.Normalize(back), out _, 6f, Crowbot.Game.City.CityLayers.SolidMask);
            if (seen && room) return p;
        }
        return grounded ?? goal + new Vector3(0f, 0.3f, 0f);
    }

    /// <summary>A point in the air <paramref name="metres"/> out from a roof goal towards the city's middle, a little above it.</summary>
    private static Vector3 FlyIn(Vector3 goal, float metres)
    {
        Vector3 towards = new Vector3(250f, 0f, 250f) - goal;
        towards.Y = 0f;
        Vector3 way = towards.LengthSquared() < 1f ? Vector3.UnitZ : Vector3.Normalize(towards);
        return goal + way * metres + new Vector3(0f, 6f, 0f);
    }

    private static Vector3? Ground(Vector3 p)
    {
        if (Crowbot.Platform.Navigation.NavMesh.SamplePosition(p, out var hit, 12f, Crowbot.Platform.Navigation.NavMesh.AllAreas)) return hit.position + new Vector3(0f, 0.3f, 0f);
        if (Crowbot.Platform.Physics.Physics.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var ground, 10f, Crowbot.Game.City.CityLayers.SolidMask))
        {
            return ground.point + new Vector3(0f, 0.3f, 0f);
        }
        return null;
    }

    private static bool RunUntil(DesktopHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 30f; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
        }
        return done();
    }

    /// <summary>An enemy car sent along the street at the tank: the picture is taken as it stands at the bumper and rams.</summary>
    private static void RammedTank(DesktopHost host, PlayerTransformation forms, string outDir)
    {
        Transform tank = forms.currentPlayer.transform;
        Vector3 at = tank.position + tank.right * 16f;
        at.Y = 0f;
        GameObject car = EngineObject.Instantiate(ActorsEnemies.CreateEnemyCarTemplate(ActorsArmory.Create()), at, Rotation.LookRotation(-tank.right));
        car.SetActive(true);
        var brain = car.GetComponent<Crowbot.Game.Enemies.GenericAI>();
        for (int i = 0; i < 150 && brain is not null && brain.behavior != Crowbot.Game.Enemies.MyBehaviour.Attack; i++) host.RunFrames(1);
        host.RunFrames(13);
        Save(host, outDir, "02-tank-rammed");
        EngineObject.Destroy(car);
        Crowbot.Game.Enemies.HealthManager.instance!.UpdateHealth(100f, Crowbot.Game.Enemies.HealthMode.add);
    }

    private static void Save(DesktopHost host, string dir, string name)
    {
        host.Renderer.SaveScreenshot(Path.Combine(dir, name + ".png"));
        host.RunFrames(1);
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
