using System.Numerics;

namespace Crowbot.Platform.Navigation;

/// <summary>Result of a nearest-point query on the navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh (on the walking surface).</summary>
    public Vector3 position;

    /// <summary>Surface normal there; straight up for flat ground.</summary>
    public Vector3 normal;

    /// <summary>Distance from the query point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>Area mask bit of the cell that was found (1 &lt;&lt; area).</summary>
    public int mask;

    /// <summary>True when a point was found.</summary>
    public bool hit;
}
