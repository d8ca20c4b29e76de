using static Crowbot.Game.Art.PatternText;

namespace Crowbot.Game.Art;

/// <summary>
/// The two music loops. Both are minor-key, four-on-the-floor arcade tunes written as a chord chart plus
/// a hand-written lead, long enough (more than 30 s) that the repeat is not heard as a loop.
/// </summary>
internal static class MusicRecipes
{
    private const string Rest = ". . . . . . . . . . . . . . . .";

    /// <summary>
    /// Street fight music for levels: A minor, 150 bpm, 24 bars (38.4 s).
    /// Intro (4 bars: pad, bass, half-time kick) - A (8 bars: full band, lead theme) -
    /// B (8 bars: higher lead in sixteenths) - break (4 bars: drums thin out, then a build back to the top).
    /// </summary>
    public static Song Battle()
    {
        string[] intro = { "A3 C4 E4", "F3 A3 C4", "C4 E4 G4", "G3 B3 D4" };
        string[] a = { "A3 C4 E4", "F3 A3 C4", "C4 E4 G4", "G3 B3 D4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4", "G3 B3 D4" };
        string[] b = { "D4 F4 A4", "F3 A3 C4", "G3 B3 D4", "A3 C4 E4", "D4 F4 A4", "F3 A3 C4", "E3 G#3 B3", "E3 G#3 B3" };
        string[] brk = { "A3 C4 E4", "F3 A3 C4", "G3 B3 D4", "E3 G#3 B3" };

        // Held pads frame the loop (intro and break); off-beat stabs drive the middle.
        const string held = "x - - - - - - - - - - - - - - -";
        const string stabs = ". . x . . . x . . . x . . . x .";
        string PadVoice(int v) => Join(Chart(intro, held, voice: v), Repeat(Rest, 16), Chart(brk, held, voice: v));
        string StabVoice(int v) => Join(Repeat(Rest, 4), Chart(a, stabs, voice: v), Chart(b, stabs, voice: v), Repeat(Rest, 4));

        string bass = Join(
            Chart(intro, "1 - . . . . . . 1 - . . 5 - . .", -12),
            Chart(a, "1 . 1 . 8 . 1 . 1 . 1 . 8 . 5 .", -12),
            Chart(b, "1 . 1 8 . 1 8 . 1 . 1 8 . 1 5 .", -12),
            Chart(brk[..2], "1 - - - - - - - - - - - - - - -", -12),
            Chart(brk[2..], "1 . 1 . 1 . 1 . 8 . 8 . 8 . 8 .", -12));

        string lead = Join(
            Repeat(Rest, 4),
            // A: the theme, answered a step higher.
            "A4 - . A4 C5 - A4 . E5 - - . D5 - C5 . | C5 - . A4 F4 - A4 . C5 - - . A4 - . . |",
            "G4 - . C5 E5 - C5 . G5 - - . E5 - D5 . | D5 - - - B4 - - . G4 - A4 . B4 - D5 . |",
            "E5 - . E5 D5 - C5 . A4 - - . C5 - E5 . | F5 - . E5 D5 - C5 . A4 - C5 . F5 - . . |",
            "G5 - . F5 E5 - D5 . B4 - D5 . G5 - - . | B4 - - - D5 - - - G5 - - - - - . . |",
            // B: broken chords in sixteenths, climbing to the E major turn.
            "D5 . F5 . A5 - F5 . D5 . F5 . A5 - G5 F5 | E5 - C5 . A4 - C5 . F5 - E5 . C5 - A4 . |",
            "D5 . G5 . B5 - G5 . D5 . G5 . B5 - A5 G5 | A5 - - - E5 - - - C5 - - - A4 - . . |",
            "D5 . F5 . A5 - F5 . D5 . F5 . A5 - C6 A5 | C6 - A5 . F5 - A5 . C6 - A5 . F5 - E5 . |",
            "E5 - G#5 . B5 - G#5 . E5 - - . D5 - C5 . | B4 - - - G#4 - - - B4 - - - E5 - . . |",
            // Break: two bars of air, then a run up into the loop's start.
            Rest, Rest,
            "G4 . B4 . D5 . G5 . B4 . D5 . G5 . B5 . | E5 . G#5 . B5 . E6 . B5 . G#5 . E5 - - . |");

        const string four = "x . . . x . . . x . . . x . . .";
        string kick = Join(
            Repeat("x . . . . . . . x . . . . . . .", 4),
            Repeat(four, 16),
            Repeat("x . . . . . . . . . . . . . . .", 2),
            four, "x . . . x . . . x . x . x x x x");
        const string backbeat = ". . . . x . . . . . . . x . . .";
        string snare = Join(
            Repeat(Rest, 4),
            Repeat(backbeat, 7), ". . . . x . . . . . . . x . x x",
            Repeat(backbeat, 7), ". . . . x . . . . . x . x x x x",
            Rest, Rest, backbeat, ". . . . x . . . x . x . x x x x");
        string hats = Join(
            Repeat(". . x . . . x . . . x . . . x .", 4),
            Repeat("x . x . x . x . x . x . x . x .", 8),
            Repeat("x x x x x x x x x x x x x x x x", 8),
            Repeat(". . x . . . x . . . x . . . x .", 4));
        string openHats = Join(Repeat(Rest, 4), Repeat(". . x . . . x . . . x . . . x .", 16), Repeat(Rest, 4));
        string crash = Join("x", Repeat(".", 4 * 16 - 1), "x", Repeat(".", 8 * 16 - 1), "x", Repeat(".", 12 * 16 - 1));

        return new Song("Street Fight", Bpm: 150, Bars: 24, new SongPart[]
        {
            new("pad root", Instruments.Pad, PadVoice(0), 0.08f),
            new("pad third", Instruments.Pad, PadVoice(1), 0.06f),
            new("pad fifth", Instruments.Pad, PadVoice(2), 0.06f),
            new("stab root", Instruments.Stab, StabVoice(0), 0.1f, 0.28f),
            new("stab third", Instruments.Stab, StabVoice(1), 0.08f, 0.28f),
            new("stab fifth", Instruments.Stab, StabVoice(2), 0.08f, 0.28f),
            new("bass", Instruments.Bass, bass, 0.34f),
            new("lead", Instruments.Lead, lead, 0.2f, 0.08f),
            new("kick", Instruments.Kick, kick, 0.55f, 0.32f),
            new("snare", Instruments.Snare, snare, 0.3f, 0.2f),
            new("hats", Instruments.Hat, hats, 0.12f, 0.05f),
            new("open hats", Instruments.OpenHat, openHats, 0.08f, 0.22f),
            new("crash", Instruments.Crash, crash, 0.18f, 1.4f),
        });
    }

    /// <summary>
    /// Menu music: D minor, 124 bpm, 16 bars (31.0 s). A (8 bars: arpeggio, bass and the theme) -
    /// B (8 bars: the theme in broken chords over a busier beat, ending on A major to lead back to the top).
    /// Lighter than the level music: no stabs, a plucked arpeggio instead.
    /// </summary>
    public static Song Menu()
    {
        string[] a = { "D4 F4 A4", "A#3 D4 F4", "F3 A3 C4", "C4 E4 G4", "D4 F4 A4", "A#3 D4 F4", "C4 E4 G4", "A3 C#4 E4" };
        string[] b = { "G3 A#3 D4", "A#3 D4 F4", "D4 F4 A4", "C4 E4 G4", "G3 A#3 D4", "A#3 D4 F4", "A3 C#4 E4", "A3 C#4 E4" };

        string arp = Join(
            Chart(a, "1 3 5 8 5 3 1 3 5 8 5 3 1 3 5 3"),
            Chart(b, "1 5 8 5 3 5 8 5 1 5 8 5 3 5 8 5"));
        string bass = Join(
            Chart(a, "1 - . 1 . . 1 . 1 - . 1 . 5 . .", -12),
            Chart(b, "1 . 1 . 8 . 1 . 1 . 1 . 8 . 5 .", -12));
        string lead = Join(
            "D5 - - . F5 - A5 . G5 - F5 . E5 - D5 . | F5 - - . D5 - A#4 . D5 - - - . . . . |",
            "C5 - - . F5 - A5 . C6 - A5 . G5 - F5 . | E5 - - - G5 - - - . . . . . . . . |",
            "A5 - - . G5 - F5 . E5 - F5 . D5 - - . | D5 - - . F5 - A#5 . A5 - G5 . F5 - - . |",
            "E5 - - . G5 - C6 . A#5 - G5 . E5 - - . | C#5 - - - E5 - - - A5 - - - - - . . |",
            "G4 . A#4 . D5 . G5 . F5 . D5 . A#4 . D5 . | F5 - - - D5 - - - A#4 - - - . . . . |",
            "A4 . D5 . F5 . A5 . G5 . F5 . E5 . D5 . | E5 - - - C5 - - - G4 - - - . . . . |",
            "A#4 . D5 . G5 . A#5 . A5 . G5 . F5 . D5 . | F5 - - - A#5 - - - D6 - - - . . . . |",
            "C#6 - - . A5 - E5 . C#5 - E5 . A5 - - . | E5 - - - C#5 - - - A4 - - - - - . . |");
        string kick = Join(Repeat("x . . . . . . . x . . . . . . .", 8), Repeat("x . . . x . . . x . . . x . . .", 8));
        string snare = Join(Repeat(". . . . x . . . . . . . x . . .", 15), ". . . . x . . . . . x . x x x x");
        string hats = Join(Repeat(". . x . . . x . . . x . . . x .", 8), Repeat("x . x . x . x . x . x . x . x .", 8));
        string crash = Join("x", Repeat(".", 8 * 16 - 1), "x", Repeat(".", 8 * 16 - 1));

        return new Song("Garage", Bpm: 124, Bars: 16, new SongPart[]
        {
            new("arpeggio", Instruments.Pluck, arp, 0.13f, 0.35f),
            new("bass", Instruments.Bass, bass, 0.3f),
            new("lead", Instruments.Lead, lead, 0.18f, 0.08f),
            new("kick", Instruments.Kick, kick, 0.5f, 0.32f),
            new("snare", Instruments.Snare, snare, 0.26f, 0.2f),
            new("hats", Instruments.Hat, hats, 0.1f, 0.05f),
            new("crash", Instruments.Crash, crash, 0.15f, 1.4f),
        });
    }
}
