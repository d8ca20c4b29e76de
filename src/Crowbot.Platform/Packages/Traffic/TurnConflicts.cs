using System.Numerics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Which pairs of turns across a junction could bring two cars into contact: every pose a car takes while it holds
/// the junction (its front at the stop line, along the turn, until its tail is out) is tested against every pose of
/// the other turn, with the car's footprint and a small margin. Worked out once, when the roads are built.
/// </summary>
internal static class TurnConflicts
{
    /// <summary>Row-major n x n table over the junction's turns (in <see cref="RoadNetwork.TurnsAt"/> order); a turn conflicts with itself.</summary>
    public static bool[] Build(RoadNetwork net, int junction, float halfLength, float carWidth)
    {
        IReadOnlyList<int> ids = net.TurnsAt(junction);
        int n = ids.Count;
        var result = new bool[n * n];
        var poses = new List<(Vector2 p, Vector2 f)>[n];
        for (int i = 0; i < n; i++) poses[i] = Poses(net, net.turns[ids[i]], halfLength);
        float halfL = halfLength + 0.25f, halfW = carWidth * 0.5f + 0.25f;
        // Two footprints further apart than twice their half diagonal cannot touch: most pairs end there.
        float reach = 2f * MathF.Sqrt(halfL * halfL + halfW * halfW);
        var lo = new Vector2[n];
        var hi = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            lo[i] = new Vector2(float.MaxValue);
            hi[i] = new Vector2(float.MinValue);
            foreach (var (p, _) in poses[i])
            {
                lo[i] = Vector2.Min(lo[i], p);
                hi[i] = Vector2.Max(hi[i], p);
            }
        }
        for (int a = 0; a < n; a++)
        {
            result[a * n + a] = true;
            for (int b = a + 1; b < n; b++)
            {
                bool hit = false;
                bool apart = lo[a].X - hi[b].X > reach || lo[b].X - hi[a].X > reach || lo[a].Y - hi[b].Y > reach || lo[b].Y - hi[a].Y > reach;
                for (int i = 0; !apart && !hit && i < poses[a].Count; i++)
                {
                    var pa = poses[a][i];
                    for (int k = 0; k < poses[b].Count; k++)
                    {
                        var pb = poses[b][k];
                        if (Vector2.DistanceSquared(pa.p, pb.p) > reach * reach) continue;
                        if (BoxesOverlap(pa.p, pa.f, pb.p, pb.f, halfL, halfW))
                        {
                            hit = true;
                            break;
                        }
                    }
                }
                result[a * n + b] = hit;
                result[b * n + a] = hit;
            }
        }
        return result;
    }

    private static List<(Vector2, Vector2)> Poses(RoadNetwork net, RoadTurn t, float half)
    {
        var list = new List<(Vector2, Vector2)>();
        RoadLane from = net.lanes[t.fromLane], to = net.lanes[t.toLane];
        for (float back = half; back > 0f; back -= 0.5f) list.Add((TrafficGeometry.Flat(from.end - from.direction * back), TrafficGeometry.Flat(from.direction)));
        for (float s = 0f; s < t.length; s += 0.5f)
        {
            t.Evaluate(s, out Vector3 p, out Vector3 d);
            list.Add((TrafficGeometry.Flat(p), TrafficGeometry.Flat(d)));
        }
        for (float on = 0f; on <= half + 1e-3f; on += 0.5f) list.Add((TrafficGeometry.Flat(to.start + to.direction * on), TrafficGeometry.Flat(to.direction)));
        return list;
    }

    private static bool BoxesOverlap(Vector2 ca, Vector2 fa, Vector2 cb, Vector2 fb, float halfL, float halfW)
    {
        fa = Vector2.Normalize(fa);
        fb = Vector2.Normalize(fb);
        Vector2 ra = new(-fa.Y, fa.X), rb = new(-fb.Y, fb.X);
        Vector2 d = cb - ca;
        return !Separated(fa, d, fa, ra, fb, rb, halfL, halfW) && !Separated(ra, d, fa, ra, fb, rb, halfL, halfW) &&
               !Separated(fb, d, fa, ra, fb, rb, halfL, halfW) && !Separated(rb, d, fa, ra, fb, rb, halfL, halfW);
    }

    private static bool Separated(Vector2 axis, Vector2 d, Vector2 fa, Vector2 ra, Vector2 fb, Vector2 rb, float halfL, float halfW)
    {
        float a = MathF.Abs(Vector2.Dot(fa, axis)) * halfL + MathF.Abs(Vector2.Dot(ra, axis)) * halfW;
        float b = MathF.Abs(Vector2.Dot(fb, axis)) * halfL + MathF.Abs(Vector2.Dot(rb, axis)) * halfW;
        return MathF.Abs(Vector2.Dot(d, axis)) > a + b;
    }
}
