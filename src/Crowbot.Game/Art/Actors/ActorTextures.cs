using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>Tiny generated textures the actors need: a soft round puff for particles and the tread of a tank belt.</summary>
public static class ActorTextures
{
    private static Texture2D? _softDot, _tread;

    /// <summary>A white disc fading to clear at its rim.</summary>
    public static Texture2D SoftDot => _softDot ??= BuildSoftDot(32);

    /// <summary>Dark rubber with lighter cleats across it, repeating along V (the belt scrolls along V).</summary>
    public static Texture2D Tread => _tread ??= BuildTread(16, 32);

    private static Texture2D BuildSoftDot(int size)
    {
        var t = new Texture2D(size, size) { name = "Soft dot", wrapMode = TextureWrapMode.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D BuildTread(int width, int height)
    {
        var t = new Texture2D(width, height) { name = "Tank tread", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Point };
        Color rubber = new(0.16f, 0.16f, 0.17f), cleat = new(0.42f, 0.42f, 0.4f);
        for (int y = 0; y < height; y++)
        {
            // Four cleats per tile, each a quarter of it, with a groove between.
            bool onCleat = (y % 8) < 5;
            for (int x = 0; x < width; x++)
            {
                bool edge = x == 0 || x == width - 1;
                t.SetPixel(x, y, onCleat && !edge ? cleat : rubber);
            }
        }
        t.Apply();
        return t;
    }
}
