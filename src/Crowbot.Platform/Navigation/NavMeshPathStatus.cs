namespace Crowbot.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,

    /// <summary>The path ends at the reachable point closest to the destination found within the search budget.</summary>
    PathPartial,

    /// <summary>No path: an end is off the mesh or the input was bad.</summary>
    PathInvalid,
}
