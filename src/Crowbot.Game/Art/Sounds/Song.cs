using Crowbot.Platform.Audio.Synthesis;

namespace Crowbot.Game.Art;

/// <summary>
/// A music loop as a score: tempo, length in bars of sixteen steps, and its parts. Every part spells out
/// the whole song, so a bar written one step short shows up as a wrong length instead of a quietly shifted tune.
/// </summary>
internal sealed record Song(string Name, float Bpm, int Bars, SongPart[] Parts)
{
    public const int StepsPerBar = 16;

    public int Steps => Bars * StepsPerBar;

    public float Seconds => new Sequencer(Bpm, Steps).LengthSeconds();

    /// <summary>The loop, once through, seamless at the repeat.</summary>
    public float[] Render()
    {
        var sequencer = new Sequencer(Bpm, Steps);
        foreach (SongPart p in Parts)
        {
            sequencer.Track(p.Instrument, p.Pattern, p.Gain, p.Ring);
        }
        return sequencer.Render();
    }
}
