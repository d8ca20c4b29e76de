using System.Numerics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The path across a junction from the end of one lane to the start of another: a smooth curve leaving and
/// joining both lanes along their own directions, sampled once so a car on it costs a short lookup.
/// </summary>
public sealed class RoadTurn
{
    private const int Samples = 16;

    private readonly Vector3[] _points = new Vector3[Samples + 1];
    private readonly float[] _along = new float[Samples + 1];

    internal RoadTurn(int index, int junction, RoadLane from, RoadLane to)
    {
        this.index = index;
        this.junction = junction;
        fromLane = from.index;
        toLane = to.index;
        Vector3 p0 = from.end, p3 = to.start;
        // 0.39 of the chord makes a right-angle turn a near-perfect quarter circle; straight on stays straight.
        float k = Vector3.Distance(p0, p3) * 0.39f;
        Vector3 p1 = p0 + from.direction * k, p2 = p3 - to.direction * k;
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples, u = 1f - t;
            _points[i] = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
            _along[i] = i == 0 ? 0f : _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
        length = _along[Samples];
        isUTurn = from.road == to.road;
    }

    public int index { get; }
    public int junction { get; }

    /// <summary>Its place among the turns of its junction (<see cref="RoadNetwork.TurnsAt"/>).</summary>
    public int indexInJunction { get; internal set; }
    public int fromLane { get; }
    public int toLane { get; }
    public float length { get; }

    /// <summary>Back down the same road: only offered where nothing else leads on.</summary>
    public bool isUTurn { get; }

    /// <summary>The point <paramref name="s"/> metres along the path and the direction of travel there.</summary>
    public void Evaluate(float s, out Vector3 position, out Vector3 direction)
    {
        if (s <= 0f) s = 0f;
        int i = 1;
        while (i < Samples && _along[i] < s) i++;
        float a = _along[i - 1], b = _along[i];
        float t = b > a ? Math.Clamp((s - a) / (b - a), 0f, 1f) : 1f;
        Vector3 p = _points[i - 1], q = _points[i];
        position = p + (q - p) * t;
        Vector3 d = q - p;
        float len = d.Length();
        direction = len > 1e-6f ? d / len : Vector3.UnitZ;
    }
}
