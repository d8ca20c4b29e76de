using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// The three environments the menu offers, by index: 0 a green summer city, 1 a sandy desert city,
/// 2 a snowy city. Each set is built once per run and shared.
/// <code>
/// changer.data = EnvironmentPalettes.EnvDataFor(env => new[] { env.Road });
/// EnvironmentPalettes.Get(EnvSelection.envNo).ApplyToScene();
/// </code>
/// </summary>
public static class EnvironmentPalettes
{
    /// <summary>
    /// These values are also positions in Sets and in the array from EnvDataFor, so they must run
    /// from 0 to Count - 1 without gaps.
    /// </summary>
    public const int Summer = 0;
    public const int Desert = 1;
    public const int Snow = 2;
    /// <summary>
    /// Sizes the cache, bounds the check in Get and ends the loop in EnvDataFor. Raising it also
    /// needs a new arm in Build, or the added index would get a second summer set.
    /// </summary>
    public const int Count = 3;

    /// <summary>
    /// A slot stays null until Get is first asked for that index, and is never cleared or replaced
    /// afterwards.
    /// </summary>
    private static readonly EnvironmentMaterials?[] Sets = new EnvironmentMaterials?[Count];

    /// <summary>The set of environment <paramref name="index"/>; an index outside 0..2 logs once and gives the summer city.</summary>
    public static EnvironmentMaterials Get(int index)
    {
        if ((uint)index >= Count)
        {
            if (!ReportedBadIndex.Value)
            {
                ReportedBadIndex.Value = true;
                Debug.LogWarning($"EnvironmentPalettes: there is no environment {index}; showing the summer city.");
            }
            index = Summer;
        }
        if (Sets[index] is { } set) return set;
        set = Build(index);
        DayGlows[index] = set.Windows.GetColor(Material.EmissionProperty);
        return Sets[index] = set;
    }

    private static readonly Color[] DayGlows = new Color[Count];

    /// <summary>
    /// The faint glow the environment's window glass has by day, as it was made (the night lights raise the shared
    /// material's own glow at night and bring it back to this).
    /// </summary>
    public static Color DayGlowOfWindows(int index)
    {
        Get(index);
        return DayGlows[(uint)index < Count ? index : Summer];
    }

    // Said once per world, not once per process.
    private static readonly WorldLocal<bool> ReportedBadIndex = new();

    /// <summary>
    /// One <see cref="EnvData"/> per environment, in index order, holding the materials <paramref name="pick"/>
    /// chooses from that environment's set: the data of an object's <see cref="EnvChanger"/>.
    /// </summary>
    public static EnvData[] EnvDataFor(Func<EnvironmentMaterials, Material[]> pick)
    {
        // The position in this array is the environment index, so its order must match the
        // constants above.
        var data = new EnvData[Count];
        for (int i = 0; i < Count; i++)
        {
            // Get builds any set not yet made, so the first call here pays for all three
            // environments. The array from pick is stored as it comes: a pick that returns
            // env.Walls hands over the set's own array, while new[] { env.Road } makes a separate
            // array around the shared material.
            data[i] = new EnvData { mats = pick(Get(i)) };
        }
        return data;
    }

    /// <summary>
    /// Get has already limited the index to 0..2, so the default arm is reached only for Summer.
    /// </summary>
    private static EnvironmentMaterials Build(int index) => index switch
    {
        Desert => BuildDesert(),
        Snow => BuildSnow(),
        _ => BuildSummer(),
    };

    // Warm light, saturated greens, red brick and bright plaster under a deep blue sky.
    private static EnvironmentMaterials BuildSummer() => new("Summer city")
    {
        Ground = Lit("summer ground", Color.Hex("#5E8C3A"), SurfaceTextures.Grain),
        Grass = Lit("summer grass", Color.Hex("#4FA33B"), SurfaceTextures.Grain),
        Road = Lit("summer road", Color.Hex("#3A3D42"), SurfaceTextures.Asphalt),
        RoadMarking = Lit("summer marking", Color.Hex("#F2F2EA")),
        Pavement = Lit("summer pavement", Color.Hex("#B9B6AE"), SurfaceTextures.Grain),
        Walls = new[]
        {
            Lit("summer brick", Color.Hex("#A5493A"), SurfaceTextures.Grain),
            Lit("summer cream", Color.Hex("#E8DDBF"), SurfaceTextures.Grain),
            Lit("summer sky blue", Color.Hex("#8DB7D6"), SurfaceTextures.Grain),
            Lit("summer ochre", Color.Hex("#D9A441"), SurfaceTextures.Grain),
            Lit("summer concrete", Color.Hex("#9FA3A8"), SurfaceTextures.Grain),
            Lit("summer mint", Color.Hex("#9ACFAE"), SurfaceTextures.Grain),
        },
        Roofs = new[]
        {
            Lit("summer slate roof", Color.Hex("#4A4F57")),
            Lit("summer tile roof", Color.Hex("#9C3F2B")),
            Lit("summer tar roof", Color.Hex("#36383B")),
        },
        Windows = Glass(Color.Hex("#7FB1D8"), Color.Hex("#1C2A36")),
        TreeLeaves = Lit("summer leaves", Color.Hex("#3E8E2F"), SurfaceTextures.Grain),
        TreeTrunk = Lit("summer trunk", Color.Hex("#6B4A2E")),
        Water = Water(Color.Hex("#2F78B8")),
        SkyTint = Color.Hex("#3F7FE0"),
        HorizonTint = Color.Hex("#BFD8F0"),
        FogColor = Color.Hex("#C5D6E6"),
        FogStart = 120f,
        FogEnd = 520f,
        AmbientSky = new Color(0.5f, 0.56f, 0.62f),
        AmbientGround = new Color(0.28f, 0.3f, 0.2f),
    };

    // Sand everywhere, adobe walls in earth colours, dusty road, a pale hot sky with a sandy haze.
    private static EnvironmentMaterials BuildDesert() => new("Desert city")
    {
        Ground = Lit("desert sand", Color.Hex("#D8B67A"), SurfaceTextures.Ripples),
        Grass = Lit("desert scrub", Color.Hex("#A59A55"), SurfaceTextures.Ripples),
        Road = Lit("desert road", Color.Hex("#6E6254"), SurfaceTextures.Asphalt),
        RoadMarking = Lit("desert marking", Color.Hex("#E9D9A6")),
        Pavement = Lit("desert sandstone", Color.Hex("#CFAE7E"), SurfaceTextures.Grain),
        Walls = new[]
        {
            Lit("desert adobe", Color.Hex("#C98A55"), SurfaceTextures.Grain),
            Lit("desert terracotta", Color.Hex("#B5603A"), SurfaceTextures.Grain),
            Lit("desert sand wall", Color.Hex("#E2C48F"), SurfaceTextures.Grain),
            Lit("desert rose", Color.Hex("#D99C8A"), SurfaceTextures.Grain),
            Lit("desert whitewash", Color.Hex("#F1E9D8"), SurfaceTextures.Grain),
            Lit("desert tan", Color.Hex("#A8825A"), SurfaceTextures.Grain),
        },
        Roofs = new[]
        {
            Lit("desert flat roof", Color.Hex("#D6BC8E")),
            Lit("desert clay roof", Color.Hex("#A5502F")),
            Lit("desert dome roof", Color.Hex("#E8DCC3")),
        },
        Windows = Glass(Color.Hex("#5B7C86"), Color.Hex("#2E2416")),
        TreeLeaves = Lit("desert palm", Color.Hex("#7A8B34"), SurfaceTextures.Grain),
        TreeTrunk = Lit("desert palm trunk", Color.Hex("#8A6B43")),
        Water = Water(Color.Hex("#2A9A98")),
        SkyTint = Color.Hex("#7FAEE0"),
        HorizonTint = Color.Hex("#EBD3A0"),
        FogColor = Color.Hex("#E4CC9C"),
        FogStart = 70f,
        FogEnd = 380f,
        AmbientSky = new Color(0.62f, 0.56f, 0.46f),
        AmbientGround = new Color(0.45f, 0.36f, 0.24f),
    };

    // Snow on the ground and the roofs, slushy dark roads, painted wooden houses, a pale overcast sky.
    private static EnvironmentMaterials BuildSnow() => new("Snowy city")
    {
        Ground = Lit("snow", Color.Hex("#EEF3F8"), SurfaceTextures.Sparkle),
        Grass = Lit("snow drift", Color.Hex("#DCE7F0"), SurfaceTextures.Sparkle),
        Road = Lit("slushy road", Color.Hex("#44484F"), SurfaceTextures.Asphalt),
        RoadMarking = Lit("snow marking", Color.Hex("#C9CED6")),
        Pavement = Lit("icy pavement", Color.Hex("#C4CCD6"), SurfaceTextures.Sparkle),
        Walls = new[]
        {
            Lit("snow red wood", Color.Hex("#8E2F2A"), SurfaceTextures.Planks),
            Lit("snow blue grey", Color.Hex("#6F8497"), SurfaceTextures.Grain),
            Lit("snow white wood", Color.Hex("#E3E6E8"), SurfaceTextures.Planks),
            Lit("snow dark wood", Color.Hex("#5A4232"), SurfaceTextures.Planks),
            Lit("snow teal", Color.Hex("#3E7C7A"), SurfaceTextures.Grain),
            Lit("snow stone", Color.Hex("#8C8F93"), SurfaceTextures.Grain),
        },
        Roofs = new[]
        {
            Lit("snowy roof", Color.Hex("#F4F7FB"), SurfaceTextures.Sparkle),
            Lit("snow patched roof", Color.Hex("#DDE4EC"), SurfaceTextures.Sparkle),
        },
        Windows = Glass(Color.Hex("#9CB8CC"), Color.Hex("#5A4420")),
        TreeLeaves = Lit("snow pine", Color.Hex("#24503C"), SurfaceTextures.Grain),
        TreeTrunk = Lit("snow pine trunk", Color.Hex("#4A3526")),
        Water = Water(Color.Hex("#8FB4CC")),
        SkyTint = Color.Hex("#8FA5BD"),
        HorizonTint = Color.Hex("#DCE3EA"),
        FogColor = Color.Hex("#D5DCE4"),
        FogStart = 40f,
        FogEnd = 300f,
        AmbientSky = new Color(0.62f, 0.66f, 0.72f),
        AmbientGround = new Color(0.55f, 0.58f, 0.62f),
    };

    /// <summary>
    /// Makes a new material on each call; sharing comes from the cached set that holds it, not from
    /// here. Without a texture the surface is left in its plain colour, as for road markings and
    /// tree trunks.
    /// </summary>
    private static Material Lit(string name, Color color, Texture2D? texture = null)
    {
        var m = new Material(ShaderKind.Lit, color) { name = name };
        if (texture is not null)
        {
            // The texture is one shared instance used by many materials, so it must not be altered
            // through any of them.
            m.mainTexture = texture;
        }
        return m;
    }

    // Glass that glows a little from the rooms behind it, so lit windows dot the city at night.
    private static Material Glass(Color tint, Color glow)
    {
        // The name is the same in all three environments, so it can't be used to tell their glass
        // apart.
        var m = new Material(ShaderKind.Lit, tint) { name = "window glass" };
        // The glow is a separate colour from the tint: summer glass is light blue but emits a dark
        // blue, while snow glass emits a warm brown.
        m.SetColor(Material.EmissionProperty, glow);
        return m;
    }

    private static Material Water(Color tint)
    {
        // The tint supplies only the hue; its alpha is replaced by 0.8, which the transparent
        // blend mode turns into water that is 80% opaque. Double-sided drawing keeps the surface
        // visible from below as well.
        var m = new Material(ShaderKind.Lit, tint.WithAlpha(0.8f))
        {
            name = "water",
            blendMode = BlendMode.Transparent,
            doubleSided = true,
        };
        return m;
    }
}
