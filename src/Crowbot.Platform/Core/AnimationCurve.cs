/*
 * Interpolates a value over time from keys that carry a value and tangents. The factories choose
 * keys and tangents, and the constructor they call copies and sorts them. Evaluate searches the
 * public array as it stands, so code that edits or replaces it must keep the keys in time order.
 */
namespace Crowbot.Platform.Core;

/// <summary>
/// A curve through keys with cubic Hermite segments. Before the first key and after the last the curve holds
/// the end values. Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve() => keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Giving both tangents the chord's slope makes the cubic a straight line; from (0, 0) to
        // (2, 10) it is 5. Equal times would divide by zero, so they use 0.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through the points with tangents chosen so the curve is smooth (Catmull-Rom style).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                // An inner point takes the slope between its neighbours: for (0, 0), (1, 3), (2,
                // 4) the middle gets 4 / 2 = 2. The end points keep 0 and so start and finish
                // flat.
                slope = (points[i + 1].value - points[i - 1].value) / (points[i + 1].time - points[i - 1].time);
            }
            k[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new AnimationCurve(k);
    }

    public int length => keys.Length;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 1;
        while (i < k.Length - 1 && k[i].time < t) i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        // Sorted keys give a.time < t <= b.time here; this guards the division when edited keys
        // are out of order.
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Tangents are slopes per unit of time, so dt scales them to the segment. At s = 0.5 the
        // weights are 0.5, 0.125, 0.5 and -0.125.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
