using System.Text;

namespace Crowbot.Platform.Storage;

/// <summary>
/// The rules a preference key must follow. A key is only ever a name inside the data file, never part of
/// a path, so "../x" is as harmless as "Coins"; the rules exist to keep the file readable and the names
/// exactly round-trippable through UTF-8.
/// </summary>
internal static class PreferenceKeys
{
    public const int MaxLength = 256;

    /// <summary>Returns null when <paramref name="key"/> is acceptable, else why it is not.</summary>
    public static string? Check(string? key)
    {
        if (key is null) return "the key is null";
        if (key.Length == 0) return "the key is empty";
        if (key.Length > MaxLength) return "the key is " + key.Length + " characters long (at most " + MaxLength + ")";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsControl(c)) return "the key contains the control character U+" + ((int)c).ToString("X4") + " at " + i;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                {
                    i++;
                    continue;
                }
                return "the key contains an unpaired surrogate at " + i;
            }
            if (char.IsLowSurrogate(c)) return "the key contains an unpaired surrogate at " + i;
        }
        return null;
    }

    /// <summary>A short, printable form of a key for log lines: control characters shown as escapes, long keys cut.</summary>
    public static string Describe(string? key)
    {
        if (key is null) return "null";
        const int shown = 48;
        var text = new StringBuilder(shown + 24);
        text.Append('"');
        int end = Math.Min(key.Length, shown);
        for (int i = 0; i < end; i++)
        {
            char c = key[i];
            if (char.IsControl(c) || char.IsSurrogate(c)) text.Append("\\u").Append(((int)c).ToString("x4"));
            else text.Append(c);
        }
        text.Append('"');
        if (key.Length > shown) text.Append("... (").Append(key.Length).Append(" characters)");
        return text.ToString();
    }
}
