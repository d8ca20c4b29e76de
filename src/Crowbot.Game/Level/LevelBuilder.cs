using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Level;

/// <summary>
/// Builds the level-play parts of a Gameplay scene the one way both the scene and the tests use: the HUD registry
/// with every element it names, the level controller, and levels with objectives of each kind. Everything is
/// created the way the scene starts out: panels, levels and objectives inactive until play shows them.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The HUD registry on an object of its own with every HUD element it names, all hidden.</summary>
    public static UIManager CreateHud(Transform? parent = null)
    {
        var root = new GameObject("HUD", parent);
        UIManager ui = root.AddComponent<UIManager>();
        Transform r = root.transform;

        ui.generalCanvas = Hidden("General Canvas", r);
        Transform general = ui.generalCanvas.transform;
        ui.healthBar = Hidden("Health Bar", general);
        ui.healthFill = Picture("Health Fill", ui.healthBar.transform, Color.green);
        ui.healthFill.fillAmount = 1f;
        ui.levelNoImg = Hidden("Level Badge", general);
        ui.levelNoText = Label("Level Number", ui.levelNoImg.transform);
        ui.scoreImg = Hidden("Score Badge", general);
        ui.pointsText = Label("Score", ui.scoreImg.transform);
        ui.enemykilled = Label("Kills", ui.scoreImg.transform);
        ui.enemyToKill = Label("Kill Target", ui.scoreImg.transform);
        ui.pauseBtn = Hidden("Pause Button", general);
        ui.allPowers = Hidden("Powers", general);
        ui.gun = Hidden("Gun", general);
        ui.gun2 = Hidden("Gun 2", general);

        ui.objectivePanel = Hidden("Objective Panel", r);
        ui.objectiveText = Label("Objective Text", ui.objectivePanel.transform);
        ui.missionCanvas = Hidden("Mission Dialog", r);
        ui.missionText = Label("Mission Text", ui.missionCanvas.transform);
        ui.pauseScreen = Hidden("Pause Screen", r);
        ui.completePanel = Hidden("Complete Panel", r);
        ui.winKills = Label("Kills", ui.completePanel.transform);
        ui.winRewardText = Label("Reward", ui.completePanel.transform);
        ui.bonusText = Label("Bonus", ui.completePanel.transform);
        ui.totalScoreText = Label("Total", ui.completePanel.transform);
        ui.failedPanel = Hidden("Failed Panel", r);

        ui.loadingPanel = Hidden("Loading Panel", r);
        ui.loadingFiller = new[]
        {
            Picture("Loading Bar 1", ui.loadingPanel.transform, Color.white),
            Picture("Loading Bar 2", ui.loadingPanel.transform, Color.white),
        };
        ui.percentText = new[]
        {
            Label("Loading Percent 1", ui.loadingPanel.transform),
            Label("Loading Percent 2", ui.loadingPanel.transform),
        };

        ui.bloodEff = Hidden("Blood Overlay", r);
        var fade = Hidden("Fade", r);
        ui.fadeImg = fade.AddComponent<Image>();
        ui.fadeImg.color = new Color(0f, 0f, 0f, 0f);

        var typewriter = new GameObject("Typewriter", r);
        ui.source = typewriter.AddComponent<AudioSource>();

        ui.rescuedObj = Hidden("Rescued", r);
        ui.effect = Hidden("Power Effect", r);
        ui.jumpFaling = Hidden("Jump Effect", r);
        ui.explosionParticle = GameObject.CreateTemplate("Explosion");
        return ui;
    }

    /// <summary>The level controller, with the audio source its pause turns down.</summary>
    public static GameManager CreateGameManager(LevelDataSO? records, Transform? parent = null)
    {
        var go = new GameObject("Game Manager", parent);
        go.AddComponent<AudioSource>();
        GameManager gm = go.AddComponent<GameManager>();
        gm.levelsData = records;
        return gm;
    }

    /// <summary>A level of level mode, inactive, with its spawn point and no objectives yet.</summary>
    public static Levelinfo CreateLevel(string name, Vector3 spawnPosition, Quaternion spawnRotation, Transform? parent = null)
    {
        GameObject go = Hidden(name, parent);
        var spawn = new GameObject("Spawn Point", go.transform);
        spawn.transform.SetPositionAndRotation(spawnPosition, spawnRotation);
        Levelinfo level = go.AddComponent<Levelinfo>();
        level.playerSpawnPoint = spawn.transform;
        return level;
    }

    /// <summary>A reach-a-place objective: a trigger volume of <paramref name="size"/> centred at <paramref name="position"/>.</summary>
    public static Objective AddTriggerObjective(Levelinfo level, string missionStatement, Vector3 position, Vector3 size)
    {
        Objective objective = AddObjective(level, "Reach", ObjectiveType.Trigger, missionStatement);
        objective.transform.position = position;
        BoxCollider volume = objective.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = size;
        return objective;
    }

    /// <summary>A destroy objective; the items (enemies) to destroy go under its transform.</summary>
    public static Objective AddDestroyObjective(Levelinfo level, string missionStatement, int itemsToDestroy)
    {
        Objective objective = AddObjective(level, "Destroy", ObjectiveType.Destroy, missionStatement);
        objective.itemsToDestroy = itemsToDestroy;
        return objective;
    }

    /// <summary>A cut-scene objective whose timeline lasts <paramref name="seconds"/>; it plays when the objective is shown.</summary>
    public static Objective AddCutsceneObjective(Levelinfo level, double seconds, Timeline? timeline = null)
    {
        Objective objective = AddObjective(level, "Cut-scene", ObjectiveType.Cutscene, "");
        PlayableDirector director = objective.gameObject.AddComponent<PlayableDirector>();
        director.playableAsset = timeline ?? new Timeline("Cut-scene", seconds);
        if (timeline is not null && seconds > 0) timeline.fixedDuration = seconds;
        director.playOnAwake = true;
        objective.director = director;
        return objective;
    }

    /// <summary>Appends an objective of <paramref name="type"/> on a new inactive object under the level.</summary>
    public static Objective AddObjective(Levelinfo level, string name, ObjectiveType type, string missionStatement)
    {
        GameObject go = Hidden($"Objective {level.objectives.Length} ({name})", level.transform);
        Objective objective = go.AddComponent<Objective>();
        objective.type = type;
        objective.missionStatement = missionStatement;
        Objective[] grown = new Objective[level.objectives.Length + 1];
        Array.Copy(level.objectives, grown, level.objectives.Length);
        grown[^1] = objective;
        level.objectives = grown;
        return objective;
    }

    private static GameObject Hidden(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    private static Image Picture(string name, Transform parent, Color color)
    {
        var go = new GameObject(name, parent);
        Image image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Text Label(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Text>();
    }
}
