using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A cut-scene: tracks that switch objects, move them and call actions over time. Its length is
/// <see cref="fixedDuration"/> when that is set, else where its last track ends.
/// </summary>
public sealed class Timeline
{
    private readonly List<TimelineTrack> _tracks = new();
    private double _fixedDuration;

    public Timeline(string name = "Timeline", double fixedDuration = 0)
    {
        this.name = name;
        this.fixedDuration = fixedDuration;
    }

    public string name { get; set; }

    /// <summary>Length in seconds; 0 means "up to where the last track ends".</summary>
    public double fixedDuration
    {
        get => _fixedDuration;
        set => _fixedDuration = double.IsFinite(value) && value > 0 ? value : 0;
    }

    public IReadOnlyList<TimelineTrack> tracks => _tracks;

    public double duration
    {
        get
        {
            if (_fixedDuration > 0) return _fixedDuration;
            double e = 0;
            for (int i = 0; i < _tracks.Count; i++) e = Math.Max(e, _tracks[i].end);
            return e;
        }
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        return track;
    }

    public ActivationTrack AddActivationTrack(GameObject target) => AddTrack(new ActivationTrack(target, target?.name ?? "Activation"));

    public TransformTrack AddTransformTrack(Transform target) => AddTrack(new TransformTrack(target, target?.gameObject.name ?? "Transform"));

    public SignalTrack AddSignalTrack(string name = "Signals") => AddTrack(new SignalTrack(name));

    public override string ToString() => name;
}
