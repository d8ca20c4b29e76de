namespace Crowbot.Platform.Core;

/// <summary>Ends a deferred-activation scope of <see cref="World.BeginBuild"/>.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly World _world;

    internal BuildScope(World world) => _world = world;

    public void Dispose() => _world?.EndBuild();
}
