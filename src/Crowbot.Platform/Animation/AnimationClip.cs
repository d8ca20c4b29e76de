using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A motion: a length in seconds, whether it loops, procedural tracks that pose bones by role over the clip's
/// normalised time, and events at normalised times. Clips are assets shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;
    private int _version;

    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    public string name { get; set; }

    /// <summary>Seconds one pass takes at speed 1 (at least a millisecond).</summary>
    public float length
    {
        get => _length;
        set => _length = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
    }

    public bool isLooping { get; set; }

    public IReadOnlyList<ClipTrack> tracks => _tracks;

    /// <summary>Events in order of time (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    internal int Version => _version;

    internal List<ClipTrack> TrackList => _tracks;

    internal List<AnimationEvent> EventList => _events;

    public AnimationClip Add(ClipTrack track)
    {
        _tracks.Add(track);
        _version++;
        return this;
    }

    public AnimationClip Add(params ClipTrack[] tracks)
    {
        foreach (ClipTrack t in tracks) _tracks.Add(t);
        _version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        // Clips are made with the scene: the receivers of their events are found now rather than at the first call.
        MessageDispatch.Prepare(e.functionName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string functionName) =>
        AddEvent(new AnimationEvent(normalizedTime, functionName));

    public AnimationClip AddEvent(float normalizedTime, string functionName, int argument) =>
        AddEvent(new AnimationEvent(normalizedTime, functionName, argument));

    public AnimationClip AddEvent(float normalizedTime, string functionName, float argument) =>
        AddEvent(new AnimationEvent(normalizedTime, functionName, argument));

    public AnimationClip AddEvent(float normalizedTime, string functionName, string argument) =>
        AddEvent(new AnimationEvent(normalizedTime, functionName, argument));

    /// <summary>
    /// Where in a pass a state's normalised time falls: the fraction of the current loop for a looping clip,
    /// clamped to [0, 1] (holding the last pose) otherwise.
    /// </summary>
    public float PassTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime <= 0f) return 0f;
        if (!isLooping) return normalizedTime >= 1f ? 1f : normalizedTime;
        return normalizedTime - MathF.Floor(normalizedTime);
    }

    public override string ToString() => name;
}
