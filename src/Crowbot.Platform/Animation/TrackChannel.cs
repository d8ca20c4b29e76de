namespace Crowbot.Platform.Animation;

/// <summary>What a clip track moves on its bone.</summary>
public enum TrackChannel
{
    /// <summary>Turns the bone about an axis of its rest orientation; the track's value is in degrees.</summary>
    Rotation = 0,
    /// <summary>Moves the bone along an axis of its parent's space from its rest position; the value is in world units.</summary>
    Position = 1,
}
