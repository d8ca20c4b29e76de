using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Plays a <see cref="Timeline"/> (a cut-scene) on game time. With <see cref="playOnAwake"/> it starts each
/// time its object becomes active (and enabled); deactivating it stops it.
/// <para>
/// Timing: Play puts the tracks in their state at the start time at once (signals at that time fire then),
/// and the time advances from the first animation point after the frame in which Play was called, by the
/// frame's game time (real time with <see cref="DirectorUpdateMode.UnscaledGameTime"/>). At the end the
/// player holds, loops or stops as <see cref="extrapolationMode"/> says; stopping applies each track's
/// after-playback state, sets <see cref="time"/> back to 0 and raises <see cref="stopped"/>.
/// </para>
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    /// <summary>A frame that covers more loops of a very short looping timeline than this skips the signals of the rest.</summary>
    public const int MaxLoopsPerFrame = 16;

    public Timeline? playableAsset;

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool playOnAwake = true;

    public DirectorWrapMode extrapolationMode = DirectorWrapMode.None;

    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>Where playback starts from, in seconds.</summary>
    public double initialTime;

    public SceneEvent<PlayableDirector> played = new();
    public SceneEvent<PlayableDirector> paused = new();
    public SceneEvent<PlayableDirector> stopped = new();

    [NonSerialized] private PlayState _state = PlayState.Stopped;
    [NonSerialized] private double _time;
    [NonSerialized] private object?[] _captured = Array.Empty<object?>();
    [NonSerialized] private Timeline? _playing;
    [NonSerialized] private int _startFrame = -1;
    [NonSerialized] private int _generation;
    [NonSerialized] private bool _reportedNoAsset;
    [NonSerialized] private bool _reportedInactive;
    [NonSerialized] internal int systemSlot = -1;

    /// <summary>Changes whenever playback starts or stops, so that a pass can tell it was cut short.</summary>
    internal int Generation => _generation;

    /// <summary>Length of the timeline in seconds (0 without one).</summary>
    public double duration => playableAsset?.duration ?? 0;

    public PlayState state => _state;

    /// <summary>
    /// The playhead in seconds. Setting it seeks (clamped to the timeline): while playing or paused the tracks
    /// follow at once; signals jumped over do not fire.
    /// </summary>
    public double time
    {
        get => _time;
        set
        {
            double d = duration;
            _time = double.IsFinite(value) ? Math.Clamp(value, 0, d) : 0;
            if (_state != PlayState.Stopped) EvaluateTracks(_time);
        }
    }

    protected override void OnEnable()
    {
        OwnWorld.GetSystem<AnimationSystem>().Register(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        OwnWorld.FindSystem<AnimationSystem>()?.Unregister(this);
    }

    /// <summary>Starts from <see cref="initialTime"/>, or goes on when paused; nothing while already playing.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            if (!_reportedInactive)
            {
                _reportedInactive = true;
                Debug.LogWarning($"'{gameObject?.name}' timeline player: cannot play while inactive or disabled.");
            }
            return;
        }
        Timeline? asset = playableAsset;
        if (asset is null)
        {
            if (!_reportedNoAsset)
            {
                _reportedNoAsset = true;
                Debug.LogWarning($"'{gameObject.name}' timeline player: has no timeline to play.");
            }
            return;
        }
        if (_state == PlayState.Playing) return;
        _startFrame = Time.frameCount;
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
            played.Invoke(this);
            return;
        }

        _playing = asset;
        var tracks = asset.tracks;
        if (_captured.Length != tracks.Count) _captured = new object?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) _captured[i] = Guarded(tracks[i]);
        _time = Math.Clamp(double.IsFinite(initialTime) ? initialTime : 0, 0, asset.duration);
        _state = PlayState.Playing;
        int gen = ++_generation;
        EvaluateTracks(_time);
        if (gen != _generation) return;
        PassTracks(_time, _time, true, gen);
        if (gen != _generation) return;
        played.Invoke(this);
    }

    /// <summary>Plays another timeline from its start.</summary>
    public void Play(Timeline asset)
    {
        Stop();
        playableAsset = asset;
        Play();
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        paused.Invoke(this);
    }

    public void Resume()
    {
        if (_state == PlayState.Paused) Play();
    }

    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        _generation++;
        Timeline? asset = _playing;
        _playing = null;
        if (asset is not null)
        {
            var tracks = asset.tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                try { tracks[i].Finish(i < _captured.Length ? _captured[i] : null); }
                catch (Exception e) { OwnWorld.ReportException(e, this, $"track '{tracks[i].name}' Finish"); }
            }
        }
        Array.Clear(_captured);
        _time = 0;
        stopped.Invoke(this);
    }

    /// <summary>Puts every track in its state at the current time now, whatever the play state.</summary>
    public void Evaluate() => EvaluateTracks(_time);

    internal void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_state != PlayState.Playing || _startFrame == Time.frameCount) return;
        double dt = timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaledDeltaTime : scaledDeltaTime;
        if (!(dt > 0)) dt = 0;
        int gen = _generation;
        double dur = _playing?.duration ?? 0;
        double prev = _time;
        double next = prev + dt;
        if (next < dur)
        {
            _time = next;
            EvaluateTracks(next);
            if (gen == _generation) PassTracks(prev, next, false, gen);
            return;
        }
        if (extrapolationMode == DirectorWrapMode.Loop && dur > 0)
        {
            if (prev < dur) PassTracks(prev, dur, false, gen);
            next -= dur;
            for (int loops = 0; next >= dur && loops < MaxLoopsPerFrame; loops++)
            {
                if (gen != _generation) return;
                PassTracks(0, dur, true, gen);
                next -= dur;
            }
            if (next >= dur) next %= dur;
            if (gen != _generation) return;
            _time = next;
            EvaluateTracks(next);
            if (gen == _generation) PassTracks(0, next, true, gen);
            return;
        }
        _time = dur;
        EvaluateTracks(dur);
        if (gen != _generation) return;
        if (prev < dur) PassTracks(prev, dur, false, gen);
        if (gen != _generation) return;
        if (extrapolationMode != DirectorWrapMode.Hold) Stop();
    }

    private void EvaluateTracks(double t)
    {
        Timeline? asset = _playing ?? playableAsset;
        if (asset is null) return;
        int gen = _generation;
        var tracks = asset.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            try { tracks[i].Evaluate(t); }
            catch (Exception e) { OwnWorld.ReportException(e, this, $"track '{tracks[i].name}'"); }
            if (gen != _generation) return;
        }
    }

    private void PassTracks(double from, double to, bool includeStart, int gen)
    {
        Timeline? asset = _playing;
        if (asset is null) return;
        var tracks = asset.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            try { tracks[i].Pass(this, from, to, includeStart); }
            catch (Exception e) { OwnWorld.ReportException(e, this, $"track '{tracks[i].name}'"); }
            if (gen != _generation) return;
        }
    }

    private object? Guarded(TimelineTrack track)
    {
        try { return track.Capture(); }
        catch (Exception e)
        {
            OwnWorld.ReportException(e, this, $"track '{track.name}' Capture");
            return null;
        }
    }
}
