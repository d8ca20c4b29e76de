namespace Crowbot.Platform.Core;

/// <summary>
/// A static value that belongs to the running world, not to the process: the game's instance slots, the menu's
/// selections and the engine's facades keep their state in these, so every world (every host, every test) has its
/// own. Reading or writing goes to <see cref="World.Current"/>; <see cref="Of"/> names a world. The first read in
/// a world gives the initial value (made by the factory, or the default); nothing allocates after that.
/// </summary>
public sealed class WorldLocal<T>
{
    private sealed class Box
    {
        public T value = default!;
    }

    private readonly int _index = WorldLocalIndex.Next();
    private readonly Func<T>? _initial;

    /// <summary>A local whose first value in each world is made by <paramref name="initial"/> (the default of <typeparamref name="T"/> without one).</summary>
    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get => BoxIn(World.Current).value;
        set => BoxIn(World.Current).value = value;
    }

    /// <summary>The value in <paramref name="world"/>.</summary>
    public T Of(World world) => BoxIn(world).value;

    /// <summary>Sets the value in <paramref name="world"/>.</summary>
    public void Set(World world, T value) => BoxIn(world).value = value;

    private Box BoxIn(World world)
    {
        object?[] locals = world.Locals;
        if (_index < locals.Length && locals[_index] is Box box) return box;
        return Create(world);
    }

    private Box Create(World world)
    {
        if (_index >= world.Locals.Length) Array.Resize(ref world.Locals, Math.Max(_index + 1, world.Locals.Length * 2));
        var box = new Box();
        world.Locals[_index] = box;
        // Made after the box is in place, so a factory that reads other locals of this world finds them.
        if (_initial is not null) box.value = _initial();
        return box;
    }
}
