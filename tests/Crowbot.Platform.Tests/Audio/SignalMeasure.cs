namespace Crowbot.Platform.Tests.Audio;

/// <summary>Measurements of rendered PCM used by the synthesis tests.</summary>
internal static class SignalMeasure
{
    /// <summary>Frequency estimated from upward zero crossings within a window.</summary>
    public static float Frequency(float[] samples, int sampleRate, float fromSeconds = 0f, float toSeconds = float.MaxValue)
    {
        int start = Math.Max(1, (int)(fromSeconds * sampleRate));
        int end = (int)Math.Min(samples.Length, (double)toSeconds * sampleRate);
        int first = -1, last = -1, crossings = 0;
        for (int i = start; i < end; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    crossings++;
                }
                last = i;
            }
        }
        // Whole cycles between the first and last crossing, so partial cycles at the edges do not bias it.
        return crossings == 0 ? 0f : crossings * (float)sampleRate / (last - first);
    }

    public static float Rms(float[] samples, int from = 0, int to = int.MaxValue)
    {
        to = Math.Min(to, samples.Length);
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += samples[i] * (double)samples[i];
        }
        return to > from ? (float)Math.Sqrt(sum / (to - from)) : 0f;
    }

    public static float PositiveFraction(float[] samples)
    {
        int positive = 0;
        foreach (float s in samples)
        {
            if (s > 0f)
            {
                positive++;
            }
        }
        return (float)positive / samples.Length;
    }
}
