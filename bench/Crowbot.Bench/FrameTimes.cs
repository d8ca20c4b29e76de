namespace Crowbot.Bench;

/// <summary>The frame times of one timed run, in milliseconds, and what a player would call its rate and its stutter.</summary>
public sealed class FrameTimes
{
    private readonly double[] _sorted;

    public FrameTimes(IEnumerable<double> milliseconds)
    {
        _sorted = milliseconds.Where(double.IsFinite).ToArray();
        Array.Sort(_sorted);
    }

    public int Count => _sorted.Length;

    /// <summary>The rate of the median frame.</summary>
    public double MedianFps => Count == 0 ? 0 : 1000.0 / _sorted[Count / 2];

    /// <summary>The rate of the slowest 1 % of frames: the frame at the 99th percentile of time.</summary>
    public double Low1Fps => Count == 0 ? 0 : 1000.0 / _sorted[Math.Clamp((int)Math.Ceiling(Count * 0.99) - 1, 0, Count - 1)];

    /// <summary>Mean frames per second over the run (total frames over total time).</summary>
    public double MeanFps => Count == 0 ? 0 : Count * 1000.0 / _sorted.Sum();

    /// <summary>The median of a set of figures (for the rounds of a run).</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) * 0.5;
    }
}
