using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Guidance;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;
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
        // Beside the pause button, so the top row's middle has the room between the corners.
        Text clock = UIBuilder.Label(general, "Clock", "", new Vector2(1f, 0f), new Vector2(-112f, 44f), new Vector2(116f, 36f), 22f,
            TextAnchor.MiddleRight);
        DayNightCycle day = DayNightPresets.Build(EnvironmentPalettes.Get(env), clock);
        day.gameObject.AddComponent<CityNightLights>().city = world;

        Minimap map = UIBuilder.Node(general, "Minimap", new Vector2(0f, 0f), new Vector2(24f, 70f), new Vector2(200f, 200f))
            .gameObject.AddComponent<Minimap>();
        if (ui.GetComponent<HudTopRow>() is { } row) row.minimap = UIRect.Of(map.gameObject);
        map.city = city;
        map.raycastTarget = false;
        map.spots = GameplayCast.Spots;
        map.pad = GameplayCast.HelicopterPad(city);
        // The way to the objective, over the whole screen.
        ObjectiveMarker marker = UIBuilder.Node(general, "Objective Marker").gameObject.AddComponent<ObjectiveMarker>();
        marker.minimap = map;

        GameplayCast cast = GameplayCast.Create(city, ui);
        CompactHud look = ui.gameObject.AddComponent<CompactHud>();
        look.forms = cast.forms;
        look.ui = ui;
        ui.gameObject.AddComponent<MouseButtons>();
        // The control sets are built with the game's keys; the player's own bindings go on them here.
        ui.gameObject.AddComponent<BindingsFollower>();
        ui.levels = LoadLevels(cast, city);
        KeepPowersOff(ui.levels, PowerlessLevel);
        // Both modes park the cars the traffic takes away and drive them again, rather than copying new ones.
        TrafficController traffic = CityTraffic.Create(world, cast.trafficCars, TrafficCars);
        AIContoller population = PlacePeople(city, cast);
        // The player's crowd setting multiplies the people and the traffic when the level starts.
        CrowdDensity crowd = population.gameObject.AddComponent<CrowdDensity>();
        crowd.population = population;
        crowd.traffic = traffic;
        if (ModeSelection.modeNumber != 0) FreeModeEnemies.Place(city, cast, FreeModeRecord(gm));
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

    /// <summary>The free-mode record the level controller will play: the saved one, or the first when that one does not exist.</summary>
    private static LevelData? FreeModeRecord(GameManager gm)
    {
        LevelData[]? records = gm.levelsData?.pointLevels;
        if (records is null || records.Length == 0) return null;
        int saved = PlayerPrefs.GetInt(PlayerPrefManager.freeModeLevel);
        return records[(uint)saved < (uint)records.Length ? saved : 0];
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
}
