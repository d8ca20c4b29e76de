using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>One objective of a level as the content file describes it.</summary>
public sealed class ObjectiveEntry
{
    public ObjectiveType type;
    public string missionStatement = "";

    /// <summary>The short line the HUD keeps under the level label while the objective is in play; empty: one made from the type.</summary>
    public string goal = "";

    /// <summary>The longest goal line the HUD shows on one line.</summary>
    public const int MaxGoalLength = 48;

    /// <summary>Reach objectives: the trigger volume.</summary>
    public Vector3 volumePosition;
    public Vector3 volumeSize = new(8f, 4f, 8f);

    /// <summary>Draw the guidance line while this objective is in play, towards <see cref="pathTarget"/>.</summary>
    public bool drawPath;
    public Vector3 pathTarget;

    public bool isRescue;
    public Vector3 captivePosition;

    public bool isPickUp;
    public Vector3 pickUpPosition;

    /// <summary>Destroy objectives: how many deaths complete it, and the enemies placed under it.</summary>
    public int itemsToDestroy;
    public List<EnemyEntry> enemies { get; } = new();

    /// <summary>Cut-scenes: length in seconds, the camera's keys, and objects shown while it plays.</summary>
    public float duration;

    /// <summary>Cut-scenes: the name of the place shown, as a caption across the picture.</summary>
    public string caption = "";

    /// <summary>The longest caption a cut-scene shows on one line.</summary>
    public const int MaxCaptionLength = 32;
    public List<CameraKeyEntry> camera { get; } = new();
}
