using Crowbot.Platform.Audio.Synthesis;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// A mono sound held in memory as float PCM from -1 to 1. Made from samples, usually a synthesis render:
/// <code>AudioClip.Create("coin", Synth.Render(0.3f, recipe))</code>
/// A clip is an asset: copies of scene objects share it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int frequency)
    {
        this.name = name;
        _data = data;
        this.frequency = frequency;
    }

    /// <summary>
    /// Makes a clip from a copy of <paramref name="samples"/> at <paramref name="frequency"/> samples per second.
    /// Non-finite samples become silence; a missing buffer gives an empty clip; both are logged.
    /// </summary>
    public static AudioClip Create(string name, float[]? samples, int frequency = Synth.DefaultSampleRate)
    {
        name ??= "";
        if (frequency <= 0)
        {
            Debug.LogError($"AudioClip '{name}': sample rate {frequency} is not possible; using {Synth.DefaultSampleRate}.");
            frequency = Synth.DefaultSampleRate;
        }
        if (samples is null)
        {
            Debug.LogError($"AudioClip '{name}': no samples given; the clip is empty.");
            return new AudioClip(name, Array.Empty<float>(), frequency);
        }
        var data = (float[])samples.Clone();
        Sanitize(name, data);
        return new AudioClip(name, data, frequency);
    }

    /// <summary>Length in samples.</summary>
    public int samples => _data.Length;

    /// <summary>Always 1: every clip is mono (the game's sound is not positioned left and right).</summary>
    public int channels => 1;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)_data.Length / frequency;

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> pcm => _data;

    internal float[] Data => _data;

    /// <summary>Copies samples starting at <paramref name="offsetSamples"/> into <paramref name="data"/>; false when nothing could be read.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || offsetSamples >= _data.Length)
        {
            return false;
        }
        int n = Math.Min(data.Length, _data.Length - offsetSamples);
        Array.Copy(_data, offsetSamples, data, 0, n);
        return true;
    }

    /// <summary>Overwrites samples from <paramref name="offsetSamples"/> on (the clip does not grow); playing voices hear it at once.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || offsetSamples >= _data.Length)
        {
            return false;
        }
        int n = Math.Min(data.Length, _data.Length - offsetSamples);
        Array.Copy(data, 0, _data, offsetSamples, n);
        Sanitize(name, _data.AsSpan(offsetSamples, n));
        return true;
    }

    private static void Sanitize(string name, Span<float> data)
    {
        int bad = 0;
        for (int i = 0; i < data.Length; i++)
        {
            if (!float.IsFinite(data[i]))
            {
                data[i] = 0f;
                bad++;
            }
        }
        if (bad > 0)
        {
            Debug.LogError($"AudioClip '{name}': {bad} samples were not numbers and are silenced.");
        }
    }
}
