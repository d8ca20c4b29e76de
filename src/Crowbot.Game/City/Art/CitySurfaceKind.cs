namespace Crowbot.Game.City.Art;

/// <summary>
/// What a piece of the city is made of. Every merged city mesh is drawn by a renderer with exactly one
/// material slot, slot 0, holding the material of its <see cref="CitySurface"/> for the chosen environment;
/// <see cref="CityMaterials.EnvDataFor"/> gives the per-environment list for an environment changer.
/// </summary>
public enum CitySurfaceKind
{
    /// <summary>Open ground beyond the streets (grass, sand or snow by environment).</summary>
    Ground,
    Grass,
    Road,
    RoadMarking,
    Pavement,

    /// <summary>Building walls; the index is the building's wall palette (0..5).</summary>
    Wall,

    /// <summary>Roofs; the index is the roof material of the environment's set (it wraps).</summary>
    Roof,

    /// <summary>
    /// The windowed part of a building's walls: the wall palette's facade picture (<see cref="FacadeTextures"/>),
    /// whose panes glow at night; the index is the wall palette.
    /// </summary>
    Facade,

    /// <summary>Shop windows with a light on behind them (they glow at night).</summary>
    WindowLit,

    /// <summary>Shop windows of closed shops and doors, without a glow.</summary>
    WindowDark,
    TreeLeaves,
    TreeTrunk,

    /// <summary>The river: see-through, with scrolling "_MainTex" and "_BumpMap" ripple textures.</summary>
    Water,

    /// <summary>Quay walls, the channel bed, fountains, the edge wall.</summary>
    Stone,

    /// <summary>Bridge sides and piers, ramps.</summary>
    Concrete,

    /// <summary>Lamp posts, railings, bench legs.</summary>
    Metal,

    /// <summary>Bench seats.</summary>
    Wood,

    /// <summary>The glowing heads of street lamps.</summary>
    LampGlow,

    /// <summary>
    /// The pools of light the street lamps throw on the road and the pavement at night: soft discs added to what is
    /// under them (drawn only while the lamps burn), in place of a light per lamp that every pixel would have to add up.
    /// </summary>
    LampPool,

    /// <summary>Painted things in many colours (containers, cranes, boats, wrecks, signs): white, the colour is in the vertices.</summary>
    Paint,
}
