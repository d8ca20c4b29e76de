using System.Numerics;

namespace Crowbot.Platform.Core;

/// <summary>
/// Base of everything the engine owns (scene objects and their components). A destroyed object is not
/// null in C#: ask <see cref="Alive"/> before using a reference that may have been destroyed.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyQueued;

    public bool IsAlive => !destroyed;

    public static bool Alive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World world = obj switch
        {
            GameObject go => go.OwnWorld,
            Component c => c.OwnWorld,
            _ => World.Current,
        };
        world.ScheduleDestroy(obj, delay);
    }

    /// <summary>Deep-copies a scene object tree (or the object that carries a component) into the running scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        World.Current.Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        World.Current.Cloner.Instantiate(original, null, null, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        World.Current.Cloner.Instantiate(original, position, rotation, parent);

    public override string ToString() => name;
}
