/*
 * Maps a position to a colour by finding the two neighbouring keys and blending them; positions
 * outside the keys take the nearest end colour.
 */
namespace Crowbot.Platform.Core;

/// <summary>Colours along [0, 1], blended linearly between keys. Evaluation allocates nothing.</summary>
[Serializable]
public sealed class Gradient
{
    public (float time, Color color)[] colorKeys;

    public Gradient() => colorKeys = new[] { (0f, Color.white), (1f, Color.white) };

    public Gradient(params (float time, Color color)[] keys)
    {
        // Sorting a copy leaves the caller's array in its order.
        colorKeys = ((float, Color)[])keys.Clone();
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float t)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        if (t >= k[^1].time) return k[^1].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // With keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way.
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0f ? 1f : (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }
}
