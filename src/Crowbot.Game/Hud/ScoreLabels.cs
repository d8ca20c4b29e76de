using System.Globalization;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// The score and kill labels are rewritten at every kill; they are written as characters so a kill builds no
/// strings, and the numbers the log needs come from a cache of the small ones.
/// </summary>
public static class ScoreLabels
{
    private const int Cached = 4096;
    private static readonly string?[] Numbers = new string?[Cached];

    /// <summary>The decimal text of <paramref name="value"/>, made once for the values a level uses.</summary>
    public static string Number(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the label to <paramref name="a"/>, <paramref name="x"/>, <paramref name="b"/>, <paramref name="y"/> (numbers in decimal).</summary>
    public static void Write(Text? label, string a, int x, string b, int y)
    {
        if (label is null) return;
        int length = a.Length + b.Length + 22;
        Span<char> chars = length <= 256 ? stackalloc char[length] : new char[length];
        a.AsSpan().CopyTo(chars);
        int n = a.Length;
        x.TryFormat(chars[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        b.AsSpan().CopyTo(chars[n..]);
        n += b.Length;
        y.TryFormat(chars[n..], out written, default, CultureInfo.InvariantCulture);
        n += written;
        label.SetCharacters(chars[..n]);
    }
}
