namespace Crowbot.Platform.UI;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum MovementType
{
    /// <summary>No limit.</summary>
    Unrestricted,
    /// <summary>Can be pulled past the end, and springs back when let go.</summary>
    Elastic,
    /// <summary>Stops at the ends.</summary>
    Clamped,
}
