using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// Small grey-scale textures that give flat colours some grain. They are near white so a material's colour
/// decides the hue; each is made once and shared (textures are never changed after they are built).
/// </summary>
internal static class SurfaceTextures
{
    private const int Size = 64;
    private static Texture2D? _grain, _asphalt, _ripples, _sparkle, _planks;

    /// <summary>Fine, soft speckle: grass, plaster, snow on roofs.</summary>
    public static Texture2D Grain => _grain ??= Make("grain", (x, y) => 0.88f + 0.12f * Hash(x, y, 1));

    /// <summary>Darker specks and a few light stones: roads.</summary>
    public static Texture2D Asphalt => _asphalt ??= Make("asphalt", (x, y) =>
    {
        float h = Hash(x, y, 2);
        return h > 0.97f ? 1f : 0.78f + 0.16f * Hash(x, y, 3);
    });

    /// <summary>Wind ripples across sand: soft bands with grain.</summary>
    public static Texture2D Ripples => _ripples ??= Make("ripples", (x, y) =>
        0.86f + 0.08f * MathF.Sin((x + 3f * MathF.Sin(y * (2f * MathF.PI * 2f / Size))) * (2f * MathF.PI * 4f / Size)) + 0.06f * Hash(x, y, 4));

    /// <summary>White with rare bright glints and faint blue-grey hollows: snow.</summary>
    public static Texture2D Sparkle => _sparkle ??= Make("sparkle", (x, y) =>
    {
        float h = Hash(x, y, 5);
        return h > 0.985f ? 1f : 0.9f + 0.07f * Hash(x / 4, y / 4, 6);
    });

    /// <summary>Boards with dark seams: wooden walls of the snowy town.</summary>
    public static Texture2D Planks => _planks ??= Make("planks", (x, y) =>
        (y % 8 == 0 ? 0.65f : 0.9f) + 0.1f * Hash(x / 8, y / 8, 7));

    private static Texture2D Make(string name, Func<int, int, float> shade)
    {
        var t = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float v = Math.Clamp(shade(x, y), 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    // A repeatable pseudo-random value in 0..1 for a texel, wrapping at the texture size so tiles join.
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(((x % Size) + Size) % Size) * 374761393u + (uint)(((y % Size) + Size) % Size) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
