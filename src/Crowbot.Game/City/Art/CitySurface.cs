namespace Crowbot.Game.City.Art;

/// <summary>A surface of the city: its kind and, for walls and roofs, which palette entry.</summary>
public readonly record struct CitySurface(CitySurfaceKind Kind, int Index = 0)
{
    public static CitySurface Of(CitySurfaceKind kind) => new(kind);

    public static CitySurface Wall(int palette) => new(CitySurfaceKind.Wall, palette);

    public static CitySurface Roof(int index) => new(CitySurfaceKind.Roof, index);

    public static CitySurface Facade(int palette) => new(CitySurfaceKind.Facade, palette);

    /// <summary>Drawn after the solid geometry, blended with what is behind it.</summary>
    public bool IsTransparent => Kind is CitySurfaceKind.Water or CitySurfaceKind.LampPool;

    public override string ToString() => Kind is CitySurfaceKind.Wall or CitySurfaceKind.Roof or CitySurfaceKind.Facade ? Kind + " " + Index : Kind.ToString();
}
