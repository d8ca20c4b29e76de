namespace Crowbot.Platform.Animation;

/// <summary>
/// One track of a <see cref="Timeline"/>. A player moves its playhead and tells each track, in track order:
/// <see cref="Evaluate"/> to put its targets where they belong at the playhead, then <see cref="Pass"/>
/// with the stretch of time played since the last frame, for things that happen at instants. Seeking moves the
/// playhead without a pass, so instants jumped over by a seek do not happen.
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name) => this.name = name ?? "";

    public string name { get; set; }

    /// <summary>Where the track's content ends, in seconds.</summary>
    public abstract double end { get; }

    protected internal abstract void Evaluate(double time);

    /// <summary>
    /// The playhead of <paramref name="director"/> went over (from, until] — or [from, until] when
    /// <paramref name="includeStart"/> (a start or a loop).
    /// </summary>
    protected internal virtual void Pass(PlayableDirector director, double from, double until, bool includeStart) { }

    /// <summary>Called when playback starts; what it returns is handed back to <see cref="Finish"/>.</summary>
    protected internal virtual object? Capture() => null;

    /// <summary>Called when playback stops.</summary>
    protected internal virtual void Finish(object? captured) { }
}
