using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Tests.Enemies;

/// <summary>
/// Helpers for the enemy tests: a Gameplay scene in free or level mode (HUD, level controller, player forms,
/// player health, audio director), enemies with their health wired to their death sequence, and small bakes of
/// the navigation mesh. Clears the population manager's slot too.
/// </summary>
public abstract class EnemyTestBase : LevelTestBase
{
    /// <summary>Physics steps are 0.02 s; a frame of 0.02 s makes every frame exactly one step.</summary>
    public const float StepFrame = 0.02f;

    protected EnemyTestBase(float frameTime = DefaultFrameTime, int seed = 12345) : base(frameTime, seed)
    {
        AIContoller.manager = null;
    }

    public override void Dispose()
    {
        AIContoller.manager = null;
        base.Dispose();
    }

    /// <summary>A free-mode Gameplay scene whose goal is out of reach, started and past its first frame.</summary>
    internal LevelScene FreeMode(int goalPoints = 100000, Action<LevelScene>? configure = null, bool withAudio = true)
    {
        LevelScene s = BuildFreeMode(LevelScene.Records((goalPoints, 50)), configure: configure, withAudio: withAudio);
        Host.RunFrames(1);
        return s;
    }

    /// <summary>A level-mode Gameplay scene with one destroy objective of <paramref name="items"/> items, that objective in play.</summary>
    internal LevelScene LevelMode(int items, out Objective objective, Action<LevelScene>? configure = null)
    {
        Objective? made = null;
        LevelScene s = BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            made = LevelBuilder.AddDestroyObjective(level, "Destroy them", items);
            return new[] { level };
        }, LevelScene.Records((100000, 50)), configure);
        Host.RunFrames(1);
        objective = made!;
        objective.gameObject.SetActive(true);
        return s;
    }

    /// <summary>The player's walking robot, shown and placed.</summary>
    internal GameObject Robot(Vector3 position)
    {
        GameObject robot = Scene.Robot;
        robot.SetActive(true);
        robot.transform.position = position;
        return robot;
    }

    internal static T Enemy<T>(AIType type, float maxHealth, int points = 0, GameObject? effect = null, Transform? parent = null,
        Vector3 position = default) where T : AIDamage, IOnDeath, new()
    {
        var go = new GameObject(typeof(T).Name + " " + type, parent);
        go.transform.position = position;
        return EnemyBuilder.AddHealth<T>(go, type, maxHealth, points, effect);
    }

    /// <summary>A death-effect template that marks its copies so they can be counted.</summary>
    internal static GameObject EffectTemplate(string name = "Death Effect")
    {
        GameObject t = GameObject.CreateTemplate(name);
        t.AddComponent<Marker>();
        t.transform.rotation = Rotation.Euler(0f, 45f, 0f);
        return t;
    }

    internal static Marker[] Effects() => GameObject.FindObjectsOfType<Marker>();

    /// <summary>A flat walkable plaza of <paramref name="size"/> metres round the origin, with optional buildings.</summary>
    internal static NavMeshData BakePlaza(float size, params (Vector3 centre, Vector3 size)[] buildings)
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(size, size)) };
        foreach (var b in buildings) sources.Add(NavMeshBuildSource.Obstacle(b.centre, b.size));
        return NavMesh.Bake(new NavMeshBuildSettings { cellSize = 0.5f, agentRadius = 0.5f }, sources);
    }

    /// <summary>A static box collider (a body on <paramref name="layer"/>) centred at <paramref name="position"/>.</summary>
    internal static BoxCollider Body(string name, Vector3 position, int layer = 0, string tag = "Untagged", float size = 1f)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        return box;
    }
}

/// <summary>Marks copies of a template in the scene so a test can count them.</summary>
public sealed class Marker : Behaviour
{
}
