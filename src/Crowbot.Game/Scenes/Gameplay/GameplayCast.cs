using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Everyone in the Gameplay scene: the player's six forms with their cameras, control sets and fire buttons under
/// the form switcher, the vehicle spots, and the templates of people, enemies and traffic.
/// </summary>
public sealed class GameplayCast
{
    /// <summary>Where the robot stands in free mode (level mode places it at the level's spawn point).</summary>
    public static readonly Vector3 FreeModeStart = new(62f, 0.3f, 72f);

    public GameObject[] trafficCars = Array.Empty<GameObject>();
    public GameObject[] people = Array.Empty<GameObject>();
    public GameObject freeRooster = null!;
    public GameObject? enemyCar;
    public LevelTemplates levelTemplates = new();
    public PlayerTransformation forms = null!;

    public static GameplayCast Create(CityLayout city, UIManager ui)
    {
        var cast = new GameplayCast();
        GameObject explosion = CastTemplates.Explosion();
        GameObject smallBurst = CastTemplates.Explosion(0.5f);
        ui.explosionParticle = CastTemplates.Explosion(1.6f);
        cast.freeRooster = CastTemplates.EnemyRooster(AIType.Rooster, 3, smallBurst);
        GameObject levelRooster = CastTemplates.EnemyRooster(AIType.LevelRooster, 4, smallBurst);
        cast.people = new[] { CastTemplates.Person(0, smallBurst), CastTemplates.Person(1, smallBurst), CastTemplates.Person(2, smallBurst),
            CastTemplates.Person(3, smallBurst) };
        cast.trafficCars = new GameObject[5];
        for (int i = 0; i < cast.trafficCars.Length; i++) cast.trafficCars[i] = CastTemplates.TrafficCar(i, explosion);
        cast.levelTemplates = new LevelTemplates
        {
            enemy = kind => kind switch
            {
                EnemyKind.Rooster => levelRooster,
                _ => levelRooster,
            },
            captive = CastTemplates.Captive(),
            healthPickUp = CastTemplates.HealthPickUp(),
        };
        cast.forms = BuildForms(ui);
        return cast;
    }

    private static PlayerTransformation BuildForms(UIManager ui)
    {
        Transform hud = ui.generalCanvas.transform;
        var switcher = new GameObject("Player Forms");
        PlayerTransformation forms = switcher.AddComponent<PlayerTransformation>();

        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(FreeModeStart, Quaternion.Identity);
        robot.root.SetActive(false);
        robot.cameraObject.SetActive(false);
        AddGuidance(robot.root);

        var controls = new FormControls[PlayerTransformation.SlotCount];
        controls[0] = ControlSetBuilder.Walking(hud, robot.attacks, robot.character);

        var player = new GameObject[PlayerTransformation.SlotCount];
        var cams = new GameObject[PlayerTransformation.SlotCount];
        player[0] = robot.root;
        cams[0] = robot.cameraObject;
        for (int slot = 1; slot < PlayerTransformation.SlotCount; slot++)
        {
            // Vehicle forms are added here as they are built; an empty form keeps the switcher's arrays whole.
            player[slot] = Hidden("Vehicle " + slot);
            cams[slot] = Hidden("Vehicle Camera " + slot);
            controls[slot] = new FormControls { root = Hidden("Controls " + slot), fireButton = Hidden("Fire " + slot) };
        }

        forms.Player = player;
        forms.playerCam = cams;
        forms.playercontrols = Array.ConvertAll(controls, c => c.root);
        forms.FireBtn = Array.ConvertAll(controls, c => c.fireButton);
        forms.currentPlayer = robot.root;
        forms.currentCamera = robot.cameraObject;

        FormInput input = switcher.AddComponent<FormInput>();
        input.forms = forms;
        input.controls = controls;
        input.walker = robot.character;
        input.walkCamera = robot.follow;
        return forms;
    }

    /// <summary>The guidance line starts at the robot; the level's objectives tell it where to point.</summary>
    private static void AddGuidance(GameObject robot)
    {
        var lineObject = new GameObject("Guidance Line", robot.transform);
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.startWidth = 0.35f;
        line.endWidth = 0.35f;
        line.startColor = new Color(0.3f, 0.95f, 1f, 0.9f);
        line.endColor = new Color(0.3f, 0.95f, 1f, 0.35f);
        line.positionCount = 0;
        PathDrawing path = robot.AddComponent<PathDrawing>();
        path.lr = line;
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
