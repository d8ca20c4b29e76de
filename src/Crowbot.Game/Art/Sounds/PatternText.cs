using System.Text;
using Crowbot.Platform.Audio.Synthesis;

namespace Crowbot.Game.Art;

/// <summary>
/// Writes sequencer patterns for whole songs from a chord chart, so a tune reads as "these chords, this
/// rhythm" instead of hundreds of hand-typed note names. A chord is written as its tones, lowest first
/// ("A3 C4 E4"); a bar template has one token per step and names chord tones by role:
/// "1", "3", "5" are the chord's tones, "8" is the root an octave up, "x" is the tone a voice is given,
/// and "-", "." keep their sequencer meaning.
/// </summary>
internal static class PatternText
{
    /// <summary>The same text <paramref name="times"/> times, space separated.</summary>
    public static string Repeat(string bar, int times)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < times; i++)
        {
            sb.Append(bar).Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>Parts of a pattern (sections) joined in order.</summary>
    public static string Join(params string[] parts) => string.Join(" ", parts);

    /// <summary>
    /// One bar of <paramref name="template"/> per chord, with chord-tone tokens turned into notes moved by
    /// <paramref name="transpose"/> semitones; "x" plays tone <paramref name="voice"/> of the chord.
    /// </summary>
    public static string Chart(string[] chords, string template, int transpose = 0, int voice = 0)
    {
        string[] steps = template.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder();
        foreach (string chord in chords)
        {
            int[] tones = Tones(chord);
            foreach (string step in steps)
            {
                string word = step switch
                {
                    "1" => Name(tones[0] + transpose),
                    "3" => Name(tones[Math.Min(1, tones.Length - 1)] + transpose),
                    "5" => Name(tones[Math.Min(2, tones.Length - 1)] + transpose),
                    "8" => Name(tones[0] + 12 + transpose),
                    "x" => Name(tones[Math.Min(voice, tones.Length - 1)] + transpose),
                    _ => step,
                };
                sb.Append(word).Append(' ');
            }
            sb.Append("| ");
        }
        return sb.ToString();
    }

    /// <summary>The MIDI numbers of a chord's tones; an unreadable tone is a writing error in a recipe, so it throws.</summary>
    public static int[] Tones(string chord)
    {
        string[] names = chord.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var tones = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!Note.TryParseMidi(names[i], out tones[i]))
            {
                throw new FormatException($"\"{names[i]}\" in chord \"{chord}\" is not a note name.");
            }
        }
        if (tones.Length == 0)
        {
            throw new FormatException("an empty chord");
        }
        return tones;
    }

    private static readonly string[] Letters = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>A MIDI number as a note name the sequencer reads ("A#3").</summary>
    public static string Name(int midi) => Letters[((midi % 12) + 12) % 12] + (midi / 12 - 1);

    /// <summary>Steps in a pattern, not counting bar lines, for checking hand-written bars.</summary>
    public static int StepCount(string pattern)
    {
        int n = 0;
        foreach (string word in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word != "|")
            {
                n++;
            }
        }
        return n;
    }
}
