/*
 * Checks note names and the step sequencer, from pattern text to rendered samples. A Sequencer
 * takes tempo and step count, Track adds an instrument with its pattern, and Render mixes the
 * tracks into one loop. Most timing tests use the constant Flat instrument and read one sample in
 * the middle of each step, so the sample value tells directly whether a note sounds there. Pitch
 * tests use a real oscillator and SignalMeasure instead.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class SequencerTests
{
    private const int Rate = Synth.DefaultSampleRate;

    // Plays 1 for exactly as long as the note is held, so a render shows where notes fall.
    private static readonly Instrument Flat = (f, held) => Env.Gate(0f, held);

    /// <summary>
    /// A name is a letter in either case, an optional # or b, and an octave that may be negative.
    /// In "bb2" the first b is the note and the second the flat. C-1 is 69 semitones below A4: 440
    /// * 2^(-69/12) = 8.176 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("a4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("A0", 27.5f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("bb2", 116.541f)]
    [InlineData("C-1", 8.176f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz)
    {
        Assert.Equal(hz, Note.Frequency(name), 2);
    }

    /// <summary>
    /// Refusals cover a missing octave, an unknown letter or accidental, and leftover text after a
    /// complete note, as in "G9x". C10 would be MIDI note 132, above the top value of 127.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C10")]
    [InlineData("Cx4")]
    [InlineData("G9x")]
    public void Unreadable_note_names_are_refused(string? name)
    {
        Assert.False(Note.TryParseMidi(name, out _));
    }

    [Fact]
    public void An_unreadable_note_logs_an_error_and_is_silent()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, Note.Frequency("Q7"));
        Assert.Equal(1, log.Count("[error]"));
    }

    [Theory]
    [InlineData(120f, 16, 4, 1)]
    [InlineData(120f, 16, 4, 3)]
    [InlineData(97f, 12, 3, 1)]
    [InlineData(140f, 32, 4, 2)]
    public void Loop_length_is_steps_times_step_length(float bpm, int steps, int perBeat, int repeats)
    {
        var seq = new Sequencer(bpm, steps, perBeat).Track(Flat, "C4 x . -");
        float step = 60f / bpm / perBeat;

        Assert.Equal(step, seq.StepSeconds, 6);
        Assert.Equal(steps * repeats * step, seq.LengthSeconds(repeats), 4);
        float[] pcm = seq.Render(repeats);
        // The whole length is rounded once, in double. At 97 bpm and 3 steps per beat a step is
        // 9092.78 samples, so 12 steps give 109113; rounding every step first would give 109116.
        Assert.Equal((int)Math.Round(steps * repeats * (60.0 / bpm / perBeat) * Rate), pcm.Length);
        Assert.Equal(seq.LengthSamples(repeats), pcm.Length);
    }

    [Fact]
    public void Notes_rests_and_holds_fall_on_their_steps()
    {
        // 120 bpm, 4 steps per beat: 0.125 s per step.
        float[] pcm = new Sequencer(120f, steps: 8).Track(Flat, "C4 . E4 - - | . x .").Render();
        // Integer division drops half a sample per step (44100 / 8 = 5512.5). Reading at mid-step
        // keeps that drift, and the note edges, away from the result.
        int step = Rate / 8;

        float[] expected = { 1, 0, 1, 1, 1, 0, 1, 0 };
        for (int s = 0; s < 8; s++)
        {
            Assert.Equal(expected[s], pcm[s * step + step / 2]);
        }
    }

    [Fact]
    public void The_instrument_hears_each_note_frequency_and_held_length()
    {
        var heard = new List<(float, float)>();
        Instrument spy = (f, held) =>
        {
            heard.Add((f, held));
            // The instrument is called for its arguments alone; the number converts to a silent
            // constant signal.
            return 0f;
        };
        new Sequencer(120f, steps: 4).Track(spy, "A4 - x Bb2").Render();

        Assert.Equal(3, heard.Count);
        // A4 plus one hold lasts two steps of 0.125 s. The x hit has no pitch and reaches the
        // instrument as frequency 0, so an instrument must cope with that value.
        Assert.Equal(440f, heard[0].Item1, 2);
        Assert.Equal(0.25f, heard[0].Item2, 4);
        Assert.Equal(0f, heard[1].Item1);
        Assert.Equal(0.125f, heard[1].Item2, 4);
        Assert.Equal(116.54f, heard[2].Item1, 1);
    }

    [Fact]
    public void A_short_pattern_repeats_to_fill_the_loop_and_tracks_mix_with_their_gain()
    {
        float[] pcm = new Sequencer(120f, steps: 8)
            .Track(Flat, "x .", gain: 0.5f)
            .Track(Flat, "x - - - . . . .", gain: 0.25f)
            .Render();
        int step = Rate / 8;

        // The two-step pattern plays four times at 0.5, and the long note adds 0.25 over the first
        // four steps: step 0 is 0.75, step 1 is 0.25 and step 4 is 0.5.
        float[] expected = { 0.75f, 0.25f, 0.75f, 0.25f, 0.5f, 0, 0.5f, 0 };
        for (int s = 0; s < 8; s++)
        {
            Assert.Equal(expected[s], pcm[s * step + step / 2], 5);
        }
    }

    [Fact]
    public void Ringing_past_the_end_folds_onto_the_start_so_the_loop_is_seamless()
    {
        // A hit on the last step rings for three steps: two of them wrap to the start.
        float[] pcm = new Sequencer(120f, steps: 4).Track((f, held) => 1f, ". . . x", ring: 0.375f).Render();
        int step = Rate / 8;

        // The ring counts from the start of the note, not from its release: 0.375 s covers steps
        // 3, 0 and 1. Step 2 would sound too if the held step were added.
        Assert.Equal(new float[] { 1, 1, 0, 1 }, new[] { pcm[step / 2], pcm[step + step / 2], pcm[2 * step + step / 2], pcm[3 * step + step / 2] });
    }

    [Fact]
    public void A_pitched_instrument_plays_the_written_melody()
    {
        Instrument lead = (f, held) => Osc.Sine(f) * Env.Adsr(0.005f, 0.02f, 0.8f, 0.01f);
        // One step per beat at 60 bpm makes each note one second long. The windows below skip 0.1
        // s at both ends, clear of attack and release.
        float[] pcm = new Sequencer(60f, steps: 2, stepsPerBeat: 1).Track(lead, "A4 E5").Render();

        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.1f, 0.9f), 438f, 442f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 1.1f, 1.9f), 657f, 662f);
    }

    [Fact]
    public void Bad_tokens_log_once_and_play_as_rests()
    {
        using var log = new LogCapture();
        float[] pcm = new Sequencer(120f, steps: 4).Track(Flat, "x ?? C99 x").Render();
        int step = Rate / 8;

        // Two bad tokens in one pattern share a single error, and both still take up their step so
        // the last x stays in place.
        Assert.Equal(1, log.Count("[error]"));
        Assert.Equal(new float[] { 1, 0, 0, 1 }, new[] { pcm[step / 2], pcm[step + step / 2], pcm[2 * step + step / 2], pcm[3 * step + step / 2] });
    }

    [Fact]
    public void Impossible_tempo_falls_back_with_an_error()
    {
        using var log = new LogCapture();
        var seq = new Sequencer(float.NaN, steps: 0);

        // Both arguments are unusable, yet one error covers them. The fallback of 16 steps at 120
        // bpm lasts 16 * 0.125 = 2 s.
        Assert.Equal(1, log.Count("[error]"));
        Assert.Equal(120f, seq.Bpm);
        Assert.Equal(16, seq.Steps);
        Assert.Equal(2f, seq.LengthSeconds(), 4);
    }
}
