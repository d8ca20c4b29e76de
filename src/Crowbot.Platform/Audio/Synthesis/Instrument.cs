namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Makes the sound of one note for the <see cref="Sequencer"/>: <paramref name="frequency"/> in Hz (0 for an
/// unpitched hit "x") and <paramref name="seconds"/>, how long the note is held.
/// <code>
/// Instrument bass = (f, held) =&gt; Osc.Triangle(f) * Env.Adsr(0.005f, 0.08f, 0.7f, 0.04f);
/// </code>
/// </summary>
public delegate Signal Instrument(float frequency, float seconds);
