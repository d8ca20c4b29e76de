using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Calls actions at times of the timeline, once each time the playhead passes them while playing (a looping
/// timeline calls them again every loop). A signal at the start time fires when playback starts; seeking
/// past a signal does not fire it.
/// </summary>
public sealed class SignalTrack : TimelineTrack
{
    private readonly List<(double time, Action action)> _signals = new();

    public SignalTrack(string name = "Signals") : base(name) { }

    public int count => _signals.Count;

    public SignalTrack AddSignal(double time, Action action)
    {
        if (action is null || !double.IsFinite(time) || time < 0)
        {
            Debug.LogWarning($"Signal track '{name}': ignored a signal at time {time}.");
            return this;
        }
        int i = _signals.Count;
        while (i > 0 && _signals[i - 1].time > time) i--;
        _signals.Insert(i, (time, action));
        return this;
    }

    public override double end => _signals.Count == 0 ? 0 : _signals[^1].time;

    protected internal override void Evaluate(double time) { }

    protected internal override void Pass(PlayableDirector director, double from, double until, bool includeStart)
    {
        int generation = director.Generation;
        for (int i = 0; i < _signals.Count; i++)
        {
            double t = _signals[i].time;
            if (t > until) break;
            if (t < from || (t == from && !includeStart)) continue;
            try { _signals[i].action(); }
            catch (Exception e) { director.OwnWorld.ReportException(e, director, $"signal track '{name}' at {t} s"); }
            // A signal that stopped or restarted the player ends this pass.
            if (director.Generation != generation) return;
        }
    }
}
