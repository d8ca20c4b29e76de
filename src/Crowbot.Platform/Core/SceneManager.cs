namespace Crowbot.Platform.Core;

/// <summary>
/// The running world's scene builders by name (<see cref="World.Scenes"/>), and scene loading. A scene is built by
/// code ("scene data"): the builder creates the objects; Awake and OnEnable run after the builder returns, as after
/// loading a scene file.
/// </summary>
public static class SceneManager
{
    public static void RegisterScene(string name, Action<Scene> build) => World.Current.Scenes.Register(name, build);

    /// <summary>Lets a second name reach a registered scene ("Main Menu" and "Menu" are one scene).</summary>
    public static void AddAlias(string alias, string name) => World.Current.Scenes.AddAlias(alias, name);

    public static bool Exists(string? name) => World.Current.Scenes.Exists(name);

    public static string Resolve(string name) => World.Current.Scenes.Resolve(name);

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
}
