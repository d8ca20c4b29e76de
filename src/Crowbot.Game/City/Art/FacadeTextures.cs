using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// The windows of the city's facades, painted into repeating textures instead of built as thousands of little
/// quads: one cell per window, <see cref="Cells"/> by <see cref="Cells"/> cells a texture, each cell one window
/// spacing wide and one floor (<see cref="CellHeight"/> m) high with its window in the middle. Every wall palette of
/// every environment has its own picture (the wall's colour and grain round the glass, the glass in the
/// environment's tint, some panes catching the sky and some dark), and one shared emission mask says which panes
/// light up at night: four groups of windows in its four channels, each pane with its own brightness, so the
/// evening can switch the groups on one after another. Buildings start their facades at different cells, so no two
/// show the same pattern.
/// </summary>
public static class FacadeTextures
{
    /// <summary>Windows across and floors up in one texture.</summary>
    public const int Cells = 8;

    /// <summary>Texels per cell side.</summary>
    public const int CellTexels = 32;

    /// <summary>The height of one cell in metres: one floor.</summary>
    public const float CellHeight = 3.2f;

    /// <summary>Where a window's pane sits in its cell, as shares of the cell (left, right, sill, lintel).</summary>
    public const float PaneLeft = 0.22f, PaneRight = 0.78f, PaneBottom = 0.28f, PaneTop = 0.75f;

    /// <summary>Share of the panes that ever light up.</summary>
    public const float LitShare = 0.45f;

    private const int Size = Cells * CellTexels;

    private static readonly Dictionary<(int, int), Texture2D> Albedos = new();
    private static Texture2D? _mask;

    /// <summary>The facade picture of wall palette <paramref name="palette"/> in environment <paramref name="environment"/>.</summary>
    public static Texture2D Albedo(int environment, int palette)
    {
        lock (Albedos)
        {
            if (!Albedos.TryGetValue((environment, palette), out Texture2D? t))
            {
                EnvironmentMaterials env = EnvironmentPalettes.Get(environment);
                t = PaintAlbedo(env.Wall(palette), env.Windows.color, env.Name + " facade " + palette);
                Albedos[(environment, palette)] = t;
            }
            return t;
        }
    }

    /// <summary>Which panes glow at night and how brightly: a pane of group k (0..3) is lit in channel k only.</summary>
    public static Texture2D EmissionMask
    {
        get
        {
            lock (Albedos) return _mask ??= PaintMask();
        }
    }

    /// <summary>Whether the texel at (<paramref name="u"/>, <paramref name="v"/>) of a cell (shares 0..1) is glass.</summary>
    public static bool IsPane(float u, float v) => u >= PaneLeft && u < PaneRight && v >= PaneBottom && v < PaneTop;

    /// <summary>The group (0..3) in which the pane of cell (<paramref name="x"/>, <paramref name="y"/>) lights up, or -1 when it stays dark.</summary>
    public static int LightGroup(int x, int y)
    {
        float h = Hash(x, y, 31);
        if (h >= LitShare) return -1;
        return Math.Min(3, (int)(h / LitShare * 4f));
    }

    private static Texture2D PaintAlbedo(Material wall, Color glass, string name)
    {
        var t = new Texture2D(Size, Size) { name = name, mipmaps = true };
        Color wallColor = wall.color;
        Texture2D? grain = wall.mainTexture;
        Color dark = new(glass.r * 0.45f, glass.g * 0.5f, glass.b * 0.55f);
        Color frame = new(wallColor.r * 0.62f, wallColor.g * 0.62f, wallColor.b * 0.62f);
        Color sill = new(MathF.Min(1f, wallColor.r * 1.12f + 0.06f), MathF.Min(1f, wallColor.g * 1.12f + 0.06f), MathF.Min(1f, wallColor.b * 1.12f + 0.06f));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int cx = x / CellTexels, cy = y / CellTexels;
                float u = (x % CellTexels + 0.5f) / CellTexels, v = (y % CellTexels + 0.5f) / CellTexels;
                Color c;
                if (IsPane(u, v))
                {
                    // A pane catching the sky is bright at the top; an empty room's is dark.
                    bool sky = Hash(cx, cy, 7) < 0.45f;
                    float k = 0.9f + 0.1f * Hash(cx, cy, 8) + (sky ? 0.12f * (v - PaneBottom) / (PaneTop - PaneBottom) : 0f);
                    Color pane = sky ? glass : dark;
                    bool edge = u < PaneLeft + 1.5f / CellTexels || u >= PaneRight - 1.5f / CellTexels
                                || v < PaneBottom + 1.5f / CellTexels || v >= PaneTop - 1.5f / CellTexels;
                    bool mullion = MathF.Abs(u - 0.5f) < 0.7f / CellTexels;
                    c = edge || mullion ? frame : new Color(MathF.Min(1f, pane.r * k), MathF.Min(1f, pane.g * k), MathF.Min(1f, pane.b * k));
                }
                else if (u >= PaneLeft - 0.04f && u < PaneRight + 0.04f && v >= PaneBottom - 2.5f / CellTexels && v < PaneBottom)
                {
                    c = sill;
                }
                else
                {
                    // The wall's own grain, sampled at about its size on a plain wall (4 m a repeat).
                    float g = grain is null ? 1f : grain.GetPixel((x * 8 / 5) % grain.width, (y * 8 / 5) % grain.height).r;
                    c = new Color(wallColor.r * g, wallColor.g * g, wallColor.b * g);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D PaintMask()
    {
        var t = new Texture2D(Size, Size) { name = "facade lights", mipmaps = true };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int cx = x / CellTexels, cy = y / CellTexels;
                float u = (x % CellTexels + 0.5f) / CellTexels, v = (y % CellTexels + 0.5f) / CellTexels;
                int group = IsPane(u, v) ? LightGroup(cx, cy) : -1;
                float glow = group < 0 ? 0f : 0.55f + 0.45f * Hash(cx, cy, 9);
                t.SetPixel(x, y, new Color(group == 0 ? glow : 0f, group == 1 ? glow : 0f, group == 2 ? glow : 0f, group == 3 ? glow : 0f));
            }
        }
        t.Apply();
        return t;
    }

    // A repeatable value in 0..1 for a cell, wrapping at the texture's cell count so tiles join.
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(((x % Cells) + Cells) % Cells) * 374761393u + (uint)(((y % Cells) + Cells) % Cells) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
