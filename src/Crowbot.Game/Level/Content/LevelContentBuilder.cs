using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Level.Content;

/// <summary>
/// Turns the level file into the scene's levels: a <see cref="Levelinfo"/> per level with its objectives, built the
/// same way as every other level (through <see cref="LevelBuilder"/>). Enemies of a destroy objective go under the
/// objective's object, so their deaths count towards it; a cut-scene gets its own camera flown along its keys, the
/// caption naming the place, and, when a destroy objective follows it, the figures of that objective's enemies standing
/// still where they will be met, so the fly-over shows what it announces. A level that could not be loaded gets an
/// empty level carrying the reason.
/// </summary>
public static class LevelContentBuilder
{
    /// <summary>
    /// The result keeps the file's order, so level i comes from entry i. An empty file gives an
    /// empty array.
    /// </summary>
    public static Levelinfo[] Build(LevelFile file, LevelTemplates templates, Transform? parent = null)
    {
        var levels = new Levelinfo[file.levels.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = BuildLevel(file.levels[i], templates, parent);
        return levels;
    }

    private static Levelinfo BuildLevel(LevelEntry entry, LevelTemplates templates, Transform? parent)
    {
        Levelinfo level = LevelBuilder.CreateLevel(entry.name, entry.spawnPosition, Rotation.Euler(0f, entry.spawnYaw, 0f), parent);
        // A level the file could not give holds its place with nothing to play, so every later level keeps its number.
        level.loadError = entry.loadError;
        if (entry.loadError is not null) return level;
        level.startTime = entry.startTime;
        level.dayLength = entry.dayLength;
        for (int k = 0; k < entry.objectives.Count; k++)
        {
            ObjectiveEntry o = entry.objectives[k];
            Objective objective = o.type switch
            {
                ObjectiveType.Trigger => LevelBuilder.AddTriggerObjective(level, o.missionStatement, o.volumePosition, o.volumeSize),
                ObjectiveType.Destroy => LevelBuilder.AddDestroyObjective(level, o.missionStatement, o.itemsToDestroy),
                _ => AddCutscene(level, o),
            };
            objective.goal = o.goal;
            if (o.drawPath) Guide(objective, o.pathTarget);
            if (o.type == ObjectiveType.Trigger && templates.beacon is { } beacon) AddBeacon(objective, o, beacon);
            if (o.isRescue) AddCaptive(objective, o, templates);
            if (o.isPickUp) AddPickUp(level, objective, o, templates);
            if (o.type == ObjectiveType.Destroy) PlaceEnemies(objective, o, templates);
            if (o.type == ObjectiveType.Cutscene && k + 1 < entry.objectives.Count && entry.objectives[k + 1].type == ObjectiveType.Destroy)
            {
                PlaceStandIns(objective, o, entry.objectives[k + 1], templates);
            }
        }
        return level;
    }

    private static void Guide(Objective objective, Vector3 target)
    {
        objective.drawPath = true;
        var point = new GameObject("Guide Target", objective.transform.parent);
        point.transform.position = target;
        objective.gameObject.AddComponent<ObjectiveGuide>().target = point.transform;
        objective.objectiveCheckPoint = point.transform;
    }

    /// <summary>Under the objective, so it shows exactly while the objective is played; on the ground below the volume's centre.</summary>
    private static void AddBeacon(Objective objective, ObjectiveEntry o, GameObject template)
    {
        var at = new Vector3(o.volumePosition.X, 0f, o.volumePosition.Z);
        GameObject beacon = EngineObject.Instantiate(template, at, Quaternion.Identity, objective.transform);
        beacon.name = "Beacon";
        beacon.transform.position = at;
    }

    private static void AddCaptive(Objective objective, ObjectiveEntry o, LevelTemplates templates)
    {
        objective.isRescue = true;
        GameObject captive = templates.captive is { } t
            ? EngineObject.Instantiate(t, o.captivePosition, Quaternion.Identity, objective.transform)
            : new GameObject("Captive", objective.transform);
        // Needed for the empty object, which is created without a position.
        captive.transform.position = o.captivePosition;
        objective.rescueObj = captive;
    }

    private static void AddPickUp(Levelinfo level, Objective objective, ObjectiveEntry o, LevelTemplates templates)
    {
        objective.isPickUp = true;
        // Parented to the level rather than to the objective, unlike the captive.
        GameObject pickUp = templates.healthPickUp is { } t
            ? EngineObject.Instantiate(t, o.pickUpPosition, Quaternion.Identity, level.transform)
            : new GameObject("Pick-up", level.transform);
        pickUp.transform.position = o.pickUpPosition;
        // Starts hidden; the objective gets the reference through its pickUp field.
        pickUp.SetActive(false);
        objective.pickUp = pickUp;
    }

    private static void PlaceEnemies(Objective objective, ObjectiveEntry o, LevelTemplates templates)
    {
        for (int i = 0; i < o.enemies.Count; i++)
        {
            EnemyEntry e = o.enemies[i];
            GameObject? template = templates.enemy(e.kind);
            if (template is null)
            {
                Debug.LogWarning($"Level content: no template for enemy kind {e.kind}; that enemy is left out.");
                continue;
            }
            GameObject enemy = EngineObject.Instantiate(template, e.position, Quaternion.Identity, objective.transform);
            // Runs once the enemy is placed and parented. It receives the whole entry, since the
            // way points are not applied here.
            templates.configureEnemy?.Invoke(enemy, e, objective.transform);
        }
    }

    /// <summary>
    /// The next objective's enemies as still figures under the cut-scene (so they go when it ends), each where the
    /// enemy will stand, turned to where the camera ends its flight.
    /// </summary>
    private static void PlaceStandIns(Objective cutscene, ObjectiveEntry o, ObjectiveEntry next, LevelTemplates templates)
    {
        Vector3 eye = o.camera[^1].position;
        foreach (EnemyEntry e in next.enemies)
        {
            GameObject? template = templates.standIn(e.kind);
            if (template is null) continue;
            Vector3 to = eye - e.position;
            Quaternion facing = to.X * to.X + to.Z * to.Z > 1e-4f ? Rotation.Euler(0f, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, 0f) : Quaternion.Identity;
            EngineObject.Instantiate(template, e.position, facing, cutscene.transform);
        }
    }

    /// <summary>A camera of the cut-scene's own, above every other, flown through the keys while the objective plays.</summary>
    private static Objective AddCutscene(Levelinfo level, ObjectiveEntry o)
    {
        var timeline = new Timeline("Cut-scene", o.duration);
        Objective objective = LevelBuilder.AddCutsceneObjective(level, o.duration, timeline);
        var go = new GameObject("Cut-scene Camera", objective.transform);
        Camera cam = go.AddComponent<Camera>();
        cam.depth = 50f;
        cam.fieldOfView = 55f;
        go.transform.position = o.camera[0].position;
        go.transform.LookAt(o.camera[0].lookAt);
        TransformTrack track = timeline.AddTransformTrack(go.transform);
        foreach (CameraKeyEntry key in o.camera) track.AddLookAtKey(key.time, key.position, key.lookAt);
        if (o.caption.Length > 0) CutsceneCaption.Add(objective.transform, o.caption);
        return objective;
    }
}
