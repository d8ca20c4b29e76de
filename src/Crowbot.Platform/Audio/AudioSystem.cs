using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// The world's sound: the voices of every audio source, the master mixer and the output. Once per frame, at
/// the end, it refreshes each voice's gain, pitch and looping from its source and mixer route, then hands the
/// mix to the output. The output is silent until a host opens the device (<see cref="OpenDevice"/>); the
/// desktop host does, the headless host does not. Without a device everything runs the same, at the pace of
/// the frame clock, so tests can watch sounds start, end, loop and get louder or quieter.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int SampleRate = 44100;

    /// <summary>How many recent starts <see cref="GetRecords"/> can return.</summary>
    public const int RecordCapacity = 256;

    private readonly VoiceMixer _mixer = new(SampleRate);
    private readonly AudioPlayRecord[] _records = new AudioPlayRecord[RecordCapacity];
    private readonly List<AudioListener> _listeners = new();
    private IAudioOutput _output = new SilentAudioOutput(SampleRate);
    private int _recordStart;
    private int _recordCount;

    private readonly AudioMixerGroup[] _channels = new AudioMixerGroup[3];

    public AudioSystem()
    {
        MasterMixer = new AudioMixer("Master");
        _channels[(int)AudioChannel.Effects] = Channel("Effects", AudioMixer.EffectsVolumeParameter);
        _channels[(int)AudioChannel.Music] = Channel("Music", AudioMixer.MusicVolumeParameter);
        _channels[(int)AudioChannel.Voice] = Channel("Voice", AudioMixer.VoiceVolumeParameter);
    }

    private AudioMixerGroup Channel(string name, string parameter)
    {
        AudioMixerGroup g = MasterMixer.AddGroup(name);
        MasterMixer.ExposeVolume(parameter, g);
        return g;
    }

    /// <summary>The master mixer's group for <paramref name="channel"/>; route a source there with its outputAudioMixerGroup.</summary>
    public AudioMixerGroup ChannelGroup(AudioChannel channel) =>
        (uint)channel < (uint)_channels.Length ? _channels[(int)channel] : _channels[(int)AudioChannel.Effects];

    /// <summary>
    /// Sets the master mixer's four volumes from <paramref name="settings"/>: "Volume" and the music, effects and
    /// voice channels, in decibels as the settings keep them.
    /// </summary>
    public void ApplyVolumes(Crowbot.Platform.Storage.Settings settings)
    {
        MasterMixer.SetFloat(AudioMixer.VolumeParameter, settings.MasterVolume);
        MasterMixer.SetFloat(AudioMixer.MusicVolumeParameter, settings.MusicVolume);
        MasterMixer.SetFloat(AudioMixer.EffectsVolumeParameter, settings.EffectsVolume);
        MasterMixer.SetFloat(AudioMixer.VoiceVolumeParameter, settings.VoiceVolume);
    }

    /// <summary>Last in the end-of-frame pass, after everything that may play or stop a sound.</summary>
    public override int Order => 1000;

    /// <summary>
    /// Where every sound ends; its "Volume" (dB) scales all of them, and its three channel groups (music, effects,
    /// voice) each scale their own.
    /// </summary>
    public AudioMixer MasterMixer { get; }

    /// <summary>True while a real sound device plays the mix.</summary>
    public bool IsDeviceOpen => _output.IsDevice;

    /// <summary>"silent" or the name of the device layer.</summary>
    public string OutputName => _output.Name;

    /// <summary>Voices playing or paused now, one-shots included.</summary>
    public int ActiveVoiceCount => _mixer.ActiveCount;

    /// <summary>Largest absolute sample of the last mixed block (before 16-bit conversion).</summary>
    public float OutputPeak => _mixer.LastPeak;

    /// <summary>Root mean square level of the last mixed block.</summary>
    public float OutputRms => _mixer.LastRms;

    /// <summary>Seconds of sound mixed since the system started.</summary>
    public double MixedSeconds => (double)_mixer.FramesMixed / SampleRate;

    /// <summary>Every sound started so far (the records keep only the last <see cref="RecordCapacity"/>).</summary>
    public long PlayCount { get; private set; }

    /// <summary>The active listener that spatial sources are heard from, if any.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal VoiceMixer Mixer => _mixer;

    /// <summary>
    /// Sends the mix to the sound device. When no device can be opened (a machine without sound, a container) it
    /// logs one line, keeps the silent output and returns false; the game plays on unchanged.
    /// </summary>
    public bool OpenDevice()
    {
        if (_output.IsDevice)
        {
            return true;
        }
        RaylibAudioOutput? device = RaylibAudioOutput.TryOpen(SampleRate, out string failure);
        if (device is null)
        {
            Debug.Log($"Audio: {failure}; sound is off.");
            return false;
        }
        _output.Dispose();
        _output = device;
        Debug.Log("Audio: playing on the sound device.");
        return true;
    }

    /// <summary>Closes the device (if open) and carries on silently.</summary>
    public void UseSilentOutput()
    {
        if (!_output.IsDevice)
        {
            return;
        }
        _output.Dispose();
        _output = new SilentAudioOutput(SampleRate);
    }

    /// <summary>Number of records <see cref="GetRecord"/> can return.</summary>
    public int RecordCount => _recordCount;

    /// <summary>A recent start; 0 is the oldest still kept.</summary>
    public AudioPlayRecord GetRecord(int index)
    {
        if ((uint)index >= (uint)_recordCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _records[(_recordStart + index) % RecordCapacity];
    }

    /// <summary>A copy of the kept records, oldest first.</summary>
    /// <summary>Silences the speakers without stopping anything: sounds play on unheard (the window in the background).</summary>
    public bool Muted { get; set; }

    public AudioPlayRecord[] GetRecords()
    {
        var copy = new AudioPlayRecord[_recordCount];
        for (int i = 0; i < _recordCount; i++)
        {
            copy[i] = GetRecord(i);
        }
        return copy;
    }

    public void ClearRecords()
    {
        _recordStart = 0;
        _recordCount = 0;
        Array.Clear(_records);
    }

    internal void Record(AudioSource source, AudioClip clip, bool oneShot, float volume, bool muted, float gain)
    {
        var record = new AudioPlayRecord(source, clip, oneShot, volume, muted, gain, source.outputAudioMixerGroup,
            World.Clock.frameCount, World.Clock.unscaledTime);
        if (_recordCount < RecordCapacity)
        {
            _records[(_recordStart + _recordCount) % RecordCapacity] = record;
            _recordCount++;
        }
        else
        {
            _records[_recordStart] = record;
            _recordStart = (_recordStart + 1) % RecordCapacity;
        }
        PlayCount++;
    }

    /// <summary>The gain a group's sound reaches the speakers with: the group, its parents and the mixers it feeds.</summary>
    internal float RouteGain(AudioMixerGroup? group)
    {
        group ??= _channels[(int)AudioChannel.Effects];
        float gain = 1f;
        // A route that loops back on itself is cut off rather than followed forever.
        for (int depth = 0; group is not null && depth < 32; depth++)
        {
            gain *= group.Gain;
            if (group.parent is not null)
            {
                group = group.parent;
            }
            else
            {
                AudioMixer mixer = group.audioMixer;
                group = mixer.outputAudioMixerGroup ?? (mixer == MasterMixer ? null : MasterMixer.master);
            }
        }
        return gain;
    }

    /// <summary>Distance rolloff for a spatial source: full up to minDistance, then falling as minDistance / distance, silent past maxDistance.</summary>
    internal float SpatialGain(AudioSource source)
    {
        float blend = source.spatialBlend;
        AudioListener? listener = Listener;
        if (blend <= 0f || listener is null)
        {
            return 1f;
        }
        float d = Vector3.Distance(listener.transform.position, source.transform.position);
        float near = source.minDistance;
        float rolloff = d <= near ? 1f : d >= source.maxDistance ? 0f : near / d;
        return 1f + (rolloff - 1f) * blend;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    protected internal override void EndFrame()
    {
        RefreshVoices();
        _output.Pump(_mixer, World.Clock.unscaledDeltaTime);
    }

    private void RefreshVoices()
    {
        for (int i = 0; i < _mixer.Count; i++)
        {
            ref Voice v = ref _mixer[i];
            if (!v.Active)
            {
                continue;
            }
            AudioSource? source = v.Source;
            if (source is null || !source.CanSound || !EngineObject.Alive(v.Clip))
            {
                _mixer.Release(ref v);
                continue;
            }
            v.Gain = Muted ? 0f : source.EffectiveGain * v.Scale;
            v.Rate = source.pitch * (double)v.Clip!.frequency / SampleRate;
            v.Loop = !v.OneShot && source.loop;
        }
    }

    protected internal override void OnSceneUnloading()
    {
        // The scene's sources are destroyed next and stop their own voices; anything left belongs to nothing.
        _mixer.StopEverything();
        // A record's source would hold the source's whole object tree: kept past the scene, the ring would pin the
        // scenes of the last 256 sounds (dozens of reloads of a quiet level) in memory. The rest of a record stays.
        for (int i = 0; i < _recordCount; i++)
        {
            int at = (_recordStart + i) % RecordCapacity;
            _records[at] = _records[at] with { Source = null };
        }
    }

    protected internal override void OnWorldDisposed()
    {
        _mixer.StopEverything();
        _output.Dispose();
        _output = new SilentAudioOutput(SampleRate);
    }
}
