/*
 * Holds a colour as four plain floats and does channel-wise arithmetic on them. Constructors and
 * operators store results unclamped, so intermediate values may leave [0, 1]. Rgb scales bytes
 * into that range, and Hex parses text and goes through Rgb.
 */
using System.Numerics;

namespace Crowbot.Platform.Core;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for lights and emission).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>From 8-bit channels, e.g. <c>Color.Rgb(255, 200, 40)</c>.</summary>
    public static Color Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#ffcc33" or "ffcc33ff".</summary>
    public static Color Hex(string hex)
    {
        // Strips leading '#' signs, so the length switch below counts digits alone.
        string h = hex.TrimStart('#');
        // Reads two hex digits from position i; a non-hex character makes Convert throw
        // FormatException, the same type as a wrong length. "ffcc33" gives 255, 204 and 51.
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return h.Length switch
        {
            6 => Rgb(P(0), P(2), P(4)),
            8 => Rgb(P(0), P(2), P(4), P(6)),
            _ => throw new FormatException($"'{hex}' is not a colour in hex."),
        };
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between x and y: going from 0.2 to 1.0 at t = 0.25 gives 0.4,
        // and t = 3 gives y.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so white * 2 has alpha 2; follow with WithAlpha to keep opacity.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Compares exactly, without tolerance, so colours computed by different routes may differ.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
