namespace Crowbot.Platform.Core;

/// <summary>Hands each <see cref="WorldLocal{T}"/> its slot in every world's table.</summary>
internal static class WorldLocalIndex
{
    private static int _last = -1;

    public static int Next() => Interlocked.Increment(ref _last);
}
