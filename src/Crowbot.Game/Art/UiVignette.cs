using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art;

/// <summary>
/// A frame of soft colour round the screen's edges, clear in the middle: the hurt overlay tints the border of the
/// view so the player sees the blow without losing sight of the fight. Made once, white (the image's colour tints it).
/// </summary>
public static class UiVignette
{
    /// <summary>
    /// Share of the half-width, from the centre, that stays fully clear: the tint is a band round the border, about
    /// a tenth of the screen deep, and the view inside it is left as it is.
    /// </summary>
    public const float ClearShare = 0.82f;

    private const int Size = 64;
    private static Sprite? _sprite;

    public static Sprite Sprite => _sprite ??= Build();

    /// <summary>The frame's opacity at a point of the screen given in 0..1 across and down.</summary>
    public static float AlphaAt(float u, float v)
    {
        // A nearly square measure, so the band keeps its depth along the sides and only the corners darken a little more.
        float x = MathF.Abs(u * 2f - 1f), y = MathF.Abs(v * 2f - 1f);
        float d = MathF.Pow(MathF.Pow(x, 8f) + MathF.Pow(y, 8f), 0.125f);
        float t = Math.Clamp((d - ClearShare) / (1f - ClearShare), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Sprite Build()
    {
        var tex = new Texture2D(Size, Size) { name = "Vignette", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, AlphaAt((x + 0.5f) / Size, (y + 0.5f) / Size)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, name: "Vignette");
    }
}
