namespace Crowbot.Platform.Tweens;

/// <summary>
/// A running tween. All operations are safe on a tween that has finished or was killed: they do nothing
/// (the record behind the handle may already serve another tween).
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _version;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _version = record.version;
    }

    private TweenRecord? Live => _record is { active: true } r && r.version == _version ? r : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool isPlaying => Live is not null;

    public bool isActive => Live is not null;

    /// <summary>Seconds played (after any delay).</summary>
    public float elapsed => Live?.elapsed ?? 0f;

    public float duration => Live?.duration ?? 0f;

    /// <summary>Runs when the tween reaches its end (not when killed without completing).</summary>
    public Action? onComplete
    {
        get => Live?.onComplete;
        set
        {
            if (Live is { } r) r.onComplete = value;
        }
    }

    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } r) r.onComplete = action;
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting (the start value is read when it starts).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { started: false } r) r.delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>True to run in real time, so that it goes on while the game is paused.</summary>
    public TweenHandle SetUpdate(bool realTime)
    {
        if (Live is { } r) r.realTime = realTime;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } r) return;
        if (complete) r.owner!.Finish(r);
        else r.owner!.Stop(r);
    }

    /// <summary>Jumps to the end at once and runs <see cref="onComplete"/>.</summary>
    public void Complete() => Kill(complete: true);
}
