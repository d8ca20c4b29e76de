namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>Small tools for finished PCM buffers (floats from -1 to 1).</summary>
public static class Pcm
{
    /// <summary>16-bit samples, clipped at full scale; NaN becomes silence.</summary>
    public static short[] ToInt16(float[] samples)
    {
        if (samples is null)
        {
            return Array.Empty<short>();
        }
        var result = new short[samples.Length];
        ToInt16(samples, result);
        return result;
    }

    /// <summary>Converts into a buffer the caller keeps, for streaming without garbage.</summary>
    public static void ToInt16(ReadOnlySpan<float> samples, Span<short> destination)
    {
        int n = Math.Min(samples.Length, destination.Length);
        for (int i = 0; i < n; i++)
        {
            destination[i] = ToInt16(samples[i]);
        }
    }

    public static short ToInt16(float sample)
    {
        if (!(sample > -1f))
        {
            return float.IsNaN(sample) ? (short)0 : (short)-32767;
        }
        if (sample >= 1f)
        {
            return 32767;
        }
        return (short)MathF.Round(sample * 32767f);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }
        return peak;
    }

    /// <summary>Root mean square level, a measure of loudness.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }
        double sum = 0.0;
        foreach (float s in samples)
        {
            sum += (double)s * s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales in place so the peak is <paramref name="peak"/>; silence stays silent. Returns the same array.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        if (samples is null)
        {
            return Array.Empty<float>();
        }
        float current = Peak(samples);
        if (current > 0f && float.IsFinite(peak))
        {
            float scale = peak / current;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
        return samples;
    }

    /// <summary>Short linear fades at both ends so a cut sound does not click. Returns the same array.</summary>
    public static float[] FadeEdges(float[] samples, float seconds = 0.005f, int sampleRate = Synth.DefaultSampleRate)
    {
        if (samples is null)
        {
            return Array.Empty<float>();
        }
        int n = Math.Min(samples.Length / 2, (int)(Math.Max(0f, seconds) * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }
        return samples;
    }
}
