namespace Crowbot.Platform.Core;

/// <summary>The span in which a world is the one the facades read on this thread (see <see cref="World.Enter"/>).</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _outer;

    internal WorldScope(World? outer) => _outer = outer;

    public void Dispose() => World.Leave(_outer);
}
