using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The few materials every actor shares. Actors carry their colours in their vertices, so one white lit material
/// paints every robot, person, car and tank; glows and particles take the unlit ones. Built once, on first use.
/// </summary>
public static class ActorMaterials
{
    private static Material? _painted, _glow, _smoke, _fire, _spark, _bar, _barBack, _ring, _warning;

    /// <summary>White lit: the vertex colours show as they are.</summary>
    public static Material Painted => _painted ??= new Material(ShaderKind.Lit, Color.white) { name = "Actor paint" };

    /// <summary>Unlit white; vertex colours glow at full strength (marker rings, lamps, visors).</summary>
    public static Material Glow => _glow ??= new Material(ShaderKind.Unlit, Color.white) { name = "Actor glow", doubleSided = true };

    /// <summary>Soft grey puffs blended over the scene: dust, smoke.</summary>
    public static Material Smoke => _smoke ??= new Material(ShaderKind.Unlit, new Color(1f, 1f, 1f, 0.7f))
    {
        name = "Actor smoke",
        blendMode = BlendMode.Transparent,
        mainTexture = ActorTextures.SoftDot,
    };

    /// <summary>Added light: flames, flashes, power bursts.</summary>
    public static Material Fire => _fire ??= new Material(ShaderKind.Unlit, Color.white)
    {
        name = "Actor fire",
        blendMode = BlendMode.Additive,
        mainTexture = ActorTextures.SoftDot,
    };

    /// <summary>Small hard sparks, added.</summary>
    public static Material Spark => _spark ??= new Material(ShaderKind.Unlit, Color.white)
    {
        name = "Actor spark",
        blendMode = BlendMode.Additive,
    };

    /// <summary>The coloured part of a world-space health bar (unlit, so it reads at night).</summary>
    public static Material HealthBar => _bar ??= new Material(ShaderKind.Unlit, new Color(0.95f, 0.2f, 0.15f)) { name = "Health bar", doubleSided = true };

    public static Material HealthBarBack => _barBack ??= new Material(ShaderKind.Unlit, new Color(0.08f, 0.08f, 0.1f)) { name = "Health bar back", doubleSided = true };

    /// <summary>The red ring a winding-up slam spreads on the ground: see-through, unlit, so it reads at night too.</summary>
    public static Material WarningRing => _warning ??= new Material(ShaderKind.Unlit, new Color(1f, 0.12f, 0.08f, 0.45f))
    {
        name = "Warning ring",
        blendMode = BlendMode.Transparent,
        doubleSided = true,
    };

    /// <summary>The glowing ring of a vehicle spot: see-through, added over the street.</summary>
    public static Material SpotRing => _ring ??= new Material(ShaderKind.Unlit, Color.white)
    {
        name = "Spot ring",
        blendMode = BlendMode.Additive,
        doubleSided = true,
    };
}
