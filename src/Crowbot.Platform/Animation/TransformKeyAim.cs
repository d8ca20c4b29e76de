namespace Crowbot.Platform.Animation;

/// <summary>How a transform key sets the orientation.</summary>
public enum TransformKeyAim
{
    /// <summary>A given rotation.</summary>
    Rotation = 0,
    /// <summary>Facing a fixed point in the world.</summary>
    LookAtPoint = 1,
    /// <summary>Facing an object (followed where it is at the time).</summary>
    LookAtTarget = 2,
}
