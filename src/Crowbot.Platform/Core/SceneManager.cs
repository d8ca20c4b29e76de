namespace Crowbot.Platform.Core;

/// <summary>
/// The registry of scene builders by name, and scene loading. A scene is built by code ("scene data"): the
/// builder creates the objects; Awake and OnEnable run after the builder returns, as after loading a scene file.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal);

    public static void RegisterScene(string name, Action<Scene> build) => Builders[name] = build;

    /// <summary>Lets a second name reach a registered scene ("Main Menu" and "Menu" are one scene).</summary>
    public static void AddAlias(string alias, string name) => Aliases[alias] = name;

    public static bool Exists(string? name) => name is not null && Builders.ContainsKey(Resolve(name));

    public static string Resolve(string name) => Aliases.TryGetValue(name, out var real) ? real : name;

    public static Scene activeScene => World.Current.ActiveScene;

    /// <summary>
    /// Starts loading a scene in single mode. The new scene replaces every object of the running one at the end of
    /// a frame, once <see cref="AsyncOperation.allowSceneActivation"/> is true and at least one frame has passed.
    /// An unknown name logs an error and returns an operation that never completes; the running scene stays.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            Debug.LogError($"Scene '{name}' is not registered; staying in '{World.Current.ActiveScene.name}'.");
            return World.Current.RequestLoad(name, false);
        }
        return World.Current.RequestLoad(Resolve(name), true);
    }

    /// <summary>Loads a scene at the end of the next frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    internal static void Build(string name, Scene scene)
    {
        if (Builders.TryGetValue(Resolve(name), out var build)) build(scene);
    }
}
