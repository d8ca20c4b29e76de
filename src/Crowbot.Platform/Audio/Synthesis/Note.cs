using System.Globalization;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Note names to frequencies in equal temperament with A4 = 440 Hz: "C4" (middle C), "F#3", "Bb2", "a5".
/// </summary>
public static class Note
{
    private static readonly int[] LetterSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int noteNumber) => 440f * MathF.Pow(2f, (noteNumber - 69) / 12f);

    /// <summary>The frequency of a named note; an unreadable name logs an error and gives 0 Hz (silence).</summary>
    public static float Frequency(string name)
    {
        if (TryParseMidi(name, out int midi))
        {
            return Midi(midi);
        }
        Debug.LogError($"Note.Frequency: \"{name}\" is not a note name like C4, F#3 or Bb2.");
        return 0f;
    }

    /// <summary>Reads a note name into its MIDI number: a letter A-G, an optional # or b, then an octave (-1 to 9).</summary>
    public static bool TryParseMidi(string? name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }
        ReadOnlySpan<char> s = name.AsSpan().Trim();
        char letter = char.ToUpperInvariant(s[0]);
        if (letter < 'A' || letter > 'G')
        {
            return false;
        }
        int semitone = LetterSemitones[letter - 'A'];
        int pos = 1;
        if (pos < s.Length && (s[pos] == '#' || s[pos] == 'b'))
        {
            semitone += s[pos] == '#' ? 1 : -1;
            pos++;
        }
        if (pos >= s.Length ||
            !int.TryParse(s[pos..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) ||
            octave < -1 || octave > 9)
        {
            return false;
        }
        midi = (octave + 1) * 12 + semitone;
        return midi >= 0 && midi <= 127;
    }
}
