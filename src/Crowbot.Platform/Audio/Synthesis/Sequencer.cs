using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// A step sequencer for music loops. A loop has a tempo, a number of steps and a few tracks; each track is
/// an instrument and a pattern written as text, one token per step:
/// <list type="bullet">
/// <item>a note name ("C4", "F#3", "Bb2") starts that note;</item>
/// <item>"x" starts an unpitched hit (the instrument gets 0 Hz);</item>
/// <item>"-" holds the previous note one more step;</item>
/// <item>"." is a rest; "|" may separate bars and is ignored.</item>
/// </list>
/// A pattern shorter than the loop repeats (a four-step drum figure fills sixteen steps).
/// <code>
/// float[] music = new Sequencer(bpm: 120, steps: 16)
///     .Track(bass, "C2 - . C2 | . . G1 - | A1 - . A1 | . . G1 .", gain: 0.5f)
///     .Track(kick, "x . . .", ring: 0.3f)
///     .Render(repeats: 2);
/// </code>
/// The rendered loop is seamless: sound that rings past the end is folded back onto the start.
/// </summary>
public sealed class Sequencer
{
    private readonly List<TrackData> _tracks = new();

    public Sequencer(float bpm, int steps = 16, int stepsPerBeat = 4)
    {
        if (!float.IsFinite(bpm) || bpm <= 0f || steps <= 0 || stepsPerBeat <= 0)
        {
            Debug.LogError($"Sequencer: tempo {bpm} bpm, {steps} steps, {stepsPerBeat} steps per beat cannot play; using 120 bpm, 16 steps, 4 per beat.");
            bpm = 120f;
            steps = 16;
            stepsPerBeat = 4;
        }
        Bpm = bpm;
        Steps = steps;
        StepsPerBeat = stepsPerBeat;
    }

    public float Bpm { get; }

    public int Steps { get; }

    public int StepsPerBeat { get; }

    /// <summary>Seconds per step.</summary>
    public float StepSeconds => 60f / Bpm / StepsPerBeat;

    /// <summary>Seconds of <paramref name="repeats"/> passes through the loop.</summary>
    public float LengthSeconds(int repeats = 1) => Steps * Math.Max(1, repeats) * StepSeconds;

    /// <summary>The number of samples <see cref="Render"/> produces.</summary>
    public int LengthSamples(int repeats = 1, int sampleRate = Synth.DefaultSampleRate) =>
        StepSample(Steps * Math.Max(1, repeats), sampleRate);

    /// <summary>
    /// Adds a track. <paramref name="gain"/> scales it in the mix; <paramref name="ring"/> lets each note sound for at least
    /// that many seconds even when it is held for less (drums and plucks ring on after their step).
    /// Unreadable tokens log one error and play as rests.
    /// </summary>
    public Sequencer Track(Instrument instrument, string pattern, float gain = 1f, float ring = 0f)
    {
        if (instrument is null)
        {
            Debug.LogError("Sequencer.Track: no instrument given; track ignored.");
            return this;
        }
        _tracks.Add(new TrackData(instrument, ParsePattern(pattern ?? string.Empty),
            float.IsFinite(gain) ? gain : 0f, float.IsFinite(ring) && ring > 0f ? ring : 0f));
        return this;
    }

    /// <summary>Renders the loop <paramref name="repeats"/> times in a row as mono PCM.</summary>
    public float[] Render(int repeats = 1, int sampleRate = Synth.DefaultSampleRate)
    {
        repeats = Math.Max(1, repeats);
        if (sampleRate <= 0)
        {
            sampleRate = Synth.DefaultSampleRate;
        }
        int total = LengthSamples(repeats, sampleRate);
        var output = new float[total];
        if (total == 0)
        {
            return output;
        }
        foreach (TrackData track in _tracks)
        {
            List<NoteEvent> events = Events(track.Steps);
            for (int r = 0; r < repeats; r++)
            {
                foreach (NoteEvent e in events)
                {
                    int startStep = r * Steps + e.Step;
                    int start = StepSample(startStep, sampleRate);
                    float held = (float)(StepSample(startStep + e.Length, sampleRate) - start) / sampleRate;
                    float length = MathF.Max(held, track.Ring);
                    float[] note = Synth.Render(length, track.Instrument(e.Frequency, held), sampleRate);
                    for (int i = 0; i < note.Length; i++)
                    {
                        output[(start + i) % total] += note[i] * track.Gain;
                    }
                }
            }
        }
        return output;
    }

    private int StepSample(int step, int sampleRate) =>
        (int)Math.Round(step * (60.0 / Bpm / StepsPerBeat) * sampleRate);

    // Spreads the pattern over the loop's steps and joins holds to the notes they extend.
    private List<NoteEvent> Events(List<Token> pattern)
    {
        var events = new List<NoteEvent>();
        if (pattern.Count == 0)
        {
            return events;
        }
        int current = -1;
        for (int step = 0; step < Steps; step++)
        {
            Token token = pattern[step % pattern.Count];
            if (token.Kind == TokenKind.Hold && current >= 0)
            {
                NoteEvent e = events[current];
                events[current] = e with { Length = e.Length + 1 };
                continue;
            }
            if (token.Kind == TokenKind.Note)
            {
                events.Add(new NoteEvent(step, 1, token.Frequency));
                current = events.Count - 1;
            }
            else
            {
                current = -1;
            }
        }
        return events;
    }

    private List<Token> ParsePattern(string pattern)
    {
        var tokens = new List<Token>();
        bool reported = false;
        foreach (string word in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                continue;
            }
            if (word == ".")
            {
                tokens.Add(new Token(TokenKind.Rest, 0f));
            }
            else if (word == "-")
            {
                tokens.Add(new Token(TokenKind.Hold, 0f));
            }
            else if (word == "x" || word == "X")
            {
                tokens.Add(new Token(TokenKind.Note, 0f));
            }
            else if (Note.TryParseMidi(word, out int midi))
            {
                tokens.Add(new Token(TokenKind.Note, Note.Midi(midi)));
            }
            else
            {
                if (!reported)
                {
                    Debug.LogError($"Sequencer.Track: \"{word}\" in pattern \"{pattern}\" is not a note, x, - or .; playing a rest there.");
                    reported = true;
                }
                tokens.Add(new Token(TokenKind.Rest, 0f));
            }
        }
        if (tokens.Count > Steps)
        {
            Debug.LogWarning($"Sequencer.Track: pattern has {tokens.Count} steps but the loop has {Steps}; the rest is not played.");
        }
        return tokens;
    }

    private enum TokenKind
    {
        Rest,
        Hold,
        Note,
    }

    private readonly record struct Token(TokenKind Kind, float Frequency);

    private readonly record struct NoteEvent(int Step, int Length, float Frequency);

    private sealed record TrackData(Instrument Instrument, List<Token> Steps, float Gain, float Ring);
}
