using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Switches an object on during its clips and off outside them while the timeline plays. A clip covers
/// [start, end): at its end time the object is already off. When the timeline stops, the object is left as
/// <see cref="postPlaybackState"/> says (by default as it was before playing).
/// </summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(double start, double end)> _clips = new();

    public ActivationTrack(GameObject? target, string name = "Activation") : base(name) => this.target = target;

    public GameObject? target { get; set; }

    public PostPlaybackState postPlaybackState { get; set; } = PostPlaybackState.Revert;

    public IReadOnlyList<(double start, double end)> clips => _clips;

    public ActivationTrack AddClip(double start, double end)
    {
        if (!double.IsFinite(start) || !double.IsFinite(end) || end <= start || start < 0)
        {
            Debug.LogWarning($"Activation track '{name}': ignored the clip [{start}, {end}).");
            return this;
        }
        _clips.Add((start, end));
        return this;
    }

    public override double end
    {
        get
        {
            double e = 0;
            for (int i = 0; i < _clips.Count; i++) e = Math.Max(e, _clips[i].end);
            return e;
        }
    }

    /// <summary>Whether the object should be on at <paramref name="time"/>.</summary>
    public bool IsActiveAt(double time)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (time >= _clips[i].start && time < _clips[i].end) return true;
        }
        return false;
    }

    protected internal override void Evaluate(double time)
    {
        GameObject? t = target;
        if (!EngineObject.Alive(t)) return;
        bool on = IsActiveAt(time);
        if (t!.activeSelf != on) t.SetActive(on);
    }

    protected internal override object? Capture() => EngineObject.Alive(target) ? target!.activeSelf : null;

    protected internal override void Finish(object? captured)
    {
        GameObject? t = target;
        if (!EngineObject.Alive(t)) return;
        switch (postPlaybackState)
        {
            case PostPlaybackState.Active: t!.SetActive(true); break;
            case PostPlaybackState.Inactive: t!.SetActive(false); break;
            case PostPlaybackState.Revert:
                if (captured is bool was) t!.SetActive(was);
                break;
        }
    }
}
