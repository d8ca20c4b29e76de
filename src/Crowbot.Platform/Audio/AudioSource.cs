using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// Plays clips in the scene. <see cref="Play"/> starts the source's own <see cref="clip"/> from the beginning
/// (or from <see cref="time"/> when set while stopped); <see cref="PlayOneShot"/> plays another clip once over
/// whatever is playing. Volume, mute, pitch and routing apply live to everything the source plays, one-shots
/// included. A muted source keeps playing silently (its time goes on). Disabling the source, deactivating its
/// object or destroying it stops all its sound, and it refuses to play while disabled or inactive.
/// Sound time runs on real time, so a paused game (time scale 0) still hears its menus.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private float _pitch = 1f;
    private bool _playOnAwake;
    private AudioMixerGroup? _output;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    [NonSerialized] private VoiceHandle _voice = VoiceHandle.None;
    [NonSerialized] private double _startAt;
    [NonSerialized] private AudioSystem? _system;

    /// <summary>The source's own clip, played by <see cref="Play"/>. Changing it stops the clip that was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            AudioSys.Mixer.Stop(_voice);
            _voice = VoiceHandle.None;
            _startAt = 0;
        }
    }

    /// <summary>0 to 1. Values outside are clamped; NaN is taken as 0 (and logged once).</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Sanitize(value, 0f, 0f, 1f, "volume");
    }

    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip. One-shots never loop.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Playback speed (2 = an octave up, twice as fast), from 0 to 3; NaN is taken as 1.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = Sanitize(value, 1f, 0f, 3f, "pitch");
    }

    /// <summary>Plays the clip whenever the source becomes enabled and active. Off unless set.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>The mixer group the source plays into; null means the master mixer's master group.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>0 = heard the same everywhere (2D), 1 = quieter with distance from the <see cref="AudioListener"/>.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Sanitize(value, 0f, 0f, 1f, "spatialBlend");
    }

    /// <summary>Distance within which a spatial source is at full level.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = Sanitize(value, 1f, 0.01f, float.MaxValue, "minDistance");
    }

    /// <summary>Distance beyond which a spatial source is not heard.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Sanitize(value, 500f, 0.01f, float.MaxValue, "maxDistance");
    }

    /// <summary>True while the clip or a one-shot is sounding (also when muted); false when stopped, paused or ended.</summary>
    public bool isPlaying => AudioSys.Mixer.AnyActive(this, includePaused: false);

    /// <summary>Position of the source's own clip in seconds. Set while playing to jump; set while stopped to start there.</summary>
    public float time
    {
        get
        {
            if (AudioSys.Mixer.IsActive(_voice) && _clip is not null)
            {
                return (float)(AudioSys.Mixer.PositionOf(_voice) / _clip.frequency);
            }
            return (float)_startAt;
        }
        set
        {
            float length = _clip?.length ?? 0f;
            double t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (AudioSys.Mixer.IsActive(_voice) && _clip is not null)
            {
                AudioSys.Mixer.Seek(_voice, t * _clip.frequency);
            }
            else
            {
                _startAt = t;
            }
        }
    }

    /// <summary><see cref="time"/> in samples of the clip.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)(time * (double)_clip.frequency);
        set => time = _clip is null ? 0f : (float)((double)value / _clip.frequency);
    }

    /// <summary>Starts the clip from the beginning (restarting it if it was playing). One-shots already playing go on.</summary>
    public void Play()
    {
        if (!CheckCanPlay("Play"))
        {
            return;
        }
        if (_clip is null)
        {
            OwnWorld.ReportOnce(this, "Play:clip", "Play() on an audio source without a clip; nothing plays");
            return;
        }
        AudioSystem system = AudioSys;
        system.Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
        double start = Math.Min(_startAt, _clip.length) * _clip.frequency;
        _startAt = 0;
        StartVoice(system, _clip, oneShot: false, 1f, start, out _voice);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CheckCanPlay("PlayOneShot"))
        {
            return;
        }
        if (clip is null)
        {
            OwnWorld.ReportOnce(this, "PlayOneShot:clip", "PlayOneShot() without a clip; nothing plays");
            return;
        }
        float scale = Sanitize(volumeScale, 0f, 0f, float.MaxValue, "PlayOneShot volumeScale");
        StartVoice(AudioSys, clip, oneShot: true, scale, 0.0, out _);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        AudioSys.Mixer.StopAll(this);
        _voice = VoiceHandle.None;
        _startAt = 0;
    }

    /// <summary>Holds everything this source plays where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause() => AudioSys.Mixer.PauseAll(this, true);

    public void UnPause() => AudioSys.Mixer.PauseAll(this, false);

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Whether the source may sound now: alive, enabled and on an active object.</summary>
    internal bool CanSound => !destroyed && enabled && _gameObject is not null && _gameObject.activeInHierarchy;

    /// <summary>The gain of this source's sound at the speakers, before a one-shot's own scale.</summary>
    internal float EffectiveGain
    {
        get
        {
            if (_mute)
            {
                return 0f;
            }
            AudioSystem system = AudioSys;
            return _volume * system.RouteGain(_output) * system.SpatialGain(this);
        }
    }

    private AudioSystem AudioSys => _system ??= OwnWorld.GetSystem<AudioSystem>();

    private void StartVoice(AudioSystem system, AudioClip clip, bool oneShot, float scale, double start, out VoiceHandle handle)
    {
        float gain = EffectiveGain * scale;
        system.Record(this, clip, oneShot, _volume * scale, _mute, gain);
        if (clip.samples == 0)
        {
            handle = VoiceHandle.None;
            return;
        }
        handle = system.Mixer.Start(this, clip, oneShot, scale, start, gain, _pitch * (double)clip.frequency / AudioSystem.SampleRate);
        system.Mixer[handle.Slot].Loop = !oneShot && _loop;
    }

    private bool CheckCanPlay(string call)
    {
        if (CanSound)
        {
            return true;
        }
        string why = destroyed ? "it is destroyed" : !enabled ? "it is disabled" : "its object is inactive";
        OwnWorld.ReportOnce(this, call + ":inactive", $"{call}() refused on an audio source because {why}");
        return false;
    }

    private float Sanitize(float value, float ifNaN, float min, float max, string what)
    {
        if (float.IsNaN(value))
        {
            OwnWorld.ReportOnce(this, "NaN:" + what, $"{what} set to NaN; using {ifNaN}");
            return ifNaN;
        }
        return Math.Clamp(value, min, max);
    }
}
