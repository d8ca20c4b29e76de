namespace Crowbot.Platform.Navigation;

/// <summary>What a bake input describes.</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A flat or tilted rectangle people may walk on (pavement, plaza, park, street, ramp).</summary>
    WalkableRect,

    /// <summary>A solid box that removes the walkable cells it stands on (building, wall, kiosk).</summary>
    ObstacleBox,
}
