using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// Ripples for the river, made once: a near-white colour map (the material's colour gives the hue) and a
/// matching normal map from the same height field. Both tile, so the water can scroll them forever.
/// </summary>
public static class CityWaterTextures
{
    public const int Size = 128;
    private static Texture2D? _ripples, _bumps;

    public static Texture2D Ripples => _ripples ??= MakeRipples();

    public static Texture2D Bumps => _bumps ??= MakeBumps();

    /// <summary>Wave height in 0..1 at a texel; whole numbers of waves per tile keep the edges joined.</summary>
    internal static float Height(float x, float y)
    {
        const float k = 2f * MathF.PI / Size;
        float h = 0.5f
            + 0.22f * MathF.Sin(k * (3f * x + 1f * y))
            + 0.16f * MathF.Sin(k * (-2f * x + 5f * y) + 1.3f)
            + 0.08f * MathF.Sin(k * (7f * x - 4f * y) + 2.1f)
            + 0.04f * MathF.Sin(k * (11f * x + 9f * y) + 0.4f);
        return Math.Clamp(h, 0f, 1f);
    }

    private static Texture2D MakeRipples()
    {
        var t = new Texture2D(Size, Size) { name = "water ripples" };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float h = Height(x, y);
                // Crests catch the light: a little brighter and whiter than the troughs.
                float v = 0.78f + 0.22f * h * h;
                t.SetPixel(x, y, new Color(v * 0.97f, v, 1f));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D MakeBumps()
    {
        var t = new Texture2D(Size, Size) { name = "water normals" };
        const float strength = 2.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = Height(x + 1, y) - Height(x - 1, y);
                float dy = Height(x, y + 1) - Height(x, y - 1);
                Vector3 n = Vector3.Normalize(new Vector3(-dx * strength, -dy * strength, 1f));
                t.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        }
        t.Apply();
        return t;
    }
}
