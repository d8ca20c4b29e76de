using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// The material of every city surface in every environment. Most come straight from the environment's set
/// (<see cref="EnvironmentPalettes"/>); the rest (dark windows, water with ripple maps, stone, concrete, metal,
/// wood, lamp glow) are made here once per environment from <see cref="CityPalette"/> and shared.
/// </summary>
public static class CityMaterials
{
    public const string BumpMapProperty = "_BumpMap";

    /// <summary>Metres of world per repeat of a surface texture.</summary>
    public const float TextureTile = 4f;

    /// <summary>Metres of river per repeat of the ripple maps.</summary>
    public const float WaterTile = 12f;

    private static readonly Dictionary<(int, CitySurfaceKind), Material> Own = new();
    private static readonly Dictionary<(int, int), Material> Facades = new();

    /// <summary>The material of <paramref name="surface"/> in environment <paramref name="environment"/> (0..2; others show summer).</summary>
    public static Material Get(CitySurface surface, int environment)
    {
        EnvironmentMaterials env = EnvironmentPalettes.Get(environment);
        int e = (uint)environment < EnvironmentPalettes.Count ? environment : EnvironmentPalettes.Summer;
        switch (surface.Kind)
        {
            case CitySurfaceKind.Ground: return env.Ground;
            case CitySurfaceKind.Grass: return env.Grass;
            case CitySurfaceKind.Road: return env.Road;
            case CitySurfaceKind.RoadMarking: return env.RoadMarking;
            case CitySurfaceKind.Pavement: return env.Pavement;
            case CitySurfaceKind.Wall: return env.Wall(surface.Index);
            case CitySurfaceKind.Roof: return env.Roof(surface.Index);
            case CitySurfaceKind.WindowLit: return env.Windows;
            case CitySurfaceKind.TreeLeaves: return env.TreeLeaves;
            case CitySurfaceKind.TreeTrunk: return env.TreeTrunk;
            case CitySurfaceKind.Facade: return Facade(e, surface.Index, env);
        }
        lock (Own)
        {
            if (!Own.TryGetValue((e, surface.Kind), out Material? m))
            {
                m = MakeOwn(surface.Kind, e, env);
                Own[(e, surface.Kind)] = m;
            }
            return m;
        }
    }

    /// <summary>Every facade material made so far (the night lights turn their windows on).</summary>
    public static IEnumerable<Material> AllFacades()
    {
        lock (Own)
        {
            return new List<Material>(Facades.Values);
        }
    }

    private static Material Facade(int e, int palette, EnvironmentMaterials env)
    {
        int p = ((palette % env.Walls.Length) + env.Walls.Length) % env.Walls.Length;
        lock (Own)
        {
            if (!Facades.TryGetValue((e, p), out Material? m))
            {
                m = new Material(ShaderKind.Lit, Color.white) { name = env.Wall(p).name + " facade" };
                m.mainTexture = FacadeTextures.Albedo(e, p);
                m.SetTexture(Material.EmissionMaskProperty, FacadeTextures.EmissionMask);
                // Dark by day; the night lights raise it.
                m.SetColor(Material.EmissionProperty, Color.black);
                Facades[(e, p)] = m;
            }
            return m;
        }
    }

    /// <summary>How many roof materials environment <paramref name="environment"/> has (roof surfaces wrap round it).</summary>
    public static int RoofCount(int environment) => EnvironmentPalettes.Get(environment).Roofs.Length;

    /// <summary>One entry per environment, in index order, each holding the single material of slot 0.</summary>
    public static EnvData[] EnvDataFor(CitySurface surface)
    {
        var data = new EnvData[EnvironmentPalettes.Count];
        for (int i = 0; i < data.Length; i++) data[i] = new EnvData { mats = new[] { Get(surface, i) } };
        return data;
    }

    private static Material MakeOwn(CitySurfaceKind kind, int e, EnvironmentMaterials env)
    {
        CityPalette.Row row = CityPalette.For(e);
        switch (kind)
        {
            case CitySurfaceKind.WindowDark:
            {
                // The same glass with nobody home: darker and without the glow of a lit room.
                var m = new Material(env.Windows) { name = env.Name + " dark windows" };
                Color c = env.Windows.color;
                m.color = new Color(c.r * 0.45f, c.g * 0.5f, c.b * 0.55f, c.a);
                m.SetColor(Material.EmissionProperty, Color.black);
                return m;
            }
            case CitySurfaceKind.Water:
            {
                var m = new Material(env.Water) { name = env.Name + " river" };
                m.SetTexture(Material.MainTextureProperty, CityWaterTextures.Ripples);
                m.SetTexture(BumpMapProperty, CityWaterTextures.Bumps);
                m.SetTextureScale(BumpMapProperty, Vector2.One);
                return m;
            }
            case CitySurfaceKind.Stone: return Lit(env.Name + " stone", row.Stone, env.Pavement.mainTexture);
            case CitySurfaceKind.Concrete: return Lit(env.Name + " concrete", row.Concrete, env.Pavement.mainTexture);
            case CitySurfaceKind.Metal: return Lit(env.Name + " metal", row.Metal, null);
            case CitySurfaceKind.Wood: return Lit(env.Name + " wood", row.Wood, env.Ground.mainTexture);
            case CitySurfaceKind.Paint: return Lit(env.Name + " paint", row.Paint, null);
            case CitySurfaceKind.LampGlow:
            {
                var m = Lit(env.Name + " lamp glass", row.LampGlass, null);
                m.SetColor(Material.EmissionProperty, row.LampGlow);
                return m;
            }
            case CitySurfaceKind.LampPool:
            {
                // Added light: black adds nothing, so the night lights scale its colour from black to the lamp's glow.
                var m = new Material(ShaderKind.Unlit, Color.black) { name = env.Name + " lamp pools", blendMode = BlendMode.Additive };
                m.mainTexture = PoolTexture;
                return m;
            }
            default:
                Debug.LogWarning("CityMaterials: no material for " + kind + "; using plain grey.");
                return Lit("city grey", Color.gray, null);
        }
    }

    /// <summary>The colour a lamp's pool of light reaches at full night, in environment <paramref name="environment"/>.</summary>
    public static Color LampPoolColor(int environment)
    {
        Color glow = CityPalette.For((uint)environment < EnvironmentPalettes.Count ? environment : EnvironmentPalettes.Summer).LampGlow;
        return new Color(MathF.Min(1f, glow.r * 0.55f + 0.08f), MathF.Min(1f, glow.g * 0.5f + 0.06f), MathF.Min(1f, glow.b * 0.4f + 0.03f));
    }

    private static Texture2D? _pool;

    /// <summary>A round pool of light: brightest under the lamp, fading smoothly to nothing at the rim.</summary>
    internal static Texture2D PoolTexture
    {
        get
        {
            lock (Own)
            {
                if (_pool is not null) return _pool;
                const int n = 64;
                var t = new Texture2D(n, n) { name = "lamp pool", wrapMode = TextureWrapMode.Clamp };
                for (int y = 0; y < n; y++)
                {
                    for (int x = 0; x < n; x++)
                    {
                        float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                        float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                        float v = (1f - d * d) * (1f - d * d);
                        t.SetPixel(x, y, new Color(v, v, v, 1f));
                    }
                }
                t.Apply();
                return _pool = t;
            }
        }
    }

    private static Material Lit(string name, Color color, Texture2D? texture)
    {
        var m = new Material(ShaderKind.Lit, color) { name = name };
        if (texture is not null) m.mainTexture = texture;
        return m;
    }
}
