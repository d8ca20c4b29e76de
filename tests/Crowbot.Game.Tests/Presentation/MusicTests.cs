/*
 * Checks the two songs as written and as rendered, and the pattern text they are built from. Song
 * structure is read from MusicRecipes, while loudness is measured on the finished clip from
 * GameSounds.
 */
using Crowbot.Game.Art;
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class MusicTests
{
    public static TheoryData<string> Songs() => new() { "menu", "battle" };

    /// <summary>
    /// Any name other than "menu" gives the battle song.
    /// </summary>
    private static Song SongNamed(string which) => which == "menu" ? MusicRecipes.Menu() : MusicRecipes.Battle();

    /// <summary>
    /// A part with fewer or more steps than its song would fall silent early or run past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_part_spells_out_the_whole_song(string which)
    {
        Song song = SongNamed(which);
        foreach (SongPart part in song.Parts)
        {
            Assert.True(PatternText.StepCount(part.Pattern) == song.Steps,
                $"{song.Name}: the {part.Name} has {PatternText.StepCount(part.Pattern)} steps, the song {song.Steps}");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_song_plays_at_least_thirty_seconds_at_an_arcade_tempo_before_it_repeats(string which)
    {
        Song song = SongNamed(which);
        Assert.True(song.Seconds >= 30f, $"{song.Name} lasts {song.Seconds} s");
        Assert.InRange(song.Bpm, 115f, 170f);
        Assert.Contains(song.Parts, p => p.Name == "bass");
        Assert.Contains(song.Parts, p => p.Name == "lead");
        Assert.Contains(song.Parts, p => p.Name == "kick");
    }

    [Fact]
    public void The_battle_music_has_a_quieter_intro_and_break_around_a_full_middle()
    {
        float[] pcm = GameSounds.Get(GameSounds.BackgroundMusic)!.pcm.ToArray();
        // Four beats at 150 beats per minute last 1.6 s, so the intro is 0 to 6.4 s, the middle
        // 6.4 to 32 s and the break 32 to 35.2 s. The tempo is written out here and must match the
        // song's, or the windows slide off their sections.
        float bar = 60f / 150f * 4f;
        float Level(int fromBar, int toBar) =>
            Pcm.Rms(pcm.AsSpan((int)(fromBar * bar * Synth.DefaultSampleRate), (int)((toBar - fromBar) * bar * Synth.DefaultSampleRate)));
        float intro = Level(0, 4), middle = Level(4, 20), breakdown = Level(20, 22);
        Assert.True(middle > intro * 1.2f, $"middle {middle} vs intro {intro}");
        Assert.True(middle > breakdown * 1.2f, $"middle {middle} vs break {breakdown}");
    }

    [Fact]
    public void A_chord_chart_becomes_notes_by_role()
    {
        // Numbers pick chord notes: over A3 C4 E4, 1 3 5 are the three notes and 8 is the first an
        // octave higher. The transpose then lowers all by 12 semitones, giving A2 C3 E3 A3, while
        // holds and rests pass unchanged.
        string bar = PatternText.Chart(new[] { "A3 C4 E4", "G3 B3 D4" }, "1 3 5 8 - .", transpose: -12);
        Assert.Equal("A2 C3 E3 A3 - . | G2 B2 D3 G3 - . | ", bar);
        // The voice counts from zero, so x with voice 1 plays the middle note, C4.
        Assert.Equal("C4 . | ", PatternText.Chart(new[] { "A3 C4 E4" }, "x .", voice: 1));
        // Note 56 is 4 * 12 + 8: the eighth semitone above C is G#, and the octave is 4 - 1 = 3.
        Assert.Equal("G#3", PatternText.Name(56));
        Assert.Equal("C-1", PatternText.Name(0));
        // The bar line is only a divider and is not counted as a step.
        Assert.Equal(4, PatternText.StepCount("A4 - | . x"));
        Assert.Throws<FormatException>(() => PatternText.Chart(new[] { "H3" }, "1"));
    }
}
