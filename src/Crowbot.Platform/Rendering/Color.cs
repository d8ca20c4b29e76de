/*
 * Carries a colour as four unrestricted floats, so arithmetic and blending can pass through values
 * outside 0..1 without loss. Text and byte input enter through TryParseHtml and FromBytes, which
 * divide by 255; ToRgba32 goes the other way and packs through ToByte, where clamping and rounding
 * happen. The operators treat alpha like the other channels, and each returns a new value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A linear RGBA colour with float channels. Channels may exceed 1 for emissive and light values;
/// they are clamped only when packed into bytes for the GPU.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha becomes 1 only when this constructor runs; default(Color) has four zero channels and
    /// equals clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure yellow: green is 235/255 and blue is 4/255.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Builds a colour from 0..255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional); false on malformed text.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set first so that each failing return leaves opaque white in the out parameter.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan();
        if (s[0] == '#') s = s[1..];
        // Eight hex digits fill a uint exactly, so longer text must stop here; a lone "#" leaves
        // length zero and fails too.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Moves six digits up and adds full alpha, so both forms share one layout: "#FF8000"
        // becomes 0xFF8000FF, giving 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 with t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Alpha is scaled as well, so white * 0.5f is half transparent grey; use WithAlpha to restore
    /// it.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.r * s, a.g * s, a.b * s, a.a * s);
    public static Color operator *(float s, Color a) => a * s;
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly Vector4 ToVector4() => new(r, g, b, a);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Packs to 8-bit channels, clamped, rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly uint ToRgba32()
    {
        uint R = ToByte(r), G = ToByte(g), B = ToByte(b), A = ToByte(a);
        // Red takes the lowest byte and alpha the highest, the reverse of the parsed hex order:
        // opaque red packs to 0xFF0000FF.
        return R | (G << 8) | (B << 16) | (A << 24);
    }

    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest: 0.5 gives 128, and 1 gives 255.5, which
    /// still fits as 255.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that differ by a rounding error are unequal.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
