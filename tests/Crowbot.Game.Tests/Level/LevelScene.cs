using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// A small Gameplay scene: the HUD registry, the level controller, the six player forms with their cameras,
/// control sets and fire buttons, the player's health, optionally an audio director, and the levels the test
/// describes. Built the way a scene load builds: activation waits until everything is wired.
/// </summary>
internal sealed class LevelScene
{
    public const string GameplayScene = "Gameplay";
    public const string MenuScene = "Menu";

    public UIManager Ui = null!;
    public GameManager Gm = null!;
    public PlayerTransformation Forms = null!;
    public HealthManager Health = null!;
    public AudioHandler? Audio;
    public WeaponLauncher RobotLauncher = null!;
    public WeaponLauncher CarLauncher = null!;

    public GameObject Robot => Forms.Player[0];
    public GameObject RobotCamera => Forms.playerCam[0];
    public Levelinfo Level(int i) => Ui.levels[i];
    public Objective Objective(int level, int i) => Ui.levels[level].objectives[i];

    /// <summary>Builds the scene into the running world; the level starts on the next frame.</summary>
    public static LevelScene Build(HeadlessHost host, LevelDataSO? records, Func<Levelinfo[]>? levels = null,
        bool withAudio = true, Action<LevelScene>? configure = null)
    {
        return host.Build(() => Create(records, levels, withAudio, configure));
    }

    /// <summary>Builds the scene inside a build scope someone else opened (a registered scene's builder).</summary>
    public static LevelScene Create(LevelDataSO? records, Func<Levelinfo[]>? levels, bool withAudio, Action<LevelScene>? configure)
    {
        var scene = new LevelScene();
        scene.Gm = LevelBuilder.CreateGameManager(records);
        scene.Ui = LevelBuilder.CreateHud(scene.Gm);
        scene.Ui.typerClip = Tone("typer", 0.03f);
        scene.Forms = CreateForms(scene);
        var health = new GameObject("Health");
        scene.Health = health.AddComponent<HealthManager>();
        scene.Health.healthFill = scene.Ui.healthFill;
        if (withAudio) scene.Audio = CreateAudio();
        scene.Ui.levels = levels?.Invoke() ?? Array.Empty<Levelinfo>();
        configure?.Invoke(scene);
        return scene;
    }

    /// <summary>Free-mode records with the given goals (points, kill target).</summary>
    public static LevelDataSO Records(params (int points, int kills)[] goals)
    {
        var data = new LevelDataSO { pointLevels = new LevelData[goals.Length] };
        for (int i = 0; i < goals.Length; i++)
        {
            data.pointLevels[i] = new LevelData
            {
                type = LevelType.PointsBased,
                points = goals[i].points,
                enemiesToKill = goals[i].kills,
                objectiveText = $"Record {i}: score {goals[i].points}",
            };
        }
        return data;
    }

    /// <summary>Three levels of one trigger objective each, for flows that only need levels to exist.</summary>
    public static Levelinfo[] SimpleLevels(int count)
    {
        var levels = new Levelinfo[count];
        for (int i = 0; i < count; i++)
        {
            levels[i] = LevelBuilder.CreateLevel($"Level {i}", new Vector3(i * 10f, 0f, 0f), Quaternion.Identity);
            LevelBuilder.AddTriggerObjective(levels[i], "Go", new Vector3(i * 10f, 0f, 30f), new Vector3(4f, 4f, 4f));
        }
        return levels;
    }

    private static PlayerTransformation CreateForms(LevelScene scene)
    {
        string[] names = { "Robot", "Bike", "Car", "Cart", "Tank", "Helicopter" };
        var root = new GameObject("Player Forms");
        PlayerTransformation forms = root.AddComponent<PlayerTransformation>();
        forms.Player = new GameObject[6];
        forms.playerCam = new GameObject[6];
        forms.playercontrols = new GameObject[6];
        forms.FireBtn = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            forms.Player[i] = Hidden(names[i], null);
            forms.Player[i].tag = "Player";
            forms.playerCam[i] = Hidden(names[i] + " Camera", null);
            forms.playercontrols[i] = Hidden(names[i] + " Controls", null);
            forms.FireBtn[i] = Hidden(names[i] + " Fire", null);
        }
        // The robot touches trigger volumes with a kinematic body, as the character controller's does.
        Rigidbody body = forms.Player[0].AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        forms.Player[0].AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
        scene.RobotLauncher = forms.Player[0].AddComponent<WeaponLauncher>();
        scene.CarLauncher = forms.Player[2].AddComponent<WeaponLauncher>();
        return forms;
    }

    private static AudioHandler CreateAudio()
    {
        var go = new GameObject("Audio Director");
        AudioHandler audio = go.AddComponent<AudioHandler>();
        audio.bgmSource = Source(go, "Bgm", Tone("bgm", 2f));
        audio.bgmSource.loop = true;
        audio.clickSource = Source(go, "Clicks", null);
        audio.otherSource = Source(go, "Other", null);
        audio.voSource = Source(go, "Voice", null);
        audio.mainMenusource = Source(go, "Menu Music", Tone("menu", 2f));
        audio.normalClick = Tone("click", 0.05f);
        audio.progressionClick = Tone("progression", 0.05f);
        audio.failClip = Tone("fail", 1f);
        audio.winClip = Tone("win", 1f);
        audio.pickUpClip = Tone("pickup", 0.2f);
        audio.enemyVos = new[] { Tone("vo0", 0.3f), Tone("vo1", 0.3f), Tone("vo2", 0.3f), Tone("vo3", 0.3f) };
        return audio;
    }

    /// <summary>A short clip of silence: the tests only watch what starts, never what is heard.</summary>
    public static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 8000);

    private static AudioSource Source(GameObject parent, string name, AudioClip? clip)
    {
        var go = new GameObject(name, parent.transform);
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    private static GameObject Hidden(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }
}
