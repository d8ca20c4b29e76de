using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// How a colour looks to a player with one of the common colour-vision deficiencies (Machado, Oliveira and Fernandes
/// 2009, full strength, applied in linear RGB), and the contrast of two colours by their light alone (the WCAG ratio
/// of relative luminances: 1 for no difference, 21 for black on white).
/// </summary>
internal static class ColourVision
{
    public enum Kind { Normal, Protanopia, Deuteranopia, Tritanopia }

    public static readonly Kind[] All = { Kind.Normal, Kind.Protanopia, Kind.Deuteranopia, Kind.Tritanopia };

    private static readonly float[][] Matrices =
    {
        new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary><paramref name="top"/> drawn over <paramref name="under"/> with its own alpha.</summary>
    public static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a), 1f);

    /// <summary>Relative luminance of <paramref name="c"/> as seen with <paramref name="kind"/>.</summary>
    public static float Luminance(Color c, Kind kind)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        float[] m = Matrices[(int)kind];
        float sr = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
        float sg = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
        float sb = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
        return 0.2126f * sr + 0.7152f * sg + 0.0722f * sb;
    }

    /// <summary>The contrast of two opaque colours by light alone, for a player with <paramref name="kind"/>.</summary>
    public static float Contrast(Color a, Color b, Kind kind)
    {
        float la = Luminance(a, kind), lb = Luminance(b, kind);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
