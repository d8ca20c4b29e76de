using System.Numerics;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// A computed route as straight segments between corners: the first corner is the start, the last the
/// end. Reuse one instance per caller: it keeps its corner buffer, so repeated requests do not allocate.
/// </summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    /// <summary>
    /// True when the search stopped at its node budget rather than because the destination is unreachable:
    /// asking again from the path's end gets further.
    /// </summary>
    internal bool budgetExhausted;

    /// <summary>The destination that was asked for (after snapping onto the mesh).</summary>
    internal Vector3 requestedEnd;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Number of corners, start and end included.</summary>
    public int cornerCount => count;

    /// <summary>A copy of the corners (allocates; per-frame code uses <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] corners
    {
        get
        {
            var copy = new Vector3[count];
            Array.Copy(buffer, copy, count);
            return copy;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results == null) return 0;
        int n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    /// <summary>Corner <paramref name="index"/>, 0 being the start.</summary>
    public Vector3 GetCorner(int index) => (uint)index < (uint)count ? buffer[index] : Vector3.Zero;

    /// <summary>Length of the whole route along its corners.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < count; i++) sum += Vector3.Distance(buffer[i - 1], buffer[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        count = 0;
        budgetExhausted = false;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = corner;
    }
}
