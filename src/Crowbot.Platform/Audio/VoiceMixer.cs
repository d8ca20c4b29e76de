using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// The software mixer behind every output: a fixed pool of voices, each a clip playing at its own position,
/// rate and gain, summed into mono blocks. Everything runs on the main thread; the pool never grows, so
/// playing sounds in the frame loop allocates nothing.
/// </summary>
internal sealed class VoiceMixer
{
    public const int Capacity = 64;

    private readonly Voice[] _voices = new Voice[Capacity];
    private long _startCounter;
    private bool _stealReported;

    public VoiceMixer(int sampleRate)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Largest absolute sample of the last mixed block.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Root mean square of the last mixed block.</summary>
    public float LastRms { get; private set; }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                if (_voices[i].Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Starts a voice and returns its handle. A full pool gives up its oldest voice.</summary>
    public VoiceHandle Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startPosition, float gain, double rate)
    {
        int slot = -1;
        long oldest = long.MaxValue;
        int oldestSlot = 0;
        for (int i = 0; i < Capacity; i++)
        {
            if (!_voices[i].Active)
            {
                slot = i;
                break;
            }
            if (_voices[i].StartOrder < oldest)
            {
                oldest = _voices[i].StartOrder;
                oldestSlot = i;
            }
        }
        if (slot < 0)
        {
            slot = oldestSlot;
            if (!_stealReported)
            {
                _stealReported = true;
                Debug.LogWarning($"Audio: more than {Capacity} sounds at once; the oldest ones are cut short.");
            }
        }
        ref Voice v = ref _voices[slot];
        v.Generation++;
        v.Active = true;
        v.Paused = false;
        v.Source = source;
        v.Clip = clip;
        v.Data = clip.Data;
        v.OneShot = oneShot;
        v.Scale = volumeScale;
        v.Position = startPosition;
        v.Gain = gain;
        v.LastGain = gain;
        v.Rate = rate;
        v.Loop = false;
        v.StartOrder = ++_startCounter;
        return new VoiceHandle(slot, v.Generation);
    }

    public bool IsActive(VoiceHandle h) => h.IsValid && _voices[h.Slot].Generation == h.Generation && _voices[h.Slot].Active;

    public bool IsPaused(VoiceHandle h) => IsActive(h) && _voices[h.Slot].Paused;

    public double PositionOf(VoiceHandle h) => IsActive(h) ? _voices[h.Slot].Position : 0.0;

    public void Seek(VoiceHandle h, double position)
    {
        if (IsActive(h))
        {
            _voices[h.Slot].Position = position;
        }
    }

    public void Stop(VoiceHandle h)
    {
        if (IsActive(h))
        {
            Release(ref _voices[h.Slot]);
        }
    }

    public void SetPaused(VoiceHandle h, bool paused)
    {
        if (IsActive(h))
        {
            _voices[h.Slot].Paused = paused;
        }
    }

    /// <summary>Stops (or pauses) every voice of a source, its one-shots included.</summary>
    public void StopAll(AudioSource source)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source))
            {
                Release(ref _voices[i]);
            }
        }
    }

    public void PauseAll(AudioSource source, bool paused)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source))
            {
                _voices[i].Paused = paused;
            }
        }
    }

    public bool AnyActive(AudioSource source, bool includePaused)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source) && (includePaused || !_voices[i].Paused))
            {
                return true;
            }
        }
        return false;
    }

    public void StopEverything()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_voices[i].Active)
            {
                Release(ref _voices[i]);
            }
        }
    }

    /// <summary>Lets the owner refresh gain, rate and looping of every live voice before a block is mixed.</summary>
    public int Count => Capacity;

    public ref Voice this[int slot] => ref _voices[slot];

    public void Release(ref Voice v)
    {
        v.Active = false;
        v.Paused = false;
        v.Source = null;
        v.Clip = null;
        v.Data = null;
    }

    /// <summary>
    /// Mixes the next block into <paramref name="output"/> (overwritten) and advances every playing voice.
    /// Gains glide from the last block's value to the new one across the block, so volume changes and mutes do not click.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int n = output.Length;
        if (n == 0)
        {
            return;
        }
        float invN = 1f / n;
        for (int s = 0; s < Capacity; s++)
        {
            ref Voice v = ref _voices[s];
            if (!v.Active || v.Paused)
            {
                continue;
            }
            float[] data = v.Data!;
            int length = data.Length;
            if (length == 0)
            {
                Release(ref v);
                continue;
            }
            double pos = v.Position;
            double rate = v.Rate;
            float g0 = v.LastGain;
            float dg = (v.Gain - g0) * invN;
            bool silent = g0 == 0f && v.Gain == 0f;
            bool ended = false;
            int i = 0;
            if (silent)
            {
                // A muted voice still moves on (its time advances); skip the arithmetic per sample.
                pos += rate * n;
                if (pos >= length)
                {
                    if (v.Loop && rate > 0.0)
                    {
                        pos %= length;
                    }
                    else
                    {
                        ended = true;
                    }
                }
            }
            else
            {
                for (; i < n; i++)
                {
                    int i0 = (int)pos;
                    float frac = (float)(pos - i0);
                    float a = data[i0];
                    int i1 = i0 + 1;
                    float b = i1 < length ? data[i1] : (v.Loop ? data[0] : 0f);
                    output[i] += (a + (b - a) * frac) * (g0 + dg * i);
                    pos += rate;
                    if (pos >= length)
                    {
                        if (v.Loop && rate > 0.0)
                        {
                            pos %= length;
                        }
                        else
                        {
                            ended = true;
                            break;
                        }
                    }
                }
            }
            v.Position = pos;
            v.LastGain = v.Gain;
            if (ended)
            {
                Release(ref v);
            }
        }
        float peak = 0f;
        double sum = 0.0;
        for (int i = 0; i < n; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a > peak)
            {
                peak = a;
            }
            sum += x * (double)x;
        }
        LastPeak = peak;
        LastRms = (float)Math.Sqrt(sum / n);
        FramesMixed += n;
    }
}

/// <summary>One playing clip in the mixer's pool.</summary>
internal struct Voice
{
    public bool Active;
    public bool Paused;
    public bool OneShot;
    public bool Loop;
    public int Generation;
    public long StartOrder;
    public AudioSource? Source;
    public AudioClip? Clip;
    public float[]? Data;
    public double Position;
    public double Rate;
    public float Scale;
    public float Gain;
    public float LastGain;
}

/// <summary>Names a voice; goes stale when the voice ends or its slot is reused.</summary>
internal readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsValid => Slot >= 0;
}
