using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// The Gameplay scene: the city, the day and night, the audio director, the level controller with its HUD, the
/// player's six forms with their cameras and controls, the levels of the level file, traffic, the people of the
/// streets with their spawners, the enemies of free mode and the minimap. What is played (mode, level, free-mode
/// record) is decided by the level controller when the scene starts.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>People on the streets at most, and traffic cars at most.</summary>
    public const int Population = 10;
    public const int TrafficCars = 20;

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        CityLayers.Register();
        int env = EnvSelection.envNo;
        if (env is < 0 or > 2)
        {
            Debug.LogWarning($"Gameplay: environment {env} does not exist; the summer city is used.");
            env = 0;
        }

        CityLayout city = CityGenerator.Generate();
        CityWorld world = CityWorldBuilder.Build(city, env);
        world.water.AddComponent<WaterMover>().speed = 0.05f;
        GameplayAudio.Create();

        GameManager gm = LevelBuilder.CreateGameManager(LevelDataSO.LoadContent());
        UIManager ui = LevelBuilder.CreateHud(gm);
        gm.gameObject.AddComponent<FocusPause>();
        gm.gameObject.AddComponent<DialogPause>();
        ui.typerClip = GameSounds.Get(GameSounds.TypewriterTick);
        FailedScreen.Dress(ui);
        ScreenNoticeBar.Create();
        var health = new GameObject("Player Health").AddComponent<HealthManager>();
        health.healthFill = ui.healthFill;

        Transform general = ui.generalCanvas.transform;
        Text clock = UIBuilder.Label(general, "Clock", "", new Vector2(1f, 0f), new Vector2(-300f, 24f), new Vector2(120f, 36f), 22f);
        DayNightCycle day = DayNightPresets.Build(EnvironmentPalettes.Get(env), clock);
        day.gameObject.AddComponent<CityNightLights>().city = world;

        Minimap map = UIBuilder.Node(general, "Minimap", new Vector2(0f, 0f), new Vector2(24f, 70f), new Vector2(200f, 200f))
            .gameObject.AddComponent<Minimap>();
        map.city = city;
        map.raycastTarget = false;
        map.spots = GameplayCast.Spots;
        map.pad = GameplayCast.HelicopterPad(city);
        // The way to the objective, over the whole screen.
        UIBuilder.Node(general, "Objective Marker").gameObject.AddComponent<ObjectiveMarker>();

        GameplayCast cast = GameplayCast.Create(city, ui);
        CompactHud look = ui.gameObject.AddComponent<CompactHud>();
        look.forms = cast.forms;
        look.ui = ui;
        ui.gameObject.AddComponent<MouseButtons>();
        // The control sets are built with the game's keys; the player's own bindings go on them here.
        ui.gameObject.AddComponent<BindingsFollower>();
        ui.levels = LoadLevels(cast, city);
        KeepPowersOff(ui.levels, PowerlessLevel);
        TrafficController traffic = CityTraffic.Create(world, cast.trafficCars, TrafficCars);
        // Free mode is endless, so its traffic parks the cars it takes away rather than copying new ones. The
        // missions keep the traffic they were played and tuned with: parked cars coming back (of the types parked)
        // change the order things happen in, enough to change how a scripted mission run ends.
        traffic.parkRemovedCars = ModeSelection.modeNumber != 0;
        AIContoller population = PlacePeople(city, cast);
        // The player's crowd setting multiplies the people and the traffic when the level starts.
        CrowdDensity crowd = population.gameObject.AddComponent<CrowdDensity>();
        crowd.population = population;
        crowd.traffic = traffic;
        if (ModeSelection.modeNumber != 0) PlaceFreeModeEnemies(city, cast);
    }

    /// <summary>The level played without the robot's powers (level index, counted from 0).</summary>
    public const int PowerlessLevel = 4;

    /// <summary>
    /// The level's own object carries the powers lock, so the panel stays hidden for exactly as long as that level is
    /// played, whatever brings it back (coming back on foot, a landing, a power).
    /// </summary>
    private static void KeepPowersOff(Levelinfo[] levels, int index)
    {
        if (index < 0 || index >= levels.Length) return;
        new GameObject("No Powers", levels[index].transform).AddComponent<PowersandParticles>();
    }

    private static Levelinfo[] LoadLevels(GameplayCast cast, CityLayout city)
    {
        LevelFile? file = GameLevels.Load("Level mode", GameLevels.AreaOf(city));
        return file is null ? Array.Empty<Levelinfo>() : LevelContentBuilder.Build(file, cast.levelTemplates);
    }

    /// <summary>The population manager and a spawner at every other junction, woken by the player's forms.</summary>
    private static AIContoller PlacePeople(CityLayout city, GameplayCast cast)
    {
        AIContoller population = EnemyBuilder.CreatePopulation(cast.people, Population);
        int mask = 1 << CityLayers.Player;
        for (int i = 0; i < city.Junctions.Count; i += 2)
        {
            Vector3 j = city.Junctions[i];
            EnemyBuilder.CreateSpawner(j + new Vector3(9f, 0f, 9f), mask);
        }
        return population;
    }

    /// <summary>Enemy roosters roaming the blocks, and a few enemy cars, for free mode's points goal.</summary>
    private static void PlaceFreeModeEnemies(CityLayout city, GameplayCast cast)
    {
        var group = new GameObject("Free Mode Enemies");
        group.SetActive(false);
        var wake = new GameObject("Free Mode Enemy Wake").AddComponent<FreeModeEnemyWake>();
        wake.enemies = group;
        var rng = new System.Random(11);
        int placed = 0;
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind == BlockKind.Water || (block.Column * 3 + block.Row) % 4 != 1) continue;
            if (MathF.Abs(block.Area.MinX - GameplayCast.FreeModeStart.X) < 60f && MathF.Abs(block.Area.MinZ - GameplayCast.FreeModeStart.Z) < 60f) continue;
            Vector3 corner = new(block.Area.MinX + 1.5f, 0.2f, block.Area.MinZ + 1.5f);
            Vector3 along = rng.Next(2) == 0 ? new Vector3(6f, 0f, 0f) : new Vector3(0f, 0f, 6f);
            EngineObject.Instantiate(cast.freeRooster, corner + along, Quaternion.Identity, group.transform);
            placed++;
        }
        var cars = new List<GameObject>();
        for (int i = 0; i < 3 && cast.enemyCar is not null; i++)
        {
            Vector3 j = city.Junctions[(i * 17 + 5) % city.Junctions.Count];
            GameObject car = EngineObject.Instantiate(cast.enemyCar, j + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, group.transform);
            car.SetActive(false);
            cars.Add(car);
        }
        wake.lateArrivals = cars.ToArray();
        // Asleep until play starts, the cars longer still: their bodies and strike boxes are built into the physics world now.
        Crowbot.Platform.Physics.Physics.Prepare(group);
        Debug.Log($"Gameplay: {placed} enemy roosters roam the city.");
    }
}
