namespace Crowbot.Platform.Core;

/// <summary>
/// Scene builders by name, and the second names that reach them ("Main Menu" and "Menu" are one scene). Each world
/// has one; a host that replaces its world by a fresh one (the window tests) hands the new world the same registry.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public void AddAlias(string alias, string name) => _aliases[alias] = name;

    public bool Exists(string? name) => name is not null && _builders.ContainsKey(Resolve(name));

    public string Resolve(string name) => _aliases.TryGetValue(name, out var real) ? real : name;

    /// <summary>A registry of its own with the same scenes and names.</summary>
    public SceneRegistry Copy()
    {
        var copy = new SceneRegistry();
        foreach (var (name, build) in _builders) copy._builders[name] = build;
        foreach (var (alias, name) in _aliases) copy._aliases[alias] = name;
        return copy;
    }

    internal void Build(string name, Scene scene)
    {
        if (_builders.TryGetValue(Resolve(name), out var build)) build(scene);
    }
}
